/*
 * Checks that a one-instance component is created on first use, that a second copy is turned away
 * and that quitting ends access to it. The test runs on a headless host with preferences in memory
 * and a temporary folder of its own. Its steps depend on their order: the quit comes last, because
 * Instance gives null from then on.
 */
using Hedgerow.Engine;
using Hedgerow.Engine.Hosting;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using TeskDunmo.Ads;
using TeskDunmo.Foundation;

namespace Hedgerow.Tests;

/// <summary>The one-instance component and the application-event broadcaster built on it.</summary>
public sealed class OneSceneObjectTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hedgerow-one-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public OneSceneObjectTests()
    {
        _host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = _folder,
            ContentDirectory = _folder,
            Prefs = new MemoryPreferenceStore(),
            LogToConsole = false,
            LogToFile = false,
        });
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer holds files in the folder being deleted.
        _host.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    // One sequence: the quit flag is process-wide and is never cleared.
    [Fact]
    public void Instance_IsCreatedOnce_ASecondIsRefusedWithItsPath_AndQuitMarksBeforeTheEvent()
    {
        var first = ApplicationEventBroadcaster.Instance!;
        Assert.Same(first, ApplicationEventBroadcaster.Instance);
        Assert.Equal(nameof(ApplicationEventBroadcaster), first.gameObject.name);

        var root = new GameObject("Root");
        var child = new GameObject("Child", root.transform);
        var log = new Lines();
        // The sink has to be in place before the second component is added, as the refusal is
        // logged during that call.
        _host.Engine.LogHub.AddSink(log);
        child.AddComponent(typeof(ApplicationEventBroadcaster));
        // The refusal destroys the whole object that carries the component.
        Assert.True(child.IsDestroyed);
        Assert.Contains(log.Messages, m => m.Contains(
            $"Singleton of type {typeof(ApplicationEventBroadcaster).FullName} already exists. Destroying \"{root.scene.name}/Root/Child\"", StringComparison.Ordinal));
        Assert.Same(first, ApplicationEventBroadcaster.Instance);

        var lifecycle = new ApplicationLifecycle();
        // The broadcaster and the static events get the same lifecycle, which is how the engine's
        // quit reaches the handler below.
        first.Lifecycle = lifecycle;
        ApplicationEvents.Attach(lifecycle);
        // Null means the handler never ran, and Assert.True fails on null as it does on false.
        bool? quittingWhenTold = null;
        Action quit = () => quittingWhenTold = OneSceneObject.IsAppQuitting;
        ApplicationEvents.ApplicationQuit += quit;
        try
        {
            _host.Engine.Quit();
        }
        finally
        {
            // The event is static, so a handler left behind would outlive this test.
            ApplicationEvents.ApplicationQuit -= quit;
        }

        Assert.True(quittingWhenTold);
        Assert.Null(ApplicationEventBroadcaster.Instance);
    }

    private sealed class Lines : Engine.Logging.ILogSink
    {
        public List<string> Messages { get; } = [];

        public void Write(Engine.Logging.LogLevel level, string category, string message)
        {
            // List does not support concurrent adds, so writers take turns.
            lock (Messages)
            {
                Messages.Add(message);
            }
        }
    }
}
