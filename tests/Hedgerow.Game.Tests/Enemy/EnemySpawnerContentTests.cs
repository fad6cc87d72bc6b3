/*
 * Checks that authored spawner data reaches the scene: EnemySpawner.Create turns the cover points,
 * their kinds and the patrol points into objects below the marker, and the test finds them again
 * by name.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.AI;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.LevelManagement;

namespace Hedgerow.Game.Tests.Enemy;

public sealed class EnemySpawnerContentTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AuthoredCoverKindsAndPatrol_ReachTheMarker()
    {
        var data = new EnemySpawnerData
        {
            position = new Vector3(0f, 0f, 20f),
            coverPoints = [new Vector3(0f, 0f, 20f), new Vector3(3f, 0f, 22f)],
            coverKinds = [new EnemyCoverKind { isHigh = true, isRight = true }],
            patrolPoints = [new Vector3(-2f, 0f, 20f), new Vector3(2f, 0f, 20f)],
            isLoop = true,
        };
        var spawner = EnemySpawner.Create(new GameObject("Step").transform, data, new EnemyConfig { key = "e" });

        // Kinds are matched to cover points by index. One kind is authored for two points, so the
        // second point still gets an EnemyCover, with both flags false.
        var covers = spawner.transform.Find(EnemySpawner.CoverPointsName)!.GetComponent<PointContainer>()!.List;
        Assert.True(covers[0].GetComponent<EnemyCover>() is { isHigh: true, isRight: true });
        Assert.True(covers[1].GetComponent<EnemyCover>() is { isHigh: false, isRight: false });
        Assert.Equal(2, spawner.transform.Find(EnemySpawner.PatrolPointsName)!.GetComponent<PointContainer>()!.List.Count);
        Assert.True(spawner.isLoop);
    }
}
