/*
 * Checks the trigger that fires by itself once the crosshair is on a target. WithFireOnAim puts a
 * FireOnAimBehaviour on the carried weapon of a normal fight, and Aim points the view and starts
 * the aim with the finger down. The tests then wait for a shot, or lift the finger and make sure
 * that none comes.
 */
using System.Numerics;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Player;

// A submachine gun's trigger: the shot leaves when the crosshair finds a target, not when the finger lifts.
public sealed class FireOnAimTests
{
    private static FightFixture WithFireOnAim()
    {
        var f = new FightFixture();
        var fire = f.Player.weaponController!.currentFireController!;
        // The behaviour gets the player's own touch and target variables, so it follows the live
        // fight and the tests can read the same values.
        fire.customFireBehaviour = new FireOnAimBehaviour(f.V.isTouching, f.V.aimOnTarget);
        return f;
    }

    private static void Aim(FightFixture f, Vector3 at)
    {
        // The order matters: the view needs a frame to follow the pivot and the press needs one to
        // be read before the state turns to Aim.
        f.Player.stepCameraAimPivot!.position = at;
        f.Game.RunFrames(1);
        f.Press(f.ViewPoint);
        f.Game.RunFrames(1);
        f.V.characterState.Value = CharacterState.Aim;
    }

    [Fact]
    public void TheCrosshairOnATarget_FiresWithTheFingerStillDown()
    {
        using var f = WithFireOnAim();
        var target = f.Fight.Targets[0];
        int before = f.V.bulletCount.Value;
        Aim(f, target.transform.position + new Vector3(0f, 1.2f, 0f));

        // Waits at most 120 frames, two seconds, and stops at the first bullet used; the finger
        // must still be down at that moment.
        Assert.True(f.Game.Host.RunUntil(() => f.V.bulletCount.Value < before, 120), "no shot while the crosshair rested on the target");
        Assert.True(f.V.isTouching.Value);
        Assert.True(f.V.aimOnTarget.Value);
    }

    [Fact]
    public void AFingerLiftedBeforeTheCrosshairFindsATarget_GoesBackToCoverWithoutAShot()
    {
        using var f = WithFireOnAim();
        int before = f.V.bulletCount.Value;
        // The view looks over everyone's heads.
        Aim(f, f.Player.transform.position + new Vector3(0f, 30f, 40f));
        // Longer than the aim pose takes, so the missing shot is due to the missing target and not
        // to an unfinished pose.
        f.Run(0.6f);
        Assert.False(f.V.aimOnTarget.Value);
        Assert.Equal(before, f.V.bulletCount.Value);

        f.Release(f.ViewPoint);
        Assert.True(f.Game.Host.RunUntil(() => f.V.characterState.Value == CharacterState.Cover, 120), $"still {f.V.characterState.Value}");
        // Catches a shot that would come late, after the player is back in cover.
        f.Run(0.5f);

        Assert.Equal(before, f.V.bulletCount.Value);
        // The routine must have ended, not just gone quiet.
        Assert.Null(f.Player.FiringCoroutine);
    }
}
