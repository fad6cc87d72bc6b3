namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>
/// The level's headshot kills added to the player's contest score as they happen, so a lost or quit level keeps them.
/// The counter's reset to 0 at a level's start adds nothing.
/// </summary>
public sealed class HeadshotHavocLevelCounter(HeadshotHavocSystem system)
{
    /// <summary>Headshot kills counted in this level.</summary>
    public int LevelCount { get; private set; }

    public int Total => system.playerList.Find(p => p.isReal)?.headshotAmount ?? 0;

    /// <summary>Whether the contest counts this level: switched on, live and joined.</summary>
    public bool Counts => system.Enabled && system.IsLive && system.IsOperationCreated;

    /// <summary>A change of the level's headshot counter; answers whether it counted.</summary>
    public bool OnCounterChanged(int value)
    {
        if (value == 0) return false;
        system.AddPlayerHeadshots(1);
        LevelCount++;
        return true;
    }
}
