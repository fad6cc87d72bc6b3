/*
 * Holds the contest between runs: the system's Record fills it from the live list, and Restore
 * drops null players.
 */
namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>"headshot_havoc_save", members in the saved order.</summary>
public sealed class HeadshotHavocSaveData
{
    public string lastScoreCalculateTime = EventDateTime.Never;
    public List<HeadshotHavocPlayerData> players = new();
    public string operationStartTime = EventDateTime.Never;
    public bool isCreated;
    public int botBalanceCounter;
}
