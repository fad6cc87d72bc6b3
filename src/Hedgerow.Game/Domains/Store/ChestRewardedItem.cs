/*
 * Fills a store tile for one free crate and, once the ad is rewarded, claims it from the store and
 * has the page open it. Init must run first, as it sets the key and index used later.
 */
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Store;

/// <summary>The free crate: a rewarded ad opens it, then its cool-down runs.</summary>
public sealed class ChestRewardedItem : RewardedStoreTile
{
    public string placementID = StoreSystem.FreeChestPlacement;
    private string _chestKey = "";
    private int _index;
    private Action? _onClaim;

    protected override string Placement => placementID;

    public string ChestKey => _chestKey;

    public void Init(string chestKey, int index, Action? onClaim)
    {
        _chestKey = chestKey;
        _index = index;
        _onClaim = onClaim;
        SetIcon(page?.storeSystem?.chests.GetModel(chestKey)?.iconLocked ?? "");
        FillText();
        var store = Store;
        // The crate is due now if there is no store, the index is past the list, or its interval
        // is 0. With two entries, index 2 counts as past the list.
        bool always = store == null || index >= store.Content.freeChests.Count || store.Content.freeChests[index].rewardInterval == 0;
        SetRewardTime(always ? SystemTimer.UtcNow : store!.FreeChestTimeUtc(index));
    }

    protected override void FillText()
    {
        if (titleText != null) titleText.text = Term(_chestKey);
        var model = page?.storeSystem?.chests.GetModel(_chestKey);
        if (amountText != null) amountText.text = model == null ? "" : CardAmount(model.cardCount);
    }

    protected override void OnRewarded()
    {
        var store = Store;
        if (store == null || page == null) return;
        var reward = store.ClaimFreeChest(_index);
        // A refused claim ends here, leaving the tile's time and the callback untouched.
        if (reward == null) return;
        SetRewardTime(store.FreeChestTimeUtc(_index));
        page.OpenCrate(reward.Value, _onClaim);
    }
}
