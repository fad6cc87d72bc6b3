using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Flamethrower;

/// <summary>The flamethrower's fuel tank: each hit opens a burning leak, and a fixed time after the first it explodes, once.</summary>
public sealed class FlamethrowerTankController : MonoBehaviour
{
    /// <summary>High enough that the tank never "dies" before it explodes; every bullet only opens a leak.</summary>
    public const int TankHealth = 100000;
    public const float ShrinkDuration = 2f;
    public const float ShrinkScale = 0.25f;

    public float releaseDuration = 2.5f;
    public string streamParticlePrefab = EffectLibrary.Fire;
    public Transform? flameParticleParent;

    private readonly List<GameObject> _streamParticles = new();
    private DamageReceiver? _damageReceiver;
    private Props.ExplosionTrigger? _explosionTrigger;
    private Coroutine? _explosionCoroutine;


    public int LeakCount => _streamParticles.Count;
    public bool Exploded { get; private set; }

    // Leaks open one a hit; a few shots reach the tank before it blows.
    private const int LeakCopies = 3;

    /// <summary>The blast and the leaks' flames, readied while the level loads.</summary>
    public void Prepare()
    {
        GetComponent<Props.ExplosionTrigger>()?.Prepare();
        EffectPool.Current.PrewarmAsleep(streamParticlePrefab, LeakCopies);
        _streamParticles.EnsureCapacity(LeakCopies);
    }

    protected override void Start()
    {
        _explosionTrigger = GetComponent<Props.ExplosionTrigger>();
        _damageReceiver = GetComponent<DamageReceiver>();
        if (_damageReceiver != null) Subscriptions.Add(_damageReceiver.SubscribeBulletHit(ReceiveHit));
    }

    public void ReceiveHit(HitInfo hit)
    {
        var facing = hit.normal.LengthSquared() > 1e-8f ? MathUtil.LookRotation(hit.normal) : Quaternion.Identity;
        var leak = EffectPool.Current.Spawn(streamParticlePrefab, hit.position, facing, transform, releaseDuration + 1f);
        if (leak != null) _streamParticles.Add(leak);
        if (_explosionCoroutine == null && !Exploded && isActiveAndEnabled) _explosionCoroutine = StartCoroutine(ExplosionCoroutine());
    }

    public IEnumerator ExplosionCoroutine()
    {
        var parent = flameParticleParent;
        var startScale = parent?.localScale ?? Vector3.One;
        float elapsed = 0f;
        while (elapsed < releaseDuration)
        {
            yield return null;
            elapsed += Engine.Timing.Time.deltaTime;
            if (parent != null) parent.localScale = Vector3.Lerp(startScale, startScale * ShrinkScale, Math.Min(elapsed / ShrinkDuration, 1f));
        }
        for (int i = 0; i < _streamParticles.Count; i++)
        {
            var leak = _streamParticles[i];
            if (leak != null && !leak.IsDestroyed) leak.GetComponent<ParticleSystem>()?.Stop();
        }
        Exploded = true;
        _explosionTrigger?.Explosion();
    }
}
