using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Weapon;

/// <summary>Seconds between shots from the equipped level's fire rate and the fire-rate bonus of the perks.</summary>
public sealed class FireRateCalculator(WeaponSystem weaponSystem, FloatVariable? fireRateBonus = null)
{
    public const float FireRateDivider = 100f;

    public WeaponSystem weaponSystem { get; } = weaponSystem;
    public FloatVariable fireRateBonus { get; } = fireRateBonus ?? new FloatVariable(0f, "fireRateBonus");

    public float GetWeaponFireRate(string equippedWeaponKey) =>
        Interval(weaponSystem.GetStats(equippedWeaponKey).fireRate, fireRateBonus.Value);

    /// <summary>max(100 / f − (100 / f) × b / 100, 0); a rate of 0 or less never fires rather than dividing by zero.</summary>
    public static float Interval(int fireRate, float bonusPercent)
    {
        if (fireRate <= 0) return float.PositiveInfinity;
        float baseInterval = FireRateDivider / fireRate;
        return MathF.Max(baseInterval - baseInterval * bonusPercent / 100f, 0f);
    }
}
