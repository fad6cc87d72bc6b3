/*
 * Defines the plane race by data alone: the static profile is handed to the RaceEventSystem
 * constructor together with the content, names, saved variables and random source.
 */
using Hedgerow.Engine.Timing;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The race of planes (Zadevazud Arizarizu): off by default, Mondays at noon for three days.</summary>
public sealed class OperationShockwaveSystem(RaceEventContent content, IReadOnlyList<string> names, SaveLoadVariables variables, IRandomSource? random = null)
    : RaceEventSystem(Race, content, names, variables, random)
{
    public const string SaveKey = "operation_shockwave_save";
    public const string ContentPath = "LiveEvents/operation_shockwave.json";

    /// <summary>
    /// Static because the base constructor needs it before the instance exists. Switch and
    /// ConfigText are lambdas, so DVR is read at each call, not once when the profile is built.
    /// </summary>
    public static readonly RaceEventProfile Race = new()
    {
        SystemName = "OperationShockwaveSystem",
        SaveKey = SaveKey,
        Prefix = "OS:",
        RootKey = "OperationShockwaveConfig",
        ContentPath = ContentPath,
        Switch = () => DVR.OperationShockwaveEnabled,
        ConfigText = () => DVR.OperationShockwaveConfig,
        FirstStartDay = DayOfWeek.Monday,
        FirstStartMissionIndex = 2,
        GoalLeagues = ["Bronze", "Silver", "Gold"],
    };
}
