namespace Hedgerow.Game.BattlePass;

/// <summary>The record under "battle_pass_data".</summary>
public sealed class BattlePassSaveData
{
    public int seasonIndex;
    public int passLevel;
    public int currentExp;
    public List<PassStepData> unlockedPassSteps = new();
    public MissionSaveData missionData = new();
    /// <summary>Written in UTC, so a change of the clock's zone moves no season's end.</summary>
    public DateTime seasonEndTime;
}
