namespace Hedgerow.Game.Chest;

/// <summary>A whole weapon; it takes no part in the doubling (crates never roll one).</summary>
public sealed class ChestWeaponRewardItemView : ChestRewardItemView
{
    public override void Init(IChestRewardData data)
    {
        var w = (WeaponRewardData)data;
        var model = chestSystem?.weaponSystem.GetModel(w.key);
        if (nameText != null) nameText.text = model?.name ?? w.key;
        if (amountText != null) amountText.text = "";
        SetIcon(w.icon);
        MarkDouble(false);
    }

    public override void DoubleReward() { }
}
