/*
 * Checks ray casts, sphere casts and sphere overlaps against one small fixed scene: what is hit,
 * in which order and how far off, and what layer masks, triggers, disabled parts and bad input
 * leave out. xUnit makes a new instance for each test case, so the constructor builds engine and
 * scene afresh and a test may move or switch off objects without touching the next. The usual cast
 * starts at x = 0, z = 0 and runs along +Z, past a disabled box at z = 2 and a trigger zone at 3
 * to the soldier at 5 and the wall at 10.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using PhysicsQueries = Hedgerow.Engine.Physics.Physics;

namespace Hedgerow.Engine.Tests.Physics;

public sealed class CastTests : IDisposable
{
    /// <summary>
    /// This layer gets a name but no object, so a mask of it alone must find nothing.
    /// </summary>
    private const int Enemy = 9;
    private const int Environment = 11;
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time
    /// LayerNames.Current and the first GameObject are used.
    /// </summary>
    private readonly TestEngine _t = new();

    public CastTests()
    {
        LayerNames.Current.Set(Enemy, "Enemy");
        LayerNames.Current.Set(Environment, "Environment");
        // A soldier at z = 5: torso capsule 0.6..1.4 m, head sphere at 1.6 m; a trigger zone and a disabled box on
        // the way from the camera, a wall behind, the ground below.
        var soldier = new GameObject("Soldier") { tag = "Target" };
        soldier.transform.position = new Vector3(0, 0, 5);
        var torso = new GameObject("Torso", soldier.transform) { tag = "Target" };
        torso.transform.localPosition = new Vector3(0, 1f, 0);
        var capsule = torso.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 0.8f;
        var head = new GameObject("Head", soldier.transform) { tag = "Target" };
        head.transform.localPosition = new Vector3(0, 1.6f, 0);
        head.AddComponent<SphereCollider>().radius = 0.15f;

        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0, 1.5f, 3);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.size = new Vector3(4, 4, 0.5f);
        zoneBox.isTrigger = true;

        var off = new GameObject("Disabled");
        off.transform.position = new Vector3(0, 1.5f, 2);
        off.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
        // The box spans 4 by 4 across the path of the level shots, so a query that overlooked the
        // disabled state would list it before everything else.
        off.GetComponent<BoxCollider>()!.enabled = false;

        var wall = new GameObject("Wall") { layer = Environment };
        wall.transform.position = new Vector3(0, 1.5f, 10);
        // The turn about Y keeps the wall's height at y = 0 to 3 but slants its face to the shots,
        // so the tests check that the wall is hit and not how far away it is.
        wall.transform.rotation = Mathematics.MathUtil.Euler(0, 30, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 3, 0.4f);

        var ground = new GameObject("Ground") { layer = Environment };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
    }

    /// <summary>
    /// xUnit calls this after each case, also after the layer name test, which has disposed the
    /// engine itself; a second Dispose must therefore be harmless.
    /// </summary>
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The falling shot drops 3 for each 1 forward: 16.6 - 3 * 5 = 1.6 at z = 5, the head's centre,
    /// then y = 1 at z = 5.2, within the torso's 0.25 radius, and the ground at about z = 5.53. The
    /// head's top is at 1.6 + 0.15 = 1.75, so at 1.78 a ray passes over it while a sphere of radius
    /// 0.03 just touches.
    /// </summary>
    public static TheoryData<string, float, float, float, float, QueryTriggerInteraction, string> Shots => new()
    {
        // name, origin y, direction y, direction z, radius, triggers, expected hits nearest first
        { "head height, triggers ignored", 1.6f, 0f, 1f, 0.03f, QueryTriggerInteraction.Ignore, "Head,Wall" },
        { "head height, triggers seen", 1.6f, 0f, 1f, 0.03f, QueryTriggerInteraction.Collide, "Zone,Head,Wall" },
        { "down through head into torso", 16.6f, -3f, 1f, 0.03f, QueryTriggerInteraction.Ignore, "Head,Torso,Ground" },
        { "grazes head top only with radius", 1.78f, 0f, 1f, 0.03f, QueryTriggerInteraction.Ignore, "Head,Wall" },
        { "passes above head as a ray", 1.78f, 0f, 1f, 0f, QueryTriggerInteraction.Ignore, "Wall" },
        { "torso height", 1.0f, 0f, 1f, 0.03f, QueryTriggerInteraction.Ignore, "Torso,Wall" },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void SphereCastAll_ReturnsTheHitsNearestFirst(string name, float y, float dy, float dz, float radius, QueryTriggerInteraction q, string expected)
    {
        var hits = PhysicsQueries.SphereCastAll(new Vector3(0, y, 0), radius, new Vector3(0, dy, dz), 100f, LayerMask.AllLayers, q);

        // Names are joined in the order returned, so a wrong order fails as well as a wrong set,
        // and the message shows the row and its real hits.
        Assert.True(expected == string.Join(",", hits.Select(h => h.collider.name)), $"{name}: {string.Join(",", hits.Select(h => h.collider.name))}");
        for (int i = 1; i < hits.Length; i++) Assert.True(hits[i - 1].distance <= hits[i].distance);
    }

    [Fact]
    public void SphereCast_ReportsTheSurfacePointNormalAndDistance()
    {
        Assert.True(PhysicsQueries.SphereCast(new Vector3(0, 1.6f, 0), 0.03f, Vector3.UnitZ, out var hit, 100f, LayerMask.AllLayers, QueryTriggerInteraction.Ignore));

        Assert.Equal("Head", hit.collider.name);
        // The distance is how far the sphere's centre travels, 4.82, while the point below lies on
        // the head's surface at z = 4.85; the two differ by the cast radius.
        Assert.Equal(5f - 0.15f - 0.03f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 1.6f, 4.85f), hit.point, new ApproxComparer(1e-4f));
        Assert.Equal(-Vector3.UnitZ, hit.normal, new ApproxComparer(1e-4f));
        Assert.Equal("Soldier", hit.transform.parent!.name);
    }

    [Fact]
    public void Raycast_MaskLeavesOutOtherLayers()
    {
        // The head is nearer but not on the Environment layer, so the mask must drop it before the
        // nearest hit is chosen.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, out var hit, 100f, LayerMask.GetMask("Environment")));
        Assert.Equal("Wall", hit.collider.name);
        Assert.False(PhysicsQueries.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, 100f, LayerMask.GetMask("Enemy")));
    }

    [Fact]
    public void Raycast_SeesAColliderMovedThisFrame()
    {
        var head = GameObject.Find("Head")!;
        // No frame runs between this move and the cast, so the query itself has to notice the new
        // position.
        head.transform.position = new Vector3(3, 1.6f, 5);

        Assert.True(PhysicsQueries.Raycast(new Vector3(3, 1.6f, 0), Vector3.UnitZ, out var hit, 100f, -1, QueryTriggerInteraction.Ignore));
        Assert.Equal("Head", hit.collider.name);
        Assert.Equal(4.85f, hit.distance, 4);
    }

    [Fact]
    public void Raycast_FromInsideAColliderDoesNotHitIt()
    {
        // The ray starts at the head's centre, and the wall behind it must be the first hit.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 1.6f, 5), Vector3.UnitZ, out var hit, 100f, -1, QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", hit.collider.name);
    }

    [Fact]
    public void SphereCastNonAlloc_KeepsTheNearestWhenTheArrayIsFull()
    {
        // This path crosses Head, Torso and Ground, three hits for two places; the farthest has to
        // be the one left out, whatever order they are found in.
        var buffer = new RaycastHit[2];
        int n = PhysicsQueries.SphereCastNonAlloc(new Vector3(0, 16.6f, 0), 0.03f, new Vector3(0, -3f, 1f), buffer, 100f, -1, QueryTriggerInteraction.Ignore);

        Assert.Equal(2, n);
        Assert.Equal("Head", buffer[0].collider.name);
        Assert.Equal("Torso", buffer[1].collider.name);
    }

    [Fact]
    public void OverlapSphere_FindsTouchingCollidersAndHonoursTriggers()
    {
        // The head's centre is about 1.50 away, less its radius 0.15 gives 1.35, and the torso's
        // surface is about 1.29 away, both inside 1.4. The sphere's lowest point is y = 0.1, clear
        // of the ground. Without a trigger argument the zone counts too.
        var all = PhysicsQueries.OverlapSphere(new Vector3(0, 1.5f, 3.5f), 1.4f);
        var solid = PhysicsQueries.OverlapSphere(new Vector3(0, 1.5f, 3.5f), 1.4f, -1, QueryTriggerInteraction.Ignore);

        Assert.Equal(["Head", "Torso", "Zone"], all.Select(c => c.name).Order());
        Assert.Equal(["Head", "Torso"], solid.Select(c => c.name).Order());
    }

    [Fact]
    public void DisablingAnObject_TakesItsCollidersOutOfQueries()
    {
        // Only the root is switched off; the colliders sit on its children, so the state has to
        // reach down the hierarchy.
        GameObject.Find("Soldier")!.SetActive(false);

        var hits = PhysicsQueries.RaycastAll(new Vector3(0, 1.6f, 0), Vector3.UnitZ, 100f, -1, QueryTriggerInteraction.Ignore);

        Assert.Equal(["Wall"], hits.Select(h => h.collider.name));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 1f, 100f)]
    [InlineData(0.03f, 0f, 0f, 100f)]
    [InlineData(0.03f, 0f, 1f, -1f)]
    [InlineData(0.03f, float.NaN, 1f, 100f)]
    public void BadCastInput_HitsNothing(float radius, float dy, float dz, float distance)
    {
        // The rows give a NaN radius, a zero direction, a negative distance and a NaN direction.
        // Both forms must return with no hit and not throw.
        Assert.Empty(PhysicsQueries.SphereCastAll(new Vector3(0, 1.6f, 0), radius, new Vector3(0, dy, dz), distance));
        Assert.False(PhysicsQueries.SphereCast(new Vector3(0, 1.6f, 0), radius, new Vector3(0, dy, dz), out _, distance));
    }

    [Fact]
    public void LayerNames_HoldTheBuiltInOnesAndThoseNamedOnTheEngine()
    {
        Assert.Equal(Environment, LayerMask.NameToLayer("Environment"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        // A name without a layer adds no bit, so the mask is 2048 + 512 = 2560. Shifting by the -1
        // that NameToLayer returns would set a wrong bit instead.
        Assert.Equal((1 << Environment) | (1 << Enemy), LayerMask.GetMask("Environment", "Enemy", "NoSuchLayer"));
        Assert.Equal("Enemy", LayerMask.LayerToName(Enemy));
        Assert.Throws<InvalidOperationException>(() => LayerNames.Current.Set(LayerMask.UI, "Menu"));

        // Another engine starts with only the built-in names.
        _t.Dispose();
        using var other = new TestEngine();
        Assert.Equal(-1, LayerMask.NameToLayer("Environment"));
        Assert.Equal(LayerMask.UI, LayerMask.NameToLayer("UI"));
    }
}

/// <summary>
/// Vectors count as equal when the distance between them is at most the tolerance, rather than by
/// comparing each component.
/// </summary>
internal sealed class ApproxComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must share a hash code, and near ones can differ in any bit, so
    /// one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
