/*
 * Turns a tree of effect settings into a matching tree of game objects. Check walks the tree first
 * and returns the first fault it meets as text, and Build then walks it again, creating an object
 * for each recipe and adding the components that recipe describes. Build does not call Check
 * itself, and the conversions index into the colour and direction arrays, so a recipe should pass
 * Check before it is built.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Effects;

/// <summary>The recipe file: every effect the game spawns.</summary>
public sealed class EffectTable
{
    public List<EffectRecipe> effects { get; set; } = new();
}

/// <summary>One object of an effect: an optional particle system, an optional shape, and child objects.</summary>
public sealed class EffectRecipe
{
    /// <summary>
    /// Becomes the game object's name and a step in the path that Check reports.
    /// </summary>
    public string name { get; set; } = "";
    public ParticleRecipe? particles { get; set; }
    public ShapeRecipe? shape { get; set; }
    public List<EffectRecipe> children { get; set; } = new();

    /// <summary>What is wrong with the recipe, or null.</summary>
    public string? Check()
    {
        if (string.IsNullOrWhiteSpace(name)) return "an effect has no name";
        // The shape is examined only when the particles have no fault, so one problem is reported
        // at a time.
        var bad = particles?.Check() ?? shape?.Check();
        if (bad != null) return $"{name}: {bad}";
        foreach (var c in children)
        {
            var inner = c.Check();
            // Each level puts its own name in front, so a bad direction in Smoke under Blast reads
            // "Blast/Smoke: direction needs 3 numbers".
            if (inner != null) return $"{name}/{inner}";
        }
        return null;
    }

    public GameObject Build(Transform? parent)
    {
        var go = new GameObject(name, parent);
        // When particles is null, the ?. also skips its argument, so no ParticleSystem is added;
        // the shape line works the same way.
        particles?.ApplyTo(go.AddComponent<ParticleSystem>());
        shape?.ApplyTo(go.AddComponent<ShapeRenderer>());
        // The new object's transform is the parent of its children, so the nesting of the recipe
        // becomes the nesting of the scene.
        foreach (var c in children) c.Build(go.transform);
        return go;
    }

    /// <summary>
    /// Three numbers give an opaque colour, so [1, 0.5, 0] gets alpha 1; a fourth number is the
    /// alpha. Fewer than three would throw.
    /// </summary>
    internal static Color ToColor(float[] c) => new(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);

    /// <summary>
    /// Null passes because a particle colour may be left out.
    /// </summary>
    internal static bool IsColor(float[]? c) => c == null || c.Length is 3 or 4;
}

/// <summary>Settings of a particle system; a setting left out keeps the system's own default.</summary>
public sealed class ParticleRecipe
{
    /// <summary>
    /// Null means "not given" for these settings, which keeps it apart from a deliberate false or
    /// 0.
    /// </summary>
    public bool? playOnAwake { get; set; }
    public bool? loop { get; set; }
    public bool? additive { get; set; }
    public bool? useUnscaledTime { get; set; }
    public float? duration { get; set; }
    public float? emissionRate { get; set; }
    public int? burstCount { get; set; }
    public float? shapeRadius { get; set; }
    public float[]? direction { get; set; }
    public float? spread { get; set; }
    public float? startLifetime { get; set; }
    public float? randomness { get; set; }
    public float? startSpeed { get; set; }
    public float? startSize { get; set; }
    public float? endSize { get; set; }
    public float[]? startColor { get; set; }
    public float[]? endColor { get; set; }
    public float? gravityModifier { get; set; }
    public float? drag { get; set; }
    public int? maxParticles { get; set; }
    public ParticleStopAction? stopAction { get; set; }

    public string? Check()
    {
        if (!EffectRecipe.IsColor(startColor) || !EffectRecipe.IsColor(endColor)) return "a colour needs 3 or 4 numbers";
        if (direction is { Length: not 3 }) return "direction needs 3 numbers";
        // A null matches none of these patterns, so omitted settings pass. Zero is refused here
        // but allowed for burstCount.
        if (maxParticles is <= 0) return "maxParticles must be positive";
        if (burstCount is < 0) return "burstCount must not be negative";
        return null;
    }

    public void ApplyTo(ParticleSystem p)
    {
        // The pattern matches any non-null value, so an explicit false or 0 is still written over
        // the system's default.
        if (playOnAwake is { } pa) p.playOnAwake = pa;
        if (loop is { } l) p.loop = l;
        if (additive is { } a) p.additive = a;
        if (useUnscaledTime is { } u) p.useUnscaledTime = u;
        if (duration is { } d) p.duration = d;
        if (emissionRate is { } er) p.emissionRate = er;
        if (burstCount is { } bc) p.burstCount = bc;
        if (shapeRadius is { } sr) p.shapeRadius = sr;
        if (direction != null) p.direction = new Vector3(direction[0], direction[1], direction[2]);
        if (spread is { } sp) p.spread = sp;
        if (startLifetime is { } lt) p.startLifetime = lt;
        if (randomness is { } r) p.randomness = r;
        if (startSpeed is { } ss) p.startSpeed = ss;
        if (startSize is { } sz) p.startSize = sz;
        if (endSize is { } ez) p.endSize = ez;
        if (startColor != null) p.startColor = EffectRecipe.ToColor(startColor);
        if (endColor != null) p.endColor = EffectRecipe.ToColor(endColor);
        if (gravityModifier is { } g) p.gravityModifier = g;
        if (drag is { } dr) p.drag = dr;
        if (maxParticles is { } mp) p.maxParticles = mp;
        if (stopAction is { } sa) p.stopAction = sa;
    }
}

/// <summary>A drawn primitive (a tracer's streak).</summary>
public sealed class ShapeRecipe
{
    /// <summary>
    /// Unlike the particle settings, these carry their own defaults, and ApplyTo writes all of them
    /// whether or not the recipe gave them.
    /// </summary>
    public Shape shape { get; set; } = Shape.Box;
    public float[] color { get; set; } = [1f, 1f, 1f];
    public Vector3 size { get; set; } = Vector3.One;
    public bool castShadows { get; set; } = true;

    public string? Check() => EffectRecipe.IsColor(color) ? null : "a colour needs 3 or 4 numbers";

    public void ApplyTo(ShapeRenderer r)
    {
        r.shape = shape;
        r.color = EffectRecipe.ToColor(color);
        r.size = size;
        r.castShadows = castShadows;
    }
}
