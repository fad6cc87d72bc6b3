namespace Hedgerow.Engine.Rendering;

/// <summary>What a host draws: cameras, lights and renderers that are active and enabled.</summary>
public sealed class RenderWorld
{
    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<ShapeRenderer> Renderers { get; } = new();
    public List<ScreenText> Texts { get; } = new();
    // Room for a fight's soldiers, so that one waking in the fight does not grow the list.
    /// <summary>Objects that stand on the ground with a blob shadow when shadow maps are off.</summary>
    public List<BlobShadow> BlobShadows { get; } = new(64);

    /// <summary>Light that is not from any light: fills shadows.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);
    /// <summary>Colour the world fades into at distance.</summary>
    public Color FogColor { get; set; } = new(0.72f, 0.78f, 0.82f);
    public float FogDensity { get; set; } = 0.012f;

    /// <summary>The running engine's render world (made on first use).</summary>
    public static RenderWorld Current
    {
        get
        {
            var e = Engine.Current;
            var w = e.GetService<RenderWorld>();
            if (w == null) e.SetService(w = new RenderWorld());
            return w;
        }
    }
}
