using System.Numerics;
using System.Runtime.CompilerServices;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tests.Objects;

public sealed class TransformMoveTests
{
    // The world matrix worked out from the local poses alone, with nothing cached.
    private static Matrix4x4 Fresh(Transform t)
    {
        var local = Transform.LocalMatrix(t.localScale, t.localRotation, t.localPosition);
        return t.parent is { } p ? local * Fresh(p) : local;
    }

    // Random reads, pose sets, reparenting, reordering and destruction over a small forest: every read must give the
    // matrix the poses give, and a transform whose matrix changed since it was last read must show a new version (the
    // colliders' caches go by it), however its parents and their children were shuffled in between.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Read_MatchesThePoses_AndAChangedMatrixShowsANewVersion_AfterRandomTreeChanges(int seed)
    {
        using var t = new TestEngine();
        var rng = new Random(seed);
        var all = new List<Transform>();
        for (int i = 0; i < 24; i++)
        {
            var parent = i < 3 ? null : all[rng.Next(all.Count)];
            all.Add(new GameObject("T" + i, parent).transform);
        }
        var seen = new Dictionary<Transform, (int Version, Matrix4x4 Matrix)>();
        Vector3 Any() => new(rng.NextSingle() * 4f - 2f, rng.NextSingle() * 4f - 2f, rng.NextSingle() * 4f - 2f);

        for (int step = 0; step < 4000; step++)
        {
            var live = all.Where(x => !x.IsDestroyed).ToList();
            var a = live[rng.Next(live.Count)];
            switch (rng.Next(10))
            {
                case < 4:
                    var expected = Fresh(a);
                    Assert.Equal(expected, a.localToWorldMatrix);
                    if (seen.TryGetValue(a, out var last) && last.Matrix != expected)
                        Assert.NotEqual(last.Version, a.Version);
                    seen[a] = (a.Version, expected);
                    break;
                case 4:
                    a.localPosition = Any();
                    break;
                case 5:
                    a.localRotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle(), 0f);
                    break;
                case 6:
                    a.position = Any();
                    break;
                case 7:
                    var to = rng.Next(4) == 0 ? null : live[rng.Next(live.Count)];
                    if (to == null || !to.IsChildOf(a)) a.SetParent(to, rng.Next(2) == 0);
                    break;
                case 8:
                    a.SetSiblingIndex(rng.Next(3));
                    break;
                default:
                    if (live.Count > 12 && a.childCount == 0 && rng.Next(3) == 0) GameObject.DestroyImmediate(a.gameObject);
                    else all.Add(new GameObject("T" + all.Count, a).transform);
                    break;
            }
        }
    }

    // Children spawned and destroyed under a parent that never moves (a pool, a container): each one read before it
    // went, or after by whoever kept it, must not stay held by the parent.
    [Fact]
    public void DestroyedChildren_OfAStillParent_AreNotKeptAlive()
    {
        using var t = new TestEngine();
        var parent = new GameObject("Still").transform;
        var first = SpawnReadAndDestroy(parent);
        for (int i = 0; i < 300; i++) SpawnReadAndDestroy(parent);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive);
        Assert.Equal(0, parent.childCount);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SpawnReadAndDestroy(Transform parent)
    {
        var child = new GameObject("Spawned", parent).transform;
        child.localPosition = new Vector3(1f, 2f, 3f);
        _ = child.position;
        GameObject.DestroyImmediate(child.gameObject);
        // Still posed and read by whoever kept a reference to it.
        child.localPosition = Vector3.One;
        _ = child.position;
        return new WeakReference(child);
    }
}
