using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Effects2D;

/// <summary>How a UI particle is painted.</summary>
public enum UIParticleShape
{
    Circle,
    Square,
    /// <summary>A thin rectangle stretched along its motion (sparks, fireworks trails).</summary>
    Streak,
    /// <summary>A flat rectangle that tumbles (confetti).</summary>
    Ribbon,
}

/// <summary>What an emitter throws out. Distances are in the canvas's units, angles in degrees with 90 pointing up.</summary>
public sealed class UIParticleSettings
{
    /// <summary>Most particles alive at once; the pool is made once at this size.</summary>
    public int maxParticles { get; init; } = 64;
    /// <summary>Particles a second while playing.</summary>
    public float rate { get; init; }
    /// <summary>Seconds a play lasts before it stops emitting by itself; 0 plays until stopped.</summary>
    public float duration { get; init; }
    public float lifetimeMin { get; init; } = 0.6f;
    public float lifetimeMax { get; init; } = 1f;
    public float speedMin { get; init; } = 50f;
    public float speedMax { get; init; } = 150f;
    public float angle { get; init; } = 90f;
    /// <summary>Full width of the cone of directions; 360 throws every way.</summary>
    public float spread { get; init; } = 360f;
    /// <summary>Downward pull in units a second squared; negative lifts (smoke, dust).</summary>
    public float gravity { get; init; }
    /// <summary>Share of speed lost each second.</summary>
    public float drag { get; init; }
    public float sizeMin { get; init; } = 8f;
    public float sizeMax { get; init; } = 12f;
    /// <summary>Size at the end of a life as a multiple of the start size.</summary>
    public float endSize { get; init; } = 1f;
    /// <summary>Share of the life, at its end, over which the particle fades out.</summary>
    public float fadeOut { get; init; } = 0.4f;
    /// <summary>Share of the life, at its start, over which the particle fades in.</summary>
    public float fadeIn { get; init; }
    public float spinMin { get; init; }
    public float spinMax { get; init; }
    /// <summary>Where in the emitter's rectangle particles start, from its bottom left (0, 0) to its top right (1, 1).</summary>
    public Vector2 origin { get; init; } = new(0.5f, 0.5f);
    /// <summary>Size of the box around the origin that particles start in.</summary>
    public Vector2 area { get; init; }
    public UIParticleShape shape { get; init; } = UIParticleShape.Circle;
    /// <summary>Colours picked from at random for each particle.</summary>
    public Color[] colors { get; init; } = { Color.white };
    /// <summary>Length of a streak as a multiple of its width.</summary>
    public float stretch { get; init; } = 4f;
}

/// <summary>
/// A small particle emitter drawn by the UI in its object's rectangle: fireworks, dust, confetti, sparkles.
/// Its particles live in a pool made once, so playing costs nothing after it is created.
/// </summary>
public sealed class UIParticleEmitter : MonoBehaviour
{
    private struct Particle
    {
        public Vector2 pos, vel;
        public float age, life, size, rot, spin;
        public Color color;
    }

    private UIParticleSettings _settings = new();
    private Particle[] _pool = new Particle[64];
    private int _alive;
    private float _playTime = -1f, _carry;
    private Random _random = new(1);

    public UIParticleSettings settings
    {
        get => _settings;
        set
        {
            _settings = value ?? new UIParticleSettings();
            int n = Math.Max(1, _settings.maxParticles);
            if (_pool.Length != n) { _pool = new Particle[n]; _alive = 0; }
        }
    }

    /// <summary>Whether particles follow the game's time scale; menus usually want unscaled time.</summary>
    public bool unscaledTime { get; set; } = true;

    public bool isPlaying => _playTime >= 0f;
    public int aliveCount => _alive;
    /// <summary>True while emitting or while particles are still in the air.</summary>
    public bool isBusy => isPlaying || _alive > 0;

    /// <summary>Particles thrown out each time the object becomes active (a glow switched on with its parent).</summary>
    public int burstOnEnable { get; set; }
    /// <summary>Whether becoming active starts <see cref="Play"/>.</summary>
    public bool playOnEnable { get; set; }

    /// <summary>Makes the next draws repeatable.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Throws out <paramref name="count"/> particles at once, around the origin moved by <paramref name="offset"/>.</summary>
    public void Burst(int count, Vector2 offset = default)
    {
        for (int i = 0; i < count; i++) Spawn(offset);
    }

    /// <summary>Emits at the settings' rate until stopped, or for their duration.</summary>
    public void Play()
    {
        _playTime = 0f;
        _carry = 0f;
    }

    /// <summary>Stops emitting; particles in the air finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playTime = -1f;
        if (clear) _alive = 0;
    }

    protected override void OnEnable()
    {
        if (burstOnEnable > 0) Burst(burstOnEnable);
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        Stop(clear: true);
    }

    protected override void Update()
    {
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f) return;
        Step(dt);
    }

    internal void Step(float dt)
    {
        var s = _settings;
        if (_playTime >= 0f)
        {
            _playTime += dt;
            _carry += s.rate * dt;
            while (_carry >= 1f) { _carry -= 1f; Spawn(default); }
            if (s.duration > 0f && _playTime >= s.duration) _playTime = -1f;
        }
        float keep = s.drag > 0f ? MathF.Max(0f, 1f - s.drag * dt) : 1f;
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                // Swap-remove: order does not matter for a spray of particles.
                _pool[i] = _pool[--_alive];
                continue;
            }
            p.vel.Y -= s.gravity * dt;
            p.vel *= keep;
            p.pos += p.vel * dt;
            p.rot += p.spin * dt;
            i++;
        }
    }

    private void Spawn(Vector2 offset)
    {
        if (_alive == _pool.Length) return;
        var s = _settings;
        ref var p = ref _pool[_alive++];
        float a = (s.angle + (Next() - 0.5f) * s.spread) * (MathF.PI / 180f);
        float speed = Lerp(s.speedMin, s.speedMax, Next());
        p.pos = offset + new Vector2((Next() - 0.5f) * s.area.X, (Next() - 0.5f) * s.area.Y);
        p.vel = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
        p.age = 0f;
        p.life = MathF.Max(0.01f, Lerp(s.lifetimeMin, s.lifetimeMax, Next()));
        p.size = Lerp(s.sizeMin, s.sizeMax, Next());
        p.rot = Next() * 360f;
        p.spin = Lerp(s.spinMin, s.spinMax, Next());
        var colors = s.colors;
        p.color = colors.Length == 0 ? Color.white : colors[_random.Next(colors.Length)];
    }

    private float Next() => (float)_random.NextDouble();

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    internal void Emit(UiDrawList list, in UiPlacement place)
    {
        if (_alive == 0) return;
        var s = _settings;
        var r = place.screenRect;
        var centre = new Vector2(r.x + r.width * s.origin.X, r.y + r.height * s.origin.Y);
        float k = place.scale;
        for (int i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _pool[i];
            float t = p.age / p.life;
            float alpha = 1f;
            if (s.fadeOut > 0f && t > 1f - s.fadeOut) alpha = (1f - t) / s.fadeOut;
            if (s.fadeIn > 0f && t < s.fadeIn) alpha = MathF.Min(alpha, t / s.fadeIn);
            alpha *= p.color.a * place.alpha;
            if (alpha <= 0.004f) continue;
            float size = p.size * Lerp(1f, s.endSize, t) * k;
            if (size <= 0.2f) continue;
            var at = centre + p.pos * k;
            float w = size, h = size, rot = 0f;
            switch (s.shape)
            {
                case UIParticleShape.Streak:
                    w = size * s.stretch;
                    h = size;
                    rot = MathF.Atan2(p.vel.Y, p.vel.X) * (180f / MathF.PI);
                    break;
                case UIParticleShape.Ribbon:
                    // A tumbling strip: its visible height swings with the spin.
                    w = size;
                    h = size * (0.35f + 0.65f * MathF.Abs(MathF.Cos(p.rot * (MathF.PI / 180f))));
                    rot = p.rot * 0.5f;
                    break;
                case UIParticleShape.Square:
                    rot = p.rot;
                    break;
            }
            ref var c = ref list.Add(s.shape == UIParticleShape.Circle ? UiDrawKind.Circle : UiDrawKind.Rect);
            c.rect = new Rect(at.X - w * 0.5f, at.Y - h * 0.5f, w, h);
            c.pivot = new Vector2(0.5f, 0.5f);
            c.rotation = rot;
            c.color = p.color with { a = alpha };
        }
    }
}
