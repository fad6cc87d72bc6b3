/*
 * Checks the aim routine from touch to cover: when a lifted finger fires, when it does not, and
 * how soon the player goes back. The tests drive a FightFixture in one order: press on the open
 * view, run a frame, set characterState to Aim, run frames, release. They then read the state, the
 * bullet count or the target's health. The last test records whole aims as text, frame by frame,
 * to show that an earlier aim leaves nothing behind.
 */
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
        // About 24 frames, long enough to get through the aim pose, so that the release below
        // fires instead of calling the aim off.
        f.Run(0.4f);
        Assert.Equal(CharacterState.Aim, f.V.characterState.Value);
        int before = f.V.bulletCount.Value;

        f.Release(f.ViewPoint);
        f.Game.RunFrames(1);

        Assert.Equal(before - 1, f.V.bulletCount.Value);
        // One frame after the shot the player is already on the way back; without bullet time he
        // would stay in Aim for the fire interval, as the next test shows.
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

        // The small margin carries the run past the interval; the way back into cover then takes
        // about half a second more.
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
        // Lifted in the same frame that the aim starts, so the pose has had no time to finish.
        f.Release(f.ViewPoint);
        f.Run(1f);

        Assert.Equal(before, f.V.bulletCount.Value);
        Assert.Equal(CharacterState.Cover, f.V.characterState.Value);
    }

    [Fact]
    public void AHeldTouch_KillsATargetThroughTheRealPipeline()
    {
        // With 1 health a single hit is enough to kill.
        using var f = new FightFixture(targetHealth: 1);
        var target = f.Fight.Targets[0];
        // Aim the view at the first target's chest.
        var cam = f.Player.aimCamera!.transform;
        f.Player.stepCameraAimPivot!.position = target.transform.position + new System.Numerics.Vector3(0f, 1.2f, 0f);
        // Gives the camera a frame to follow the moved pivot before the aim starts.
        f.Game.RunFrames(1);
        f.Press(f.ViewPoint);
        f.Game.RunFrames(1);
        f.V.characterState.Value = CharacterState.Aim;
        f.Run(0.4f);
        f.Release(f.ViewPoint);
        f.Game.RunFrames(2);

        Assert.True(target.health.Value <= 0, $"target at {target.health.Value}, camera at {cam.position} looking {cam.forward}");
    }

    /// <summary>
    /// How the aim before the recorded one ended; None is the first aim that the others are
    /// compared with.
    /// </summary>
    public enum LastAim
    {
        None,
        Finished,
        StoppedInThePose,
        StoppedAndAimedAgainInTheSameFrame,
    }

    [Theory]
    [InlineData(LastAim.Finished)]
    [InlineData(LastAim.StoppedInThePose)]
    [InlineData(LastAim.StoppedAndAimedAgainInTheSameFrame)]
    public void AnAimAfterAnother_RunsFrameForFrameLikeAFirstAim(LastAim last)
    {
        Assert.Equal(AimTimeline(LastAim.None), AimTimeline(last));
    }

    // The states and shots of two aims, frame by frame, after the given last aim; every case starts them at the same time.
    private static List<string> AimTimeline(LastAim last)
    {
        // Must be longer than the longest preparation. Finished takes about 1 + 24 + 90 = 115
        // frames, and the rest is filled up below, so the recording starts at the same frame in
        // each case.
        const int Prelude = 150;
        using var f = new FightFixture();
        int start = f.Game.Engine.Time.frameCount;
        f.Press(f.ViewPoint);
        f.Game.RunFrames(1);
        switch (last)
        {
            case LastAim.Finished:
                f.V.characterState.Value = CharacterState.Aim;
                f.Run(0.4f);
                f.Release(f.ViewPoint);
                f.Run(1.5f);
                Assert.Equal(CharacterState.Cover, f.V.characterState.Value);
                // The finger goes down again because the other cases also enter the recording with
                // it down.
                f.Press(f.ViewPoint);
                break;
            case LastAim.StoppedInThePose:
                f.V.characterState.Value = CharacterState.Aim;
                f.Run(0.1f);
                f.Player.StopFiring();
                f.V.characterState.Value = CharacterState.Cover;
                break;
        }
        f.Game.RunFrames(start + Prelude - f.Game.Engine.Time.frameCount);
        // Done after the filling frames, so no frame passes between the stopped aim and the
        // recorded one.
        if (last == LastAim.StoppedAndAimedAgainInTheSameFrame)
        {
            f.V.characterState.Value = CharacterState.Aim;
            f.Player.StopFiring();
            f.V.characterState.Value = CharacterState.Cover;
        }

        // A finger lifted inside the aim pose, then a second aim held past it and lifted for a shot.
        int bullets = f.V.bulletCount.Value;
        var timeline = new List<string>();
        f.V.characterState.Value = CharacterState.Aim;
        // The first aim is lifted after 10 frames. The second starts at 70 and is held for 30
        // frames, half a second, which is longer than the 0.4 s that brings a shot in the tests
        // above; 60 frames remain for the return.
        for (int frame = 0; frame < 160; frame++)
        {
            if (frame == 10) f.Release(f.ViewPoint);
            if (frame == 70)
            {
                f.Press(f.ViewPoint);
                f.V.characterState.Value = CharacterState.Aim;
            }
            if (frame == 100) f.Release(f.ViewPoint);
            f.Game.RunFrames(1);
            // Shots are counted as bullets used since the recording began, so a shot that comes a
            // frame early or late changes the text.
            timeline.Add($"{frame}: {f.V.characterState.Value}, {bullets - f.V.bulletCount.Value} shots");
        }
        // Makes sure the recording reaches the end of the second aim and does not compare two
        // unfinished ones.
        Assert.Equal(CharacterState.Cover, f.V.characterState.Value);
        return timeline;
    }
}
