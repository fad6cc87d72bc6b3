/*
 * Turns a shot drum into a spreading gas cloud that doses nearby targets until it runs out. Start
 * subscribes ReceiveHit to the drum's own DamageReceiver; the first hit starts Release, the
 * coroutine that times the doses and finally empties the drum. Meanwhile Update widens
 * CurrentRadius, which Tick reads for its overlap query. Tick hands the damage to
 * ToxicGasDamageReceiver, which forwards it to the target's DamageReceiver.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.Routines;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Scripts;
using PhysicsQueries = Hedgerow.Engine.Physics.Physics;

namespace Hedgerow.Game.Props;

/// <summary>
/// A gas drum: its first bullet hole starts a release whose cloud grows to full size and, every few seconds for its
/// life, gasses each target in it that can breathe it (a <see cref="ToxicGasDamageReceiver"/>); each hole leaks a jet.
/// </summary>
public sealed class ToxicBarrelController : MonoBehaviour
{
    /// <summary>
    /// The state only moves forward, Passive to Active to Empty, so a drum releases its gas once.
    /// </summary>
    public enum State
    {
        Passive = 0,
        Active = 1,
        Empty = 2,
    }

    public ParticleSystem? gassParicle;
    public string streamParticlePrefab = EffectLibrary.GasCloud;
    public ShapeRenderer? meshRenderer;
    public Color emptyBarrelColor = Color.Hex("#5B5B4C");
    public float lifeTime = 20f;
    public float maxRadius = 7f;
    public float achiveMaxRadiusDuration = 1f;
    public float hitRhythm = 2f;
    public int damage = 1;
    public int layerMask = -1;

    private readonly List<GameObject> _streamParticles = new();
    private readonly Collider[] _overlaps = new Collider[64];
    private readonly HashSet<DamageReceiver> _tickReceivers = new();
    private DamageReceiver? _damageReceiver;
    private State _state;
    private float _grow;
    private WaitForSeconds? _rhythmWait;

    public float CurrentRadius { get; private set; }
    public State CurrentState => _state;
    public int JetCount => _streamParticles.Count;
    public int Ticks { get; private set; }

    private Vector3 CloudCenter => (gassParicle != null ? gassParicle.transform : transform).position;

    protected override void Start()
    {
        _damageReceiver = GetComponent<DamageReceiver>();
        if (_damageReceiver != null) Subscriptions.Add(_damageReceiver.SubscribeBulletHit(ReceiveHit));
    }

    public void ReceiveHit(HitInfo hit)
    {
        if (_state == State.Empty) return;
        if (_state == State.Passive)
        {
            // Set before the coroutine starts: Update grows the cloud only while Active, and a
            // further hit must add a jet without starting a second release.
            _state = State.Active;
            StartCoroutine(Release());
            GlobalBinder.Instance?.destroyToxicBarrelEvent.Raise();
        }
        // A normal of almost zero length gives no direction to look along, so the jet then keeps
        // the identity rotation.
        var facing = hit.normal.LengthSquared() > 1e-8f ? MathUtil.LookRotation(hit.normal) : Quaternion.Identity;
        var jet = EffectPool.Current.Spawn(streamParticlePrefab, hit.position, facing, transform, lifeTime + 2f);
        if (jet != null) _streamParticles.Add(jet);
    }

    private IEnumerator Release()
    {
        gassParicle?.Play();
        _grow = 0f;
        if (meshRenderer != null)
        {
            var mesh = meshRenderer;
            var full = mesh.size;
            // w falls from 100 to 0 over lifeTime, shrinking the mesh to 0.6 of its size; at w =
            // 50 the factor is 0.8.
            Engine.Tweens.TransformTweens.Own(Engine.Tweens.Tweens.To(() => 100f, w => mesh.size = full * (0.6f + 0.4f * w / 100f), 0f, lifeTime), this)
                .OnComplete(() => mesh.color = emptyBarrelColor);
        }
        float remaining = lifeTime;
        if (_rhythmWait == null || _rhythmWait.Seconds != hitRhythm) _rhythmWait = new WaitForSeconds(hitRhythm);
        // The dose comes before the wait: a lifeTime of 20 and a hitRhythm of 2 give ten doses, at
        // about 0, 2 and so on to 18 seconds, and the drum empties right after the tenth.
        // hitRhythm has to be above zero, or remaining never falls.
        while (true)
        {
            Tick();
            remaining -= hitRhythm;
            if (remaining <= 0f) break;
            yield return _rhythmWait;
        }
        if (meshRenderer != null) meshRenderer.gameObject.tag = "Untagged";
        _state = State.Empty;
        for (int i = 0; i < _streamParticles.Count; i++)
            if (!_streamParticles[i].IsDestroyed) _streamParticles[i].GetComponent<ParticleSystem>()?.Stop();
        gassParicle?.Stop();
    }

    protected override void Update()
    {
        if (_state != State.Active || _grow >= 1f) return;
        // A duration of zero or less jumps to full size. Otherwise, 0.25 seconds into the default
        // 1 second, the radius is 1.75 and the emission rate 16.25.
        _grow = achiveMaxRadiusDuration <= 0f ? 1f : Math.Clamp(_grow + Engine.Timing.Time.deltaTime / achiveMaxRadiusDuration, 0f, 1f);
        CurrentRadius = _grow * maxRadius;
        if (gassParicle != null)
        {
            gassParicle.emissionRate = _grow * 45f + 5f;
            gassParicle.shapeRadius = CurrentRadius;
        }
    }

    /// <summary>One dose of gas on every target in the cloud that carries a gas receiver, each receiver once.</summary>
    private void Tick()
    {
        Ticks++;
        _tickReceivers.Clear();
        // A zero radius skips the query, so a dose given before the cloud has grown reaches nobody
        // but still counts in Ticks.
        int n = CurrentRadius <= 0f ? 0 : PhysicsQueries.OverlapSphereNonAlloc(CloudCenter, CurrentRadius, _overlaps, layerMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            if (!c.CompareTag("Target")) continue;
            var receiver = c.GetComponentInParent<DamageReceiver>();
            // Several colliders can lead to one receiver; Add returns false for a repeat.
            if (receiver == null || !_tickReceivers.Add(receiver)) continue;
            receiver.GetComponent<ToxicGasDamageReceiver>()?.Hit(damage);
        }
    }
}

/// <summary>Marks a target that the gas hurts.</summary>
public sealed class ToxicGasDamageReceiver : MonoBehaviour
{
    private DamageReceiver? _damageReceiver;

    protected override void Start() => _damageReceiver = GetComponent<DamageReceiver>();

    public void Hit(int damage)
    {
        // Covers gas that arrives before Start has run.
        _damageReceiver ??= GetComponent<DamageReceiver>();
        // The pattern also fails on a missing receiver, so only a target with health left is
        // dosed.
        if (_damageReceiver is { health.Value: > 0 }) _damageReceiver.ToxicHit(damage);
    }
}
