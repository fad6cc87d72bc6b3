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
    public string? Error { get; private set; }

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir" when i + 1 < args.Length:
                    c.DataDirectory = args[++i];
                    break;
                case "--headless":
                    c.Headless = true;
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    c.Frames = n;
                    i++;
                    break;
                case "--liveops-host" when i + 1 < args.Length:
                    // Read by the SDK's own settings.
                    i++;
                    break;
                case var a when a.StartsWith("--liveops-host=", StringComparison.Ordinal):
                    break;
                case "--developer":
                    c.Developer = true;
                    break;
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
        }
        return c;
    }

    public const string Usage = """
        Usage: Hedgerow [--data-dir DIR] [--headless [--frames N]] [--liveops-host URL] [--developer] [--demo] [--quality low|high]
          --data-dir DIR  keep saves and logs in DIR (default: $XDG_DATA_HOME/hedgerow)
          --headless      run the frames without a window (N frames, default 600)
          --liveops-host URL  ask this live-ops server for remote values (or set HEDGEROW_LIVEOPS_HOST)
          --developer     enable the developer tools (a click on an enemy kills it)
          --demo          show the engine's test scene instead of the game
          --quality low|high  force a render quality preset (default: chosen from the renderer)
        """;
}
