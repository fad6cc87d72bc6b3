/*
 * Plays the league through its pages on a fully booted game: the tab with its table and ladder,
 * the season result and its claim, the rank rise, the avatar chooser and the player's name. Boot
 * brings each test to a quiet menu, and the tests then tap tabs or call pages directly and poll
 * with RunUntil until a page is up. PanelManager holds the pages, and run.Systems gives the league
 * and variables behind them. Pages opened from the menu queue take a BoolVariable, which they set
 * to false when they are done so that the queue can go on.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Chest;
using Hedgerow.Game.League;
using Hedgerow.Game.Loot;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.League;

/// <summary>The league's pages on the booted game, from mission 13 on.</summary>
public sealed class LeaguePagesTests
{
    /// <summary>
    /// A store that already holds progression keeps it, and mission then has no effect; this is how
    /// a test boots again from an earlier run's save. AutoCollect is turned off last, so loot pages
    /// stay up until a test turns it on.
    /// </summary>
    private static GameRun Boot(MemoryPreferenceStore? prefs = null, int mission = 13)
    {
        prefs ??= new MemoryPreferenceStore();
        if (!prefs.HasKey(SaveLoadManager.ProgressionDataKey)) prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(mission, mission));
        var run = new GameRun(prefs);
        // The login's queue may put up a rating prompt: the harness puts it off before the test begins.
        Assert.True(run.RunUntil(() => run.Login.BootEnded && run.Login.IsMenuLoaded
            && !(PanelManager.IsLoaded<Hedgerow.Game.Rating.RatingPage>() && PanelManager.Get<Hedgerow.Game.Rating.RatingPage>()!.View.Visible), 10f), run.Problems());
        run.Test.RunFrames(30);
        run.AutoCollect = false;
        return run;
    }

    /// <summary>
    /// Throws with the page's name when it is not loaded, which says more in a failed test than a
    /// null reference would.
    /// </summary>
    private static T Page<T>() where T : class => PanelManager.IsLoaded<T>() ? PanelManager.Get<T>()! : throw new InvalidOperationException(typeof(T).Name + " is not open");

    private static NavBarItem LeagueTab => PanelManager.Get<NavigationBarView>()!.GetItem(NavigationBarView.Tab.League)!;

    // Down for a frame; the next frame of RunUntil lifts the finger.
    private static bool Press(GameRun run, Engine.Objects.GameObject target)
    {
        // False means the tap was not accepted, and no frame is run then.
        if (!run.Tap(target)) return false;
        run.Test.RunFrames(1);
        return true;
    }

    /// <summary>
    /// Joins the text of the laid-out runs, which is what gets drawn after any markup has been
    /// parsed, not the string that was assigned.
    /// </summary>
    private static string Shown(Text label) => string.Concat(label.GetLayout().Runs.Select(r => r.text));

    [Fact]
    public void TheTab_ShowsTableAndLadder_ButAPendingRewardTurnsItIntoTheResultOverTheMissionTab()
    {
        using var run = Boot();
        var league = run.Systems.League;
        Assert.False(LeagueTab.IsLocked);
        Assert.True(Press(run, LeagueTab.itemButton!.gameObject));
        Assert.True(run.RunUntil(() => PanelManager.IsLoaded<LeaguePage>() && Page<LeaguePage>().IsBuilt, 3f), $"tab {run.Tab} " + run.Problems());
        var page = Page<LeaguePage>();
        // Tab 4 is the league and tab 2 the mission tab.
        Assert.Equal(4, run.Tab);
        Assert.Equal(league.RankList.Count, page.RankItems.Count);
        Assert.Equal(LeagueRankItem.SelfColor, page.SelfRankItem!.background!.color);
        Assert.Equal(league.currentRankOrder.Value, page.SelfRankItem.Rank);
        Assert.Equal(LeagueRankItem.OtherColor, page.RankItems.First(r => !r.IsSelf).background!.color);
        Assert.Equal(league.leagues.Count, page.LeagueItems.Count);
        Assert.True(page.LeagueItems[0].IsSelf);
        // Headers: the champion, then the winners over ranks 2-4, then the participants.
        var order = Enumerable.Range(0, page.rankItemParent!.childCount).Select(i => page.rankItemParent.GetChild(i).gameObject.name).Take(8).ToArray();
        Assert.Equal(["ChampionsHeader", "LeagueRankItem", "WinnersHeader", "LeagueRankItem", "LeagueRankItem", "LeagueRankItem", "ParticipantsHeader", "LeagueRankItem"], order);
        // The timer text may still be empty when the table is built, so it is waited for.
        Assert.True(run.RunUntil(() => page.leagueEndTimerText!.text.Length > 0, 2f));
        Assert.StartsWith("Time left: ", page.leagueEndTimerText!.text);

        Assert.True(Press(run, PanelManager.Get<NavigationBarView>()!.GetItem(NavigationBarView.Tab.Mission)!.itemButton!.gameObject));
        // The league page must be gone before the season ends, so that the next tap on the tab has
        // to choose afresh between table and result.
        Assert.True(run.RunUntil(() => !PanelManager.IsLoaded<LeaguePage>(), 2f));
        league.EndSeason();
        Assert.True(Press(run, LeagueTab.itemButton!.gameObject));
        Assert.True(run.RunUntil(() => PanelManager.IsLoaded<LeagueResultPage>() && Page<LeagueResultPage>().View.Visible, 3f));
        Assert.Equal(2, run.Tab);
        Assert.False(PanelManager.IsLoaded<LeaguePage>() && Page<LeaguePage>().IsBuilt);
        // Gives the tab bar time to settle, so the selection checked is the lasting one and not a
        // passing state of the tap.
        run.Test.RunFrames(30);
        Assert.False(LeagueTab.IsSelected);
        Assert.True(PanelManager.Get<NavigationBarView>()!.GetItem(NavigationBarView.Tab.Mission)!.IsSelected);
    }

    [Fact]
    public void ASeasonEndingWhileThePageIsOpen_OpensTheResult_AndRebuildsTheTableWithTheNewRivals()
    {
        using var run = Boot();
        var league = run.Systems.League;
        Assert.True(Press(run, LeagueTab.itemButton!.gameObject));
        Assert.True(run.RunUntil(() => PanelManager.IsLoaded<LeaguePage>() && Page<LeaguePage>().IsBuilt, 3f));
        var page = Page<LeaguePage>();
        // A copy of the rows, since the page's own list is filled anew when the table is rebuilt.
        var before = page.RankItems.ToList();

        // Unlike EndSeason, this leaves the league to notice the end while frames run, as it would
        // with the page open.
        league.SetLeagueFinish();
        Assert.True(run.RunUntil(() => league.HasLeagueReward, 3f));
        Assert.True(run.RunUntil(() => PanelManager.IsLoaded<LeaguePage>() == false || !page.View.Visible, 1f));
        Assert.True(PanelManager.Get<LeagueResultPage>()!.View.Visible);
        Assert.Equal(2, run.Tab);
        // The old rows must be destroyed, or they would stay in the table beside the new rivals.
        Assert.All(before, row => Assert.True(row.IsDestroyed));
    }

    [Fact]
    public void TheTabsLock_FollowsTheLeaguesStartLevel()
    {
        using var run = Boot();
        run.Systems.League.leagueStartIndex.Value = 15;
        // The bar does not have to notice the changed start level by itself; the locks are
        // refreshed by hand.
        PanelManager.Get<NavigationBarView>()!.RefreshLocks();
        Assert.True(LeagueTab.IsLocked);
        // The label counts the levels still to go: start level 15 minus mission 13 gives 2.
        Assert.Equal("2 " + Hedgerow.Game.Scripts.GameText.Get("level_short"), LeagueTab.GetComponent<LockedNavbarItem>()!.infoText!.text);
    }

    [Fact]
    public void AClaimInterruptedOnTheLootPage_HasPaidTheCrateOnce_AndTheReloadOffersNothing()
    {
        var prefs = new MemoryPreferenceStore();
        // Declared outside the using block because the copy must outlive the first run.
        MemoryPreferenceStore killed;
        int expectedMoney, expectedGold;
        using (var run = Boot(prefs))
        {
            var league = run.Systems.League;
            var v = run.Systems.Variables;
            league.EndSeason();
            // Commits the ended season with its reward still pending, so without a further commit
            // by the claim the second boot would offer the reward again.
            run.Systems.SaveLoadManager.Save();
            int money = v.money.Value, gold = v.goldCurrency.Value;
            var page = PanelManager.Get<LeagueResultPage>()!;
            page.Show(null);
            page.Claim();
            Assert.True(run.RunUntil(() => PanelManager.IsLoaded<LootPage>() && Page<LootPage>().View.Visible, 3f));
            var claim = page.LastClaim!;
            var chest = claim.Chest.rewards!.OfType<CurrencyRewardData>().ToList();
            // The league's own reward is in one currency, while the crate may hold both, so each
            // total adds only the matching parts. For example, 100 money with a claim of 50 money
            // and 30 in the crate gives 180.
            expectedMoney = money + (claim.Currency == CurrencyType.Money ? claim.Amount : 0) + chest.Where(c => c.currencyType == CurrencyType.Money).Sum(c => c.amount);
            expectedGold = gold + (claim.Currency == CurrencyType.Gold ? claim.Amount : 0) + chest.Where(c => c.currencyType == CurrencyType.Gold).Sum(c => c.amount);
            Assert.Equal(league.ChestKey(LeagueSystem.RankType(league.LastSeasonInfo!.rank)), claim.ChestKey);
            // The crate is already paid while the loot page is still up; the page only shows what
            // was given.
            Assert.Equal(expectedMoney, v.money.Value);
            // The game is closed here, with the loot page still up: only what was committed survives.
            killed = prefs.CommittedCopy();
        }
        using var again = Boot(killed);
        Assert.False(again.Systems.League.HasLeagueReward);
        Assert.Equal(expectedMoney, again.Systems.Variables.money.Value);
        Assert.Equal(expectedGold, again.Systems.Variables.goldCurrency.Value);
        // The menu queue ran again on this boot and must not have opened the result page.
        Assert.DoesNotContain("LeagueResultPage", again.Systems.UpsellManager.Opened);
    }

    [Fact]
    public void TheClaim_ShowsTheLootPageThenTheCrate_AndReleasesTheQueue()
    {
        using var run = Boot();
        run.Systems.League.EndSeason();
        // Stands in for the queue's flag: true means the queue is held, and it must stay so until
        // the crate has been shown too.
        var flag = new BoolVariable(true);
        var page = PanelManager.Get<LeagueResultPage>()!;
        page.Show(flag);
        page.Claim();
        Assert.True(run.RunUntil(() => PanelManager.IsLoaded<LootPage>() && Page<LootPage>().View.Visible, 3f));
        Assert.False(PanelManager.Get<ChestPage>()!.View.Visible);
        // From here the harness moves the loot page on, which lets the crate follow.
        run.AutoCollect = true;
        Assert.True(run.RunUntil(() => PanelManager.Get<ChestPage>()!.View.Visible, 10f));
        Assert.True(flag.Value);
        Assert.True(run.RunUntil(() => !flag.Value, 20f), run.Problems());
        Assert.Equal(2, run.Tab);
    }

    [Fact]
    public void TheRankRise_FromNineToThree_LandsTheRowAtChildTwo()
    {
        using var run = Boot();
        var league = run.Systems.League;
        var rivals = league.RankList.Where(r => !r.IsSelf()).ToList();
        // Rivals score 1000, 990, 980 and so on. With 925 the player has eight above (1000 to 930)
        // and is 9th; with 985 only 1000 and 990 are above, which gives 3rd.
        for (int i = 0; i < rivals.Count; i++) rivals[i].score = 1000 - 10 * i;
        league.SelfRank!.score = 925;
        league.CalculateBotScoreAndOrder();
        Assert.Equal(9, league.currentRankOrder.Value);
        league.SelfRank.score = 985;
        league.CalculateBotScoreAndOrder();
        // Each calculation moves the current rank into the old one, so the two calls leave exactly
        // the rise that the page plays.
        Assert.Equal((9, 3), (league.oldRankOrder.Value, league.currentRankOrder.Value));

        var flag = new BoolVariable(true);
        var page = PanelManager.Get<LeagueProgressionPage>()!;
        page.Show(flag);
        var row = page.SelfRow!;
        // The row must first be seen at its old place. Child indexes start at 0, so rank 9 is
        // child 8 and rank 3 is child 2.
        Assert.True(run.RunUntil(() => row.Rank == 9 && row.transform.GetSiblingIndex() == 8, 1f));
        Assert.True(run.RunUntil(() => !flag.Value, 10f));
        Assert.True(page.Finished);
        Assert.Same(page.rankItemParent, row.transform.parent);
        Assert.Equal(2, row.transform.GetSiblingIndex());
        Assert.Equal(3, row.Rank);
        Assert.Equal("3", row.rankText!.text);
        // The swap item moves among the rows during the rise. It has to be back under its own
        // parent, or the table would have one child too many.
        Assert.Same(page.swapItemParent, page.swapItem!.parent);
        Assert.Equal(league.RankList.Count, page.rankItemParent!.childCount);
    }

    [Fact]
    public void AWonLevel_ScoresFromTheResultPanel_AndTheQueuePlaysTheRankRise()
    {
        using var run = Boot();
        run.AutoCollect = true;
        var league = run.Systems.League;
        // A fresh player starts at the bottom of the table, so points from a single level leave
        // room to rise.
        Assert.Equal(league.RankList.Count, league.currentRankOrder.Value);
        Assert.True(run.WinAndReturn(), run.Problems());
        var result = run.Systems.ResultPanel;
        Assert.True(result.LeagueActive);
        // The mission score is the least a won level gives; the panel may add more to it.
        Assert.True(result.LeaguePoints >= league.Content.missionScore);
        Assert.Equal(result.LeaguePoints, league.scoreVariable.Value);
        Assert.Contains("LeagueProgressionPage", run.Systems.UpsellManager.Opened);
    }

    [Fact]
    public void BelowTheStartLevel_TheResultPanelScoresNothing()
    {
        using var run = Boot(mission: 11);
        run.AutoCollect = true;
        Assert.True(run.WinAndReturn(), run.Problems());
        Assert.False(run.Systems.ResultPanel.LeagueActive);
        // Below the start level the league is not even set up, and no save entry is written for
        // it.
        Assert.False(run.Systems.League.IsInitialised);
        Assert.False(run.Prefs.HasKey(LeagueSystem.SaveKey));
    }

    [Fact]
    public void TheAvatarChooser_ReopenedShowsOneItemPerPortrait_MarkedAtTheLastPick()
    {
        using var run = Boot();
        var avatar = run.Systems.Variables.playerAvatarID;
        PanelManager.Get<ProfilePage>()!.Show();
        Page<ProfilePage>().ChooseAvatar();
        var chooser = Page<ProfileAvatarPage>();
        Assert.Equal(run.Systems.Avatars.Count, chooser.Items.Count);
        chooser.Items[7].Pick();
        Assert.Equal(7, avatar.Value);
        // The pick reaches the league's own entry for the player at once, not only the saved
        // variable.
        Assert.Equal(7, run.Systems.League.SelfRank!.avatarID);
        Assert.True(chooser.View.Visible);
        Assert.Equal([7], chooser.Items.Where(i => i.IsSelected).Select(i => i.Id));

        chooser.Hide();
        // The condition is never true, so this only lets half a second pass for the chooser to
        // close; the result is ignored on purpose.
        run.RunUntil(() => false, 0.5f);
        Page<ProfilePage>().ChooseAvatar();
        Assert.Equal(run.Systems.Avatars.Count, chooser.Items.Count);
        // Counts the real children as well as the list, which would reveal items left over from
        // the first opening.
        Assert.Equal(run.Systems.Avatars.Count, chooser.avatarParent!.childCount);
        Assert.Equal([7], chooser.Items.Where(i => i.IsSelected).Select(i => i.Id));
    }

    [Fact]
    public void ANameWithMarkup_IsShownLiterally_OnTheBadgeAndTheTable_AndTheFieldRefusesItsMarks()
    {
        using var run = Boot();
        const string name = "<b>Sam</b><color=red>!";
        // Typed, the marks of markup are refused; a name from an older save or a rival's list can still carry them.
        var profile = PanelManager.Get<ProfilePage>()!;
        profile.Show();
        // The field drops only the angle brackets, so "Sam <b>" becomes "Sam b", and the cleaned
        // name goes to both the variable and the league.
        profile.nameInputField!.text = "Sam <b>";
        Assert.Equal("Sam b", run.Systems.Variables.playerName.Value);
        Assert.Equal("Sam b", run.Systems.League.SelfRank!.name);
        // Set on the variable directly, past the field's filter, as a loaded name would be.
        run.Systems.Variables.playerName.Value = name;
        profile.Show();
        profile.Hide();
        run.Test.RunFrames(30);

        Assert.True(Press(run, LeagueTab.itemButton!.gameObject));
        Assert.True(run.RunUntil(() => PanelManager.IsLoaded<LeaguePage>() && Page<LeaguePage>().IsBuilt, 3f));
        var row = Page<LeaguePage>().SelfRankItem!;
        var badge = Page<Hedgerow.Game.Menu.MissionPage>().profileView!;
        Assert.False(profile.nameInputField.textComponent!.supportRichText);
        foreach (var label in new[] { row.nameText!, badge.nameText! })
        {
            Assert.False(label.supportRichText);
            // If the markup were parsed, the drawn text would be "Sam!" and differ from the name.
            Assert.True(name == Shown(label), label.gameObject.name + ": " + Shown(label));
        }
    }
}
