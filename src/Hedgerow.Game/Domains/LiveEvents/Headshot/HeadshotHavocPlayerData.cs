namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>One of the five in the contest; only the player's entry is real.</summary>
public sealed class HeadshotHavocPlayerData
{
    public string name = "";
    public int iconID;
    public int headshotAmount;
    public bool isReal;
    public float minHeadshotsPerHour;
    public float maxHeadshotsPerHour;
}
