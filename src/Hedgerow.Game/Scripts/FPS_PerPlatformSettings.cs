using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Scripts;

/// <summary>While enabled, the main camera requires its opaque colour and depth textures; disabled, it asks for what it did before.</summary>
public sealed class FPS_PerPlatformSettings : MonoBehaviour
{
    private CameraRenderSettings? _changed;

    public bool defaultOpaueColorUsing { get; set; }
    public bool defaultDepthUsing { get; set; }

    protected override void OnEnable()
    {
        var settings = Camera.main?.GetComponent<CameraRenderSettings>();
        if (settings == null) return;
        defaultOpaueColorUsing = settings.requiresColorTexture;
        defaultDepthUsing = settings.requiresDepthTexture;
        settings.requiresColorTexture = true;
        settings.requiresDepthTexture = true;
        _changed = settings;
    }

    protected override void OnDisable()
    {
        // Only what this component changed is put back, even if the main camera changed since.
        var settings = _changed;
        _changed = null;
        if (settings == null || settings.IsDestroyed) return;
        settings.requiresColorTexture = defaultOpaueColorUsing;
        settings.requiresDepthTexture = defaultDepthUsing;
    }
}
