using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Rendering;

/// <summary>
/// Which extra textures a camera asks the drawer for: a copy of its opaque colour and its depth, for effects that
/// read what is behind them. Our drawer has no effect that reads them, so they are requests only.
/// </summary>
public sealed class CameraRenderSettings : MonoBehaviour
{
    /// <summary>The camera wants a copy of its picture after the opaque shapes.</summary>
    public bool requiresColorTexture { get; set; }

    /// <summary>The camera wants its depth as a texture.</summary>
    public bool requiresDepthTexture { get; set; }
}
