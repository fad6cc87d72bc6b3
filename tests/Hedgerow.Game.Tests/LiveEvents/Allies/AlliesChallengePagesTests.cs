/*
 * Drives the team tournament's pages through a fully booted game and checks what they show, pay
 * and save. The constructor seeds the saved progression, boots to the menu and stops loot from
 * being collected by itself; tests then move the game clock into the tournament's window. Many of
 * them go through Join, which taps its way from the home button to the event page as a player
 * would, while others open a page or call a handler directly. Frames must be run between an action
 * and its check, since pages open, animate and accept input over time. A few theories need no page
 * and check pure calculations such as bar fill, row places and the podium rule.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.Chest;
using Hedgerow.Game.LiveEvents.Allies;
using Hedgerow.Game.Loot;
using Hedgerow.Game.Menu;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.Tests.Playthrough;
using Hedgerow.Game.UI.PanelSystem;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.LiveEvents.Allies;

/// <summary>The team tournament on the booted game: its home button, intro, team-up, event page and end panel.</summary>
public sealed class AlliesChallengePagesTests : IDisposable
{
    /// <summary>
    /// Passed to the rewarded-video callbacks that the catch-up test raises by hand.
    /// </summary>
    private static readonly AdInfo Rv = new("rv", AdType.RewardedVideo, AdPlacementType.Default);
    private readonly FakeAds _ads = new();
    /// <summary>
    /// Collects analytics design events; it is created with the fields, before the constructor
    /// boots the run, so events sent during the boot are within its reach.
    /// </summary>
    private readonly Hedgerow.Game.Tests.Analytics.RecordingAnalytics _designs = new();
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly GameRun _run;

    public AlliesChallengePagesTests()
    {
        // The progression has to be in the store before the run is created, because the boot reads
        // it from there.
        _prefs.SetString(SaveLoadManager.ProgressionDataKey, GameRun.Progression(3, 3));
        _run = new GameRun(_prefs, ads: _ads);
        // The boot counts as finished when the menu is loaded and no rating page covers it; a
        // visible rating page could take the taps meant for the menu.
        Assert.True(_run.RunUntil(() => _run.Login.BootEnded && _run.Login.IsMenuLoaded
            && !(PanelManager.IsLoaded<Hedgerow.Game.Rating.RatingPage>() && PanelManager.Get<Hedgerow.Game.Rating.RatingPage>()!.View.Visible), 10f), _run.Problems());
        _run.Test.RunFrames(30);
        // Loot pages now stay open until a test collects them, which lets a test look at the state
        // between payment and collection.
        _run.AutoCollect = false;
    }

    public void Dispose()
    {
        _run.Dispose();
        _designs.Dispose();
    }

    private AlliesChallengeSystem Cup => _run.Systems.AlliesChallenge!;

    /// <summary>
    /// Gives the page only while its view is visible, and null when it is not loaded or is loaded
    /// but hidden. Comparing with null therefore tests whether a page is on screen, whereas
    /// PanelManager.Get also reaches hidden pages.
    /// </summary>
    private static T? Open<T>() where T : MonoBehaviour =>
        PanelManager.IsLoaded<T>() && PanelManager.Get<T>() is { } p && p.GetComponent<PanelView>()!.Visible ? p : null;

    // Pages take input once their opening has played.
    private bool Press(GameObject target)
    {
        _run.Test.RunFrames(40);
        if (!_run.Tap(target)) return false;
        // The lift comes with the next frames the run plays.
        _run.RunUntil(() => false, 0.1f);
        // True means that the tap was accepted; callers still have to wait for whatever the tap
        // opens.
        return true;
    }

    /// <summary>
    /// Counts exact matches, so a name with parameters, such as "AC:ExtraScoreRV:250", must be
    /// given in full.
    /// </summary>
    private int Sent(string name) => _designs.Designs.Count(e => e.Name == name);

    /// <summary>
    /// Lands one hour after the opening wherever the clock stands: with the opening two hours away
    /// it advances three hours.
    /// </summary>
    private void IntoWindow() => _run.Test.Clock.Advance(Cup.OperationStartTime - _run.Test.Clock.Now + TimeSpan.FromHours(1));

    // Button, intro, team-up with the search, Start challenge.
    private AlliesChallengePage Join(string? teamName = null)
    {
        // The clock moves first, because the home button is expected to show once the window is
        // open.
        IntoWindow();
        var button = PanelManager.Get<MissionPage>()!.alliesChallengeButton!;
        Assert.True(_run.RunUntil(() => button.Visible, 3f), _run.Problems());
        Assert.True(Press(button.gameObject));
        // The intro reveals its contents step by step before its start button shows, hence the
        // long limit of twelve seconds.
        Assert.True(_run.RunUntil(() => Open<AlliesChallengePreparingInfoPanel>() is { StartShown: true }, 12f));
        Assert.True(Press(Open<AlliesChallengePreparingInfoPanel>()!.startButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<AlliesChallengeTeamUpPage>() != null, 3f), $"intro open: {Open<AlliesChallengePreparingInfoPanel>() != null}");
        var teamUp = Open<AlliesChallengeTeamUpPage>()!;
        Assert.Equal(AlliesChallengeTeamUpPage.DefaultTeamName, teamUp.teamNameInputField!.text);
        // The name is typed after the default has been checked; without a name the team joins
        // under the default.
        if (teamName != null) teamUp.teamNameInputField.text = teamName;
        Assert.False(teamUp.StartShown);
        // Before the search the teammates' places hold dark outlines of soldiers; after it, soldiers in colour.
        var soldiers = _run.Systems.SoldierPictures.values.ToList();
        Assert.All(teamUp.bots, b => Assert.Equal((0f, 0.8f), (b.soldierImage!.color.r, b.soldierImage.color.a)));
        Assert.True(Press(teamUp.findTeamMatesButton!.gameObject));
        Assert.True(_run.RunUntil(() => teamUp.StartShown, 5f));
        // Each teammate's slot settles on the teammate drawn for the team.
        var mates = Cup.playerTeamList.Where(p => !p.isReal).Select(p => p.name).ToList();
        Assert.Equal(mates, teamUp.bots.Select(b => b.ShownName));
        // The player's own slot is checked together with the teammates' slots.
        Assert.All(teamUp.bots.Append(teamUp.realPlayer!), b =>
        {
            Assert.Contains(b.soldierImage!.sprite!, soldiers);
            Assert.Equal(1f, b.soldierImage.color.r);
        });
        Assert.True(Press(teamUp.startChallengeButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<AlliesChallengePage>() != null, 3f));
        Assert.True(Cup.IsOperationCreated);
        // On return the run is created and the page is open, but its rank animation may still be
        // playing; tests that need settled rows wait for IsProgressionSequence to end.
        return Open<AlliesChallengePage>()!;
    }

    [Fact]
    public void JoiningShowsTheTeamAsTypedAndTheRowsRankedAfterSorting()
    {
        // The hash and exclamation marks show that the typed name is kept character for character.
        var page = Join("Rangers #1!");
        Assert.Equal("Rangers #1!", Cup.PlayerTeam!.teamName);
        var tab = page.tournamentPage!;
        Assert.True(tab.Active);
        Assert.Equal(Cup.Binder.config.numberOfTeamsToShow, tab.Rows.Count);
        Assert.Equal(Cup.PlayerTeamRank, tab.PlayerRow!.Rank);
        // With rich text off, markup typed into a team name is shown as plain characters and
        // cannot restyle the row.
        Assert.False(tab.PlayerRow.nameText!.supportRichText);
        var scores = tab.Rows.Select(r => r.Data!.teamScore).ToList();
        // Sorting the shown scores again must change nothing, which proves the order and still
        // allows equal scores.
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        Assert.Equal(1, Sent("AC:EventStarted"));
        // Showing the standings has already stored the current rank.
        Assert.Equal(Cup.PlayerTeamRank, _prefs.GetInt(AlliesChallengeSystem.OldPlayerRankKey));
        Assert.True(Press(page.myAlliancePageButton!.gameObject));
        Assert.False(tab.Active);
        Assert.Equal(3, page.myAlliancePage!.Rows.Count);
    }

    /// <summary>
    /// Corner 0 is taken as bottom left and corner 2 as top right, which gives the true edges as
    /// long as the rectangle is not rotated.
    /// </summary>
    private static (float Left, float Bottom, float Right, float Top) Box(Hedgerow.Engine.Objects.Transform t)
    {
        var c = new System.Numerics.Vector3[4];
        ((Hedgerow.Engine.UI.RectTransform)t).GetWorldCorners(c);
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    // Nothing of a row or of the promotion line is drawn over another of its parts.
    [Fact]
    public void TheTournamentsRowsAndPromotionLine_KeepTheirPartsApart()
    {
        var tab = Join().tournamentPage!;
        // Sixty frames let the page and its rows settle before their positions are measured.
        _run.Test.RunFrames(60);
        foreach (var row in tab.Rows)
        {
            var name = Box(row.nameText!.transform);
            var catchUp = Box(row.catchUpButton!.transform);
            var score = Box(row.scoreText!.transform);
            // Parts may touch but not overlap: from left to right come name, catch-up button and
            // score.
            Assert.True(name.Right <= catchUp.Left && catchUp.Right <= score.Left, $"rank {row.Rank}: name {name}, catch-up {catchUp}, score {score}");
        }
        // The search includes inactive objects, so the line is found whether or not it is switched
        // on.
        var line = tab.transform.GetComponentsInChildren<Hedgerow.Engine.UI.RectTransform>(true).First(t => t.gameObject.name == "PromotionLine");
        var label = Box(line.Find("Label")!);
        var rule = Box(line.Find("Rule")!);
        // World Y grows upwards, so the rule lies below the label when its top is no higher than
        // the label's bottom.
        Assert.True(rule.Top <= label.Bottom, $"the promotion label {label} lies over its rule {rule}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheIntroRevealsTheBigReward_TheWeaponOrTheCrateWhenTheWeaponIsOwned(bool owned)
    {
        IntoWindow();
        var key = Cup.Binder.config.rewardWeaponKey;
        // The weapon is added before the intro is shown, since ownership decides which picture the
        // intro takes.
        if (owned) _run.Systems.WeaponSystem.AddWeapon(key);
        PanelManager.Get<AlliesChallengePreparingInfoPanel>()!.Show(null);
        var intro = Open<AlliesChallengePreparingInfoPanel>()!;
        // Two frames in, the reveal has not begun: the reward is transparent and the texts are
        // empty.
        _run.Test.RunFrames(2);
        Assert.Equal(0f, intro.bigRewardParent!.alpha);
        Assert.All(intro.infoTexts, t => Assert.Equal("", t.text));
        Assert.True(_run.RunUntil(() => intro.StartShown, 12f));
        Assert.Equal(1f, intro.bigRewardParent.alpha);
        Assert.Equal(intro.infoRevealPosition, intro.infoParent!.anchoredPosition);
        Assert.Equal(Hedgerow.Game.Scripts.GameText.Get("top_team_desc"), intro.bigRewardText!.text);
        Assert.Equal(Hedgerow.Game.Scripts.GameText.Get("outscore_desc"), intro.infoTexts[1].text);
        // An owned weapon is replaced by the open picture of the alternative crate; otherwise the
        // weapon's own icon is expected.
        var expected = owned
            ? AlliesChallengeArt.CratePicture(_run.Systems.Chests, Cup.Binder.config.alternativeRewardChestKey, open: true)
            : Hedgerow.Engine.Resources.Resources.Load<Hedgerow.Engine.UI.Sprite>(_run.Systems.WeaponSystem.GetModel(key)!.iconPath);
        // Without this check, a missing resource on both sides would let the comparison below pass
        // with two nulls.
        Assert.NotNull(expected);
        Assert.Same(expected, intro.rewardImage!.sprite);
        Assert.Equal(System.Numerics.Vector3.One, intro.rewardImage.transform.localScale);
    }

    [Fact]
    public void AStartAfterTheWindowClosedOnlyClosesAndReleasesTheFlag()
    {
        IntoWindow();
        // The flag starts raised, and the page is expected to lower it on closing so that whoever
        // waits on it can go on.
        var flag = new Hedgerow.Engine.Variables.BoolVariable(true, "upsellLock");
        PanelManager.Get<AlliesChallengeTeamUpPage>()!.Show(flag);
        var teamUp = Open<AlliesChallengeTeamUpPage>()!;
        Assert.True(Press(teamUp.findTeamMatesButton!.gameObject));
        // The team is found while the window is still open, so the late start is the only thing
        // that can be refused.
        Assert.True(_run.RunUntil(() => teamUp.StartShown, 5f));
        _run.Test.Clock.Advance(Cup.OperationEndTime - _run.Test.Clock.Now + TimeSpan.FromMinutes(1));
        // The handler is called directly, with no frame between the clock's jump and the click, so
        // it meets the closed window before the page can react to it.
        teamUp.OnStartChallengeClicked();
        _run.Test.RunFrames(2);
        Assert.False(Cup.IsOperationCreated);
        Assert.False(flag.Value);
        Assert.Null(Open<AlliesChallengeTeamUpPage>());
        Assert.Null(Open<AlliesChallengePage>());
    }

    /// <summary>
    /// Each of the five tiles owns a fifth of the bar, whatever its score span. A score of 2000
    /// fills the first fifth and half of the second, from 1000 to 3000: 1.5 / 5 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(2000, 0.3f)]
    [InlineData(15000, 1f)]
    [InlineData(0, 0f)]
    public void TheBarFillsSegmentBySegment(int score, float fill) =>
        Assert.Equal(fill, AlliesChallengeRewardSetup.Fill(score, [1000, 3000, 6000, 10000, 15000]), 4);

    /// <summary>
    /// Rows the player passes start one place above their new one, and rows that pass the player
    /// start one place below. Going from 7 to 2, new ranks 3 to 7 start at 2 to 6; going from 3 to
    /// 5, new ranks 3 and 4 start at 4 and 5. Rows outside the range stay put.
    /// </summary>
    [Theory]
    // old rank, new rank, then for ranks 1..8 the place each row starts from (the player's row is the new rank's)
    [InlineData(7, 2, new[] { 1, 7, 2, 3, 4, 5, 6, 8 })]
    [InlineData(3, 5, new[] { 1, 2, 4, 5, 3, 6, 7, 8 })]
    [InlineData(4, 4, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void TheRankAnimationStartsFromTheOldOrder(int oldRank, int newRank, int[] starts)
    {
        Assert.Equal(starts, Enumerable.Range(1, 8).Select(r => AlliesChallengeTournamentPage.StartRank(r, r == newRank, oldRank, newRank)));
        // The promotion line sits between the third and the fourth place.
        float h = AlliesChallengeTeamLineItem.Height;
        // Slots are distances from the top that grow downwards, so three rows plus the line's
        // height lie above the fourth place.
        Assert.Equal((0f, 2f * h, 3f * h + AlliesChallengeTournamentPage.PromotionLineHeight),
            (AlliesChallengeTournamentPage.SlotY(1), AlliesChallengeTournamentPage.SlotY(3), AlliesChallengeTournamentPage.SlotY(4)));
    }

    [Fact]
    public void TheStripPaysAReachedTileOnceAndSavesTheClaimWithIt()
    {
        var page = Join();
        var first = Cup.Binder.rewards[0];
        // The score equals the first tile's threshold, so reaching it exactly must be enough,
        // while the last tile stays locked.
        Cup.PlayerTeam!.teamScore = first.score;
        page.UpdateProgression();
        var tile = page.rewardSetup!.Tiles[0];
        Assert.Equal(AlliesChallengeRewardItem.State.Available, tile.ItemState);
        Assert.Equal(AlliesChallengeRewardItem.State.Locked, page.rewardSetup.Tiles[^1].ItemState);
        // Every tile shows its reward's picture: money, gold, or the crate.
        foreach (var t in page.rewardSetup.Tiles)
        {
            Assert.True(t.icon!.enabled);
            Assert.Same(AlliesChallengeArt.TilePicture(t.Model!, _run.Systems.Chests), t.icon.sprite);
        }
        Assert.Contains(page.rewardSetup.Tiles, t => t.Model!.type == AlliesChallengeRewardModel.Type.Chest);
        // Both balances are noted before the press, because the reward type decides which of them
        // rises.
        int money = _run.Systems.Variables.money.Value, gold = _run.Systems.Variables.goldCurrency.Value;
        tile.OnPressed();
        _run.Test.RunFrames(2);
        Assert.True(Cup.IsClaimed(0));
        Assert.Equal(AlliesChallengeRewardItem.State.Collected, tile.ItemState);
        Assert.True(_run.Systems.Variables.money.Value > money || _run.Systems.Variables.goldCurrency.Value > gold
            || first.reward.type is not (AlliesChallengeRewardModel.Type.Money or AlliesChallengeRewardModel.Type.Gold));
        // A second tournament object loads from committed data alone, so the claim must have been
        // written out and not merely set in memory.
        var reloaded = _run.Prefs.ReadCommitted(() =>
        {
            var back = _run.Systems.AlliesChallengeBinder!.Create();
            back.LoadData();
            return back;
        });
        Assert.True(reloaded.IsClaimed(0));
        Assert.Equal(Hedgerow.Engine.Rendering.Color.Hex("#767676"), tile.icon!.color);
        // Once the loot page is collected, the currency bar, over the page, counts up to the new amount.
        Assert.Equal(AlliesChallengeRewardModel.Type.Money, first.reward.type);
        var bar = PanelManager.Get<Hedgerow.Game.UI.Currency.CurrencyView>()!;
        // The money is already paid, yet the bar keeps showing the old amount until the loot page
        // has been collected.
        Assert.Equal(money, bar.moneyView!.ShownValue);
        // Automatic collection is switched on just long enough for the run to close the loot page
        // and let the bar count up.
        _run.AutoCollect = true;
        Assert.True(_run.RunUntil(() => bar.moneyView.ShownValue == money + first.reward.amount, 8f), $"shown {bar.moneyView.ShownValue}");
        // A later sibling is drawn on top, so the bar stays visible over the page.
        Assert.True(bar.transform.GetSiblingIndex() > page.transform.GetSiblingIndex());
        _run.AutoCollect = false;
        int after = _run.Systems.Variables.money.Value;
        // Pressing a collected tile again must leave the balance as it is.
        tile.OnPressed();
        Assert.Equal(after, _run.Systems.Variables.money.Value);
    }

    [Fact]
    public void TheCatchUpAddsItsPointsOnAWatchedAdAndTheRankCountsToTheNewOne()
    {
        var page = Join();
        _run.Test.RunFrames(30);
        // The page is closed first, so that reopening it below lists the scores set by hand.
        Open<AlliesChallengePage>()!.OnCloseButtonClicked();
        // The catch-up's 250 points lift the team past every rival but one.
        foreach (var t in Cup.teamList) if (!t.isReal) t.teamScore = 100;
        // Rivals stand at 100 and one at 1000, so the player's team at 0 + 250 comes second.
        Cup.teamList.First(t => !t.isReal).teamScore = 1000;
        Cup.PlayerTeam!.teamScore = 0;
        // Scores written straight into the teams do not move the stored rank, so it is
        // recalculated here.
        Cup.CalculatePlayerTeamRank();
        Assert.True(Press(PanelManager.Get<MissionPage>()!.alliesChallengeButton!.gameObject));
        Assert.True(_run.RunUntil(() => Open<AlliesChallengePage>() != null, 3f));
        var tab = Open<AlliesChallengePage>()!.tournamentPage!;
        Assert.True(_run.RunUntil(() => tab.PlayerRow is { CatchUpShown: true }, 5f),
            $"rank {Cup.PlayerTeamRank} row {tab.PlayerRow?.Rank} active {tab.Active} rows {tab.Rows.Count}");
        int score = Cup.PlayerTeam.teamScore;
        tab.OnCatchUpClicked();
        // The reward callback arrives both before and after the ad closes, yet the points may be
        // added only once.
        _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, Cup.PlacementID), Rv);
        _run.Systems.Ads.OnRewardedVideoAdClosedEvent(Rv);
        _run.Systems.Ads.OnRewardedVideoAdRewardedEvent(new VideoAdReward("r", 1, Cup.PlacementID), Rv);
        _run.Test.RunFrames(5);
        Assert.Equal(score + Cup.RvScoreAmount, Cup.PlayerTeam.teamScore);
        Assert.Equal(1, Sent("AC:ExtraScoreRV:250"));
        // Ranks and row positions are checked after the animation, because rows are still between
        // places while it runs.
        Assert.True(_run.RunUntil(() => !tab.IsProgressionSequence, 6f));
        Assert.Equal(2, Cup.PlayerTeamRank);
        Assert.Equal(Cup.PlayerTeamRank, tab.PlayerRow!.Rank);
        // Every row has settled on its own place, the player's too.
        for (int i = 0; i < tab.Rows.Count; i++)
            Assert.Equal(-AlliesChallengeTournamentPage.SlotY(i + 1), ((Hedgerow.Engine.UI.RectTransform)tab.Rows[i].transform).anchoredPosition.Y, 2);
        Assert.Equal(Cup.PlayerTeamRank, _prefs.GetInt(AlliesChallengeSystem.OldPlayerRankKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWindowsEndOpensTheEndPanel_AWinPaysTheWeaponOnce_ALossContinues(bool win)
    {
        Join();
        // The scores put the player's team clearly first or clearly last, so no tie can decide the
        // outcome.
        foreach (var t in Cup.teamList) if (!t.isReal) t.teamScore = win ? 0 : 100000;
        Cup.PlayerTeam!.teamScore = win ? 100000 : 0;
        Cup.CalculatePlayerTeamRank();
        // One second past the end is enough for the end panel to open by itself.
        _run.Test.Clock.Advance(Cup.OperationEndTime - _run.Test.Clock.Now + TimeSpan.FromSeconds(1));
        Assert.True(_run.RunUntil(() => Open<AlliesChallengeEndPanel>() != null, 3f));
        _run.Test.RunFrames(30);
        var end = Open<AlliesChallengeEndPanel>()!;
        Assert.Equal(win, end.ClaimShown);
        Assert.Equal(!win, end.ContinueShown);
        var weapon = Cup.Binder.config.rewardWeaponKey;
        // The prize is pictured: the weapon, not yet owned, by its own side view.
        Assert.Same(Hedgerow.Engine.Resources.Resources.Load<Hedgerow.Engine.UI.Sprite>(_run.Systems.WeaponSystem.GetModel(weapon)!.iconPath), end.rewardImage!.sprite);
        // The picture is set in both cases but is active only for a win.
        Assert.Equal(win, end.rewardImage.gameObject.activeInHierarchy);
        // A win is celebrated over the panel; a loss is not.
        Assert.Equal(win, _run.RunUntil(() => end.winEffects!.IsPlaying, 2f));
        // A win is closed with Claim and a loss with Continue; either one ends the run.
        Assert.True(Press((win ? end.claimButton : end.continueButton)!.gameObject));
        Assert.False(Cup.IsOperationCreated);
        Assert.Equal(win, _run.Systems.WeaponSystem.IsOwnedForGood(weapon));
        // At this point the end event has been sent for a loss and not yet for a win.
        Assert.Equal(win ? 0 : 1, Sent("AC:EventEnded"));
        if (win)
        {
            Assert.True(_run.RunUntil(() => Open<LootPage>() is { pictureIcon.enabled: true }, 3f));
            // The loot page pictures the weapon it hands over.
            Assert.Same(end.rewardImage.sprite, Open<LootPage>()!.pictureIcon!.sprite);
        }
        // Paid and closed in one save: a reload neither reopens the run nor loses the weapon.
        var reloaded = _run.Systems.AlliesChallengeBinder!.Create();
        reloaded.LoadData();
        Assert.False(reloaded.IsOperationCreated);
    }

    [Fact]
    public void TheLevelCounterAddsKillAndHeadshotPoints_AndTheResetAddsNothing()
    {
        IntoWindow();
        // The run is started directly, since this test needs the score counter and none of the
        // joining pages.
        Assert.True(Cup.StartOperation(0, "Rangers"));
        int start = Cup.PlayerTeam!.teamScore;
        var kills = new Hedgerow.Engine.Variables.IntVariable(0, "kills");
        var headshots = new Hedgerow.Engine.Variables.IntVariable(0, "headshots");
        var panel = AlliesChallengeScoreInfoPanel.Build(PanelManager.Get<MissionPage>()!.transform, new System.Numerics.Vector2(0f, 1f), System.Numerics.Vector2.Zero, Cup, null);
        // The panel is built without a global binder, so its two counters are supplied here,
        // before the first frame runs.
        panel.currentKillCount = kills;
        panel.currentHeadshotCount = headshots;
        // A leftover amount from an earlier level; the panel must clear it to zero when it starts.
        Cup.Binder.alliesChallengeEarnScore.Value = 99;
        _run.Test.RunFrames(2);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(0, Cup.Binder.alliesChallengeEarnScore.Value);
        kills.Value = 1;
        kills.Value = 2;
        headshots.Value = 1;
        // Both counters fall back to zero as at a level's reset. The drop must neither add nor
        // take points, which leaves two kills and one headshot.
        kills.Value = 0;
        headshots.Value = 0;
        int earned = 2 * Cup.KillScore + Cup.HeadshotScore;
        Assert.Equal(earned, Cup.Binder.alliesChallengeEarnScore.Value);
        // The panel shows the team's score at the start plus what this level has earned.
        Assert.Equal(start + earned, panel.Shown);
        Assert.Equal((start + earned).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.scoreText!.text);
    }

    [Fact]
    public void TheLevelCounterStaysHiddenOutsideARun()
    {
        // Nobody has joined here, so the panel must switch itself off even though it has a
        // tournament and a binder.
        var panel = AlliesChallengeScoreInfoPanel.Build(PanelManager.Get<MissionPage>()!.transform, new System.Numerics.Vector2(0f, 1f), System.Numerics.Vector2.Zero,
            Cup, Hedgerow.Game.GameManagement.GlobalBinder.Instance);
        _run.Test.RunFrames(2);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void TheLoginQueueOpensTheIntroInTheWindow_AndTheScriptedPlayerJoinsAndCloses()
    {
        IntoWindow();
        // With automatic collection on, the run's scripted player handles the pages that the queue
        // opens.
        _run.AutoCollect = true;
        var queue = PanelManager.Get<MissionPage>()!.StartCoroutine(_run.Systems.UpsellManager.ShowUpsell(true));
        // Waiting for both conditions shows that the player has joined and that no tournament page
        // is left open.
        Assert.True(_run.RunUntil(() => Cup.IsOperationCreated && !AlliesChallengePagesPlayer.AnyOpen, 20f), _run.Problems());
        Assert.Contains("AlliesChallengePreparingInfoPanel", _run.Systems.UpsellManager.Opened);
        Assert.NotNull(queue);
    }

    [Fact]
    public void TheStandingsTakeNoInputWhileTheirRankAnimates_AndTickAsTheyScroll()
    {
        var tab = Join().tournamentPage!;
        // The first visit scrolls to the player's row with the list locked.
        Assert.True(tab.IsProgressionSequence);
        // While this is off, the group lets no pointer input reach the list, so a drag cannot
        // disturb the automatic scroll.
        Assert.False(tab.scrollGroup!.blocksRaycasts);
        Assert.True(_run.RunUntil(() => !tab.IsProgressionSequence, 10f));
        Assert.True(tab.scrollGroup.blocksRaycasts);

        // The list comes to rest first, so that ticks from the automatic scroll are not counted
        // below.
        _run.Test.RunFrames(30);
        int before = tab.ScrollTicks;
        var scroll = tab.scrollRect!;
        // Two moves in one frame tick once; a move of a hair ticks not at all; moves a few frames apart tick each.
        scroll.verticalNormalizedPosition = 0.5f;
        scroll.verticalNormalizedPosition = 0.4f;
        _run.Test.RunFrames(6);
        scroll.verticalNormalizedPosition = 0.405f;
        _run.Test.RunFrames(6);
        scroll.verticalNormalizedPosition = 0.2f;
        _run.Test.RunFrames(6);
        // Two ticks: one for the pair of moves that ends at 0.4, none for the 0.005 step, and one
        // for the move to 0.2.
        Assert.Equal(before + 2, tab.ScrollTicks);
    }

    [Fact]
    public void TheStandingsSortEveryTeamFirst_ThenShowTheLeadingHundred()
    {
        var tab = Join().tournamentPage!;
        Assert.True(_run.RunUntil(() => !tab.IsProgressionSequence, 10f));
        // Twenty more teams, stored last and scoring above everyone.
        int top = Cup.teamList.Max(t => t.teamScore);
        // The new teams score 100 to 119 above the best and sit at the end of the list, so cutting
        // to a hundred before sorting would lose exactly them.
        for (int k = 0; k < 20; k++) Cup.teamList.Add(new AlliesChallengeTeamData { teamName = "Late " + k, teamScore = top + 100 + k });
        Assert.Equal(120, Cup.teamList.Count);

        tab.ListTeams();

        Assert.Equal(100, tab.Rows.Count);
        var shown = tab.Rows.Select(r => r.Data!.teamScore).ToList();
        Assert.Equal(Cup.teamList.Select(t => t.teamScore).OrderByDescending(v => v).Take(100), shown);
        // Ranks follow the sorted order without gaps, from 1 to 100.
        Assert.Equal(Enumerable.Range(1, 100), tab.Rows.Select(r => r.Rank));
    }

    [Fact]
    public void ASwitchedOffTournament_InsideItsWindow_HasNoButtonAndCannotBeJoined()
    {
        // The switch goes off before the window opens, so the button has no earlier chance to
        // appear.
        Cup.Binder.alliesChallengeEnabled.Value = false;
        IntoWindow();
        _run.Test.RunFrames(120);
        // Being live depends on the window and not on the switch, so the button and the joining
        // must check the switch themselves.
        Assert.True(Cup.IsLive);

        Assert.False(PanelManager.Get<MissionPage>()!.alliesChallengeButton!.Visible);
        Assert.False(Cup.StartOperation(0, "Rangers"));
        Assert.False(Cup.IsOperationCreated);
    }

    // No rank (0: not joined or not found) is never a win, nor a place past the podium.
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void OnlyThePodiumIsAWin(int rank, bool win) => Assert.Equal(win, AlliesChallengeEndPanel.IsWin(rank));
}
