/*
 * Checks the sums behind the level's reward: a main line worth a share or a count, bonus lines
 * added together, and the reward amounts read from JSON text. Lines and calculators are built in
 * code and read their numbers through IntReference, which holds either a plain number or a shared
 * IntVariable. A GameTestEngine lives as long as the test, because the main line is a component
 * and needs a GameObject.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.RewardCalculation;
using static Hedgerow.Game.RewardCalculation.MainRewardItem;

namespace Hedgerow.Game.Tests.RewardCalculation;

public sealed class RewardCalculationTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The current count is passed as a plain int and converts to an IntReference; a test that
    /// needs a live variable replaces it afterwards.
    /// </summary>
    private static MainRewardItem Line(ViewType view, CalculationType calc, int current, int maximum, int maxReward = 0, int perUnit = 0)
    {
        var item = new GameObject("Line").AddComponent<MainRewardItem>();
        item.viewType = view;
        item.calculationType = calc;
        item.current = current;
        item.maximum = maximum;
        item.maximumReward = maxReward;
        item.rewardPerUnit = perUnit;
        return item;
    }

    /// <summary>
    /// Percentages are cut down to whole numbers before the reward is taken from them: 2 of 3 is
    /// 66, not 67, and pays 66 of 100. A maximum of 0 gives 0 instead of dividing. In the last row
    /// the unit is a percentage point: 1 of 4 is 25, times 2 is 50.
    /// </summary>
    [Theory]
    [InlineData(ViewType.Percentage, CalculationType.FixedReward, 15, 15, 200, 0, 100, 200)]
    [InlineData(ViewType.Percentage, CalculationType.FixedReward, 12, 15, 200, 0, 80, 160)]
    [InlineData(ViewType.Percentage, CalculationType.FixedReward, 1, 3, 100, 0, 33, 33)]
    [InlineData(ViewType.Percentage, CalculationType.FixedReward, 2, 3, 100, 0, 66, 66)]
    // 50 % of 5 is 2.5: a half goes to the even neighbour.
    [InlineData(ViewType.Percentage, CalculationType.FixedReward, 1, 2, 5, 0, 50, 2)]
    [InlineData(ViewType.Percentage, CalculationType.FixedReward, 5, 0, 200, 0, 0, 0)]
    [InlineData(ViewType.NumberWithMax, CalculationType.PerUnit, 3, 10, 0, 50, 6, 150)]
    [InlineData(ViewType.OnlyNumber, CalculationType.PerUnit, 4, 0, 0, 0, 0, 0)]
    [InlineData(ViewType.Percentage, CalculationType.PerUnit, 1, 4, 0, 2, 25, 50)]
    public void MainLine_PercentageAndReward(ViewType view, CalculationType calc, int current, int maximum, int maxReward, int perUnit, int percentage, int reward)
    {
        var line = Line(view, calc, current, maximum, maxReward, perUnit);
        Assert.Equal(reward, line.GetReward());
        Assert.Equal(percentage, line.Percentage);
    }

    /// <summary>
    /// The variable changes after it is wired, so a line that copied its value would pay 0. Read
    /// late, 3 of 4 is 75 % of 200, or 150.
    /// </summary>
    [Fact]
    public void MainLine_ReadsItsVariablesWhenAsked()
    {
        var kills = new IntVariable(0);
        var line = Line(ViewType.Percentage, CalculationType.FixedReward, 0, 4, 200);
        line.current = new IntReference(kills);
        kills.Value = 3;
        Assert.Equal(150, line.GetReward());
    }

    [Fact]
    public void MainLine_UnknownViewType_FailsOutOfRange()
    {
        var line = Line((ViewType)7, CalculationType.FixedReward, 1, 1, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.Init());
    }

    [Fact]
    public void BonusLines_SumTheCountedOnes_AndOnlyAlwaysIncludedSurviveTheReset()
    {
        var barrels = new IntVariable(3);
        var medals = new IntVariable(2);
        // The braces after rewards add to the list the calculator already holds; they do not
        // assign a new one.
        var calculator = new BonusRewardCalculator
        {
            rewards =
            {
                new RewardItemInfo { amount = new IntReference(barrels), baseReward = 25, rewardText = "{x} barrels, {x} booms" },
                new RewardItemInfo { amount = new IntReference(medals), baseReward = 10, alwaysInclude = true, rewardText = "medals" },
                new RewardItemInfo { amount = new IntReference(new IntVariable(0)), baseReward = 1000 },
            },
        };
        // 3 * 25 + 2 * 10 + 0 * 1000 = 95: the high base of the last line pays nothing for a count
        // of 0.
        Assert.Equal(95, calculator.GetTotalReward());
        Assert.Equal("3 barrels, 3 booms", calculator.rewards[0].GetRewardText());
        Assert.Equal("medals", calculator.rewards[1].GetRewardText());

        // The reset writes 0 through the reference into the shared variable itself, so whoever
        // else holds barrels sees it too.
        calculator.ResetValues();
        Assert.Equal(0, barrels.Value);
        Assert.Equal(2, medals.Value);
    }

    /// <summary>
    /// Names match in any letter case, unknown keys are ignored and absent ones become 0. The last
    /// two rows show a new config's starting values, 200, 100 and 100, kept when the text is cut
    /// short or is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("""{"KillReward":300}""", 300, 0, 0)]
    [InlineData("""{"killreward":250,"HeadshotReward":50,"HealthReward":75,"Other":1}""", 250, 50, 75)]
    // Text that does not parse leaves the last values.
    [InlineData("""{"KillReward":""", 200, 100, 100)]
    [InlineData("""[1,2]""", 200, 100, 100)]
    public void LevelRewardConfig_BindsByNameAndMissingKeysPayZero(string text, int kill, int headshot, int health)
    {
        var config = new ProgressionConfig();
        config.ApplyLevelReward(text);
        Assert.Equal((kill, headshot, health), (config.killReward.Value, config.headshotReward.Value, config.healthReward.Value));
    }
}
