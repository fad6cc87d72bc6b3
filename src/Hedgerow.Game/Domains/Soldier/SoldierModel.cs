using Hedgerow.Engine.Resources;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Soldier;

/// <summary>One authored agent; the list order is the roster order.</summary>
public sealed class SoldierModel
{
    public enum PresentationEquipment
    {
        Unarmed = 0,
        Smg = 1,
        Sniper = 2,
    }

    public string key = "";
    /// <summary>Fallback display name; also the match key of the first-upgrade price list.</summary>
    public string name = "";
    /// <summary>Unlock price in gold; set from "SOLDIER_CONFIG".</summary>
    public int price;
    public string iconPath = "";
    public string bodySpritePath = "";
    public string prefabPath = "";
    public PresentationEquipment equipment;
    /// <summary>The uniform's colours for the primitive model: tunic, trousers, helmet (hex).</summary>
    public string[] uniform = [];
    /// <summary>What the agent wears on the head in the preview and in levels.</summary>
    public Art.Models.SoldierHeadgear headgear;
    /// <summary>Entry i holds level i + 1.</summary>
    public List<SoldierStat> upgradeStats = new();
}

public sealed class SoldierStat
{
    public int health;
    public int reloadSpeed;
    public int stability;

    public SoldierStat Copy() => new() { health = health, reloadSpeed = reloadSpeed, stability = stability };
}

/// <summary>One owned agent.</summary>
public sealed class SoldierInfo
{
    public string key = "";
    public int level = 1;

    public SoldierInfo()
    {
    }

    public SoldierInfo(string key) => this.key = key;
}

public sealed class FirstUpgradeData
{
    public string AgentName = "";
    public int FirstUpgradeCost;
}

public sealed class AgentFirstUpgradeInfo
{
    public List<FirstUpgradeData> AgentUpgradePriceList = new();
}

/// <summary>The record under "agent_data".</summary>
public sealed class AgentSaveData
{
    public List<SoldierInfo>? availableAgentList;
    public string? currentSoldierKey;
    public bool agentOnboarding = true;
}

/// <summary>The agent table "Agents/agents.json".</summary>
public sealed class SoldierContent
{
    public const string AgentsPath = "Agents/agents.json";

    public int agentStartLevelIndex;
    public bool agentOnboarding = true;
    public List<SoldierModel> agents = new();
    public AgentFirstUpgradeInfo firstUpgradeInfos = new();

    /// <summary>The table with its faults added to <paramref name="errors"/>; an empty roster when it cannot be used.</summary>
    public static SoldierContent Load(ResourceRegistry resources, List<string> errors)
    {
        var table = ContentReader.Read<SoldierContent>(resources, AgentsPath, errors);
        if (table == null) return new SoldierContent();
        int before = errors.Count;
        if (table.agents.Count == 0) errors.Add($"{AgentsPath}: agents: the list is empty");
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < table.agents.Count; i++)
        {
            var a = table.agents[i];
            var at = $"{AgentsPath}: agents[{i}]";
            if (string.IsNullOrEmpty(a.key)) errors.Add($"{at}.key: is empty");
            else if (!keys.Add(a.key)) errors.Add($"{at}.key: \"{a.key}\" is used twice");
            if (a.upgradeStats.Count == 0) errors.Add($"{at}.upgradeStats: the list is empty");
        }
        return errors.Count == before ? table : new SoldierContent();
    }
}
