/*
 * Covers three HUD views in a FightFixture: the step dots, the reload progress and the round
 * counter. The tests write the player's observable values or call the step view, then read fill,
 * alpha, active state or text. Dot fills are animated and need time to run, while the reload view
 * and the counter are mostly read straight after a change.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Player;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.GameHUD;

public sealed class StepAndReloadViewTests
{
    [Fact]
    public void InitializePoints_MakesOneEmptyDotPerStepAndFillsTheFirst()
    {
        using var f = new FightFixture();
        var steps = f.Fight.Hud.Steps;
        Assert.Same(steps, StepInfoView.Instance);
        steps.InitializePoints(3);
        // The fill takes itemFillDuration, so the dots are read a little after it ends.
        f.Run(steps.itemFillDuration + 0.1f);

        Assert.Equal(3, steps.PointCount);
        Assert.Equal(1f, steps.Point(0).fillImage!.fillAmount, 3);
        Assert.Equal(0f, steps.Point(1).fillImage!.fillAmount, 3);
        // Jumping from dot 0 to dot 2 must leave dot 1 empty, as only the dot asked for is filled.
        steps.UpdateView(2);
        f.Run(steps.itemFillDuration + 0.1f);
        Assert.Equal(1f, steps.Point(2).fillImage!.fillAmount, 3);
        Assert.Equal(0f, steps.Point(1).fillImage!.fillAmount, 3);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(-1)]
    public void UpdateView_BeyondTheDots_ChangesNothing(int index)
    {
        using var f = new FightFixture();
        var steps = f.Fight.Hud.Steps;
        // Two dots allow the indices 0 and 1, so 2 is the first one past the end. Waiting for the
        // first fill means any later change comes from UpdateView.
        steps.InitializePoints(2);
        f.Run(steps.itemFillDuration + 0.1f);
        steps.UpdateView(index);
        f.Run(steps.itemFillDuration + 0.1f);
        Assert.Equal(1f, steps.Point(0).fillImage!.fillAmount, 3);
        Assert.Equal(0f, steps.Point(1).fillImage!.fillAmount, 3);
    }

    [Fact]
    public void InitializingAgain_ReplacesTheEarlierDots()
    {
        using var f = new FightFixture();
        var steps = f.Fight.Hud.Steps;
        steps.InitializePoints(4);
        steps.InitializePoints(2);
        // The frame lets the removal of the four earlier dots take effect; if they stayed, the
        // parent would hold 6 children.
        f.Game.RunFrames(1);
        Assert.Equal(2, steps.PointCount);
        Assert.Equal(2, steps.contentParent!.childCount);
    }

    [Fact]
    public void ASecondStepView_RemovesItselfAndLeavesTheFirstInCharge()
    {
        using var f = new FightFixture();
        var first = f.Fight.Hud.Steps;
        // The fixture's view already holds Instance, so this one comes second and must give way
        // along with its whole object.
        var second = new GameObject("Second", null, new RectTransform()).AddComponent<StepInfoView>();
        f.Game.RunFrames(1);
        Assert.Same(first, StepInfoView.Instance);
        Assert.True(second.gameObject.IsDestroyed, "the later instance destroys its own object");
    }

    [Fact]
    public void ReloadView_FollowsTheReloadAndHidesItsInfoWhenDone()
    {
        using var f = new FightFixture();
        var view = f.Fight.Hud.ReloadProgress;
        Assert.False(view.reloadInfo!.activeSelf);
        // No reload, no bar.
        Assert.Equal(0f, view.canvasGroup!.alpha);
        f.V.bulletCount.Value = 3;
        f.Player.weaponController!.ReloadWeapon();
        f.Run(0.3f);
        float p = f.V.reloadPercentage.Value;
        // The reload has to be caught partway, since at 0 or 1 the fill and alpha checks below
        // would prove little.
        Assert.InRange(p, 0.01f, 0.99f);
        Assert.True(view.reloadInfo.activeSelf);
        Assert.Equal(p, view.fillImage!.fillAmount, 4);
        Assert.Equal(view.fadeOutEase.Evaluate(p), view.canvasGroup!.alpha, 4);

        f.Run(5f);
        Assert.False(f.V.isReloading.Value);
        Assert.False(view.reloadInfo.activeSelf);
        Assert.Equal(0f, view.canvasGroup.alpha);
    }

    [Fact]
    public void ReloadView_IsClearWhileAimingASniper()
    {
        using var f = new FightFixture();
        var view = f.Fight.Hud.ReloadProgress;
        f.V.currentWeaponType.Value = WeaponType.Sniper;
        f.V.characterState.Value = CharacterState.Aim;
        // The same value makes the reload info active in the next test, so here the clear bar
        // comes from the sniper aim set beforehand.
        f.V.reloadPercentage.Value = 0.5f;
        Assert.Equal(0f, view.canvasGroup!.alpha);
    }

    [Fact]
    public void ReloadView_HidesItsInfoWhenTheLevelStopsPlaying()
    {
        using var f = new FightFixture();
        var view = f.Fight.Hud.ReloadProgress;
        f.V.reloadPercentage.Value = 0.5f;
        Assert.True(view.reloadInfo!.activeSelf);
        f.Fight.Binder.isPlaying.Value = false;
        Assert.False(view.reloadInfo.activeSelf);
    }

    [Fact]
    public void WithTheReloadButtonOn_TheRoundCounterShowsOnlyWhileAiming_WhenTheButtonHidesItsCount()
    {
        using var f = new FightFixture();
        var bullets = f.Fight.Hud.Bullets;
        Assert.True(f.V.isReloadButtonEnabled.Value);
        // Gives the counter a frame before the state changes, after which each change must show at
        // once.
        f.Game.RunFrames(1);
        f.V.characterState.Value = CharacterState.Cover;
        Assert.False(bullets.valueText!.enabled);

        f.V.bulletCount.Value = 6;
        f.V.characterState.Value = CharacterState.Aim;
        Assert.True(bullets.valueText.enabled);
        Assert.Equal("x6", bullets.valueText.text);
        f.V.characterState.Value = CharacterState.BackCover;
        Assert.False(bullets.valueText.enabled);
    }

    [Fact]
    public void WithTheReloadButtonOff_TheRoundCounterFollowsTheMagazine()
    {
        using var f = new FightFixture();
        // Turned off before the new BulletView is added, so that view meets the setting from its
        // start.
        f.V.isReloadButtonEnabled.Value = false;
        var text = UiKit.Label(f.Fight.Hud.Manager.transform, "Count", "", 40f, UiKit.Ink);
        var view = text.gameObject.AddComponent<BulletView>();
        // The label can be handed over only once AddComponent has returned, so the first text is
        // read after a frame; later counts must show without one.
        view.valueText = text;
        f.V.bulletCount.Value = 12;
        f.Game.RunFrames(1);
        Assert.Equal("x12", text.text);
        f.V.bulletCount.Value = 11;
        Assert.Equal("x11", text.text);
        Hedgerow.Engine.Objects.Object.Destroy(view.gameObject);
        f.Game.RunFrames(1);
        // The text object can still be read after its destruction. Staying at x11 shows that the
        // destroyed view no longer listens to the count.
        f.V.bulletCount.Value = 10;
        Assert.Equal("x11", text.text);
    }
}
