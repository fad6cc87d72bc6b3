using Hedgerow.Engine.Variables;

namespace Hedgerow.Engine.Tests.Variables;

public sealed class VariableTests
{
    [Fact]
    public void HandlersRunInRegistrationOrder_EqualValueIsSilent_ForcedSetNotifies()
    {
        var v = new IntVariable(1, "score");
        var seen = new List<string>();
        v.Changed += (o, n) => seen.Add($"a {o}->{n}");
        v.Changed += (o, n) => seen.Add($"b {o}->{n}");

        v.Value = 2;
        v.Value = 2;
        v.SetValue(2, force: true);
        v.SetSilently(7);

        Assert.Equal(["a 1->2", "b 1->2", "a 2->2", "b 2->2"], seen);
        Assert.Equal(7, (int)v);
    }

    private sealed class Counter
    {
        public int Calls;
        public void Count() => Calls++;
    }

    // `event -= Method` hands over a new delegate equal to the one added: it must take off the last registration.
    [Fact]
    public void RemovingByAnEqualDelegate_TakesOffTheLastRegistrationOfIt()
    {
        var e = new GameEvent("hit");
        var a = new Counter();
        var b = new Counter();
        e.AddListener(a.Count);
        e.AddListener(b.Count);
        e.AddListener(a.Count);

        e.RemoveListener(a.Count);
        e.Raise();
        e.RemoveListener(new Counter().Count);
        e.RemoveListener(a.Count);
        e.Raise();

        Assert.Equal((1, 2), (a.Calls, b.Calls));
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void AThrowingHandlerIsLogged_AndTheOthersStillRun()
    {
        using var t = new TestEngine();
        var e = new GameEvent<int>("hit");
        var got = new List<int>();
        e.AddListener(_ => throw new InvalidOperationException("bad handler"));
        e.AddListener(got.Add);

        e.Raise(5);

        Assert.Equal([5], got);
        Assert.Contains(t.Log.Lines, l => l.Message.Contains("bad handler"));
    }

    [Fact]
    public void AHandlerRemovingItselfDuringTheRaise_DoesNotSkipTheNextOne()
    {
        var e = new GameEvent("e");
        int second = 0;
        Action? first = null;
        first = () => e.RemoveListener(first!);
        e.AddListener(first);
        e.AddListener(() => second++);

        e.Raise();
        e.Raise();

        Assert.Equal(2, second);
        Assert.Equal(1, e.ListenerCount);
    }

    // An event and the plain list of who should run on it, changed together.
    private sealed class ModelledEvent
    {
        public readonly GameEvent e = new("e");
        public readonly List<int> model = new();
        private readonly Dictionary<int, Action> _handlers = new();
        private int _next;

        public Func<int, Action> make = _ => () => { };

        public void AddOne()
        {
            int id = _next++;
            _handlers[id] = make(id);
            model.Add(id);
            e.AddListener(_handlers[id]);
        }

        public void RemoveOne(int id)
        {
            model.Remove(id);
            e.RemoveListener(_handlers[id]);
        }
    }

    // Handlers added, removed outside a raise and changed from inside one, against a plain list of who should run:
    // a raise calls exactly the handlers there when it began, in order, and the next raise sees every change.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AddsAndRemovesInAndOutOfRaises_KeepTheOrderAndTheSnapshotOfEachRaise(int seed)
    {
        var random = new Random(seed);
        var m = new ModelledEvent();
        var (e, model) = (m.e, m.model);
        var called = new List<int>();
        m.make = id => () =>
        {
            called.Add(id);
            // Now and then a handler changes the list while the raise is running.
            int roll = random.Next(6);
            if (roll == 0) m.AddOne();
            else if (roll == 1 && model.Count > 0) m.RemoveOne(model[random.Next(model.Count)]);
        };

        for (int step = 0; step < 300; step++)
        {
            int roll = random.Next(4);
            if (roll == 0 || model.Count == 0) m.AddOne();
            else if (roll == 1) m.RemoveOne(model[random.Next(model.Count)]);
            else
            {
                var expected = model.ToList();
                called.Clear();
                e.Raise();
                Assert.Equal(expected, called);
            }
            Assert.Equal(model.Count, e.ListenerCount);
        }
    }

    // The same against the plain list, with raises started from inside raises and, for some seeds, room made before:
    // the arrays a removal copies into are reused, so a raise must never read one a later removal writes.
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void NestedRaisesWithRemovals_EachCallTheHandlersThereWhenTheyBegan(int seed, bool roomMade)
    {
        var random = new Random(seed);
        var m = new ModelledEvent();
        var (e, model) = (m.e, m.model);
        if (roomMade) e.EnsureCapacity(16);
        var called = new List<(int depth, int id)>();
        int depth = 0;

        void Raise()
        {
            var snapshot = model.ToList();
            int at = called.Count;
            depth++;
            e.Raise();
            depth--;
            // The raise's own calls, in order, around whatever nested raises put in between.
            var own = called.Skip(at).Where(c => c.depth == depth + 1).Select(c => c.id).ToList();
            Assert.Equal(snapshot, own);
        }

        m.make = id => () =>
        {
            called.Add((depth, id));
            int roll = random.Next(8);
            if (roll == 0) m.AddOne();
            else if (roll <= 2 && model.Count > 0) m.RemoveOne(model[random.Next(model.Count)]);
            else if (roll == 3 && depth < 3) Raise();
        };

        for (int step = 0; step < 400; step++)
        {
            int roll = random.Next(4);
            if (roll == 0 || model.Count < 3) m.AddOne();
            else if (roll == 1) m.RemoveOne(model[random.Next(model.Count)]);
            else
            {
                called.Clear();
                Raise();
            }
            Assert.Equal(model.Count, e.ListenerCount);
        }
    }

    [Fact]
    public void ARaiseStartedAfterARemoval_KeepsItsHandlersWhenMoreAreRemoved()
    {
        // The outer raise's removal copies the list; the nested raise reads that copy, so the copy must not be
        // changed in place by the nested raise's own removal.
        var e = new GameEvent("e");
        var calls = new List<string>();
        Action h0 = null!, h1 = null!, h2 = null!, h3 = null!;
        int round = 0;
        h0 = () =>
        {
            calls.Add("h0");
            if (round++ > 0) return;
            e.RemoveListener(h3);
            e.Raise();
        };
        h1 = () =>
        {
            calls.Add("h1");
            if (round == 2) e.RemoveListener(h2);
        };
        h2 = () => calls.Add("h2");
        h3 = () => calls.Add("h3");
        foreach (var h in new[] { h0, h1, h2, h3 }) e.AddListener(h);

        e.Raise();

        Assert.Equal(["h0", "h0", "h1", "h2", "h1", "h2", "h3"], calls);
        Assert.Equal(2, e.ListenerCount);
    }
}
