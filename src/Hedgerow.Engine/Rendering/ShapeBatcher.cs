using System.Numerics;

namespace Hedgerow.Engine.Rendering;

/// <summary>The shapes of one kind that a pass draws in one go: their world matrices and colours, opaque or see-through.</summary>
public sealed class ShapeBatch
{
    private Matrix4x4[] _matrices = new Matrix4x4[64];
    private Color[] _colors = new Color[64];
    private ShapeRenderer?[] _sources = new ShapeRenderer?[64];

    public ShapeBatch(Shape shape) => Shape = shape;

    public Shape Shape { get; }
    public int Count { get; private set; }
    /// <summary>Whether a matrix in the batch mirrors its shape (a negative determinant), which turns its faces inside out.</summary>
    public bool HasMirrored { get; private set; }
    /// <summary>Row-vector matrices from the unit shape to the world.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => _matrices.AsSpan(0, Count);
    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, Count);
    /// <summary>The renderer behind each instance (null for shapes the host adds itself).</summary>
    public ReadOnlySpan<ShapeRenderer?> Sources => _sources.AsSpan(0, Count);

    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private Matrix4x4[] _sortedMatrices = new Matrix4x4[64];
    private Color[] _sortedColors = new Color[64];
    private ShapeRenderer?[] _sortedSources = new ShapeRenderer?[64];

    /// <summary>
    /// Puts the nearest to <paramref name="eye"/> first: drawn in that order, what lies behind fails the depth test
    /// before it is shaded.
    /// </summary>
    public void SortFrontToBack(Vector3 eye)
    {
        int n = Count;
        if (n < 2) return;
        if (_keys.Length < n)
        {
            int size = _matrices.Length;
            _keys = new float[size];
            _order = new int[size];
            _sortedMatrices = new Matrix4x4[size];
            _sortedColors = new Color[size];
            _sortedSources = new ShapeRenderer?[size];
        }
        for (int i = 0; i < n; i++)
        {
            _keys[i] = Vector3.DistanceSquared(_matrices[i].Translation, eye);
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        for (int i = 0; i < n; i++)
        {
            int from = _order[i];
            _sortedMatrices[i] = _matrices[from];
            _sortedColors[i] = _colors[from];
            _sortedSources[i] = _sources[from];
        }
        (_matrices, _sortedMatrices) = (_sortedMatrices, _matrices);
        (_colors, _sortedColors) = (_sortedColors, _colors);
        (_sources, _sortedSources) = (_sortedSources, _sources);
        Array.Clear(_sortedSources, 0, n);
    }

    public void Clear()
    {
        Array.Clear(_sources, 0, Count);
        Count = 0;
        HasMirrored = false;
    }

    public void Add(in Matrix4x4 world, Color color, ShapeRenderer? source)
    {
        if (Count == _matrices.Length)
        {
            Array.Resize(ref _matrices, Count * 2);
            Array.Resize(ref _colors, Count * 2);
            Array.Resize(ref _sources, Count * 2);
        }
        _matrices[Count] = world;
        if (world.GetDeterminant() < 0f) HasMirrored = true;
        _colors[Count] = color;
        _sources[Count] = source;
        Count++;
    }
}

/// <summary>
/// Sorts the renderers a pass can see into one batch per shape, so a host draws each shape once, instanced,
/// instead of once per renderer. Opaque shapes come first; see-through ones keep their order after them.
/// </summary>
public sealed class ShapeBatcher
{
    private const int ShapeCount = 5;
    private readonly ShapeBatch[] _opaque = new ShapeBatch[ShapeCount];
    private readonly ShapeBatch[] _translucent = new ShapeBatch[ShapeCount];
    private readonly ShapeBatch[] _far = new ShapeBatch[ShapeCount];
    private readonly ShapeBatch[] _small = new ShapeBatch[ShapeCount];
    private readonly ShapeBatch[] _medium = new ShapeBatch[ShapeCount];
    private readonly ShapeBatch[] _dot = new ShapeBatch[ShapeCount];

    /// <summary>Below this radius on screen, in pixels, an opaque shape goes to the dot batches.</summary>
    public const float DotPixels = 8f;
    /// <summary>Below this radius on screen, in pixels, an opaque shape at or above the dot size goes to the small batches.</summary>
    public const float SmallPixels = 16f;
    /// <summary>Below this radius on screen, in pixels, an opaque shape at or above the small size goes to the medium batches.</summary>
    public const float MediumPixels = 48f;
    /// <summary>Below this radius on screen, in pixels, a shape covers too little to draw.</summary>
    public const float TinyPixels = 0.5f;

    public ShapeBatcher()
    {
        for (int i = 0; i < ShapeCount; i++)
        {
            _opaque[i] = new ShapeBatch((Shape)i);
            _translucent[i] = new ShapeBatch((Shape)i);
            _far[i] = new ShapeBatch((Shape)i);
            _small[i] = new ShapeBatch((Shape)i);
            _medium[i] = new ShapeBatch((Shape)i);
            _dot[i] = new ShapeBatch((Shape)i);
        }
    }

    public ShapeBatch Opaque(Shape shape) => _opaque[(int)shape];
    public ShapeBatch Translucent(Shape shape) => _translucent[(int)shape];
    /// <summary>Opaque shapes beyond the far distance of the last build, which a host may draw with fewer vertices.</summary>
    public ShapeBatch Far(Shape shape) => _far[(int)shape];
    /// <summary>Opaque shapes smaller on screen than <see cref="DotPixels"/> in the last build, a few pixels across, for a host's coarsest meshes.</summary>
    public ShapeBatch Dot(Shape shape) => _dot[(int)shape];
    /// <summary>Opaque shapes from <see cref="DotPixels"/> to <see cref="SmallPixels"/> on screen in the last build, for a host's coarse meshes.</summary>
    public ShapeBatch Small(Shape shape) => _small[(int)shape];
    /// <summary>Opaque shapes from <see cref="SmallPixels"/> to <see cref="MediumPixels"/> on screen in the last build, for a host's middle meshes.</summary>
    public ShapeBatch Medium(Shape shape) => _medium[(int)shape];

    /// <summary>Renderers looked at in the last build, and how many of them were culled.</summary>
    public int Considered { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Radius of the sphere around each unit shape (centred on its origin).</summary>
    public static float LocalRadius(Shape shape) => shape switch
    {
        Shape.Box => 0.8660254f,
        Shape.Sphere => 0.5f,
        Shape.Capsule => 1f,
        Shape.Cylinder => 1.118034f,
        Shape.Plane => 0.70710677f,
        _ => 1.2f,
    };

    /// <summary>The world sphere around a shape drawn with a row-vector matrix.</summary>
    public static (Vector3 Center, float Radius) Bounds(Shape shape, in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return (world.Translation, LocalRadius(shape) * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
    }

    /// <summary>
    /// Fills the batches with the active renderers on the mask's layers that the frustum can see.
    /// For a shadow pass only casters count, and see-through ones (alpha below one half) cast nothing.
    /// Opaque shapes whose centre lies beyond <paramref name="farDistance"/> of <paramref name="viewPosition"/> go to the far batches.
    /// With <paramref name="pixelsPerRadian"/> (screen pixels per unit of radius over distance, 0 for none), shapes
    /// smaller on screen than <see cref="TinyPixels"/> are dropped, opaque ones below <see cref="DotPixels"/> go to the dot
    /// batches, those below <see cref="SmallPixels"/> to the small ones and those below <see cref="MediumPixels"/> to the medium ones.
    /// With <paramref name="receivers"/> (a shadow pass's camera), a caster is left out when neither it nor the sun's
    /// path from it down to <see cref="ShadowFloor"/> along <paramref name="sunDirection"/> reaches that camera's view:
    /// nothing it shades can be seen.
    /// </summary>
    public void Build(List<ShapeRenderer> renderers, int cullingMask, in Frustum frustum, bool shadowCasters,
        Vector3 viewPosition = default, float farDistance = float.PositiveInfinity, float pixelsPerRadian = 0f,
        Frustum? receivers = null, Vector3 sunDirection = default)
    {
        bool sweep = shadowCasters && receivers.HasValue && sunDirection.Y < -0.05f;
        var view = receivers.GetValueOrDefault();
        float far2 = farDistance * farDistance;
        // Compared squared, against the radius over the distance: no square root per shape.
        float dot = pixelsPerRadian > 0f ? DotPixels / pixelsPerRadian : 0f, dot2 = dot * dot;
        float small = pixelsPerRadian > 0f ? SmallPixels / pixelsPerRadian : 0f, small2 = small * small;
        float medium = pixelsPerRadian > 0f ? MediumPixels / pixelsPerRadian : 0f, medium2 = medium * medium;
        float tiny = pixelsPerRadian > 0f ? TinyPixels / pixelsPerRadian : 0f, tiny2 = tiny * tiny;
        Clear();
        int considered = 0, culled = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled) continue;
            var color = r.color;
            if (shadowCasters ? !r.castShadows || color.a < 0.5f : (cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            considered++;
            var world = r.WorldMatrix;
            var shape = r.shape;
            var (center, radius) = Bounds(shape, world);
            if (!frustum.Intersects(center, radius) || (sweep && !ShadeVisible(view, center, radius, sunDirection)))
            {
                culled++;
                continue;
            }
            float d2 = Vector3.DistanceSquared(center, viewPosition);
            float r2 = radius * radius;
            if (r2 < tiny2 * d2)
            {
                culled++;
                continue;
            }
            var batch = !shadowCasters && color.a < 0.999f ? _translucent[(int)shape]
                : r2 < dot2 * d2 ? _dot[(int)shape]
                : r2 < small2 * d2 ? _small[(int)shape]
                : d2 > far2 ? _far[(int)shape]
                : r2 < medium2 * d2 ? _medium[(int)shape] : _opaque[(int)shape];
            batch.Add(world, color, r);
        }
        Considered = considered;
        Culled = culled;
    }

    /// <summary>The lowest height a shadow is looked for under its caster.</summary>
    public const float ShadowFloor = -2f;

    // The sphere around the caster and the sun's path from it to the floor holds everything it can shade.
    private static bool ShadeVisible(in Frustum view, Vector3 center, float radius, Vector3 sunDirection)
    {
        float length = MathF.Max(0f, (center.Y - ShadowFloor) / -sunDirection.Y);
        return view.Intersects(center + sunDirection * (length * 0.5f), radius + length * 0.5f);
    }

    public void Clear()
    {
        for (int i = 0; i < ShapeCount; i++)
        {
            _opaque[i].Clear();
            _translucent[i].Clear();
            _far[i].Clear();
            _small[i].Clear();
            _medium[i].Clear();
            _dot[i].Clear();
        }
    }
}
