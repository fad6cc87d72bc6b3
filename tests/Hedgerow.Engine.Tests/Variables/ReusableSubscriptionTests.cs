/*
 * Checks that a subscription object kept and used again behaves like one made fresh, and that bags
 * and one-time raises release the right handlers. Handlers write to a list or a counter, so the
 * tests see both who was called and in which order. Probe sets up one shared source with the kept
 * subscription between two plain handlers, after a chosen history. The remaining tests build their
 * own events and cover moves during a raise, double subscribing, bag ownership and RaiseAndClear.
 */
using Hedgerow.Engine.Variables;

namespace Hedgerow.Engine.Tests.Variables;

public sealed class ReusableSubscriptionTests
{
    // How a subscription got onto the source before the check: made for it, or kept and moved back and forth.
    public static TheoryData<string> Histories => new() { "fresh", "reused", "reused after another source", "reused inside a raise" };

    /// <summary>
    /// Holds the source, the kept subscription and the log they write to, new for each test case so
    /// that no history leaks into another.
    /// </summary>
    private sealed class Probe
    {
        public readonly IntVariable source = new(0, "source");
        public readonly List<string> seen = new();
        public readonly ReusableSubscription<int> kept;

        public Probe() => kept = new ReusableSubscription<int>(v => seen.Add("kept " + v));

        // Puts the kept subscription on the source after the given history, between two plain handlers.
        public Subscription Arrange(string history)
        {
            source.Subscribe(v => seen.Add("first " + v));
            switch (history)
            {
                case "fresh":
                    source.Subscribe(kept);
                    break;
                case "reused":
                    source.Subscribe(kept).Dispose();
                    source.Subscribe(kept);
                    break;
                case "reused after another source":
                    var other = new IntVariable(0, "other");
                    other.Subscribe(kept);
                    // The kept handler hears this change, but not the one after its disposal. What
                    // it logs here is wiped at the end of the method.
                    other.Value = 7;
                    kept.Dispose();
                    other.Value = 8;
                    source.Subscribe(kept);
                    break;
                case "reused inside a raise":
                    var trigger = new GameEvent("trigger");
                    // The move happens inside the raise of another event, not of the source. The
                    // source itself is not being raised at that time.
                    trigger.Subscribe(() =>
                    {
                        kept.Dispose();
                        source.Subscribe(kept);
                    });
                    source.Subscribe(kept);
                    trigger.Raise();
                    break;
            }
            // Subscribed only after the history has run, so the kept handler ends up in the middle
            // even when it left and came back.
            source.Subscribe(v => seen.Add("last " + v));
            // Drops what the history logged, such as "kept 7" from the other source, so the test
            // compares only its own changes.
            seen.Clear();
            return kept;
        }
    }

    [Theory]
    [MemberData(nameof(Histories))]
    public void AKeptSubscription_FiresInItsPlace_StopsWhenDisposed_LikeAFreshOne(string history)
    {
        var p = new Probe();
        var sub = p.Arrange(history);

        // The value has to differ from the starting 0 for the handlers to be told.
        p.source.Value = 1;
        Assert.Equal(["first 1", "kept 1", "last 1"], p.seen);

        sub.Dispose();
        p.source.Value = 2;
        Assert.Equal(["first 1", "kept 1", "last 1", "first 2", "last 2"], p.seen);
    }

    [Fact]
    public void ASubscriptionMovedBackDuringARaise_IsNotReachedByThatRaiseAgain()
    {
        // The raise under way read the list when the kept handler was still in it: it must not call the handler
        // that went back in, just as it would not call one first subscribed in that raise.
        var source = new GameEvent("source");
        int calls = 0;
        bool move = true;
        // The handler below captures this variable before it is assigned. That works because it
        // runs only at the first raise, when the subscription exists.
        ReusableSubscription kept = null!;
        source.Subscribe(() =>
        {
            // Only the first raise moves the subscription. Otherwise each raise would take it out
            // again before its turn, and the count would stay at 0.
            if (!move) return;
            move = false;
            kept.Dispose();
            source.Subscribe(kept);
        });
        kept = new ReusableSubscription(() => calls++);
        source.Subscribe(kept);

        source.Raise();
        Assert.Equal(0, calls);

        source.Raise();
        Assert.Equal(1, calls);
        kept.Dispose();
        source.Raise();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SubscribingAKeptSubscriptionTwice_IsRefused_AndLeavesTheFirstInPlace()
    {
        var source = new GameEvent<int>("source");
        int calls = 0;
        var kept = new ReusableSubscription<int>(_ => calls++);
        source.Subscribe(kept);

        Assert.Throws<InvalidOperationException>(() => source.Subscribe(kept));
        // One call and one listener show that the refused attempt neither added a second entry nor
        // removed the first.
        source.Raise(1);

        Assert.Equal(1, calls);
        Assert.Equal(1, source.ListenerCount);
    }

    [Fact]
    public void ABagReleasesLastMadeFirst_AndForgetsWhatWasDisposedOnItsOwn()
    {
        var order = new List<string>();
        var bag = new SubscriptionBag();
        var alone = Subscription.Of(() => order.Add("alone"));
        bag.Add(Subscription.Of(() => order.Add("a")));
        bag.Add(alone);
        bag.Add(new PlainDisposable(() => order.Add("plain")));
        bag.Add(Subscription.Of(() => order.Add("c")));

        alone.Dispose();
        // Four were added and one was disposed on its own, so the bag has let go of it without
        // being told.
        Assert.Equal(3, bag.Count);
        bag.Dispose();

        // "alone" was logged by its own disposal. The bag then releases the other three from last
        // to first and doesn't run "alone" again.
        Assert.Equal(["alone", "c", "plain", "a"], order);
        Assert.Equal(0, bag.Count);
    }

    [Fact]
    public void AKeptSubscriptionMovedToAnotherBag_IsNotReleasedByTheBagItLeft()
    {
        var source = new GameEvent("source");
        int calls = 0;
        var kept = new ReusableSubscription(() => calls++);
        var first = new SubscriptionBag();
        var second = new SubscriptionBag();
        first.Add(source.Subscribe(kept));
        // Disposing ends the first bag's hold on the subscription, although the same object goes
        // straight into the second bag.
        kept.Dispose();
        second.Add(source.Subscribe(kept));

        // If the first bag still held the subscription, this would take it off the source and the
        // raise below would count nothing.
        first.Dispose();
        source.Raise();
        Assert.Equal(1, calls);

        second.Dispose();
        source.Raise();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RaiseAndClear_TellsEachHandlerOnce_AndKeepsOnesSubscribedMeanwhileForTheNextRaise()
    {
        var dead = new GameEvent("dead");
        var seen = new List<string>();
        dead.AddListener(() =>
        {
            seen.Add("first");
            dead.AddListener(() => seen.Add("late"));
        });
        dead.Subscribe(() => seen.Add("second"));

        // The handler added during this raise is neither called by it nor cleared with the others.
        // The second raise calls it alone and clears it, so the third reaches nobody.
        dead.RaiseAndClear();
        Assert.Equal(["first", "second"], seen);
        dead.RaiseAndClear();
        Assert.Equal(["first", "second", "late"], seen);
        dead.RaiseAndClear();
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// A disposable that isn't a Subscription, to show that the bag takes these too and keeps them
    /// in the same release order.
    /// </summary>
    private sealed class PlainDisposable(Action onDispose) : IDisposable
    {
        public void Dispose() => onDispose();
    }
}
