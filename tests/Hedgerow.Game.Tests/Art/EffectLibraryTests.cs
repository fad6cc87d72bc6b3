/*
 * Tests effects from recipe to pool: the library turns JSON recipes into templates registered
 * under a path, and the pool spawns instances of them and takes them back. Each test starts its
 * own engine and calls Register before using any path; tests with custom recipes write the content
 * first, since Register is what reads it. The pool tests then follow the free count through
 * prewarming, spawning, timed return and destruction.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Tests.Art;

public sealed class EffectLibraryTests
{
    [Fact]
    public void EveryShippedEffect_BuildsFromItsPathAndPlays()
    {
        using var game = new GameTestEngine(shippedContent: true);
        EffectLibrary.Register();
        foreach (var path in EffectLibrary.All)
        {
            var go = EffectPool.Current.Spawn(path, Vector3.Zero, Quaternion.Identity);
            Assert.NotNull(go);
        }
        // Spawned effects are looked up by object name, so renaming a recipe breaks these lines
        // even when its path still works.
        Assert.NotNull(GameObject.Find("BulletTracer")!.GetComponentInChildren<ShapeRenderer>());
        var explosion = GameObject.Find("Explosion")!;
        Assert.Equal(3, explosion.GetComponentsInChildren<ParticleSystem>().Length);
        // No frame has run since the spawn, so the particles must already be there when the effect
        // is handed out.
        Assert.True(explosion.GetComponent<ParticleSystem>()!.particleCount > 0);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ARecipeSetsOnlyWhatItNames_AndKeepsTheSystemsOwnDefaults()
    {
        using var game = new GameTestEngine();
        game.WriteContent(EffectLibrary.RecipesPath,
            """{ "effects": [ { "name": "Puff", "particles": { "burstCount": 5, "startColor": [1, 0, 0, 0.5] } } ] }""");
        EffectLibrary.Register();
        var p = game.Engine.Resources.Load<Template>("Effects/Puff")!.Instantiate().GetComponent<ParticleSystem>()!;
        // An untouched system supplies the expected defaults, so the test keeps holding when the
        // engine's defaults change.
        var plain = new GameObject("plain").AddComponent<ParticleSystem>();

        Assert.Equal(5, p.burstCount);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), p.startColor);
        Assert.Equal(plain.emissionRate, p.emissionRate);
        Assert.Equal(plain.endColor, p.endColor);
    }

    /// <summary>
    /// The cases are a misspelt field, a colour with two components and a direction with two
    /// components in a child. The log must name the unknown field or the path of the faulty node,
    /// such as "Puff/Bad", and a fault in a child keeps the whole effect from being registered.
    /// </summary>
    [Theory]
    [InlineData("""{ "effects": [ { "name": "Puff", "particles": { "burstCount": 5, "brustCount": 1 } } ] }""", "brustCount")]
    [InlineData("""{ "effects": [ { "name": "Puff", "particles": { "startColor": [1, 0] } } ] }""", "Puff")]
    [InlineData("""{ "effects": [ { "name": "Puff", "children": [ { "name": "Bad", "particles": { "direction": [0, 1] } } ] } ] }""", "Puff/Bad")]
    public void ABrokenRecipe_IsReportedWithItsNameAndRegistersNothing(string json, string named)
    {
        using var game = new GameTestEngine();
        game.WriteContent(EffectLibrary.RecipesPath, json);
        EffectLibrary.Register();

        Assert.False(game.Engine.Resources.Exists("Effects/Puff"));
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(named));
    }

    [Fact]
    public void PrewarmedEffects_AreHandedOutWithoutBuilding_AndComeBackAfterPlaying()
    {
        using var game = new GameTestEngine(shippedContent: true);
        EffectLibrary.Register();
        var pool = EffectPool.Current;
        pool.Prewarm(EffectLibrary.MuzzleFlash, 3);
        pool.Prewarm(EffectLibrary.MuzzleFlash, 2);
        // Prewarm fills up to the requested number and doesn't add to it: 3 and then 2 leaves 3
        // free, not 5.
        Assert.Equal(3, pool.FreeCount(EffectLibrary.MuzzleFlash));

        var spawned = new List<GameObject>();
        // Each instance gets its own x position and a life of 0.2 seconds. The pool is drained
        // exactly, so the count of 0 below shows that all three came from the prewarmed stock.
        for (int i = 0; i < 3; i++) spawned.Add(pool.Spawn(EffectLibrary.MuzzleFlash, new Vector3(i, 0, 0), Quaternion.Identity, null, 0.2f)!);
        Assert.Equal(0, pool.FreeCount(EffectLibrary.MuzzleFlash));
        Assert.Equal(3, spawned.Distinct().Count());
        Assert.All(spawned, go => Assert.True(go.activeSelf));
        Assert.Equal(new Vector3(2, 0, 0), spawned[2].transform.position);

        // Half a second outlasts the 0.2 second life, so the instances go back by themselves and
        // are switched off, not destroyed.
        game.Host.RunSeconds(0.5f);
        Assert.Equal(3, pool.FreeCount(EffectLibrary.MuzzleFlash));
        Assert.All(spawned, go => Assert.False(go.activeSelf));
    }

    [Fact]
    public void Prewarm_ReplacesInstancesDestroyedSinceAndSkipsUnknownPaths()
    {
        using var game = new GameTestEngine(shippedContent: true);
        EffectLibrary.Register();
        var pool = EffectPool.Current;
        pool.Prewarm(EffectLibrary.ImpactDust, 2);
        var gone = pool.Spawn(EffectLibrary.ImpactDust, Vector3.Zero, Quaternion.Identity, null, 0.1f)!;
        // The instance is back among the free ones before it is destroyed, so the pool is left
        // holding a dead entry, which is the case under test.
        game.Host.RunSeconds(0.3f);
        Assert.Equal(2, pool.FreeCount(EffectLibrary.ImpactDust));
        Hedgerow.Engine.Objects.Object.Destroy(gone);
        // Destruction needs a frame to take effect before the pool is asked to top up.
        game.RunFrames(1);

        pool.Prewarm(EffectLibrary.ImpactDust, 2);
        Assert.Equal(2, pool.FreeCount(EffectLibrary.ImpactDust));
        // Two spawns empty the pool, so if the dead instance were still in it, one of them would
        // return it.
        var a = pool.Spawn(EffectLibrary.ImpactDust, Vector3.Zero, Quaternion.Identity)!;
        var b = pool.Spawn(EffectLibrary.ImpactDust, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(gone, a);
        Assert.NotSame(gone, b);
        Assert.Equal(0, pool.FreeCount(EffectLibrary.ImpactDust));

        pool.Prewarm("Effects/Nowhere", 2);
        Assert.Equal(0, pool.FreeCount("Effects/Nowhere"));
        // Two instances were asked for, but a missing template is reported once and not once per
        // instance.
        Assert.Single(game.Log.Lines, l => l.Message.Contains("Effect 'Effects/Nowhere' has no template", StringComparison.Ordinal));
    }
}
