/*
 * Covers when a shot is judged to finish the level in bullet time, and what the flight then does
 * to the flag, the time scale, the tracer and the sound. The constructor gives each test its own
 * engine and BulletTimeEffect, and the helpers line up enemies and props on the Z axis in front of
 * a shot fired from the origin at height 1. The verdict is asked in two ways: IsAllEnemiesDied
 * takes its targets as a list, while IsBulletTimeStart finds them through the step controller that
 * OnFirstStepOf plugs into the effect. Scene objects are set up first and then given a frame
 * before the shot is judged.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.BulletTime;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Props;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.BulletTime;

public sealed class BulletTimeDecisionTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly BulletTimeEffect _effect;

    public BulletTimeDecisionTests()
    {
        new GameObject("Binder").AddComponent<GlobalBinder>();
        _effect = new GameObject("BulletTime").AddComponent<BulletTimeEffect>();
        // Set here so the distances in Cases do not hang on the component's default: the target at
        // 3 m lies inside 6 m, those at 10 m beyond it.
        _effect.bulletTimeDistanceThreshold = 6f;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The controller and the DamageReceiver share one IntVariable, so both see the same health.
    /// The collider sits on the spine child rather than on the root, and its box is centred on the
    /// height of the shot.
    /// </summary>
    private static EnemyController Enemy(float z, int health = 50)
    {
        var go = new GameObject("Enemy") { tag = "Target" };
        go.transform.position = new Vector3(0f, 1f, z);
        var enemy = go.AddComponent<EnemyController>();
        enemy.health = new IntVariable(health, "health");
        go.AddComponent<DamageReceiver>().health = enemy.health;
        var body = new GameObject("mixamorig:Spine", go.transform) { tag = "Target" };
        body.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.6f, 0.3f);
        return enemy;
    }

    /// <summary>
    /// The box stands at the shot's own height, so a prop at 8 m lies across the line to an enemy
    /// at 10 m.
    /// </summary>
    private static void Prop(float z)
    {
        var go = new GameObject("Bucket") { tag = HittableProp.Tag };
        go.transform.position = new Vector3(0f, 1f, z);
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
    }

    /// <summary>
    /// The default 100 damage exceeds an enemy's default 50 health, while the 20 used in one case
    /// is below it. HitLayers of -1 sets every bit of the mask, so no layer is left out.
    /// </summary>
    private static PlayerGunFireInfo Shot(float damage = 100f) => new()
    {
        ShootPosition = new Vector3(0f, 1f, 0f),
        ShootDirection = Vector3.UnitZ,
        HitLayers = -1,
        BaseDamage = damage,
    };

    /// <summary>
    /// Distances are Z positions, so -10 is an enemy behind the shooter: the shot kills the one in
    /// front, the other lives on, and the answer is no. The pair of cases at 4.0 m and 4.1 m pins
    /// the largest gap allowed between two enemies in line.
    /// </summary>
    public static TheoryData<string, float[], float[], float, bool> Cases => new()
    {
        // name, enemies' distances, loose props' distances, damage, bullet time?
        { "one enemy, killed", [10f], [], 100f, true },
        { "one enemy, survives", [10f], [], 20f, false },
        { "empty last step", [], [], 100f, false },
        { "two in line, 4.0 m apart", [10f, 14f], [], 100f, true },
        { "two in line, 4.1 m apart", [10f, 14.1f], [], 100f, false },
        { "two in line, first too near", [3f, 5f], [], 100f, false },
        { "one enemy behind a loose prop", [10f], [8f], 100f, true },
        { "two, the shot finds one", [10f, -10f], [], 100f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheDecision(string name, float[] enemies, float[] props, float damage, bool expected)
    {
        var targets = new List<EnemyController>();
        foreach (var z in enemies) targets.Add(Enemy(z));
        foreach (var z in props) Prop(z);
        _game.RunFrames(1);

        // Comparing inside Assert.True lets the case name be the failure message, which
        // Assert.Equal would not show.
        Assert.True(expected == _effect.IsAllEnemiesDied(Shot(damage), targets), name);
    }

    [Fact]
    public void DeadTargetsLeftInTheList_DoNotCount()
    {
        // The list is not empty here, yet with its one target at zero health the answer must be
        // the same as for an empty step.
        var dead = Enemy(10f, health: 0);
        _game.RunFrames(1);
        Assert.False(_effect.IsAllEnemiesDied(Shot(), [dead]));
    }

    [Fact]
    public void ABlockedLevel_NeverStartsBulletTime()
    {
        _effect.shouldBlockBulletTime.Value = true;
        // Written before the call so that the last assertion shows the call itself left the flag
        // down.
        _effect.isBulletTime.Value = false;
        var gun = new GameObject("Gun").AddComponent<GunConfig>();
        Assert.False(_effect.IsBulletTimeStart(Shot(), gun));
        Assert.False(_effect.isBulletTime.Value);
    }

    [Fact]
    public void AFlightCutShortByTheSceneLeaving_ClearsTheFlagAndTheSlowTime()
    {
        Enemy(10f);
        _game.RunFrames(1);
        _effect.isBulletTime.Value = true;
        // The iterator is stepped by hand and never handed to StartCoroutine. One MoveNext is
        // enough to slow time, and nothing advances it afterwards, so the reset checked below has
        // to come from the destruction of the effect and not from the flight reaching its end.
        var flight = _effect.HandleBulletTime();
        flight.MoveNext();
        Assert.Equal(BulletTimeEffect.BulletTimeScale, _game.Engine.Time.timeScale, 4);

        Engine.Objects.Object.Destroy(_effect.gameObject);
        _game.RunFrames(1);
        Assert.False(_effect.isBulletTime.Value);
        Assert.Equal(1f, _game.Engine.Time.timeScale, 4);
    }

    // A level of the given number of steps, at its first step, whose targets are the enemies.
    private void OnFirstStepOf(int steps, params EnemyController[] targets)
    {
        var root = new GameObject("Steps");
        // The steps have to be children of the root before Init runs, because CurrentStep is used
        // straight after it to register the targets.
        for (int i = 0; i < steps; i++) new GameObject("Step " + i, root.transform).AddComponent<LevelStep>();
        var controller = root.AddComponent<StepController>();
        controller.Init(null!);
        foreach (var t in targets) controller.CurrentStep!.Register(t);
        // The effect asks this delegate for its controller, so replacing it is all that ties the
        // effect to the level built here.
        _effect.steps = () => controller;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void OnlyTheLastStep_PlaysItsFinishingShotInBulletTime(int steps, bool expected)
    {
        // The enemy and the killing shot are the same in both cases; only the number of steps
        // differs, so a no can only come from a step still to be played.
        OnFirstStepOf(steps, Enemy(10f));
        _game.RunFrames(1);
        var gun = new GameObject("Gun").AddComponent<GunConfig>();

        Assert.Equal(expected, _effect.IsBulletTimeStart(Shot(), gun));
        Assert.Equal(expected, _effect.isBulletTime.Value);
    }

    [Fact]
    public void TheSniperTracer_HidesTheFrameItArrives()
    {
        Hedgerow.Game.Art.Effects.BulletEffects.Register(_game.Engine.Resources);
        new GameObject("Bullets").AddComponent<Hedgerow.Game.SpecialBullet.BulletManager>();
        // Gives the sniper's shot a sound to play, 0.5 long, so that the loop below can find it
        // ringing over several frames.
        _game.WriteContent("Audio/sounds.json", """{ "shoot_sniper_1": { "layers": [ { "type": "noise", "length": 0.5 } ] } }""");
        _game.WriteContent("Audio/sound_items.json", "{}");
        Hedgerow.Game.Sound.SoundCatalog.Register();
        _ = new Hedgerow.Game.Sound.SoundManager(new BoolVariable(true), new BoolVariable(true));
        OnFirstStepOf(1, Enemy(10f));
        _game.RunFrames(1);
        var gun = new GameObject("Sniper").AddComponent<GunConfig>();
        gun.weaponType = WeaponType.Sniper;
        // Besides deciding, this call takes the gun for the flight, so it must come before
        // HandleBulletTime for the tracer to be the sniper's.
        Assert.True(_effect.IsBulletTimeStart(Shot(), gun));

        _effect.StartCoroutine(_effect.HandleBulletTime());
        BulletController? tracer = null;
        int heard = 0;
        // The pattern also holds while tracer is null, so the loop waits for the tracer to appear
        // and then for it to arrive. The 600 frames only stop a flight that never ends.
        for (int i = 0; i < 600 && tracer is not { FlyPercent: >= 1f }; i++)
        {
            _game.RunFrames(1);
            // Looked up by name until found and then kept, so the same tracer is followed to its
            // arrival.
            tracer ??= GameObject.Find("Bullet Default")?.GetComponent<BulletController>();
            if (tracer is { FlyPercent: < 1f }) Assert.True(tracer.GetComponent<SniperBulletController>()!.IsShown);
            // The shot is heard at 0.7 of its volume, at its own pitch, for as long as it rings.
            if (Hedgerow.Game.Sound.SoundManager.GetSound("shoot_sniper_1") is { source: { } source })
            {
                heard++;
                Assert.Equal(0.7f, source.volume, 3);
                Assert.Equal(1f, source.pitch, 3);
            }
        }
        // More than one frame is asked for, so a sound cut off right after it starts fails too.
        Assert.True(heard > 1, "the sniper's shot was not heard");

        Assert.NotNull(tracer);
        // Tells an arrival from a loop that ran out of frames. No frame runs after it, so the
        // hiding below is checked in the very frame of arrival.
        Assert.True(tracer!.FlyPercent >= 1f);
        Assert.False(tracer.GetComponent<SniperBulletController>()!.IsShown);
        Assert.All(tracer.GetComponentsInChildren<Engine.Rendering.ShapeRenderer>(), r => Assert.False(r.enabled));
    }
}
