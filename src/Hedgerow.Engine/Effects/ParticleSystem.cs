using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Effects;

/// <summary>What a particle system does with its object once it has stopped and its last particle is gone.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Deactivates the object (pooled effects).</summary>
    Disable,
    /// <summary>Destroys the object (one-shot effects).</summary>
    Destroy,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    /// <summary>0..1, fixed at birth: spreads sizes a little so a puff is not uniform.</summary>
    public float seed;
}

/// <summary>
/// Emits and moves particles in world space: a burst on play, a steady rate while emitting, colour and size
/// going from start to end over each particle's life. The desktop host draws them as soft camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;
    private bool _stopActionDone;

    /// <summary>Starts playing when the object becomes active.</summary>
    public bool playOnAwake { get; set; } = true;
    /// <summary>Keeps emitting until stopped; otherwise emission ends after <see cref="duration"/>.</summary>
    public bool loop { get; set; }
    /// <summary>Seconds of emission of a system that does not loop.</summary>
    public float duration { get; set; } = 1f;
    /// <summary>Particles per second while emitting (tweens may change it while playing).</summary>
    public float emissionRate { get; set; } = 10f;
    /// <summary>Particles emitted at once on each play.</summary>
    public int burstCount { get; set; }
    /// <summary>Radius of the sphere particles are born in, around the object.</summary>
    public float shapeRadius { get; set; }
    /// <summary>Local direction particles leave along.</summary>
    public Vector3 direction { get; set; } = Vector3.UnitZ;
    /// <summary>Half angle in degrees of the cone around the direction; 180 sends them every way.</summary>
    public float spread { get; set; } = 25f;
    public float startLifetime { get; set; } = 1f;
    /// <summary>0..1: how much each lifetime and speed is randomly shortened.</summary>
    public float randomness { get; set; } = 0.3f;
    public float startSpeed { get; set; } = 1f;
    /// <summary>Size in metres at birth and at death.</summary>
    public float startSize { get; set; } = 0.2f;
    public float endSize { get; set; } = 0.2f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);
    /// <summary>Share of world gravity acting on particles; negative rises (smoke).</summary>
    public float gravityModifier { get; set; }
    /// <summary>Share of velocity lost per second.</summary>
    public float drag { get; set; }
    /// <summary>Drawn with additive blending (fire, flashes, sparks).</summary>
    public bool additive { get; set; }
    /// <summary>Runs on unscaled time (effects that must move during bullet time).</summary>
    public bool useUnscaledTime { get; set; }
    public int maxParticles { get; set; } = 200;
    public ParticleStopAction stopAction { get; set; }

    /// <summary>Playing: emitting, or waiting for its particles to die after emission ended by itself.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds since the last play.</summary>
    public float time => _time;

    /// <summary>The live particles, the first <see cref="particleCount"/> of them; for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or restarts) emission, with the bursts; also the systems below it.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static p => p.PlaySelf());
    }

    /// <summary>Stops emitting; live particles fade out unless cleared. Also the systems below it.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren) ForChildren(clear ? static p => p.StopSelf(true) : static p => p.StopSelf(false));
    }

    public void Clear() => _count = 0;

    /// <summary>Whether it or any system below it still emits or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        return withChildren && AnyAlive(transform);
    }

    private static bool AnyAlive(Transform t)
    {
        // Index loops: this runs every frame for systems waiting on their children.
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var p = child.gameObject.GetComponent<ParticleSystem>();
            if (p != null ? p.IsAlive(true) : AnyAlive(child)) return true;
        }
        return false;
    }

    /// <summary>Emits a number of particles now.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Stops the emitters of the parent's direct children (a tracer at the end of its flight).</summary>
    public static void StopDirectChildren(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
            parent.GetChild(i).gameObject.GetComponent<ParticleSystem>()?.Stop(false);
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        for (int i = 0; i < transform.childCount; i++) Walk(transform.GetChild(i), action);
    }

    private static void Walk(Transform t, Action<ParticleSystem> action)
    {
        var p = t.gameObject.GetComponent<ParticleSystem>();
        if (p != null) action(p);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), action);
    }

    private void PlaySelf()
    {
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _stopActionDone = false;
        _time = 0f;
        _emitDebt = 0f;
        for (int i = 0; i < burstCount; i++) EmitOne();
    }

    private void StopSelf(bool clear)
    {
        _emitting = false;
        _playing = false;
        if (clear) _count = 0;
    }

    /// <summary>Makes the particle buffer now (while a level loads) rather than on the first play.</summary>
    internal void Reserve() => EnsureCapacity();

    private void EnsureCapacity()
    {
        int cap = Math.Clamp(maxParticles, 1, 10000);
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private void EmitOne()
    {
        if (_count >= _particles.Length) return;
        var t = transform;
        var origin = t.position;
        if (shapeRadius > 0f) origin += Chance.insideUnitSphere * shapeRadius;
        var dir = Vector3.Transform(Cone(direction, spread), t.rotation);
        float r = MathF.Max(0f, Math.Clamp(randomness, 0f, 1f));
        ref var p = ref _particles[_count++];
        p.position = origin;
        p.velocity = dir * (startSpeed * (1f - r * Chance.value));
        p.age = 0f;
        p.lifetime = MathF.Max(0.01f, startLifetime * (1f - r * Chance.value));
        p.seed = Chance.value;
    }

    /// <summary>A random unit direction within the cone of the half angle around the axis.</summary>
    private static Vector3 Cone(Vector3 axis, float halfAngleDegrees)
    {
        var z = axis.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(axis);
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * Mathematics.MathUtil.Deg2Rad);
        float cos = cosMax + (1f - cosMax) * Chance.value;
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Chance.Range(0f, MathF.PI * 2f);
        var x = Vector3.Normalize(Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z));
        var y = Vector3.Cross(z, x);
        return z * cos + (x * MathF.Cos(phi) + y * MathF.Sin(phi)) * sin;
    }

    protected override void OnEnable()
    {
        ParticleWorld.Current.Systems.Add(this);
        if (playOnAwake) Play(false);
    }

    protected override void OnDisable()
    {
        ParticleWorld.Current.Systems.Remove(this);
        _emitting = false;
        _playing = false;
        _count = 0;
    }

    protected override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f) return;
        _time += dt;

        if (_emitting)
        {
            if (!loop && _time >= duration) _emitting = false;
            else
            {
                _emitDebt += MathF.Max(0f, emissionRate) * dt;
                while (_emitDebt >= 1f)
                {
                    _emitDebt -= 1f;
                    EmitOne();
                }
            }
        }

        var g = ParticleWorld.Gravity * (gravityModifier * dt);
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
        }

        if (_playing && !_emitting && _count == 0) _playing = false;
        if (!_stopActionDone && !_playing && stopAction != ParticleStopAction.None && !IsAlive(true))
        {
            _stopActionDone = true;
            if (stopAction == ParticleStopAction.Destroy) Destroy(gameObject);
            else gameObject.SetActive(false);
        }
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.age / p.lifetime);

    /// <summary>Size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => (startSize + (endSize - startSize) * (p.age / p.lifetime)) * (0.8f + 0.4f * p.seed);
}
