using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Tutorials;

namespace Hedgerow.Game.Tests.Tutorials;

public sealed class FirstMissionMarksTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);

    public FirstMissionMarksTests()
    {
        ModelLibrary.Register(_game.Engine.Resources);
        EnemyBuilder.Register(_game.Engine.Resources);
    }

    public void Dispose() => _game.Dispose();

    private static readonly EnemyConfig Rifleman = new()
    {
        key = "default_enemy",
        difficultyStep = [new() { baseHealth = 100, resourcesPath = EnemyBuilder.PathOf(EnemyKind.Rifleman) }],
    };

    // An enemy built asleep while the level loads gets its marks then; at its spawn it must carry them as one that is
    // built and marked at the spawn does: one marker, one outline, the pointer over its head, all put away.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFirstMissionEnemy_CarriesTheSameMarks_BuiltAheadOrAtItsSpawn(bool builtAhead)
    {
        var tutorial = new BoolVariable(false, "NewTutorialEnabled");
        var mission = new IntVariable(0, "currentMissionIndex");
        Action<EnemyController> attach = e => TutorialController.AttachTo(e, tutorial, mission);
        var cover = new GameObject("Cover").AddComponent<CoverShooterSubStep>();
        var at = new Vector3(2f, 0f, 12f);
        var spawner = EnemySpawner.Create(cover.transform, new EnemySpawnerData { position = at, coverPoints = { at } }, Rifleman);
        spawner.onSpawned = attach;
        if (builtAhead)
        {
            spawner.onPrepared = attach;
            spawner.Prepare();
            Assert.NotNull(spawner.GetComponentInChildren<TutorialController>(true));
        }
        // Enemies come in facing the player, as a level builds them.
        spawner.transform.Find(EnemySpawner.SpawnPointName)!.rotation = MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY);

        var enemy = spawner.Spawn()!;

        var marker = Assert.Single(enemy.GetComponents<TutorialController>());
        var pointer = marker.headPointer!;
        var head = enemy.viewReceiver!.headPoint!.position;
        Assert.True(Vector3.Distance(head + new Vector3(0f, 0.55f, 0f), pointer.transform.position) < 1e-3f,
            $"pointer at {pointer.transform.position}, head at {head}");
        _game.RunFrames(1);
        Assert.Single(enemy.GetComponents<Outline>());
        Assert.False(enemy.GetComponent<Outline>()!.enabled);
        Assert.False(pointer.activeSelf);
        Assert.Equal(MarkerState.Hidden, marker.State);
    }
}
