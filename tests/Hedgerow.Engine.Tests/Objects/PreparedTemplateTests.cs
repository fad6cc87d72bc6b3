/*
 * Checks that an object prepared ahead under an inactive holder stays silent until placed, and
 * then runs as if it had just been made. Soldier builds the template, Prepare makes a sleeping
 * object under Holder, and Place moves it under an active parent, where its callbacks start. The
 * two behaviours write their callbacks to a shared list, so a test compares order by comparing
 * text.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tests.Objects;

public sealed class PreparedTemplateTests
{
    private sealed class Logged : MonoBehaviour
    {
        public List<string> log = null!;
        public string tag2 = "";
        protected override void Awake() => log.Add(tag2 + " awake");
        protected override void OnEnable() => log.Add(tag2 + " enable");
        protected override void Start() => log.Add(tag2 + " start at " + transform.position.X);
        protected override void Update() => log.Add(tag2 + " update");
    }

    [ExecutionOrder(-100)]
    private sealed class EarlyLogged : MonoBehaviour
    {
        public List<string> log = null!;
        protected override void Awake() => log.Add("early awake");
        protected override void Update() => log.Add("early update");
    }

    // A root with a plain behaviour and a child with an early one: the early one must awake first wherever it sits.
    private static Template Soldier(List<string> log, string name = "root") => new("Soldier", parent =>
    {
        var root = new GameObject(name, parent);
        // The log and name are set only after AddComponent returns, yet the awake lines are
        // expected to carry them, so Awake must not run inside this call.
        var plain = root.AddComponent<Logged>();
        plain.log = log;
        plain.tag2 = name;
        new GameObject("child", root.transform).AddComponent<EarlyLogged>().log = log;
        return root;
    });

    private static Transform Holder()
    {
        var holder = new GameObject("holder");
        holder.SetActive(false);
        return holder.transform;
    }

    [Fact]
    public void APreparedObject_StaysAsleepUntilPlaced_ThenWakesAsAFreshInstanceWould()
    {
        using var t = new TestEngine();
        var spot = new GameObject("spot").transform;
        var fresh = new List<string>();
        Soldier(fresh).Instantiate(new Vector3(4f, 0f, 0f), Quaternion.Identity, spot);
        t.RunFrames(2);
        // Copied now, because the fresh object stays alive and goes on adding update lines to its
        // list while the prepared one waits.
        var freshTwoFrames = fresh.ToList();

        var placed = new List<string>();
        var prepared = Soldier(placed).Prepare(Holder());
        t.RunFrames(3);
        Assert.Empty(placed);

        Assert.True(Template.Place(prepared, spot, new Vector3(4f, 0f, 0f), Quaternion.Identity));
        t.RunFrames(2);

        Assert.Equal(freshTwoFrames, placed);
        // spot is at the origin, so a start at 4 shows that Start ran after the position was set.
        Assert.Equal(["early awake", "root awake", "root enable", "root start at 4"], placed.Take(4));
        Assert.Same(spot, prepared.transform.parent);
        Assert.False(Template.Place(prepared, spot, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void APlacedObject_RunsAfterWhatWasMadeWhileItWaited()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var prepared = Soldier(log, "prepared").Prepare(Holder());
        var later = new GameObject("later").AddComponent<Logged>();
        later.log = log;
        later.tag2 = "later";
        t.RunFrames(1);
        Template.Place(prepared, new GameObject("spot").transform, Vector3.Zero, Quaternion.Identity);
        log.Clear();

        t.RunFrames(1);

        // The early one is first through its order of -100; the other two share the default order,
        // so the later placement puts prepared last although it was created first.
        Assert.Equal(["early update", "later update", "prepared update"], log.Where(l => l.EndsWith("update")));
    }

    [Fact]
    public void PreparingUnderAnActiveHolder_IsRefused_AndADestroyedPreparedObjectIsNotPlaced()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        Assert.Throws<InvalidOperationException>(() => Soldier(log).Prepare(new GameObject("active").transform));

        var prepared = Soldier(log).Prepare(Holder());
        GameObject.DestroyImmediate(prepared);
        Assert.False(Template.Place(prepared, new GameObject("spot").transform, Vector3.Zero, Quaternion.Identity));
        Assert.Empty(log);
    }
}
