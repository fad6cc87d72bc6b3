/*
 * Checks that raising a rewarded-video event reaches later subscribers after one has thrown, logs
 * the exception, and calls a handler added twice only once.
 */
using TeskDunmo.Facade;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Foundation;

public sealed class EventsTests
{
    [Fact]
    public void FailingAdEventSubscriber_DoesNotStopTheOthers_AndDoublesAreDeliveredOnce()
    {
        using var harness = new SdkHarness();
        harness.Install();
        // The events are static, so subscribers are cleared before the test and again at its end.
        Events.Reset();
        var closed = 0;
        void OnClosed(AdInfo _) => closed++;
        // Subscribed first, so that OnClosed runs only if the failure is contained.
        Events.onRewardedVideoAdClosedEvent += _ => throw new InvalidOperationException("game bug");
        Events.onRewardedVideoAdClosedEvent += OnClosed;
        Events.onRewardedVideoAdClosedEvent += OnClosed;

        Events.RaiseRewardedVideoAdClosed(new AdInfo("p", AdType.RewardedVideo, AdPlacementType.Default));

        Assert.Equal(1, closed);
        Assert.Contains(harness.Log.Lines, l => l.Exception?.Message == "game bug");
        Events.Reset();
    }
}
