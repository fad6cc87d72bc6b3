/*
 * Checks the rules behind enemy shooting: the spot meter that pays for a guaranteed hit, the burst
 * record that aims each shot, the choice of a target, and the counter that arms a change of cover.
 * The tests call these pieces directly, without an engine or a scene, and where chance matters
 * they pass a SeededRandom so that a run can be repeated. Target plays the player as well as the
 * support soldiers. A burst copies the target's aim when it starts but goes on reading and
 * emptying the target's live meter.
 */
using System.Numerics;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Enemy;

public sealed class EnemyShootingTests
{
    private sealed class Receiver : IEnemyShotReceiver
    {
        public bool IsDead => false;
        public void BulletHit(int damage, Vector3 hitPosition, Vector3 normal, bool isHeadshot, Vector3 direction) { }
    }

    /// <summary>
    /// Die only raises OnDead, so a count that drops after it shows that the target system listens
    /// to the event.
    /// </summary>
    private sealed class Target(string name, bool aiming = true) : ISupportSoldierTarget
    {
        public string Name { get; } = name;
        public Vector3 TargetPosition { get; set; } = new(0, 1.6f, 10);
        public bool IsAiming { get; set; } = aiming;
        /// <summary>
        /// Starts empty, so a burst at an untouched target has no guaranteed shot until a test
        /// fills the meter.
        /// </summary>
        public Variable<float>? SpotPercent { get; } = new FloatVariable(0f, "spotPercent");
        public IEnemyShotReceiver? DamageReceiver { get; } = new Receiver();
        public event Action? OnDead;
        public void Die() => OnDead?.Invoke();
    }

    //   meter  aiming  cast hit | guaranteed  damage  meter after
    [Theory]
    [InlineData(1f, true, true, true, true, 0f)]
    [InlineData(1.2f, true, true, true, true, 0f)]
    [InlineData(1f, false, true, true, false, 0f)]
    [InlineData(1f, true, false, true, false, 0f)]
    [InlineData(0.99f, true, true, false, false, 0.99f)]
    [InlineData(0f, true, true, false, false, 0f)]
    public void GuaranteedHit_NeedsAFullMeterAndEmptiesIt_DamageAlsoNeedsAimAndAHit(
        float meter, bool aiming, bool castHit, bool guaranteed, bool damages, float meterAfter)
    {
        // The meter goes in by reference because taking the hit also spends it: 1.2 comes back as
        // 0, while 0.99 is too little and stays as it was.
        float spot = meter;
        bool g = SpotMeter.TakeGuaranteedHit(ref spot);

        Assert.Equal(guaranteed, g);
        Assert.Equal(meterAfter, spot);
        // A guaranteed hit is not yet damage: in the third and fourth rows the aim or the cast
        // fails and nothing is dealt, though the meter has already been emptied.
        Assert.Equal(damages, SpotMeter.DealsDamage(g, castHit, aiming));
    }

    //   meter  dt     cover  calc  playing alarm | after
    [Theory]
    [InlineData(0f, 0.5f, 2f, true, true, true, 0.25f)]
    [InlineData(0.9f, 0.5f, 2f, true, true, true, 1f)]
    [InlineData(0.4f, 0.5f, 2f, false, true, true, 0.4f)]
    [InlineData(0.4f, 0.5f, 2f, true, false, true, 0.4f)]
    [InlineData(0.4f, 0.5f, 2f, true, true, false, 0.4f)]
    [InlineData(0.4f, 0f, 0f, true, true, true, 1f)]
    [InlineData(0.4f, 0.1f, float.NaN, true, true, true, 1f)]
    public void Meter_FillsOnlyWhileAimingInAnAlarm_AndNeverTurnsNaN(
        float meter, float dt, float coverTime, bool calc, bool playing, bool alarm, float expected)
    {
        // The gain is dt / coverTime, capped at a full meter: 0.5 / 2 adds 0.25, so 0 becomes 0.25
        // and 0.9 stops at 1. A cover time of zero or NaN fills the meter at once, even with dt at
        // 0, where the plain division would be 0 / 0.
        Assert.Equal(expected, SpotMeter.Fill(meter, dt, coverTime, calc, playing, alarm), 5);
    }

    /// <summary>
    /// Cutting differs from flooring only below zero: -2.5 gives -2, not -3. NaN has no whole part
    /// and counts as 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 10)]
    [InlineData(10.9f, 10)]
    [InlineData(-2.5f, -2)]
    [InlineData(float.NaN, 0)]
    public void ShotDamage_IsCutTowardZero(float baseDamage, int expected) => Assert.Equal(expected, SpotMeter.ShotDamage(baseDamage));

    [Fact]
    public void Burst_FirstShotAtAFullMeterIsGuaranteed_TheRestFlyStraightAndOnlyAFullMeterAgainGuarantees()
    {
        var target = new Target("player");
        target.SpotPercent!.Value = 1f;
        // FromStep only carries the step and the snapshot; ForMuzzle then sets ShootDirection from
        // the muzzle to the target, so it has to come before the first shot.
        var info = EnemyGunFireInfo.FromStep(new EnemyConfig.Step { fireCount = 4, sprayAngle = 5f }, 1, EnemyTargetInfo.Snapshot(target))
            .ForMuzzle(Vector3.Zero);
        var random = new SeededRandom(3);
        var start = info.ShootDirection;

        // The first shot spends the full meter and sets the spray angle to 0. The second finds the
        // meter empty, and the third is guaranteed again because the burst looks at the live meter
        // for each shot.
        Assert.True(info.AimNextShot(random));
        Assert.Equal(0f, target.SpotPercent.Value);
        Assert.Equal(0f, info.SprayAngle);
        Assert.False(info.AimNextShot(random));
        target.SpotPercent.Value = 1f;
        Assert.True(info.AimNextShot(random));
        // The unguaranteed second shot has not bent the line either, since the spray stays at 0
        // for the rest of the burst.
        Assert.Equal(start, info.ShootDirection);
    }

    [Fact]
    public void Burst_SprayAddsUpFromShotToShotWithinTheLargestAngle()
    {
        // The new target's meter is at 0, so no shot is guaranteed and the 3 degree spray stays in
        // force.
        var info = EnemyGunFireInfo.FromStep(new EnemyConfig.Step { sprayAngle = 3f }, 1, EnemyTargetInfo.Snapshot(new Target("p")))
            .ForMuzzle(Vector3.Zero);
        var random = new SeededRandom(11);
        var first = info.ShootDirection;
        info.AimNextShot(random);
        var second = info.ShootDirection;
        info.AimNextShot(random);

        // Each shot turns the direction left by the one before it, so the line wanders instead of
        // scattering around the start.
        Assert.NotEqual(first, second);
        Assert.NotEqual(second, info.ShootDirection);
        // For unit vectors the dot product is the cosine of the angle between them, so one shot
        // may turn the line by 3 degrees at most, a dot of about 0.9986; the extra 0.01 degree
        // absorbs rounding.
        Assert.InRange(Vector3.Dot(first, second), MathF.Cos(3.01f * MathF.PI / 180f), 1f);
        Assert.Equal(1f, info.ShootDirection.Length(), 4);
    }

    [Fact]
    public void Muzzle_OnTheTargetAimsNowhereInsteadOfNaN()
    {
        // With muzzle and target on one point the difference is a zero vector, which a plain
        // normalize would turn into NaN.
        var target = new Target("p") { TargetPosition = new Vector3(1, 2, 3) };
        var info = EnemyGunFireInfo.FromStep(new EnemyConfig.Step(), 1, EnemyTargetInfo.Snapshot(target)).ForMuzzle(new Vector3(1, 2, 3));
        Assert.Equal(Vector3.Zero, info.ShootDirection);
    }

    [Fact]
    public void TargetSystem_PrefersFreeSoldiers_DropsTheDead_AndFallsBackToThePlayer()
    {
        var system = new EnemyTargetSystem { Player = new Target("player") };
        var a = new Target("a") { TargetPosition = new Vector3(1, 0, 0) };
        var b = new Target("b") { TargetPosition = new Vector3(2, 0, 0) };
        system.RegisterSupportSoldier(a);
        system.RegisterSupportSoldier(b);
        var random = new SeededRandom(5);
        var seen = new HashSet<Vector3>();
        // Forty draws make it all but certain that both soldiers come up. Drawing does not occupy
        // a soldier, and a single draw of the player would add a third position and fail the
        // comparison below.
        for (int i = 0; i < 40; i++) seen.Add(system.GetTargetInfo(random)!.Value.TargetPosition);
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(2, 0, 0)], seen.OrderBy(v => v.X));

        a.Die();
        Assert.Equal(1, system.RegisteredCount);
        system.ClearAllSoldiers();
        // After the clear, a late death must neither throw nor push the count below zero.
        b.Die();
        Assert.Equal(0, system.RegisteredCount);
        Assert.Equal(system.Player.TargetPosition, system.GetTargetInfo(random)!.Value.TargetPosition);
    }

    // A soldier makes his record once and registers it at each exposure: taken again it must count once, be free to
    // draw fire, and leave at his death, as a new one would.
    [Fact]
    public void AKeptRecord_RegisteredAgain_CountsOnceIsFreeAndLeavesAtTheDeath()
    {
        var system = new EnemyTargetSystem { Player = new Target("player") };
        var ally = new Target("ally") { TargetPosition = new Vector3(4, 0, 0) };
        var record = new EnemyTargetSystem.TargetOccupyData(ally);
        var random = new SeededRandom(5);
        for (int exposure = 0; exposure < 2; exposure++)
        {
            // Marks the record as taken, so registering it has to free it again; otherwise the
            // draw below would fall back to the player.
            record.isAlreadyTargeted = true;
            system.RegisterSupportSoldier(record);
            system.RegisterSupportSoldier(record);
            Assert.Equal(1, system.RegisteredCount);
            Assert.Equal(ally.TargetPosition, system.GetTargetInfo(random)!.Value.TargetPosition);

            ally.Die();
            Assert.Equal(0, system.RegisteredCount);
            // A second death finds the record already gone and must change nothing; the next
            // exposure then registers the same record anew.
            ally.Die();
            Assert.Equal(system.Player.TargetPosition, system.GetTargetInfo(random)!.Value.TargetPosition);
        }
    }

    [Fact]
    public void TargetSnapshot_KeepsTheAimAtTheBurstsStart()
    {
        var target = new Target("player", aiming: true);
        var info = EnemyTargetInfo.Snapshot(target);
        // The flag is lowered after the snapshot, which keeps its own value.
        target.IsAiming = false;
        Assert.True(info.IsAiming);
    }

    [Theory]
    [InlineData(-1, 5, false)]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    public void CoverChange_IsArmedWhenTheBurstCountReachesTheLimit(int limit, int bursts, bool changes)
    {
        var cycle = new EnemyShootCycle();
        // A limit of -1 never arms the change, here not even after five bursts, while 0 acts like
        // 1 and arms it after the first.
        for (int i = 0; i < bursts; i++) cycle.OnBurstFinished(limit);
        Assert.Equal(changes, cycle.TakeCoverChange());
        // Taking the change also clears it, so one armed change is handed out once.
        Assert.False(cycle.TakeCoverChange());
    }

    [Fact]
    public void CoverChange_AfterANonLethalHitWhileShooting_ResetsTheCount()
    {
        var cycle = new EnemyShootCycle();
        cycle.OnNonLethalHit(isShooting: false);
        Assert.False(cycle.CanChangeCover);
        // One burst out of three counts without arming the change, so the armed state and the zero
        // below both come from the hit.
        cycle.OnBurstFinished(3);
        cycle.OnNonLethalHit(isShooting: true);
        Assert.True(cycle.CanChangeCover);
        Assert.Equal(0, cycle.ShootCounter);
    }

    /// <summary>
    /// A negative limit means an enemy that does not change cover, so it holds its place even when
    /// the player runs.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(true, -1, false)]
    [InlineData(false, 1, false)]
    public void RunningPlayer_MakesOnlyCoverChangingEnemiesDodge(bool running, int limit, bool dodges) =>
        Assert.Equal(dodges, EnemyShootCycle.ShouldDodge(running, limit));
}
