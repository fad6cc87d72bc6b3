/*
 * Defines the stock visual effects in code and registers a factory for each under a resource path.
 * Register hands Add a path and a builder; Add wraps them so that a Template is made only when the
 * registry calls the factory. EffectPool then loads that template by path, instantiates it and
 * later reuses the instance. Effects with one particle system go through Burst with a settings
 * method from Build, while the muzzle flash, tracer and explosion assemble their own objects.
 * Register has to run before an effect is first spawned, because the pool shows nothing for a path
 * without a template.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Effects;

/// <summary>The ready effects, registered as templates in the resources under "Effects/".</summary>
public static class EffectLibrary
{
    /// <summary>
    /// These strings serve both as resource paths and as the pool's keys, which compare ordinally,
    /// so case matters. A new effect needs a constant here, an entry in All and an Add call in
    /// Register, since nothing links the three.
    /// </summary>
    public const string MuzzleFlash = "Effects/MuzzleFlash";
    public const string BulletTracer = "Effects/BulletTracer";
    public const string BloodPuff = "Effects/BloodPuff";
    public const string ImpactDust = "Effects/ImpactDust";
    public const string ImpactSparks = "Effects/ImpactSparks";
    public const string Explosion = "Effects/Explosion";
    public const string Smoke = "Effects/Smoke";
    public const string Fire = "Effects/Fire";
    public const string GasCloud = "Effects/GasCloud";
    public const string FreezeBullet = "Effects/FreezeBullet";
    public const string FlameBullet = "Effects/FlameBullet";
    public const string FreezeImpact = "Effects/FreezeImpact";
    public const string FlameImpact = "Effects/FlameImpact";

    /// <summary>Every path above.</summary>
    public static readonly string[] All =
    [
        MuzzleFlash, BulletTracer, BloodPuff, ImpactDust, ImpactSparks, Explosion, Smoke, Fire, GasCloud,
        FreezeBullet, FlameBullet, FreezeImpact, FlameImpact,
    ];

    /// <summary>Registers the effect templates with the running engine's resources.</summary>
    public static void Register()
    {
        // Needs a current engine. Only factories are stored here, so registering builds no objects
        // and starts no particles.
        var r = Engine.Current.Resources;
        Add(r, MuzzleFlash, BuildMuzzleFlash);
        Add(r, BulletTracer, BuildTracer);
        Add(r, BloodPuff, p => Burst(p, "BloodPuff", Build.BloodPuff));
        Add(r, ImpactDust, p => Burst(p, "ImpactDust", Build.Dust));
        Add(r, ImpactSparks, p => Burst(p, "ImpactSparks", Build.Sparks));
        Add(r, Explosion, BuildExplosion);
        Add(r, Smoke, p => Burst(p, "Smoke", Build.Smoke));
        Add(r, Fire, p => Burst(p, "Fire", Build.Fire));
        Add(r, GasCloud, p => Burst(p, "GasCloud", Build.Gas));
        Add(r, FreezeBullet, p => Burst(p, "FreezeBullet", Build.FreezeTrail));
        Add(r, FlameBullet, p => Burst(p, "FlameBullet", Build.FlameTrail));
        Add(r, FreezeImpact, p => Burst(p, "FreezeImpact", Build.FreezeBurst));
        Add(r, FlameImpact, p => Burst(p, "FlameImpact", Build.FlameBurst));
    }

    private static void Add(Resources.ResourceRegistry r, string path, Func<Transform?, GameObject> build)
    {
        // Takes what follows the last slash: in "Effects/Fire" the slash is at index 7, so the
        // name is "Fire". Without a slash LastIndexOf gives -1 and the whole path is the name.
        var name = path[(path.LastIndexOf('/') + 1)..];
        r.Register(path, () => new Template(name, build));
    }

    /// <summary>
    /// Builds any effect that is one system on the root object, looping ones such as fire included.
    /// What the setup leaves alone keeps the ParticleSystem defaults, such as randomness 0.3 and
    /// 200 particles at most.
    /// </summary>
    private static GameObject Burst(Transform? parent, string name, Action<ParticleSystem> setup)
    {
        var go = new GameObject(name, parent);
        // PlaySelf reads burstCount at the start of each play, while Update reads rate, drag and
        // gravity every frame.
        setup(go.AddComponent<ParticleSystem>());
        return go;
    }

    /// <summary>
    /// Two layers, because blending and the colour ramp belong to a whole system: an additive flash
    /// on the root and alpha-blended smoke on a child. The pool waits for both, so the smoke's 0.5
    /// s lifetime decides when the effect is free again, not the flash's 0.08 s.
    /// </summary>
    private static GameObject BuildMuzzleFlash(Transform? parent)
    {
        var go = new GameObject("MuzzleFlash", parent);
        var flash = go.AddComponent<ParticleSystem>();
        flash.additive = true;
        flash.duration = 0.05f;
        // With no steady rate, the burst is the whole emission; duration then only decides how
        // soon the system counts as finished emitting.
        flash.emissionRate = 0f;
        flash.burstCount = 8;
        flash.spread = 20f;
        flash.startSpeed = 2.5f;
        flash.startLifetime = 0.08f;
        flash.startSize = 0.28f;
        flash.endSize = 0.06f;
        flash.startColor = new Color(1f, 0.93f, 0.6f);
        // Alpha reaches zero exactly at the end of life, so a particle has faded out before Update
        // removes it.
        flash.endColor = new Color(1f, 0.5f, 0.1f, 0f);
        var smoke = new GameObject("Smoke", go.transform).AddComponent<ParticleSystem>();
        smoke.duration = 0.05f;
        smoke.emissionRate = 0f;
        smoke.burstCount = 3;
        smoke.spread = 30f;
        smoke.startSpeed = 0.8f;
        smoke.startLifetime = 0.5f;
        smoke.startSize = 0.1f;
        smoke.endSize = 0.35f;
        smoke.gravityModifier = -0.05f;
        smoke.startColor = new Color(0.75f, 0.75f, 0.72f, 0.4f);
        smoke.endColor = new Color(0.8f, 0.8f, 0.78f, 0f);
        return go;
    }

    /// <summary>A short stretched box along the object's forward; the bullet's mover flies it to the target.</summary>
    private static GameObject BuildTracer(Transform? parent)
    {
        var go = new GameObject("BulletTracer", parent);
        // There is no particle system for the pool to watch, so the tracer stays out until the
        // spawner's maxLifetime has passed.
        var streak = new GameObject("Streak", go.transform).AddComponent<ShapeRenderer>();
        streak.shape = Shape.Box;
        streak.color = new Color(1f, 0.86f, 0.45f);
        // The long side is Z, the local forward axis, so the object's rotation aims the streak.
        streak.size = new Vector3(0.025f, 0.025f, 0.9f);
        streak.castShadows = false;
        return go;
    }

    /// <summary>
    /// Layers a fireball, a smoke column and sparks. The last two start from the shared Build
    /// settings, so a change to Build.Smoke or Build.Sparks shows here too.
    /// </summary>
    private static GameObject BuildExplosion(Transform? parent)
    {
        var go = new GameObject("Explosion", parent);
        var fireball = go.AddComponent<ParticleSystem>();
        fireball.additive = true;
        fireball.duration = 0.1f;
        fireball.emissionRate = 0f;
        fireball.burstCount = 40;
        fireball.spread = 180f;
        fireball.shapeRadius = 0.4f;
        fireball.startSpeed = 5f;
        // Drag brakes the fireball quickly: a particle at 5 m/s that lives 0.6 s travels about 1.4
        // m rather than 3 m.
        fireball.drag = 3f;
        fireball.startLifetime = 0.6f;
        fireball.startSize = 0.9f;
        fireball.endSize = 1.8f;
        fireball.startColor = new Color(1f, 0.85f, 0.45f);
        fireball.endColor = new Color(0.9f, 0.25f, 0.05f, 0f);
        var smoke = new GameObject("Smoke", go.transform).AddComponent<ParticleSystem>();
        // Must come before the lines below, which override parts of it; colours and the slight
        // upward drift are kept.
        Build.Smoke(smoke);
        // Build.Smoke turns looping on, which would keep the blast alive until the pool's time
        // limit.
        smoke.loop = false;
        smoke.duration = 0.4f;
        smoke.burstCount = 18;
        // Adds to the burst for 0.4 s: 25 per second gives at most 9 more, so up to 27 puffs in
        // all.
        smoke.emissionRate = 25f;
        smoke.shapeRadius = 0.8f;
        smoke.spread = 70f;
        smoke.direction = Vector3.UnitY;
        smoke.startSpeed = 2.5f;
        smoke.drag = 1f;
        smoke.startLifetime = 2.8f;
        smoke.startSize = 1.1f;
        smoke.endSize = 3.2f;
        var sparks = new GameObject("Sparks", go.transform).AddComponent<ParticleSystem>();
        Build.Sparks(sparks);
        sparks.burstCount = 30;
        sparks.spread = 180f;
        sparks.startSpeed = 9f;
        sparks.startLifetime = 0.7f;
        return go;
    }

    /// <summary>Settings of the single-system effects.</summary>
    private static class Build
    {
        /// <summary>
        /// The cone opens around local forward, so the rotation given at spawn decides which way
        /// the puff flies.
        /// </summary>
        public static void BloodPuff(ParticleSystem p)
        {
            p.duration = 0.05f;
            p.emissionRate = 0f;
            p.burstCount = 14;
            p.spread = 60f;
            p.startSpeed = 1.8f;
            p.gravityModifier = 0.4f;
            p.drag = 2f;
            p.startLifetime = 0.55f;
            p.startSize = 0.12f;
            p.endSize = 0.3f;
            p.startColor = new Color(0.62f, 0.05f, 0.04f, 0.95f);
            p.endColor = new Color(0.35f, 0.02f, 0.02f, 0f);
        }

        public static void Dust(ParticleSystem p)
        {
            p.duration = 0.05f;
            p.emissionRate = 0f;
            p.burstCount = 10;
            p.spread = 45f;
            p.startSpeed = 1.4f;
            p.drag = 2.5f;
            p.gravityModifier = 0.05f;
            p.startLifetime = 0.9f;
            p.startSize = 0.12f;
            p.endSize = 0.5f;
            p.startColor = new Color(0.66f, 0.58f, 0.45f, 0.8f);
            p.endColor = new Color(0.7f, 0.64f, 0.52f, 0f);
        }

        /// <summary>
        /// Full gravity and no drag make the sparks fall in arcs.
        /// </summary>
        public static void Sparks(ParticleSystem p)
        {
            p.additive = true;
            p.duration = 0.05f;
            p.emissionRate = 0f;
            p.burstCount = 14;
            p.spread = 55f;
            p.startSpeed = 5f;
            p.gravityModifier = 1f;
            p.startLifetime = 0.3f;
            p.startSize = 0.06f;
            p.endSize = 0.02f;
            p.startColor = new Color(1f, 0.9f, 0.5f);
            p.endColor = new Color(1f, 0.4f, 0.05f, 0f);
        }

        /// <summary>
        /// Loops, so it never finishes by itself; the pool takes it back at maxLifetime unless it
        /// is stopped earlier. At 8 per second and 3 s of life, about 24 particles at most are
        /// alive together.
        /// </summary>
        public static void Smoke(ParticleSystem p)
        {
            p.loop = true;
            p.emissionRate = 8f;
            // A local direction: a tilted object tilts the column, while the gravity share still
            // acts in world space.
            p.direction = Vector3.UnitY;
            p.spread = 15f;
            p.shapeRadius = 0.3f;
            p.startSpeed = 0.8f;
            p.gravityModifier = -0.03f;
            p.startLifetime = 3f;
            p.startSize = 0.5f;
            p.endSize = 2f;
            p.startColor = new Color(0.32f, 0.31f, 0.3f, 0.6f);
            p.endColor = new Color(0.55f, 0.55f, 0.55f, 0f);
        }

        public static void Fire(ParticleSystem p)
        {
            p.loop = true;
            p.additive = true;
            p.emissionRate = 35f;
            p.direction = Vector3.UnitY;
            p.spread = 12f;
            p.shapeRadius = 0.25f;
            p.startSpeed = 1.3f;
            p.gravityModifier = -0.05f;
            p.startLifetime = 0.8f;
            p.startSize = 0.45f;
            p.endSize = 0.1f;
            p.startColor = new Color(1f, 0.75f, 0.3f, 0.9f);
            p.endColor = new Color(0.85f, 0.15f, 0.02f, 0f);
        }

        public static void Gas(ParticleSystem p)
        {
            p.loop = true;
            p.emissionRate = 25f;
            // At 180 degrees Cone picks its cosine from -1 to 1, which spreads directions evenly
            // over the sphere.
            p.spread = 180f;
            p.shapeRadius = 1f;
            p.startSpeed = 0.4f;
            p.drag = 0.5f;
            p.startLifetime = 2.5f;
            p.startSize = 1f;
            p.endSize = 2.6f;
            p.startColor = new Color(0.55f, 0.78f, 0.3f, 0.35f);
            p.endColor = new Color(0.6f, 0.8f, 0.35f, 0f);
            // Also sets the buffer's length. At 25 per second and 2.5 s of life, about 63
            // particles are alive at once, well below this cap.
            p.maxParticles = 300;
        }

        /// <summary>
        /// Particles live in world space, so those already born stay behind as the bullet moves on
        /// and form the trail. The short 0.4 s life keeps it to about 16 particles.
        /// </summary>
        public static void FreezeTrail(ParticleSystem p)
        {
            p.loop = true;
            p.additive = true;
            p.emissionRate = 40f;
            p.spread = 180f;
            p.shapeRadius = 0.05f;
            p.startSpeed = 0.3f;
            p.startLifetime = 0.4f;
            p.startSize = 0.12f;
            p.endSize = 0.02f;
            p.startColor = new Color(0.7f, 0.9f, 1f);
            p.endColor = new Color(0.3f, 0.6f, 1f, 0f);
        }

        public static void FlameTrail(ParticleSystem p)
        {
            // Borrows the emission settings and then replaces the colours, so this call comes
            // first; changes to FreezeTrail reach the flame trail as well.
            FreezeTrail(p);
            p.startColor = new Color(1f, 0.8f, 0.35f);
            p.endColor = new Color(1f, 0.2f, 0.02f, 0f);
            p.gravityModifier = -0.1f;
        }

        public static void FreezeBurst(ParticleSystem p)
        {
            p.additive = true;
            p.duration = 0.05f;
            p.emissionRate = 0f;
            p.burstCount = 24;
            p.spread = 180f;
            p.shapeRadius = 0.2f;
            p.startSpeed = 1.5f;
            p.drag = 2f;
            p.startLifetime = 0.9f;
            p.startSize = 0.2f;
            p.endSize = 0.05f;
            p.startColor = new Color(0.8f, 0.95f, 1f);
            p.endColor = new Color(0.35f, 0.65f, 1f, 0f);
        }

        public static void FlameBurst(ParticleSystem p)
        {
            // Same burst shape as the freeze impact; the lines after it recolour it, make it rise
            // and enlarge the particles at birth.
            FreezeBurst(p);
            p.startColor = new Color(1f, 0.8f, 0.35f);
            p.endColor = new Color(0.9f, 0.2f, 0.02f, 0f);
            p.gravityModifier = -0.2f;
            p.startSize = 0.35f;
        }
    }
}
