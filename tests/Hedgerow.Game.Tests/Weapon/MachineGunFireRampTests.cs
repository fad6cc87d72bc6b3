/*
 * Steps a machine gun's fire ramp through simulated frames of 1/60 second, with no engine behind
 * it. ShotTimes plays the frames and collects the times at which Step says to fire; the tests then
 * judge the gaps between shots, the state after release and the spray angle.
 */
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

public sealed class MachineGunFireRampTests
{
    private const float Dt = 1f / 60f;

    private static List<float> ShotTimes(float seconds, float maxFireDelay, float speed, ref MachineGunFireRamp ramp, bool touching = true)
    {
        var shots = new List<float>();
        for (int frame = 1; frame <= (int)(seconds / Dt); frame++)
        {
            float now = frame * Dt;
            if (ramp.Step(touching, now, Dt, maxFireDelay, speed).Fire) shots.Add(now);
        }
        return shots;
    }

    [Fact]
    public void AHeldTrigger_FiresAtOnceThenTheGapsShrinkTowardTheInterval()
    {
        var ramp = new MachineGunFireRamp();

        var shots = ShotTimes(6f, 0.1f, 1f, ref ramp);

        Assert.Equal(Dt, shots[0], 3);
        var gaps = shots.Zip(shots.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps[0] > 0.5f);
        // Shots land on whole frames, so a gap may come out a frame longer than the one before.
        // The interval of 0.1 s is 6 frames, and the last gap may be 5 to 8.
        for (int i = 1; i < gaps.Count; i++) Assert.True(gaps[i] <= gaps[i - 1] + Dt);
        Assert.InRange(gaps[^1], 0.1f - Dt, 0.1f + 2 * Dt);
    }

    [Fact]
    public void Releasing_ResetsTheDelayAndReturnsToIdle()
    {
        var ramp = new MachineGunFireRamp();
        ShotTimes(3f, 0.1f, 1f, ref ramp);

        var step = ramp.Step(false, 3f + Dt, Dt, 0.1f, 1f);

        Assert.Equal(new MachineGunFireRamp.StepResult(false, true), step);
        Assert.Equal(MachineGunFireRamp.IdleFireDelay, ramp.fireDelay);
    }

    /// <summary>
    /// The angle runs linearly: 1.05 is halfway from 2 to 0.1 and gives 0.8, halfway from 0.1 to
    /// 1.5. An interval of 3, longer than the delay, stays at the narrow 0.1.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.1f, 0.1f)]
    [InlineData(0.1f, 0.1f, 1.5f)]
    [InlineData(1.05f, 0.1f, 0.8f)]
    [InlineData(2f, 3f, 0.1f)]
    public void Spray_WidensAsTheDelayShrinksTowardTheInterval(float fireDelay, float maxFireDelay, float expected) =>
        Assert.Equal(expected, MachineGunFireRamp.SprayAngle(fireDelay, maxFireDelay), 3);
}
