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
}
