using Hedgerow.Engine.Resources;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Store;

/// <summary>A free crate tile: which crate and how long until it may be claimed again (seconds; 0 = always).</summary>
public sealed class FreeChestData
{
    public string chestKey = "";
    public int rewardInterval;
}

/// <summary>A consumable pack sold for gold.</summary>
public sealed class ConsumablePacketData
{
    public string key = "";
    public int price;
    public int amount;
}

/// <summary>A free currency tile: the amount one ad gives and its cool-down in seconds.</summary>
public sealed class FreeCurrencyData
{
    public int currencyRewardAmount;
    public int currencyRewardInterval;
}

/// <summary>The free consumables tile.</summary>
public sealed class FreeConsumableData
{
    public string key = "";
    public int amount;
    public int rewardInterval;
}

/// <summary>The store table "Store/store.json": free tiles, crates and packs for gold.</summary>
public sealed class StoreContent
{
    public const string StorePath = "Store/store.json";

    public List<FreeChestData> freeChests = new();
    public FreeConsumableData freeConsumable = new();
    public FreeCurrencyData freeMoney = new();
    public FreeCurrencyData freeGold = new();
    public List<ChestProductData> chestProducts = new();
    public List<ConsumablePacketData> consumableProducts = new();

    /// <summary>The table with its faults added to <paramref name="errors"/>; an empty store when it cannot be used.</summary>
    public static StoreContent Load(ResourceRegistry resources, List<string> errors)
    {
        var table = ContentReader.Read<StoreContent>(resources, StorePath, errors);
        if (table == null) return new StoreContent();
        int before = errors.Count;
        for (int i = 0; i < table.freeChests.Count; i++)
            if (table.freeChests[i].rewardInterval < 0) errors.Add($"{StorePath}: freeChests[{i}].rewardInterval: is below 0");
        for (int i = 0; i < table.chestProducts.Count; i++)
            if (table.chestProducts[i].chestPrice <= 0) errors.Add($"{StorePath}: chestProducts[{i}].chestPrice: must be above 0");
        for (int i = 0; i < table.consumableProducts.Count; i++)
            if (table.consumableProducts[i] is { price: <= 0 } or { amount: <= 0 }) errors.Add($"{StorePath}: consumableProducts[{i}]: price and amount must be above 0");
        if (table.freeMoney.currencyRewardInterval < 0 || table.freeGold.currencyRewardInterval < 0 || table.freeConsumable.rewardInterval < 0)
            errors.Add($"{StorePath}: a free tile's interval is below 0");
        return errors.Count == before ? table : new StoreContent();
    }
}
