/*
 * Shows a won currency amount on a reward tile and credits the same amount once more when the tile
 * is doubled. Init has to run first, since DoubleReward does nothing without its data.
 */
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Chest;

/// <summary>A money, gold or base-resource tile.</summary>
public sealed class ChestCurrencyRewardItemView : ChestRewardItemView
{
    private CurrencyRewardData? _data;

    public int Amount { get; private set; }

    public override void Init(IChestRewardData data)
    {
        _data = (CurrencyRewardData)data;
        Amount = _data.amount;
        SetIcon(_data.currencyType.ToString().ToLowerInvariant());
        if (nameText != null) nameText.text = GameText.Get(NameTerm(_data.currencyType));
        if (amountText != null) amountText.text = Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        MarkDouble(false);
    }

    /// <summary>
    /// Any type other than gold and base resource is named "cash".
    /// </summary>
    public static string NameTerm(CurrencyType type) => type switch
    {
        CurrencyType.Gold => "gold",
        CurrencyType.BaseResource => "base_resource",
        _ => "cash",
    };

    public override void DoubleReward()
    {
        if (_data == null) return;
        MarkDouble(true);
        // Copied because Amount is doubled just below while the credit must be the first amount: a
        // tile of 50 adds 50 more and shows 100.
        int add = Amount;
        Commit(() => chestSystem?.AddCurrency(_data.currencyType, add));
        Amount = Amounts.Clamp((long)Amount * 2, int.MaxValue);
        Shine();
        CountUpDoubled(Amount);
    }
}
