/*
 * Sends shots through PlayerFireController at soldiers built from colliders and checks the damage,
 * counters and tracer that result. HandleHits resolves a shot at once, while Fire is a coroutine
 * whose hit waits for hitDelay, so the overlap test has to run frames. The constructor puts the
 * headshot settings on a GlobalBinder, and the hit and kill counts are read back from the same
 * binder.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.DamageModifying;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

public sealed class ShotPipelineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, and field initializers run before the
    /// constructor body, so the engine is there when the binder's GameObject is created.
    /// </summary>
    private readonly GameTestEngine _game = new();
    private readonly GlobalBinder _binder;

    public ShotPipelineTests()
    {
        _binder = new GameObject("Binder").AddComponent<GlobalBinder>();
        _binder.headshotMultiplier.Value = 2f;
        _binder.headshotDamageBoost.Value = 10f;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>A soldier: a torso capsule and a head sphere under one receiver.</summary>
    private static DamageReceiver Soldier(string name, float z, float y = 0f)
    {
        var body = new GameObject(name) { tag = "Target" };
        body.transform.position = new Vector3(0, y, z);
        var receiver = body.AddComponent<DamageReceiver>();
        receiver.health.Value = 1000;
        var torso = new GameObject("mixamorig:Spine", body.transform) { tag = "Target" };
        // The torso is centred 1 above the body's origin and the head 1.6 above it with a radius
        // of 0.15, so a level shot at y = 1 meets the torso and one at y = 1.6 the head.
        torso.transform.localPosition = new Vector3(0, 1f, 0);
        var capsule = torso.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 0.8f;
        var head = new GameObject("mixamorig:HEAD", body.transform) { tag = "Target" };
        head.transform.localPosition = new Vector3(0, 1.6f, 0);
        head.AddComponent<SphereCollider>().radius = 0.15f;
        return receiver;
    }

    private static PlayerFireController Gun(bool piercing)
    {
        var go = new GameObject("Gun");
        var config = go.AddComponent<GunConfig>();
        config.weaponType = WeaponType.Sniper;
        config.canHitPiercingShot = piercing;
        var gun = go.AddComponent<PlayerFireController>();
        gun.Configure(new CriticalHitSystem(), 0);
        return gun;
    }

    /// <summary>
    /// Only the direction is taken from "to": the ray does not end there, and the two points must
    /// differ, since normalizing a zero vector gives NaN. HitLayers of -1 has every bit set, so no
    /// layer is masked out.
    /// </summary>
    private static PlayerGunFireInfo Shot(Vector3 from, Vector3 to, float damage) => new()
    {
        ShootPosition = from,
        ShootDirection = Vector3.Normalize(to - from),
        HitLayers = -1,
        BaseDamage = damage,
    };

    /// <summary>
    /// The headshot costs (100 + 10) * 2 = 220, the boost added before the multiplier, which leaves
    /// 780 of 1000. The torso behind loses the plain 100, and nothing when the gun cannot pierce.
    /// </summary>
    [Theory]
    [InlineData(true, 780, 900)]
    [InlineData(false, 780, 1000)]
    public void AShotThroughAHead_IsAHeadshot_ThenPiercesTheBodyBehind(bool piercing, int frontHealth, int backHealth)
    {
        // The back soldier stands on a step, so a level shot through the front head meets the back torso 1.4 m on.
        var front = Soldier("Front", 5f);
        var back = Soldier("Back", 6.5f, y: 0.6f);
        var gun = Gun(piercing);

        gun.HandleHits(Shot(new Vector3(0, 1.6f, 0), new Vector3(0, 1.6f, 5), 100f));

        Assert.Equal(frontHealth, front.health.Value);
        Assert.Equal(backHealth, back.health.Value);
        Assert.Equal((false, piercing, false), gun.TargetListener.LastShot);
    }

    [Fact]
    public void AKillingHeadshot_CountsTheHeadshotAndTheKill()
    {
        var soldier = Soldier("Front", 5f);
        soldier.health.Value = 150;
        var gun = Gun(false);
        int bulletKills = 0;
        _binder.enemyKillWithBulletEvent.AddListener(() => bulletKills++);

        gun.HandleHits(Shot(new Vector3(0, 1.6f, 0), new Vector3(0, 1.6f, 5), 100f));

        // Health is not held at zero: 150 - 220 leaves -70.
        Assert.Equal(150 - 220, soldier.health.Value);
        Assert.Equal(1, _binder.currentHeadshotCount.Value);
        Assert.Equal(1, bulletKills);
        Assert.Equal(1, _binder.sniperHitCount.Value);
        Assert.True(gun.TargetListener.LastShot.isKillingHeadshot);
    }

    /// <summary>
    /// Even a piercing gun does not reach the soldier through the crate. HandleHits still returns
    /// 2, the crate and the torso behind it, so the result counts colliders met and not targets
    /// damaged.
    /// </summary>
    [Fact]
    public void AnEnemyBehindACrate_TakesNothing()
    {
        var soldier = Soldier("Front", 5f);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0, 1f, 3f);
        crate.AddComponent<BoxCollider>();
        var gun = Gun(true);

        int hits = gun.HandleHits(Shot(new Vector3(0, 1f, 0), new Vector3(0, 1f, 5), 100f));

        Assert.Equal(2, hits);
        Assert.Equal(1000, soldier.health.Value);
        Assert.Equal(0, _binder.sniperHitCount.Value);
    }

    [Fact]
    public void AShotAtNothing_AimsTheTracerAHundredUnitsAhead()
    {
        var gun = Gun(false);

        Assert.Equal(0, gun.HandleHits(Shot(Vector3.Zero, Vector3.UnitZ, 50f)));
        Assert.Equal(new Vector3(0, 0, 100), gun.LastTracerTarget);
    }

    // A shot's routine is kept and started again: a shot still waiting for its hit, or one stopped while waiting,
    // must not take the next shot's aim.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OverlappingShots_EachHitTheirOwnTarget(bool stopFirst, bool firstHits)
    {
        var left = Soldier("Left", 5f);
        // Moving the body carries its children, the torso and head, along. The soldiers end up 6
        // apart, and each shot runs straight down its own side, so neither can hit both.
        left.transform.position = new Vector3(-3f, 0f, 5f);
        var right = Soldier("Right", 5f);
        right.transform.position = new Vector3(3f, 0f, 5f);
        var gun = Gun(false);
        gun.GunConfig.hitDelay = 0.2f;

        var first = gun.StartCoroutine(gun.Fire(Shot(new Vector3(-3f, 1f, 0f), new Vector3(-3f, 1f, 5f), 100f)));
        // One frame starts the first shot and leaves it waiting out its hit delay when the second
        // begins.
        _game.RunFrames(1);
        if (stopFirst) gun.StopCoroutine(first);
        var second = gun.StartCoroutine(gun.Fire(Shot(new Vector3(3f, 1f, 0f), new Vector3(3f, 1f, 5f), 100f)));
        // The limit of 120 frames turns a routine that never ends into a failed assertion instead
        // of a hang.
        for (int i = 0; i < 120 && (first.IsRunning || second.IsRunning); i++) _game.RunFrames(1);

        Assert.False(first.IsRunning || second.IsRunning);
        Assert.Equal(firstHits, left.health.Value < 1000);
        Assert.True(right.health.Value < 1000);
        // Two in both cases: the second shot does not take over the buffer of a first shot that is
        // still waiting or was stopped.
        Assert.Equal(2, gun.FireInBuffers);
    }

    /// <summary>
    /// The match is on a part of the name, which is why "forehead" passes, and it ignores case, so
    /// the "mixamorig:HEAD" that Soldier builds counts too.
    /// </summary>
    [Theory]
    [InlineData("Head", true)]
    [InlineData("mixamorig:HeadTop_End", true)]
    [InlineData("forehead", true)]
    [InlineData("Spine", false)]
    public void HeadColliders_AreFoundByNameInAnyCase(string name, bool expected) =>
        Assert.Equal(expected, TargetHitListener.IsHeadCollider(name));
}
