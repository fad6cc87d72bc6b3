namespace Hedgerow.Game.BattlePass;

/// <summary>One kind of mission, authored under "Missions/" by its key: the shared event it counts, its target and its experience.</summary>
public sealed class BattlePassMissionModel
{
    public string key = "";
    /// <summary>The name of the shared event counted: an integer event adds its value, a plain event adds 1.</summary>
    public string tickEvent = "";
    public int target = 1;
    /// <summary>The description used when the texts have none for the mission.</summary>
    public string info = "";
    public int expAmount;
}

/// <summary>One active mission of the season, as saved.</summary>
public sealed class BattlePassMissionData
{
    public string key = "";
    public int currentValue;
    public int targetValue;
    /// <summary>The target was reached: the mission waits to be collected.</summary>
    public bool claimed;
}

/// <summary>The missions of the saved record: how many were handed out this season and the active ones.</summary>
public sealed class MissionSaveData
{
    public int currentIndex;
    public List<BattlePassMissionData> availableData = new();
}
