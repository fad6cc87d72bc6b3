/*
 * Checks how the enemies' aim rigs react when the aim state is switched: which offset they take,
 * how the weight rises and falls, and where the aim target goes. InCover does the common work: it
 * spawns an enemy at a cover with given flags, removes its shooting controllers, raises the alarm
 * and waits until the enemy is shooting. It returns the rig and the aim variable, so the test is
 * what turns the aim on and off. Riflemen and flamethrower enemies use different rigging
 * controllers, and the tests cover both.
 */
using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.AI;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.Flamethrower;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using State = Hedgerow.Game.AI.EnemyAIController.AIState;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Tests.Enemy;

public sealed class EnemyRiggingTests : IDisposable
{
    /// <summary>
    /// Each offset has its own x, from 1 to 5, so the value on the rig tells which field was
    /// chosen.
    /// </summary>
    private static readonly RiggingOffsetData Offsets = new()
    {
        highLeftOffset = new(1f, 0f, 0f),
        highRightOffset = new(2f, 0f, 0f),
        lowLeftOffset = new(3f, 0f, 0f),
        lowRightOffset = new(4f, 0f, 0f),
        standOffset = new(5f, 0f, 0f),
    };

    private readonly GameTestEngine _game = new(shippedContent: true);
    private readonly GlobalBinder _binder;

    public EnemyRiggingTests()
    {
        _binder = new GameObject("LoginScene objects").AddComponent<GlobalBinder>();
        EffectLibrary.Register();
        EnemyBuilder.Register(_game.Engine.Resources);
        NavMesh.Build(Vector3.Zero, new Vector2(30f, 30f));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Rounds up, so at least the asked time passes: 0.51 seconds are 30.6 frames and run as 31.
    /// </summary>
    private void Seconds(float s) => _game.RunFrames((int)MathF.Ceiling(s * 60f));

    /// <summary>An enemy in shooting at a cover of the given kind; its own shooting loop is taken away so the test switches the aim.</summary>
    private (EnemyController enemy, AimRig rig, Hedgerow.Engine.Variables.BoolVariable aim) InCover(EnemyKind kind, bool isHigh, bool isRight, bool isStand)
    {
        var config = new EnemyConfig
        {
            key = "test_enemy",
            difficultyStep = [new() { baseHealth = 100, resourcesPath = EnemyBuilder.PathOf(kind), coverInWaitDuration = 0.5f }],
        };
        // The first cover is the spawn point itself, so the enemy is in place within the one
        // second allowed below.
        var data = new EnemySpawnerData { position = new Vector3(0f, 0f, 5f), coverPoints = [new Vector3(0f, 0f, 5f), new Vector3(1f, 0f, 5f)] };
        var spawner = EnemySpawner.Create(new GameObject("Step").transform, data, config);
        // The cover points exist once Create returns. Their flags are set before the spawn, so the
        // enemy finds them ready when it takes the cover.
        var cover = spawner.transform.Find(EnemySpawner.CoverPointsName)!.GetChild(0).GetComponent<EnemyCover>()!;
        cover.isHigh = isHigh;
        cover.isRight = isRight;
        cover.isStand = isStand;
        var enemy = spawner.Spawn()!;
        // This comes before the first frame, so neither controller gets to switch the aim state
        // itself.
        Engine.Objects.Object.Destroy(enemy.GetComponent<RifleEnemyController>());
        Engine.Objects.Object.Destroy(enemy.GetComponent<FlamethrowerEnemyController>());
        _game.RunFrames(2);

        var brain = enemy.GetComponent<EnemyAIController>()!;
        enemy.OnStepBegin([enemy]);
        _binder.alarm.Value = true;
        Seconds(1f);
        Assert.Equal(State.Shooting, brain.State);
        // A second cover exists, so this makes sure that the enemy holds the one whose flags were
        // set.
        Assert.Same(cover, brain.CurrentCover);

        var aim = kind == EnemyKind.Flamethrower
            ? enemy.GetComponent<FlamethrowerEnemyRiggingController>()!.aimState
            : enemy.GetComponent<EnemyRiggingController>()!.aimState;
        return (enemy, enemy.GetComponentInChildren<AimRig>()!, aim);
    }

    //           high   right  stand | offset x
    [Theory]
    [InlineData(true, false, false, 1f)]
    [InlineData(true, true, false, 2f)]
    [InlineData(false, false, false, 3f)]
    [InlineData(false, true, false, 4f)]
    [InlineData(true, true, true, 5f)]
    [InlineData(false, false, true, 5f)]
    public void Aiming_RaisesTheRigWithTheOffsetOfTheCoverHeld(bool isHigh, bool isRight, bool isStand, float offsetX)
    {
        var (enemy, rig, aim) = InCover(EnemyKind.Rifleman, isHigh, isRight, isStand);
        // The offsets are replaced before the aim goes up, because the rig takes its offset at
        // that moment. In the last two cases the stand flag wins over high and right, giving 5
        // both times.
        enemy.GetComponent<EnemyRiggingController>()!.riggingOffsetData.Value = Offsets;
        Assert.Equal(0f, rig.weight);

        aim.Value = true;
        // No frame has run since the switch, so the offset must be set at once, while the weight
        // needs the fade that follows.
        Assert.Equal(new Vector3(offsetX, 0f, 0f), rig.offset);
        Seconds(RiggingController.FadeDuration + 0.05f);
        Assert.Equal(1f, rig.weight);
        Assert.Equal(1f, rig.constraintWeight);

        aim.Value = false;
        // Lowering has no fade: the weight is 0 in the same frame.
        Assert.Equal(0f, rig.weight);
    }

    [Fact]
    public void RifleRig_AimsAtThePlayersHeadWhileShooting()
    {
        var head = new GameObject("Player head").transform;
        head.position = new Vector3(2f, 1.7f, 20f);
        EnemyTargetSystem.Current.PlayerHead = head;
        var (enemy, rig, aim) = InCover(EnemyKind.Rifleman, false, false, false);
        aim.Value = true;
        // The aim transform is moved to the head in the frame update, not by the switch itself, so
        // one frame is needed.
        _game.RunFrames(1);
        Assert.Same(enemy.GetComponent<EnemyRiggingController>()!.aimTransform, rig.target);
        Assert.Equal(head.position, rig.target!.position);
    }

    [Fact]
    public void FlamethrowerRig_UsesItsOwnOffset_AndLeavesTheAimWhereTheSweepPutsIt()
    {
        var head = new GameObject("Player head").transform;
        head.position = new Vector3(2f, 1.7f, 20f);
        EnemyTargetSystem.Current.PlayerHead = head;
        // The high right cover would give a rifleman one of the cover offsets. Here the rig must
        // show the controller's own value instead, whatever the cover.
        var (enemy, rig, aim) = InCover(EnemyKind.Flamethrower, true, true, false);
        var flameRig = enemy.GetComponent<FlamethrowerEnemyRiggingController>()!;
        Assert.Null(enemy.GetComponent<EnemyRiggingController>());
        flameRig.riggingOffset = new Vector3(0f, 7f, 0f);

        aim.Value = true;
        Assert.Equal(new Vector3(0f, 7f, 0f), rig.offset);
        // This point is far from the player's head, so a rig that followed the head would move the
        // transform away within the three frames.
        var swept = new Vector3(-3f, 1f, 12f);
        flameRig.aimTransform!.position = swept;
        _game.RunFrames(3);
        Assert.Equal(swept, flameRig.aimTransform.position);
        Assert.Same(flameRig.aimTransform, rig.target);

        aim.Value = false;
        Assert.Equal(0f, rig.weight);
    }
}
