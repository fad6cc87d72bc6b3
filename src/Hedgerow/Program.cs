using Hedgerow;
using Hedgerow.Engine;
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Raylib;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Developer;
using Hedgerow.Game.Privacy;
using Hedgerow.Game.Scenes;
using Hedgerow.Game.TestAds;

var cli = CommandLine.Parse(args);
if (cli.Error != null)
{
    if (cli.Error.Length > 0) Console.Error.WriteLine(cli.Error);
    Console.Error.WriteLine(CommandLine.Usage);
    return cli.Error.Length > 0 ? 2 : 0;
}

var options = new EngineOptions { Headless = cli.Headless };
if (cli.DataDirectory != null) options.DataDirectory = Path.GetFullPath(cli.DataDirectory);
if (cli.StoreWait is { } storeWait) options.StoreBusyTimeout = storeWait;
// Told before the store is opened, so nothing is left open or half-written in the data folder.
if (!cli.Headless && MessageWindow.NoDisplayReason() is { } noDisplay) return NoDisplay(noDisplay, options.DataDirectory);

using var signals = new QuitOnSignal();
try
{
    if (cli.Headless)
    {
        using var host = new HeadlessHost(options);
        signals.Attach(host.Engine);
        if (cli.FrameMs is { } ms) host.UseFrameSteps(ms.Min / 1000f, ms.Max / 1000f, cli.FrameSeed);
        Boot(host.Engine, cli, args);
        host.RunFrames(cli.Frames);
        host.Engine.Log.Info($"Ran {host.Frames} frames; remote configuration ready: {TeskDunmo.Parvex.Config.Initialized}");
        host.Engine.Quit();
        TeskDunmo.TeskDunmoSdk.Flush(TimeSpan.FromSeconds(2));
        return FinalSaveExitCode(host.Engine);
    }

    using var engine = new Engine(options);
    signals.Attach(engine);
    using var desktop = new DesktopHost(engine)
    {
        FontFile = Hedgerow.Game.Art.GameFont.File(engine.Resources.ContentRoot),
        FontTexts = () => Hedgerow.Game.Art.GameFont.Texts(engine.Resources.ContentRoot),
    };
    Hedgerow.Engine.Rendering.RenderQuality.Current.Forced = cli.Quality;
    Boot(engine, cli, args);
    desktop.Run();
    TeskDunmo.TeskDunmoSdk.Flush(TimeSpan.FromSeconds(2));
    return FinalSaveExitCode(engine);
}
catch (WindowUnavailableException e)
{
    // The engine and its store were closed on the way out of the block above.
    return NoDisplay(e.Message, options.DataDirectory);
}
catch (DataFolderInUseException e)
{
    // The other game owns the folder, its log included.
    return CannotStart(e.Message, cli.Headless, dataDirectory: null, options.ContentDirectory);
}
catch (PreferenceStoreException e)
{
    return CannotStart(e.Message, cli.Headless, options.DataDirectory, options.ContentDirectory);
}

static int NoDisplay(string message, string dataDirectory)
{
    Console.Error.WriteLine($"Hedgerow cannot open its window: {message}");
    StartupLog(dataDirectory, $"Hedgerow cannot open its window: {message}");
    return ExitStatus.NoDisplay;
}

// A player who started the game from a launcher sees no terminal: the desktop shows the reason in a small window.
static int CannotStart(string message, bool headless, string? dataDirectory, string contentDirectory)
{
    Console.Error.WriteLine($"Hedgerow cannot start: {message}");
    if (dataDirectory != null) StartupLog(dataDirectory, $"Hedgerow cannot start: {message}");
    if (!headless && !MessageWindow.TryShow("Hedgerow cannot start", message, Hedgerow.Game.Art.GameFont.File(contentDirectory)))
        Console.Error.WriteLine("(no window could be opened to show this)");
    return ExitStatus.CannotStart;
}

// The log of a run whose engine is gone: one line appended to hedgerow.log of an existing folder.
static void StartupLog(string dataDirectory, string line)
{
    if (!Directory.Exists(dataDirectory)) return;
    try { File.AppendAllText(Path.Combine(dataDirectory, "hedgerow.log"), $"{DateTime.UtcNow:O} [Error] Program: {line}{Environment.NewLine}"); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
}

static int FinalSaveExitCode(Engine engine) => ExitStatus.AfterQuit(engine, Console.Error);

static void Boot(Engine engine, CommandLine cli, string[] args)
{
    SdkHost.Start(engine, args);
    TestAdPage.Install();
    ConsentPage.Install();
    // Only the explicit flag: a Debug build plays like the real game.
    DeveloperMode.Enabled = cli.Developer;
    if (cli.Demo)
    {
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        engine.LoadSceneNow(DemoScene.Name);
        return;
    }
    GameScenes.Register(new GameBootOptions { Developer = cli.Developer, WarmSounds = true });
    engine.LoadSceneNow(ChapterManager.LoginSceneName);
}
