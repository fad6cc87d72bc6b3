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
    private readonly IntVariable _resource = new(0, "baseResource");
    private readonly IntVariable _mission = new(12, "currentMissionIndex");
    private readonly BoolVariable _lock = new(true, "upsellLock");
    private readonly List<string> _crates = new();
    private readonly BaseBuildingSystem _bases;
    private readonly BaseBuildingPage _page;

    public BaseBuildingPageTests()
    {
        ModelLibrary.Register(_f.Game.Engine.Resources);
        Hedgerow.Game.Art.Effects.EffectLibrary.Register(_f.Game.Engine.Resources);
        Resources.Register(nameof(BaseBuildingPage), BaseBuildingPageTemplate.Create);
        var content = new BaseBuildingContent();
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
        _bases.LoadData();
        _page = PanelManager.Get<BaseBuildingPage>()!;
        _page.baseBuildingSystem = _bases;
    }

    public void Dispose() => _f.Dispose();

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
        Assert.Equal([70, 20, 0], left);
        Assert.Equal(120, _bases.currentBaseData.currentResource);
        Assert.True(_page.ContinueShown);
        Assert.True(_page.FreeResourceOffered);
        Assert.Equal(120, _page.FilledSum);
    }

    [Fact]
    public void TheFirstBaseAfterAMission_ShowsTheHandOnTheBuildButton_UntilThePlayerHoldsIt()
    {
        Open(500);
        _f.Game.RunFrames(70);
        var hand = PanelManager.Get<Hedgerow.Game.UI.Components.PointerView>()!;
        Assert.True(hand.View.Visible);
        _page.StartFilling();
        _f.Game.RunFrames(20);
        Assert.False(hand.View.Visible);
    }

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
        while (_page.Tick(50)) { }
        Assert.Equal(("farm", 1), (_bases.currentBaseData.key, _bases.currentBaseData.ID));
        Assert.True(_resource.Value > 0);
        Assert.True(_page.ContinueShown);
        Assert.False(_page.CanFill);
    }

    [Fact]
    public void ReachingACrate_StopsFillingAndHandsTheQueueToTheCratePage()
    {
        _bases.BaseComplete(_bases.currentBaseData);
        Open(5_000, poured: 2_600);
        Assert.False(_page.Tick(200));
        Assert.Equal(["SmallCrate"], _crates);
        // The crate reached opens its icon with a bounce, and the part's snap point bursts.
        _f.Game.RunFrames(1);
        var opened = Assert.Single(_page.RewardIcons, i => i.State);
        Assert.True(Hedgerow.Engine.Tweens.Tweens.IsTweening(opened.unlockedImage!.transform));
        Assert.NotNull(_page.SnapPosition);
        var burst = Hedgerow.Engine.Objects.GameObject.Find("BaseCompleted");
        Assert.NotNull(burst);
        Assert.Equal(_page.SnapPosition, burst!.transform.position);
        _f.Game.RunFrames(120);
        var crate = PanelManager.Get<ChestPage>();
        Assert.True(crate!.View.Visible);
        Assert.False(_page.IsOpen);
        Assert.True(_lock.Value);
    }

    [Fact]
    public void CompletedBases_CanBeBrowsedBackAndForthUpToTheOneUnderConstruction()
    {
        _bases.BaseComplete(_bases.currentBaseData);
        _bases.BaseComplete(_bases.currentBaseData);
        Open(0);
        Assert.Equal(2, _page.ShownBaseID);
        Assert.False(_page.nextBaseButton!.gameObject.activeSelf);
        _page.ShowPreviousBase();
        _page.ShowPreviousBase();
        Assert.Equal(0, _page.ShownBaseID);
        Assert.All(_page.ShownModel!.child, c => Assert.Equal(1f, c.FillRate));
        Assert.False(_page.previousBaseButton!.gameObject.activeSelf);
        _page.ShowNextBase();
        _page.ShowNextBase();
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
        var leagueEnabled = new BoolVariable(!league);
        var button = BaseBuildingPageButton.Build(_f.Canvas.transform, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero);
        button.baseBuildingSystem = _bases;
        button.leagueEnabled = leagueEnabled;
        _mission.Value = mission;
        _f.Game.RunFrames(2);

        // The switch is followed when it changes, not only read once.
        leagueEnabled.Value = league;
        _f.Game.RunFrames(1);
        Assert.Equal(shown, button.gameObject.activeSelf);
    }
}
