/*
 * Turns the damage events of the DamageReceiver on the same object into sound requests through
 * EnemySounds and pooled hit effects, once Start has subscribed both handlers.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Enemy;

/// <summary>The enemy's hit and death sounds and the blood puff where each bullet struck.</summary>
public sealed class EnemyVFXController : MonoBehaviour
{
    public const float EffectLife = 1f;

    /// <summary>
    /// EnemySpawner reads these three sound keys when it prepares an enemy, so a key changed after
    /// that has had no copies prewarmed by it.
    /// </summary>
    public string deadSoundKey = "enemy_dead";
    public string headshotSoundKey = "headshot";
    public string bodyShotSoundKey = "hit";
    public string bulletHitParticle = EffectLibrary.BloodPuff;

    private DamageReceiver? _damageReceiver;
    private readonly ReusableSubscription _deathWatch;
    private readonly ReusableSubscription<HitInfo> _hitWatch;

    public EnemyVFXController()
    {
        _deathWatch = new(OnDead);
        _hitWatch = new(OnHit);
    }

    protected override void Start()
    {
        _damageReceiver = GetComponent<DamageReceiver>();
        // Without a receiver nothing is subscribed, so the enemy stays silent and shows no puff.
        if (_damageReceiver == null) return;
        Subscriptions.Add(_damageReceiver.SubscribeDead(_deathWatch));
        Subscriptions.Add(_damageReceiver.SubscribeBulletHit(_hitWatch));
    }

    private void OnDead() => EnemySounds.Play(deadSoundKey);

    private void OnHit(HitInfo hit)
    {
        // An empty key mutes only the sound, since EnemySounds.Play ignores it; the effect below
        // is still requested.
        EnemySounds.Play(hit.headshot ? headshotSoundKey : bodyShotSoundKey);
        EffectPool.Current.Spawn(bulletHitParticle, hit.position, Quaternion.Identity, null, EffectLife);
    }
}
