/*
 * Checks particle emitters, the pool that reuses effect objects, and effects built ahead of time
 * without playing. An emitter starts by itself when added, so the tests set its fields right after
 * creation and then run the engine for a known time. Pool tests register a template under a path,
 * spawn it, let it finish and check that the same object comes back fit for use. The last class
 * compares whole runs with one random seed, to show that building an effect early does not disturb
 * the game's random numbers.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Effects;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// With no randomness, counts follow from the numbers: 60 a second living 0.3 s settles at
    /// about 18 particles. Tests that need an empty emitter call Stop with clear first, because
    /// this one is already playing.
    /// </summary>
    private static ParticleSystem Emitter(string name = "Emitter", Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var p = go.AddComponent<ParticleSystem>();
        p.emissionRate = 60f;
        p.startLifetime = 0.3f;
        p.randomness = 0f;
        return p;
    }

    [Fact]
    public void OneShot_StopsEmittingAfterItsDurationAndDestroysItsObjectOnceTheLastParticleDies()
    {
        var p = Emitter();
        p.duration = 0.5f;
        p.stopAction = ParticleStopAction.Destroy;
        var go = p.gameObject;

        // Emission lasts 0.5 s, so the checks at 0.45 s and 0.55 s fall on either side of its end.
        _t.Host.RunSeconds(0.45f);
        Assert.True(p.isEmitting);
        Assert.True(p.particleCount > 0);

        _t.Host.RunSeconds(0.1f);
        Assert.False(p.isEmitting);
        int left = p.particleCount;
        _t.RunFrames(1);
        Assert.True(p.particleCount <= left, "no new particles after the end of emission");
        // The object has to outlive its emission, since destroying it now would cut off particles
        // still in the air.
        Assert.False(go.IsDestroyed);

        // The last particle is born near 0.5 s and dies near 0.8 s; this step ends at about 0.92
        // s.
        _t.Host.RunSeconds(0.35f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Stop_LetsLiveParticlesFadeAndClearRemovesThem()
    {
        var p = Emitter();
        p.loop = true;
        _t.Host.RunSeconds(0.2f);
        int live = p.particleCount;
        // About 12 particles are expected after 0.2 s, so the check has room for the timing of the
        // first frame.
        Assert.True(live > 5);

        p.Stop();
        // A stopped emitter is no longer playing, even while its last particles are still fading.
        Assert.False(p.isPlaying);
        _t.RunFrames(1);
        Assert.InRange(p.particleCount, 1, live);
        // Longer than the 0.3 s lifetime, so even a particle born just before the stop is gone.
        _t.Host.RunSeconds(0.35f);
        Assert.Equal(0, p.particleCount);

        p.Play();
        _t.Host.RunSeconds(0.1f);
        p.Stop(clear: true);
        // No frame runs between the stop and this check, so clearing has to act at once.
        Assert.Equal(0, p.particleCount);
    }

    [Fact]
    public void Burst_EmitsAtOnceOnEveryPlayAndNeverPastTheCap()
    {
        var p = Emitter();
        p.Stop(clear: true);
        p.emissionRate = 0f;
        p.burstCount = 30;
        p.maxParticles = 50;

        p.Play();
        Assert.Equal(30, p.particleCount);
        p.Play();
        // A second Play keeps the 30 live particles and adds its own burst: 30 + 30 would be 60,
        // and the cap of 50 lets in only 20.
        Assert.Equal(50, p.particleCount);
    }

    /// <summary>
    /// No frame runs here: emitters count as emitting from the moment they are added, and the stop
    /// acts at once. The grandchild must go on, so the stop may not pass down the tree.
    /// </summary>
    [Fact]
    public void StopDirectChildren_StopsOnlyTheEmittersOfTheDirectChildren()
    {
        var root = new GameObject("Tracer");
        var child = Emitter("Trail", root.transform);
        var grandChild = Emitter("Sparkle", child.transform);
        child.loop = true;
        grandChild.loop = true;

        ParticleSystem.StopDirectChildren(root.transform);

        Assert.False(child.isEmitting);
        Assert.True(grandChild.isEmitting);
    }

    [Fact]
    public void Particles_LiveAndMoveInWorldSpaceWithGravity()
    {
        var p = Emitter();
        p.Stop(clear: true);
        p.emissionRate = 0f;
        p.startSpeed = 0f;
        p.startLifetime = 2f;
        p.gravityModifier = 1f;
        p.transform.position = new Vector3(0, 10, 0);
        p.Emit(1);

        // Moving the emitter after the particle is born shows that the particle keeps its own
        // place in the world: its X must stay 0.
        p.transform.position = new Vector3(5, 10, 0);
        _t.Host.RunSeconds(0.5f);

        var particle = p.Particles[0];
        Assert.Equal(0f, particle.position.X, 3);
        // Free fall for 0.5 s is ½ × 9.81 × 0.25, about 1.23, so the particle should be near 8.77.
        // The 0.1 either way leaves room for stepping frame by frame.
        Assert.InRange(particle.position.Y, 10f - 9.81f * 0.5f * 0.5f * 0.5f - 0.1f, 10f - 9.81f * 0.5f * 0.5f * 0.5f + 0.1f);
    }

    [Fact]
    public void EmissionRate_CanBeChangedWhilePlaying()
    {
        var p = Emitter();
        p.loop = true;
        // Particles outlive the 2 s of the test, so the count changes only through emission and
        // shows directly what the rate did.
        p.startLifetime = 5f;
        p.emissionRate = 30f;
        _t.Host.RunSeconds(1f);
        int first = p.particleCount;

        p.emissionRate = 0f;
        _t.Host.RunSeconds(1f);

        Assert.InRange(first, 28, 32);
        Assert.Equal(first, p.particleCount);
    }
}

public sealed class EffectPoolTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private const string Puff = "Effects/TestPuff";

    // A short one-burst effect, like a hit puff.
    private static void RegisterPuff() => Hedgerow.Engine.Resources.Resources.Register(Puff, () => new Template("TestPuff", parent =>
    {
        var go = new GameObject("TestPuff", parent);
        var p = go.AddComponent<ParticleSystem>();
        p.duration = 0.05f;
        p.emissionRate = 0f;
        p.burstCount = 14;
        p.startLifetime = 0.55f;
        return go;
    }));

    [Fact]
    public void SpawnedEffect_GoesBackToThePoolWhenDoneAndIsReused()
    {
        RegisterPuff();
        // No life is given, so the effect must go back by itself once its particles are gone. The
        // burst is counted before a frame runs, so Spawn has to start the effect itself.
        var first = EffectPool.Current.Spawn(Puff, Vector3.Zero, Quaternion.Identity)!;
        int burst = first.GetComponent<ParticleSystem>()!.particleCount;
        Assert.True(burst > 0);

        _t.Host.RunSeconds(1f);
        Assert.False(first.activeSelf);
        Assert.Equal(1, EffectPool.Current.FreeCount(Puff));

        var second = EffectPool.Current.Spawn(Puff, new Vector3(1, 2, 3), Quaternion.Identity)!;
        // The pool must hand out the very same object, but placed anew, active, and with a full
        // burst as on its first use.
        Assert.Same(first, second);
        Assert.True(second.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), second.transform.position);
        Assert.Equal(burst, second.GetComponent<ParticleSystem>()!.particleCount);
    }

    private const string Flash = "Effects/TestFlash";

    // A flash without particles: only its life sends it back.
    private static void RegisterFlash() => Hedgerow.Engine.Resources.Resources.Register(Flash, () => new Template("TestFlash", parent => new GameObject("TestFlash", parent)));

    /// <summary>
    /// The cases pair the two ways into the pool, built ahead or already used once, with an effect
    /// that has particles and one that has none.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void EffectFromThePool_PlaysAndGoesBackLikeAFreshOne(bool prewarmed, bool flash)
    {
        RegisterPuff();
        RegisterFlash();
        var path = flash ? Flash : Puff;
        if (prewarmed) EffectPool.Current.Prewarm(path, 1);
        else
        {
            EffectPool.Current.Spawn(path, Vector3.Zero, Quaternion.Identity, null, 0.3f);
            _t.Host.RunSeconds(1f);
        }
        Assert.Equal(1, EffectPool.Current.FreeCount(path));

        // Twice from the pool: the second life must behave like the first.
        for (int life = 0; life < 2; life++)
        {
            // With a life of 0.3 s the object must still be active at 0.2 s and back by 0.8 s.
            // That also leaves time for the puff's particles, which live 0.55 s.
            var go = EffectPool.Current.Spawn(path, new Vector3(life, 0, 0), Quaternion.Identity, null, 0.3f)!;
            // An object in use does not count as free, so it cannot be handed out twice.
            Assert.Equal(0, EffectPool.Current.FreeCount(path));
            Assert.True(go.activeSelf);
            if (!flash) Assert.Equal(14, go.GetComponent<ParticleSystem>()!.particleCount);
            _t.Host.RunSeconds(0.2f);
            Assert.True(go.activeSelf);
            _t.Host.RunSeconds(0.6f);
            Assert.False(go.activeSelf);
            Assert.Equal(1, EffectPool.Current.FreeCount(path));
        }
    }

    [Fact]
    public void UnknownEffect_IsLoggedOnceAndGivesNothing()
    {
        Assert.Null(EffectPool.Current.Spawn("Effects/Nothing", Vector3.Zero, Quaternion.Identity));
        Assert.Null(EffectPool.Current.Spawn("Effects/Nothing", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(1, _t.Log.Count(m => m.Contains("Effects/Nothing") && m.Contains("no template")));
    }
}

/// <summary>
/// There is no shared engine here, because the test compares several runs, each in its own engine.
/// </summary>
public sealed class AsleepEffectTests
{
    private const string Blast = "Effects/TestBlast";

    // A blast that draws random numbers as it plays and while it emits: a burst in a sphere, then smoke over time.
    private static void RegisterBlast() => Hedgerow.Engine.Resources.Resources.Register(Blast, () => new Template("TestBlast", parent =>
    {
        var go = new GameObject("TestBlast", parent);
        var fire = go.AddComponent<ParticleSystem>();
        fire.duration = 0.1f;
        fire.emissionRate = 0f;
        fire.burstCount = 20;
        fire.shapeRadius = 0.5f;
        fire.startLifetime = 0.4f;
        // The smoke emits for 0.4 s after the spawn, so it goes on drawing random numbers between
        // the draws of other users. A difference in its timing would show up in their values.
        var smoke = new GameObject("Smoke", go.transform).AddComponent<ParticleSystem>();
        smoke.duration = 0.4f;
        smoke.emissionRate = 30f;
        smoke.burstCount = 5;
        smoke.shapeRadius = 0.8f;
        smoke.startLifetime = 1f;
        return go;
    }));

    // Draws a random number every frame, as the game's AI does.
    private sealed class Drawer : MonoBehaviour
    {
        public readonly List<float> draws = new();

        protected override void Update() => draws.Add(Hedgerow.Engine.Timing.Chance.value);
    }

    // What another random user draws over a blast spawned fresh, from a loud prewarm or from an asleep one.
    private static (List<float> Draws, int Particles, bool Back) Run(string how)
    {
        using var t = new TestEngine(seed: 77);
        RegisterBlast();
        if (how == "loud") EffectPool.Current.Prewarm(Blast, 1);
        if (how == "asleep") EffectPool.Current.PrewarmAsleep(Blast, 1);
        t.RunFrames(3);
        var drawer = new GameObject("Drawer").AddComponent<Drawer>();
        // Drawing starts before the spawn, so random numbers used up earlier by a prewarm also
        // show as a shift in the list.
        t.RunFrames(3);
        var go = EffectPool.Current.Spawn(Blast, new Vector3(1f, 0f, 2f), Quaternion.Identity, null, 2f)!;
        // Only the root's fire is counted, so the expected number is its burst of 20 without the
        // smoke's 5.
        int particles = go.GetComponent<ParticleSystem>()!.particleCount;
        // 150 frames are 2.5 s, past the life of 2 s given to Spawn, so the blast should be back
        // in the pool by the end.
        t.RunFrames(150);
        return (drawer.draws, particles, !go.activeSelf && EffectPool.Current.FreeCount(Blast) == 1);
    }

    [Fact]
    public void ABlastBuiltAsleep_DrawsTheGamesRandomNumbersExactlyAsAFreshOne()
    {
        var fresh = Run("fresh");
        var asleep = Run("asleep");
        Assert.Equal(20, fresh.Particles);
        Assert.Equal(fresh.Particles, asleep.Particles);
        Assert.True(fresh.Back);
        Assert.True(asleep.Back);
        Assert.Equal(fresh.Draws, asleep.Draws);
        // Built awake, the blast plays at the load and moves every later draw.
        Assert.NotEqual(fresh.Draws, Run("loud").Draws);
    }
}

