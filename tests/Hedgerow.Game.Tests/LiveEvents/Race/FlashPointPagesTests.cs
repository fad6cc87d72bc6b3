/*
 * Plays the plain-bar race through its home button, intro, race page and result panels, and
 * compares the screen with the race's state, the saved record and the sent events. Join moves the
 * clock into the window and starts the run; Reopen writes level counts into the player list and
 * opens the page again, so that it builds from them. Most later checks hang on that build: a win
 * leads to the podium and the claim, a loss to the fail panel, and an unfinished field to the rows
 * and the catch-up. Rewarded ads are answered by calling the ad system's handlers directly.
 */
using Hedgerow.Engine.Storage;
using Hedgerow.Game.Chest;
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

/// <summary>The plain-bar race on the booted game: its home button, intro, race page and the panels after it.</summary>
public sealed class FlashPointPagesTests() : RacePagesTests()
{
    private FlashPointSystem Race => _run.Systems.FlashPoint!;

    // Into the window, through the button and the intro's Start.
    private FlashPointPage Join()
    {
        // The span is measured from the current time, so the clock ends up one hour into the
        // window whatever it read before.
        _run.Test.Clock.Advance(Race.OperationStartTime - _run.Test.Clock.Now + TimeSpan.FromHours(1));
        var button = PanelManager.Get<MissionPage>()!.flashPointButton!;
        Assert.True(_run.RunUntil(() => button.Model?.Show == RaceButtonShow.Live, 3f), _run.Problems());
        // The event is expected as soon as the button turns live, before it is pressed.
        Assert.Equal(1, Sent("OF:EventReady"));
        Assert.True(Press(button.gameObject));
        Assert.True(_run.RunUntil(() => Open<FlashPointPreparingInfoPanel>() is { StartShown: true }, 3f));
        Assert.True(Press(Open<FlashPointPreparingInfoPanel>()!.startButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<FlashPointPage>() != null, 3f));
        Assert.Equal(OperationState.Started, Race.State);
        Assert.Equal(1, Sent("OF:EventStarted"));
        return Open<FlashPointPage>()!;
    }

    // The field set, then the page opened again from its button.
    private FlashPointPage Reopen(params int[] levels)
    {
        // Values go in by list position. Index 2 is the player, so the third value is the player's
        // own level count.
        for (int i = 0; i < levels.Length; i++) Race.playerList[i].completedLevelAmount = levels[i];
        Open<FlashPointPage>()?.OnCloseButtonClicked();
        // Lets the old page finish closing, so that the press lands on the home button.
        _run.Test.RunFrames(60);
        Assert.True(Press(PanelManager.Get<MissionPage>()!.flashPointButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<FlashPointPage>() != null, 3f));
        return Open<FlashPointPage>()!;
    }

    [Fact]
    public void TheLiveIntroShowsOnlyStart_AndAPressBesideItsBoxClosesItWithoutJoining()
    {
        _run.Test.Clock.Advance(Race.OperationStartTime - _run.Test.Clock.Now + TimeSpan.FromHours(1));
        var button = PanelManager.Get<MissionPage>()!.flashPointButton!;
        Assert.True(_run.RunUntil(() => button.Model?.Show == RaceButtonShow.Live, 3f), _run.Problems());
        Assert.True(Press(button.gameObject));
        Assert.True(_run.RunUntil(() => Open<FlashPointPreparingInfoPanel>() is { StartShown: true }, 3f));
        var intro = Open<FlashPointPreparingInfoPanel>()!;
        // With no close button on the live intro, the press beside the box is the way out that the
        // rest of the test tries.
        Assert.False(intro.CloseShown);

        var corners = new System.Numerics.Vector3[4];
        var input = _run.Test.Engine.Input;
        // Press and release fall on different frames, so the input system sees a full click; the
        // further frames let the panel react.
        void PressAt(System.Numerics.Vector2 at)
        {
            input.Press(at);
            _run.Test.RunFrames(1);
            input.Release(at);
            _run.Test.RunFrames(3);
        }
        ((Hedgerow.Engine.UI.RectTransform)intro.transform.Find("Box")!).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre of the box. A
        // press there must not close the intro.
        PressAt(new System.Numerics.Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f));
        Assert.NotNull(Open<FlashPointPreparingInfoPanel>());
        ((Hedgerow.Engine.UI.RectTransform)intro.transform).GetWorldCorners(corners);
        // Twenty units in from the panel's left edge at half height, which is on the panel but
        // outside the box.
        PressAt(new System.Numerics.Vector2(corners[0].X + 20f, (corners[0].Y + corners[2].Y) * 0.5f));
        Assert.True(_run.RunUntil(() => Open<FlashPointPreparingInfoPanel>() == null, 3f));
        // Leaving the intro must not join the race: the state stays Prepared and does not become
        // Started.
        Assert.Equal(OperationState.Prepared, Race.State);
    }

    [Fact]
    public void AWinPaysThePlacesCrateAndPassesTheLeagueBeforeTheReveal_ThenTheNextLeagueShows()
    {
        // Checked before Join, while the window has not opened yet: a tap on the button would not
        // lead to the race page.
        Assert.False(PanelManager.Get<MissionPage>()!.flashPointButton!.Model!.TapOpensPage());
        var page = Join();
        Assert.Equal(5, page.Rows.Count);
        Assert.True(Race.playerList[2].isReal);
        var goal = Race.CurrentLeague!.levelGoal;
        // The player reaches the goal ahead of 3, 2, 1 and 0, so the page builds as a win in first
        // place.
        page = Reopen(3, 1, goal, 2, 0);
        Assert.Equal(1, Sent("OF:EventOpened"));
        Assert.True(_run.RunUntil(() => page.ClaimReady, 4f));
        // With the close button hidden, a won page is left through its claim.
        Assert.False(page.closeButton!.gameObject.activeSelf);
        Assert.True(Press(page.claimRewardButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<ChestPage>() != null, 2f));
        // Paid and passed in one save: the record already holds the next league while the crate opens.
        Assert.Equal(1, Race.currentLeagueIndex.Value);
        var reloaded = new FlashPointSystem(Race.Content, Race.RivalNames, _run.Systems.Variables);
        // Loads the record into a second system, as a restart would. Index 1 there shows the pass
        // was saved, not just set in memory.
        reloaded.LoadData();
        Assert.Equal(1, reloaded.currentLeagueIndex.Value);
        Assert.Equal(1, Sent("OF:LeaguePosition:Bronze:1"));
        var chest = Open<ChestPage>()!;
        Assert.True(_run.RunUntil(() => chest.ButtonsReady, 10f));
        Assert.True(Press(chest.collectButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<FlashPointPage>() != null, 3f));
        // Rows at 0 belong to the next league's fresh field; the finished one would still show its
        // levels.
        Assert.All(Open<FlashPointPage>()!.Rows, r => Assert.Equal(0f, r.Shown));
    }

    [Fact]
    public void ALoseOffersTryAgain_ANewFieldInTheSameLeague()
    {
        Join();
        var goal = Race.CurrentLeague!.levelGoal;
        // A rival is at the goal while the player's 2 levels trail 4 and 3 as well, which makes
        // fourth place and a loss.
        var page = Reopen(goal, 1, 2, 3, 4);
        Assert.True(_run.RunUntil(() => Open<FlashPointFailPanel>() != null, 3f));
        var fail = Open<FlashPointFailPanel>()!;
        Assert.Equal("4th", fail.playerOrderText!.text);
        Assert.True(fail.FreePassOffered);
        // This page closes once its fail panel is up, so the retry has to open it again.
        Assert.True(_run.RunUntil(() => Open<FlashPointPage>() == null, 2f));
        Assert.True(Press(fail.tryAgainButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<FlashPointPage>() != null, 3f));
        Assert.Equal(0, Race.currentLeagueIndex.Value);
        // Zeros across the field show that the retry generated new players; the league index stays
        // where it was.
        Assert.All(Race.playerList, p => Assert.Equal(0, p.completedLevelAmount));
    }

    public static TheoryData<bool> AdAnswers => new() { true, false };

    [Theory]
    [MemberData(nameof(AdAnswers))]
    public void TheFreePassMovesUpOnlyOnAWatchedAd(bool watched)
    {
        Join();
        Reopen(Race.CurrentLeague!.levelGoal, 1, 0, 3, 4);
        Assert.True(_run.RunUntil(() => Open<FlashPointFailPanel>() is { FreePassOffered: true }, 3f));
        var fail = Open<FlashPointFailPanel>()!;
        fail.OnFreePassClicked();
        // The reward comes before the close, as for an ad watched to the end. Without it the close
        // alone must leave the league and the fail panel as they are.
        if (watched) _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, FlashPointFailPanel.FreePassPlacementID), Rv);
        _run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rv);
        // A second answer of the ad layer grants nothing more.
        _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, FlashPointFailPanel.FreePassPlacementID), Rv);
        _run.Test.RunFrames(30);
        Assert.Equal(watched ? 1 : 0, Race.currentLeagueIndex.Value);
        Assert.Equal(!watched, Open<FlashPointFailPanel>() != null);
        // A granted pass swaps the fail panel for the race page; a refused one leaves the panel
        // open with no page.
        Assert.Equal(watched, Open<FlashPointPage>() != null);
    }

    [Fact]
    public void AFreePassOrRetryAnsweredAfterTheRunEnded_DoesNotJoinItAgain()
    {
        Join();
        Reopen(Race.CurrentLeague!.levelGoal, 1, 0, 3, 4);
        Assert.True(_run.RunUntil(() => Open<FlashPointFailPanel>() is { FreePassOffered: true }, 3f));
        var fail = Open<FlashPointFailPanel>()!;
        fail.OnFreePassClicked();
        // Ends the run while the ad is still unanswered, so its callbacks arrive for a race that
        // is over.
        Race.StopOperation();
        Assert.Equal(OperationState.Ended, Race.State);
        // Taken after the stop, so that a change made by the stop itself is not mistaken for a
        // late free pass.
        int stoppedAt = Race.currentLeagueIndex.Value;

        _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, FlashPointFailPanel.FreePassPlacementID), Rv);
        _run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rv);
        _run.Test.RunFrames(30);
        // Calls the retry handler directly, as a late press would. It has to check the state
        // itself, because starting again here would rejoin an ended run.
        FlashPointPage.OnTryAgainClicked(Race, null);
        _run.Test.RunFrames(30);

        Assert.Equal(OperationState.Ended, Race.State);
        Assert.Equal(stoppedAt, Race.currentLeagueIndex.Value);
        Assert.Null(Open<FlashPointPage>());
        // The late answers lead to the end panel, not to a new race page.
        Assert.NotNull(Open<FlashPointEndInfoPanel>());
    }

    [Theory]
    [MemberData(nameof(AdAnswers))]
    public void TheCatchUpIsOfferedBehindTheLead_AndAWatchedAdDrawsLevelOnce(bool watched)
    {
        Join();
        // The player's 2 levels stand behind 4 and 3, so the player is third and has a lead to
        // catch up to.
        var page = Reopen(4, 1, 2, 3, 0);
        Assert.True(_run.RunUntil(() => page.Settled, 3f));
        Assert.True(page.CatchUpShown);
        page.OnCatchUpClicked();
        if (watched) _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, FlashPointPage.PlacementID), Rv);
        _run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rv);
        // A repeated reward after the close must find nothing left to pay; the event count below
        // stays at one.
        _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, FlashPointPage.PlacementID), Rv);
        Assert.True(_run.RunUntil(() => page.Settled, 3f));
        // Catching up sets the player to the leader's 4 rather than adding to the 2, and the tie
        // then ranks the player first.
        Assert.Equal(watched ? 4 : 2, Race.playerList[2].completedLevelAmount);
        Assert.Equal(watched ? 1 : 3, Race.GetRealPlayerOrder());
        Assert.Equal(!watched, page.CatchUpShown);
        Assert.Equal(watched ? 1 : 0, Sent("OF:LeagueRVWatched:Bronze"));
    }

    [Fact]
    public void TheLeaderIsOfferedNoCatchUp_AlsoLevelWithTheSecond()
    {
        Join();
        // The player and the first rival both have 2 levels. A tie ranks the player first, so
        // there is nobody ahead to catch.
        var page = Reopen(2, 1, 2, 0, 0);
        Assert.True(_run.RunUntil(() => page.Settled, 3f));
        Assert.Equal(1, Race.GetRealPlayerOrder());
        Assert.False(page.CatchUpShown);
    }

    [Fact]
    public void InTheLastLeagueTheFailPanelOffersOnlyTheRetry()
    {
        Join();
        Race.currentLeagueIndex.Value = Race.leagues.Count - 1;
        // Moving the index does not replace the players, so a field is generated for the last
        // league before the levels are set.
        Race.GeneratePlayers();
        Reopen(Race.CurrentLeague!.levelGoal, 1, 0, 3, 4);
        Assert.True(_run.RunUntil(() => Open<FlashPointFailPanel>() != null, 3f));
        Assert.False(Open<FlashPointFailPanel>()!.FreePassOffered);
    }

    [Fact]
    public void TheWindowsEndHandsTheOpenPageOverOnce_AndClosingTheEndPanelEndsTheRun()
    {
        Join();
        // A rebuild of the open page (the try-again path) must not leave a second countdown behind.
        Open<FlashPointPage>()!.Show(null);
        // Lets the rebuilt page run for a moment before the window closes, so that a doubled
        // countdown would already be ticking.
        _run.Test.RunFrames(10);
        // Read before the end, since closing the end panel moves the start time on by seven days.
        var start = Race.OperationStartTime;
        _run.Test.Clock.Advance(Race.OperationEndTime - _run.Test.Clock.Now + TimeSpan.FromSeconds(1));
        Assert.True(_run.RunUntil(() => Open<FlashPointEndInfoPanel>() != null, 3f));
        Assert.Null(Open<FlashPointPage>());
        // Three seconds in which a second countdown could send its events again; the checks below
        // allow one of each.
        _run.Test.RunFrames(180);
        Assert.Equal(1, Sent("OF:EventEnded"));
        Assert.Single(_designs.Designs, e => e.Name.StartsWith("OF:LeaguePosition:", StringComparison.Ordinal));
        Assert.True(Press(Open<FlashPointEndInfoPanel>()!.closeButton!.gameObject));
        Assert.True(_run.RunUntil(() => Race.State == OperationState.Ended, 2f));
        Assert.Equal(start.AddDays(7), Race.OperationStartTime);
        Assert.True(_run.RunUntil(() => !PanelManager.Get<MissionPage>()!.flashPointButton!.Shown, 3f));
    }

    [Fact]
    public void TheLeagueLabelFollowsTheLeagueIndex_NameGradientAndMedalOfEachLeague()
    {
        var page = Join();
        var label = page.GetComponentInChildren<FlashPointLeagueLabel>()!;
        var gradients = Race.leagues.Select(l => Engine.Engine.Current.Resources.Load<Hedgerow.Game.Scripts.TextGradient>(l.skin["gradient"])!).ToList();
        // The three leagues must have different gradients, otherwise the Same check in the loop
        // could pass on a label that never changed.
        Assert.Equal(3, gradients.Distinct().Count());
        for (int league = 0; league < Race.leagues.Count; league++)
        {
            // The label changes with the index alone, while the page stays open.
            Race.currentLeagueIndex.Value = league;
            Assert.Equal(Hedgerow.Game.Scripts.GameText.Get(Race.leagues[league].leagueKey), label.leagueNameText!.text);
            Assert.Same(gradients[league], label.leagueNameText.gradient);
            // Bands run from bottom to top: the last one carries the gradient's top colour and
            // band 0 its bottom colour.
            Assert.Equal(gradients[league].top, label.leagueNameText.BandColor(label.leagueNameText.bands.Length - 1), ColorNear);
            Assert.Equal(gradients[league].bottom, label.leagueNameText.BandColor(0), ColorNear);
            Assert.Equal(Race.leagues[league].skin["label"], label.leagueLabelImage!.sprite!.name);
        }
        // The ladder done: the label keeps the last league.
        Race.currentLeagueIndex.Value = -1;
        // An index of -1 names no league, and the label must cope with it without going blank.
        Assert.Same(Race.leagues[^1], label.League);
    }

    /// <summary>
    /// Compares red, green and blue with a tolerance of 0.08 and leaves alpha out, since a band
    /// comes close to the gradient's end colour without having to equal it. The hash is constant
    /// because two nearly equal colours must not get different hashes.
    /// </summary>
    private static readonly IEqualityComparer<Hedgerow.Engine.Rendering.Color> ColorNear = EqualityComparer<Hedgerow.Engine.Rendering.Color>.Create(
        (a, b) => Math.Abs(a.r - b.r) < 0.08f && Math.Abs(a.g - b.g) < 0.08f && Math.Abs(a.b - b.b) < 0.08f, c => 0);

    [Fact]
    public void TheRowsMarkThePlayer_AndThePlaceBadgeShowsThePlayersPlace()
    {
        Join();
        var page = Reopen(4, 1, 2, 3, 0);
        // Single also checks that one row, and no more, is marked as the player's.
        var self = page.Rows.Single(r => r.IsReal);
        Assert.Equal(Hedgerow.Game.Scripts.GameText.Get("you"), self.playerNameText!.text);
        Assert.Equal(FlashPointLineItem.PlayerBackground, self.backgroundColor!.color);
        Assert.All(page.Rows.Where(r => !r.IsReal), r => Assert.Equal(FlashPointLineItem.RivalBackground, r.backgroundColor!.color));
        // The finish icon is active in the player's row alone, here the third.
        Assert.Equal([false, false, true, false, false], page.Rows.Select(r => r.finishIcon!.activeSelf));
        Assert.Equal(Race.playerList[0].name, page.Rows[0].playerNameText!.text);
        _run.Test.RunFrames(2);
        var badge = page.GetComponentInChildren<FlashPointRankInfoPanel>(true)!;
        Assert.True(badge.View.Visible);
        // The 2 levels are behind 4 and 3, so the badge reads third.
        Assert.Equal("3rd", badge.rankText!.text);
    }

    [Fact]
    public void ARowsRewardButtonShowsTheLeaguesFirstCrate_AndItHidesAfterFiveSecondsOfGameTimeOnly()
    {
        Join();
        var page = Reopen(4, 1, 2, 3, 0);
        Assert.True(_run.RunUntil(() => page.Settled, 3f));
        // The last row, not a rewarded place: still the first crate, never a place's.
        Assert.True(Press(page.Rows[4].rewardInfoButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<FlashPointRewardInfoView>() != null, 1f));
        var info = Open<FlashPointRewardInfoView>();
        var crate = _run.Systems.Chests.GetModel(Race.CurrentLeague!.rewards[0].key)!;
        Assert.Equal(crate.key, info!.ChestKey);
        // The panel quotes the upper bounds of the crate's money and gold, not a rolled amount.
        // Formatting with the invariant culture keeps the check independent of the machine's
        // language.
        Assert.Equal(crate.maxMoney.ToString(System.Globalization.CultureInfo.InvariantCulture), info.moneyAmountText!.text);
        Assert.Equal(crate.maxGold.ToString(System.Globalization.CultureInfo.InvariantCulture), info.goldAmountText!.text);
        Assert.Equal(crate.cardCount.ToString(System.Globalization.CultureInfo.InvariantCulture), info.weaponCardAmountText!.text);

        // Eight seconds of frames pass with game time stopped. The five-second timer must not
        // move, so the panel is still visible afterwards.
        Hedgerow.Engine.Timing.Time.timeScale = 0f;
        _run.Test.RunFrames(60 * 8);
        Assert.True(info.View.Visible);
        // The time scale is static, so it is set back before the rest of the test and before other
        // tests depend on it.
        Hedgerow.Engine.Timing.Time.timeScale = 1f;
        _run.Test.RunFrames(60 * 4);
        Assert.True(info.View.Visible);
        // Four seconds of game time were not enough; two more make six and pass the limit of five.
        _run.Test.RunFrames(60 * 2);
        Assert.False(info.View.Visible);
    }

    [Fact]
    public void AFreshFieldsRowsPopInOneAfterAnother_AFieldWithALevelShowsThemAtOnce()
    {
        var page = Join();
        // A field with no levels at all counts as fresh, so its rows start hidden and enter one by
        // one.
        Assert.True(page.Entering);
        Assert.All(page.Rows, r => Assert.False(r.playerIconImage!.gameObject.activeSelf || r.backgroundColor!.gameObject.activeSelf));
        // Ten frames are enough for the first row and too few for the second, which proves the
        // stagger.
        _run.Test.RunFrames(10);
        Assert.True(page.Rows[0].playerIconImage!.gameObject.activeSelf);
        Assert.False(page.Rows[1].playerIconImage!.gameObject.activeSelf);
        Assert.True(_run.RunUntil(() => !page.Entering, 2f));
        Assert.All(page.Rows, r => Assert.True(r.playerIconImage!.gameObject.activeSelf && r.backgroundColor!.gameObject.activeSelf));

        // A single level, even a rival's, is enough to skip the entrance.
        page = Reopen(0, 1, 0, 0, 0);
        Assert.False(page.Entering);
        Assert.All(page.Rows, r => Assert.True(r.playerIconImage!.gameObject.activeSelf));
    }

    [Fact]
    public void AWinPutsTheTopThreeOnThePodium_ThePlayersEntryGreenAndShining()
    {
        Join();
        var goal = Race.CurrentLeague!.levelGoal;
        // The player leads with the goal, followed by goal - 1 and goal - 2, so the podium order
        // differs from the list order and a podium filled by list position would fail.
        var page = Reopen(goal - 2, 1, goal, goal - 1, 0);
        Assert.True(_run.RunUntil(() => page.Presenting, 3f));
        var top = Race.GetTop3Players();
        var podium = page.rewardPlayerInfoViewList;
        Assert.Equal(top.Select(p => p.name), podium.Select(e => e.nameText!.text));
        Assert.All(podium, e => Assert.True(e.View.Visible));
        Assert.Equal(FlashPointRewardPlayerInfo.PlayerNameColor, podium[0].nameBackground!.color);
        Assert.Equal(Hedgerow.Engine.Rendering.Color.white, podium[1].nameBackground!.color);
        Assert.Equal([true, false, false], podium.Select(e => e.rewardShiny!.activeSelf));
        // The reward effect runs once on the player's entry and not on the rivals'.
        Assert.Equal([1, 0, 0], podium.Select(e => e.RewardPlays));
        // The shine sweeps once at once and once again 0.75 s later.
        Assert.True(podium[0].chestShiny!.isPlaying);
        // Waits for the gap between the two sweeps first; otherwise the next check could be met by
        // the first sweep still running.
        Assert.True(_run.RunUntil(() => !podium[0].chestShiny!.isPlaying, 1f));
        Assert.True(_run.RunUntil(() => podium[0].chestShiny!.isPlaying, 1f));
        Assert.True(_run.RunUntil(() => page.ClaimReady, 2f));
        Assert.False(page.botObject!.gameObject.activeSelf || page.closeButton!.gameObject.activeSelf);
        // The winning layout: the race area has moved to its win position, the top part has grown
        // to the full page height and the league name has faded out.
        Assert.Equal(FlashPointPage.RaceAreaWinPosition, page.contentObject!.anchoredPosition);
        Assert.Equal(((Hedgerow.Engine.UI.RectTransform)page.transform).rect.height, page.topObject!.sizeDelta.Y, 1f);
        Assert.Equal(0f, page.leagueNameArea!.alpha, 0.01f);
    }

    [Fact]
    public void ALoseOpensTheFailPanelOneSecondAfterTheBuild()
    {
        Join();
        var goal = Race.CurrentLeague!.levelGoal;
        Reopen(goal, 1, 2, 3, 4);
        // Reopen returns as soon as the page is open, so frames are counted from there: 54 is 0.9
        // seconds, still too early, and ten more pass the one-second mark.
        _run.Test.RunFrames(54);
        Assert.Null(Open<FlashPointFailPanel>());
        _run.Test.RunFrames(10);
        Assert.NotNull(Open<FlashPointFailPanel>());
    }

    [Fact]
    public void APageThatCannotBuildGivesTheQueueItsFlagBack()
    {
        Join();
        Open<FlashPointPage>()!.OnCloseButtonClicked();
        _run.Test.RunFrames(30);
        // With the third reward gone the league no longer has a crate for each podium place, and
        // the page cannot be built.
        Race.CurrentLeague!.rewards.RemoveAt(2);
        var flag = new Hedgerow.Engine.Variables.BoolVariable(true);
        PanelManager.Get<FlashPointPage>()!.Show(flag);
        _run.Test.RunFrames(30);
        // The flag was passed in as true. Giving up on the build must still clear it, or the queue
        // would stay held by a page that is not there.
        Assert.False(flag.Value);
        Assert.Null(Open<FlashPointPage>());
    }
}
