/*
 * Runs engines side by side and checks that the current engine, slot values, services and time
 * stay with the engine they belong to. Each scenario puts a TestEngine on its own thread, with
 * barriers where two engines must be alive together. Results leave the threads through captured
 * locals and are asserted after the joins, since a failed assertion inside a raw thread would
 * bring the process down.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Tests;

/// <summary>Engines side by side in one process: each thread of control sees its own engine and its own statics.</summary>
public sealed class EngineLocalTests
{
    /// <summary>
    /// Both threads share this one static object; what differs per engine is the value read through
    /// it.
    /// </summary>
    private static readonly EngineLocal<GameObject> Slot = new();

    [Fact]
    public void TwoEnginesOnTwoThreads_EachSeesItsOwnEngineAndSlot_UntilItIsDisposed()
    {
        // The first meeting comes after both slots are written, so a shared slot would show the
        // other's name; the second holds back both disposals until both have read.
        using var ready = new Barrier(2);
        Engine? Run(string name, out GameObject? seen, out bool currentAfterDispose)
        {
            Engine? other;
            using (var test = new TestEngine())
            {
                Slot.Value = new GameObject(name);
                ready.SignalAndWait();
                // Both engines run now; each still sees its own.
                seen = Slot.Value;
                // Null stands for "saw its own engine"; a foreign engine is handed back so the
                // assertion can show it.
                other = Engine.Current == test.Engine ? null : Engine.Current;
                ready.SignalAndWait();
            }
            currentAfterDispose = Engine.HasCurrent;
            return other;
        }

        GameObject? a = null, b = null;
        // Starting from true means these turn false only if the threads really reported it.
        bool aAfter = true, bAfter = true;
        Engine? aOther = null, bOther = null;
        var ta = new Thread(() => aOther = Run("a", out a, out aAfter));
        var tb = new Thread(() => bOther = Run("b", out b, out bAfter));
        ta.Start(); tb.Start();
        ta.Join(); tb.Join();

        Assert.Equal(("a", "b"), (a?.name, b?.name));
        Assert.Null(aOther);
        Assert.Null(bOther);
        Assert.False(aAfter);
        Assert.False(bAfter);
    }

    [Fact]
    public void ANewEngine_StartsWithAnEmptySlot_AndNoEngineReadsNull()
    {
        using (new TestEngine())
        {
            Slot.Value = new GameObject("first run");
            Assert.Equal("first run", Slot.Value?.name);
        }
        // With the engine disposed and none current, reading the slot gives null and does not
        // throw.
        Assert.Null(Slot.Value);

        using var second = new TestEngine();
        Assert.Null(Slot.Value);
    }

    private sealed class Ledger(string name)
    {
        public string Name { get; } = name;
    }

    private sealed class Unused;

    [Fact]
    public void Services_BelongToTheirEngine_AndTheLastSetWins()
    {
        using var first = new TestEngine();
        first.Engine.SetService(new Ledger("old"));
        first.Engine.SetService(new Ledger("new"));
        // A new thread inherits the execution context of the one that starts it, ambient values
        // included. Suppressing the flow starts it without them, and disposing restores the flow
        // on this same thread.
        using (var ctx = ExecutionContext.SuppressFlow())
        {
            // Starts as "unset" so that null can come only from the lookup.
            string? seenBySecond = "unset";
            var t = new Thread(() =>
            {
                using var second = new TestEngine();
                seenBySecond = second.Engine.GetService<Ledger>()?.Name;
            });
            t.Start();
            t.Join();
            Assert.Null(seenBySecond);
        }

        Assert.Equal("new", first.Engine.GetService<Ledger>()?.Name);
        Assert.Same(first.Engine.GetService<Ledger>(), first.Engine.Services[typeof(Ledger)]);
        Assert.Null(first.Engine.GetService<Unused>());
    }

    private sealed class TimeReader : MonoBehaviour
    {
        public Barrier? Meet;
        public Engine? Seen;
        public float Delta;

        protected override void Update()
        {
            // Holds both engines inside their updates before either reads its time. Without a
            // barrier set it passes straight through.
            Meet?.SignalAndWait(TimeSpan.FromSeconds(10));
            Seen = Engine.Current;
            Delta = Time.deltaTime;
        }
    }

    [Fact]
    public void TwoEnginesSteppingAtOnce_EachFrameReadsItsOwnEngineAndTime()
    {
        using var meet = new Barrier(2);
        (Engine? Mine, Engine? Seen, float Delta) Run(float step)
        {
            using var test = new TestEngine();
            var reader = new GameObject("reader").AddComponent<TimeReader>();
            // This step runs before the barrier is handed over, so only the second one meets the
            // other thread mid-frame.
            test.Engine.Step(step);
            reader.Meet = meet;
            test.Engine.Step(step);
            return (test.Engine, reader.Seen, reader.Delta);
        }

        (Engine?, Engine?, float) a = default, b = default;
        var ta = new Thread(() => a = Run(0.01f));
        var tb = new Thread(() => b = Run(0.03f));
        ta.Start(); tb.Start();
        ta.Join(); tb.Join();

        Assert.Same(a.Item1, a.Item2);
        Assert.Same(b.Item1, b.Item2);
        Assert.Equal((0.01f, 0.03f), (a.Item3, b.Item3));
    }

    [Fact]
    public void AThreadThatStepsAnotherFlowsEngine_HasNoEngineOnceTheFrameIsOver()
    {
        using var test = new TestEngine();
        var reader = new GameObject("reader").AddComponent<TimeReader>();
        bool during = false, after = true;
        using (ExecutionContext.SuppressFlow())
        {
            var t = new Thread(() =>
            {
                test.Engine.Step(0.02f);
                during = reader.Seen == test.Engine;
                after = Engine.HasCurrent;
            });
            t.Start();
            t.Join();
        }

        Assert.True(during);
        Assert.False(after);
        // The other thread's step leaves this thread's own current engine in place.
        Assert.Same(test.Engine, Engine.Current);
    }
}
