using Hedgerow.Engine;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// The rabbits' race up a road (the Easter event): off by default; the racers' counts changing raise
/// <see cref="RaceEventSystem.PlayerScoreChanged"/>, which the road's scenery follows. Made by <see cref="EasterEventBinder"/>.
/// </summary>
public sealed class EasterEventSystem : RaceEventSystem
{
    public const string SaveKey = "easter_event_save";
    public const string ContentPath = "LiveEvents/easter_event.json";

    public static readonly RaceEventProfile Race = new()
    {
        SystemName = "EasterEventSystem",
        SaveKey = SaveKey,
        Prefix = "Easter:",
        RootKey = "EasterEventConfig",
        ContentPath = ContentPath,
        Switch = () => DVR.EasterEventEnabled,
        ConfigText = () => DVR.EasterEventConfig,
        FirstStartDay = DayOfWeek.Friday,
        FirstStartMissionIndex = 2,
        RaisesScoreChange = true,
        GoalsByLeagueKey = true,
        GoalLeagues = ["easter_event_league_1", "easter_event_league_2", "easter_event_league_3"],
    };

    internal EasterEventSystem(RaceEventContent content, IReadOnlyList<string> names, SaveLoadVariables variables, IRandomSource? random)
        : base(Race, content, names, variables, random)
    {
    }
}
