/*
 * Checks what each special bullet does on a hit by calling BulletManager.Impact with a
 * DamageReceiver instead of firing a weapon. A test grants a bullet with SetCurrentBullet, hits a
 * target, steps frames and then looks at health, AI state and the status effect, which sits as a
 * component on the target and is gone once it ends. Damage, duration and tick rate are read from
 * the granted container's modifier, so the expected numbers follow the tuning. The constructor has
 * to register the enemies and configure the manager before a test spawns or hits anything.
 */
using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Perk;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.SpecialBullet;
using Hedgerow.Game.Weapon;
using BulletType = Hedgerow.Game.SpecialBullet.BulletContainer.BulletType;

namespace Hedgerow.Game.Tests.SpecialBullet;

public sealed class ElementalBulletTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);
    private readonly CoverShooterSubStep _cover;
    private readonly BulletManager _bullets;
    /// <summary>
    /// The bullet config receives this same variable, so a boost applied by a bullet can be read
    /// straight from here.
    /// </summary>
    private readonly FloatVariable _fireRateBonus = new(0f, "fireRateBonus");

    public ElementalBulletTests()
    {
        new GameObject("Binder").AddComponent<GlobalBinder>();
        Hedgerow.Game.Art.Effects.EffectLibrary.Register();
        Hedgerow.Game.Art.Effects.BulletEffects.Register(_game.Engine.Resources);
        // Puts the enemies where the spawner can find the resource path that Soldier writes into
        // its config.
        EnemyBuilder.Register(_game.Engine.Resources);
        NavMesh.Build(Vector3.Zero, new Vector2(40f, 40f));
        new GameObject("Perks").AddComponent<PerkManager>();
        var go = new GameObject("Bullets");
        // The object stays inactive while the manager is added, so that bulletConfig is already
        // set when the manager comes alive at SetActive(true).
        go.SetActive(false);
        _bullets = go.AddComponent<BulletManager>();
        _bullets.bulletConfig = BulletLooks.DefaultConfig(new FloatVariable(0f, "damage"), new GameEvent("fire"), _fireRateBonus);
        go.SetActive(true);
        _cover = new GameObject("Cover").AddComponent<CoverShooterSubStep>();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Spawns a rifleman under the cover step, with a single difficulty step so that its base
    /// health is exactly the number passed in. Its one cover point is its own spawn position.
    /// </summary>
    private EnemyController Soldier(Vector3 at, int health = 300)
    {
        var config = new EnemyConfig
        {
            key = "test_enemy",
            difficultyStep = [new() { baseHealth = health, resourcesPath = EnemyBuilder.PathOf(EnemyKind.Rifleman), coverInWaitDuration = 0.5f }],
        };
        var spawner = EnemySpawner.Create(_cover.transform, new EnemySpawnerData { position = at, coverPoints = [at] }, config);
        return spawner.Spawn()!;
    }

    [Fact]
    public void TheLightningChain_StrikesEachOtherSoldierOnce_AndNotTheOneHit()
    {
        // The soldiers stand in a line: near is 3 units from hit, next is 3 from near, and far is
        // 24 beyond next, where the chain is expected not to reach.
        var hit = Soldier(new Vector3(0f, 0f, 10f));
        var near = Soldier(new Vector3(3f, 0f, 10f));
        var next = Soldier(new Vector3(6f, 0f, 10f));
        var far = Soldier(new Vector3(30f, 0f, 10f));
        _game.RunFrames(2);
        _cover.Init();
        _bullets.SetCurrentBullet(WeaponType.Rifle, BulletType.Lighting);
        var lightning = (ElementalLightingBulletModifier)_bullets.CurrentBulletContainer!.modifiers[0];
        // Zero does not mean no jumps, since the chain is still expected to strike both near and
        // next.
        lightning.jumpCount = 0;

        _bullets.Impact(hit.transform.position, hit.GetComponent<DamageReceiver>());
        var chain = hit.GetComponent<ElementalLightingStatusEffect>()!;
        // Taken now because the effect component has removed itself by the time the assertions
        // run.
        var struck = chain.Struck;
        _game.RunFrames(120);

        Assert.Equal([near, next], struck);
        // The soldier who was hit keeps full health, as the chain skips its own starting point and
        // Impact alone costs nothing here.
        Assert.Equal(300, hit.health.Value);
        Assert.Equal(300 - lightning.damage, near.health.Value);
        // The second jump does the same damage as the first, with no fall-off along the chain.
        Assert.Equal(300 - lightning.damage, next.health.Value);
        Assert.Equal(300, far.health.Value);
        Assert.Null(hit.GetComponent<ElementalLightingStatusEffect>());
    }

    [Fact]
    public void ABurn_TicksAtItsRate_AndAnotherHitExtendsIt()
    {
        // More health than the default 300 leaves room for the ticks of one and a half burns.
        var soldier = Soldier(new Vector3(0f, 0f, 10f), health: 1000);
        _game.RunFrames(2);
        _bullets.SetCurrentBullet(WeaponType.Rifle, BulletType.Fire);
        var fire = (ElementalFireBulletModifier)_bullets.CurrentBulletContainer!.modifiers[0];
        var receiver = soldier.GetComponent<DamageReceiver>()!;

        _bullets.Impact(Vector3.Zero, receiver);
        // Half the burn in frames, at 60 a second: a 4 s duration would give 120 frames, so the
        // second hit lands midway.
        _game.RunFrames((int)(fire.duration * 60 * 0.5f));
        _bullets.Impact(Vector3.Zero, receiver);
        // One full duration counted from the second hit, with 10 spare frames for the effect to
        // end and remove itself.
        _game.RunFrames((int)(fire.duration * 60) + 10);

        Assert.Null(soldier.GetComponent<ElementalFireStatusEffect>());
        // Only the burn hurts this soldier, so the health lost divided by the damage per tick
        // gives the number of ticks.
        int ticks = (1000 - soldier.health.Value) / fire.damage;
        // The second hit restarts the duration at the halfway point, so the burn lasts 0.5 + 1 =
        // 1.5 durations. With a 4 s duration and a 0.5 s tick that is 12 ticks, and 11 is also
        // accepted because the last one can fall on the edge. Adding the two durations together
        // would give 16 and fail.
        Assert.InRange(ticks, (int)(fire.duration * 1.5f / fire.tickRate) - 1, (int)(fire.duration * 1.5f / fire.tickRate));
    }

    [Fact]
    public void AFireOrIceHitOnABarrel_DoesNothingMore()
    {
        // This target has a DamageReceiver but none of a soldier's components, and its tag is set
        // before the receiver is added.
        var barrel = new GameObject("Barrel") { tag = "ActiveEnvironment" }.AddComponent<DamageReceiver>();
        _bullets.SetCurrentBullet(WeaponType.Rifle, BulletType.Fire);
        _bullets.Impact(Vector3.Zero, barrel);
        _bullets.SetCurrentBullet(WeaponType.Rifle, BulletType.Ice);
        _bullets.Impact(Vector3.Zero, barrel);
        // No frame has run since the hits, so an effect added by mistake would still be here and
        // could not have expired.
        Assert.Null(barrel.GetComponent<ElementalFireStatusEffect>());
        Assert.Null(barrel.GetComponent<ElementalIceStatusEffect>());
    }

    [Fact]
    public void AFrozenSoldier_StandsStill_AndOneWhoDiedFrozenIsLeftDead()
    {
        var alive = Soldier(new Vector3(0f, 0f, 10f));
        var doomed = Soldier(new Vector3(5f, 0f, 10f));
        _game.RunFrames(2);
        _bullets.SetCurrentBullet(WeaponType.Rifle, BulletType.Ice);
        var ice = (ElementalIceBulletModifier)_bullets.CurrentBulletContainer!.modifiers[0];
        var brain = alive.GetComponent<EnemyAIController>()!;
        // Kept so that the thaw is checked against whatever the soldier was doing, not against one
        // fixed state.
        var before = brain.State;

        _bullets.Impact(Vector3.Zero, alive.GetComponent<DamageReceiver>());
        _bullets.Impact(Vector3.Zero, doomed.GetComponent<DamageReceiver>());
        // Checked before any frame runs, so the freeze must take hold inside Impact itself.
        Assert.Equal(EnemyAIController.AIState.Frozen, brain.State);
        Assert.True(alive.GetComponent<NavMeshMover>()!.Pause);
        // 1000 is far above the 300 health, so this soldier dies while the ice effect is still on
        // it.
        doomed.GetComponent<DamageReceiver>()!.ElementalHit(1000);
        _game.RunFrames(1);
        // Read one frame after the death. The thaw must leave this state alone and not put back
        // the one from before the freeze.
        var deadState = doomed.GetComponent<EnemyAIController>()!.State;
        _game.RunFrames((int)(ice.duration * 60) + 5);

        Assert.Equal(before, brain.State);
        Assert.False(alive.GetComponent<NavMeshMover>()!.Pause);
        Assert.True(doomed.IsDead);
        Assert.Equal(deadState, doomed.GetComponent<EnemyAIController>()!.State);
        Assert.Null(doomed.GetComponent<ElementalIceStatusEffect>());
    }

    [Fact]
    public void GrantingRapidFireThenFire_EndsTheFireRateBoost()
    {
        _bullets.SetCurrentBullet(WeaponType.Rifle, BulletType.RapidFire);
        Assert.Equal(BulletLooks.RapidFireBoostPercentage, _fireRateBonus.Value);
        // Granting the next bullet must undo what the last one added, which takes the shared bonus
        // back to its starting 0 at once.
        _bullets.SetCurrentBullet(WeaponType.Rifle, BulletType.Fire);
        Assert.Equal(0f, _fireRateBonus.Value);
        Assert.Equal("Bullets/Fire", _bullets.CurrentBulletPrefab);
    }
}
