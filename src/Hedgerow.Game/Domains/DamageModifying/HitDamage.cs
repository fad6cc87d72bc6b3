namespace Hedgerow.Game.DamageModifying;

/// <summary>
/// The damage of one bullet on one enemy, as pure arithmetic: the shot's base damage (weapon level plus damage
/// perks), then the headshot multiplier and boost, then the critical boost, truncated toward zero.
/// </summary>
public static class HitDamage
{
    public static bool IsCritical(int criticalChance, int roll) => criticalChance >= roll;

    /// <summary>The headshot step: multiplier first, then the boost on the multiplied value.</summary>
    public static float ApplyHeadshot(float baseDamage, float headshotMultiplier, float headshotDamageBoost)
    {
        float damage = headshotMultiplier * baseDamage;
        return damage + DamageModifierSystem.Addition(damage, headshotDamageBoost);
    }

    public static float ApplyCritical(float damage, float criticalDamageBoost) =>
        damage + criticalDamageBoost / 100f * damage;

    /// <summary>The whole chain of one shot: headshot, then the critical roll; the receiver takes the truncated value.</summary>
    public static int Compute(float baseDamage, bool isHeadshot, float headshotMultiplier, float headshotDamageBoost,
        CriticalHitSystem critical, out bool isCritical)
    {
        float damage = isHeadshot ? ApplyHeadshot(baseDamage, headshotMultiplier, headshotDamageBoost) : baseDamage;
        isCritical = critical.TryCriticalShot(damage, out damage);
        return ToReceived(damage);
    }

    /// <summary>Truncation toward zero, held to the int range so a huge boost cannot wrap to a heal.</summary>
    public static int ToReceived(float damage)
    {
        if (float.IsNaN(damage)) return 0;
        if (damage >= int.MaxValue) return int.MaxValue;
        if (damage <= int.MinValue) return int.MinValue;
        return (int)damage;
    }
}
