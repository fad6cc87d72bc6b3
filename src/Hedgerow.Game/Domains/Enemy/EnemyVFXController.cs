using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Enemy;

/// <summary>The enemy's hit and death sounds and the blood puff where each bullet struck.</summary>
public sealed class EnemyVFXController : MonoBehaviour
{
    public const float EffectLife = 1f;

    public string deadSoundKey = "enemy_dead";
    public string headshotSoundKey = "headshot";
    public string bodyShotSoundKey = "hit";
    public string bulletHitParticle = EffectLibrary.BloodPuff;

    private readonly Action _onDead;
    private readonly Action<HitInfo> _onHit;
    private DamageReceiver? _damageReceiver;

    public EnemyVFXController()
    {
        _onDead = OnDead;
        _onHit = OnHit;
    }

    protected override void Start()
    {
        _damageReceiver = GetComponent<DamageReceiver>();
        if (_damageReceiver == null) return;
        _damageReceiver.OnDead += _onDead;
        _damageReceiver.OnBulletHit += _onHit;
    }

    protected override void OnDestroy()
    {
        if (_damageReceiver == null) return;
        _damageReceiver.OnDead -= _onDead;
        _damageReceiver.OnBulletHit -= _onHit;
    }

    private void OnDead() => EnemySounds.Play(deadSoundKey);

    private void OnHit(HitInfo hit)
    {
        EnemySounds.Play(hit.headshot ? headshotSoundKey : bodyShotSoundKey);
        EffectPool.Current.Spawn(bulletHitParticle, hit.position, Quaternion.Identity, null, EffectLife);
    }
}
