namespace Hedgerow.Engine.Rendering;

/// <summary>How much the drawer spends on a frame.</summary>
public enum RenderPreset
{
    /// <summary>No multisampling, a smaller shadow map with a four-tap filter: for software GL and power saving.</summary>
    Low,
    /// <summary>Multisampling and the large, soft shadow map.</summary>
    High,
}

/// <summary>The render quality in use: detected from the renderer, forced by a flag, or lowered by the power-save switch.</summary>
public sealed class RenderQuality
{
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "lavapipe", "microsoft basic render"];

    /// <summary>The GL renderer the host found ("" until a window has opened or headless).</summary>
    public string Renderer { get; set; } = "";

    private RenderPreset _detected = RenderPreset.High;
    private RenderPreset? _forced;
    private bool _powerSave;

    /// <summary>Raised after a change of <see cref="Preset"/>.</summary>
    public event Action? PresetChanged;

    /// <summary>The preset the renderer calls for.</summary>
    public RenderPreset Detected
    {
        get => _detected;
        set => Change(() => _detected = value);
    }

    /// <summary>A preset forced from the command line; it wins over the rest.</summary>
    public RenderPreset? Forced
    {
        get => _forced;
        set => Change(() => _forced = value);
    }

    /// <summary>The settings page's power-save switch: on, the low preset is used.</summary>
    public bool PowerSave
    {
        get => _powerSave;
        set => Change(() => _powerSave = value);
    }

    private void Change(Action set)
    {
        var before = Preset;
        set();
        if (Preset != before) PresetChanged?.Invoke();
    }

    /// <summary>The preset the drawer uses this frame.</summary>
    public RenderPreset Preset => Forced ?? (PowerSave ? RenderPreset.Low : Detected);

    /// <summary>The low preset for software renderers, the high one for anything else.</summary>
    public static RenderPreset FromRenderer(string? glRenderer)
    {
        if (string.IsNullOrWhiteSpace(glRenderer)) return RenderPreset.High;
        foreach (var s in SoftwareRenderers)
            if (glRenderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return RenderPreset.Low;
        return RenderPreset.High;
    }

    /// <summary>Reads "low" or "high" (any case); null for anything else.</summary>
    public static RenderPreset? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "low" => RenderPreset.Low,
        "high" => RenderPreset.High,
        _ => null,
    };

    /// <summary>The running engine's render quality (made on first use).</summary>
    public static RenderQuality Current
    {
        get
        {
            var e = Engine.Current;
            var q = e.GetService<RenderQuality>();
            if (q == null) e.SetService(q = new RenderQuality());
            return q;
        }
    }
}
