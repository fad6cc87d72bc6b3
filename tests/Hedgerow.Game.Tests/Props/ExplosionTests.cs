/*
 * Tests what a blast does to the things around it: whom it hurts, how it spreads from barrel to
 * barrel, how scenery burns, how toxic gas ticks and how slow motion ends. The helpers build small
 * bodies from colliders and a `DamageReceiver`, and place triggers at chosen distances, so each
 * expected number follows from health, damage and radius. A test builds its objects, runs a frame,
 * sets off the blast or fires bullets, and then reads health and state. The scene's `GlobalBinder`
 * carries the barrel event and the bullet-time flag.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Props;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.Props;

public sealed class ExplosionTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);
    private readonly GlobalBinder _binder;

    public ExplosionTests()
    {
        _binder = new GameObject("Binder").AddComponent<GlobalBinder>();
        EffectLibrary.Register();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The receiver sits on the root while the colliders sit on children stacked 0.4 apart, so one
    /// blast can meet several colliders that lead to the same health. The tag goes on the root and
    /// on the parts alike.
    /// </summary>
    private static DamageReceiver Body(string name, Vector3 at, int health, string tag = "Target", int colliders = 1)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        for (int i = 0; i < colliders; i++)
        {
            var part = new GameObject($"{name} part {i}", go.transform) { tag = tag };
            part.transform.localPosition = new Vector3(0f, 0.4f * i, 0f);
            part.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        }
        var r = go.AddComponent<DamageReceiver>();
        r.health = new IntVariable(health, name);
        return r;
    }

    private static ExplosionTrigger Trigger(Vector3 at, int damage = 10, float radius = 4f)
    {
        var go = new GameObject("Blast");
        go.transform.position = at;
        var t = go.AddComponent<ExplosionTrigger>();
        t.damage = damage;
        t.radius = radius;
        return t;
    }

    /// <summary>
    /// The blast is a child at the barrel's own centre, with damage 5 and radius 3; the chain test
    /// picks its distances and healths to suit these two numbers.
    /// </summary>
    private static Barrel Barrel(Vector3 at, int health)
    {
        var r = Body("Barrel", at, health, "ActiveEnvironment");
        var blast = new GameObject("Barrel blast", r.transform);
        blast.transform.localPosition = Vector3.Zero;
        var trigger = blast.AddComponent<ExplosionTrigger>();
        trigger.damage = 5;
        trigger.radius = 3f;
        var barrel = r.gameObject.AddComponent<Barrel>();
        barrel.explosionObject = blast;
        barrel.explosionTrigger = trigger;
        return barrel;
    }

    [Fact]
    public void ASoldierWithThreeColliders_IsHurtOnce_AndThePlayerNever()
    {
        var soldier = Body("Soldier", new Vector3(1f, 0f, 0f), 100, colliders: 3);
        var player = Body("Player", new Vector3(-1f, 0f, 0f), 100, "Player");
        var untagged = Body("Crate", new Vector3(0f, 0f, 1f), 100, "Untagged");
        var far = Body("Far", new Vector3(20f, 0f, 0f), 100);
        var trigger = Trigger(Vector3.Zero);
        _game.RunFrames(1);

        trigger.Explosion();
        // One blast of 10 takes 100 to 90; counting each of the three colliders would leave 70.
        Assert.Equal(90, soldier.health.Value);
        // The player stands as near as the soldier and the crate is just as close, so only their
        // tags can spare them; the far body is spared by distance, 20 against a radius of 4.
        Assert.Equal(100, player.health.Value);
        Assert.Equal(100, untagged.health.Value);
        Assert.Equal(100, far.health.Value);

        // A second blast of the same trigger plays again but spares whom it hurt.
        trigger.Explosion();
        Assert.Equal(90, soldier.health.Value);
        Assert.Equal(2, trigger.Explosions);
    }

    [Fact]
    public void ABoxLimit_SparesWhatLiesOutsideIt()
    {
        var inside = Body("Inside", new Vector3(1f, 0f, 0f), 100);
        var outside = Body("Outside", new Vector3(-2f, 0f, 0f), 100);
        var trigger = Trigger(Vector3.Zero);
        trigger.useLimit = true;
        trigger.limitCenter = new Vector3(1f, 0f, 0f);
        // The box is centred on x = 1 and 2 wide, so it covers x from 0 to 2. The body at x = -2
        // is within the radius of 4, and only the box keeps it from harm.
        trigger.limitSize = new Vector3(2f, 4f, 4f);
        _game.RunFrames(1);

        trigger.Explosion();
        Assert.Equal(90, inside.health.Value);
        Assert.Equal(100, outside.health.Value);
    }

    [Fact]
    public void AShotBarrel_SetsOffTheBarrelInItsBlast_ButNotOneBeyond()
    {
        var first = Barrel(Vector3.Zero, 10);
        // The second barrel is 2 away, inside the radius of 3, and its health of 5 equals the
        // blast's damage. The third is 9 from the first and 7 from the second, out of reach of
        // both.
        var second = Barrel(new Vector3(2f, 0f, 0f), 5);
        var third = Barrel(new Vector3(9f, 0f, 0f), 5);
        int barrels = 0;
        _binder.destroyExplosiveBarrelEvent.AddListener(() => barrels++);
        _game.RunFrames(1);

        first.GetComponent<DamageReceiver>()!.BulletHit(10, Vector3.Zero, Vector3.UnitZ, false, Vector3.UnitZ);
        _game.RunFrames(1);

        Assert.Equal(2, barrels);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.False(third.IsDestroyed);
    }

    [Fact]
    public void ExplosiveScenery_BurnsAndBlowsUpFromBullets_ButABlastThatEmptiesItLeavesItStanding()
    {
        var car = Body("Car", new Vector3(0f, 0f, 0f), 100, "ActiveEnvironment");
        var carBlast = car.gameObject.AddComponent<ExplosionTrigger>();
        var scenery = car.gameObject.AddComponent<ExplosiveEnvironmentController>();
        scenery.fireStartPercent = 0.5f;
        scenery.explosionTrigger = carBlast;
        var shed = Body("Shed", new Vector3(2f, 0f, 0f), 2, "ActiveEnvironment");
        var shedBlast = shed.gameObject.AddComponent<ExplosionTrigger>();
        shed.gameObject.AddComponent<ExplosiveEnvironmentController>().explosionTrigger = shedBlast;
        _game.RunFrames(1);

        // 49 of 100 leaves 51, still above the half set by `fireStartPercent`; the next single
        // point reaches 50 and lights the fire, and the last 50 empty the car.
        car.BulletHit(49, Vector3.Zero, Vector3.UnitZ, false, Vector3.UnitZ);
        Assert.False(scenery.IsBurning);
        car.BulletHit(1, Vector3.Zero, Vector3.UnitZ, false, Vector3.UnitZ);
        Assert.True(scenery.IsBurning, "exactly half the health starts the fire");
        car.BulletHit(50, Vector3.Zero, Vector3.UnitZ, false, Vector3.UnitZ);

        Assert.True(scenery.IsExploded);
        Assert.Equal(1, carBlast.Explosions);
        // The car's blast did reach the shed and took its 2 health, so the zero explosions below
        // show that a blast, unlike a bullet, does not set scenery off.
        Assert.Equal(0, shed.health.Value);
        Assert.Equal(0, shedBlast.Explosions);
    }

    [Fact]
    public void TheToxicCloud_TicksTenTimesOnTargetsThatBreatheIt_AndNeverOnOthers()
    {
        var drum = Body("Drum", Vector3.Zero, 10, "ActiveEnvironment");
        var toxic = drum.gameObject.AddComponent<ToxicBarrelController>();
        var breather = Body("Breather", new Vector3(2f, 0f, 0f), 100, colliders: 2);
        breather.gameObject.AddComponent<ToxicGasDamageReceiver>();
        var masked = Body("Masked", new Vector3(-2f, 0f, 0f), 100);
        _game.RunFrames(1);

        // Each of the three bullets opens a jet, and the long run that follows lets the drum empty
        // itself.
        for (int i = 0; i < 3; i++) drum.BulletHit(1, Vector3.Zero, Vector3.UnitZ, false, Vector3.UnitZ);
        Assert.Equal(3, toxic.JetCount);
        _game.RunFrames(60 * 25);

        // Ten ticks are counted but nine reach the breather, one point each: 100 - 9 = 91. His two
        // colliders do not double the loss.
        Assert.Equal(10, toxic.Ticks);
        // The first tick comes while the cloud is still at radius 0.
        Assert.Equal(91, breather.health.Value);
        Assert.Equal(100, masked.health.Value);
        Assert.Equal(ToxicBarrelController.State.Empty, toxic.CurrentState);
        // A hit on the empty drum must not open a fourth jet.
        drum.BulletHit(1, Vector3.Zero, Vector3.UnitZ, false, Vector3.UnitZ);
        Assert.Equal(3, toxic.JetCount);
    }

    [Fact]
    public void ABlastsSlowMotion_ReturnsToTheDefaultScale_AndLeavesBulletTimeAlone()
    {
        var time = _game.Engine.Time;
        var trigger = Trigger(Vector3.Zero);
        trigger.useSlowMo = true;
        _game.RunFrames(1);

        trigger.Explosion();
        _game.RunFrames(6);
        Assert.Equal(ExplosionTrigger.BlastTimeScale, time.timeScale, 3);
        _game.RunFrames(120);
        Assert.Equal(1f, time.timeScale, 3);

        // The flag and the scale are set by hand to stand for a running bullet time; the blast
        // must leave 0.01 alone both at once and after the time its own slow motion would have
        // ended.
        _binder.isBulletTime.Value = true;
        Engine.Engine.Current.Time.timeScale = 0.01f;
        trigger.Explosion();
        _game.RunFrames(400);
        Assert.Equal(0.01f, time.timeScale, 3);
    }
}
