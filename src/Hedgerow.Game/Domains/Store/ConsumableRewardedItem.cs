using System.Globalization;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Loot;

namespace Hedgerow.Game.Store;

/// <summary>The free grenades: a rewarded ad adds them, the loot page shows them, then the cool-down runs.</summary>
public sealed class ConsumableRewardedItem : RewardedStoreTile
{
    public string placementID = StoreSystem.FreeConsumablePlacement;
    private string _key = "";
    private int _amount;

    protected override string Placement => placementID;

    // While supplies are switched off an ad would be watched for nothing.
    protected override bool CanClaim => Store?.consumables.consumableEnabled.Value ?? false;

    public void Init(string key, int amount)
    {
        _key = key;
        _amount = amount;
        SetIcon(key);
        FillText();
        var store = Store;
        SetRewardTime(store == null || store.Content.freeConsumable.rewardInterval == 0 ? SystemTimer.UtcNow : store.consumableRewardTimeUtc);
    }

    protected override void FillText()
    {
        if (titleText != null) titleText.text = Term(_key);
        if (amountText != null) amountText.text = string.Format(CultureInfo.InvariantCulture, "x{0}", _amount);
    }

    protected override void OnRewarded()
    {
        var store = Store;
        if (store == null || page == null) return;
        if (!store.ClaimFreeConsumable())
        {
            page.Unavailable();
            return;
        }
        if (store.Content.freeConsumable.rewardInterval > 0) SetRewardTime(store.consumableRewardTimeUtc);
        page.ShowLoot("", new ConsumableLootData(_key, _amount));
    }
}
