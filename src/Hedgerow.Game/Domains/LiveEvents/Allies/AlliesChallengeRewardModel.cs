namespace Hedgerow.Game.LiveEvents.Allies;

/// <summary>What one tile of the tournament's reward strip pays.</summary>
public sealed class AlliesChallengeRewardModel
{
    public enum Type
    {
        Money = 0,
        Gold = 1,
        Consumable = 2,
        Card = 3,
        Chest = 4,
    }

    public Type type;
    public string key = "";
    public int amount;
}
