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
        Assert.Equal(baseY, pivot.localPosition.Y, 4);
        f.Run(response.responseDuration * 0.15f);
        float peak = pivot.localPosition.Y - baseY;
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
        f.Fight.Binder.isBulletTime.Value = true;
        f.Run(0.2f);
        Assert.Equal(before, pivot.localPosition);
    }
}
