/*
 * Tests the guides that lead a returning player through the menus after boot: switching to a new
 * weapon, upgrading the rifle and upgrading an agent. Each test prepares saved progress and money,
 * runs frames until the guide names the expected step, and then acts as the player or leaves the
 * guide. The boot queue waits on a running guide, so several tests also check that the boot ends
 * when a guide is abandoned. Setup has to be done before the queue reaches the guides.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.Tutorials;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.Tutorials;

public sealed class MenuGuideTests
{
    /// <summary>A returning player at mission 3 who can afford the rifle's first upgrade; the boot's queue is about to run.</summary>
    private static GameRun Returning(bool equipTutorial)
    {
        // The progress goes into the store before the run is built on it, so the game starts up
        // with it.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(3, 3));
        // The test follows the guide itself.
        var run = new GameRun(prefs) { AutoCollect = false };
        // The systems must be up before money, cards and weapons can be changed, but the queue
        // must not have got as far as the guides.
        run.Test.RunFrames(2);
        var weapons = run.Systems.WeaponSystem;
        run.Systems.Variables.money.Value = 1_000_000;
        weapons.GetWeaponInfo(weapons.currentRifleKey.Value)!.cardCount = 999;
        // An unlock without equipping: the newest weapon is owned, the old rifle still in hand.
        if (equipTutorial) weapons.AddWeapon("thompson");
        // This flag is what asks for the weapon switch guide; it is cleared once the guide has
        // been shown.
        GlobalBinder.Instance!.equipTutorial.Value = equipTutorial;
        return run;
    }

    private static TutorialSystem Guides(GameRun run) => run.Systems.Tutorials;

    [Fact]
    public void AfterAnUnlock_TheWeaponSwitchGuideComesFirst_AndOnlyOnce()
    {
        using var run = Returning(equipTutorial: true);
        // RunUntil returns false when the time runs out, and the run's problems then become the
        // failure message.
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "card", 20f), run.Problems());
        Assert.Equal(MenuGuide.WeaponSwitch, Guides(run).LastGuide);
        // With the flag down, a later queue has no reason to show this guide again.
        Assert.False(GlobalBinder.Instance!.equipTutorial.Value);
        Assert.Equal((int)NavigationBarView.Tab.Weapon, run.Tab);
        Assert.True(PanelManager.Get<PointerView>()!.View.Visible);

        // The next queue, with the upgrade still affordable, brings the upgrade guide instead.
        PanelManager.Get<NavigationBarView>()!.Show(NavigationBarView.Tab.Mission);
        // The first queue must be over before another is started, or two would drive the menus at
        // once.
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
        // ShowUpsell only hands back a routine; the queue runs once that is started as a coroutine
        // on the next line.
        var again = run.Systems.UpsellManager.ShowUpsell(false);
        run.Chapters.StartCoroutine(again);
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "upgrade", 20f), run.Problems());
        Assert.Equal(MenuGuide.WeaponUpgrade, Guides(run).LastGuide);
    }

    [Fact]
    public void SelectingAndEquippingTheNewWeapon_LeadsTheHandToMissionAndPlay()
    {
        using var run = Returning(equipTutorial: true);
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "card", 20f), run.Problems());
        // The buttons' click events are invoked directly, so this test follows the order of the
        // guide's steps, not where the hand points.
        var armory = PanelManager.Get<Hedgerow.Game.Armory.ArmoryPage>()!;
        // The pointed card, then the equip button.
        armory.GetItemView("thompson")!.item!.button!.onClick.Invoke();
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "equip", 5f));
        armory.equipButton!.onClick.Invoke();
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "mission", 5f));
        // Only the equip button puts the new weapon in hand; the guide has moved on to the Mission
        // tab by then.
        Assert.Equal("thompson", run.Systems.WeaponSystem.currentRifleKey.Value);
        PanelManager.Get<NavigationBarView>()!.GetItem(NavigationBarView.Tab.Mission)!.itemButton!.onClick.Invoke();
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "play", 5f));
    }

    [Fact]
    public void WithTheRifleNotUpgradable_AnAffordableAgentUpgradeIsGuidedOnTheAgentPage()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(20, 20));
        // AutoCollect is left at its default here, unlike in the shared setup, since the test does
        // not act on the guide.
        using var run = new GameRun(prefs);
        run.Test.RunFrames(2);
        run.Systems.Variables.money.Value = 1_000_000;
        var agents = run.Systems.Soldiers;
        // Also stops at the end of the boot, so a queue that shows no guide fails at the checks
        // below and does not use up the whole time.
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "upgrade" || run.Login.BootEnded, 20f), run.Problems());
        // Without active agents there is nothing to guide to, so this is checked first, with a
        // message of its own.
        Assert.True(agents.IsActive, "agents are not active at mission 20");
        Assert.Equal(MenuGuide.AgentUpgrade, Guides(run).LastGuide);
        Assert.Equal((int)NavigationBarView.Tab.Soldier, run.Tab);
    }

    [Fact]
    public void LeavingTheArmoryMidGuide_EndsIt_AndTheQueueGoesOn()
    {
        using var run = Returning(equipTutorial: true);
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "card", 20f), run.Problems());
        // The player taps the Mission tab instead of the pointed card.
        PanelManager.Get<NavigationBarView>()!.Show(NavigationBarView.Tab.Mission);
        // The boot can only end if the queue stopped waiting for the abandoned guide.
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
        Assert.Equal("ended", Guides(run).GuideStep);
        run.Test.RunFrames(30);
        // Thirty more frames give a leftover pointer time to come back. The pattern also accepts a
        // pointer view that is not there at all.
        Assert.False(PanelManager.Get<PointerView>() is { View.Visible: true });
    }

    [Fact]
    public void StartingALevelWhileTheGuidePointsAtPlay_EndsTheWait_SoTheQueueNeverHangs()
    {
        // With no weapon switch pending, the upgrade guide is the first to come.
        using var run = Returning(equipTutorial: false);
        run.Systems.Tutorials.upgradeTutorialStartIndex.Value = 0;
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "upgrade", 20f), run.Problems());
        // The upgrade is bought; the guide points at the Mission tab, then at play.
        var weapons = run.Systems.WeaponSystem;
        // The upgrade is made on the weapon system and not through the button, so the guide has to
        // notice the new level by itself.
        weapons.Upgrade(weapons.currentRifleKey.Value);
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "mission", 5f));
        PanelManager.Get<NavigationBarView>()!.Show(NavigationBarView.Tab.Mission);
        Assert.True(run.RunUntil(() => Guides(run).GuideStep == "play", 5f));
        // The level is started without touching the play button the guide points at, so its wait
        // must end on the start of the level and not only on a click.
        run.Chapters.PlayProgressionLevel();
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 20f));
        // Starting a level completes the guide, which therefore reads "done" and not "ended", as
        // it does when the player walks away.
        Assert.Equal("done", Guides(run).GuideStep);
    }
}
