/*
 * Runs the fight HUD inside a FightFixture: tests change the player's or a target's observable
 * values, let frames pass, then read what the views show. AimButtonView's rule for showing is
 * checked directly, and the aim button is also pressed through the pointer, to follow a finger
 * from the press into the Aim state. The last class loads a whole level instead and checks the
 * order of the HUD's children.
 */
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Player;

namespace Hedgerow.Game.Tests.GameHUD;

public sealed class HudTests
{
    /// <summary>
    /// Each state looks at its own supply: Cover at the player's bullets, MachineGunIdle at the
    /// gun's. So 5 bullets with an empty gun still hide the button on the gun, and Aim or Running
    /// hide it whatever the counts.
    /// </summary>
    [Theory]
    [InlineData(CharacterState.Cover, 5, 0, false, true)]
    [InlineData(CharacterState.Cover, 0, 0, false, false)]
    [InlineData(CharacterState.Cover, 5, 0, true, false)]
    [InlineData(CharacterState.MachineGunIdle, 0, 40, false, true)]
    [InlineData(CharacterState.MachineGunIdle, 5, 0, false, false)]
    [InlineData(CharacterState.Aim, 5, 0, false, false)]
    [InlineData(CharacterState.Running, 5, 40, false, false)]
    public void TheAimButton_ShowsOnlyInCoverOrOnTheGunWithRoundsAndNoReload(CharacterState state, int bullets, int gunBullets, bool reloading, bool shown) =>
        Assert.Equal(shown, AimButtonView.ShouldShow(state, bullets, gunBullets, reloading));

    [Fact]
    public void ForcingTheReloadButtonHidden_HidesItAndClearingTheForceMakesItUsableAtOnce()
    {
        using var f = new FightFixture();
        var reload = f.Fight.Hud.Reload;
        f.V.bulletCount.Value -= 1;
        Assert.True(reload.Interactable);
        reload.SetForceHide(true);
        Assert.False(reload.Interactable);
        // Another change of the count must not bring the button back while the force is on.
        f.V.bulletCount.Value -= 1;
        Assert.False(reload.Interactable);
        reload.SetForceHide(false);
        Assert.True(reload.Interactable);
    }

    [Fact]
    public void AClickDuringAReload_StartsNoSecondReload()
    {
        using var f = new FightFixture();
        var reload = f.Fight.Hud.Reload;
        f.V.bulletCount.Value = 3;
        reload.OnClick();
        Assert.True(f.V.isReloading.Value);
        f.Run(0.5f);
        // A second reload would start its progress again and fall below this reading.
        float progress = f.V.reloadPercentage.Value;
        reload.OnClick();
        f.Game.RunFrames(1);
        Assert.True(f.V.reloadPercentage.Value >= progress, "the running reload goes on; no second one restarts it");
    }

    [Fact]
    public void QuickHits_AddUpInTheDamageNumber_AndStartAgainAfterTheFade()
    {
        using var f = new FightFixture(targetHealth: 200);
        var target = f.Fight.Targets[0];
        var info = target.GetComponent<HitInfoController>()!;
        target.health.Value -= 30;
        Assert.Equal("30", info.DamageItem!.infoText!.text);
        // Half a second is short enough for the next hit to join the sum: 30 + 45 = 75. The 2.2
        // seconds after it outlast the fade, so the last hit reads 10 and not 85. With 200 health
        // the target survives all three.
        f.Run(0.5f);
        target.health.Value -= 45;
        Assert.Equal("75", info.DamageItem.infoText.text);
        f.Run(2.2f);
        target.health.Value -= 10;
        Assert.Equal("10", info.DamageItem.infoText.text);
    }

    [Fact]
    public void AHealthBar_ShowsWhileHurt_AndHidesAtDeath()
    {
        using var f = new FightFixture();
        var target = f.Fight.Targets[1];
        // The bar is looked up on the Canvas each FollowingCanvas refers to; canvases without a
        // bar give null and are passed over.
        var bar = target.GetComponentsInChildren<FollowingCanvas>().Select(c => c.Canvas?.GetComponent<TargetHealthBarView>()).First(b => b != null)!;
        Assert.False(bar.Visible);
        target.health.Value = 40;
        Assert.True(bar.Visible);
        target.health.Value = 0;
        Assert.False(bar.Visible);
    }

    [Fact]
    public void TheHealthNumber_NeverShowsBelowZero()
    {
        using var f = new FightFixture();
        f.V.playerHealth.Value = 10;
        f.V.playerHealth.Value = -20;
        Assert.Equal("0", f.Fight.Hud.Health.healthValueText!.text);
    }
}

public sealed class AimButtonPointerTests
{
    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the middle: (100, 50) and (300,
    /// 150) give (200, 100).
    /// </summary>
    private static System.Numerics.Vector2 Centre(FightFixture f)
    {
        var rt = (Hedgerow.Engine.UI.RectTransform)f.Fight.Hud.AimButton.transform.Find("AimButton")!;
        var corners = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        return new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    [Fact]
    public void PressingTheAimButtonInCover_StartsAimingAndTheSameFingerHoldsIt()
    {
        using var f = new FightFixture();
        f.Run(0.5f);
        var centre = Centre(f);
        f.Press(centre);
        f.Game.RunFrames(2);
        var es = Hedgerow.Engine.UI.EventSystem.current.pointer;
        // The message lists what the pointer hit and which views were visible, to tell a missed
        // button from a press that was ignored.
        Assert.True(f.V.characterState.Value == CharacterState.Aim, $"centre {centre} enter {es.pointerEnter?.name} press {es.pointerPress?.name} hudvis {f.Fight.Hud.Manager.View.Visible} blocks {f.Fight.Hud.Manager.View.Interactable} aimvis {f.Fight.Hud.AimButton.View.Visible} {f.Fight.Hud.AimButton.View.Interactable}");
        Assert.True(f.V.isTouching.Value, "the aim button's touch goes on to hold the aim");
    }

    // Seconds into the half-second way back to cover when the finger goes down (the button still fading out, or
    // already gone), whether it lifts before the soldier is back, and whether he then aims.
    [Theory]
    [InlineData(0.05f, false, true)]
    [InlineData(0.3f, false, true)]
    [InlineData(0.05f, true, false)]
    [InlineData(0.3f, true, false)]
    public void APressOnTheAimButtonOnTheWayBackToCover_AimsOnceInCover_OnlyIfStillHeld(float pressAfter, bool liftBeforeCover, bool aims)
    {
        using var f = new FightFixture();
        f.Run(0.5f);
        var centre = Centre(f);
        f.Press(centre);
        f.Run(0.5f);
        Assert.Equal(CharacterState.Aim, f.V.characterState.Value);
        f.Release(centre);
        // Stepping one frame at a time stops at the first frame of BackCover, so pressAfter counts
        // from there. The limit of 120 frames keeps a failure from hanging, and the next assert
        // reports it.
        for (int i = 0; i < 120 && f.V.characterState.Value != CharacterState.BackCover; i++) f.Game.RunFrames(1);
        Assert.Equal(CharacterState.BackCover, f.V.characterState.Value);

        f.Run(pressAfter);
        f.Press(centre);
        f.Game.RunFrames(2);
        // The press alone must not cut the way back short; aiming waits for cover.
        Assert.Equal(CharacterState.BackCover, f.V.characterState.Value);
        if (liftBeforeCover)
        {
            f.Release(centre);
            f.Game.RunFrames(2);
        }
        // A full BackCoverDuration on top of the time already spent passes the end of the way back
        // in every row.
        f.Run(PlayerController.BackCoverDuration);

        Assert.Equal(aims ? CharacterState.Aim : CharacterState.Cover, f.V.characterState.Value);
        if (aims) Assert.True(f.V.isTouching.Value, "the held finger goes on to hold the aim");
    }
}

public sealed class LevelHudTests
{
    [Fact]
    public void TheLevelsHud_CarriesTheEventsCounters_BetweenThePauseButtonAndTheHealth()
    {
        using var run = new Hedgerow.Game.Tests.Playthrough.GameRun(newTutorial: false);
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded, 15f));
        var manager = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<GameHudManager>()!;
        int pause = manager.pauseButton!.transform.GetSiblingIndex();
        int health = manager.transform.Find("Health")!.GetSiblingIndex();
        int headshots = manager.GetComponentInChildren<Hedgerow.Game.LiveEvents.Headshot.HeadshotHavocRankInfoPanel>(true)!.transform.GetSiblingIndex();
        int allies = manager.GetComponentInChildren<Hedgerow.Game.LiveEvents.Allies.AlliesChallengeScoreInfoPanel>(true)!.transform.GetSiblingIndex();
        // The places must follow without a gap: with the pause button at 2, the headshot panel is
        // at 3, the allies panel at 4 and Health at 5.
        Assert.Equal([pause + 1, pause + 2, pause + 3], new[] { headshots, allies, health });
    }
}
