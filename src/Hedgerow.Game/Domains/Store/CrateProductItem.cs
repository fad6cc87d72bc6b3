/*
 * Sells one crate for gold and opens it. Init looks up the crate's model by its key and wires the
 * PurchaseButton. TakePrice buys through the store system and keeps the rolled result in _bought;
 * OnPurchaseCrate takes it from there, reports the spending and has the page open the crate.
 * TakePrice must therefore run first.
 */
using Hedgerow.Game.Chest;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Widgets;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Store;

/// <summary>A crate sold for gold: the gold and the rolled crate go in one commit, then the crate opens.</summary>
public sealed class CrateProductItem : StoreTile
{
    public PurchaseButton? purchaseButton;
    private ChestProductData? _productData;
    private ChestModel? _config;
    private (string key, IChestRewardData[]? rewards)? _bought;

    public ChestProductData? Product => _productData;

    public void Init(ChestProductData data)
    {
        _productData = data;
        _config = Store?.chests.GetModel(data.chestKey);
        if (purchaseButton != null)
        {
            purchaseButton.currency = Store?.gold;
            purchaseButton.type = SaveLoad.CurrencyType.Gold;
            purchaseButton.takePrice = TakePrice;
            purchaseButton.Init(data.chestPrice, OnPurchaseCrate, OnCurrencyNotEnough);
        }
        SetIcon(_config?.iconLocked ?? "");
        FillText();
    }

    protected override void FillText()
    {
        if (_productData == null) return;
        if (titleText != null) titleText.text = Term(_productData.chestKey);
        if (amountText != null) amountText.text = _config == null ? "" : CardAmount(_config.cardCount);
    }

    private bool TakePrice()
    {
        _bought = _productData == null ? null : Store?.BuyCrate(_productData);
        if (_bought == null) OnCurrencyNotEnough();
        return _bought != null;
    }

    private void OnPurchaseCrate()
    {
        if (_bought is not { } reward || _productData == null || page == null) return;
        // Cleared before the crate opens, so one purchase opens one crate: a repeated call finds
        // null and stops at the check above.
        _bought = null;
        AnalyticsController.TrackResourceEvent(ResourceFlowType.Sink, "hard", _productData.chestPrice, Store?.gold.Value ?? 0, "gold", "buy_chest",
            ResourceFlowReason.Other, null);
        // This callback serves the tab. In the pop-up, with the navigation bar loaded, OpenCrate
        // replaces it with one that restores the tab selected before.
        page.OpenCrate(reward, page.ReturnToStoreTab);
    }

    private static void OnCurrencyNotEnough() => Toast.ShowTerm("not_enough_gold", 1f);
}
