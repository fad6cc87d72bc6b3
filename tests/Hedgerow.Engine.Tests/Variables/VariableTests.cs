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

    // Handlers added, removed outside a raise and changed from inside one, against a plain list of who should run:
    // a raise calls exactly the handlers there when it began, in order, and the next raise sees every change.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AddsAndRemovesInAndOutOfRaises_KeepTheOrderAndTheSnapshotOfEachRaise(int seed)
    {
        var random = new Random(seed);
        var e = new GameEvent("e");
        var model = new List<int>();
        var handlers = new Dictionary<int, Action>();
        var called = new List<int>();
        int next = 0;

        Action Make(int id) => () =>
        {
            called.Add(id);
            // Now and then a handler changes the list while the raise is running.
            int roll = random.Next(6);
            if (roll == 0) AddOne();
            else if (roll == 1 && model.Count > 0) RemoveOne(model[random.Next(model.Count)]);
        };

        void AddOne()
        {
            int id = next++;
            handlers[id] = Make(id);
            model.Add(id);
            e.AddListener(handlers[id]);
        }

        void RemoveOne(int id)
        {
            model.Remove(id);
            e.RemoveListener(handlers[id]);
        }

        for (int step = 0; step < 300; step++)
        {
            int roll = random.Next(4);
            if (roll == 0 || model.Count == 0) AddOne();
            else if (roll == 1) RemoveOne(model[random.Next(model.Count)]);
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
}
