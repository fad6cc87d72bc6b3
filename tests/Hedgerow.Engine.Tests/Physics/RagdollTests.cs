/*
 * Tests how a ragdoll goes from a posed model to loose bodies, and that bodies prepared ahead
 * change nothing about the fall. Each soldier is a tree of capsule parts made with Part and
 * registered through Ragdoll.Add, parent before child; PrepareBodies may follow, then some frames
 * run, then Activate lets it go. RagdollTests checks pose, layer, speed and clean-up within loose
 * limits. PreparedRagdollTests demands identical end poses with and without preparation, and
 * counts the simulation bodies left behind. A frame is 1/60 s, so 120 frames are two seconds.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Engine.Tests.Physics;

public sealed class RagdollTests : IDisposable
{
    private const int KilledLayer = 10;

    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Activate_KeepsEveryPartWhereThePoseWasThenLetsItFall(bool preparedBodies)
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);

        // A leaning soldier model, turned and placed away from the origin.
        var soldier = new GameObject("Soldier");
        soldier.transform.SetPositionAndRotation(new Vector3(3, 0, 2), MathUtil.Euler(0, 70, 0));
        var ragdoll = soldier.AddComponent<Ragdoll>();
        var hips = Part(soldier.transform, "Hips", new Vector3(0, 1, 0), MathUtil.Euler(10, 0, 0), 0.15f);
        var chest = Part(hips, "Chest", new Vector3(0, 0.4f, 0), MathUtil.Euler(15, 0, 5), 0.18f);
        var head = Part(chest, "Head", new Vector3(0, 0.45f, 0.05f), Quaternion.Identity, 0.12f);
        // Parts go in from the root outwards, after the whole pose is set; PrepareBodies comes
        // after the last Add so that it sees them all.
        foreach (var t in new[] { hips, chest, head }) ragdoll.Add(t, t.gameObject.GetComponent<Collider>()!, 5f);
        if (preparedBodies) ragdoll.PrepareBodies();
        _t.RunFrames(2);
        // Switched-off bodies take no part until the death: the pose holds.
        Assert.Equal(0, PhysicsWorld.Current.BodyCount);
        // ToArray reads the pose now. A lazy Select would read the transforms again after the fall
        // and compare the parts with themselves.
        var before = new[] { hips, chest, head }.Select(t => (t.position, t.rotation)).ToArray();

        // Set before Activate, since the parts are expected on this layer one frame later.
        ragdoll.deadLayer = KilledLayer;
        ragdoll.Activate();
        _t.RunFrames(1);

        var parts = new[] { hips, chest, head };
        for (int i = 0; i < parts.Length; i++)
        {
            // One frame of gravity moves a part only a few millimetres, so 2 cm and 2 degrees
            // allow for that step but not for a body created at a wrong offset or angle.
            Assert.True(Vector3.Distance(before[i].position, parts[i].position) < 0.02f, $"{parts[i].name} jumped to {parts[i].position}");
            Assert.True(MathUtil.Angle(before[i].rotation, parts[i].rotation) < 2f, $"{parts[i].name} turned");
            Assert.Equal(KilledLayer, parts[i].gameObject.layer);
            Assert.NotNull(ragdoll.GetBody(parts[i]));
        }

        _t.RunFrames(120);
        // The earlier check shows the parts stay put at the start; this one shows they are not
        // simply frozen there.
        Assert.True(head.position.Y < before[2].position.Y - 0.5f, "the body falls once loose");
        // The ground's top is y = 0; the margin of 0.1 allows for some sinking in at the contact.
        Assert.True(head.position.Y > -0.1f, "it does not fall through the ground");
        // Head and chest start about 0.45 apart, so 0.8 leaves room for a joint to give but not to
        // come loose.
        Assert.True(Vector3.Distance(head.position, chest.position) < 0.8f, "the joints hold the parts together");

        // Destroying the root has to take its parts, bodies and joints with it. The frames after
        // it give that time to happen, and a warning logged on the way fails the test.
        Hedgerow.Engine.Objects.Object.Destroy(soldier);
        _t.RunFrames(10);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Level >= Hedgerow.Engine.Logging.LogLevel.Warning);
        // The ground's collider is the one that stays.
        Assert.Equal(1, PhysicsWorld.Current.ColliderCount);
        Assert.Equal(0, PhysicsWorld.Current.BodyCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Activate_ThrowsEveryPartWithTheGivenSpeed(bool preparedBodies)
    {
        var soldier = new GameObject("Soldier");
        var ragdoll = soldier.AddComponent<Ragdoll>();
        // There is no ground here and the hips start at y = 5, so nothing but the throw decides
        // the motion along Z.
        var hips = Part(soldier.transform, "Hips", new Vector3(0, 5, 0), Quaternion.Identity, 0.15f);
        var chest = Part(hips, "Chest", new Vector3(0, 0.4f, 0), Quaternion.Identity, 0.18f);
        var head = Part(chest, "Head", new Vector3(0, 0.45f, 0), Quaternion.Identity, 0.12f);
        var parts = new[] { hips, chest, head };
        foreach (var t in parts) ragdoll.Add(t, t.gameObject.GetComponent<Collider>()!, 5f);
        if (preparedBodies) ragdoll.PrepareBodies();
        _t.RunFrames(1);
        var before = parts.Select(t => t.position).ToArray();

        ragdoll.Activate(new Vector3(0, 0, 6f));
        _t.RunFrames(10);

        for (int i = 0; i < parts.Length; i++)
        {
            float moved = parts[i].position.Z - before[i].Z;
            // Ten frames at 6 m/s make 6 * 10 / 60 = 1 m; the range leaves room for damping and
            // for the pull of the joints.
            Assert.InRange(moved, 0.8f, 1.2f);
            Assert.InRange(ragdoll.GetBody(parts[i])!.velocity.Z, 5f, 6.5f);
        }
    }

    /// <summary>
    /// Also used by PreparedRagdollTests. Position and rotation are local to the parent, so a chain
    /// has to be built from the hips outwards.
    /// </summary>
    internal static Transform Part(Transform parent, string name, Vector3 localPosition, Quaternion localRotation, float radius)
    {
        var go = new GameObject(name, parent);
        go.transform.SetLocalPositionAndRotation(localPosition, localRotation);
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = 0.4f;
        // The capsule is 0.4 high and centred 0.2 up, so it runs from the part's origin to 0.4
        // along its own Y axis and the joint end lies at the origin.
        c.center = new Vector3(0, 0.2f, 0);
        return go.transform;
    }
}

// Each case builds its own engine, one after the other.
public sealed class PreparedRagdollTests
{
    // Dying at once after being built, or a while after; with every part prepared, or one whose body its builder made
    // (so only some of the joints could be made ahead).
    [Theory]
    [InlineData(1, false)]
    [InlineData(30, false)]
    [InlineData(30, true)]
    public void PreparedRagdoll_FallsExactlyAsAFreshOne(int framesBeforeDeath, bool chestBodyMadeByBuilder)
    {
        var fresh = FallenPose(prepare: false, framesBeforeDeath, chestBodyMadeByBuilder);
        var prepared = FallenPose(prepare: true, framesBeforeDeath, chestBodyMadeByBuilder);
        // Exact equality, with no tolerance: a body or joint made in another order can change the
        // solver's rounding, and over 120 frames that grows into a different pose.
        Assert.Equal(fresh, prepared);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PreparedRagdoll_DestroyedAlive_LeavesNoSimulationBodies(bool woken)
    {
        using var t = new TestEngine();
        t.RunFrames(1);
        // Taken before the soldier exists, so the checks below count only the bodies it adds.
        int before = PhysicsWorld.Current.SimulationBodyCount;
        // A prepared enemy whose step never came is built under a switched-off holder and never wakes.
        var holder = new GameObject("Holder");
        // The holder is switched off before the soldier is built under it, so in that case its
        // components never wake.
        holder.SetActive(woken);
        var soldier = Soldier(Vector3.Zero, prepare: true, holder.transform);
        t.RunFrames(2);
        // Each part's reserved body, and once awake the static body its collider has while the soldier lives.
        Assert.Equal(before + (woken ? 2 : 1) * soldier.parts.Count, PhysicsWorld.Current.SimulationBodyCount);

        // The reserved bodies must go even when the soldier never woke, so their release cannot
        // depend on it having been active.
        Hedgerow.Engine.Objects.Object.Destroy(holder);
        t.RunFrames(2);
        Assert.Equal(before, PhysicsWorld.Current.SimulationBodyCount);
    }

    // A soldier that stands a while, dies with a push beside another that died earlier, against a low wall switched on
    // after both were built, and lies for two seconds.
    private static (Vector3, Quaternion)[] FallenPose(bool prepare, int framesBeforeDeath, bool chestBodyMadeByBuilder)
    {
        using var t = new TestEngine();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0.3f, 0.9f);
        wall.AddComponent<BoxCollider>().size = new Vector3(3, 0.6f, 0.4f);
        // Built now but switched on only after the waiting frames, so its collider joins the
        // simulation later than the prepared bodies. It stands at z = 0.7 to 1.1, in the way of
        // the second soldier's push along +Z.
        wall.SetActive(false);
        var earlier = Soldier(new Vector3(0.3f, 0, 0.2f), prepare, chestBodyMadeByBuilder: chestBodyMadeByBuilder);
        var soldier = Soldier(Vector3.Zero, prepare, chestBodyMadeByBuilder: chestBodyMadeByBuilder);
        t.RunFrames(framesBeforeDeath);
        wall.SetActive(true);
        // The first soldier is let go 20 frames before the second, so the second falls among
        // bodies already moving.
        earlier.Activate(new Vector3(1f, 0, 0));
        t.RunFrames(20);
        soldier.Activate(new Vector3(0, 0.5f, 3f));
        t.RunFrames(120);
        // ToArray has to finish before the engine is disposed at the end of this method. The order
        // is fixed, earlier soldier first and parts as added, so the two runs compare part by
        // part.
        return earlier.parts.Concat(soldier.parts).Select(p => (p.part.position, p.part.rotation)).ToArray();
    }

    private static Ragdoll Soldier(Vector3 at, bool prepare, Transform? parent = null, bool chestBodyMadeByBuilder = false)
    {
        var soldier = new GameObject("Soldier", parent);
        soldier.transform.SetPositionAndRotation(at, MathUtil.Euler(0, 40, 0));
        var ragdoll = soldier.AddComponent<Ragdoll>();
        var hips = RagdollTests.Part(soldier.transform, "Hips", new Vector3(0, 1, 0), MathUtil.Euler(10, 0, 0), 0.15f);
        var chest = RagdollTests.Part(hips, "Chest", new Vector3(0, 0.4f, 0), MathUtil.Euler(15, 0, 5), 0.18f);
        var head = RagdollTests.Part(chest, "Head", new Vector3(0, 0.45f, 0.05f), Quaternion.Identity, 0.12f);
        // The leg joins the hips after the chest does: its joint comes last in the solver.
        var leg = RagdollTests.Part(hips, "Leg", new Vector3(0.12f, -0.1f, 0), MathUtil.Euler(170, 0, 0), 0.1f);
        foreach (var p in new[] { hips, chest, head, leg }) ragdoll.Add(p, p.gameObject.GetComponent<Collider>()!, 5f);
        // Has to come before PrepareBodies, which must then cope with a chest that already has a
        // body. It stays disabled so that the chest does not fall while the soldier stands.
        if (chestBodyMadeByBuilder) chest.gameObject.AddComponent<Rigidbody>().enabled = false;
        if (prepare) ragdoll.PrepareBodies();
        return ragdoll;
    }
}
