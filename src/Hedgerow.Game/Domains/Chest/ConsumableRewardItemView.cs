/*
 * Shows a consumable reward and, when doubled, credits the same amount once more and counts the
 * text up to the new total.
 */
using Hedgerow.Engine.Text;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Chest;

/// <summary>A grenade or medkit tile.</summary>
public sealed class ConsumableRewardItemView : ChestRewardItemView
{
    private ConsumableRewardData? _data;

    public int Amount { get; private set; }

    public override void Init(IChestRewardData data)
    {
        _data = (ConsumableRewardData)data;
        Amount = _data.amount;
        SetIcon(_data.icon);
        if (nameText != null) nameText.text = GameText.Get(_data.key);
        if (amountText != null) amountText.text = NumberFormat.Plus(Amount);
        MarkDouble(false);
    }

    public override void DoubleReward()
    {
        if (_data == null) return;
        MarkDouble(true);
        // Kept in a local because Amount is doubled below: a tile of 3 must credit 3 more, not 6,
        // whenever the grant runs.
        int add = Amount;
        var key = _data.key;
        Commit(() => chestSystem?.consumableSystem.AddItem(key, add));
        // Doubled as long so that a large amount cannot overflow before it is clamped.
        Amount = Amounts.Clamp((long)Amount * 2, int.MaxValue);
        Shine();
        CountUpDoubled(Amount);
    }
}
