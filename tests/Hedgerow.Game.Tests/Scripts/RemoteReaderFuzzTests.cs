/*
 * Feeds damaged remote records to the readers for enemies, weapons, rewards, ad multipliers and
 * progression. A template holds one placeholder per member, named after it, such as {Damage};
 * Cases puts each bad value into each member in turn and then adds whole texts that are no record.
 * Each test applies the texts to a reader and compares the values in use with what should have
 * stayed. Some tests build a fresh config for each text, while others keep one object throughout,
 * so that damage from an earlier text would show as well. The failing text is passed as the
 * assertion message.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.Result;
using Hedgerow.Game.RewardCalculation;
using Hedgerow.Game.Tests.Ads;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Tests.Scripts;

/// <summary>
/// Every remote reader of the game fed values it cannot use: nothing escapes, and the values in use stay.
/// A "{0}" in a reader's template is where the bad value goes.
/// </summary>
public sealed class RemoteReaderFuzzTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// engine, released in Dispose.
    /// </summary>
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Values that no numeric member of a remote record may take.</summary>
    private static readonly string[] BadValues =
    [
        "99999999999999999999", "-99999999999999999999", "2147483648", "-1", "1.5", "1e400", "\"12\"", "true",
        "[1]", "{\"a\":1}", "\"\"", Nested(8), "NaN", "Infinity",
    ];

    /// <summary>Whole texts that are not a usable record.</summary>
    private static IEnumerable<string> BadTexts()
    {
        // Starts with an unfinished object and with valid JSON whose root is not an object; the
        // later texts add extreme nesting, trailing text and random characters.
        yield return "{";
        yield return "[]";
        yield return "12";
        yield return "\"text\"";
        // At this depth a reader that recursed without a limit could overflow the stack, which
        // .NET cannot catch and which would end the whole test run.
        yield return Nested(5000);
        // The same depth below a member that no template names, so skipping an unknown member has
        // to cope with it too.
        yield return "{\"a\":" + Nested(5000) + "}";
        yield return "{} trailing";
        const string alphabet = "{}[]\":,0123456789-.eEtrufalsn \\x\u00e9";
        // The fixed seed gives the same 30 texts on each run, so a failure can be repeated.
        var random = new Random(77);
        for (int i = 0; i < 30; i++)
        {
            // The upper bound is exclusive, so the lengths run from 1 to 59.
            var chars = new char[random.Next(1, 60)];
            for (int k = 0; k < chars.Length; k++) chars[k] = alphabet[random.Next(alphabet.Length)];
            yield return new string(chars);
        }
    }

    /// <summary>
    /// Nested(2) gives "[[]]": balanced and valid, so only the depth or the kind of value can be
    /// objected to.
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// Each bad value in each member of a reader's template with the other members good, then each bad whole text
    /// (with no member named).
    /// </summary>
    private static IEnumerable<(string? Bad, string Text)> Cases(string template, IReadOnlyDictionary<string, string> good, params string[] seconds)
    {
        // Gives 14 texts per member plus 37 whole texts. The enemy template has five members, two
        // of them in seconds that skip "1.5", so it yields 5 × 14 - 2 + 37 = 105 cases.
        foreach (var member in good.Keys)
            foreach (var bad in BadValues)
            {
                // A fraction is a good number of seconds.
                if (bad == "1.5" && seconds.Contains(member)) continue;
                // The bad value goes in first. The loop after it then finds no placeholder left
                // for that member and fills only the others.
                var text = template.Replace("{" + member + "}", bad);
                foreach (var (m, v) in good) text = text.Replace("{" + m + "}", v);
                yield return (member, text);
            }
        foreach (var text in BadTexts()) yield return (null, text);
    }

    /// <summary>
    /// The same filling with no bad member, for tests that first need a good record in use.
    /// </summary>
    private static string Fill(string template, IReadOnlyDictionary<string, string> good)
    {
        foreach (var (m, v) in good) template = template.Replace("{" + m + "}", v);
        return template;
    }

    [Fact]
    public void EnemyConfig_ABadMemberKeepsItsValue_ABadLevelOrTextKeepsTheStep()
    {
        const string template = """{"EnemyDifficultyList":[{"Key":"default_enemy","Difficulty":[{"Level":{Level},"BaseHealth":{BaseHealth},"Damage":{Damage},"CoverOffWaitDuration":{CoverOffWaitDuration},"CoverInWaitDuration":{CoverInWaitDuration}}]}]}""";
        var good = new Dictionary<string, string> { ["Level"] = "1", ["BaseHealth"] = "7", ["Damage"] = "7", ["CoverOffWaitDuration"] = "7", ["CoverInWaitDuration"] = "7" };
        foreach (var (bad, text) in Cases(template, good, "CoverOffWaitDuration", "CoverInWaitDuration"))
        {
            // A fresh config for each text, with starting values that all differ from the
            // template's 7, so each number in the result tells whether it was kept or taken from
            // the record.
            var config = new EnemyConfig { key = "default_enemy", difficultyStep = [new() { baseHealth = 100, damage = 10, coverOffWaitDuration = 2f, coverInWaitDuration = 3f }] };
            EnemyRemoteConfig.Apply(text, [config], Logger.For("test"));

            var step = config.difficultyStep[0];
            // A bad Level leaves the row without a step to apply to, and a bad whole text has no
            // row at all; in both cases all four values stay. Otherwise only the bad member stays:
            // with Damage bad the result is (7, 10, 7, 7).
            bool rowUsed = bad is not (null or "Level");
            (int, int, float, float) expected = (
                rowUsed && bad != "BaseHealth" ? 7 : 100,
                rowUsed && bad != "Damage" ? 7 : 10,
                rowUsed && bad != "CoverOffWaitDuration" ? 7f : 2f,
                rowUsed && bad != "CoverInWaitDuration" ? 7f : 3f);
            Assert.True(expected == (step.baseHealth, step.damage, step.coverOffWaitDuration, step.coverInWaitDuration), text);
        }
    }

    [Fact]
    public void WeaponConfig_KeepsPricesAndCosts()
    {
        const string template = """{"UnlockStartMoneyCost":{A},"UnlockMoneyCostIncrease":{B},"UpgradeStartMoneyCost":{C},"UpgradeMoneyCostIncrease":{D},"UpgradeStartCardCost":{E},"UpgradeCardCostIncrease":{F},"UpgradeMaxCardCost":{G}}""";
        var good = new Dictionary<string, string> { ["A"] = "1000", ["B"] = "1000", ["C"] = "750", ["D"] = "500", ["E"] = "5", ["F"] = "5", ["G"] = "50" };
        var system = WeaponFixture.NewSystem();
        // The good record is applied first and the same system then takes all the bad texts. Since
        // the good members repeat the values in use, the snapshot stays equal whether a reader
        // refuses the whole record or just the bad member.
        system.ApplyRemoteConfig(Fill(template, good));
        var before = Snapshot(system);
        foreach (var (_, text) in Cases(template, good))
        {
            system.ApplyRemoteConfig(text);
            Assert.True(before == Snapshot(system), text);
        }
    }

    /// <summary>
    /// With steps of 100000000 a price passes the range of int after about 21 steps. A wrapped sum
    /// could turn negative, which is why the lower bound of 0 matters as much as the cap.
    /// </summary>
    [Theory]
    [InlineData("""{"UnlockStartMoneyCost":100000000,"UnlockMoneyCostIncrease":100000000}""")]
    [InlineData("""{"UpgradeStartMoneyCost":100000000,"UpgradeMoneyCostIncrease":100000000}""")]
    public void LargestRemoteCosts_GivePricesWithinTheCap(string text)
    {
        var system = WeaponFixture.NewSystem();
        system.ApplyRemoteConfig(text);
        foreach (var model in system.weaponModels) Assert.InRange(model.price, 0, WeaponSystem.MaxMoneyCost);
        // The largest possible argument, to show that the cap also holds far beyond any real
        // level.
        Assert.InRange(system.UpgradeMoneyPrice(int.MaxValue), 0, WeaponSystem.MaxMoneyCost);
    }

    /// <summary>
    /// Joins the model prices and the five upgrade values into one string, so that a single
    /// comparison covers them all.
    /// </summary>
    private static string Snapshot(WeaponSystem s) =>
        string.Join(",", s.weaponModels.Select(m => m.price)) + $"|{s.upgradeStartMoneyCost.Value},{s.upgradeMoneyCostIncrement.Value},"
        + $"{s.upgradeStartCardCost.Value},{s.upgradeCardCostIncrement.Value},{s.upgradeMaxCardCost.Value}";

    [Fact]
    public void LevelReward_ABadMemberKeepsTheValueInUse_AndTheWalletNeverWraps()
    {
        // The template has a single placeholder, so the "0" is never filled in: it is there
        // because Cases takes the member names from the dictionary's keys.
        foreach (var (_, text) in Cases("""{"KillReward":{K},"HeadshotReward":100,"HealthReward":100}""", new Dictionary<string, string> { ["K"] = "0" }))
        {
            var config = new ProgressionConfig();
            config.ApplyLevelReward(text);
            Assert.True(config.killReward.Value == 200, text);
        }
        var capped = new ProgressionConfig();
        // 1000000 is accepted as the largest reward, and 1000001 is refused rather than cut down,
        // so the earlier value stays.
        capped.ApplyLevelReward("""{"KillReward":1000000}""");
        capped.ApplyLevelReward("""{"KillReward":1000001}""");
        Assert.Equal(ResultPanel.MaxLevelReward, capped.killReward.Value);

        // Only 5 more fit into the wallet. A larger reward must stop at int.MaxValue, where plain
        // addition would wrap to a negative balance.
        var money = new IntVariable(int.MaxValue - 5);
        Assert.True(new ResultPanel(money, new ProgressionConfig()).CreditLevelReward() > 0);
        Assert.Equal(int.MaxValue, money.Value);
    }

    [Fact]
    public void MultiplierConfig_KeepsTheTiers()
    {
        const string template = """{"CashMultiplierConfig":{"MultiplierTierLimit":{L},"Tier2LevelThreshold":{T},"Tier2LevelFrequency":{F2},"Tier3LevelFrequency":{F3}}}""";
        var good = new Dictionary<string, string> { ["L"] = "4", ["T"] = "4", ["F2"] = "4", ["F3"] = "4" };
        // The config value is static and outlives this test, so it is put back in the finally
        // block even when an assertion fails.
        var previous = DVR.CashMultiplierConfig.Value;
        try
        {
            var ads = new FakeAds();
            var system = new AdsSystem(ads, ads, ads, () => 0f);
            // Called once, before any value is set. The texts set afterwards must reach the system
            // through SetValue alone.
            system.LoadRemoteConfig();
            DVR.CashMultiplierConfig.SetValue(Fill(template, good));
            foreach (var (_, text) in Cases(template, good))
            {
                DVR.CashMultiplierConfig.SetValue(text);
                Assert.True((4, 4, 4, 4) == (system.multiplierTierLimit.Value, system.multiplierTierLevelUpThreshold.Value,
                    system.multiplierTier2LevelFrequency.Value, system.multiplierTier3LevelFrequency.Value), text);
            }
        }
        finally { DVR.CashMultiplierConfig.SetValue(previous); }
    }

    /// <summary>
    /// Unlike the weapon test, this one tells the members apart: the starting values are 200, 100
    /// and 100 and the good ones are 7, so a bad HeadshotReward gives (7, 100, 7).
    /// </summary>
    [Fact]
    public void LevelRewardMaxima_ABadMemberKeepsItsValue()
    {
        const string template = """{"KillReward":{K},"HeadshotReward":{H},"HealthReward":{L}}""";
        var good = new Dictionary<string, string> { ["K"] = "7", ["H"] = "7", ["L"] = "7" };
        foreach (var (bad, text) in Cases(template, good))
        {
            var config = new ProgressionConfig();
            config.ApplyLevelReward(text);
            var expected = bad == null ? (200, 100, 100) : (bad == "K" ? 200 : 7, bad == "H" ? 100 : 7, bad == "L" ? 100 : 7);
            Assert.True(expected == (config.killReward.Value, config.headshotReward.Value, config.healthReward.Value), text);
        }
    }

    /// <summary>
    /// A plan is taken whole or not at all, because its events and loops belong together; one
    /// unusable number leaves the earlier plan in place.
    /// </summary>
    [Fact]
    public void ProgressionConfig_ThatCannotBeUsedWhole_KeepsThePlanInUse()
    {
        const string template = """{"ProgressionEvents":[{"LevelIndex":{I},"LevelStart":["a"]}],"LoopProgressionEvents":[{"StartLevelIndex":{S},"RepeatLevelCount":{R},"LevelEnd":["b"]}]}""";
        var good = new Dictionary<string, string> { ["I"] = "3", ["S"] = "4", ["R"] = "2" };
        string[] unusable = ["99999999999999999999", "-99999999999999999999", "2147483648", "1e400", "[1]", "{\"a\":1}", "NaN"];
        var config = new ProgressionConfig();
        config.ApplyProgression(Fill(template, good));
        var inUse = config.RemoteConfig;
        // Keeps the bad whole texts and those cases whose text contains one of the listed values.
        // The remaining bad values are not judged here.
        foreach (var (_, text) in Cases(template, good).Where(c => c.Bad == null || unusable.Any(u => c.Text.Contains(u, StringComparison.Ordinal))))
        {
            config.ApplyProgression(text);
            // Compares references, so even an equal plan rebuilt from the text would fail.
            Assert.True(ReferenceEquals(inUse, config.RemoteConfig), text);
        }
    }
}
