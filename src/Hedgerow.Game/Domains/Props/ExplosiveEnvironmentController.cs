using System.Collections;
using Hedgerow.Engine.Effects;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Quaternion = System.Numerics.Quaternion;

namespace Hedgerow.Game.Props;

/// <summary>
/// A car or other explosive scenery: bullets set it burning below a share of its health and blow it up at none.
/// Only bullets do: a blast that empties its health leaves it standing, burnt out.
/// </summary>
public sealed class ExplosiveEnvironmentController : MonoBehaviour
{
    public const float VelocityThreshold = 0.1f;
    private const int HitSparkCopies = 2;

    public float fireStartPercent = 0.5f;
    public Color explosiveColor = Color.Hex("#2B2724");
    public ParticleSystem? fireParticle;
    public ExplosionTrigger? explosionTrigger;
    public string soundKey = "hit";
    public string hitParticlePrefab = EffectLibrary.ImpactSparks;

    private DamageReceiver? _damageReceiver;
    private int _baseHealth;
    private bool _isExploded;
    private bool _isStartFire;
    private readonly List<Rigidbody> _settling = new();
    // Its parts, found once as the level loads: a blast in the fight only walks them.
    private Rigidbody[] _bodies = [];
    private Collider[] _colliders = [];
    private ShapeRenderer[] _shapes = [];

    public bool IsBurning => _isStartFire;
    public bool IsExploded => _isExploded;

    protected override void Start()
    {
        _damageReceiver = GetComponent<DamageReceiver>();
        if (_damageReceiver == null) return;
        Subscriptions.Add(_damageReceiver.SubscribeBulletHit(OnBulletHit));
        _baseHealth = _damageReceiver.health.Value;
        _bodies = GetComponentsInChildren<Rigidbody>();
        _colliders = GetComponentsInChildren<Collider>();
        _shapes = GetComponentsInChildren<ShapeRenderer>();
        _settling.EnsureCapacity(_bodies.Length);
        // Its blast and sparks are made while the level loads, as a barrel's are.
        explosionTrigger?.Prepare();
        EffectPool.Current.PrewarmAsleep(hitParticlePrefab, HitSparkCopies);
    }


    private void OnBulletHit(HitInfo hit)
    {
        SoundManager.PlaySoundEffect(soundKey);
        var facing = hit.normal.LengthSquared() > 1e-8f ? MathUtil.LookRotation(hit.normal) : Quaternion.Identity;
        EffectPool.Current.Spawn(hitParticlePrefab, hit.position, facing, null, 1f);
        int health = _damageReceiver!.health.Value;
        if (!_isStartFire && _baseHealth > 0 && (float)health / _baseHealth <= fireStartPercent)
        {
            _isStartFire = true;
            fireParticle?.Play();
        }
        if (health > 0 || _isExploded) return;

        var bodies = _bodies;
        for (int i = 0; i < bodies.Length; i++) bodies[i].isKinematic = false;
        _isExploded = true;
        explosionTrigger?.Explosion();
        fireParticle?.Stop();
        for (int i = 0; i < _colliders.Length; i++) _colliders[i].gameObject.tag = "Untagged";
        _settling.Clear();
        _settling.AddRange(bodies);
        if (_settling.Count > 0) StartCoroutine(Settle());
        for (int i = 0; i < _shapes.Length; i++) _shapes[i].color = explosiveColor;
    }

    // One body a frame: those that have come to rest turn kinematic again, until none moves.
    private IEnumerator Settle()
    {
        yield return null;
        while (_settling.Count > 0)
        {
            for (int i = 0; i < _settling.Count; i++)
            {
                var b = _settling[i];
                if (!b.IsDestroyed && b.velocity.Length() <= VelocityThreshold) b.isKinematic = true;
                yield return null;
            }
            _settling.RemoveAll(static b => b.IsDestroyed || b.isKinematic);
        }
    }
}
