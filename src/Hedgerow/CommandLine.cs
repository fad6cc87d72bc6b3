/*
 * Turns the program's arguments into settings. Parse walks the array once, steps over the value of
 * each option that takes one, and stops at the first argument it cannot accept. The properties
 * keep their defaults until an option replaces them, and a repeated option overwrites its earlier
 * value. A caller has to look at Error first, because after a failure the other properties hold
 * only what was read up to that point.
 */
namespace Hedgerow;

/// <summary>The executable's flags.</summary>
internal sealed class CommandLine
{
    public string? DataDirectory { get; private set; }
    public bool Headless { get; private set; }
    public int Frames { get; private set; } = 600;
    public bool Developer { get; private set; }
    public bool Demo { get; private set; }
    /// <summary>The render quality preset forced by --quality, or null to pick it from the renderer.</summary>
    public Hedgerow.Engine.Rendering.RenderPreset? Quality { get; private set; }
    /// <summary>Headless frame lengths in milliseconds, uneven between the bounds; null for the fixed 1/60 s step.</summary>
    public (int Min, int Max)? FrameMs { get; private set; }
    public int FrameSeed { get; private set; } = 1;
    /// <summary>How long a save waits for another program's lock on the store; null for the store's own default.</summary>
    public TimeSpan? StoreWait { get; private set; }
    /// <summary>
    /// Null when every argument was accepted, empty when --help or -h asked for the usage,
    /// otherwise the message for the argument that ended the parse.
    /// </summary>
    public string? Error { get; private set; }

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Without a following argument the guard fails and the flag falls to the default
                // case, which reports it as incomplete.
                case "--data-dir" when i + 1 < args.Length:
                    c.DataDirectory = args[++i];
                    // Only an existing file is refused; a path where nothing exists yet passes.
                    if (File.Exists(c.DataDirectory)) c.Error = $"--data-dir: '{c.DataDirectory}' is not a folder";
                    break;
                case "--headless":
                    c.Headless = true;
                    break;
                case "--frames":
                    // Zero, negative and unreadable counts, and a missing value, share one message
                    // that shows the expected form, so this case has no length guard of its own.
                    if (i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0) c.Frames = n;
                    else c.Error = "--frames N: N is a positive number of frames";
                    i++;
                    break;
                case "--frame-ms":
                    if (i + 1 < args.Length && ParseRange(args[i + 1]) is { } range) c.FrameMs = range;
                    else c.Error = "--frame-ms MIN..MAX: MIN and MAX are milliseconds, 1 <= MIN <= MAX";
                    i++;
                    break;
                case "--frame-seed":
                    if (i + 1 < args.Length && int.TryParse(args[i + 1], out var seed)) c.FrameSeed = seed;
                    else c.Error = "--frame-seed N: N is a whole number";
                    i++;
                    break;
                case "--store-wait":
                    if (i + 1 < args.Length && int.TryParse(args[i + 1], out var wait) && wait >= 0) c.StoreWait = TimeSpan.FromMilliseconds(wait);
                    else c.Error = "--store-wait MS: MS is a number of milliseconds, 0 or more";
                    i++;
                    break;
                case "--liveops-host" or "--otlp-endpoint" when i + 1 < args.Length:
                    // Read by the SDK's own settings.
                    i++;
                    break;
                // The joined form carries its value in the same argument, so there is no second
                // one to skip.
                case var a when a.StartsWith("--liveops-host=", StringComparison.Ordinal) || a.StartsWith("--otlp-endpoint=", StringComparison.Ordinal):
                    break;
                case "--consent-region":
                    break;
                case "--developer":
                    c.Developer = true;
                    break;
                // The preset is parsed inside the guard, so an unknown name also lands in the
                // default case, and the message there names --quality rather than the bad value.
                case "--quality" when i + 1 < args.Length && Hedgerow.Engine.Rendering.RenderQuality.Parse(args[i + 1]) is { } preset:
                    c.Quality = preset;
                    i++;
                    break;
                case "--demo":
                    c.Demo = true;
                    break;
                case "--help" or "-h":
                    c.Error = "";
                    break;
                default:
                    c.Error = $"Unknown or incomplete option '{args[i]}'";
                    break;
            }
            // Leaving at once keeps the first message; a later argument cannot overwrite it.
            if (c.Error != null) break;
        }
        return c;
    }

    /// <summary>"MIN..MAX" (or one number for a fixed step) in whole milliseconds.</summary>
    public static (int Min, int Max)? ParseRange(string text)
    {
        // "16..33" gives two parts and "16" gives one; "1..2..3" gives three and is refused.
        var parts = text.Split("..");
        if (parts.Length is < 1 or > 2) return null;
        if (!int.TryParse(parts[0], out int min)) return null;
        // A single number serves as both bounds, so "16" becomes (16, 16).
        int max = min;
        if (parts.Length == 2 && !int.TryParse(parts[1], out max)) return null;
        // A minimum of 1 rules out frames of no length, and "33..16" is refused rather than
        // swapped.
        return min >= 1 && max >= min ? (min, max) : null;
    }

    /// <summary>
    /// The defaults of 600 frames and seed 1 are typed out here, so a change to Frames or FrameSeed
    /// must be repeated in this text.
    /// </summary>
    public const string Usage = """
        Usage: Hedgerow [--data-dir DIR] [--headless [--frames N] [--frame-ms MIN..MAX [--frame-seed N]]]
                        [--liveops-host URL] [--otlp-endpoint URL] [--consent-region] [--developer] [--demo] [--quality low|high]
                        [--store-wait MS]
          --data-dir DIR         keep saves and logs in DIR (default: $XDG_DATA_HOME/hedgerow)
          --headless             run the frames without a window
          --frames N             how many frames the headless run lasts (default 600)
          --frame-ms MIN..MAX    headless frames of uneven lengths in milliseconds (default a fixed 1/60 s)
          --frame-seed N         the seed of those lengths (default 1)
          --liveops-host URL     ask this live-ops server for remote values (or set HEDGEROW_LIVEOPS_HOST)
          --otlp-endpoint URL    export the SDK's metrics and error logs to this OpenTelemetry collector
                                 (or set HEDGEROW_OTLP_ENDPOINT; credentials: HEDGEROW_OTLP_USERNAME, HEDGEROW_OTLP_PASSWORD)
          --consent-region       play as a player in a consent region: the consent page asks about personalised ads
          --developer            enable the developer tools (a click on an enemy kills it)
          --demo                 show the engine's test scene instead of the game
          --quality low|high     force a render quality preset (default: chosen from the renderer)
          --store-wait MS        how long a save waits for another program's lock on the store (default 2000)
        """;
}
