namespace Hedgerow.Game.Player;

/// <summary>
/// The spot meter's rules: it fills while the target aims during an alarm, and a shot aimed at a full meter
/// empties it and is a guaranteed hit. Kept pure so the player's, the soldiers' and the enemies' code agree.
/// </summary>
public static class SpotMeter
{
    /// <summary>The meter after one frame.</summary>
    public static float Fill(float spotPercent, float deltaTime, float coverTime, bool shouldCalculate, bool isPlaying, bool isAlarm)
    {
        if (!shouldCalculate || !isPlaying || !isAlarm) return spotPercent;
        // A zero or broken cover time would make the meter NaN, which never reads as full: treat it as "full at once".
        if (!(coverTime > 0f) || !float.IsFinite(coverTime)) return 1f;
        return Math.Min(spotPercent + deltaTime / coverTime, 1f);
    }

    /// <summary>The guaranteed-hit decision of one shot: a full meter is emptied and the shot is guaranteed.</summary>
    public static bool TakeGuaranteedHit(ref float spotPercent)
    {
        if (spotPercent < 1f) return false;
        spotPercent = 0f;
        return true;
    }

    /// <summary>Whether a shot damages its target: guaranteed, it hit something, and the target was aiming at the burst's start.</summary>
    public static bool DealsDamage(bool guaranteed, bool castHitSomething, bool targetWasAiming) =>
        guaranteed && castHitSomething && targetWasAiming;

    /// <summary>The damage of a guaranteed shot: the base damage cut toward zero.</summary>
    public static int ShotDamage(float baseDamage) => float.IsFinite(baseDamage) ? (int)MathF.Truncate(baseDamage) : 0;
}
