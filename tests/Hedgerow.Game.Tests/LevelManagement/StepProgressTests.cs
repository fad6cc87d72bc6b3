/*
 * Plays a small generated cover-shooter level on a test engine and checks the order in which
 * covers are visited and when a cover counts as done. The constructor builds two steps of two
 * covers from data, instantiates them, hands the level a teleporting player and starts the first
 * step. Each test then kills chosen enemies and runs frames so that the level can react. The
 * player notes a "step/cover" name whenever the level sends it somewhere, and the tests compare
 * that list with the expected route. xUnit makes a new instance for each test case, so every case
 * starts on a fresh engine and level.
 */
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Scenes;
using Hedgerow.Game.Tests.Playthrough;

namespace Hedgerow.Game.Tests.LevelManagement;

public sealed class StepProgressTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);
    private readonly GlobalBinder _binder;
    private readonly TeleportingPlayer _player = new();
    private readonly CoverShooterLevelController _level;

    public StepProgressTests()
    {
        // Models and enemies are registered before the level is instantiated, because the
        // rifleman's config names its enemy by a resource path.
        ModelLibrary.Register(_game.Engine.Resources);
        EnemyBuilder.Register(_game.Engine.Resources);
        _binder = new GameObject("First scene").AddComponent<GlobalBinder>();
        // Two steps, each with a near cover A and a far cover B, one enemy in front of each.
        var data = new LevelData();
        for (int s = 0; s < 2; s++)
        {
            // Steps lie 40 units apart: the second has its covers at z 40 and 50 and its enemies
            // at z 43 and 54.
            float z = s * 40f;
            var step = new LevelStepData();
            step.subSteps.Add(Cover(z));
            step.subSteps.Add(Cover(z + 10f));
            step.enemySpawners.Add(new EnemySpawnerData { position = new Vector3(0f, 0f, z + 3f), coverPoints = { new Vector3(0f, 0f, z + 3f) } });
            step.enemySpawners.Add(new EnemySpawnerData { position = new Vector3(0f, 0f, z + 14f), coverPoints = { new Vector3(0f, 0f, z + 14f) } });
            data.steps.Add(step);
        }
        var root = LevelBuilder.Template("Levels/test.json", data, [Rifleman]).Instantiate();
        _level = root.GetComponent<CoverShooterLevelController>()!;
        // The player must be in place before the first step starts. It subscribes to OnStepStarted
        // in SetSpawnPosition, and a later subscription would miss the first visit.
        _level.player = _player;
        _level.endCamera = new GameObject("End Camera").AddComponent<VirtualCamera>();
        _game.RunFrames(1);
        _level.Init();
        _level.StartFirstStep();
    }

    public void Dispose() => _game.Dispose();

    private static readonly EnemyConfig Rifleman = new()
    {
        key = "default_enemy",
        difficultyStep = [new() { baseHealth = 100, resourcesPath = EnemyBuilder.PathOf(EnemyKind.Rifleman) }],
    };

    private static SubStepData Cover(float z) => new() { movementPoints = { new Vector3(0f, 0f, z) } };

    /// <summary>
    /// Looked up on each use, so the same expression means the second step once the level has moved
    /// on.
    /// </summary>
    private LevelStep Step => _level.StepController!.CurrentStep!;

    /// <summary>
    /// The index counts from zero while cover names count from one: EnemyOf(1) is the enemy under
    /// "Cover 2".
    /// </summary>
    private EnemyController EnemyOf(int cover) => Step.SubSteps[cover].GetComponentInChildren<EnemyController>()!;

    [Fact]
    public void LaterCoverCleared_IsStillVisitedOnAStepThatIsNotTheLast_AndSkippedOnTheLast()
    {
        for (int s = 0; s < 2; s++)
        {
            _game.RunFrames(2);
            Assert.Equal($"Step {s + 1}/Cover 1", _player.Visits[^1]);
            // The far cover's enemy falls first, from the near cover.
            GameRun.Kill(EnemyOf(1));
            _game.RunFrames(5);
            Assert.Equal($"Step {s + 1}/Cover 1", _player.Visits[^1]);
            GameRun.Kill(EnemyOf(0));
            // No frame runs between the last kill and this check, so the step has to be complete
            // as soon as the enemy dies.
            Assert.True(Step.IsCompleted);
            // Ninety frames leave time to pass through the cleared second cover into the next step
            // or, after the last step, to finish the level.
            _game.RunFrames(90);
        }
        // Four covers give three visits: the last step ends at its first cover because nobody is
        // left alive at the second.
        Assert.Equal(new[] { "Step 1/Cover 1", "Step 1/Cover 2", "Step 2/Cover 1" }, _player.Visits);
        Assert.True(_level.IsFinished);
        Assert.False(_binder.alarm.Value);
        Assert.Equal(500, _level.EndCamera!.Priority);
    }

    [Fact]
    public void CoverIsDone_OnlyWhenItsOwnEnemiesAreDead()
    {
        _game.RunFrames(2);
        var near = (CoverShooterSubStep)Step.SubSteps[0];
        Assert.False(near.IsDone());
        GameRun.Kill(EnemyOf(1));
        // Sixty frames give the level ample chance to move on, so an unchanged visit list shows
        // that the far enemy's death does not release the near cover.
        _game.RunFrames(60);
        Assert.False(near.IsDone());
        Assert.Equal(new[] { "Step 1/Cover 1" }, _player.Visits);
        // Each cover counts its own enemy into the level's possible kills.
        Assert.Equal(2, _binder.totalKillCount.Value);
    }

    /// <summary>A player that is at each cover the moment the step sends it there.</summary>
    private sealed class TeleportingPlayer : ILevelPlayer
    {
        public List<string> Visits { get; } = new();
        public Vector3 Position { get; private set; } = new(0f, 0f, -5f);
        public VirtualCamera? FarCamera => null;
        public Transform? AimCamera => null;
        public Vector3 RightCameraOffset => Vector3.Zero;
        public Vector3 LeftCameraOffset => Vector3.Zero;

        /// <summary>
        /// The spawn point is ignored. Each time the level raises the event, the handler notes the
        /// current cover and puts the player on its last movement point, so no walking time has to
        /// be simulated.
        /// </summary>
        public void SetSpawnPosition(Transform spawnPoint, LevelController level) =>
            level.OnStepStarted += step =>
            {
                var sub = step.CurrentSubStep!;
                Visits.Add($"{step.name}/{sub.name}");
                Position = sub.LastMovementPoint!.position;
            };
    }
}
