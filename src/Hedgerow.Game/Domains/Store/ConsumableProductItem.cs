/*
 * Sells one consumable pack from the store table for gold. Init keeps the pack and gives the
 * PurchaseButton its callbacks: TakePrice has the store system make the purchase and answers
 * whether it went through, and OnConsumable then reports it and shows the loot. The tile never
 * changes the gold or the items itself.
 */
using System.Globalization;
using Hedgerow.Game.Loot;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Widgets;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Store;

/// <summary>A consumable pack sold for gold; no gold is taken while the items cannot be added.</summary>
public sealed class ConsumableProductItem : StoreTile
{
    public PurchaseButton? purchaseButton;
    private ConsumablePacketData? _data;

    public ConsumablePacketData? Data => _data;

    public void Init(ConsumablePacketData consumableData)
    {
        _data = consumableData;
        if (purchaseButton != null)
        {
            purchaseButton.currency = Store?.gold;
            purchaseButton.type = SaveLoad.CurrencyType.Gold;
            purchaseButton.takePrice = TakePrice;
            purchaseButton.Init(consumableData.price, OnConsumable, OnCurrencyNotEnough);
        }
        SetIcon(consumableData.key);
        FillText();
    }

    protected override void FillText()
    {
        if (_data == null) return;
        if (titleText != null) titleText.text = Term(_data.key);
        if (amountText != null) amountText.text = string.Format(CultureInfo.InvariantCulture, "x{0}", _data.amount);
    }

    /// <summary>
    /// A refusal is told apart by the balance: with 50 gold and a price of 80 the toast says there
    /// is too little gold; with 100 the cause lies elsewhere, so the page says the item is
    /// unavailable.
    /// </summary>
    private bool TakePrice()
    {
        if (_data == null || Store == null) return false;
        if (Store.BuyConsumablePack(_data)) return true;
        if (Store.gold.Value < _data.price) OnCurrencyNotEnough();
        else page?.Unavailable();
        return false;
    }

    /// <summary>
    /// Credits nothing; BuyConsumablePack must have succeeded before this runs.
    /// </summary>
    private void OnConsumable()
    {
        if (_data == null) return;
        AnalyticsController.TrackResourceEvent(ResourceFlowType.Sink, "hard", _data.price, Store?.gold.Value ?? 0, "gold", "buy_consumable",
            ResourceFlowReason.Other, null);
        page?.ShowLoot("", new ConsumableLootData(_data.key, _data.amount));
    }

    private static void OnCurrencyNotEnough() => Toast.ShowTerm("not_enough_gold", 1f);
}
