/*
 * Plays the booted game from the login to won missions and checks what lasts between them: the
 * saved progression, the pages on the home screen and the state after a restart. Tests that need a
 * returning player write a progression into a MemoryPreferenceStore before they build the GameRun,
 * since the boot reads it. They then wait for BootEnded before fetching pages, and press buttons
 * through onClick. Frames have to run between presses, because pages and scenes change over
 * several frames.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.SaveLoad;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Tests.Playthrough;

public sealed class PlaythroughTests
{
    /// <summary>
    /// A new player's boot goes straight into mission 0, so the first round finds no menu and just
    /// plays; the later rounds start their level from the menu.
    /// </summary>
    [Fact]
    public void NewPlayer_PlaysThreeMissions_AndTheSavedProgressionFollows()
    {
        using var run = new GameRun();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(run.WinAndReturn(), $"mission {i} was not won and left: {run.Problems()}");
            // Parsed from the stored text, not from the live variables, so it proves that the win
            // was written: after the round with i = 0 both numbers are 1.
            var saved = JObject.Parse(run.Prefs.GetString(SaveLoadManager.ProgressionDataKey));
            Assert.Equal(i + 1, (int)saved["currentMissionIndex"]!);
            Assert.Equal(i + 1, (int)saved["completedMissionCount"]!);
        }
        // Runs holds one flag per pop-up queue, true for the one at login. Leaving those out gives
        // one queue for each return from a level.
        Assert.Equal(3, run.Systems.UpsellManager.Runs.Count(isLogin => !isLogin));
        Assert.Equal(3, run.Systems.ResultPanel.ShowCount);
        // The soldier ran every path on the walkable ground; nothing went wrong on the way.
        Assert.Equal("", run.Problems());
        // The events count levels from 1 while the mission index counts from 0, so missions 0 to 2
        // report 1 to 3.
        Assert.Equal(new[] { "LevelStarted 1", "LevelStarted 2", "LevelStarted 3" }, run.Analytics.Events.Where(e => e.StartsWith("LevelStarted")));
    }

    [Fact]
    public void MissionPagePlayButton_StartsTheCurrentMission_AndTheMenuPagesLeave()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(7, 7));
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
        var page = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.Menu.MissionPage>()!;
        Assert.True(page.View.Visible);
        GiveCardsForTheNextUpgrades(run);

        page.playButton!.onClick.Invoke();
        // The rifle in hand is under the recommendation at mission 8 and has the cards for its next level: the first
        // press suggests an upgrade, and its play button goes on into the level.
        var suggestion = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.UpgradeSuggestion.UpgradeSuggestionPage>()!;
        Assert.True(suggestion.View.Visible);
        // It pictures the weapon it recommends upgrading.
        Assert.Same(Hedgerow.Engine.Resources.Resources.Load<Hedgerow.Engine.UI.Sprite>(suggestion.Model!.iconPath), suggestion.weaponImage!.sprite);
        // The suggestion holds the level back; only its own play button, pressed next, loads it.
        Assert.False(run.Chapters.IsLevelLoaded);
        suggestion.playButton!.onClick.Invoke();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded, 10f));
        // The 7 is the saved currentMissionIndex, the same zero-based number that was written to
        // the preferences.
        Assert.Equal(new LevelInfo(0, 7, true), run.Chapters.CurrentLevelInfo);
        Assert.Equal(-1, run.Tab);
        // Half a second at 60 frames a second for the page to finish leaving; it may still be
        // visible when the level has just loaded.
        run.Test.RunFrames(30);
        Assert.False(page.View.Visible);
    }

    // The suggestion only offers an upgrade the armory can perform, which takes cards.
    private static void GiveCardsForTheNextUpgrades(GameRun run)
    {
        var weapons = run.Systems.WeaponSystem;
        foreach (var type in new[] { Hedgerow.Game.Weapon.WeaponType.Rifle, Hedgerow.Game.Weapon.WeaponType.Sniper, Hedgerow.Game.Weapon.WeaponType.MachineGun })
        {
            // Works on the weapon now chosen for each type. A weapon without an info entry is
            // passed over, and the others get exactly the count their next level asks for.
            var key = weapons.CurrentKeyOf(type).Value;
            if (weapons.GetWeaponInfo(key) is { } owned) owned.cardCount = weapons.GetTargetCardCount(key);
        }
    }

    [Fact]
    public void TheUpgradeSuggestion_IsOfferedOncePerVisitOfTheHomePage()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(7, 7));
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
        var page = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.Menu.MissionPage>()!;
        var suggestion = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.UpgradeSuggestion.UpgradeSuggestionPage>()!;
        var bar = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.UI.Navigation.NavigationBarView>()!;
        GiveCardsForTheNextUpgrades(run);

        page.playButton!.onClick.Invoke();
        Assert.True(suggestion.View.Visible);
        // Off to the armory and back is a new visit: the first press suggests again.
        suggestion.upgradeButton!.onClick.Invoke();
        run.Test.RunFrames(30);
        // Coming back through the navigation bar is what begins the new visit. The return alone
        // must not open the suggestion, only the press after it.
        bar.Show(Hedgerow.Game.UI.Navigation.NavigationBarView.Tab.Mission);
        run.Test.RunFrames(30);
        Assert.False(suggestion.View.Visible);
        page.playButton!.onClick.Invoke();
        run.Test.RunFrames(2);
        Assert.True(suggestion.View.Visible);
        // Within one visit the second press plays.
        suggestion.Hide();
        // The player stays on the home page here, so the visit and its spent suggestion carry over
        // to the next press.
        run.Test.RunFrames(30);
        page.playButton!.onClick.Invoke();
        Assert.True(run.RunUntil(() => run.Chapters.IsLevelLoaded, 10f));
        Assert.False(suggestion.View.Visible);
    }

    /// <summary>
    /// Leaving and returning shows the home page's widgets again, which could put them in front of
    /// a suggestion that was opened earlier. The test therefore repeats the trip to the armory
    /// before it compares the drawing order.
    /// </summary>
    [Fact]
    public void TheUpgradeSuggestion_OfferedAgainAfterAVisitElsewhere_StandsInFrontOfTheHomePagesWidgets()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(14, 14));
        using var run = new GameRun(prefs);
        Assert.True(run.RunUntil(() => run.Login.BootEnded, 10f));
        var page = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.Menu.MissionPage>()!;
        var suggestion = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.UpgradeSuggestion.UpgradeSuggestionPage>()!;
        var bar = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.UI.Navigation.NavigationBarView>()!;
        var crates = Hedgerow.Game.UI.PanelSystem.PanelManager.Get<Hedgerow.Game.ChestRoom.ChestRoomPageButton>()!;
        GiveCardsForTheNextUpgrades(run);

        page.playButton!.onClick.Invoke();
        suggestion.upgradeButton!.onClick.Invoke();
        run.Test.RunFrames(30);
        bar.Show(Hedgerow.Game.UI.Navigation.NavigationBarView.Tab.Mission);
        run.Test.RunFrames(30);
        // The order only matters if the chest room's button is really on screen, so that is
        // settled first.
        Assert.True(crates.View.Visible);
        page.playButton!.onClick.Invoke();
        run.Test.RunFrames(2);

        Assert.True(suggestion.View.Visible);
        // Sibling indexes can be compared only under one parent; there, the later sibling is drawn
        // on top.
        Assert.Same(crates.transform.parent, suggestion.transform.parent);
        Assert.True(suggestion.transform.GetSiblingIndex() > crates.transform.GetSiblingIndex(), "the chest room's button is drawn over the suggestion");
    }

    [Fact]
    public void QuittingAndStartingAgain_ResumesAtTheNextMission()
    {
        var prefs = new MemoryPreferenceStore();
        int moneyAfterTwo;
        // The block disposes the first run before the second boots, so the preference store is the
        // only thing handed from one to the other.
        using (var first = new GameRun(prefs))
        {
            Assert.True(first.WinAndReturn());
            Assert.True(first.WinAndReturn());
            // Kept outside the block because the first run's systems are gone by the time the
            // second one is compared with it.
            moneyAfterTwo = first.Systems.Variables.money.Value;
            first.Test.Engine.Quit();
        }

        using var again = new GameRun(prefs);
        Assert.True(again.RunUntil(() => again.Login.BootEnded, 30f));
        Assert.True(again.Login.IsMenuLoaded);
        // Two wins from mission 0 lead to index 2. This player has a menu to return to, so the
        // level starts only when asked for below.
        Assert.Equal(2, again.Mission);
        Assert.Equal(moneyAfterTwo, again.Systems.Variables.money.Value);

        again.Chapters.PlayProgressionLevel();
        Assert.True(again.RunUntil(() => again.Chapters.IsLevelLoaded, 30f));
        Assert.Equal(new LevelInfo(0, 2, true), again.Chapters.CurrentLevelInfo);
        // The menu scene must be unloaded once the level is in, not left running behind it.
        Assert.Null(SceneManager.GetSceneByName("MenuScene"));
    }
}
