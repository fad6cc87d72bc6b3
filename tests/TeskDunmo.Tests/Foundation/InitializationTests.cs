/*
 * Subscribes one handler twice to the initialized event, starts the SDK and checks that the
 * handler runs once.
 */
using TeskDunmo.Facade;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Foundation;

public sealed class InitializationTests
{
    [Fact]
    public void OnInitialized_SubscribedTwice_RunsOnceWhenTheSdkHasStarted()
    {
        Events.Reset();
        using var harness = new SdkHarness();
        var calls = 0;
        void OnReady() => calls++;
        Events.onInitialized += OnReady;
        Events.onInitialized += OnReady;

        harness.StartAndDrive();
        Assert.True(harness.Dispatcher.PumpUntil(() => calls > 0, TimeSpan.FromSeconds(30)));
        // A second call could still be queued when the first has run; this pump lets it arrive
        // before the count is read.
        harness.Pump();

        Assert.True(Bridge.Initialization.IsInitialized);
        Assert.Equal(1, calls);
        Events.Reset();
    }
}
