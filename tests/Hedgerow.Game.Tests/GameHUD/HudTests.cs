using Hedgerow.Game.GameHUD;
using Hedgerow.Game.Player;
using Hedgerow.Game.Tests.Player;

namespace Hedgerow.Game.Tests.GameHUD;

public sealed class HudTests
{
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
        var bar = target.GetComponentInChildren<TargetHealthBarView>()!;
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
