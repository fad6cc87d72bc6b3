/*
 * Turns a shot's hits into damage on one or more enemies and reports the result through events,
 * analytics, LastShot and the words over the first enemy. TryHit claims shots whose nearest hit is
 * an enemy, while HitTargets can also be entered directly at a later hit, as for a round that
 * passed a prop. HitTargets first gathers the enemies in _chain, then damages them in order
 * through HitEnemy, and only then reads whether the first one died. The hits must be sorted
 * nearest first, and _chain and _gunConfig hold the state of the shot being handled.
 */
using System.Numerics;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.DamageModifying;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Weapon;

/// <summary>Shots whose nearest hit is an enemy: headshot and critical damage, piercing into further enemies, kill events.</summary>
public sealed class TargetHitListener(int hitPower, CriticalHitSystem criticalHitSystem, FloatVariable headshotMultiplier,
    FloatVariable headshotDamageBoost) : IPlayerHitListener
{
    public const string TargetTag = "Target";
    /// <summary>
    /// Reused for each shot to avoid an allocation; index 0 is the first enemy and the rest are
    /// pierced ones.
    /// </summary>
    private readonly List<HitRayInfo> _chain = new(4);
    private GunConfig? _gunConfig;

    /// <summary>Whether the shot being handled was decided for bullet time: its kills move the closing camera.</summary>
    public Func<bool> isBulletTimeActivated = static () => false;

    /// <summary>What the last handled shot did to its first enemy, for the hit text.</summary>
    public (bool isCritical, bool isPiercing, bool isKillingHeadshot) LastShot { get; private set; }

    public bool TryHit(in PlayerGunFireInfo info, RaycastHit[] hits, int count, GunConfig gunConfig)
    {
        // The count must be tested first: the caller reuses the hit array, so entries from count
        // on may belong to an earlier shot.
        if (count == 0 || !hits[0].collider.CompareTag(TargetTag)) return false;
        HitTargets(hits, 0, count, info.ShootDirection, info.BaseDamage, gunConfig);
        // Counted here and not in HitTargets, because a caller that enters there directly counts
        // the shot itself.
        WeaponAnalyticsController.SendValidHitEvents(gunConfig.weaponType);
        return true;
    }

    /// <summary>Hits the enemy at <paramref name="first"/> and every enemy the shot pierces after it, each with the full base damage.</summary>
    public void HitTargets(RaycastHit[] hits, int first, int count, Vector3 shootDirection, float baseDamage, GunConfig gunConfig)
    {
        _gunConfig = gunConfig;
        if (GlobalBinder.Instance is { } b) b.isLastShotHit.Value = true;
        var head = new HitRayInfo(hits[first]);
        _chain.Clear();
        _chain.Add(head);
        // The whole chain is fixed before any damage is dealt, so a kill cannot change which
        // enemies are pierced.
        CollectPiercingShots(head, hits, first, count, gunConfig);
        var (critical, headshot) = HitEnemy(head, shootDirection, baseDamage);
        for (int i = 1; i < _chain.Count; i++) HitEnemy(_chain[i], shootDirection, baseDamage);
        // Health has to be read after the hits above; the killing headshot needs both this and a
        // hit on the head collider.
        bool killed = head.DamageReceiver is { } r && r.health.Value <= 0;
        LastShot = (critical, _chain.Count > 1, headshot && killed);
        ShowInfo(head.DamageReceiver, critical, _chain.Count > 1, headshot && killed);
    }

    /// <summary>
    /// Walks outward from the first enemy; anything not tagged as a target, or too wide a gap, ends
    /// the piercing.
    /// </summary>
    private void CollectPiercingShots(HitRayInfo first, RaycastHit[] hits, int start, int count, GunConfig gunConfig)
    {
        if (!gunConfig.canHitPiercingShot) return;
        var previous = first;
        for (int i = start + 1; i < count; i++)
        {
            if (!hits[i].collider.CompareTag(TargetTag)) return;
            var next = new HitRayInfo(hits[i]);
            // Another collider of the same body is not a second enemy.
            if (ReferenceEquals(next.DamageReceiver, previous.DamageReceiver)) continue;
            // The gap runs from the last enemy added, not from the first. With a limit of 3,
            // enemies at 10, 12 and 14.5 along one line are all hit (gaps 2 and 2.5), while one at
            // 18 is not.
            if (Vector3.Distance(next.Hit.point, previous.Hit.point) > gunConfig.piercingShotDistance) return;
            _chain.Add(next);
            previous = next;
        }
    }

    /// <summary>The hit words over the first enemy: "critical", "double", "headshot", as they apply, in that order.</summary>
    private static void ShowInfo(DamageReceiver? receiver, bool critical, bool pierced, bool killingHeadshot)
    {
        // A plain hit shows no words, and neither does an enemy without a hit-words view among its
        // children.
        if (receiver == null || (!critical && !pierced && !killingHeadshot)) return;
        var controller = receiver.GetComponentInChildren<IHitWordsView>();
        if (controller == null) return;
        string text = "";
        if (critical) text = AddTerm(text, "critical");
        if (pierced) text = AddTerm(text, "double");
        if (killingHeadshot) text = AddTerm(text, "headshot");
        controller.ShowHitInfo(text);
    }

    /// <summary>
    /// Each term is looked up in GameText, with a space only between terms.
    /// </summary>
    private static string AddTerm(string text, string term) => text.Length == 0 ? GameText.Get(term) : text + " " + GameText.Get(term);

    /// <summary>
    /// Matches any name containing "head" in any letter case, so collider names decide what counts
    /// as a headshot.
    /// </summary>
    public static bool IsHeadCollider(string colliderName) => colliderName.Contains("head", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Computes the damage for one enemy, applies it and raises its events; the flags go back even
    /// when the enemy takes no hit.
    /// </summary>
    private (bool isCritical, bool isHeadshot) HitEnemy(HitRayInfo hit, Vector3 shootDirection, float baseDamage)
    {
        bool isHeadshot = IsHeadCollider(hit.Hit.collider.name);
        // Computed anew for each enemy, so a pierced enemy has its own headshot and critical
        // result. The multiplier and boost are read now, so a changed value applies from the next
        // hit.
        int damage = HitDamage.Compute(baseDamage, isHeadshot, headshotMultiplier.Value, headshotDamageBoost.Value, criticalHitSystem, out bool isCritical);
        var receiver = hit.DamageReceiver;
        // Without a receiver, or when it refuses the bullet, there are no events, no push and no
        // impact.
        if (receiver == null || !receiver.BulletHit(damage, hit.Hit.point, hit.Hit.normal, isHeadshot, shootDirection))
            return (isCritical, isHeadshot);

        var type = _gunConfig?.weaponType ?? WeaponType.Rifle;
        var binder = GlobalBinder.Instance;
        if (receiver.health.Value <= 0)
        {
            // This event also depends on the collider's name; the kill is reported to analytics
            // either way.
            if (hit.Hit.collider.name.Contains("mixamorig", StringComparison.OrdinalIgnoreCase)) binder?.enemyKillWithBulletEvent.Raise();
            WeaponAnalyticsController.SendHitEvents(type, true, isHeadshot);
            if (isBulletTimeActivated()) BulletTime.BulletTimeEffect.Instance?.KillOnBulletTime(hit.Hit.point);
        }
        else
        {
            WeaponAnalyticsController.SendHitEvents(type, false, isHeadshot);
        }
        if (isHeadshot) binder?.playerHeadshotEvent.Raise();
        binder?.targetReceiveHit.Raise();
        hit.Hit.rigidbody?.AddForce(shootDirection * hitPower);
        SpecialBullet.BulletManager.Instance?.Impact(hit.Hit.point, receiver);
        return (isCritical, isHeadshot);
    }
}
