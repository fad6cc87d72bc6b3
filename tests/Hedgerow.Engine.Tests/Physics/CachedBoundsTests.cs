/*
 * Compares the engine's cast and overlap queries, which may answer from cached bounds, with a
 * plain loop that tests every collider's current shape. Scene builds 180 colliders under 12
 * groups; the test then runs six rounds of 40 casts and 40 overlap spheres, and after each round
 * moves, turns, scales and resizes part of the scene. A collider is known by its index in the list
 * Scene returns, so both sides compare as sets of indices. One seeded generator feeds it all, so
 * adding or removing a draw changes every value after it.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Engine.Tests.Physics;

public sealed class CachedBoundsTests
{
    /// <summary>
    /// Fills movers with the 12 roots and the parts where i is 0, 4, 8 or 12, which makes 60
    /// transforms. The other parts still change place in the world, because their root moves.
    /// </summary>
    private static List<Collider> Scene(Random rng, List<Transform> movers)
    {
        var all = new List<Collider>();
        for (int g = 0; g < 12; g++)
        {
            var root = new GameObject("Group" + g);
            root.transform.position = new Vector3(rng.NextSingle() * 30f - 15f, 0f, rng.NextSingle() * 30f - 15f);
            movers.Add(root.transform);
            for (int i = 0; i < 15; i++)
            {
                var go = new GameObject("Part", root.transform);
                go.transform.localPosition = new Vector3(rng.NextSingle() * 4f - 2f, rng.NextSingle() * 3f, rng.NextSingle() * 4f - 2f);
                go.transform.localRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() * 6f, 0f);
                Collider c = rng.Next(3) switch
                {
                    0 => go.AddComponent<BoxCollider>(),
                    1 => go.AddComponent<SphereCollider>(),
                    _ => go.AddComponent<CapsuleCollider>(),
                };
                if (c is BoxCollider b) b.size = new Vector3(0.3f + rng.NextSingle(), 0.3f + rng.NextSingle(), 0.3f + rng.NextSingle());
                if (c is SphereCollider s) s.radius = 0.1f + rng.NextSingle() * 0.5f;
                if (c is CapsuleCollider k) { k.radius = 0.1f + rng.NextSingle() * 0.3f; k.height = 0.5f + rng.NextSingle(); }
                if (i % 4 == 0) movers.Add(go.transform);
                all.Add(c);
            }
        }
        return all;
    }

    // What a cast must return: every collider tested afresh from its transform, no cache involved.
    private static SortedSet<(int, float)> BruteCast(List<Collider> all, Vector3 o, Vector3 d, float radius, float max)
    {
        var set = new SortedSet<(int, float)>();
        for (int i = 0; i < all.Count; i++)
        {
            all[i].GetWorldShape(out var s);
            // A ray (radius 0) that starts inside a shape must not report it, but a swept sphere
            // that starts inside one does.
            if (ShapeMath.Cast(s, o, d, radius, max, out var dist, out _, out _, out var inside) && !(inside && radius <= 0f))
                set.Add((i, MathF.Round(dist, 4)));
        }
        return set;
    }

    [Fact]
    public void Casts_AndOverlaps_ReturnWhatAFreshTestOfEveryColliderReturns_AsTheSceneMoves()
    {
        using var t = new TestEngine();
        var rng = new Random(21);
        var movers = new List<Transform>();
        var all = Scene(rng, movers);
        for (int round = 0; round < 6; round++)
        {
            for (int q = 0; q < 40; q++)
            {
                var o = new Vector3(rng.NextSingle() * 40f - 20f, rng.NextSingle() * 3f, -25f);
                var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() * 0.1f - 0.05f, 1f));
                float radius = q % 2 == 0 ? 0f : 0.2f;
                var hits = radius == 0f ? Hedgerow.Engine.Physics.Physics.RaycastAll(o, d, 60f) : Hedgerow.Engine.Physics.Physics.SphereCastAll(o, radius, d, 60f);
                var got = new SortedSet<(int, float)>(hits.Select(h => (all.IndexOf(h.collider!), MathF.Round(h.distance, 4))));
                var brute = BruteCast(all, o, d, radius, 60f);
                // Indices are compared first, as ordered lists, so the First calls below find an
                // entry and a collider reported twice at different distances fails here. Distances
                // then get a tolerance of 0.01.
                Assert.Equal(brute.Select(h => h.Item1).Order(), got.Select(h => h.Item1).Order());
                foreach (var (i, dist) in brute) Assert.True(MathF.Abs(dist - got.First(h => h.Item1 == i).Item2) < 1e-2f, $"round {round} q {q} collider {i}: {dist} vs {got.First(h => h.Item1 == i).Item2}");

                var p = new Vector3(rng.NextSingle() * 30f - 15f, rng.NextSingle() * 3f, rng.NextSingle() * 30f - 15f);
                var overlap = Hedgerow.Engine.Physics.Physics.OverlapSphere(p, 1.5f).Select(c => all.IndexOf(c)).ToHashSet();
                var expected = new HashSet<int>();
                for (int i = 0; i < all.Count; i++)
                {
                    all[i].GetWorldShape(out var s);
                    if (ShapeMath.OverlapsSphere(s, p, 1.5f)) expected.Add(i);
                }
                Assert.Equal(expected, overlap);
            }
            // Move groups and parts, grow some shapes: cached boxes must follow.
            foreach (var m in movers)
            {
                // Changes come after the round's queries: round 0 sees the scene as built, each
                // later round what the one before left.
                if (rng.Next(2) == 0) m.position += new Vector3(rng.NextSingle() * 4f - 2f, 0f, rng.NextSingle() * 4f - 2f);
                if (rng.Next(3) == 0) m.rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, 0f, 0f);
                if (rng.Next(5) == 0) m.localScale = new Vector3(0.5f + rng.NextSingle());
            }
            // A new radius leaves the transform untouched, so a box refreshed only on transform
            // changes would be stale here.
            foreach (var c in all)
                if (rng.Next(6) == 0 && c is SphereCollider s) s.radius = 0.1f + rng.NextSingle() * 0.8f;
        }
    }
}
