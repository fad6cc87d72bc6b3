using Hedgerow.Game.Chest;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.League;

/// <summary>What one season claim paid: the tier's currency and the crate of the final rank.</summary>
public sealed class LeagueClaim(CurrencyType currency, int amount, string chestKey)
{
    public CurrencyType Currency { get; } = currency;
    public int Amount { get; } = amount;
    public string ChestKey { get; } = chestKey;
    public (string key, IChestRewardData[]? rewards) Chest { get; set; }
}
