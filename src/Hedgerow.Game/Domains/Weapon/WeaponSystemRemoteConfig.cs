namespace Hedgerow.Game.Weapon;

/// <summary>
/// The JSON of "WEAPON_CONFIG". Members are nullable so that a text leaving one out keeps the value in use
/// instead of writing 0 into prices and card costs.
/// </summary>
public sealed class WeaponSystemRemoteConfig
{
    public int? UnlockStartMoneyCost;
    public int? UnlockMoneyCostIncrease;
    public int? UpgradeStartMoneyCost;
    public int? UpgradeMoneyCostIncrease;
    public int? UpgradeStartCardCost;
    public int? UpgradeCardCostIncrease;
    public int? UpgradeMaxCardCost;
}
