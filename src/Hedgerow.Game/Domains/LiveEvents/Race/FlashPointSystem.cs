using Hedgerow.Engine.Timing;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The race of plain bars (Vidor Avuva): on by default, Fridays at noon for three days; no catch-up and no league
/// presentations, and passing the last league does not mark the ladder completed.
/// </summary>
public sealed class FlashPointSystem(RaceEventContent content, IReadOnlyList<string> names, SaveLoadVariables variables, IRandomSource? random = null)
    : RaceEventSystem(Race, content, names, variables, random)
{
    public const string SaveKey = "flash_point_save";
    public const string ContentPath = "LiveEvents/flash_point.json";

    public static readonly RaceEventProfile Race = new()
    {
        SystemName = "FlashPointSystem",
        SaveKey = SaveKey,
        Prefix = "OF:",
        RootKey = "FlashPointConfig",
        ContentPath = ContentPath,
        Switch = () => DVR.FlashpointEnabled,
        ConfigText = () => DVR.FlashpointConfig,
        FirstStartDay = DayOfWeek.Friday,
        FirstStartMissionIndex = 2,
        HasCatchupAndPresentations = false,
        SetsAllLeaguesCompleted = false,
        GoalLeagues = ["Bronze", "Silver", "Gold"],
    };
}
