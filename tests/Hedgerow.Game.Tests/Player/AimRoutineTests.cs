using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Player;

public sealed class AimRoutineTests
{
    [Fact]
    public void AShotThatStartsBulletTime_TurnsTheAimCameraOffAndGoesBackToCoverAtOnce()
    {
        using var f = new FightFixture();
        // Bullet time starts inside the shot (the routine runs synchronously to its first wait).
        f.V.fireEvent.AddListener(() => f.Fight.Binder.isBulletTime.Value = true);
        f.Press(f.ViewPoint);
        f.Game.RunFrames(1);
        f.V.characterState.Value = CharacterState.Aim;
        f.Run(0.4f);
        Assert.Equal(CharacterState.Aim, f.V.characterState.Value);
        int before = f.V.bulletCount.Value;

        f.Release(f.ViewPoint);
        f.Game.RunFrames(1);

        Assert.Equal(before - 1, f.V.bulletCount.Value);
        Assert.Equal(CharacterState.BackCover, f.V.characterState.Value);
        Assert.False(f.Player.aimCamera!.enabled);
    }

    [Fact]
    public void ARifleShotWithTheFingerUp_ReturnsToCoverOnlyAfterTheFireInterval()
    {
        using var f = new FightFixture();
        float interval = f.FireRate.GetWeaponFireRate(f.Player.weaponController!.CarriedKey);
        f.Press(f.ViewPoint);
        f.Game.RunFrames(1);
        f.V.characterState.Value = CharacterState.Aim;
        f.Run(0.4f);
        f.Release(f.ViewPoint);
        f.Game.RunFrames(1);
        Assert.Equal(CharacterState.Aim, f.V.characterState.Value);

        f.Run(interval + 0.05f);
        Assert.Equal(CharacterState.BackCover, f.V.characterState.Value);
        f.Run(0.55f);
        Assert.Equal(CharacterState.Cover, f.V.characterState.Value);
    }

    [Fact]
    public void AFingerLiftedBeforeTheAimPose_ReturnsToCoverWithoutAShot()
    {
        using var f = new FightFixture();
        int before = f.V.bulletCount.Value;
        f.Press(f.ViewPoint);
        f.Game.RunFrames(1);
        f.V.characterState.Value = CharacterState.Aim;
        f.Release(f.ViewPoint);
        f.Run(1f);

        Assert.Equal(before, f.V.bulletCount.Value);
        Assert.Equal(CharacterState.Cover, f.V.characterState.Value);
    }

    [Fact]
    public void AHeldTouch_KillsATargetThroughTheRealPipeline()
    {
        using var f = new FightFixture(targetHealth: 1);
        var target = f.Fight.Targets[0];
        // Aim the view at the first target's chest.
        var cam = f.Player.aimCamera!.transform;
        f.Player.stepCameraAimPivot!.position = target.transform.position + new System.Numerics.Vector3(0f, 1.2f, 0f);
        f.Game.RunFrames(1);
        f.Press(f.ViewPoint);
        f.Game.RunFrames(1);
        f.V.characterState.Value = CharacterState.Aim;
        f.Run(0.4f);
        f.Release(f.ViewPoint);
        f.Game.RunFrames(2);

        Assert.True(target.health.Value <= 0, $"target at {target.health.Value}, camera at {cam.position} looking {cam.forward}");
    }
}
