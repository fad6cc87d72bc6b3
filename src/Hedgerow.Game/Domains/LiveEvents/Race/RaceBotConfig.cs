namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>How one rival races: its chance to step on each of the player's levels, and its pace while the game is closed.</summary>
public sealed class RaceBotConfig
{
    /// <summary>Percent chance to gain a level each time the player completes one.</summary>
    public float winChancePercent = 50f;
    /// <summary>Minutes of real time per level while the game is not running; above 0.</summary>
    public float levelIncrementMinutes = 120f;
}
