using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Perk;

/// <summary>Raises the fire-rate bonus (percentage points) that the fire interval reads.</summary>
public sealed class FireRateBoosterPerk(FloatVariable fireRateBonus, float fireRateBoostPercentage) : PerkBase
{
    public FloatVariable fireRateBonus { get; } = fireRateBonus;
    public float fireRateBoostPercentage { get; } = fireRateBoostPercentage;

    public override void Enable() => fireRateBonus.Value += fireRateBoostPercentage;
    public override void Disable() => fireRateBonus.Value -= fireRateBoostPercentage;
}
