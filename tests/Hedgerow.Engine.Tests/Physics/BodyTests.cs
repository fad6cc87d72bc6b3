/*
 * Drops, pushes and moves bodies in a real engine and checks where they come to rest, what contact
 * callbacks they raise and what rays hit. BodyTests gives each test its own engine with a ground
 * whose top is at y = 0; a test sets up its objects, runs frames so that the physics can act, and
 * then reads the results. ReservedBodyTests runs one scene twice, with and without reserving the
 * bodies beforehand, and needs the same end state from both.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is there when the ground
    /// is made; xUnit makes a new instance for each test case and calls Dispose after it.
    /// </summary>
    private readonly TestEngine _t = new();

    public BodyTests()
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // Half the thickness of 1 above a centre of -0.5 puts the top face at 0, the level that
        // the rest heights below are counted from.
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The collider keeps its default size, and the tests count on a side of 1: a crate at rest on
    /// the ground has its centre at 0.5.
    /// </summary>
    private static Rigidbody Crate(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 10f;
        return rb;
    }

    [Fact]
    public void ACrate_FallsAndRestsOnTheGround()
    {
        var crate = Crate("Crate", new Vector3(0, 3, 0));

        _t.RunFrames(180);

        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        Assert.True(crate.velocity.Length() < 0.1f);
    }

    [Fact]
    public void Explosion_PushesBodiesInsideTheRadiusAndLeavesThoseOutside()
    {
        var near = Crate("Near", new Vector3(2, 0.5f, 0));
        var far = Crate("Far", new Vector3(-8, 0.5f, 0));
        _t.RunFrames(30);
        var nearStart = near.transform.position;
        var farStart = far.transform.position;

        // From the origin the near crate is about 2.1 away and the far one about 8, either side of
        // the radius of 5.
        foreach (var rb in new[] { near, far }) rb.AddExplosionForce(300f, Vector3.Zero, 5f, 1f, ForceMode.Impulse);
        _t.RunFrames(10);

        Assert.True(near.transform.position.X - nearStart.X > 0.3f, $"near moved {near.transform.position - nearStart}");
        Assert.True(near.transform.position.Y > nearStart.Y, "the upwards modifier lifts the push");
        Assert.True(Vector3.Distance(far.transform.position, farStart) < 0.01f);
    }

    [Fact]
    public void FrozenAxes_HoldTillReleased()
    {
        var crate = Crate("Crate", new Vector3(0, 3, 0));
        crate.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        _t.RunFrames(30);
        Assert.Equal(3f, crate.transform.position.Y, 3);

        crate.constraints = RigidbodyConstraints.None;
        _t.RunFrames(30);
        Assert.True(crate.transform.position.Y < 2.5f);
    }

    [Fact]
    public void KinematicBody_FollowsItsTransformAndIgnoresForces()
    {
        var crate = Crate("Crate", new Vector3(0, 3, 0));
        crate.isKinematic = true;
        crate.AddForce(new Vector3(0, 0, 1000), ForceMode.Impulse);
        _t.RunFrames(10);
        Assert.Equal(new Vector3(0, 3, 0), crate.transform.position);

        crate.transform.position = new Vector3(4, 3, 0);
        _t.RunFrames(1);
        // The ray comes down at x = 4, four units from where the crate was; had the collider
        // stayed behind, the ray would hit Ground instead.
        Assert.True(Hedgerow.Engine.Physics.Physics.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.collider.name);
        Assert.Same(crate, hit.rigidbody);
    }

    [Fact]
    public void Compound_CollidersUnderOneBodyMoveTogether()
    {
        var cart = new GameObject("Cart");
        cart.transform.position = new Vector3(0, 2, 0);
        var rb = cart.AddComponent<Rigidbody>();
        // The wheels have colliders but no body of their own, so they belong to the cart's, and
        // their spacing of 1 - (-1) = 2 has to survive the fall.
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = new GameObject("Wheel", cart.transform);
            wheel.transform.localPosition = new Vector3(x, 0, 0);
            wheel.AddComponent<SphereCollider>().radius = 0.3f;
        }
        _t.RunFrames(120);

        var wheels = cart.GetComponentsInChildren<SphereCollider>();
        Assert.All(wheels, w => Assert.Same(rb, w.attachedRigidbody));
        Assert.All(wheels, w => Assert.Equal(0.3f, w.transform.position.Y, 1));
        Assert.Equal(2f, Vector3.Distance(wheels[0].transform.position, wheels[1].transform.position), 3);
    }

    private sealed class Recorder : MonoBehaviour, ICollisionHandler, ITriggerHandler
    {
        public readonly List<string> Collisions = new();
        public readonly List<string> Triggers = new();
        public void OnCollisionEnter(Collision collision) => Collisions.Add(collision.collider.name);
        public void OnTriggerEnter(Collider other) => Triggers.Add(other.name);
    }

    [Fact]
    public void Landing_RaisesOneCollisionEnterWhileTheCrateRests()
    {
        var crate = Crate("Crate", new Vector3(0, 2, 0));
        var recorder = crate.gameObject.AddComponent<Recorder>();

        _t.RunFrames(300);

        // One entry after 300 frames shows that lasting contact does not raise the event again.
        Assert.Equal(["Ground"], recorder.Collisions);
    }

    [Fact]
    public void Trigger_ReportsEntryAndDoesNotStopTheBody()
    {
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0, 2, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(3, 0.5f, 3);
        box.isTrigger = true;
        var zoneRecorder = zone.AddComponent<Recorder>();
        var crate = Crate("Crate", new Vector3(0, 4, 0));
        var crateRecorder = crate.gameObject.AddComponent<Recorder>();

        _t.RunFrames(180);

        // Both sides hear of the entry, while the crate's collisions name only Ground, so the zone
        // it fell through did not count as a contact.
        Assert.Equal(["Crate"], zoneRecorder.Triggers);
        Assert.Equal(["Zone"], crateRecorder.Triggers);
        Assert.Equal(["Ground"], crateRecorder.Collisions);
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
    }

    [Fact]
    public void Trigger_ReportsAKinematicBodyMovedIntoItOnce()
    {
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0, 1, 0);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var zoneRecorder = zone.AddComponent<Recorder>();
        var mover = new GameObject("Mover");
        mover.transform.position = new Vector3(0, 1, -5);
        mover.AddComponent<SphereCollider>();
        mover.AddComponent<Rigidbody>().isKinematic = true;

        // A hundred steps of 0.1 take the mover from z = -5 to 5, in on one side of the zone and
        // out on the other; the frames spent inside must not report it again.
        for (int i = 0; i < 100; i++)
        {
            mover.transform.position += new Vector3(0, 0, 0.1f);
            _t.RunFrames(1);
        }

        Assert.Equal(["Mover"], zoneRecorder.Triggers);
    }

    [Fact]
    public void SlowMotion_SlowsTheFall()
    {
        var normal = Crate("Normal", new Vector3(0, 10, 0));
        _t.RunFrames(30);
        float fallNormal = 10 - normal.transform.position.Y;
        // Back to the same height and at rest, so that the two falls differ in time scale alone.
        normal.transform.position = new Vector3(0, 10, 0);
        normal.velocity = Vector3.Zero;

        _t.Engine.Time.timeScale = 0.25f;
        _t.RunFrames(30);
        float fallSlow = 10 - normal.transform.position.Y;

        // Distance fallen grows with the square of time, so a quarter of the speed gives about
        // 1/16, or 0.06, of the normal fall. The limit of 0.2 leaves room for step error, yet a
        // fall merely a quarter as long would fail.
        Assert.True(fallSlow < fallNormal * 0.2f, $"slow {fallSlow} normal {fallNormal}");
    }

    [Fact]
    public void QueryOnlyCollider_IsHitByCasts_ButBodiesFallThrough_UntilABodyOwnsIt()
    {
        var shelf = new GameObject("Shelf");
        shelf.transform.position = new Vector3(0, 1, 0);
        var box = shelf.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 0.2f, 4);
        box.queryOnly = true;
        var crate = Crate("Crate", new Vector3(0, 3, 0));

        _t.RunFrames(180);

        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        Assert.True(Hedgerow.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box, hit.collider);

        // Given a body of its own, the same collider collides again: the crate lifted above it lands on it.
        var rb = shelf.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        crate.transform.position = new Vector3(0, 3, 0);
        crate.velocity = Vector3.Zero;
        _t.RunFrames(180);
        // Shelf centre 1, half its thickness 0.1 and half the crate 0.5 add up to 1.6.
        Assert.Equal(1.6f, crate.transform.position.Y, 1);
    }
}

// Each case builds its own engine, one after the other.
public sealed class ReservedBodyTests
{
    // Broken at once after being built, or a while after.
    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void ReservedBlocks_TumbleExactlyAsFreshOnes(int framesBeforeBreak)
    {
        var fresh = Tumbled(reserve: false, framesBeforeBreak);
        var reserved = Tumbled(reserve: true, framesBeforeBreak);
        // No tolerance is given, so even a rounding difference in one block's position or rotation
        // fails the test.
        Assert.Equal(fresh, reserved);
    }

    // A wall of blocks switched on with a shove, against a crate switched on after the wall was built (prepared with
    // the level's area when the blocks are reserved).
    private static (Vector3, Quaternion)[] Tumbled(bool reserve, int framesBeforeBreak)
    {
        using var t = new TestEngine();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0.4f, 0.3f, 1.2f);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        crate.SetActive(false);
        var wall = new GameObject("Wall");
        var blocks = new List<Rigidbody>();
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4; i++)
            {
                var block = new GameObject("Block", wall.transform);
                // Columns run from -0.75 to 0.75 and odd rows shift by 0.1, like bricks. Blocks
                // are 0.02 smaller than their spacing of 0.5 by 0.4, so they start without
                // touching.
                block.transform.localPosition = new Vector3(i * 0.5f - 0.75f + row % 2 * 0.1f, 0.2f + row * 0.4f, 0f);
                block.AddComponent<BoxCollider>().size = new Vector3(0.48f, 0.38f, 0.3f);
                var body = block.AddComponent<Rigidbody>();
                body.mass = 2f;
                blocks.Add(body);
            }
        wall.SetActive(false);
        if (reserve)
        {
            // Reserved while the wall is off, with the count of all 12 blocks, before the frames
            // that pass until the break.
            foreach (var b in blocks) b.Reserve(blocks.Count);
            Hedgerow.Engine.Physics.Physics.PrepareArea(crate.transform);
        }
        t.RunFrames(framesBeforeBreak);
        // Both runs switch on the crate first and the wall second, so the order of activation
        // cannot be what makes them differ.
        crate.SetActive(true);
        wall.SetActive(true);
        foreach (var b in blocks) b.AddForce(new Vector3(0.5f, 0.2f, 3f), ForceMode.VelocityChange);
        t.RunFrames(120);
        return blocks.Select(b => (b.position, b.rotation)).ToArray();
    }
}
