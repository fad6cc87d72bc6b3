namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>One racer of a league's field; exactly one is the player's own entry.</summary>
public sealed class RacePlayerData
{
    public string name = "";
    public int iconID;
    public int completedLevelAmount;
    public bool isReal;
}
