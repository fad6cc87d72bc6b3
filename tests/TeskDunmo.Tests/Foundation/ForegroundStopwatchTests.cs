/*
 * Moves a manual clock through foreground and background stretches and checks that stopwatches
 * count the foreground ones alone.
 */
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Foundation;

public sealed class ForegroundStopwatchTests
{
    [Fact]
    public void BackgroundTime_IsNotCounted_ByStopwatchesOfTheRun()
    {
        var lifecycle = new ApplicationLifecycle();
        using var harness = new SdkHarness();
        TeskDunmoSdk.Install(new SdkHostServices { Dispatcher = harness.Dispatcher, Time = harness.Time, DataFolder = harness.DataFolder, LogSink = harness.Log, Lifecycle = lifecycle });
        var running = ForegroundOnlyStopwatchSource.Shared.StartNew();

        harness.Time.Advance(TimeSpan.FromSeconds(2));
        lifecycle.RaisePause(true);
        // Started while paused, so it must stay at zero through the 30 background seconds.
        var startedInBackground = ForegroundOnlyStopwatchSource.Shared.StartNew();
        harness.Time.Advance(TimeSpan.FromSeconds(30));
        // Gaining focus ends the background stretch here; no RaisePause(false) is raised.
        lifecycle.RaiseFocus(true);
        harness.Time.Advance(TimeSpan.FromSeconds(1));

        // 2 s before the pause and 1 s after the focus make 3 s.
        Assert.Equal(TimeSpan.FromSeconds(3), running.Elapsed);
        Assert.Equal(TimeSpan.FromSeconds(1), startedInBackground.Elapsed);
    }
}
