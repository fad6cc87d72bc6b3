using Hedgerow.Engine.Variables;
using Newtonsoft.Json;

namespace Hedgerow.Game.Chest;

/// <summary>The weight range of one weapon-card slot (maximum excluded).</summary>
public sealed class ChestCardConfig
{
    public int min;
    public int max;
}

/// <summary>One authored crate definition; its numbers may be overridden by "CHEST_CONFIG".</summary>
public sealed class ChestModel
{
    public string key = "";
    public string iconLocked = "";
    public string iconUnlocked = "";
    public int cardCount = 10;
    public int minMoney;
    public int maxMoney;
    public int minBaseResource;
    public int maxBaseResource;
    public int minGold;
    public int maxGold;
    public int maxConsumableCardCount;
    /// <summary>Grenade band of a consumable draw on a 0-200 scale.</summary>
    public float grenadePercent;
    /// <summary>Medkit band of a consumable draw on a 0-200 scale.</summary>
    public float healthKitPercent;
    public List<ChestCardConfig> cardConfig = new();
    public bool useFixResult;
    public ChestInfo? fixResult;

    [JsonIgnore] public GameEvent? openEvent;
    [JsonIgnore] public GameEvent? buyEvent;
}

/// <summary>The authored crate list, in authored order.</summary>
public sealed class ChestConfig
{
    public List<ChestModel> models = new();
}

/// <summary>One rolled crate.</summary>
public sealed class ChestInfo
{
    public string key = "";
    public int money;
    public int gold;
    public int baseResource;
    public List<ChestCardInfo> chestCards = new();
    public List<ConsumableCardInfo> consumableCards = new();
}

public sealed class ChestCardInfo
{
    public enum Type
    {
        Weapon = 0,
    }

    public Type type;
    public string key = "";
    public int amount;
}

public sealed class ConsumableCardInfo
{
    public string key = "";
    public int amount;
}

/// <summary>A crate sold for gold in the store.</summary>
public sealed class ChestProductData
{
    public string chestKey = "";
    public string chestName = "";
    public int chestPrice;
}
