/*
 * Checks that the subscription objects given out by variables, events and lists stop their
 * handlers when disposed. Subscribe turns a name from Sources into a fresh source, a subscription
 * to it and a delegate that raises it, so one theory can put them all through the same dispose
 * sequence. The two facts on GameEvent cover duplicate handlers and disposal in the middle of a
 * raise. The last fact runs a Listener component inside a TestEngine and follows its subscriptions
 * through enable, disable and destroy.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Engine.Tests.Variables;

public sealed class SubscriptionTests
{
    private sealed class PlainEvent
    {
        public event Action? Raised;
        public void Raise() => Raised?.Invoke();
    }

    /// <summary>
    /// A name needs its own case in Subscribe: "list" has none and lands in the default branch, so
    /// a new name without a case would test the list again.
    /// </summary>
    public static TheoryData<string> Sources => new() { "variable", "variable change", "event", "typed event", "list", "plain event" };

    // Subscribes a counter to one kind of source; returns the subscription and a way to raise the source.
    private static (IDisposable sub, Action raise) Subscribe(string source, Action hit)
    {
        switch (source)
        {
            case "variable":
            {
                var v = new IntVariable();
                return (v.Subscribe(_ => hit()), () => v.Value++);
            }
            case "variable change":
            {
                var v = new IntVariable();
                return (v.Subscribe((_, _) => hit()), () => v.Value++);
            }
            case "event":
            {
                var e = new GameEvent();
                return (e.Subscribe(hit), e.Raise);
            }
            case "typed event":
            {
                var e = new GameEvent<int>();
                return (e.Subscribe(_ => hit()), () => e.Raise(1));
            }
            case "plain event":
            {
                var e = new PlainEvent();
                e.Raised += hit;
                // The static lambda can't capture, so the event and the handler travel in the
                // tuple. The removal works because s.hit is the same delegate that was added.
                return (Subscription.Of((e, hit), static s => s.e.Raised -= s.hit), e.Raise);
            }
            default:
            {
                var l = new ValueList<int>();
                // Adds and then removes, so that both handlers get their turn in one raise. The
                // hit count therefore differs between sources, and the theory compares with the
                // count taken before disposal instead of a fixed number.
                return (l.Subscribe(_ => hit(), _ => hit()), () => { l.Add(1); l.Remove(1); });
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void ADisposedSubscriptionNoLongerFires_AndASecondDisposeIsHarmless(string source)
    {
        int hits = 0;
        var (sub, raise) = Subscribe(source, () => hits++);
        raise();
        int before = hits;
        Assert.True(before > 0);

        sub.Dispose();
        sub.Dispose();
        raise();
        Assert.Equal(before, hits);
    }

    [Fact]
    public void DisposingOneSubscriptionKeepsTheOthers_EvenTheSameHandler()
    {
        var e = new GameEvent<int>();
        var seen = new List<int>();
        // One delegate instance is registered twice, so disposal has to end one registration and
        // not both. After the first goes, Raise(3) adds 3 through the second and -3 through the
        // plain listener.
        Action<int> handler = seen.Add;
        var first = e.Subscribe(handler);
        using var second = e.Subscribe(handler);
        e.AddListener(v => seen.Add(-v));

        first.Dispose();
        e.Raise(3);

        Assert.Equal([3, -3], seen);
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void ASubscriptionDisposedByAnEarlierHandlerDoesNotFireInThatRaise()
    {
        var e = new GameEvent();
        int late = 0;
        Subscription? victim = null;
        // The lambda reads victim only when the event is raised, by which time it is assigned.
        // Disposal is stricter than RemoveListener, which lets a running raise finish with the
        // handlers it began with.
        using var killer = e.Subscribe(() => victim!.Dispose());
        victim = e.Subscribe(() => late++);

        e.Raise();

        Assert.Equal(0, late);
        Assert.Equal(1, e.ListenerCount);
    }

    private sealed class Listener : MonoBehaviour
    {
        public GameEvent? always;
        public GameEvent? whileOn;
        public int alwaysHits, whileOnHits;

        /// <summary>
        /// The choice of bag sets the lifetime: Subscriptions last until destruction,
        /// EnabledSubscriptions only until the component is disabled.
        /// </summary>
        protected override void Awake() => Subscriptions.Add(always!.Subscribe(() => alwaysHits++));
        protected override void OnEnable() => EnabledSubscriptions.Add(whileOn!.Subscribe(() => whileOnHits++));
    }

    [Fact]
    public void TheBagReleasesEnableSubscriptionsOnDisable_AndEverythingOnDestroy()
    {
        using var t = new TestEngine();
        var always = new GameEvent("always");
        var whileOn = new GameEvent("while on");
        var go = new GameObject("listener");
        // The object is inactive while the component is added, which holds back Awake and OnEnable
        // until both event fields are set; they would otherwise dereference null.
        go.SetActive(false);
        var l = go.AddComponent<Listener>();
        l.always = always;
        l.whileOn = whileOn;
        go.SetActive(true);

        always.Raise();
        whileOn.Raise();
        Assert.Equal((1, 1), (l.alwaysHits, l.whileOnHits));

        l.enabled = false;
        always.Raise();
        whileOn.Raise();
        Assert.Equal((2, 1), (l.alwaysHits, l.whileOnHits));
        Assert.Equal(0, whileOn.ListenerCount);

        // Enabling again subscribes again, once.
        l.enabled = true;
        whileOn.Raise();
        Assert.Equal(2, l.whileOnHits);
        Assert.Equal(1, whileOn.ListenerCount);

        Hedgerow.Engine.Objects.Object.DestroyImmediate(go);
        always.Raise();
        whileOn.Raise();
        Assert.Equal((2, 2), (l.alwaysHits, l.whileOnHits));
        Assert.Equal((0, 0), (always.ListenerCount, whileOn.ListenerCount));
    }
}
