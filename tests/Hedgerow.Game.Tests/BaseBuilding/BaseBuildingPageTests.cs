/*
 * Tests the base building page, where a resource is poured into the parts of a base tick by tick,
 * crates are reached on the way and finished bases can be browsed. The fixture builds a real
 * system over two small configured bases and shares its variables with the page, so a tick can be
 * checked from both sides. Most tests call Open, which sets the resource and the amount already
 * poured, then drive the page by Tick, by holding the button or by browsing. The lock passed to
 * the page stands for the queue after a mission: leaving the page releases it, while a crate
 * passes it on. The second class opens the page from the navigation bar of a full run.
 */
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.BaseBuilding;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tests.BaseBuilding;

public sealed class BaseBuildingPageTests : IDisposable
{
    private readonly PageFixture _f = new(shippedContent: true);
    /// <summary>
    /// The system is built on this same variable, so what a tick spends can be read here directly.
    /// </summary>
    private readonly IntVariable _resource = new(0, "baseResource");
    private readonly IntVariable _mission = new(12, "currentMissionIndex");
    /// <summary>
    /// Starts true, as a held queue; the tests watch whether closing the page sets it to false.
    /// </summary>
    private readonly BoolVariable _lock = new(true, "upsellLock");
    private readonly List<string> _crates = new();
    private readonly BaseBuildingSystem _bases;
    private readonly BaseBuildingPage _page;

    public BaseBuildingPageTests()
    {
        // Models, effects and the page template must be registered before the panel manager is
        // asked for the page further down.
        ModelLibrary.Register(_f.Game.Engine.Resources);
        Hedgerow.Game.Art.Effects.EffectLibrary.Register(_f.Game.Engine.Resources);
        Resources.Register(nameof(BaseBuildingPage), () => BaseBuildingPageTemplate.Create(null));
        var content = new BaseBuildingContent();
        // The camp comes first and has no crates, and the farm after it has three. Tests about
        // crates therefore complete the camp before opening the page.
        content.baseConfigs.Add(new BaseConfig { key = "camp", resourcePath = BaseModels.Prefix + "FieldCamp", childPrice = 1000 });
        content.baseConfigs.Add(new BaseConfig
        {
            key = "farm", resourcePath = BaseModels.Prefix + "FarmhousePost", childPrice = 1000,
            chestRewards = [new() { chestKey = "SmallCrate" }, new() { chestKey = "SmallCrate" }, new() { chestKey = "MediumCrate" }],
        });
        _bases = new BaseBuildingSystem(content, _resource, _mission)
        {
            rollChest = key =>
            {
                _crates.Add(key);
                return (key, Array.Empty<IChestRewardData>());
            },
        };
        // The current base is read by the tests and by Open, so the data is loaded before the page
        // gets the system.
        _bases.LoadData();
        _page = PanelManager.Get<BaseBuildingPage>()!;
        _page.baseBuildingSystem = _bases;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sets the state before Show, because the page builds its view from it, then runs 20 frames
    /// for the opening. The poured amount belongs to whichever base is current, so a test that
    /// needs the farm must complete the camp first.
    /// </summary>
    private void Open(int resource, int poured = 0)
    {
        _resource.Value = resource;
        _bases.currentBaseData.currentResource = poured;
        _page.Show(true, _lock);
        _f.Game.RunFrames(20);
    }

    [Fact]
    public void AfterAMission_WithNothingToBuildWith_TheWayOutIsThereAtOnce_AndReleasesTheQueue()
    {
        Open(0);
        Assert.True(_page.ContinueShown);
        Assert.True(_page.FreeResourceOffered);
        _page.continueButton!.onClick.Invoke();
        _f.Game.RunFrames(20);
        Assert.False(_page.IsOpen);
        Assert.False(_lock.Value);
    }

    [Fact]
    public void HeldTicks_SpendATwentiethOfAPartEach_AndTheWayOutComesWhenTheResourceIsSpent()
    {
        Open(120);
        Assert.False(_page.ContinueShown);
        int step = BaseBuildingPage.StepOf(1000);
        var left = new List<int>();
        while (_page.Tick(step)) left.Add(_resource.Value);
        // A part costs 1,000, so a step is 50 and 120 goes to 70, then 20, then 0. The last tick
        // pours just the remaining 20 and still returns true; the next one finds nothing and ends
        // the loop.
        Assert.Equal([70, 20, 0], left);
        Assert.Equal(120, _bases.currentBaseData.currentResource);
        Assert.True(_page.ContinueShown);
        Assert.True(_page.FreeResourceOffered);
        Assert.Equal(120, _page.FilledSum);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void HoldingTheBuildButtonHalfASecond_PoursAboutTenTicks_WhateverTheFrameLength(float frame)
    {
        Open(5_000);
        // Both bounds are the same, which gives a constant frame length. At 0.25 seconds half a
        // second is only two frames, so one frame has to pour several ticks to keep up.
        _f.Game.Host.UseFrameSteps(frame, frame, seed: 1);
        _page.StartFilling();
        _f.Game.RunFrames((int)MathF.Round(0.5f / frame));
        _page.StopFilling();

        // A tick every 0.05 s: one when the press starts, then one for each tick the held time covers (a 60 Hz frame
        // ends a wait on its third or fourth frame).
        int ticks = _page.FilledSum / BaseBuildingPage.StepOf(1000);
        // At most one tick at the press and ten for 0.5 / 0.05 make 11. At 60 Hz, 30 frames with
        // waits of four frames still give 1 + 7 = 8.
        Assert.InRange(ticks, 8, 11);
    }

    [Fact]
    public void TheFirstBaseAfterAMission_ShowsTheHandOnTheBuildButton_UntilThePlayerHoldsIt()
    {
        Open(500);
        // The hand isn't expected at once; the wait gives it time to appear before the press has
        // to hide it.
        _f.Game.RunFrames(70);
        var hand = PanelManager.Get<Hedgerow.Game.UI.Components.PointerView>()!;
        Assert.True(hand.View.Visible);
        _page.StartFilling();
        _f.Game.RunFrames(20);
        Assert.False(hand.View.Visible);
    }

    /// <summary>
    /// The price is divided by 20 and raised to at least 1: 1,000 gives 50, while 19 would round
    /// down to 0. With a step of 0 a held button would pour nothing.
    /// </summary>
    [Theory]
    [InlineData(1000, 50)]
    [InlineData(19, 1)]
    [InlineData(0, 1)]
    public void TheTickStep_IsATwentiethOfThePartPrice_AndNeverNothing(int childPrice, int step) =>
        Assert.Equal(step, BaseBuildingPage.StepOf(childPrice));

    [Fact]
    public void ABaseWithoutCratesCompletedAfterAMission_LeavesAWayOutThoughResourceIsLeft()
    {
        Open(10_000, poured: 5_900);
        // The loop ends when the camp is finished and not for want of resource, as the asserts
        // below show: the farm is now current and some resource is left.
        while (_page.Tick(50)) { }
        Assert.Equal(("farm", 1), (_bases.currentBaseData.key, _bases.currentBaseData.ID));
        Assert.True(_resource.Value > 0);
        Assert.True(_page.ContinueShown);
        // Filling doesn't run on into the next base during this opening, so without the continue
        // button the player would be stuck here.
        Assert.False(_page.CanFill);
    }

    [Fact]
    public void ReachingACrate_StopsFillingAndHandsTheQueueToTheCratePage()
    {
        // Completes the camp, so the farm with its crates becomes the current base.
        _bases.BaseComplete(_bases.currentBaseData);
        Open(5_000, poured: 2_600);
        // With 5,000 in hand, false here means that the crate stopped the fill, not that the
        // resource ran out.
        Assert.False(_page.Tick(200));
        Assert.Equal(["SmallCrate"], _crates);
        // The crate reached opens its icon with a bounce, and the part's snap point bursts.
        _f.Game.RunFrames(1);
        var opened = Assert.Single(_page.RewardIcons, i => i.State);
        Assert.True(Hedgerow.Engine.Tweens.Tweens.IsTweening(opened.unlockedImage!.transform));
        Assert.NotNull(_page.SnapPosition);
        var burst = Hedgerow.Engine.Objects.GameObject.Find("BaseCompleted");
        Assert.NotNull(burst);
        // The burst must appear at the snap point the page reports, not merely somewhere in the
        // scene.
        Assert.Equal(_page.SnapPosition, burst!.transform.position);
        _f.Game.RunFrames(120);
        var crate = PanelManager.Get<ChestPage>();
        Assert.True(crate!.View.Visible);
        Assert.False(_page.IsOpen);
        // The page has closed but the lock is still held, unlike after the continue button,
        // because the crate page now has the queue. Releasing it here would let the next pop-up
        // open over the crate.
        Assert.True(_lock.Value);
    }

    [Fact]
    public void AReachedCrate_KeepsTheWayOutHidden_UntilItsPageOpens()
    {
        // The resource is spent on reaching the crate, so nothing more can be built and the page would offer its exit.
        _bases.BaseComplete(_bases.currentBaseData);
        Open(400, poured: 2_600);
        Assert.False(_page.Tick(400));
        Assert.False(_page.CanFill);
        Assert.False(_page.ContinueShown);
        _f.Game.RunFrames(120);
        Assert.True(PanelManager.Get<ChestPage>()!.View.Visible);
    }

    [Fact]
    public void CompletedBases_CanBeBrowsedBackAndForthUpToTheOneUnderConstruction()
    {
        // Two completions leave the base with ID 2 under construction, although only two bases are
        // configured: IDs keep counting past the end of the list.
        _bases.BaseComplete(_bases.currentBaseData);
        _bases.BaseComplete(_bases.currentBaseData);
        Open(0);
        Assert.Equal(2, _page.ShownBaseID);
        Assert.False(_page.nextBaseButton!.gameObject.activeSelf);
        _page.ShowPreviousBase();
        _page.ShowPreviousBase();
        Assert.Equal(0, _page.ShownBaseID);
        // A finished base is shown with every part full, whatever the state of the one being
        // built.
        Assert.All(_page.ShownModel!.child, c => Assert.Equal(1f, c.FillRate));
        Assert.False(_page.previousBaseButton!.gameObject.activeSelf);
        _page.ShowNextBase();
        _page.ShowNextBase();
        // One press more than there are bases to go forward to; the page must stay at 2.
        _page.ShowNextBase();
        Assert.Equal(2, _page.ShownBaseID);
    }

    // With the league off the bar's shared slot is the base's tab; the home page's button stands in only while the league holds it.
    [Theory]
    [InlineData(true, 12, true)]
    [InlineData(true, 3, false)]
    [InlineData(false, 12, false)]
    public void TheHomePagesBaseButton_ShowsWithTheLeagueOnAndTheBaseActive(bool league, int mission, bool shown)
    {
        // Starts at the opposite of the tested value, so the assignment further down is a real
        // change and reaches the button as one.
        var leagueEnabled = new BoolVariable(!league);
        var button = BaseBuildingPageButton.Build(_f.Canvas.transform, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero);
        button.baseBuildingSystem = _bases;
        button.leagueEnabled = leagueEnabled;
        // With the league on, mission 12 shows the button and mission 3 doesn't, so the league
        // switch alone isn't enough.
        _mission.Value = mission;
        _f.Game.RunFrames(2);

        // The switch is followed when it changes, not only read once.
        leagueEnabled.Value = league;
        _f.Game.RunFrames(1);
        Assert.Equal(shown, button.gameObject.activeSelf);
    }

    // The close reports what was poured in this opening: a free +3,000 watched in between is no spending.
    [Fact]
    public void ClosingReportsWhatWasPoured_NotTheFreeResourceWatchedMeanwhile()
    {
        // Recording starts before the page is opened, so the events of the whole visit are caught.
        using var sent = new Hedgerow.Game.Tests.Analytics.RecordingAnalytics();
        var ads = new Hedgerow.Game.Tests.Ads.FakeAds();
        var adsSystem = new Hedgerow.Game.Ads.AdsSystem(ads, ads, ads, () => 0f);
        _page.adsSystem = adsSystem;
        Open(120);
        while (_page.Tick(BaseBuildingPage.StepOf(1000))) { }

        _page.CollectResourceReward();
        var rv = new TeskDunmo.Facade.AdInfo("rv", TeskDunmo.Facade.AdType.RewardedVideo, TeskDunmo.Facade.AdPlacementType.Default);
        // The ad is played out by hand, reward first and then close, and the resource is checked
        // once both have arrived.
        adsSystem.OnRewardedVideoAdRewardedEvent(new TeskDunmo.Facade.VideoAdReward("r", 1, BaseBuildingPage.FreeResourcePlacement), rv);
        adsSystem.OnRewardedVideoAdClosedEvent(rv);
        Assert.Equal(BaseBuildingPage.FreeResourceAmount, _resource.Value);
        Assert.True(_page.Tick(50));
        _page.Hide();

        Assert.Contains($"flow:Source:soft:{BaseBuildingPage.FreeResourceAmount}", sent.Sent);
        // 120 poured before the ad and 50 after it make 170, sent as one event. Comparing the
        // balance at opening and closing would go wrong, since it rises from 120 to 2,950.
        Assert.Equal(["flow:Sink:soft:170"], sent.Sent.Where(e => e.StartsWith("flow:Sink", StringComparison.Ordinal)));
    }
}

public sealed class BaseBuildingTabTests
{
    // With the league off the bar's shared slot is the base's tab; opening the page hides the bar, which leaves the
    // tab, and that must not close the page it opens.
    [Fact]
    public void TheBasesOwnTab_OpensThePage_AndItStaysOpen()
    {
        using var run = Hedgerow.Game.Tests.Playthrough.GameRun.AtHome(12);
        // Turned off before the bar is shown, so the shared slot is the base's tab; the assert
        // before the tap confirms it.
        run.Systems.League.leagueEnabled.Value = false;
        var bar = PanelManager.Get<Hedgerow.Game.UI.Navigation.NavigationBarView>()!;
        bar.Show(Hedgerow.Game.UI.Navigation.NavigationBarView.Tab.Mission);
        run.Test.RunFrames(30);
        var slot = bar.GetItem(Hedgerow.Game.UI.Navigation.NavigationBarView.Tab.League)!;
        Assert.True(slot.GetComponent<Hedgerow.Game.League.LeagueNavbarItem>()!.IsBaseTab);

        Assert.True(run.Tap(slot.gameObject));
        // The finger lifts with the frames the run plays; then the page has a second and a half to close itself.
        int frames = 0;
        // Used as a frame counter: the condition turns true on its 91st check, and the 3 seconds
        // are just an upper limit.
        run.RunUntil(() => ++frames > 90, 3f);

        var page = PanelManager.Get<BaseBuildingPage>()!;
        Assert.True(page.IsOpen);
        // Whole: the base is shown and can be built on.
        Assert.NotNull(page.ShownModel);
        // A reference can outlive the object it points to, so a non-null model alone doesn't prove
        // that the base is still there.
        Assert.False(page.ShownModel!.IsDestroyed);
        Assert.True(page.ShownModel.gameObject.activeInHierarchy);
    }
}
