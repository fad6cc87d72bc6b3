/*
 * Plays a run up to the first cover and tries the aim button there: where it sits on the screen,
 * and what a tap too short to fire does. InCover makes the shared start and hands the run to the
 * test, which disposes it.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.UI.LineInfo;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>The aim button as a mouse meets it.</summary>
public sealed class AimInputTests
{
    private static GameRun InCover()
    {
        var run = new GameRun();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && GlobalBinder.Instance!.isPlaying.Value, 30f), run.Problems());
        Assert.True(run.RunUntil(() => PlayerController.Instance!.variables.characterState.Value == CharacterState.Cover, 30f));
        return run;
    }

    [Fact]
    public void AimButton_StaysClearOfTheBorderThatKeepsTurningTheView()
    {
        using var run = InCover();
        var corners = new Vector3[4];
        ((RectTransform)GameObject.Find("AimButton")!.transform).GetWorldCorners(corners);
        float width = run.Test.Engine.Input.ScreenWidth;
        // The edge zone is given in reference pixels, so it is scaled by the real width over the
        // reference width, as is the extra gap of 100 below.
        float border = AimDrag.EdgeZone * width / AimDrag.ReferenceWidth;
        Assert.True(corners[2].X < width - border - 100f * width / AimDrag.ReferenceWidth, $"right side at {corners[2].X} of {width}");
    }

    [Fact]
    public void QuickTapOnAim_FiresNothing_ButSaysHowToFire()
    {
        using var run = InCover();
        var v = PlayerController.Instance!.variables;
        int bullets = v.bulletCount.Value;

        // Down and up between two frames: the soldier rises and goes back without a shot.
        Assert.True(run.Tap(GameObject.Find("AimButton")!));
        // Aim has to be seen first. The soldier starts in cover, so a tap that did nothing would
        // otherwise pass as a return to it.
        Assert.True(run.RunUntil(() => v.characterState.Value == CharacterState.Aim, 1f));
        Assert.True(run.RunUntil(() => v.characterState.Value == CharacterState.Cover, 3f));

        Assert.Equal(bullets, v.bulletCount.Value);
        // Single fails on a missing hint and on a repeated one alike.
        var line = Assert.Single(LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>());
        Assert.Equal(Hedgerow.Game.Scripts.GameText.Get("aim_hold_hint"), line.Message);
    }
}
