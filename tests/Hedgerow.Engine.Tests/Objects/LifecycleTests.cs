/*
 * Pins down when behaviours are called, in what order, and how destroying, switching off and
 * reparenting show to the caller. Small behaviours record their calls in lists or counters, and
 * tests run frames and compare the records. Most order checks create objects in a known sequence,
 * since creation decides the place among behaviours of equal execution order. Transform poses,
 * hierarchy lookups and exceptions thrown from phase methods are covered too.
 */
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tests.Objects;

public sealed class LifecycleTests
{
    /// <summary>
    /// Shared by the tests that use Early and Normal, so each clears it first. xUnit runs the tests
    /// of one class one after another, so they don't write to it at once.
    /// </summary>
    private static readonly List<string> Calls = new();

    /// <summary>
    /// The negative order puts it ahead of behaviours that declare none.
    /// </summary>
    [ExecutionOrder(-100)]
    private sealed class Early : MonoBehaviour
    {
        protected override void Awake() => Calls.Add("early awake");
        protected override void Start() => Calls.Add("early start");
        protected override void Update() => Calls.Add("early update");
    }

    private sealed class Normal : MonoBehaviour
    {
        protected override void Awake() => Calls.Add("normal awake");
        protected override void OnEnable() => Calls.Add("normal enable");
        protected override void Start() => Calls.Add("normal start");
        protected override void Update() => Calls.Add("normal update");
        protected override void LateUpdate() => Calls.Add("normal late");
        protected override void OnDisable() => Calls.Add("normal disable");
        protected override void OnDestroy() => Calls.Add("normal destroy");
    }

    [Fact]
    public void SceneObjectsAwakeInExecutionOrder_AndStartBeforeTheirFirstUpdate()
    {
        Calls.Clear();
        using var t = new TestEngine();
        // Normal is added first on purpose: if creation decided, its calls would lead, so "early
        // awake" in front proves the execution order.
        SceneManager.Register("S", _ =>
        {
            new GameObject("n").AddComponent<Normal>();
            new GameObject("e").AddComponent<Early>();
        });
        t.Engine.LoadSceneNow("S");
        // Loading wakes and enables, but Start waits for the first frame.
        Assert.Equal(["early awake", "normal awake", "normal enable"], Calls);

        t.RunFrames(1);
        Assert.Equal(
            ["early awake", "normal awake", "normal enable", "early start", "normal start", "early update", "normal update", "normal late"],
            Calls);
    }

    private sealed class Destroyer : MonoBehaviour
    {
        public GameObject? victim;
        public int updates;

        protected override void Update()
        {
            // Counted before the victim is touched, so the total equals the frames run.
            updates++;
            if (victim != null) Destroy(victim);
        }
    }

    private sealed class Counter : MonoBehaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void DestroyedDuringUpdate_IsGoneAtTheEndOfTheFrameAndReadsAsNull()
    {
        using var t = new TestEngine();
        var victim = new GameObject("victim");
        var counter = victim.AddComponent<Counter>();
        // Hangs under the victim, and so must go with it.
        var child = new GameObject("child", victim.transform).AddComponent<Counter>();
        var d = new GameObject("d").AddComponent<Destroyer>();
        d.victim = victim;

        t.RunFrames(1);

        // The variables still hold their objects; it is the conversion to bool that reports them
        // destroyed.
        Assert.False(victim);
        Assert.False(counter);
        Assert.False(child);
        Assert.Null(GameObject.Find("victim"));
        t.RunFrames(3);
        // One frame before the checks and three after.
        Assert.Equal(4, d.updates);
        // The field of a destroyed component can still be read. The counter may have had its
        // update in the frame that destroyed it, but none later.
        Assert.True(counter.updates <= 1);
    }

    private sealed class Named : MonoBehaviour
    {
        public List<string> log = null!;
        protected override void Update() => log.Add(name);
    }

    [Fact]
    public void AnObjectBuiltInactive_OnceActivated_UpdatesOnceAFrameInItsPlaceByCreation()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var early = new GameObject("early");
        // Switched off before the behaviour is added, so it has not yet run when "middle" joins.
        early.SetActive(false);
        early.AddComponent<Named>().log = log;
        new GameObject("middle").AddComponent<Named>().log = log;
        t.RunFrames(3);
        Assert.Equal(["middle", "middle", "middle"], log);

        // Although activated last, it must run ahead of "middle", because its object was created
        // first.
        early.SetActive(true);
        log.Clear();
        t.RunFrames(2);
        Assert.Equal(["early", "middle", "early", "middle"], log);

        // Off and on again between frames must neither list it twice nor move it to the back.
        early.SetActive(false);
        early.SetActive(true);
        log.Clear();
        t.RunFrames(1);
        Assert.Equal(["early", "middle"], log);
    }

    /// <summary>
    /// Lets a test run code from inside the update or late update, at this behaviour's place in the
    /// order.
    /// </summary>
    private sealed class Late : MonoBehaviour
    {
        public List<string> log = null!;
        public Action? onUpdate, onLate;
        protected override void Update() => onUpdate?.Invoke();
        protected override void LateUpdate()
        {
            // Logged before the hook runs, so a behaviour that leaves from its own hook still
            // shows in that frame.
            log.Add(name);
            onLate?.Invoke();
        }
    }

    // A behaviour leaves the late update from inside it, from the update phase and from before its place, and is
    // brought back from before its place (called the same frame), from after it (called from the next), from the
    // update phase, and while destroyed.
    [Fact]
    public void ABehaviourThatLeftAPhase_RejoinsInItsPlace_FromAnywhereInTheFrame()
    {
        using var t = new TestEngine();
        var runner = t.Engine.Behaviours;
        var log = new List<string>();
        Late Make(string name)
        {
            var b = new GameObject(name).AddComponent<Late>();
            b.log = log;
            return b;
        }
        // In the running order by creation.
        var before = Make("before");
        var sleeper = Make("sleeper");
        var after = Make("after");
        // Runs one frame and returns the names called in it, as a copy because the log is reused.
        // The set-up runs first and usually plants a hook.
        List<string> Frame(Action? setUp = null)
        {
            setUp?.Invoke();
            log.Clear();
            t.RunFrames(1);
            // Hooks on "before" and "after" last a single frame; the sleeper's stays until a test
            // step drops it.
            before.onLate = before.onUpdate = after.onLate = null;
            return [.. log];
        }

        t.RunFrames(1);
        // With this hook the sleeper leaves each time it is called, so it shows in one frame and
        // is missing from the next.
        sleeper.onLate = () => runner.Leave(sleeper, BehaviourPhase.LateUpdate);
        Assert.Equal(["before", "sleeper", "after"], Frame());
        Assert.Equal(["before", "after"], Frame());

        Assert.Equal(["before", "sleeper", "after"], Frame(() => before.onLate = () => runner.Rejoin(sleeper, BehaviourPhase.LateUpdate)));
        // "after" runs once the sleeper's place has gone by, so the return takes effect a frame
        // later.
        Assert.Equal(["before", "after"], Frame(() => after.onLate = () => runner.Rejoin(sleeper, BehaviourPhase.LateUpdate)));
        // Without its hook the sleeper no longer leaves, so it stays in from the frame below on.
        sleeper.onLate = null;
        Assert.Equal(["before", "sleeper", "after"], Frame());

        // Left and back within one update: listed once.
        Assert.Equal(["before", "sleeper", "after"], Frame(() => before.onUpdate = () =>
        {
            runner.Leave(sleeper, BehaviourPhase.LateUpdate);
            runner.Rejoin(sleeper, BehaviourPhase.LateUpdate);
        }));
        // Updates come before the late phase, so leaving or rejoining from there already counts in
        // the same frame.
        Assert.Equal(["before", "after"], Frame(() => before.onUpdate = () => runner.Leave(sleeper, BehaviourPhase.LateUpdate)));
        Assert.Equal(["before", "sleeper", "after"], Frame(() => before.onUpdate = () => runner.Rejoin(sleeper, BehaviourPhase.LateUpdate)));
        // Sent out from before its place in the running loop: not called from then on.
        Assert.Equal(["before", "after"], Frame(() => before.onLate = () => runner.Leave(sleeper, BehaviourPhase.LateUpdate)));
        Assert.Equal(["before", "sleeper", "after"], Frame(() => before.onLate = () => runner.Rejoin(sleeper, BehaviourPhase.LateUpdate)));

        // Destroyed after it left and was brought back, and asked back when destroyed: gone, and the rest run on.
        runner.Leave(sleeper, BehaviourPhase.LateUpdate);
        Assert.Equal(["before", "after"], Frame());
        Assert.Equal(["before", "after"], Frame(() => before.onLate = () =>
        {
            runner.Rejoin(sleeper, BehaviourPhase.LateUpdate);
            GameObject.DestroyImmediate(sleeper.gameObject);
            runner.Rejoin(sleeper, BehaviourPhase.LateUpdate);
        }));
        Assert.Equal(["before", "after"], Frame());
        // Asking back a destroyed behaviour must pass quietly, without a warning or an error in
        // the log.
        Assert.DoesNotContain(t.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void DelayedDestroy_WaitsForScaledTime()
    {
        using var t = new TestEngine();
        var go = new GameObject("x");
        // Holds for frame steps from about 0.0143 to 0.025 seconds: 20 frames must stay short of
        // 0.5 seconds and 35 must pass it.
        GameObject.Destroy(go, 0.5f);
        t.RunFrames(20);
        Assert.True(go);
        t.RunFrames(15);
        Assert.False(go);
    }

    [Fact]
    public void DestroyingADisabledObject_CallsOnDestroyButNotOnDisableTwice()
    {
        Calls.Clear();
        using var t = new TestEngine();
        var go = new GameObject("x");
        go.AddComponent<Normal>();
        go.SetActive(false);
        // No frame has run, so "normal start" is missing. The one disable comes from SetActive,
        // and destroying adds only the destroy call.
        GameObject.DestroyImmediate(go);
        Assert.Equal(["normal awake", "normal enable", "normal disable", "normal destroy"], Calls);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPose()
    {
        using var t = new TestEngine();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(3, 1, -2);
        parent.rotation = MathUtil.Euler(0, 90, 0);
        // The parent is moved, turned and scaled, so the child's local values have to change for
        // its world pose to stay.
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.position = new Vector3(1, 2, 3);
        child.rotation = MathUtil.Euler(10, 20, 30);

        child.SetParent(parent);

        AssertNear(new Vector3(1, 2, 3), child.position);
        Assert.True(MathUtil.Angle(MathUtil.Euler(10, 20, 30), child.rotation) < 0.01f);
        Assert.Equal(0, child.GetSiblingIndex());
        // Shows that the child is really attached: one unit up in the world lifts it from 2 to 3,
        // not by the parent's scale of 2.
        parent.position += Vector3.UnitY;
        AssertNear(new Vector3(1, 3, 3), child.position);
    }

    /// <summary>
    /// Forward is +Z at rest. A yaw of 90 turns it to +X, and a pitch of -90 points it up.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 0, 0, 0, 1)]
    public void ForwardFollowsTheLeftHandedConvention(float x, float y, float z, float fx, float fy, float fz)
    {
        using var t = new TestEngine();
        var tr = new GameObject("t").transform;
        tr.eulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), tr.forward);
        // Different angles can describe one rotation, notably at a pitch of 90 either way, so the
        // rotations are compared and not the numbers read back.
        var back = MathUtil.Euler(tr.eulerAngles);
        Assert.True(MathUtil.Angle(back, tr.rotation) < 0.01f);
    }

    [Fact]
    public void LookupsFollowHierarchyOrder_AndSkipInactiveUnlessAsked()
    {
        using var t = new TestEngine();
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform).AddComponent<Counter>();
        var b = new GameObject("b", root.transform);
        var bc = new GameObject("bc", b.transform).AddComponent<Counter>();
        var c = new GameObject("c", root.transform).AddComponent<Counter>();
        b.SetActive(false);

        // "bc" is active itself but stands under the inactive "b", which is enough to leave it
        // out.
        Assert.Equal([a, c], root.GetComponentsInChildren<Counter>());
        Assert.Equal([a, bc, c], root.GetComponentsInChildren<Counter>(true));
        Assert.Same(root.transform, bc.GetComponentInParent<Transform>(true)!.root);
        // Lookups go by sibling order, so moving "c" to the front puts it before "a" although it
        // was created later.
        c.transform.SetSiblingIndex(0);
        Assert.Equal([c, a], root.GetComponentsInChildren<Counter>());
    }

    private sealed class PhaseCounter : MonoBehaviour
    {
        public string? throwIn;
        public readonly Dictionary<string, int> calls = new();

        protected override void Update() => Called("Update");
        protected override void FixedUpdate() => Called("FixedUpdate");
        protected override void LateUpdate() => Called("LateUpdate");

        private void Called(string phase)
        {
            // Counted before the throw, so a failing call is counted too.
            calls[phase] = calls.GetValueOrDefault(phase) + 1;
            if (phase == throwIn) throw new InvalidOperationException("boom");
        }
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    public void AThrowingPhaseMethod_IsLoggedEachFrame_AndTheRestOfThePhaseStillRuns(string phase)
    {
        using var t = new TestEngine();
        // Created on either side of the failing one, so the first shows how often the phase ran
        // and the last whether it went on after the exception.
        var before = new GameObject("before").AddComponent<PhaseCounter>();
        var bad = new GameObject("bad").AddComponent<PhaseCounter>();
        bad.throwIn = phase;
        var after = new GameObject("after").AddComponent<PhaseCounter>();

        t.RunFrames(3);

        // The number of fixed updates need not equal the number of frames, so the others are
        // measured against this count.
        int ran = before.calls[phase];
        Assert.True(ran >= 3, $"{phase} ran {ran} times");
        Assert.Equal(ran, bad.calls[phase]);
        // Compares the counts of all the phases, so a throw in one must not cost "after" a call in
        // another.
        Assert.Equal(before.calls, after.calls);
        Assert.Equal(ran, t.Log.Count(m => m.StartsWith($"PhaseCounter.{phase} on bad: InvalidOperationException: boom")));
        // Together with the line above, this allows one log entry per throw and no second report
        // in other words.
        Assert.Equal(ran, t.Log.Count(m => m.Contains("boom")));
    }

    /// <summary>
    /// Positions pass through rotations and scales in floating point, so a difference below 0.001
    /// is accepted.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
