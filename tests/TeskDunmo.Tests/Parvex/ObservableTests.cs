/*
 * Checks when an observable value calls its subscribers: once for a real change, not at all for an
 * equal value, at once on subscribing only when asked, and still after an earlier subscriber has
 * thrown. The tests subscribe list-adding callbacks and compare the lists afterwards. The throwing
 * case alone needs the installed SDK, because it reads the harness's log.
 */
using TeskDunmo.Parvex;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Parvex;

public sealed class ObservableTests
{
    [Fact]
    public void OneChange_NotifiesOnce_AndAnEqualValueNotAtAll()
    {
        var observable = new Observable<int>(1);
        var seen = new List<int>();
        observable.Subscribe(seen.Add, notifyOnSubscribe: false);

        Assert.True(observable.SetValue(2));
        Assert.False(observable.SetValue(2));
        // The property setter is held to the same equality rule as SetValue: the value is already
        // 2, so the list must keep its single entry.
        observable.Value = 2;

        Assert.Equal([2], seen);
        Assert.Equal(2, (int)observable);
    }

    [Fact]
    public void SubscribeWithNotify_CallsOnlyTheNewCallbackAtOnce()
    {
        var observable = new Observable<string>("a");
        var first = new List<string>();
        var second = new List<string>();
        observable.Subscribe(first.Add, notifyOnSubscribe: false);

        observable.Subscribe(second.Add, notifyOnSubscribe: true);
        observable.Subscribe(null, notifyOnSubscribe: true);

        Assert.Empty(first);
        Assert.Equal(["a"], second);
    }

    [Fact]
    public void ThrowingSubscriber_IsLogged_AndTheOthersStillRun()
    {
        using var harness = new SdkHarness();
        harness.Install();
        var observable = new Observable<bool>(false);
        var seen = new List<bool>();
        // The thrower is subscribed ahead of the recorder, so a notification that stopped at the
        // exception would leave the list empty.
        observable.Subscribe(_ => throw new InvalidOperationException("boom"), notifyOnSubscribe: false);
        observable.Subscribe(seen.Add, notifyOnSubscribe: false);

        Assert.True(observable.SetValue(true));

        Assert.Equal([true], seen);
        Assert.True(observable.Value);
        Assert.Contains(harness.Log.Lines, l => l.Exception?.Message == "boom");
    }
}
