using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Rendering;

/// <summary>
/// Which extra textures a camera asks the drawer for: a copy of its picture after the opaque shapes, and its depth,
/// for effects that read what is behind them. The drawer fills them in while they are asked for.
/// </summary>
public sealed class CameraRenderSettings : MonoBehaviour
{
    /// <summary>The camera wants a copy of its picture after the opaque shapes.</summary>
    public bool requiresColorTexture { get; set; }

    /// <summary>The camera wants its depth as a texture.</summary>
    public bool requiresDepthTexture { get; set; }

    /// <summary>The last copy of the opaque picture the drawer kept for this camera; null while not asked for or without a window.</summary>
    public CameraTexture? opaqueTexture { get; internal set; }

    /// <summary>The last depth texture the drawer kept for this camera; null while not asked for or without a window.</summary>
    public CameraTexture? depthTexture { get; internal set; }
}

/// <summary>A texture the drawer keeps for a camera: its name on the GPU and its size in pixels.</summary>
public readonly record struct CameraTexture(uint id, int width, int height);
