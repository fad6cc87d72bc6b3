/*
 * Plays the rabbit race through button presses, frames and clock moves, then compares the race's
 * state, the open panels and the sent events. Join comes first in these tests: it moves the clock
 * into the window and presses through the intro to a settled page. Reopen and Lose then write
 * level counts straight into the player list and open the page again, which presents the result.
 * Rewarded ads are answered by calling the ad system's event handlers directly.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.Menu;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Engine.Objects;
using Newtonsoft.Json.Linq;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using TeskDunmo.Parvex;

namespace Hedgerow.Game.Tests.LiveEvents.Race;

/// <summary>The rabbits' road on the booted game, switched on: its home button, intro, race page and the panels after it.</summary>
public sealed class EasterEventPagesTests() : RacePagesTests("EASTER_EVENT_ENABLED")
{
    private EasterEventSystem Race => _run.Systems.EasterEvent!;
    private EasterEventButton Button => PanelManager.Get<MissionPage>()!.easterEventButton!;

    // Into the window, through the button and the intro's Start.
    private EasterEventPage Join()
    {
        // Advance takes a span, so the distance to the opening plus one hour lands inside the
        // window whatever time the game booted at.
        _run.Test.Clock.Advance(Race.OperationStartTime - _run.Test.Clock.Now + TimeSpan.FromHours(1));
        Assert.True(_run.RunUntil(() => Button.Model?.Show == RaceButtonShow.Live, 3f), _run.Problems());
        Assert.True(Press(Button.gameObject));
        Assert.True(_run.RunUntil(() => Open<EasterEventPreparingInfoPanel>() is { StartShown: true }, 5f));
        Assert.True(Press(Open<EasterEventPreparingInfoPanel>()!.startButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<EasterEventPage>() is { Settled: true }, 5f));
        Assert.Equal(OperationState.Started, Race.State);
        Assert.Equal(1, Sent("Easter:EventStarted"));
        return Open<EasterEventPage>()!;
    }

    // The field set, then the page opened again from its button.
    private EasterEventPage Reopen(params int[] levels)
    {
        // Values go in by list position and the third one belongs to the player, so Reopen(3, 1,
        // 2, 0, 0) gives the player 2 levels and second place.
        for (int i = 0; i < levels.Length; i++) Race.playerList[i].completedLevelAmount = levels[i];
        Open<EasterEventPage>()?.OnCloseButtonClicked();
        // Gives the closing page time to go away, so that the press reaches the home button.
        _run.Test.RunFrames(60);
        Assert.True(Press(Button.gameObject));
        Assert.True(_run.RunUntil(() => Open<EasterEventPage>() != null, 3f));
        return Open<EasterEventPage>()!;
    }

    /// <summary>
    /// Expects a rival at the league's goal among the levels. The page plays its lose scene before
    /// the panel opens, hence the long wait.
    /// </summary>
    private EasterEventFailPanel Lose(params int[] levels)
    {
        Reopen(levels);
        Assert.True(_run.RunUntil(() => Open<EasterEventFailPanel>() != null, 10f), _run.Problems());
        return Open<EasterEventFailPanel>()!;
    }

    [Fact]
    public void TheButtonShowsThePlace_AndTheRabbitsWalkToTheirHeights()
    {
        var page = Join();
        Assert.Equal(5, page.Rows.Count);
        // In a fresh field everybody has 0 levels, and the player ranks first on a tie.
        Assert.True(_run.RunUntil(() => Button.rankText!.text == "# 1", 2f));
        page = Reopen(3, 1, 2, 0, 0);
        var self = page.Rows.Single(r => r.IsReal);
        // At rest the rows start where they were drawn last and walk up after half a second.
        Assert.True(_run.RunUntil(() => self.IsWalking, 2f));
        Assert.True(_run.RunUntil(() => !self.IsWalking, 3f));
        // Two completed levels stand at 0.2 of the road, which fits a goal of ten.
        Assert.Equal(0.2f, self.Progress, 3);
        Assert.Equal(1, self.Steps);
        // The page has been open twice by now, after joining and after Reopen, yet the event is
        // expected once.
        Assert.Equal(1, Sent("Easter:EventOpened"));
        // The button follows the place each second of its countdown.
        Assert.True(_run.RunUntil(() => Button.rankText!.text == "# 2", 2f));
    }

    [Fact]
    public void AWonLevelStepsThePlayer_AndTheQueueOpensTheRoadWhichTheFingerPasses()
    {
        Join().OnCloseButtonClicked();
        _run.Test.RunFrames(30);
        _run.AutoCollect = true;
        // Counted before the level, so the check below measures the one opening that the return to
        // the menu adds.
        int opened = _run.Systems.UpsellManager.Opened.Count(k => k == "EasterEventPage");
        Assert.True(_run.WinAndReturn(), _run.Problems());
        Assert.Equal(1, Race.playerList.Single(p => p.isReal).completedLevelAmount);
        Assert.Equal(opened + 1, _run.Systems.UpsellManager.Opened.Count(k => k == "EasterEventPage"));
        // The queue lends this flag to the page it opens; still true here, it would mean the page
        // had not given it back.
        Assert.False(_run.Systems.UpsellManager.upsellLock.Value);
    }

    public static TheoryData<bool> ByWindowEnd => new() { false, true };

    // The lose scene belongs to the page: a page closed during it, or ended by the window with the fail panel up,
    // leaves no panel and runs no choice of it.
    [Theory]
    [MemberData(nameof(ByWindowEnd))]
    public void ThePageGoneDuringTheLoseSceneOpensNoFailPanelAndRunsNoCallback(bool byWindowEnd)
    {
        Join();
        var goal = Race.CurrentLeague!.levelGoal;
        var page = Reopen(goal, 1, 2, 3, 4);
        Assert.True(_run.RunUntil(() => page.LoseSceneShown, 10f));
        // Copies the list, so a retry that generated new players would show up as a difference at
        // the end.
        var field = Race.playerList.ToList();
        if (byWindowEnd)
        {
            Assert.True(_run.RunUntil(() => Open<EasterEventFailPanel>() != null, 3f));
            // Moves one second past the closing time while the fail panel is up, so the window's
            // end has to clear both the panel and the page.
            _run.Test.Clock.Advance(Race.OperationEndTime - _run.Test.Clock.Now + TimeSpan.FromSeconds(1));
            Assert.True(_run.RunUntil(() => Open<EasterEventEndInfoPanel>() != null, 3f));
        }
        else page.OnCloseButtonClicked();
        // Four seconds, longer than the fail panel was given to appear above, so a delayed
        // callback would have fired by now.
        _run.Test.RunFrames(240);
        Assert.Null(Open<EasterEventFailPanel>());
        Assert.Null(Open<EasterEventPage>());
        Assert.Equal(0, Race.currentLeagueIndex.Value);
        Assert.Equal(field, Race.playerList);
    }

    [Fact]
    public void ALoseFromFourthOpensTheFailPanel_AndTryAgainRebuildsTheSameLeagueWithNewRivals()
    {
        Join();
        var goal = Race.CurrentLeague!.levelGoal;
        // The player's 2 levels trail the goal, 4 and 3, which makes fourth place, just outside
        // the rewarded three.
        var fail = Lose(goal, 1, 2, 3, 4);
        Assert.Equal("#4", fail.playerOrderText!.text);
        Assert.True(fail.FreePassOffered);
        // This page stays open beneath its fail panel, and the retry rebuilds it in place.
        Assert.NotNull(Open<EasterEventPage>());
        Assert.True(Press(fail.tryAgainButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<EasterEventPage>() is { Settled: true, LoseSceneShown: false }, 5f));
        Assert.Null(Open<EasterEventFailPanel>());
        Assert.Equal(0, Race.currentLeagueIndex.Value);
        Assert.All(Race.playerList, p => Assert.Equal(0, p.completedLevelAmount));
    }

    [Fact]
    public void InTheLastLeagueTheFailPanelOffersOnlyTheRetry()
    {
        Join();
        Race.currentLeagueIndex.Value = Race.leagues.Count - 1;
        // The index was moved by hand, so a field is generated for the league it now names before
        // levels are written into it.
        Race.GeneratePlayers();
        var fail = Lose(Race.CurrentLeague!.levelGoal, 1, 0, 3, 4);
        Assert.False(fail.FreePassOffered);
        Assert.True(fail.tryAgainButton!.gameObject.activeInHierarchy);
    }

    public static TheoryData<bool> AdAnswers => new() { true, false };

    [Theory]
    [MemberData(nameof(AdAnswers))]
    public void TheFreePassMovesUpOnlyOnAWatchedAd(bool watched)
    {
        Join();
        var fail = Lose(Race.CurrentLeague!.levelGoal, 1, 0, 3, 4);
        Assert.True(fail.FreePassOffered);
        fail.OnFreePassClicked();
        // A watched ad reports its reward before it closes; the unwatched case is a close with no
        // reward before it. The reward sent after the close must therefore be ignored in both
        // cases.
        if (watched) _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, EasterEventFailPanel.FreePassPlacementID), Rv);
        _run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rv);
        // A second answer of the ad layer grants nothing more.
        _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, EasterEventFailPanel.FreePassPlacementID), Rv);
        _run.Test.RunFrames(30);
        Assert.Equal(watched ? 1 : 0, Race.currentLeagueIndex.Value);
        Assert.Equal(!watched, Open<EasterEventFailPanel>() != null);
        var page = Open<EasterEventPage>()!;
        if (!watched) return;
        // The rabbit runs out, then the page is built for the next league and presents it.
        Assert.True(_run.RunUntil(() => page.League == Race.CurrentLeague && !page.LoseSceneShown, 6f));
        Assert.True(_run.RunUntil(() => page.Settled, 3f));
        Assert.All(page.Rows, r => Assert.Equal(0f, r.Progress));
    }

    [Fact]
    public void AClaimPaysAndPassesBeforeTheReveal_SoAGameClosedDuringItPaysOnce()
    {
        Join();
        var goal = Race.CurrentLeague!.levelGoal;
        // The third value is the goal, so the player wins this field and the page leads to a claim
        // instead of the fail panel.
        var page = Reopen(3, 1, goal, 2, 0);
        Assert.True(_run.RunUntil(() => page.ClaimReady, 12f), _run.Problems());
        Assert.Equal("# 1", page.rankText!.text);
        int money = _run.Systems.Variables.money.Value;
        Assert.True(Press(page.claimRewardButton!.gameObject));
        Assert.True(_run.RunUntil(() => page.ContinueReady, 5f));
        // Read while the crate is still on show: the money must have risen before Continue is
        // pressed.
        int paid = _run.Systems.Variables.money.Value;
        Assert.True(paid > money);
        // The record already holds the next league while the crate is shown.
        var reloaded = new RaceEventSystem(EasterEventSystem.Race, Race.Content, Race.RivalNames, _run.Systems.Variables);
        // A second system on the same variables loads the record as a restarted game would;
        // without the saved pass it would return to league 0 and offer the claim again.
        reloaded.LoadData();
        Assert.Equal(1, reloaded.currentLeagueIndex.Value);
        // Left without continuing, then opened again: the next league, nothing paid again.
        page.OnCloseButtonClicked();
        _run.Test.RunFrames(60);
        Assert.True(Press(Button.gameObject));
        Assert.True(_run.RunUntil(() => Open<EasterEventPage>() is { Settled: true }, 5f));
        Assert.Equal(Race.leagues[1], Open<EasterEventPage>()!.League);
        _run.Test.RunFrames(120);
        // Two more seconds on the new league must leave the money where the first claim put it.
        Assert.Equal(paid, _run.Systems.Variables.money.Value);
        Assert.Equal(1, Sent("Easter:LeagueProgress:Silver"));
    }

    [Fact]
    public void APageWithNoLeagueToShowClosesAndGivesTheQueueItsFlagBack()
    {
        Join().OnCloseButtonClicked();
        _run.Test.RunFrames(30);
        // An index equal to the number of leagues is one past the last, so there is no league to
        // show.
        Race.currentLeagueIndex.Value = Race.leagues.Count;
        var flag = new Hedgerow.Engine.Variables.BoolVariable(true, "upsellLock");
        PanelManager.Get<EasterEventPage>()!.Show(flag);
        _run.Test.RunFrames(30);
        // The flag went in as true, like a lock held by the queue. A page that closes early still
        // has to release it, or whoever waits on it would go on waiting.
        Assert.False(flag.Value);
        Assert.Null(Open<EasterEventPage>());
    }

    [Fact]
    public void TheWindowsEndHandsARebuiltOpenPageOverOnce()
    {
        var page = Join();
        // A rebuild of the open page (the try-again path) must not leave a second countdown behind.
        page.Show(null);
        _run.Test.RunFrames(10);
        _run.Test.Clock.Advance(Race.OperationEndTime - _run.Test.Clock.Now + TimeSpan.FromSeconds(1));
        Assert.True(_run.RunUntil(() => Open<EasterEventEndInfoPanel>() != null, 3f));
        Assert.True(_run.RunUntil(() => Open<EasterEventPage>() == null, 1f));
        // Three more seconds give a leftover countdown the chance to fire; the counts of one below
        // would then become two.
        _run.Test.RunFrames(180);
        Assert.Equal(1, Sent("Easter:EventEnded"));
        Assert.Single(_designs.Designs, e => e.Name.StartsWith("Easter:LeaguePosition:", StringComparison.Ordinal));
    }

    [Fact]
    public void AtTheWindowsEndTheButtonOpensTheEventOverPanel_AndItsCloseEndsTheRunAWeekOn()
    {
        Join();
        Open<EasterEventPage>()!.OnCloseButtonClicked();
        _run.Test.RunFrames(60);
        // Kept before the end, because closing the panel moves OperationStartTime on by seven
        // days.
        var start = Race.OperationStartTime;
        _run.Test.Clock.Advance(Race.OperationEndTime - _run.Test.Clock.Now + TimeSpan.FromSeconds(1));
        Assert.True(_run.RunUntil(() => Open<EasterEventEndInfoPanel>() != null, 3f));
        Assert.False(Button.Shown);
        // The run stops only when the panel is closed.
        Assert.Equal(OperationState.Started, Race.State);
        Assert.True(Press(Open<EasterEventEndInfoPanel>()!.closeButton!.gameObject));
        Assert.True(_run.RunUntil(() => Race.State == OperationState.Ended, 2f));
        Assert.Equal(start.AddDays(7), Race.OperationStartTime);
        Assert.Null(Open<EasterEventEndInfoPanel>());
    }
}
