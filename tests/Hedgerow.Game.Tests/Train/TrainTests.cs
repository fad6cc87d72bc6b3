/*
 * Tests three components of the train level by calling them directly, without running frames:
 * scenery that scrolls and wraps around, wagons hidden by distance, and a relay that passes
 * collisions on to callbacks. The scenery tests share a builder for a row of pieces whose
 * positions are chosen so that one short step takes the first piece over the wrap line.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Train;

namespace Hedgerow.Game.Tests.Train;

public sealed class TrainTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds a row along Z with the wrap line at -50 and pieces at -49, -24, 1 and 26. Four pieces
    /// 25 apart make a loop of 100, which is how far a wrapped piece jumps.
    /// </summary>
    private static FloatingAreaController Area(bool withParent)
    {
        var root = new GameObject("Area");
        var scenery = new GameObject("Scenery", root.transform);
        var area = root.AddComponent<FloatingAreaController>();
        if (withParent) area.parent = scenery.transform;
        area.speed = 10f;
        area.swapDistance = 25f;
        var line = new GameObject("Line");
        line.transform.position = new Vector3(0f, 0f, -50f);
        area.swapPosition = line.transform;
        for (int i = 0; i < 4; i++)
        {
            var piece = new GameObject("Piece " + i, scenery.transform);
            piece.transform.position = new Vector3(0f, 0f, -49f + i * 25f);
            area.parts.Add(piece.transform);
        }
        return area;
    }

    [Fact]
    public void APieceReachingTheWrapLine_JumpsToTheFrontOfTheRow()
    {
        var area = Area(withParent: true);
        // At speed 10 the row moves back 1.5. The first piece goes from -49 to -50.5, crosses the
        // line and lands at 49.5; the second only moves, from -24 to -25.5.
        area.Step(0.15f);
        Assert.Equal(-50.5f + 100f, area.parts[0].position.Z, 3);
        Assert.Equal(-25.5f, area.parts[1].position.Z, 3);
    }

    [Fact]
    public void WithoutAParent_NothingMoves_ButAPieceBehindTheLineStillWraps()
    {
        var area = Area(withParent: false);
        area.parts[0].position = new Vector3(0f, 0f, -60f);
        // With a parent this step would shift the row by 10. Here the second piece stays at -24,
        // while the first, set at -60, still gains 100 and ends at 40.
        area.Step(1f);
        Assert.Equal(40f, area.parts[0].position.Z, 3);
        Assert.Equal(-24f, area.parts[1].position.Z, 3);
    }

    [Fact]
    public void AWagonExactlyAtItsThreshold_StaysShown()
    {
        var checker = new GameObject("Train").AddComponent<DistanceChecker>();
        var near = new GameObject("Near");
        near.transform.position = new Vector3(0f, 0f, 40f);
        var far = new GameObject("Far");
        far.transform.position = new Vector3(0f, 0f, 40.5f);
        checker.wagons.Add(new Wagon { wagon = near, distanceThreshold = 40f });
        checker.wagons.Add(new Wagon { wagon = far, distanceThreshold = 40f });
        // Seen from the origin, a distance of 40 is not beyond the threshold of 40, but 40.5 is.
        checker.Apply(Vector3.Zero);
        Assert.True(near.activeSelf);
        Assert.False(far.activeSelf);
    }

    [Fact]
    public void ACallbackRegisteredTwice_RunsOncePerCollision()
    {
        var relay = new GameObject("Crate").AddComponent<CollisionListener>();
        int plain = 0, with = 0;
        Action a = () => plain++;
        Action<Hedgerow.Engine.Physics.Collision> b = _ => with++;
        relay.Register(a);
        relay.Register(a);
        relay.Register(b);
        relay.Register(b);
        // The relay hands the collision on without needing one, so null will do here.
        relay.OnCollisionEnter(null!);
        Assert.Equal((1, 1), (plain, with));
        // One Unregister is enough although the callback was registered twice; the other callback
        // goes on counting.
        relay.Unregister(a);
        relay.OnCollisionEnter(null!);
        Assert.Equal((1, 2), (plain, with));
    }
}
