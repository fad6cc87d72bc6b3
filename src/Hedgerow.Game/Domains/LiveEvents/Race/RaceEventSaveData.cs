using Newtonsoft.Json;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>A race event's saved record, members in the saved order.</summary>
public sealed class RaceEventSaveData
{
    /// <summary>Absent in the events without league presentations.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<bool>? leaguePresentationList;
    public bool isAllLeaguesCompleted;
    public int currentLeagueIndex = -1;
    public string nextOperationTime = EventDateTime.Never;
    public string lastScoreCalculateTime = EventDateTime.Never;
    public List<RacePlayerData> players = new();
}
