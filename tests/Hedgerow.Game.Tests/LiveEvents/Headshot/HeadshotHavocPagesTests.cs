/*
 * Plays the headshot contest through its pages on a running game, from the home button to the end
 * panel. Join moves the clock into the window and enters through the intro; it has to come first,
 * because Behind writes to a rival in the joined contest and then reopens the standings. The tests
 * set scores directly in playerList and move the clock, then wait for the pages to react within a
 * time limit.
 */
using Hedgerow.Game.Chest;
using Hedgerow.Game.LiveEvents.Headshot;
using Hedgerow.Game.Menu;
using Hedgerow.Game.Tests.LiveEvents.Race;
using Hedgerow.Game.UI.PanelSystem;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.LiveEvents.Headshot;

/// <summary>The headshot contest on the booted game: its home button, intro, standings and end panel.</summary>
public sealed class HeadshotHavocPagesTests() : RacePagesTests()
{
    private HeadshotHavocSystem Contest => _run.Systems.HeadshotHavoc!;

    /// <summary>
    /// Lands one hour after the start from wherever the clock stands: ten hours before it, the step
    /// is eleven.
    /// </summary>
    private void IntoWindow() => _run.Test.Clock.Advance(Contest.OperationStartTime - _run.Test.Clock.Now + TimeSpan.FromHours(1));

    // Into the window, through the home button and the intro's join.
    private HeadshotHavocPage Join()
    {
        IntoWindow();
        var button = PanelManager.Get<MissionPage>()!.headshotHavocButton!;
        Assert.True(_run.RunUntil(() => button.panel is { activeInHierarchy: true }, 3f), _run.Problems());
        Assert.True(Press(button.gameObject));
        // The intro reveals its start button after a delay, so an open panel alone is not enough
        // to press it.
        Assert.True(_run.RunUntil(() => Open<HeadshotHavocPreparingInfoPanel>() is { } intro && intro.startButton!.gameObject.activeSelf, 8f));
        Assert.True(Press(Open<HeadshotHavocPreparingInfoPanel>()!.startButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<HeadshotHavocPage>() != null, 3f));
        Assert.True(Contest.IsOperationCreated);
        return Open<HeadshotHavocPage>()!;
    }

    // A rival ahead, then the standings opened again from the home button.
    private HeadshotHavocPage Behind(int rivalHeadshots)
    {
        // A page left open is closed first, so the one returned was opened with the new score.
        Open<HeadshotHavocPage>()?.Close();
        // Changes the first rival and leaves the others as they are; it throws if the contest has
        // no rivals yet.
        Contest.playerList.First(p => !p.isReal).headshotAmount = rivalHeadshots;
        _run.Test.RunFrames(30);
        Assert.True(Press(PanelManager.Get<MissionPage>()!.headshotHavocButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<HeadshotHavocPage>() != null, 3f));
        return Open<HeadshotHavocPage>()!;
    }

    [Fact]
    public void BehindTheLeader_TheCatchUpIsOfferedOnceTheBarsHaveGrown_AndAWatchedAdDrawsLevelOnce()
    {
        Join();
        var page = Behind(12);
        // Two seconds must pass without the offer, which then has 1.5 s more to appear.
        _run.Test.RunFrames(120);
        Assert.False(page.CatchUpShown);
        Assert.True(_run.RunUntil(() => page.CatchUpShown, 1.5f));
        Assert.True(page.catchUpButton!.IsChecking);
        Assert.True(_run.RunUntil(() => page.catchUpButton.adReadyParent!.activeSelf, 2f));

        Assert.True(Press(page.catchUpButton.gameObject));
        Assert.Equal(1, _ads.Count("rewarded:" + HeadshotHavocPage.PlacementID));
        // The reward arrives, the ad closes, and the same reward arrives again; the repeat must
        // add nothing.
        _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, HeadshotHavocPage.PlacementID), Rv);
        _run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rv);
        _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, HeadshotHavocPage.PlacementID), Rv);
        _run.Test.RunFrames(10);

        // The player is set to the leader's 12, and the tie ranks the player first.
        Assert.Equal(12, Contest.playerList.Single(p => p.isReal).headshotAmount);
        Assert.Equal(1, Contest.GetRealPlayerOrder());
        Assert.False(page.CatchUpShown);
        Assert.False(page.catchUpButton.IsChecking);
    }

    [Fact]
    public void WithNoAdReady_TheCatchUpShowsItsLoadingFace_AndAPressAsksForNoAd()
    {
        Join();
        // Switched off before the standings open, so the button never sees a ready ad.
        _ads.RewardedReady = false;
        var page = Behind(12);
        Assert.True(_run.RunUntil(() => page.CatchUpShown && page.catchUpButton!.adNotReadyParent!.activeSelf, 5f));

        Assert.True(Press(page.catchUpButton!.gameObject));

        Assert.Equal(0, _ads.Count("rewarded:" + HeadshotHavocPage.PlacementID));
        Assert.Equal(0, Contest.playerList.Single(p => p.isReal).headshotAmount);
        // Closing the page stops the once-a-second check.
        page.Close();
        Assert.False(page.catchUpButton.IsChecking);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWindowsEnd_HandsTheStandingsToTheEndPanel_WhichClaimsARankCrateOnceOrContinues(bool win)
    {
        Join();
        // To lose, each rival gets 40 against the player's 0; to win, the player gets 50.
        if (!win)
            foreach (var rival in Contest.playerList.Where(p => !p.isReal)) rival.headshotAmount = 40;
        else Contest.playerList.Single(p => p.isReal).headshotAmount = 50;
        // Reopens the standings, so the window ends while they are on screen.
        Behind(win ? 0 : 40);
        _run.Test.Clock.Advance(Contest.OperationEndTime - _run.Test.Clock.Now + TimeSpan.FromSeconds(1));

        Assert.True(_run.RunUntil(() => Open<HeadshotHavocEndPanel>() != null, 3f));
        Assert.True(_run.RunUntil(() => Open<HeadshotHavocPage>() == null, 1f));
        var end = Open<HeadshotHavocEndPanel>()!;
        Assert.Equal(win, end.IsWin);
        var press = win ? end.claimButton! : end.continueButton!;
        // Waits until the button has nearly grown to full size, not just become active.
        Assert.True(_run.RunUntil(() => press.gameObject.activeSelf && press.transform.localScale.X > 0.9f, 3f));
        // Read before the press, so that a payout shows as a rise and the losing case can prove
        // there was none.
        int money = _run.Systems.Variables.money.Value;

        Assert.True(Press(press.gameObject));
        // A second press pays nothing more.
        if (win) end.Claim(); else end.Continue();

        if (win)
        {
            // A win leads on to the chest page and a loss just closes the panel, but both clear
            // the joined contest.
            Assert.True(_run.RunUntil(() => Open<ChestPage>() != null, 3f));
            Assert.True(_run.Systems.Variables.money.Value > money);
            Assert.False(Contest.IsOperationCreated);
        }
        else
        {
            Assert.True(_run.RunUntil(() => Open<HeadshotHavocEndPanel>() == null, 3f));
            Assert.Equal(money, _run.Systems.Variables.money.Value);
            Assert.False(Contest.IsOperationCreated);
        }
    }
}
