using Hedgerow.Bench;

var mode = args.Length > 0 ? args[0] : "";
string? line = mode switch
{
    "frames" => FramesBench.Run(),
    "liveops" => LiveOps(),
    "ui" => UiBench.Run(Count(args, "--widgets", UiBench.DefaultWidgets)),
    "boot" => BootBench.Run(),
    // The home page, then the armory with a turning preview.
    "menu" => MenuBench.Run(),
    // The first missions won by a scripted finger; --missions N chooses how many (3 by default), --from N starts from a save at mission N at the difficulty the session that won its way there holds.
    "playthrough" => args.Contains("--window") ? PlaythroughBench.RunInWindow(Missions(args)) : PlaythroughBench.Run(Missions(args), FrameMs(args), Seed(args), Count(args, "--from", 1)),
    // The fight-sized world frame, then the cost of one thin cast on its own.
    "world" => WorldBench.Run(Count(args, "--soldiers", WorldBench.DefaultSoldiers)) + Environment.NewLine + PhysicsBench.Run(),
    // The window itself: the home page, then a scripted fight; --preset low|high forces a quality preset, --shots DIR saves frames.
    "render" => RenderBench.Run(Hedgerow.Engine.Rendering.RenderQuality.Parse(Option(args, "--preset")), Option(args, "--shots")),
    _ => null,
};
if (line == null)
{
    Console.Error.WriteLine("Usage: Hedgerow.Bench frames|ui [--widgets N]|world [--soldiers N]|boot|menu|playthrough [--missions N] [--from N] [--frame-ms MIN..MAX] [--seed N] [--window]|render [--preset low|high] [--shots DIR]|liveops");
    return 2;
}
Console.WriteLine(line);
// A playthrough that did not win every mission it was given is a failed run.
return mode == "playthrough" && !PlaythroughBench.WonAll(line) ? 1 : 0;

static int Missions(string[] args)
{
    for (int i = 1; i + 1 < args.Length; i++)
        if (args[i] == "--missions" && int.TryParse(args[i + 1], out var n) && n > 0) return n;
    return 3;
}

static int Count(string[] args, string name, int fallback) =>
    int.TryParse(Option(args, name), out var n) && n > 0 ? n : fallback;

static string? Option(string[] args, string name)
{
    for (int i = 1; i + 1 < args.Length; i++)
        if (args[i] == name) return args[i + 1];
    return null;
}

// "--frame-ms MIN..MAX": uneven headless frames, as a slow machine gives them.
static (int, int)? FrameMs(string[] args)
{
    for (int i = 1; i + 1 < args.Length; i++)
    {
        if (args[i] != "--frame-ms") continue;
        var parts = args[i + 1].Split("..");
        if (parts.Length == 2 && int.TryParse(parts[0], out var min) && int.TryParse(parts[1], out var max) && min >= 1 && max >= min) return (min, max);
    }
    return null;
}

static int Seed(string[] args)
{
    for (int i = 1; i + 1 < args.Length; i++)
        if (args[i] == "--seed" && int.TryParse(args[i + 1], out var n)) return n;
    return 1;
}

static string LiveOps()
{
    // 500 variables, as a full live answer of the game would carry.
    var r = TeskDunmo.Diagnostics.LiveOpsBenchmark.Run(variables: 500);
    return FormattableString.Invariant($"{{\"cachedStartMs\":{r.CachedStartMs:F1},\"liveStartMs\":{r.LiveStartMs:F1},\"applyUs\":{r.ApplyUs:F1}}}");
}
