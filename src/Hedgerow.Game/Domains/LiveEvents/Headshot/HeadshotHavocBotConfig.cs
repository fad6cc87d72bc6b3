namespace Hedgerow.Game.LiveEvents.Headshot;

/// <summary>One rival slot of the headshot contest: its gains per level and per hour away, and how it is balanced.</summary>
public sealed class HeadshotHavocBotConfig
{
    public float headshotPerLevelMin;
    public float headshotPerLevelMax;
    public float progressionPerHourMin;
    public float progressionPerHourMax;
    /// <summary>Added to the hourly rate.</summary>
    public float variation;
    /// <summary>Gap to the player beyond which the rival is sped up or slowed down.</summary>
    public float differenceThreshold;
    public float minDifferenceIncrement;
    public float maxDifferenceIncrement;
}
