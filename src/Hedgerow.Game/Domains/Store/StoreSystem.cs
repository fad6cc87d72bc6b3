using System.Globalization;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Consumable;
using Hedgerow.Game.Notification;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Newtonsoft.Json;

namespace Hedgerow.Game.Store;

/// <summary>The record under "store_save_data"; times are written in UTC so a change of the clock's offset moves none.</summary>
public sealed class StoreSaveData
{
    public List<DateTime>? freeChestRewardTimes;
    public DateTime moneyRewardTime;
    public DateTime goldRewardTime;
    public DateTime consumableRewardTime;
    public bool hasNoAds;
}

/// <summary>
/// The store: when each free reward is ready again, the no-ads flag, and the claims and gold purchases. Every claim
/// moves its time, credits the reward and takes its cost in one commit of every record.
/// </summary>
public sealed class StoreSystem : ISystem, IFreeRewardTimes
{
    public const string SaveKey = "store_save_data";
    public const string FreeChestPlacement = "free_chest";
    public const string FreeConsumablePlacement = "store_free_consumable";
    public const string FreeCashPlacement = "free_cash";
    public const string FreeGoldPlacement = "free_gold";

    private readonly Logger _log = Logger.For<StoreSystem>();
    private readonly List<DateTime> _freeChestTimes = new();

    public StoreSystem(StoreContent content, ChestSystem chests, ConsumableSystem consumables, IntVariable money, IntVariable gold)
    {
        Content = content;
        this.chests = chests;
        this.consumables = consumables;
        this.money = money;
        this.gold = gold;
    }

    public StoreContent Content { get; }
    public ChestSystem chests { get; }
    public ConsumableSystem consumables { get; }
    public IntVariable money { get; }
    public IntVariable gold { get; }
    public BoolVariable hasNoAds { get; } = new(false, "hasNoAds");

    /// <summary>Applies a grant with its cost and commits every record at once (the save hub's); none: applied only.</summary>
    public Func<Action, bool> CommitGrant { get; set; } = grant =>
    {
        grant();
        return true;
    };

    // Kept in UTC; shown and scheduled in the clock's local time.
    public DateTime moneyRewardTimeUtc { get; private set; }
    public DateTime goldRewardTimeUtc { get; private set; }
    public DateTime consumableRewardTimeUtc { get; private set; }
    public IReadOnlyList<DateTime> freeChestRewardTimesUtc => _freeChestTimes;

    private static DateTime UtcNow => SystemTimer.UtcNow;
    private static DateTime ToLocal(DateTime utc) => DateTime.SpecifyKind(utc + (SystemTimer.Now - SystemTimer.UtcNow), DateTimeKind.Local);

    public DateTime moneyRewardTime => ToLocal(moneyRewardTimeUtc);
    public IReadOnlyList<DateTime> freeChestRewardTimes => _freeChestTimes.Select(ToLocal).ToList();

    private static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    // ---- saving and loading ----

    public void LoadData()
    {
        var record = Store.HasKey(SaveKey) ? SaveLoadManager.ReadRecord<StoreSaveData>(SaveKey, _log) : null;
        _freeChestTimes.Clear();
        if (record == null)
        {
            var now = UtcNow;
            moneyRewardTimeUtc = goldRewardTimeUtc = consumableRewardTimeUtc = now;
            hasNoAds.Value = false;
            return;
        }
        foreach (var t in record.freeChestRewardTimes ?? []) _freeChestTimes.Add(AsUtc(t));
        moneyRewardTimeUtc = AsUtc(record.moneyRewardTime);
        goldRewardTimeUtc = AsUtc(record.goldRewardTime);
        consumableRewardTimeUtc = AsUtc(record.consumableRewardTime);
        hasNoAds.Value = record.hasNoAds;
    }

    // A time without a zone is read as UTC, the form this record is written in.
    private static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    public void SaveData(bool saveImmediately)
    {
        var record = new StoreSaveData
        {
            freeChestRewardTimes = _freeChestTimes.ToList(),
            moneyRewardTime = moneyRewardTimeUtc,
            goldRewardTime = goldRewardTimeUtc,
            consumableRewardTime = consumableRewardTimeUtc,
            hasNoAds = hasNoAds.Value,
        };
        Store.SetString(SaveKey, JsonConvert.SerializeObject(record, new JsonSerializerSettings
        {
            DateTimeZoneHandling = DateTimeZoneHandling.Utc,
            Culture = CultureInfo.InvariantCulture,
        }));
        if (!saveImmediately) return;
        SaveLoadManager.CommitRecord(SaveKey, _log);
    }

    public void ClearData() => Store.DeleteKey(SaveKey);

    // ---- timers ----

    /// <summary>When the free crate of that tile is ready; a tile seen for the first time is ready now.</summary>
    public DateTime FreeChestTimeUtc(int index)
    {
        if (index < 0) return UtcNow;
        while (_freeChestTimes.Count <= index) _freeChestTimes.Add(UtcNow);
        return _freeChestTimes[index];
    }

    /// <summary>The countdown text: whole minutes (65 shows as 65) and seconds.</summary>
    public static string FormatRemaining(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        long minutes = (long)remaining.TotalMinutes;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, remaining.Seconds);
    }

    public static bool IsReady(DateTime utc) => utc <= UtcNow;

    /// <summary>
    /// The store tab's badge: the free money or any free crate is waiting (a crate tile never shown counts as
    /// waiting). The free consumables and the free gold do not light it.
    /// </summary>
    public bool HasFreeRewardWaiting()
    {
        if (IsReady(moneyRewardTimeUtc)) return true;
        for (int i = 0; i < _freeChestTimes.Count; i++) if (IsReady(_freeChestTimes[i])) return true;
        return _freeChestTimes.Count < Content.freeChests.Count;
    }

    private static DateTime After(int seconds) => UtcNow.AddSeconds(Math.Max(0, seconds));

    // ---- claims ----

    /// <summary>The free crate of a tile: moves its time and rolls the crate in one commit; null when not ready.</summary>
    public (string key, IChestRewardData[]? rewards)? ClaimFreeChest(int index)
    {
        if (index < 0 || index >= Content.freeChests.Count) return null;
        var tile = Content.freeChests[index];
        if (tile.rewardInterval > 0 && !IsReady(FreeChestTimeUtc(index))) return null;
        (string, IChestRewardData[]?)? result = null;
        CommitGrant(() =>
        {
            if (tile.rewardInterval > 0) _freeChestTimes[index] = After(tile.rewardInterval);
            result = chests.GetChestReward(tile.chestKey);
        });
        return result;
    }

    /// <summary>The free consumables: false when not ready or consumables are off (then the time stays).</summary>
    public bool ClaimFreeConsumable()
    {
        var c = Content.freeConsumable;
        if (!consumables.consumableEnabled.Value || (c.rewardInterval > 0 && !IsReady(consumableRewardTimeUtc))) return false;
        bool added = false;
        CommitGrant(() =>
        {
            added = consumables.AddItem(c.key, c.amount);
            if (added && c.rewardInterval > 0) consumableRewardTimeUtc = After(c.rewardInterval);
        });
        return added;
    }

    /// <summary>The free money; its cool-down starts at the claim. False when not ready.</summary>
    public bool ClaimFreeMoney() => ClaimCurrency(Content.freeMoney, money, () => moneyRewardTimeUtc, t => moneyRewardTimeUtc = t);

    /// <summary>The free gold; its cool-down starts at the claim. False when not ready.</summary>
    public bool ClaimFreeGold() => ClaimCurrency(Content.freeGold, gold, () => goldRewardTimeUtc, t => goldRewardTimeUtc = t);

    private bool ClaimCurrency(FreeCurrencyData data, IntVariable target, Func<DateTime> time, Action<DateTime> setTime)
    {
        if (!IsReady(time()) || data.currencyRewardAmount <= 0) return false;
        CommitGrant(() =>
        {
            setTime(After(data.currencyRewardInterval));
            target.Value = Amounts.Add(target.Value, data.currencyRewardAmount);
        });
        return true;
    }

    /// <summary>A crate for gold: takes the price and rolls the crate in one commit; null (nothing taken) when short.</summary>
    public (string key, IChestRewardData[]? rewards)? BuyCrate(ChestProductData product)
    {
        var model = chests.GetModel(product.chestKey);
        if (model == null || product.chestPrice <= 0 || gold.Value < product.chestPrice) return null;
        (string, IChestRewardData[]?)? result = null;
        CommitGrant(() =>
        {
            gold.Value -= product.chestPrice;
            model.buyEvent?.Raise();
            result = chests.GetChestReward(product.chestKey);
        });
        return result;
    }

    /// <summary>
    /// A consumable pack for gold; false (no gold taken) when the gold is short or the items cannot be added, as
    /// while consumables are off.
    /// </summary>
    public bool BuyConsumablePack(ConsumablePacketData pack)
    {
        if (pack.price <= 0 || gold.Value < pack.price || !consumables.consumableEnabled.Value) return false;
        bool added = false;
        CommitGrant(() =>
        {
            added = consumables.AddItem(pack.key, pack.amount);
            if (added) gold.Value -= pack.price;
        });
        return added;
    }
}
