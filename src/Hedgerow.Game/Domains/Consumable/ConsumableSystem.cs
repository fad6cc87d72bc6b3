using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Consumable;

/// <summary>
/// The grenades and medkits the player carries (saved with the player record), the start mission of their buttons
/// and how many items one rewarded ad refills; switched by "CONSUMABLE_ENABLED".
/// </summary>
public sealed class ConsumableSystem(IntVariable grenadeAmount, IntVariable medKitAmount) : ISystem, IDisposable
{
    public const string GrenadeKey = "grenade";
    public const string MedkitKey = "medkit";
    public const int DefaultStartIndex = 3;
    public const int DefaultRewardCount = 3;
    /// <summary>The most items one rewarded ad may refill, whatever the remote text says.</summary>
    public const int MaxRewardCount = 50;

    private readonly Logger _log = Logger.For<ConsumableSystem>();
    // The remote switch followed for this run; released with the run's systems.
    private readonly SubscriptionBag _remote = new();

    public IntVariable grenadeAmount { get; } = grenadeAmount;
    public IntVariable medKitAmount { get; } = medKitAmount;
    public IntVariable grenadeRvRewardAmount { get; } = new(DefaultRewardCount, "grenadeRvRewardAmount");
    public IntVariable medKitRvRewardAmount { get; } = new(DefaultRewardCount, "medKitRvRewardAmount");
    public IntVariable consumableStartIndex { get; } = new(DefaultStartIndex, "consumableStartIndex");
    public BoolVariable consumableEnabled { get; } = new(true, "consumableEnabled");

    /// <summary>
    /// Adds grenades ("grenade") or medkits ("medkit"), keys compared exactly. False when nothing was added (another
    /// key, a non-positive amount, or consumables switched off), so a caller that charges for them can refuse.
    /// </summary>
    public bool AddItem(string key, int amount)
    {
        if (!consumableEnabled.Value || amount <= 0) return false;
        var count = key switch
        {
            GrenadeKey => grenadeAmount,
            MedkitKey => medKitAmount,
            _ => null,
        };
        if (count == null) return false;
        count.Value = (int)Math.Min((long)count.Value + amount, int.MaxValue);
        return true;
    }

    public void LoadRemoteConfig()
    {
        ApplyRemoteConfig(DVR.ConsumableConfig.Value);
        if (_remote.Count > 0) return;
        _remote.Add(DVR.ConsumableEnabled.Track(on => consumableEnabled.Value = on, true));
    }

    /// <summary>Stops following the remote values.</summary>
    public void Dispose() => _remote.Dispose();

    /// <summary>Takes a "CONSUMABLE_CONFIG" text: a member it leaves out, or gives a bad value, keeps the value in use.</summary>
    public void ApplyRemoteConfig(string? text)
    {
        const string at = "CONSUMABLE_CONFIG";
        var record = RemoteJson.ParseObject(text, at, _log, "the consumables keep their start mission and refill counts");
        if (record == null) return;
        consumableStartIndex.Value = RemoteJson.ReadInt(record, "StartIndex", consumableStartIndex.Value, 0, int.MaxValue, at, _log);
        grenadeRvRewardAmount.Value = RemoteJson.ReadInt(record, "GrenadeRVRewardCount", grenadeRvRewardAmount.Value, 0, MaxRewardCount, at, _log);
        medKitRvRewardAmount.Value = RemoteJson.ReadInt(record, "MedkitRVRewardCount", medKitRvRewardAmount.Value, 0, MaxRewardCount, at, _log);
    }
}
