/*
 * Holds the state and rules of the chest room: the keys, the loot step, the drawn big prize and
 * the configuration read from remote or built-in text. Keys come in through CollectKeyCrate and
 * GrantRewardedKeys and leave one per chest in OpenRandomChest, which picks a reward and has
 * CollectReward credit it. A visit needs ResetRoom first and GenerateBigPrize next, before any
 * chest opens, because OpenRandomChest hands out the prize stored by that draw. SaveData keeps the
 * key amount and the missions whose crates gave a key; the loot step, chest count and prize are
 * not in the record.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Weapon;
using Newtonsoft.Json;
using RewardType = Hedgerow.Game.ChestRoom.ChestRoomRewardConfig.RewardType;

namespace Hedgerow.Game.ChestRoom;

/// <summary>
/// Keys from the balloon crates and the chest room they open: nine chests a visit, each paid with one key, weighted
/// rewards multiplied by the loot step, and one big prize. Saves "ChestRoomSaveData".
/// </summary>
public sealed class ChestRoomSystem : ISystem, IDisposable
{
    public const string SaveKey = "ChestRoomSaveData";
    public const int KeyCountToShowRoom = 3;
    public const int ChestCount = 9;
    /// <summary>The most keys one more-keys ad may give, whatever the remote text says.</summary>
    public const int MaxRewardedKeys = 9;

    private readonly Logger _log = Logger.For<ChestRoomSystem>();
    /// <summary>
    /// Its count also tells LoadRemoteConfig whether the enabled switch is already being tracked.
    /// </summary>
    private readonly SubscriptionBag _remote = new();
    private int _chestOpenCount;
    private bool _isBigPrizeClaimed;
    /// <summary>
    /// Written by GenerateBigPrize alone and paid out unchanged by OpenRandomChest, so the banner
    /// and the chest show the same prize.
    /// </summary>
    private ChestRoomRewardResult _bigPrizeRewardResult;

    public ChestRoomSystem(WeaponSystem weaponSystem, SaveLoadVariables variables, IntVariable medKitAmount)
    {
        this.weaponSystem = weaponSystem;
        moneyCurrency = variables.money;
        goldCurrency = variables.goldCurrency;
        grenadeAmount = variables.grenadeAmount;
        this.medKitAmount = medKitAmount;
        // Gives usable rules from the start, before LoadRemoteConfig has run.
        chestRoomConfig = Parse(DvrDefaults.ChestroomConfig) ?? new ChestRoomConfig();
    }

    public ChestRoomConfig chestRoomConfig { get; private set; }
    public bool dontIncreaseKeyCount { get; set; }
    public bool alwaysShowKeyCrate { get; set; }
    public List<RewardIconConfig> rewardIconConfig { get; } = new();
    public WeaponSystem weaponSystem { get; }
    public IntVariable moneyCurrency { get; }
    public IntVariable goldCurrency { get; }
    public IntVariable medKitAmount { get; }
    public IntVariable grenadeAmount { get; }
    public IntVariable playerKeyAmount { get; } = new(0, "playerKeyAmount");
    public IntVariable chestRoomLootStep { get; } = new(0, "chestRoomLootStep");
    public BoolVariable isChestRoomSystemEnabled { get; } = new(true, "isChestRoomSystemEnabled");
    /// <summary>
    /// The weapon that CollectReward adds for a Special reward; null when the drawn prize is the
    /// fallback reward, or before a draw.
    /// </summary>
    public string? WeaponRewardKey { get; private set; }
    public List<int> KeyCollectedMissions { get; } = new();

    /// <summary>Applies a grant with its cost and commits every record at once (the save hub's); none: applied only.</summary>
    public Func<Action, bool> CommitGrant { get; set; } = grant =>
    {
        grant();
        return true;
    };

    public bool IsEnoughKeyCollected => playerKeyAmount.Value > KeyCountToShowRoom - 1;
    public int ChestsOpened => _chestOpenCount;
    public bool IsBigPrizeClaimed => _isBigPrizeClaimed;

    private static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    public void Init() => ResetRoom();

    /// <summary>
    /// Starts a visit from the first loot step with no chest counted. Keys and collected missions
    /// are left alone, because they outlast the visit.
    /// </summary>
    public void ResetRoom()
    {
        _isBigPrizeClaimed = false;
        chestRoomLootStep.Value = 0;
        _chestOpenCount = 0;
        WeaponRewardKey = null;
    }

    // ---- saving, loading, rules ----

    public void LoadData()
    {
        var record = Store.HasKey(SaveKey) ? SaveLoadManager.ReadRecord<ChestRoomSaveData>(SaveKey, _log) : null;
        // A missing record means no keys, and a negative saved amount is raised to 0.
        playerKeyAmount.Value = Math.Max(0, record?.keyAmount ?? 0);
        // The list object stays the same for its readers, so it is emptied first; loading twice
        // would otherwise list the missions twice.
        KeyCollectedMissions.Clear();
        KeyCollectedMissions.AddRange(record?.keyCollectedMissions ?? []);
    }

    public void SaveData(bool saveImmediately)
    {
        Store.SetString(SaveKey, JsonConvert.SerializeObject(new ChestRoomSaveData
        {
            keyAmount = playerKeyAmount.Value,
            keyCollectedMissions = KeyCollectedMissions.ToList(),
        }));
        // Without saveImmediately the text is only placed in the store and no commit is made here.
        if (!saveImmediately) return;
        SaveLoadManager.CommitRecord(SaveKey, _log);
    }

    public void LoadRemoteConfig()
    {
        ApplyConfigText(DVR.ChestroomConfig.Value);
        // The configuration text is applied at every call, but the switch is tracked once; a
        // second Track would set it twice per change.
        if (_remote.Count > 0) return;
        _remote.Add(DVR.ChestroomEnabled.Track(on => isChestRoomSystemEnabled.Value = on, true));
    }

    public void Dispose() => _remote.Dispose();

    /// <summary>Takes a "CHESTROOM_CONFIG" text; one that does not parse or breaks the rules gives the built-in rules.</summary>
    public void ApplyConfigText(string? text) =>
        chestRoomConfig = Parse(text) ?? Parse(DvrDefaults.ChestroomConfig) ?? chestRoomConfig;

    /// <summary>
    /// Returns null for text that is no object, is empty, cannot be converted or breaks a rule, and
    /// so lets the callers fall through to the next source with ??.
    /// </summary>
    private ChestRoomConfig? Parse(string? text)
    {
        var record = RemoteJson.ParseObject(text, "CHESTROOM_CONFIG", _log, "the chest room uses its built-in rules");
        if (record == null || !record.HasValues) return null;
        try
        {
            var config = record.ToObject<ChestRoomConfig>(JsonSerializer.Create(ContentReader.Settings));
            // Empty lists are refused because At would clamp to an upper bound of -1, which
            // throws. The form !(x >= 0) also refuses NaN, which a plain x < 0 would let through
            // and which would spoil the weighted draw.
            if (config == null || config.Rewards.Count == 0 || config.RewardedKeyAmounts.Count == 0
                || config.BigPrizeWeights.Count == 0 || config.Multipliers.Count == 0
                || config.Rewards.Exists(r => r == null || !(r.Weight >= 0) || r.MaximumAmount < r.MinimumAmount || r.MinimumAmount < 0)
                || config.RewardedKeyAmounts.Exists(k => k < 0) || config.Multipliers.Exists(m => !(m >= 0)) || config.BigPrizeWeights.Exists(w => !(w >= 0)))
            {
                _log.Error("CHESTROOM_CONFIG breaks the rules (an empty list, a negative weight or a bad range); the built-in rules are used");
                return null;
            }
            return config;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or OverflowException)
        {
            _log.Error($"CHESTROOM_CONFIG could not be read ({e.Message}); the built-in rules are used");
            return null;
        }
    }

    // ---- keys ----

    public bool CanCollectKeyFromLevel(int missionIndex)
    {
        var c = chestRoomConfig;
        if (missionIndex < c.StartLevel) return false;
        int offset = missionIndex - c.StartLevel;
        // With StartLevel 4 and Frequency 5, missions 4, 9 and 14 give a key. A Frequency of 0
        // leaves only the start level itself and avoids a remainder by zero.
        return (c.Frequency == 0 ? offset : offset % c.Frequency) == 0;
    }

    /// <summary>Whether a mission's key crate stays in the level.</summary>
    public bool ShowsKeyCrate(int missionIndex) => alwaysShowKeyCrate
        || (isChestRoomSystemEnabled.Value && CanCollectKeyFromLevel(missionIndex) && !IsEnoughKeyCollected
            && !KeyCollectedMissions.Contains(missionIndex));

    /// <summary>A broken key crate: one key, once per mission, saved at once; false when no key is given.</summary>
    public bool CollectKeyCrate(int missionIndex)
    {
        // Crates stop giving at three keys; only the more-keys ad can raise the amount beyond
        // that.
        if (IsEnoughKeyCollected || dontIncreaseKeyCount || KeyCollectedMissions.Contains(missionIndex)) return false;
        playerKeyAmount.Value++;
        // Added before the save, so the key and the mission that gave it are written in the same
        // record and the crate cannot pay again after a reload.
        KeyCollectedMissions.Add(missionIndex);
        SaveData(true);
        return true;
    }

    /// <summary>The more-keys ad's keys, committed at once.</summary>
    public void GrantRewardedKeys()
    {
        // The amount is fixed before the commit starts, and stays between 0 and 9 whatever the
        // configuration holds.
        int keys = Math.Clamp(GetRewardedKeyAmount(), 0, MaxRewardedKeys);
        CommitGrant(() => playerKeyAmount.Value += keys);
    }

    // ---- the room ----

    private static T At<T>(List<T> list, int index) => list[Math.Clamp(index, 0, list.Count - 1)];

    /// <summary>
    /// Steps past the end of the list keep its last entry: with three multipliers, step 5 uses the
    /// third.
    /// </summary>
    public float GetMultiplier() => At(chestRoomConfig.Multipliers, chestRoomLootStep.Value);

    /// <summary>
    /// The step has already grown when the last key is spent, so the first offer comes at step 1
    /// and reads entry 0. At step 0 the index -1 is clamped to entry 0 too.
    /// </summary>
    public int GetRewardedKeyAmount() => At(chestRoomConfig.RewardedKeyAmounts, chestRoomLootStep.Value - 1);

    public ChestRoomRewardResult GenerateBigPrize()
    {
        // Candidates are the models for which the weapon system has no info yet, leaving out the
        // one named by UnlockWeaponKey.
        var candidates = new List<WeaponModel>();
        foreach (var m in weaponSystem.weaponModels)
            if (weaponSystem.GetWeaponInfo(m.key) == null && m.key != weaponSystem.UnlockWeaponKey) candidates.Add(m);
        if (candidates.Count > 0)
        {
            var pick = candidates[Chance.Range(0, candidates.Count)];
            WeaponRewardKey = pick.key;
            _bigPrizeRewardResult = new ChestRoomRewardResult(RewardType.Special, pick.iconPath, 1);
        }
        else
        {
            // With no candidate left the prize comes from the fallback reward, and the key is
            // cleared so that no weapon of an earlier draw can be added.
            WeaponRewardKey = null;
            var f = chestRoomConfig.BigPrizeFallbackReward;
            int amount = Chance.RangeInclusive(f.MinimumAmount, f.MaximumAmount);
            _bigPrizeRewardResult = new ChestRoomRewardResult(f.Type, GetRewardIcon(f.Type, amount), amount);
        }
        return _bigPrizeRewardResult;
    }

    /// <summary>Opens one chest for one key; the reward and the spent key are committed together. Null without a key.</summary>
    public ChestRoomRewardResult? OpenRandomChest()
    {
        // Returns before the count rises, so a press without a key does not bring the ninth-chest
        // rule closer.
        if (playerKeyAmount.Value <= 0) return null;
        _chestOpenCount++;
        var c = chestRoomConfig;
        float total = 0f;
        foreach (var r in c.Rewards) total += r.Weight;
        // The big prize takes part in the draw only until it is claimed. Afterwards the total is
        // the sum of the rewards alone, so the roll ends on one of them.
        if (!_isBigPrizeClaimed) total += At(c.BigPrizeWeights, chestRoomLootStep.Value);
        // With reward weights 50 and 30 and a big prize weight of 20 the total is 100: a roll up
        // to 50 takes the first reward, above 50 up to 80 the second, and above 80 none, which
        // means the big prize.
        float roll = Chance.Range(0f, total);

        ChestRoomRewardConfig? taken = null;
        // On the ninth chest an unclaimed big prize skips the draw, so taken stays null and the
        // prize is certain by then.
        if (!(_chestOpenCount >= ChestCount && !_isBigPrizeClaimed))
        {
            float sum = 0f;
            foreach (var r in c.Rewards)
            {
                sum += r.Weight;
                if (sum >= roll)
                {
                    taken = r;
                    break;
                }
            }
        }

        ChestRoomRewardResult result;
        if (taken != null)
        {
            // The product is formed as a double and cut to a whole number, so 25 at 1.5 gives 37;
            // the long keeps a large product from overflowing before the clamp. The multiplier is
            // read before CollectReward raises the step, so the chest paid with the last key still
            // uses the old one.
            long amount = (long)(Chance.RangeInclusive(taken.MinimumAmount, taken.MaximumAmount) * (double)GetMultiplier());
            int a = Amounts.Clamp(amount, int.MaxValue);
            // The icon is picked by the multiplied amount, not by the configured range.
            result = new ChestRoomRewardResult(taken.Type, GetRewardIcon(taken.Type, a), a);
        }
        else
        {
            _isBigPrizeClaimed = true;
            result = _bigPrizeRewardResult;
        }
        // The reward is already credited when the result is returned, so the caller only has to
        // show it.
        CollectReward(result);
        return result;
    }

    /// <summary>Credits one chest and spends its key, in one commit with every record.</summary>
    public void CollectReward(ChestRoomRewardResult result)
    {
        CommitGrant(() =>
        {
            // The key is spent first: a weapon prize commits at once, and that commit must carry the spent key.
            // The step grows before the keys reach 0, so whoever reacts to the last key sees the new step.
            if (playerKeyAmount.Value == 1) chestRoomLootStep.Value++;
            // Keeps the amount from going below zero when this method is called without a key.
            if (playerKeyAmount.Value > 0) playerKeyAmount.Value--;
            switch (result.RewardType)
            {
                case RewardType.Money: moneyCurrency.Value = Amounts.Add(moneyCurrency.Value, result.Amount); break;
                case RewardType.Gold: goldCurrency.Value = Amounts.Add(goldCurrency.Value, result.Amount); break;
                case RewardType.MedKit: medKitAmount.Value = Amounts.Add(medKitAmount.Value, result.Amount); break;
                case RewardType.Grenade: grenadeAmount.Value = Amounts.Add(grenadeAmount.Value, result.Amount); break;
                case RewardType.Special:
                    if (WeaponRewardKey != null) weaponSystem.AddWeapon(WeaponRewardKey);
                    break;
            }
        });
    }

    public string GetRewardIcon(RewardType rewardType, int amount)
    {
        // A Special reward takes its icon from the drawn prize, whatever the amount.
        if (rewardType == RewardType.Special) return _bigPrizeRewardResult.Icon;
        foreach (var config in rewardIconConfig)
        {
            if (config.rewardType != rewardType || config.icons.Count == 0) continue;
            // The first entry whose upperRange reaches the amount wins, so the entries must be in
            // ascending order. With ranges 100 and 500, an amount of 80 takes the first, 300 the
            // second, and 900 falls through to the last entry.
            foreach (var pair in config.icons)
                if (pair.upperRange >= amount) return pair.iconPath;
            return config.icons[^1].iconPath;
        }
        return "";
    }
}
