namespace Hedgerow.Game.Enemy;

/// <summary>
/// The cover-change bookkeeping of a shooting enemy's peek, aim, burst, hide and reload loop, and its waits.
/// The routine that drives it lives on the enemy; the rules live here so they can be checked without a level.
/// </summary>
public sealed class EnemyShootCycle
{
    public const float StartDelay = 0.2f;
    public const float AimHold = 0.75f;
    public const float HideDelay = 0.5f;
    public const float PeekJitterMax = 1f;
    public const float DodgeWaitMin = 0.5f;
    public const float DodgeWaitMax = 2f;

    /// <summary>Bursts since the last cover change.</summary>
    public int ShootCounter { get; private set; }

    /// <summary>Change cover at the next hide.</summary>
    public bool CanChangeCover { get; private set; }

    /// <summary>While the player runs, an enemy that may change cover dodges instead of firing.</summary>
    public static bool ShouldDodge(bool playerRunning, int coverSwapShootLimit) => playerRunning && coverSwapShootLimit != -1;

    /// <summary>Counts a finished burst; reaching the limit (unless it is -1) arms the cover change.</summary>
    public void OnBurstFinished(int coverSwapShootLimit)
    {
        ShootCounter++;
        if (coverSwapShootLimit != -1 && ShootCounter >= coverSwapShootLimit) ResetCoverStatus();
    }

    /// <summary>At the hide: whether to move to the next cover now; taking it disarms the change.</summary>
    public bool TakeCoverChange()
    {
        if (!CanChangeCover) return false;
        CanChangeCover = false;
        return true;
    }

    /// <summary>A non-lethal hit while shooting sends the enemy to its next cover at its next hide.</summary>
    public void OnNonLethalHit(bool isShooting)
    {
        if (isShooting && !CanChangeCover) ResetCoverStatus();
    }

    public void ResetCoverStatus()
    {
        ShootCounter = 0;
        CanChangeCover = true;
    }
}
