/*
 * Checks the camera kick that GunResponseController gives the player's aim pivot when a gun fires.
 * Each test builds its own fight, raises the gun's fire event and steps time, comparing the
 * pivot's height with its value before the shot. Distances and times come from the controller's
 * own angleMultiple and responseDuration, so the tests follow its settings.
 */
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Player;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Weapon;

public sealed class GunResponseTests
{
    private static GunConfig ShownGun(FightFixture f) =>
        f.Player.weaponController!.currentFireController!.GunConfig;

    [Fact]
    public void AShot_LiftsTheAimPivotAlongTheCurveAndSettlesBack()
    {
        using var f = new FightFixture();
        var gun = ShownGun(f);
        var response = gun.GetComponent<GunResponseController>()!;
        var pivot = f.Player.stepCameraAimPivot!;
        float baseY = pivot.localPosition.Y;

        gun.RaiseFireEvent();
        f.Game.RunFrames(1);
        // The first frame after the shot only starts the kick, so the pivot has not moved yet.
        Assert.Equal(baseY, pivot.localPosition.Y, 4);
        f.Run(response.responseDuration * 0.15f);
        float peak = pivot.localPosition.Y - baseY;
        // At 15 percent of the duration the lift should be near its top: at least half of
        // angleMultiple and no more than all of it, with a little room for rounding.
        Assert.InRange(peak, response.angleMultiple * 0.5f, response.angleMultiple * 1.0001f);

        f.Run(response.responseDuration + 0.1f);
        Assert.Equal(baseY, pivot.localPosition.Y, 4);
    }

    [Fact]
    public void AShotWhoseFirstFrameFallsInBulletTime_DoesNothing()
    {
        using var f = new FightFixture();
        var gun = ShownGun(f);
        var pivot = f.Player.stepCameraAimPivot!;
        var before = pivot.localPosition;
        gun.RaiseFireEvent();
        // The flag is raised after the shot but before any frame runs, so the kick meets bullet
        // time on its first frame and must be dropped.
        f.Fight.Binder.isBulletTime.Value = true;
        f.Run(0.2f);
        Assert.Equal(before, pivot.localPosition);
    }

    // The kick's routine is kept from shot to shot: a later shot, and one fired while a kick still runs, kick too.
    [Fact]
    public void EveryShot_KicksAgain_AndOverlappingKicksSettleWhereTheLastOneStarted()
    {
        using var f = new FightFixture();
        var gun = ShownGun(f);
        var response = gun.GetComponent<GunResponseController>()!;
        var pivot = f.Player.stepCameraAimPivot!;
        float baseY = pivot.localPosition.Y;

        // The second pass fails if the routine cannot start again after it has run to its end.
        for (int shot = 0; shot < 2; shot++)
        {
            gun.RaiseFireEvent();
            f.Run(response.responseDuration * 0.15f);
            Assert.True(pivot.localPosition.Y - baseY > response.angleMultiple * 0.5f, $"shot {shot} did not kick");
            f.Run(response.responseDuration + 0.1f);
            Assert.Equal(baseY, pivot.localPosition.Y, 4);
        }

        gun.RaiseFireEvent();
        f.Run(response.responseDuration * 0.5f);
        gun.RaiseFireEvent();
        f.Game.RunFrames(1);
        // The second shot comes halfway through the first kick, so its resting height is read one
        // frame later and may differ from baseY. The pivot must settle back to this height.
        float secondBase = pivot.localPosition.Y;
        f.Run(response.responseDuration + 0.1f);
        Assert.Equal(secondBase, pivot.localPosition.Y, 4);
    }
}
