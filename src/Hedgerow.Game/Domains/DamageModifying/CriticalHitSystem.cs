using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.DamageModifying;

/// <summary>Critical hits: a chance in percent and a damage boost in percent.</summary>
public sealed class CriticalHitSystem
{
    public DamageModifierSystem damageModifierSystem { get; init; } = new();
    public IntVariable criticalChance { get; init; } = new(0, "criticalChance");
    public FloatVariable criticalDamageBoost { get; init; } = new(0f, "criticalDamageBoost");

    /// <summary>Rolls 1..100; a chance at or above the roll is a critical, so 0 never and 100 always.</summary>
    public bool TryCriticalShot(float baseDamage, out float damageOutput)
    {
        int roll = Chance.RangeInclusive(1, 100);
        bool critical = HitDamage.IsCritical(criticalChance.Value, roll);
        damageOutput = critical ? HitDamage.ApplyCritical(baseDamage, criticalDamageBoost.Value) : baseDamage;
        return critical;
    }

    public void AddCriticalChance(int chance) => criticalChance.Value = Math.Min(criticalChance.Value + chance, 100);

    public void RemoveCriticalChance(int chance) => criticalChance.Value = Math.Max(criticalChance.Value - chance, 0);
}
