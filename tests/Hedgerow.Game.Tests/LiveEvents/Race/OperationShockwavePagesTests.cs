/*
 * Plays the plane race in a booted game and checks what its button, intro, page and end panels
 * show, pay and report. Join takes the race from Prepared to Started through the presses a player
 * would make. Reopen then writes level counts straight into the field and opens the page again, so
 * the page builds from a chosen standing. Two kinds of time are moved separately: the test clock
 * for the event window, and frames for animations and polling. Join has to come before Reopen,
 * with the first presentation finished in between.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.LiveEvents;
using Hedgerow.Game.LiveEvents.Race;
using Hedgerow.Game.Menu;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Engine.Objects;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.LiveEvents.Race;

/// <summary>The plane race on the booted game, switched on by its remote switch: button, intro, page and its panels.</summary>
public sealed class OperationShockwavePagesTests() : RacePagesTests("OPERATION_SHOCKWAVE_ENABLED")
{
    private OperationShockwaveSystem Race => _run.Systems.OperationShockwave!;

    /// <summary>
    /// Lands one hour after the window opens, whatever the time was: with the start 5 hours ahead,
    /// the clock advances 6. Button, intro and page are then waited for in turn, since they come up
    /// over several frames.
    /// </summary>
    private OperationShockwavePage Join()
    {
        Assert.Equal(OperationState.Prepared, Race.State);
        _run.Test.Clock.Advance(Race.OperationStartTime - _run.Test.Clock.Now + TimeSpan.FromHours(1));
        var button = PanelManager.Get<MissionPage>()!.operationShockwaveButton!;
        Assert.True(_run.RunUntil(() => button.Model?.Show == RaceButtonShow.Live, 3f), _run.Problems());
        Assert.True(Press(button.gameObject));
        // An open intro is not enough for the next step, which presses the start button, so the
        // wait asks for StartShown as well.
        Assert.True(_run.RunUntil(() => Open<OperationShockwavePreparingInfoPanel>() is { StartShown: true }, 6f));
        Assert.True(Press(Open<OperationShockwavePreparingInfoPanel>()!.startButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<OperationShockwavePage>() != null, 3f));
        Assert.Equal(OperationState.Started, Race.State);
        Assert.Equal(1, Sent("OS:EventStarted"));
        return Open<OperationShockwavePage>()!;
    }

    // The field set, then the page opened again from the home button.
    private OperationShockwavePage Reopen(params int[] levels)
    {
        // Counts go in list order and the player sits at index 2, so the third number is the
        // player's. With no numbers the field stays as it is.
        for (int i = 0; i < levels.Length; i++) Race.playerList[i].completedLevelAmount = levels[i];
        Open<OperationShockwavePage>()?.OnCloseButtonClicked();
        // One second of frames lets the closing finish before the home button is pressed again.
        _run.Test.RunFrames(60);
        Assert.True(Press(PanelManager.Get<MissionPage>()!.operationShockwaveButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<OperationShockwavePage>() != null, 3f));
        return Open<OperationShockwavePage>()!;
    }

    // Frames of the fixed step until the condition holds, in seconds.
    private float SecondsUntil(Func<bool> condition, float limit)
    {
        // Time is counted in frames: 90 of them at 60 a second give 1.5. The condition is tried
        // before the first frame, so one that already holds gives 0.
        int frames = 0;
        while (!condition() && frames < limit * 60)
        {
            _run.Test.RunFrames(1);
            frames++;
        }
        // Asked again after the loop, so a condition met on the last permitted frame still passes.
        Assert.True(condition(), $"not within {limit} s");
        return frames / 60f;
    }

    /// <summary>
    /// Plays the ad layer's events, reward first and then close. With watched false the close comes
    /// first, and the reward that follows it has to pay nothing, which the callers check.
    /// </summary>
    private void AnswerAd(string placement, bool watched)
    {
        if (watched) _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, placement), Rv);
        _run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rv);
        // A second answer of the ad layer grants nothing more.
        _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, placement), Rv);
    }

    [Fact]
    public void TheLoginQueueOpensTheIntro_AndGetsItsFlagBackWhenItCloses()
    {
        // The body takes no step of its own: by now the login has opened the intro and the intro
        // has closed, so the record and the lowered flag can be read at once. The state shows that
        // seeing the intro does not join the race.
        Assert.Contains("OperationShockwavePreparingInfoPanel", _run.Systems.UpsellManager.Opened);
        Assert.False(_run.Systems.UpsellManager.upsellLock.Value);
        Assert.Equal(OperationState.Prepared, Race.State);
    }

    // The intro has no close button at first: Escape does what a tap beside it does.
    [Fact]
    public void Escape_ClosesTheIntro_AsATapBesideItDoes()
    {
        Assert.True(Press(PanelManager.Get<MissionPage>()!.operationShockwaveButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<OperationShockwavePreparingInfoPanel>() != null, 3f));

        // Down for one frame and then up, so the game sees a single key press.
        _run.Test.Host.Key(Hedgerow.Engine.Input.KeyCode.Escape, true);
        _run.Test.RunFrames(1);
        _run.Test.Host.Key(Hedgerow.Engine.Input.KeyCode.Escape, false);
        Assert.True(_run.RunUntil(() => Open<OperationShockwavePreparingInfoPanel>() == null, 2f));
        Assert.Equal(OperationState.Prepared, Race.State);
    }

    /// <summary>
    /// The first opening of a league starts its planes at EntranceOffset and holds back the close
    /// button until the page has settled. A later opening of the same league skips this.
    /// </summary>
    [Fact]
    public void EachLeagueIsPresentedOnce_AndThePlanesFlyIn()
    {
        var page = Join();
        Assert.True(page.PresentedLeague);
        Assert.Equal(5, page.Rows.Count);
        Assert.All(page.Rows, r => Assert.Equal(OperationShockwaveLineItem.EntranceOffset, r.PlaneOffset));
        Assert.False(page.closeButton!.gameObject.activeSelf);
        Assert.True(_run.RunUntil(() => page.Settled, 10f));
        // After Settled the planes get one more second, and an offset of up to 1 counts as
        // arrived. The reopened page below has to show exactly 0 at once, since nothing flies in
        // there.
        _run.Test.RunFrames(60);
        Assert.All(page.Rows, r => Assert.Equal(0f, r.PlaneOffset, 1f));
        Assert.True(page.closeButton.gameObject.activeSelf);
        // Seen, so the next opening builds at rest.
        page = Reopen();
        Assert.Equal(1, Sent("OS:EventOpened"));
        Assert.False(page.PresentedLeague);
        Assert.All(page.Rows, r => Assert.Equal(0f, r.PlaneOffset));
    }

    /// <summary>
    /// Holds the levels, win or lose, and the expected seconds. The third level is the player's: 9
    /// stands behind 10 alone, place 2; 4 stands behind 10, 9 and 8, place 4. One rival at the goal
    /// of 10 is enough to finish the race.
    /// </summary>
    public static TheoryData<int[], bool, float> Finishes => new()
    {
        // A win from place 2: the finish 0.5 s after the build, the win presentation 1.44 s after it.
        { [10, 3, 9, 2, 1], true, 0.5f + 1.44f },
        // A lose from place 4: the fail panel 2.9 s after the build.
        { [10, 9, 4, 8, 1], false, 2.9f },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void TheFinishTakesItsTime(int[] levels, bool win, float seconds)
    {
        Join();
        // Ten seconds, so the league's first presentation is over and cannot add to the time
        // measured below.
        _run.Test.RunFrames(600);
        Assert.Equal(10, Race.CurrentLeague!.levelGoal);
        var page = Reopen(levels);
        Assert.Equal(win ? 2 : 4, Race.GetRealPlayerOrder());
        // A win is timed by the timer area going away, a loss by the fail panel opening. The 5 s
        // limit lies well past both expected times, so a moderately late event fails the range
        // check with its real time.
        float took = SecondsUntil(() => win ? !page.timerArea!.gameObject.activeSelf : Open<OperationShockwaveFailPanel>() != null, 5f);
        // Within a frame or two of the fixed step, counted from the opening press.
        Assert.InRange(took, seconds - 0.05f, seconds + 0.05f);
        // At this moment the win presentation is still running, while a loss has none.
        Assert.Equal(win, page.Presenting);
    }

    /// <summary>
    /// The player stands at 10 of 10 in place 1. Money may change at the claim press and has to
    /// stay the same through the reveal, the continue press and the next league's presentation.
    /// </summary>
    [Fact]
    public void AClaimPaysAndPassesInOneSave_SoAReloadDuringTheRevealPaysNothingMore()
    {
        Join();
        _run.Test.RunFrames(600);
        var page = Reopen(2, 1, 10, 3, 0);
        Assert.True(_run.RunUntil(() => page.ClaimReady, 8f), $"presenting {page.Presenting} alpha {page.claimRewardButtonArea!.alpha} {_run.Problems()}");
        Assert.False(page.closeButton!.gameObject.activeSelf);
        int before = _run.Systems.Variables.money.Value;
        Assert.True(Press(page.claimRewardButton!.gameObject));
        // The roll is credited and the league passed before the reveal: a game closed now comes back in the next league.
        Assert.True(_run.Systems.Variables.money.Value > before);
        int paid = _run.Systems.Variables.money.Value;
        // A second system loads the committed data while the reveal still runs on the page. League
        // 1 and counts of 0 there show that the pass was saved and not just held in memory.
        var reloaded = _run.Prefs.ReadCommitted(() =>
        {
            var back = new OperationShockwaveSystem(Race.Content, Race.RivalNames, _run.Systems.Variables);
            back.LoadData();
            return back;
        });
        Assert.Contains($"\"money\":{paid}", _run.Prefs.CommittedCopy().GetString(SaveLoadManager.PlayerDataKey));
        Assert.Equal(1, reloaded.currentLeagueIndex.Value);
        Assert.All(reloaded.playerList, p => Assert.Equal(0, p.completedLevelAmount));
        Assert.True(_run.RunUntil(() => page.ContinueShown, 5f));
        Assert.Equal(paid, _run.Systems.Variables.money.Value);
        Assert.True(Press(page.continueButton!.gameObject));
        Assert.True(_run.RunUntil(() => page.PresentedLeague, 2f));
        Assert.Equal("Silver", page.League!.leagueName);
        Assert.Equal(paid, _run.Systems.Variables.money.Value);
        Assert.Equal(1, Sent("OS:LeaguePosition:Bronze:1"));
    }

    /// <summary>
    /// The player's 2 stands behind 10, 3 and 4, which gives 4th and the fail panel. Try again
    /// clears the counts, stays in league 0 and does not present that league again.
    /// </summary>
    [Fact]
    public void TheWindowsEndAfterATryAgainHandsTheOpenPageOverOnce()
    {
        Join();
        _run.Test.RunFrames(600);
        Reopen(10, 1, 2, 3, 4);
        Assert.True(_run.RunUntil(() => Open<OperationShockwaveFailPanel>() != null, 4f));
        var fail = Open<OperationShockwaveFailPanel>()!;
        Assert.Equal("4th", fail.playerOrderText!.text);
        Assert.True(Press(fail.tryAgainButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<OperationShockwaveFailPanel>() == null, 2f));
        var page = Open<OperationShockwavePage>()!;
        Assert.Equal(0, Race.currentLeagueIndex.Value);
        Assert.All(Race.playerList, p => Assert.Equal(0, p.completedLevelAmount));
        Assert.False(page.PresentedLeague);
        // Kept before the end, because ending the run moves the start time on by a week.
        var start = Race.OperationStartTime;
        _run.Test.Clock.Advance(Race.OperationEndTime - _run.Test.Clock.Now + TimeSpan.FromSeconds(1));
        Assert.True(_run.RunUntil(() => Open<OperationShockwaveEndInfoPanel>() != null, 3f));
        Assert.Null(Open<OperationShockwavePage>());
        // Three more seconds give a second hand-over time to show up. The events below have to
        // count one end and one league place for the whole run.
        _run.Test.RunFrames(180);
        Assert.Equal(1, Sent("OS:EventEnded"));
        Assert.Single(_designs.Designs, e => e.Name.StartsWith("OS:LeaguePosition:", StringComparison.Ordinal));
        Assert.True(Press(Open<OperationShockwaveEndInfoPanel>()!.closeButton!.gameObject));
        Assert.Equal(OperationState.Ended, Race.State);
        Assert.Equal(start.AddDays(7), Race.OperationStartTime);
    }

    /// <summary>
    /// Here the fail panel is left unanswered when the window ends, so both it and the page have to
    /// give way to the end panel.
    /// </summary>
    [Fact]
    public void TheWindowsEndOverTheFailPanelClosesItWithThePage()
    {
        Join();
        _run.Test.RunFrames(600);
        Reopen(10, 1, 2, 3, 4);
        Assert.True(_run.RunUntil(() => Open<OperationShockwaveFailPanel>() != null, 4f));
        _run.Test.Clock.Advance(Race.OperationEndTime - _run.Test.Clock.Now + TimeSpan.FromSeconds(1));
        Assert.True(_run.RunUntil(() => Open<OperationShockwaveEndInfoPanel>() != null, 3f));
        Assert.Null(Open<OperationShockwaveFailPanel>());
        Assert.Null(Open<OperationShockwavePage>());
    }

    [Fact]
    public void InTheLastLeagueTheFailPanelOffersOnlyTheRetry()
    {
        Join();
        _run.Test.RunFrames(600);
        // The field is generated anew after the index is set, so that it belongs to the last
        // league. The goal is read from that league because the 10 used in the other tests is the
        // first league's.
        Race.currentLeagueIndex.Value = Race.leagues.Count - 1;
        Race.GeneratePlayers();
        Reopen(Race.CurrentLeague!.levelGoal, 1, 0, 3, 4);
        Assert.True(_run.RunUntil(() => Open<OperationShockwaveFailPanel>() != null, 4f));
        Assert.False(Open<OperationShockwaveFailPanel>()!.FreePassOffered);
    }

    /// <summary>
    /// True is an ad watched to its reward, false one closed without it.
    /// </summary>
    public static TheoryData<bool> AdAnswers => new() { true, false };

    /// <summary>
    /// Either answer closes the fail panel and keeps the same page object. The reward moves the
    /// race from Bronze to Silver and presents it; a closed ad leaves Bronze, not presented.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdAnswers))]
    public void TheFreePassMovesUpOnlyOnAWatchedAd(bool watched)
    {
        Join();
        _run.Test.RunFrames(600);
        var page = Reopen(10, 1, 0, 3, 4);
        Assert.True(_run.RunUntil(() => Open<OperationShockwaveFailPanel>() is { FreePassOffered: true }, 4f));
        Open<OperationShockwaveFailPanel>()!.OnFreePassClicked();
        AnswerAd(OperationShockwaveFailPanel.FreePassPlacementID, watched);
        _run.Test.RunFrames(120);
        Assert.Equal(watched ? 1 : 0, Race.currentLeagueIndex.Value);
        Assert.Null(Open<OperationShockwaveFailPanel>());
        Assert.Same(page, Open<OperationShockwavePage>());
        Assert.Equal(watched, page.PresentedLeague);
        Assert.Equal(watched ? "Silver" : "Bronze", page.League!.leagueName);
    }

    [Fact]
    public void AFreePassWatchedAfterTheRunEndedJoinsNothing()
    {
        Join();
        _run.Test.RunFrames(600);
        Reopen(10, 1, 0, 3, 4);
        Assert.True(_run.RunUntil(() => Open<OperationShockwaveFailPanel>() is { FreePassOffered: true }, 4f));
        Open<OperationShockwaveFailPanel>()!.OnFreePassClicked();
        _run.Test.Clock.Advance(Race.OperationEndTime - _run.Test.Clock.Now + TimeSpan.FromSeconds(1));
        // The run has to be over before the ad answers, or the reward would arrive while a league
        // could still be passed. The index of -1 means no league, and the late reward must leave
        // it so.
        Assert.True(_run.RunUntil(() => Race.State == OperationState.Ended, 3f));
        AnswerAd(OperationShockwaveFailPanel.FreePassPlacementID, true);
        _run.Test.RunFrames(120);
        Assert.Equal(-1, Race.currentLeagueIndex.Value);
        Assert.Equal(OperationState.Ended, Race.State);
    }

    /// <summary>
    /// The player's 2 is behind the leader's 4, so a paid ad sets it to 4 and the offer goes away;
    /// an unpaid one leaves both. AnswerAd sends the reward twice when watched, so the single event
    /// shows that the second did nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdAnswers))]
    public void TheCatchUpIsOfferedBehindTheLead_AndAWatchedAdDrawsLevelOnce(bool watched)
    {
        Join();
        _run.Test.RunFrames(600);
        var page = Reopen(4, 1, 2, 3, 0);
        Assert.True(_run.RunUntil(() => page.Settled, 3f));
        Assert.True(page.CatchUpShown);
        page.OnCatchRewardedUsed();
        AnswerAd(OperationShockwavePage.PlacementID, watched);
        Assert.True(_run.RunUntil(() => page.Settled, 3f));
        Assert.Equal(watched ? 4 : 2, Race.playerList[2].completedLevelAmount);
        Assert.Equal(!watched, page.CatchUpShown);
        Assert.Equal(watched ? 1 : 0, Sent("OS:LeagueRVWatched:Bronze"));
    }

    [Fact]
    public void TheShippedLadderHasTheKeysThePageKnows_AndAnotherKeyIsAnErrorAtLoad()
    {
        var errors = new List<string>();
        Assert.True(OperationShockwavePage.CheckLeagueKeys(Race.Content, "ladder", errors));
        Assert.Empty(errors);
        // Changes the loaded ladder in place. The message counts leagues from 0, so the second one
        // is named league 1.
        Race.Content.leagues[1].leagueKey = "os_league_2";
        Assert.False(OperationShockwavePage.CheckLeagueKeys(Race.Content, "ladder", errors));
        Assert.Single(errors, e => e.Contains("league 1", StringComparison.Ordinal));
    }

    [Fact]
    public void APageThatCannotBuildGivesTheQueueItsFlagBack()
    {
        Join();
        Race.CurrentLeague!.leagueKey = "os_league_unknown";
        // The flag goes in raised, as a queue holds it while it waits for a panel. It has to come
        // back lowered although the unknown league key stops the page from building, or the queue
        // would wait on.
        var flag = new BoolVariable(true, "upsellLock");
        PanelManager.Get<OperationShockwavePage>()!.Show(flag);
        _run.Test.RunFrames(30);
        Assert.False(flag.Value);
        Assert.Null(Open<OperationShockwavePage>());
    }
}
