namespace Hedgerow.Game.SaveLoad;

/// <summary>The record under "progression_data".</summary>
public sealed class ProgressionSaveData
{
    public int completedMissionCount;
    public int currentMissionIndex;
}
