/*
 * Asks the physics world the same random queries with the grid switched off and on, and needs
 * identical answers. Build lays out a scene from a seeded generator, Ask runs the queries and
 * turns the results to text, Compare asks twice and matches the texts, and Change moves, resizes,
 * switches and destroys colliders in between. The remaining tests check very wide overlaps, bodies
 * thrown by an explosion and an area prepared before part of it is switched on. Queries go to the
 * current physics world, so each test makes its TestEngine first.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using P = Hedgerow.Engine.Physics.Physics;

namespace Hedgerow.Engine.Tests.Physics;

/// <summary>The grid must never change what a query returns: every answer is checked against the test of every collider.</summary>
public sealed class BroadPhaseTests
{
    private sealed class Scene
    {
        public readonly List<Transform> Movers = new();
        /// <summary>
        /// Grows with each Change and keeps colliders that have been destroyed, so users have to
        /// look at IsDestroyed or isActiveAndEnabled first.
        /// </summary>
        public readonly List<Collider> All = new();
        public readonly List<GameObject> Roots = new();
    }

    private static Collider AddShape(GameObject go, Random rng)
    {
        Collider c = rng.Next(3) switch
        {
            0 => go.AddComponent<BoxCollider>(),
            1 => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        if (c is BoxCollider b) b.size = new Vector3(0.2f + rng.NextSingle() * 1.5f, 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle() * 1.5f);
        if (c is SphereCollider s) s.radius = 0.1f + rng.NextSingle() * 0.6f;
        if (c is CapsuleCollider k) { k.radius = 0.1f + rng.NextSingle() * 0.3f; k.height = 0.5f + rng.NextSingle() * 1.5f; k.direction = rng.Next(3); }
        c.isTrigger = rng.Next(8) == 0;
        // Layers 0 to 3 are the ones that the masks 1 to 15 drawn in Ask can pick out by bit.
        go.layer = rng.Next(4);
        return c;
    }

    private static Scene Build(Random rng)
    {
        var scene = new Scene();
        // A floor and a long wall span many cells; a far post sits outside the grid's reach.
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 60f);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(-3f, 1f, 4f);
        wall.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(30f, 2f, 0.4f);
        var far = new GameObject("Far");
        far.transform.position = new Vector3(5000f, 1f, 20f);
        far.AddComponent<SphereCollider>().radius = 2f;
        scene.All.Add(floor.GetComponent<Collider>()!);
        scene.All.Add(wall.GetComponent<Collider>()!);
        scene.All.Add(far.GetComponent<Collider>()!);
        for (int g = 0; g < 16; g++)
        {
            var root = new GameObject("Group" + g);
            root.transform.position = new Vector3(rng.NextSingle() * 36f - 18f, 0f, rng.NextSingle() * 50f - 25f);
            scene.Movers.Add(root.transform);
            scene.Roots.Add(root);
            for (int i = 0; i < 12; i++)
            {
                // The first six parts hang from the root, the rest from the newest mover, which
                // makes a chain: part 6 sits under part 3, parts 7 to 9 under part 6, and 10 and
                // 11 under part 9. Moving one mover can then carry colliders several levels down.
                var go = new GameObject("Part", i < 6 ? root.transform : scene.Movers[^1]);
                go.transform.localPosition = new Vector3(rng.NextSingle() * 3f - 1.5f, rng.NextSingle() * 2.5f, rng.NextSingle() * 3f - 1.5f);
                go.transform.localRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() * 6f, 0f);
                scene.All.Add(AddShape(go, rng));
                // Two shapes on one object, as a model's part may carry.
                if (i % 5 == 0) scene.All.Add(AddShape(go, rng));
                if (i % 3 == 0) scene.Movers.Add(go.transform);
            }
        }
        return scene;
    }

    /// <summary>
    /// Many parts share one name, so the identity hash marks a collider in the text; it stays the
    /// same for an object's whole life, which keeps both answers comparable.
    /// </summary>
    private static int Id(Collider c) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c);

    /// <summary>
    /// Distances are written in round-trip form, so a difference in the last bit shows up as
    /// different text.
    /// </summary>
    private static string Show(RaycastHit h) =>
        FormattableString.Invariant($"{Id(h.collider!)}@{h.distance:R} p{h.point} n{h.normal}");

    /// <summary>
    /// The count n cuts off the unfilled end of a buffer, where hits of an earlier query may still
    /// lie.
    /// </summary>
    private static string Hits(RaycastHit[] hits, int n) => string.Join(" | ", hits.Take(n).Select(Show));

    // One query of each kind from a random place, answered as text so the two answers compare whole.
    private static List<string> Ask(Random rng)
    {
        var answers = new List<string>();
        var o = new Vector3(rng.NextSingle() * 50f - 25f, rng.NextSingle() * 3f - 0.2f, rng.NextSingle() * 70f - 35f);
        var d = rng.Next(6) switch
        {
            0 => new Vector3(0f, -1f, 0f),
            1 => new Vector3(1f, 0f, 0f),
            2 => new Vector3(0f, 0f, -1f),
            _ => new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() * 0.4f - 0.2f, rng.NextSingle() - 0.5f),
        };
        float max = rng.Next(4) == 0 ? float.PositiveInfinity : 5f + rng.NextSingle() * 60f;
        float radius = rng.Next(3) switch { 0 => 0f, 1 => 0.03f, _ => rng.NextSingle() * 2.5f };
        int mask = rng.Next(3) == 0 ? -1 : rng.Next(1, 16);
        var q = (QueryTriggerInteraction)rng.Next(3);
        answers.Add("all " + Hits(P.SphereCastAll(o, radius, d, max, mask, q), int.MaxValue));
        answers.Add("ray " + Hits(P.RaycastAll(o, d, max, mask, q), int.MaxValue));
        answers.Add(P.Raycast(o, d, out var first, max, mask, q) ? "first " + Show(first) : "first none");
        answers.Add(P.SphereCast(o, radius, d, out var sfirst, max, mask, q) ? "sfirst " + Show(sfirst) : "sfirst none");
        // Room for one to four hits, so a buffer can fill up, and then the choice of hits kept has
        // to match too.
        var buffer = new RaycastHit[rng.Next(1, 5)];
        answers.Add("into " + Hits(buffer, P.SphereCastNonAlloc(o, radius, d, buffer, max, mask, q)));
        answers.Add("rinto " + Hits(buffer, P.RaycastNonAlloc(o, d, buffer, max, mask, q)));
        float r = rng.NextSingle() * 4f;
        answers.Add("overlap " + string.Join(",", P.OverlapSphere(o, r, mask, q).Select(c => Id(c))));
        var colliders = new Collider[rng.Next(1, 6)];
        int n = P.OverlapSphereNonAlloc(o, r, colliders, mask, q);
        answers.Add("ointo " + string.Join(",", colliders.Take(n).Select(c => Id(c))));
        answers.Add("check " + P.CheckSphere(o, r, mask, q));
        return answers;
    }

    private static void Compare(Random rng, int round, int query)
    {
        var world = PhysicsWorld.Current;
        // Two generators from one seed put the same questions to both modes. This holds only while
        // Ask draws no number that depends on an answer.
        int seed = rng.Next();
        world.useBroadPhase = false;
        var expected = Ask(new Random(seed));
        world.useBroadPhase = true;
        var got = Ask(new Random(seed));
        // Strings are matched whole, so the order of the hits counts as well as which ones were
        // found.
        for (int i = 0; i < expected.Count; i++)
            Assert.True(expected[i] == got[i], $"round {round} query {query}:\nfull: {expected[i]}\ngrid: {got[i]}");
    }

    private static void Change(Scene scene, Random rng)
    {
        foreach (var m in scene.Movers)
        {
            if (m.IsDestroyed) continue;
            int k = rng.Next(6);
            if (k == 0) m.position += new Vector3(rng.NextSingle() * 8f - 4f, 0f, rng.NextSingle() * 8f - 4f);
            else if (k == 1) m.rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle(), 0f);
            else if (k == 2) m.localScale = new Vector3(0.5f + rng.NextSingle() * 1.5f);
        }
        for (int i = 0; i < scene.All.Count; i++)
        {
            var c = scene.All[i];
            if (c.IsDestroyed) continue;
            // Draws of 8 to 29 leave the collider as it is, so about a quarter are picked for a
            // change (8 in 30), and fewer do change, since the radius and size cases need the
            // right shape.
            switch (rng.Next(30))
            {
                case 0: c.enabled = !c.enabled; break;
                case 1: c.gameObject.layer = rng.Next(4); break;
                case 2: c.isTrigger = !c.isTrigger; break;
                case 3: if (c is SphereCollider s) s.radius = 0.1f + rng.NextSingle() * 3f; break;
                case 4: if (c is BoxCollider b) b.size = new Vector3(rng.NextSingle() * 9f, 1f, rng.NextSingle() * 9f); break;
                case 5: c.center = new Vector3(rng.NextSingle() * 2f, 0f, rng.NextSingle() * 2f); break;
                // Roots carry no collider and so are never reparented here themselves; a new
                // parent can therefore not lie beneath the object given to it.
                case 6: c.transform.SetParent(scene.Roots[rng.Next(scene.Roots.Count)].transform, rng.Next(2) == 0); break;
                // Floor, wall and far post have no parent at first, so they are spared until case
                // 6 has put them under a root.
                case 7: if (c.transform.parent != null) Hedgerow.Engine.Objects.Object.Destroy(c); break;
            }
        }
        var root = scene.Roots[rng.Next(scene.Roots.Count)];
        // Switching a root turns a whole group of colliders on or off at once, and Added may land
        // under a root that is off.
        if (rng.Next(2) == 0) root.SetActive(!root.activeSelf);
        var added = new GameObject("Added", root.transform);
        added.transform.localPosition = new Vector3(rng.NextSingle() * 6f - 3f, rng.NextSingle() * 2f, rng.NextSingle() * 6f - 3f);
        scene.All.Add(AddShape(added, rng));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void EveryQuery_ReturnsWhatTheFullTestReturns_AsTheSceneMovesBetweenQueries(int seed)
    {
        using var t = new TestEngine();
        var rng = new Random(seed);
        var scene = Build(rng);
        for (int round = 0; round < 12; round++)
        {
            // Changes fall after queries 9, 19 and 29. The last is followed by another change and
            // by frames that are run before the next query.
            for (int q = 0; q < 30; q++)
            {
                Compare(rng, round, q);
                // A move between two queries of one frame must be seen by the second.
                if (q % 10 == 9) Change(scene, rng);
            }
            Change(scene, rng);
            t.RunFrames(1 + rng.Next(3));
        }
    }

    [Theory]
    [InlineData(1e7f)]
    [InlineData(1e30f)]
    [InlineData(float.PositiveInfinity)]
    public void AnOverlapWiderThanTheWorld_FindsEveryCollider(float radius)
    {
        using var t = new TestEngine();
        var scene = Build(new Random(8));
        var everything = P.OverlapSphere(Vector3.Zero, radius);
        // Triggers count as well, and so does the post at x = 5000, so the default mask and
        // trigger setting must leave no active collider out.
        Assert.Equal(scene.All.Count(c => c.isActiveAndEnabled), everything.Length);
        Assert.True(P.CheckSphere(new Vector3(4000f, 0f, 0f), radius));
    }

    [Fact]
    public void BodiesKnockedAbout_AreFoundWhereTheyLand()
    {
        using var t = new TestEngine();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var crates = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var crate = new GameObject("Crate");
            crate.transform.position = new Vector3(-6f + i, 0.5f + i % 3, 0f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().mass = 5f;
            crates.Add(crate);
        }
        t.RunFrames(2);
        // The blast centre lies one unit to the side of the row, in z, and its radius of 20
        // reaches all twelve crates, which start between x = -6 and 5.
        foreach (var c in crates) c.GetComponent<Rigidbody>()!.AddExplosionForce(4000f, new Vector3(0f, 0f, -1f), 20f, 1f);
        var rng = new Random(5);
        for (int frame = 0; frame < 90; frame++)
        {
            t.RunFrames(1);
            for (int q = 0; q < 4; q++) Compare(rng, frame, q);
        }
    }

    [Fact]
    public void APreparedArea_AlreadyHoldsTheCollidersALaterStepSwitchesOn()
    {
        using var t = new TestEngine();
        var level = new GameObject("Level");
        var near = new GameObject("Near", level.transform);
        near.AddComponent<BoxCollider>();
        // A later step's cover, switched off under its step, far beyond the grid's margin around the first one.
        var step = new GameObject("Step 3", level.transform);
        var cover = new GameObject("Cover", step.transform);
        cover.transform.position = new Vector3(30f, 0.5f, 120f);
        cover.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 0.5f);
        // Off before PrepareArea is called, so the area has to count colliders that are inactive
        // at that time.
        step.SetActive(false);
        P.PrepareArea(level.transform);
        t.RunFrames(1);
        Assert.True(P.Raycast(new Vector3(0f, 0.2f, -5f), Vector3.UnitZ, 10f));
        // Read after a query has run. The cover is hit below with this extent unchanged, which
        // shows that switching it on did not make the grid grow.
        var prepared = PhysicsWorld.Current.QueryGridExtent;

        step.SetActive(true);
        Assert.True(P.Raycast(new Vector3(30f, 0.5f, 110f), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(cover.GetComponent<Collider>(), hit.collider);
        Assert.Equal(prepared, PhysicsWorld.Current.QueryGridExtent);
    }
}
