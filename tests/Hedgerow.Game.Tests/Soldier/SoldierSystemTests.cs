/*
 * Checks the rules of the agent system without a page: who is owned and equipped, what unlocks and
 * upgrades cost, how a saved record is loaded and which stats the equipped agent brings to a
 * level. Content builds a small roster with predictable numbers, and NewSystem applies a fixed
 * price config to it and loads from the engine's preferences. The engine is therefore needed even
 * where a test never runs a frame. A second class checks the shipped agent table itself.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Soldier;

namespace Hedgerow.Game.Tests.Soldier;

public sealed class SoldierSystemTests : IDisposable
{
    /// <summary>
    /// With these numbers the agent at index i unlocks for 1000 + 1000 * i, and the first entry's
    /// upgrades start at 750 and rise by 500 a level.
    /// </summary>
    private const string DefaultConfig = """{"UnlockStartCost": 1000, "UnlockCostIncrease": 1000, "UpgradeStartMoneyCost": 750, "UpgradeMoneyIncrease": 500}""";
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Every stat can be worked out by hand: agent i at level l + 1 has health 100 + 10 * i + l,
    /// reload speed 20 + l and stability 40 + 5 * i + l. Five stat entries make level 5 the top.
    /// Without the full price list only agent0 has a price entry.
    /// </summary>
    private static SoldierContent Content(int agents = 3, bool fullPriceList = true)
    {
        var content = new SoldierContent { agentStartLevelIndex = 4 };
        for (int i = 0; i < agents; i++)
        {
            var m = new SoldierModel { key = "agent" + i, name = "Agent" + i };
            for (int l = 0; l < 5; l++) m.upgradeStats.Add(new SoldierStat { health = 100 + 10 * i + l, reloadSpeed = 20 + l, stability = 40 + 5 * i + l });
            content.agents.Add(m);
            if (fullPriceList || i == 0) content.firstUpgradeInfos.AgentUpgradePriceList.Add(new FirstUpgradeData { AgentName = m.name });
        }
        return content;
    }

    /// <summary>
    /// Loading happens in here, so a test that needs a saved record must write it to the
    /// preferences first. The default mission 10 is past the start index 4 of the content.
    /// </summary>
    private static SoldierSystem NewSystem(SoldierContent? content = null, int money = 0, int gold = 0, int mission = 10)
    {
        var system = new SoldierSystem(content ?? Content(), new IntVariable(money), new IntVariable(gold), new IntVariable(mission));
        system.ApplyRemoteConfig(DefaultConfig);
        system.LoadData();
        return system;
    }

    [Fact]
    public void NewPlayer_OwnsTheFirstAgentAtLevelOneAndHasItEquipped()
    {
        var system = NewSystem();

        Assert.Equal("agent0", system.currentSoldierKey.Value);
        Assert.Equal([("agent0", 1)], system.availableSoldiers.Select(s => (s.key, s.level)));
    }

    /// <summary>
    /// The price is 750 * (agent + 1) + 500 * (level - 1); agent 1 at level 2 gives 1500 + 500 =
    /// 2000.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 750)]
    [InlineData(0, 3, 1750)]
    [InlineData(1, 1, 1500)]
    [InlineData(1, 2, 2000)]
    [InlineData(2, 1, 2250)]
    public void UpgradePrice_FollowsTheAgentsPriceEntryAndLevel(int agent, int level, int price)
    {
        var system = NewSystem();
        system.AddSoldier("agent" + agent);
        system.GetAgentInfo("agent" + agent)!.level = level;

        Assert.Equal(price, system.GetUpgradePrice("agent" + agent));
    }

    [Fact]
    public void UnlockPrices_RiseByTheStepAndAMissingPriceEntryUsesTheFallback()
    {
        var system = NewSystem(Content(fullPriceList: false));
        system.AddSoldier("agent2");

        Assert.Equal([1000, 2000, 3000], system.soldierModels.Select(m => m.price));
        Assert.Equal(SoldierSystem.FallbackFirstUpgradeCost, system.GetUpgradePrice("agent2"));
    }

    /// <summary>
    /// The first row meets all three conditions, and each later row breaks just one: mission 3
    /// instead of 4, no owned agent, or 749 against a price of 750.
    /// </summary>
    [Theory]
    [InlineData(4, true, 99999, true)]
    [InlineData(3, true, 99999, false)]
    [InlineData(4, false, 99999, false)]
    [InlineData(4, true, 749, false)]
    public void IsActiveAndUpgradeOffer_NeedTheMissionAnOwnedAgentAndTheMoney(int mission, bool owned, int money, bool expected)
    {
        var system = NewSystem(money: money, mission: mission);
        // Cleared after loading, because loading gives the first agent to a player who owns none.
        if (!owned) system.availableSoldiers.Clear();

        Assert.Equal(mission >= 4 && owned, system.IsActive);
        Assert.Equal(expected, owned && system.IsUpgradeAvailable("agent0"));
    }

    /// <summary>
    /// A missing key or one of an agent not owned falls back to an owned agent, an empty list gives
    /// agent0 at level 1, and a valid record stays as it is.
    /// </summary>
    [Theory]
    [InlineData("""{"availableAgentList":[{"key":"agent1","level":2}],"currentSoldierKey":null}""", "agent1", "agent1:2")]
    [InlineData("""{"availableAgentList":[{"key":"agent1","level":2}],"currentSoldierKey":"agent2"}""", "agent1", "agent1:2")]
    [InlineData("""{"availableAgentList":[],"currentSoldierKey":""}""", "agent0", "agent0:1")]
    [InlineData("""{"availableAgentList":[{"key":"agent2","level":3}],"currentSoldierKey":"agent2"}""", "agent2", "agent2:3")]
    public void LoadedRecord_EquipsAnOwnedAgentWithoutRenamingOne(string record, string equipped, string owned)
    {
        _game.Prefs.SetString(SoldierSystem.SaveKey, record);

        var system = NewSystem();

        Assert.Equal(equipped, system.currentSoldierKey.Value);
        Assert.Equal(owned, string.Join(" ", system.availableSoldiers.Select(s => $"{s.key}:{s.level}")));
    }

    [Fact]
    public void BuyingAnAgent_TakesTheGoldAndOwnsItInOneCommit_AndAnOwnedOneCostsNothing()
    {
        var variables = new SaveLoadVariables();
        var hub = new SaveLoadManager(variables);
        var system = new SoldierSystem(Content(), variables.money, variables.goldCurrency, variables.currentMissionIndex) { CommitAll = hub.Save };
        hub.Register("SoldierSystem", system);
        system.ApplyRemoteConfig(DefaultConfig);
        hub.Init();
        variables.goldCurrency.Value = 2500;

        // Buying agent1 takes 2000 of the 2500. The second try fails because he is owned, the
        // third because agent2 costs 3000 and only 500 is left.
        Assert.True(system.TryBuySoldier("agent1"));
        Assert.False(system.TryBuySoldier("agent1"));
        Assert.False(system.TryBuySoldier("agent2"));

        // What a crash right now leaves: the committed store alone.
        var committed = _game.Prefs.CommittedCopy();
        Assert.Contains("\"gold\":500", committed.GetString(SaveLoadManager.PlayerDataKey));
        Assert.Contains("\"currentSoldierKey\":\"agent1\"", committed.GetString(SoldierSystem.SaveKey));
        Assert.Equal(500, variables.goldCurrency.Value);
    }

    // The upgrade block takes the money; the level it asks for stops at the top, without an event for a level not given.
    [Fact]
    public void Upgrade_StopsAtTheTopLevel()
    {
        var system = NewSystem();
        int events = 0;
        system.soldierUpgradeEvent.AddListener(() => events++);

        // Of six requests from level 1, four reach level 5 and raise the event; the last two
        // change nothing.
        for (int i = 0; i < 6; i++) system.Upgrade("agent0");

        Assert.Equal(5, system.GetAgentInfo("agent0")!.level);
        Assert.Equal(4, events);
    }

    [Fact]
    public void LevelStats_ComeFromTheEquippedAgentWithinTheRostersBounds()
    {
        var system = NewSystem();
        system.AddSoldier("agent2");
        system.GetAgentInfo("agent2")!.level = 5;
        system.EquipAgent(system.currentSoldierKey, "agent2");

        var (health, stability, min, max, reload) = system.LevelStats();

        // Agent2 at level 5 has health 100 + 20 + 4 and stability 40 + 10 + 4. The lower bound is
        // the roster's smallest stability, and the upper one lies 10 above its largest, 54.
        Assert.Equal((124, 54f, 40f, 64f), (health, stability, min, max));
        // Reload speed 24 is placed in a range from 20 to 34, the roster's largest value plus 10,
        // which gives 4 / 14.
        Assert.Equal(4f / 14f, reload, 3);
    }
}

public sealed class SoldierContentTests
{
    [Fact]
    public void ShippedAgentTable_HasFourAgentsInDistinctUniformsEachWithAPriceEntry()
    {
        using var game = new GameTestEngine(shippedContent: true);
        var errors = new List<string>();

        var table = SoldierContent.Load(game.Engine.Resources, errors);

        Assert.Empty(errors);
        Assert.True(table.agents.Count >= 4);
        // Uniforms are joined into strings so that they are compared by content and not by
        // reference.
        Assert.Equal(table.agents.Count, table.agents.Select(a => string.Join(",", a.uniform)).Distinct().Count());
        Assert.All(table.agents, a => Assert.Contains(table.firstUpgradeInfos.AgentUpgradePriceList, e => e.AgentName == a.name));
    }
}
