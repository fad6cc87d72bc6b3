using System.Runtime.InteropServices;
using Hedgerow.Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Hedgerow.Engine.Raylib;

/// <summary>
/// The opaque-colour copy and the depth texture that the window's cameras ask for, at the window's size. Colour is
/// copied from the window after the opaque shapes (resolving its multisampling); depth comes from a depth-only pass
/// of the same shapes, since a multisampled window's depth cannot be copied into a texture.
/// </summary>
internal sealed class CameraCopies : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // The binding's own declaration of this call takes no arguments; the library's takes the two rectangles and a mask.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private RenderTexture2D _color;
    private RenderTexture2D _depth;

    /// <summary>Copies the window's colour, <paramref name="width"/> by <paramref name="height"/>; null when no copy can be made.</summary>
    public CameraTexture? CopyColor(int width, int height)
    {
        if (!Ensure(ref _color, width, height, depthOnly: false)) return null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _color.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
        return new CameraTexture(_color.Texture.Id, width, height);
    }

    /// <summary>Makes the depth texture the current target, cleared; <see cref="EndDepth"/> goes back to the window.</summary>
    public bool BeginDepth(int width, int height)
    {
        if (!Ensure(ref _depth, width, height, depthOnly: true)) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_depth.Id);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    public CameraTexture EndDepth(int width, int height)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        return new CameraTexture(_depth.Depth.Id, width, height);
    }

    // Made, or remade at a new size; false for an empty window (minimised) or when this machine cannot make it.
    private static bool Ensure(ref RenderTexture2D target, int width, int height, bool depthOnly)
    {
        if (width < 1 || height < 1) return false;
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        Unload(ref target, depthOnly);
        target = depthOnly ? DepthTarget.Load(width, height) : R.LoadRenderTexture(width, height);
        if (!depthOnly && target.Id != 0) R.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target.Id != 0;
    }

    private static void Unload(ref RenderTexture2D target, bool depthOnly)
    {
        if (target.Id == 0) return;
        if (depthOnly) DepthTarget.Unload(target);
        else R.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose()
    {
        Unload(ref _color, depthOnly: false);
        Unload(ref _depth, depthOnly: true);
    }
}

/// <summary>A framebuffer with only a depth texture: the sun's shadow maps and the cameras' depth.</summary>
internal static unsafe class DepthTarget
{
    private const uint GlTexture2D = 0x0DE1, GlDepthComponent = 0x1902, GlDepthComponent16 = 0x81A5, GlUnsignedShort = 0x1403;
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600, GlClampToEdge = 0x812F;
    private static readonly nint GenTextures = GlInfo.Function("glGenTextures");
    private static readonly nint BindTexture = GlInfo.Function("glBindTexture");
    private static readonly nint TexImage2D = GlInfo.Function("glTexImage2D");
    private static readonly nint TexParameteri = GlInfo.Function("glTexParameteri");

    /// <summary>
    /// The target, or an empty one (Id 0) when this machine cannot render depth to a texture. With
    /// <paramref name="sixteenBits"/> depth is kept in half the memory, which a software rasterizer clears, writes
    /// and reads at half the cost; a shadow map's bias is a hundred times its step.
    /// </summary>
    public static RenderTexture2D Load(int width, int height, bool sixteenBits = false)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = sixteenBits ? LoadDepth16(width, height) : 0;
        if (depth == 0) depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, depth, (FramebufferAttachType)100, (FramebufferAttachTextureType)100, 0); // depth attachment, 2D texture
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            return sixteenBits ? Load(width, height) : default;
        }
        var texture = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        return new RenderTexture2D { Id = fbo, Texture = texture, Depth = texture };
    }

    // Point-sampled and clamped like raylib's own depth textures; 0 when the GL library lacks an entry point.
    private static uint LoadDepth16(int width, int height)
    {
        if (GenTextures == 0 || BindTexture == 0 || TexImage2D == 0 || TexParameteri == 0) return 0;
        uint id = 0;
        ((delegate* unmanaged<int, uint*, void>)GenTextures)(1, &id);
        if (id == 0) return 0;
        var bind = (delegate* unmanaged<uint, uint, void>)BindTexture;
        var parameter = (delegate* unmanaged<uint, int, int, void>)TexParameteri;
        bind(GlTexture2D, id);
        ((delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)TexImage2D)(
            GlTexture2D, 0, (int)GlDepthComponent16, width, height, 0, GlDepthComponent, GlUnsignedShort, null);
        parameter(GlTexture2D, GlTextureMinFilter, GlNearest);
        parameter(GlTexture2D, GlTextureMagFilter, GlNearest);
        parameter(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        parameter(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        bind(GlTexture2D, 0);
        return id;
    }

    public static void Unload(RenderTexture2D target)
    {
        if (target.Id == 0) return;
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }
}
