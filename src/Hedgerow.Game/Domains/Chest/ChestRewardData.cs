using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Chest;

public enum RewardType
{
    Currency = 0,
    Weapon = 1,
    Card = 2,
    // Kept for the numbering; no record carries it.
    AgentCard = 3,
    Consumable = 4,
}

/// <summary>One granted reward, as the reveal pages show it.</summary>
public interface IChestRewardData
{
    RewardType Type { get; }
}

public sealed class CurrencyRewardData(CurrencyType currencyType, int amount) : IChestRewardData
{
    public RewardType Type => RewardType.Currency;
    public CurrencyType currencyType = currencyType;
    public int amount = amount;
}

public sealed class CardRewardData : IChestRewardData
{
    public RewardType Type => RewardType.Card;
    public string key = "";
    /// <summary>Resource path of the weapon's picture.</summary>
    public string icon = "";
    public string name = "";
    public int amount;
    /// <summary>Cards the weapon holds after the grant.</summary>
    public int current;
    /// <summary>Cards needed for its next upgrade.</summary>
    public int target;
}

public sealed class ConsumableRewardData(string key, int amount) : IChestRewardData
{
    public RewardType Type => RewardType.Consumable;
    public string key = key;
    /// <summary>Resource path of the item's picture: the key itself.</summary>
    public string icon = key;
    public int amount = amount;
}

public sealed class WeaponRewardData(string key, string icon) : IChestRewardData
{
    public RewardType Type => RewardType.Weapon;
    public string key = key;
    public string icon = icon;
}
