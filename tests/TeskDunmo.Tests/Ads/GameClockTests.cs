/*
 * Checks the play clock, which takes time spent in the background out of the frame time, and the
 * static relay of application pause, focus and quit events. Both tests attach a fresh lifecycle to
 * ApplicationEvents and raise its signals by hand.
 */
using TeskDunmo.Ads;
using TeskDunmo.Foundation;

namespace TeskDunmo.Tests.Ads;

public sealed class GameClockTests
{
    [Fact]
    public void PlayClock_LeavesOutBackgroundTime_AndARepeatedResumeAddsNothing()
    {
        var lifecycle = new ApplicationLifecycle();
        float unscaled = 10f, real = 10f;
        ApplicationEvents.Attach(lifecycle);
        // The clock reads these locals through the lambdas, so assigning to them moves time.
        GameClock.Install(() => unscaled, () => real);

        lifecycle.RaisePause(false); // a resume without a pause
        Assert.Equal(0f, GameClock.BackgroundTime);

        lifecycle.RaisePause(true);
        (unscaled, real) = (13f, 18f); // 8 s away, of which the frame clock saw 3
        lifecycle.RaisePause(false);
        // Real time has moved on by 12 s since the resume. Without a new pause, the second resume
        // must not count them.
        real = 30f;
        lifecycle.RaisePause(false);

        Assert.Equal(8f, GameClock.BackgroundTime);
        // Frame time 13 minus 8 s of background time gives 5.
        Assert.Equal(5f, GameClock.UnpausedUnscaledTime);
    }

    [Fact]
    public void ApplicationEvents_RelayPauseFocusAndQuit()
    {
        var lifecycle = new ApplicationLifecycle();
        ApplicationEvents.Attach(lifecycle);
        var seen = new List<string>();
        Action<bool> paused = p => seen.Add($"pause {p}");
        Action<bool> focused = f => seen.Add($"focus {f}");
        Action quit = () => seen.Add("quit");
        ApplicationEvents.ApplicationPaused += paused;
        ApplicationEvents.ApplicationFocused += focused;
        ApplicationEvents.ApplicationQuit += quit;
        try
        {
            lifecycle.RaisePause(true);
            lifecycle.RaiseFocus(false);
            lifecycle.RaiseQuit();
        }
        finally
        {
            // The relay events are static, so the handlers come off even when a raise throws.
            ApplicationEvents.ApplicationPaused -= paused;
            ApplicationEvents.ApplicationFocused -= focused;
            ApplicationEvents.ApplicationQuit -= quit;
        }

        Assert.Equal(["pause True", "focus False", "quit"], seen);
    }
}
