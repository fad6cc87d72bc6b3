/*
 * Computes only the extra damage a percentage yields; HitDamage.ApplyHeadshot adds it to the
 * damage.
 */
namespace Hedgerow.Game.DamageModifying;

/// <summary>Percentage additions to damage.</summary>
public sealed class DamageModifierSystem
{
    public float GetDamageAddition(float damage, float modifierPercentage) => Addition(damage, modifierPercentage);

    /// <summary>
    /// 80 damage at 25 percent returns 20, not 100.
    /// </summary>
    public static float Addition(float damage, float modifierPercentage) => modifierPercentage / 100f * damage;
}
