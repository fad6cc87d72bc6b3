/*
 * Checks how resource is spent on bases built part by part, and how the models show that spending.
 * The first class runs BaseBuildingSystem on three bases at 1000 per part; its constructor stubs
 * the part count and the crate roll, then calls LoadData, so a current base exists before a test
 * body starts. Tests set the balance or the saved record, spend through FillCurrentChild and read
 * back the result, the balance and the current base. The second class builds the authored models
 * and drives BaseController.FillChild with running totals.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.BaseBuilding;
using Hedgerow.Game.Chest;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Tests.BaseBuilding;

public sealed class BaseBuildingSystemTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly IntVariable _resource = new(0, "baseResource");
    private readonly IntVariable _mission = new(9, "currentMissionIndex");
    private readonly List<string> _rolled = new();
    private readonly BaseBuildingSystem _bases;

    public BaseBuildingSystemTests()
    {
        var content = new BaseBuildingContent { minReward = 100, maxReward = 200 };
        foreach (var key in new[] { "camp", "farm", "bunker" })
            content.baseConfigs.Add(new BaseConfig
            {
                key = key,
                childPrice = 1000,
                chestRewards = [new() { chestKey = key + "_1" }, new() { chestKey = key + "_2" }, new() { chestKey = key + "_3" }],
            });
        // Six parts at 1000 make a base cost 6000, the total behind the numbers below. A roll only
        // records its key and hands back no rewards.
        _bases = new BaseBuildingSystem(content, _resource, _mission)
        {
            partCountOf = _ => 6,
            rollChest = key =>
            {
                _rolled.Add(key);
                return (key, Array.Empty<IChestRewardData>());
            },
        };
        _bases.LoadData();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A spending is capped at what the base still lacks: at 5900 of 6000, a spend of 250 takes
    /// 100. Reaching 1000 reports a completed part, but finishing the base reports the base alone,
    /// so even 0 + 6000 raises no OnChildCompleted.
    /// </summary>
    [Theory]
    // before, spend: after, taken, a part completed, the base completed
    [InlineData(5900, 250, 6000, 100, false, true)]
    [InlineData(950, 50, 1000, 50, true, false)]
    [InlineData(900, 50, 950, 50, false, false)]
    [InlineData(0, 6000, 6000, 6000, false, true)]
    [InlineData(1000, 999, 1999, 999, false, false)]
    public void Spending_FillsUpToWhatTheBaseStillNeeds(int before, int spend, int after, int taken, bool partDone, bool baseDone)
    {
        _bases.currentBaseData.currentResource = before;
        _resource.Value = 10_000;
        int childEvents = 0;
        _bases.OnChildCompleted += () => childEvents++;
        // Held before the spending because completion puts a new object in currentBaseData, while
        // the finished base keeps its 6000 here.
        var data = _bases.currentBaseData;

        var result = _bases.FillCurrentChild("camp", spend);

        Assert.Equal((after, taken, 10_000 - taken), (data.currentResource, result.spent, _resource.Value));
        Assert.Equal((partDone, baseDone, partDone ? 1 : 0), (result.childCompleted, result.baseCompleted, childEvents));
        Assert.Equal(baseDone, data.isCompleted);
        if (baseDone) Assert.Equal((1, "farm", 0), (_bases.currentBaseData.ID, _bases.currentBaseData.key, _bases.currentBaseData.currentResource));
    }

    [Fact]
    public void Spending_NeverTakesMoreThanThePlayerHolds()
    {
        _resource.Value = 30;
        var result = _bases.FillCurrentChild("camp", 50);
        Assert.Equal((30, 0, 30), (result.spent, _resource.Value, _bases.currentBaseData.currentResource));
        // The first call emptied the balance, so this one returns the shared None instance.
        Assert.Same(FillResult.None, _bases.FillCurrentChild("camp", 50));
    }

    [Fact]
    public void CratesCome_AtOneThirdTwoThirdsAndCompletion_EachOnce_AndTheBasesGoRoundWhileTheNumberGrows()
    {
        _resource.Value = 100_000;
        // The spending happens in the inner loop's condition, hence the empty body. Sixty spends
        // of 100 finish one base of 6000, and i < 60 also ends the loop if completion never comes.
        for (int b = 0; b < 4; b++)
            for (int i = 0; i < 60 && !_bases.FillCurrentChild(_bases.currentBaseData.key, 100).baseCompleted; i++) { }
        Assert.Equal(["camp_1", "camp_2", "camp_3", "farm_1", "farm_2", "farm_3", "bunker_1", "bunker_2", "bunker_3", "camp_1", "camp_2", "camp_3"], _rolled);
        // ID keeps counting past the three configs while the key wraps round: 4 % 3 = 1, which is
        // farm.
        Assert.Equal((4, "farm"), (_bases.currentBaseData.ID, _bases.currentBaseData.key));
    }

    [Fact]
    public void ASpending_IsCommittedWithTheResourceLeft()
    {
        _resource.Value = 500;
        _bases.FillCurrentChild("camp", 120);
        // The test makes no save call, so the spending itself must have committed both the base
        // and the balance of 500 - 120 = 380.
        var saved = _game.Prefs.CommittedCopy().GetString(BaseBuildingSystem.SaveKey);
        Assert.Contains("\"baseBuildingCurrency\":380", saved);
        Assert.Contains("\"currentResource\":120", saved);
    }

    [Fact]
    public void ASavedBaseNoLongerInTheList_GoesOnAsTheBaseItsNumberStandsFor()
    {
        // No config has this key, so the number decides: 4 % 3 = 1 gives farm, and both the 2500
        // already put in and the 700 held are kept.
        _game.Prefs.SetString(BaseBuildingSystem.SaveKey, """{"baseBuildingCurrency":700,"currentBase":{"key":"castle","ID":4,"currentResource":2500,"isCompleted":false}}""");
        _bases.LoadData();
        Assert.Equal(("farm", 4, 2500, 700), (_bases.currentBaseData.key, _bases.currentBaseData.ID, _bases.currentBaseData.currentResource, _resource.Value));
        // The old key is passed while farm is current, and the spending still goes through.
        Assert.Equal(500, _bases.FillCurrentChild("castle", 500).spent);
    }

    [Theory]
    [InlineData(8, 9, true)]
    [InlineData(9, 9, true)]
    [InlineData(8, 8, false)]
    public void Active_FromTheStartLevel(int start, int mission, bool active)
    {
        _bases.baseBuildingStartLevel.Value = start;
        // The false row sets 8 - 1 = 7 against a start of 8; the 9 against 9 row shows that the
        // start level itself is active.
        _mission.Value = mission + (active ? 0 : -1);
        Assert.Equal(active, _bases.IsActive);
        Assert.Equal(active, _bases.IsCanBuild);
    }

    [Fact]
    public void MissionIncome_IsDrawnFromTheRangeWithTheTopLeftOut()
    {
        // The range holds 100 values, 100 to 199, so more than 50 distinct ones in 400 draws rule
        // out a constant or narrow draw.
        var draws = Enumerable.Range(0, 400).Select(_ => _bases.GetMissionCompleteReward()).ToList();
        Assert.All(draws, d => Assert.InRange(d, 100, 199));
        Assert.True(draws.Distinct().Count() > 50);
    }

    [Fact]
    public void TheFirstRun_StartsAtTheFirstBaseWithNothing()
    {
        Assert.Equal(("camp", 0, 0, 0), (_bases.currentBaseData.key, _bases.currentBaseData.ID, _bases.currentBaseData.currentResource, _resource.Value));
    }
}

public sealed class BaseModelTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void EveryAuthoredBase_IsBuiltOfAtLeastSixPartsInOrder()
    {
        foreach (var (name, build) in BaseModels.All)
        {
            var controller = build(null).AddComponent<BaseController>();
            Assert.True(controller.child.Count >= 6, $"{name} has {controller.child.Count} parts");
            // Parts fill by their place in the list: the list must follow the authored building order.
            Assert.Equal(Enumerable.Range(0, controller.child.Count).Select(i => $"Part{i}"), controller.child.Select(c => c.gameObject.name));
        }
    }

    /// <summary>
    /// FillChild takes the running total, not an increment: 1500 fills part 0 and leaves 500, half
    /// of part 1. At 2999 part 2 stands at 0.999, not yet full.
    /// </summary>
    [Theory]
    // resource: fill of parts 0, 1, 2 with a part price of 1000
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(1500, 1f, 0.5f, 0f)]
    [InlineData(2999, 1f, 1f, 0.999f)]
    [InlineData(3000, 1f, 1f, 1f)]
    public void Parts_FillOneAfterAnotherFromTheBottom(int resource, float p0, float p1, float p2)
    {
        var controller = BaseModels.FieldCamp(null).AddComponent<BaseController>();
        controller.FillChild(resource, 1000, animate: false);
        Assert.Equal([p0, p1, p2], controller.child.Take(3).Select(c => MathF.Round(c.FillRate, 3)));
        // The fill shows as height, so the Y scale must agree with the fill rate.
        Assert.Equal(p1, MathF.Round(controller.child[1].transform.localScale.Y, 3), 2);
    }

    [Fact]
    public void ThePartEffect_PlaysWhenAPartBecomesFull_ExactlyOrNot_AndNotForPartsAlreadyFull()
    {
        var controller = BaseModels.FieldCamp(null).AddComponent<BaseController>();
        controller.FillChild(950, 1000, animate: false);
        int shown = 0;
        foreach (var c in controller.child) c.OnActive += () => shown++;
        controller.FillChild(1000, 1000);
        Assert.Equal(1, shown);
        // 1950 leaves part 1 at 0.95, 2000 fills it exactly and fires once, and 2050 only starts
        // part 2. Part 0 is already full and stays silent, so the count ends at 2.
        controller.FillChild(1950, 1000);
        controller.FillChild(2000, 1000);
        controller.FillChild(2050, 1000);
        Assert.Equal(2, shown);
    }
}
