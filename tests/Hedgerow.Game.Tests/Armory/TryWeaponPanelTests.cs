/*
 * Tests the offer to try a weapon before a mission, first as a plain stat comparison and then
 * through two scripted playthroughs. Both playthroughs start from AtTheOffer, which boots a run
 * from seeded progress and switches the ad requirement on or off in the loan configuration.
 * Without the ad the weapon is lent, played with and given back at the home page; with it the
 * scripted player skips and keeps the old guns. The asserts read both the live systems and the
 * saved preferences, so memory and save data have to agree.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.UI.Widgets;
using Hedgerow.Game.Armory;
using Hedgerow.Game.Player;
using Hedgerow.Game.Result;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Armory;

public sealed class TryWeaponPanelTests
{
    /// <summary>
    /// The text is candidate minus equipped: 53 against 50 gives "+3", with the plus sign added, 40
    /// against 50 gives "-10", and a tie gives a bare "0" in the neutral colour.
    /// </summary>
    [Theory]
    [InlineData(53, 50, "+3", "better")]
    [InlineData(40, 50, "-10", "worse")]
    [InlineData(50, 50, "0", "neutral")]
    public void StatDifference_SignAndColour(int candidate, int equipped, string text, string colour)
    {
        var colors = new StatPanelConfiguration();
        var (shown, color) = TryWeaponPanel.Difference(candidate, equipped, colors);
        Assert.Equal(text, shown);
        Assert.Equal(colour switch { "better" => colors.betterColor, "worse" => colors.worseColor, _ => colors.neutralColor }, color);
    }

    // A returning player before the fourth mission, where the shipped pop-up steps offer a weapon.
    private static GameRun AtTheOffer(bool withAd)
    {
        // Progress goes into the store before the run is built on it, because the boot that
        // follows has to find a returning player.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(3, 3));
        var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 30f));
        var loans = run.Systems.TryWeaponSystem;
        // This is a plain text replacement: if the default JSON ever spells this pair differently,
        // even by a space, nothing changes and the ad setting silently stays as it was. The reload
        // on the next line makes the edited text take effect.
        loans.defaultTryWeaponConfig = loans.defaultTryWeaponConfig.Replace("\"ShouldTryWithRV\":true", "\"ShouldTryWithRV\":" + (withAd ? "true" : "false"));
        loans.LoadRemoteConfig();
        return run;
    }

    [Fact]
    public void WithoutAnAd_TheWeaponIsLentForOneLevel_AndTheHomePageGivesTheOldOneBack()
    {
        using var run = AtTheOffer(withAd: false);
        var weapons = run.Systems.WeaponSystem;
        var loans = run.Systems.TryWeaponSystem;
        // The keys and levels of three weapon types are noted before play, since the type the
        // level lends is known only once its controller is loaded.
        var before = new Dictionary<WeaponType, (string key, int level)>();
        foreach (var t in new[] { WeaponType.Rifle, WeaponType.Sniper, WeaponType.MachineGun })
            before[t] = (weapons.CurrentKeyOf(t).Value, weapons.GetWeaponInfo(weapons.CurrentKeyOf(t).Value)!.level);

        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && Game.GameManagement.GlobalBinder.Instance!.isPlaying.Value, 60f), run.Problems());

        // With no ad the panel has no skip: the player takes the weapon and plays the level with it.
        var type = run.Chapters.CurrentLevelController!.WeaponToUse;
        string lent = loans.LastTriedWeaponKey;
        Assert.True(loans.isTryingWeapon.Value);
        Assert.Equal(lent, weapons.CurrentKeyOf(type).Value);
        // The loan takes over the level of the gun it stands in for, so the lookup uses the type
        // the level asked for.
        Assert.Equal(before[type].level, weapons.GetWeaponInfo(lent)!.level);
        Assert.False(weapons.IsOwnedForGood(lent));
        Assert.Equal(lent, PlayerController.Instance!.weaponController!.CarriedKey);
        // A lent key must stay out of the owned-weapon save, or a restart in mid-loan would turn
        // the loan into a possession.
        Assert.DoesNotContain(lent, run.Prefs.GetString(WeaponSystem.SaveKey, ""));

        Assert.True(run.PlayLevel(), run.Problems());
        // The loan is checked only after the mission has advanced, the menu is loaded and its page
        // is visible, because the return belongs to reaching the home page and not to winning the
        // level.
        Assert.True(run.RunUntil(() => run.Mission == 4 && run.Login.IsMenuLoaded && PanelManager.Get<Game.Menu.MissionPage>() is { View.Visible: true }, 60f));

        Assert.False(loans.isTryingWeapon.Value);
        Assert.Null(weapons.GetWeaponInfo(lent));
        Assert.Equal(before[type].key, weapons.CurrentKeyOf(type).Value);
        Assert.Contains("\"isTryingWeapon\":false", run.Prefs.GetString(TryWeaponSystem.SaveDataKey, ""));
    }

    [Fact]
    public void TheScriptedPlayerSkipsTheAdOffer_AndNothingIsLent()
    {
        using var run = AtTheOffer(withAd: true);
        var weapons = run.Systems.WeaponSystem;
        string rifle = weapons.currentRifleKey.Value, sniper = weapons.currentSniperKey.Value;

        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded && Game.GameManagement.GlobalBinder.Instance!.isPlaying.Value, 60f), run.Problems());

        var loans = run.Systems.TryWeaponSystem;
        Assert.NotEqual("", loans.LastTriedWeaponKey);
        // The offer counts even when skipped: it is already saved.
        Assert.Contains(loans.LastTriedWeaponKey, run.Prefs.GetString(TryWeaponSystem.SaveDataKey, ""));
        Assert.False(loans.isTryingWeapon.Value);
        // Both keys are compared as one pair, so a loan in either slot fails the test.
        Assert.Equal((rifle, sniper), (weapons.currentRifleKey.Value, weapons.currentSniperKey.Value));
        Assert.Contains("before:TryWeaponUpsell", run.Systems.ProgressionManager.Shown);
    }
}
