/*
 * Rolls crates, credits what they hold and applies remote numbers to the crate table.
 * GetChestReward is the full path: GetChestInfo rolls or copies a result, SaveChestReward credits
 * and saves it, and the credited contents are then turned into reward records for the pages. A
 * roll reads the models in chestConfig, which ApplyRemoteConfig edits in place, so new numbers
 * count from the next roll on. The currency variables, the weapon records and the consumable
 * system are shared with their owners and changed directly. LoadRemoteConfig starts the tracking
 * of remote text, and Dispose ends it.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.Consumable;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Weapon;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Chest;

/// <summary>
/// The crates: rolls one, credits everything at once and hands back what was granted. Everything that grants a
/// crate goes through <see cref="GetChestReward"/>; "CHEST_CONFIG" overrides the authored numbers.
/// </summary>
public sealed class ChestSystem : ISystem, IDisposable
{
    public const string EmptyKey = "empty";
    /// <summary>The largest amount or weight a remote text may set for one crate.</summary>
    public const int MaxRemoteValue = 10_000_000;
    /// <summary>
    /// Consumable chances are measured against 200, not 100, so a chance of 50 stands for about a
    /// quarter of the draws.
    /// </summary>
    public const int ConsumableScale = 200;

    private readonly Logger _log = Logger.For<ChestSystem>();
    /// <summary>
    /// Holds the remote subscription; its count also tells LoadRemoteConfig whether tracking has
    /// already begun.
    /// </summary>
    private readonly SubscriptionBag _remote = new();

    public ChestSystem(ChestConfig chestConfig, WeaponSystem weaponSystem, ConsumableSystem consumableSystem,
        IntVariable money, IntVariable gold, IntVariable baseResource)
    {
        this.chestConfig = chestConfig;
        this.weaponSystem = weaponSystem;
        this.consumableSystem = consumableSystem;
        this.money = money;
        this.gold = gold;
        this.baseResource = baseResource;
    }

    public ChestConfig chestConfig { get; }
    public WeaponSystem weaponSystem { get; }
    public ConsumableSystem consumableSystem { get; }
    public IntVariable money { get; }
    public IntVariable gold { get; }
    public IntVariable baseResource { get; }
    public GameEvent openAnyChestEvent { get; } = new("openAnyChestEvent");

    /// <summary>Applies a grant and commits every record at once (the save hub's); none: applied only.</summary>
    public Func<Action, bool> CommitGrant { get; set; } = grant =>
    {
        grant();
        return true;
    };

    /// <summary>Whether base building is active; until it exists no base resource is rolled.</summary>
    public Func<bool> baseBuildingActive { get; set; } = () => false;

    public ChestModel? GetModel(string? key)
    {
        // The first crate with the key wins if two share it.
        foreach (var m in chestConfig.models) if (m.key == key) return m;
        return null;
    }

    /// <summary>Rolls the crate and credits it; ("empty", null) for a key no crate has.</summary>
    public (string key, IChestRewardData[]? rewards) GetChestReward(string chestKey)
    {
        var chest = GetChestInfo(chestKey);
        if (chest == null) return (EmptyKey, null);
        // Credit comes before the reward list is built, because each card reward below reads the
        // weapon's card count and has to show it with the new cards included. Swapping the two
        // would show the old count.
        SaveChestReward(chest);

        var rewards = new List<IChestRewardData>();
        if (chest.money > 0) rewards.Add(new CurrencyRewardData(CurrencyType.Money, chest.money));
        if (chest.gold > 0) rewards.Add(new CurrencyRewardData(CurrencyType.Gold, chest.gold));
        if (chest.baseResource > 0) rewards.Add(new CurrencyRewardData(CurrencyType.BaseResource, chest.baseResource));
        foreach (var card in chest.chestCards)
        {
            // Uses the same type filter as SaveChestReward, so card kinds that are not credited
            // are not shown either.
            if (card.type != ChestCardInfo.Type.Weapon) continue;
            var model = weaponSystem.GetModel(card.key);
            rewards.Add(new CardRewardData
            {
                key = card.key,
                amount = card.amount,
                name = model?.name ?? card.key,
                icon = model?.iconPath ?? "",
                current = weaponSystem.GetWeaponInfo(card.key)?.cardCount ?? 0,
                target = weaponSystem.GetTargetCardCount(card.key),
            });
        }
        // The switch that gates the credit also gates the display, so items that were not given do
        // not appear.
        if (consumableSystem.consumableEnabled.Value)
            foreach (var item in chest.consumableCards) rewards.Add(new ConsumableRewardData(item.key, item.amount));
        return (chestKey, rewards.ToArray());
    }

    /// <summary>The roll alone, nothing credited; null for a key no crate has.</summary>
    public ChestInfo? GetChestInfo(string key)
    {
        // Raised before the lookup, so it fires even for an unknown key; the crate's own event
        // below needs a model.
        openAnyChestEvent.Raise();
        var model = GetModel(key);
        if (model == null)
        {
            _log.Warning($"No crate \"{key}\" exists; nothing is rolled or granted");
            return null;
        }
        model.openEvent?.Raise();
        // A fixed crate skips the random amounts but has already raised both events, so listeners
        // see it like any other.
        if (model.useFixResult) return FixedResult(model);

        var chest = new ChestInfo
        {
            key = model.key,
            money = Chance.Range(model.minMoney, model.maxMoney),
            gold = Chance.Range(model.minGold, model.maxGold),
        };
        // The delegate is asked on every roll, so base resources start to drop as soon as it
        // returns true. A zero amount is neither credited nor shown.
        chest.baseResource = baseBuildingActive() ? Chance.Range(model.minBaseResource, model.maxBaseResource) : 0;

        if (consumableSystem.consumableEnabled.Value)
            for (int i = 0; i < model.maxConsumableCardCount; i++)
            {
                // One draw decides one item, with the two chances laid end to end. With 50 for
                // grenades and 30 for medkits, 0 to 50 gives a grenade, 51 to 80 a medkit and
                // anything higher nothing.
                int b = Chance.Range(0, ConsumableScale);
                string? item = b <= model.grenadePercent ? ConsumableSystem.GrenadeKey
                    : b <= model.grenadePercent + model.healthKitPercent ? ConsumableSystem.MedkitKey : null;
                if (item != null) AddConsumable(chest.consumableCards, item);
            }

        RollCards(model, chest);
        return chest;
    }

    /// <summary>
    /// Works in two passes: first it picks distinct weapons and draws a weight for each, then it
    /// deals the cards one by one by weight. Entry s of weights belongs to entry s of chestCards,
    /// so both lists must grow together.
    /// </summary>
    private void RollCards(ChestModel model, ChestInfo chest)
    {
        var eligible = new List<WeaponInfo>();
        int maxLevel = weaponSystem.GetMaxLevel;
        // Weapons at the top level are left out, since further cards could not raise them.
        foreach (var w in weaponSystem.availableWeapons) if (w.level < maxLevel) eligible.Add(w);
        // With four configured slots and two eligible weapons, two slots are dealt and the last
        // two configurations go unused.
        int slots = Math.Min(model.cardConfig.Count, eligible.Count);
        // A crate with no slot (or no weapon left to raise) deals no cards: there is no slot to give them to.
        if (slots == 0) return;

        var weights = new List<int>(slots);
        int sumWeight = 0;
        int itemCount = slots;
        while (chest.chestCards.Count < slots)
        {
            var pick = eligible[Chance.Range(0, eligible.Count)];
            // A repeated weapon is drawn again. The loop can end because slots is never larger
            // than the number of eligible weapons, which relies on their keys being distinct.
            if (chest.chestCards.Exists(c => c.key == pick.key)) continue;
            chest.chestCards.Add(new ChestCardInfo { type = ChestCardInfo.Type.Weapon, key = pick.key });
            // The new slot's index is the count less one, so this has to follow the Add above: the
            // first weapon takes configuration 0, the second 1.
            CalculateCardWeights(weights, model.cardConfig[chest.chestCards.Count - 1], ref itemCount, ref sumWeight);
        }

        for (int c = 0; c < model.cardCount; c++)
        {
            int x = Chance.Range(0, sumWeight);
            int running = 0;
            for (int s = 0; s < slots; s++)
            {
                running += weights[s];
                // The first slot whose running total reaches x takes the card. With weights 10 and
                // 30 the sum is 40: x from 0 to 10 goes to the first slot and from 11 to 39 to the
                // second.
                if (running >= x)
                {
                    chest.chestCards[s].amount++;
                    break;
                }
            }
        }
    }

    /// <summary>Draws one slot weight in [min, max), appends it and adds it to the sum.</summary>
    public void CalculateCardWeights(List<int> cardWeights, ChestCardConfig cardConfig, ref int itemCount, ref int sumWeight)
    {
        int w = Chance.Range(cardConfig.min, cardConfig.max);
        cardWeights.Add(w);
        // Added as long and capped, so large remote weights cannot wrap the sum to a negative
        // number.
        sumWeight = (int)Math.Min((long)sumWeight + w, int.MaxValue);
        itemCount--;
    }

    // A fresh owned weapon is drawn for every empty card key on every roll; the definition stays as authored.
    private ChestInfo FixedResult(ChestModel model)
    {
        // A crate marked as fixed but holding no result falls back to a blank ChestInfo instead of
        // failing.
        var fix = model.fixResult ?? new ChestInfo();
        var chest = new ChestInfo { key = model.key, money = fix.money, gold = fix.gold, baseResource = fix.baseResource };
        // Entries are copied into new objects, so changing the returned crate leaves the authored
        // result alone.
        foreach (var item in fix.consumableCards) chest.consumableCards.Add(new ConsumableCardInfo { key = item.key, amount = item.amount });
        var owned = weaponSystem.availableWeapons;
        foreach (var card in fix.chestCards)
        {
            var key = card.key;
            if (string.IsNullOrEmpty(key))
            {
                // With no weapon to draw from, a card without a key is dropped and the rest of the
                // crate still stands.
                if (owned.Count == 0) continue;
                key = owned[Chance.Range(0, owned.Count)].key;
            }
            chest.chestCards.Add(new ChestCardInfo { type = card.type, key = key, amount = card.amount });
        }
        return chest;
    }

    /// <summary>
    /// Merges by key, so three grenades drawn in one roll become a single entry with amount 3, and
    /// later a single tile.
    /// </summary>
    private static void AddConsumable(List<ConsumableCardInfo> list, string key)
    {
        foreach (var e in list)
            if (e.key == key)
            {
                e.amount++;
                return;
            }
        list.Add(new ConsumableCardInfo { key = key, amount = 1 });
    }

    /// <summary>Credits a rolled crate and commits it with every other record.</summary>
    public void SaveChestReward(ChestInfo chest)
    {
        // Everything is changed in memory first and saved once at the end, so a new kind of reward
        // must be credited before that save.
        AddCurrency(CurrencyType.Money, chest.money);
        AddCurrency(CurrencyType.Gold, chest.gold);
        AddCurrency(CurrencyType.BaseResource, chest.baseResource);
        if (consumableSystem.consumableEnabled.Value)
            foreach (var item in chest.consumableCards) consumableSystem.AddItem(item.key, item.amount);
        foreach (var card in chest.chestCards)
        {
            // Other card types are passed over without a warning; only a weapon that is not owned
            // is logged.
            if (card.type != ChestCardInfo.Type.Weapon) continue;
            var info = weaponSystem.GetWeaponInfo(card.key);
            if (info == null)
            {
                _log.Warning($"Crate \"{chest.key}\" names weapon \"{card.key}\", which is not owned; its {card.amount} cards are not given");
                continue;
            }
            // The sum is taken as long and stops at int.MaxValue, so a nearly full count cannot
            // turn negative.
            info.cardCount = (int)Math.Min((long)info.cardCount + card.amount, int.MaxValue);
        }
        // The weapon record's immediate save commits every record, so the money and items go with the cards.
        weaponSystem.SaveData(true);
    }

    /// <summary>Adds to money, gold or base resource; any other currency is ignored.</summary>
    public void AddCurrency(CurrencyType currencyType, int amount)
    {
        var target = currencyType switch
        {
            CurrencyType.Money => money,
            CurrencyType.Gold => gold,
            CurrencyType.BaseResource => baseResource,
            _ => null,
        };
        // A zero amount returns before the variable is written.
        if (target == null || amount == 0) return;
        // The result stays between 0 and int.MaxValue: a balance of 5 with an amount of -8 ends at
        // 0.
        target.Value = (int)Math.Clamp((long)target.Value + amount, 0, int.MaxValue);
    }

    // ---- remote values ----

    public void LoadRemoteConfig()
    {
        // A second call does nothing, which keeps the handler from being tracked twice.
        if (_remote.Count > 0) return;
        _remote.Add(DVR.ChestConfig.Track(ApplyRemoteConfig, true));
    }

    public void Dispose() => _remote.Dispose();

    /// <summary>
    /// Takes a "CHEST_CONFIG" text: matching crates take its numbers; unknown keys are ignored, a bad member keeps
    /// its value and an entry without card slots keeps the authored slots.
    /// </summary>
    public void ApplyRemoteConfig(string? text)
    {
        const string at = "CHEST_CONFIG";
        var record = RemoteJson.ParseObject(text, at, _log, "the crates keep their numbers");
        if (record == null) return;
        // A text without this member is accepted silently; only a member of the wrong kind is
        // logged as an error.
        if (RemoteJson.IsAbsent(record["ChestConfig"])) return;
        if (record["ChestConfig"] is not JArray entries)
        {
            _log.Error("CHEST_CONFIG.ChestConfig is not a list; the crates keep their numbers");
            return;
        }
        // Walks the crates and looks for each one's entry, so entries with unknown keys are never
        // applied. If a key is listed twice, the first entry counts.
        foreach (var model in chestConfig.models)
        {
            JObject? entry = null;
            foreach (var e in entries)
                if (e is JObject o && RemoteJson.ReadString(o, "Key") == model.key)
                {
                    entry = o;
                    break;
                }
            if (entry != null) Apply(model, entry, $"{at}[{model.key}]");
        }
    }

    /// <summary>
    /// Each number falls back to the model's present value, which an earlier remote text may have
    /// set, so successive texts build on one another. Numbers are written as they are read and stay
    /// even if the card slots below are refused.
    /// </summary>
    private void Apply(ChestModel m, JObject e, string at)
    {
        const int max = MaxRemoteValue;
        m.cardCount = RemoteJson.ReadInt(e, "CardCount", m.cardCount, 0, max, at, _log);
        m.minMoney = RemoteJson.ReadInt(e, "MinMoney", m.minMoney, 0, max, at, _log);
        m.maxMoney = RemoteJson.ReadInt(e, "MaxMoney", m.maxMoney, 0, max, at, _log);
        m.minBaseResource = RemoteJson.ReadInt(e, "MinBaseResource", m.minBaseResource, 0, max, at, _log);
        m.maxBaseResource = RemoteJson.ReadInt(e, "MaxBaseResource", m.maxBaseResource, 0, max, at, _log);
        m.minGold = RemoteJson.ReadInt(e, "MinGold", m.minGold, 0, max, at, _log);
        m.maxGold = RemoteJson.ReadInt(e, "MaxGold", m.maxGold, 0, max, at, _log);
        m.maxConsumableCardCount = RemoteJson.ReadInt(e, "MaxConsumableCount", m.maxConsumableCardCount, 0, 1000, at, _log);
        // The limit is ConsumableScale because the roll compares this chance with a draw on that
        // scale.
        m.grenadePercent = RemoteJson.ReadFloat(e, "GrenadeChance", m.grenadePercent, 0f, ConsumableScale, at, _log);
        m.healthKitPercent = RemoteJson.ReadFloat(e, "HealthKitChance", m.healthKitPercent, 0f, ConsumableScale, at, _log);

        var slots = e["CardConfig"];
        if (RemoteJson.IsAbsent(slots)) return;
        if (slots is not JArray list)
        {
            _log.Error($"{at}.CardConfig is not a list; the crate keeps its card slots");
            return;
        }
        // Slots are collected aside and swapped in only when all have passed, so one bad slot
        // among four leaves the old list whole. An empty list passes too, and the crate then deals
        // no cards.
        var fresh = new List<ChestCardConfig>(list.Count);
        foreach (var s in list)
        {
            if (s is not JObject o || !RemoteJson.TryInt(o["Min"], out int lo) || !RemoteJson.TryInt(o["Max"], out int hi)
                || lo < 0 || hi < 0 || lo > max || hi > max)
            {
                _log.Error($"{at}.CardConfig holds a bad slot; the crate keeps its card slots");
                return;
            }
            fresh.Add(new ChestCardConfig { min = lo, max = hi });
        }
        m.cardConfig = fresh;
    }
}
