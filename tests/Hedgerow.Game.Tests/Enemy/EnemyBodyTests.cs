/*
 * Spawns complete enemies and checks what happens to their bodies: damage and death, the dropped
 * gun, the run to cover and the exploding flamethrower tank. The constructor prepares the
 * GlobalBinder, the effects, the enemy builders and the navigation mesh, and SpawnAt then brings
 * an enemy in through an EnemySpawner. Time passes when a test calls RunFrames or RunSeconds, so
 * actions between two such calls fall in the same frame. The alarm and the kill counts are shared
 * through _binder. xUnit creates the class anew for each case, so no engine or binder is carried
 * from one case to the next.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.AI;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.Flamethrower;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Scripts;
using State = Hedgerow.Game.AI.EnemyAIController.AIState;
using Hedgerow.Game.Art;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Tests.Enemy;

public sealed class EnemyBodyTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);
    private readonly GlobalBinder _binder;

    /// <summary>
    /// The field initializer has already created the engine when this body runs. Registration has
    /// to come before a spawn, because a config names its enemy by a resource path and not by a
    /// type.
    /// </summary>
    public EnemyBodyTests()
    {
        _binder = new GameObject("LoginScene objects").AddComponent<GlobalBinder>();
        EffectLibrary.Register();
        EnemyBuilder.Register(_game.Engine.Resources);
        NavMesh.Build(Vector3.Zero, new Vector2(30f, 30f));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// One step is enough here, because a higher difficulty is capped at the last step. The half
    /// second in cover replaces the default of two seconds and shortens the tests.
    /// </summary>
    private static EnemyConfig Config(EnemyKind kind, int health = 100) => new()
    {
        key = "test_enemy",
        difficultyStep = [new() { baseHealth = health, resourcesPath = EnemyBuilder.PathOf(kind), coverInWaitDuration = 0.5f }],
    };

    /// <summary>
    /// No frame runs in here, so the enemy comes back before its Start. Callers that need a started
    /// enemy run two frames first. Without cover arguments the spawner gets an empty list.
    /// </summary>
    private EnemyController SpawnAt(Vector3 position, EnemyKind kind = EnemyKind.Rifleman, int health = 100, params Vector3[] covers)
    {
        var data = new EnemySpawnerData { position = position, coverPoints = [.. covers] };
        var spawner = EnemySpawner.Create(new GameObject("Step").transform, data, Config(kind, health));
        var enemy = spawner.Spawn();
        Assert.NotNull(enemy);
        return enemy!;
    }

    /// <summary>
    /// Single throws on no match and on several, so the part name must fit exactly one collider
    /// below the enemy.
    /// </summary>
    private static Collider ColliderNamed(EnemyController enemy, string part) =>
        enemy.GetComponentsInChildren<Collider>().Single(c => c.name.Contains(part, StringComparison.OrdinalIgnoreCase));

    [Fact]
    public void TwoLethalShotsInOneFrame_ThroughTheHeadCollider_KillTheEnemyOnce()
    {
        var enemy = SpawnAt(new Vector3(0, 0, 5));
        _game.RunFrames(2);
        var receiver = enemy.GetComponent<DamageReceiver>()!;
        Assert.Equal(100, receiver.health.Value);

        var head = ColliderNamed(enemy, "head");
        // The ray starts at z = 0 with the head's own x and y, and the enemy stands at z = 5, so a
        // shot along +Z of length 20 has to meet the head.
        var origin = new Vector3(head.bounds.center.X, head.bounds.center.Y, 0f);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(head, hit.collider);
        // The receiver is found by climbing from the body part, and it must be the same one that
        // sits on the enemy's root.
        var hitReceiver = hit.collider.GetComponentInParent<DamageReceiver>();
        Assert.Same(receiver, hitReceiver);

        // Either shot alone is lethal, 150 against 100 health, and no frame passes between them.
        // The second must therefore be refused by state that the first changed at once, or the
        // kill and the headshot would count twice.
        bool first = hitReceiver!.BulletHit(150, hit.point, hit.normal, true, Vector3.UnitZ);
        bool second = hitReceiver.BulletHit(150, hit.point, hit.normal, true, Vector3.UnitZ);

        Assert.True(first);
        Assert.False(second);
        Assert.True(enemy.IsDead);
        Assert.Equal(1, _binder.currentKillCount.Value);
        Assert.Equal(1, _binder.currentHeadshotCount.Value);
        Assert.True(enemy.GetComponent<Ragdoll>()!.isActive);
        Assert.Equal(GameLayers.Killed, head.gameObject.layer);
        Assert.False(enemy.GetComponent<EnemyAIController>()!.enabled, "the dead enemy's brain stops");
    }

    [Theory]
    [InlineData(EnemyKind.Rifleman)]
    [InlineData(EnemyKind.Flamethrower)]
    public void KilledEnemy_DropsItsGun_WhichFallsOnItsOwn(EnemyKind kind)
    {
        var enemy = SpawnAt(new Vector3(0, 0, 5), kind);
        _game.RunFrames(2);
        var gun = enemy.GetComponentInChildren<Hedgerow.Game.Props.GunRigidbodyController>()!;
        // The pattern also fails on null, so this holds for a gun without a Rigidbody as well as
        // for one whose Rigidbody is disabled.
        Assert.False(gun.GetComponent<Rigidbody>() is { enabled: true }, "a living soldier's gun has no live body");
        float held = gun.transform.position.Y;

        enemy.GetComponent<DamageReceiver>()!.BulletHit(500, gun.transform.position, -Vector3.UnitZ, false, Vector3.UnitZ);
        _game.Host.RunSeconds(1f);

        // With no parent left, the drop in height measured below is the gun's own fall and not the
        // ragdoll carrying it down.
        Assert.Null(gun.transform.parent);
        Assert.Equal(GameLayers.Killed, gun.gameObject.layer);
        Assert.True(gun.GetComponent<Rigidbody>() is { enabled: true, isKinematic: false });
        // A gun without a collider of its own gets a box; the flamethrower's keeps its own.
        Assert.Equal(kind != EnemyKind.Flamethrower, gun.GetComponent<BoxCollider>() is { enabled: true });
        Assert.True(gun.transform.position.Y < held - 0.3f, $"the gun fell from {held} to {gun.transform.position.Y}");
    }

    [Fact]
    public void EnemyKilledInItsSpawnFrame_ReportsItsDeathOnce()
    {
        var enemy = SpawnAt(new Vector3(0, 0, 5));
        int stepDeaths = 0;
        enemy.TargetDeath += _ => stepDeaths++;
        var receiver = enemy.GetComponent<DamageReceiver>()!;

        // Before any frame has run, so before the enemy's Start.
        receiver.BulletHit(500, enemy.transform.position, Vector3.UnitZ, false, Vector3.UnitZ);
        // These frames run Start on an enemy that is already dead. It must neither revive the
        // enemy nor report the death again.
        _game.RunFrames(2);

        Assert.True(enemy.IsDead);
        Assert.Equal(1, stepDeaths);
        Assert.Equal(1, _binder.currentKillCount.Value);
    }

    [Fact]
    public void Alarm_SwitchesAWatchingEnemyToFighting_AndItRunsToItsCoverThroughTheAgent()
    {
        var cover = new Vector3(6f, 0f, 4f);
        var enemy = SpawnAt(new Vector3(-4f, 0f, 4f), covers: cover);
        _game.RunFrames(2);
        enemy.OnStepBegin([enemy]);
        var brain = enemy.GetComponent<EnemyAIController>()!;
        var states = new List<State>();
        // Recording begins here, and the list checked at the end holds just the two changes after
        // the alarm, so the 60 frames of watching must raise none.
        brain.OnStateChange += states.Add;
        _game.RunFrames(60);
        Assert.Equal(State.Stable, brain.State);

        _binder.alarm.Value = true;
        _game.RunFrames(2);
        Assert.Equal(State.MoveToCover, brain.State);
        Assert.True(enemy.GetComponent<NavMeshAgent>()!.enabled, "the agent is on while the enemy runs");
        // The run is 10 units, from x = -4 to x = 6, and 300 frames are five seconds, so the enemy
        // has to average at least about 2 units a second.
        _game.RunFrames(300);

        Assert.Equal([State.MoveToCover, State.Shooting], states);
        var at = enemy.transform.position;
        // Height is left out, so the distance is measured on the ground plane.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(cover.X, cover.Z)) < 0.3f, $"the enemy stands at {at}");
        Assert.False(enemy.GetComponent<NavMeshAgent>()!.enabled, "the agent is off once it arrived");
    }

    [Fact]
    public void MoveToNextCover_GoesOnToTheSecondCoverThroughTheAgent()
    {
        var covers = new[] { new Vector3(2f, 0f, 0f), new Vector3(-5f, 0f, 6f) };
        var enemy = SpawnAt(Vector3.Zero, covers: covers);
        // Here the alarm is already on when the step begins, the reverse of the alarm test, so the
        // enemy goes to its first cover without a watching phase.
        _binder.alarm.Value = true;
        _game.RunFrames(2);
        enemy.OnStepBegin([enemy]);
        _game.RunFrames(200);
        var brain = enemy.GetComponent<EnemyAIController>()!;
        Assert.Equal(State.Shooting, brain.State);

        // The way from (2, 0) to (-5, 6) on the ground is about 9.2 units, to be covered in the
        // 300 frames that follow.
        brain.MoveToNextCover();
        _game.RunFrames(300);

        var at = enemy.transform.position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(covers[1].X, covers[1].Z)) < 0.3f, $"the enemy stands at {at}");
        Assert.Equal(State.Shooting, brain.State);
    }

    [Fact]
    public void ShotTank_ExplodesOnceAfterItsDelay_AndHurtsOnlyWhatIsInItsRadius()
    {
        // The three tank hits add up to 90, less than this health, so the carrier's death at the
        // end has to come from the blast.
        var enemy = SpawnAt(new Vector3(0, 0, 0), EnemyKind.Flamethrower, health: 200);
        var near = Dummy(new Vector3(2f, 1f, 0f));
        var far = Dummy(new Vector3(12f, 1f, 0f));
        _game.RunFrames(2);
        var tank = enemy.GetComponentInChildren<FlamethrowerTankController>()!;
        var tankReceiver = tank.GetComponent<DamageReceiver>()!;
        var explosion = tank.GetComponent<Hedgerow.Game.Props.ExplosionTrigger>()!;

        tankReceiver.BulletHit(30, tank.transform.position, -Vector3.UnitZ, false, Vector3.UnitZ);
        // Half a second separates the two hits. Both must open a leak while the tank is still
        // waiting to explode.
        _game.RunFrames(30);
        tankReceiver.BulletHit(30, tank.transform.position, -Vector3.UnitZ, false, Vector3.UnitZ);
        Assert.Equal(2, tank.LeakCount);
        Assert.Equal(0, explosion.Explosions);

        // The ten extra frames are a margin over releaseDuration. The third hit then lands after a
        // full delay has passed since the second, and the count of one below shows that neither it
        // nor the second leak adds a blast.
        _game.RunFrames((int)(tank.releaseDuration * 60) + 10);
        tankReceiver.BulletHit(30, tank.transform.position, -Vector3.UnitZ, false, Vector3.UnitZ);
        _game.RunFrames((int)(tank.releaseDuration * 60) + 10);

        Assert.Equal(1, explosion.Explosions);
        // The dummy two units away loses exactly the full damage, so the blast is not weakened at
        // that distance.
        Assert.Equal(100 - explosion.damage, near.health.Value);
        Assert.Equal(100, far.health.Value);
        Assert.True(enemy.IsDead, "the carrier is in its own blast");
    }

    [Fact]
    public void TankBlast_SparesThePlayer()
    {
        var enemy = SpawnAt(Vector3.Zero, EnemyKind.Flamethrower, health: 200);
        var player = Dummy(new Vector3(1.5f, 1f, 0f));
        // The dummy stands at 1.5 units, nearer than the one hurt at 2 units in the test above, so
        // it is the tag and not the distance that spares it.
        player.gameObject.tag = Hedgerow.Game.Props.ExplosionTrigger.PlayerTag;
        _game.RunFrames(2);

        // Calling the blast directly skips the leak and its delay, so the health can be checked
        // without running more frames.
        enemy.GetComponentInChildren<Hedgerow.Game.Props.ExplosionTrigger>()!.Explosion();

        Assert.Equal(100, player.health.Value);
    }

    /// <summary>
    /// A target with a collider and a receiver but no behaviour of its own, so a change in its
    /// health comes from what the test does to it.
    /// </summary>
    private static DamageReceiver Dummy(Vector3 position)
    {
        var go = new GameObject("Dummy") { tag = "Target" };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1.8f, 0.5f);
        var r = go.AddComponent<DamageReceiver>();
        r.health.Value = 100;
        return r;
    }
}
