using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using EColor = Hedgerow.Engine.Rendering.Color;
using ERect = Hedgerow.Engine.UI.Rect;
using ERenderTexture = Hedgerow.Engine.UI.RenderTexture;

namespace Hedgerow.Engine.Raylib;

/// <summary>Measures text in the font it is drawn in.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    public float Width(string text, float fontSize)
    {
        if (text.Length == 0) return 0f;
        float size = MathF.Max(fontSize, 1f);
        return R.MeasureTextEx(UiFont.Current, text, size, UiFont.Spacing(size)).X;
    }
}

/// <summary>Draws the UI after the scene: shapes, fills, textures, text, clipping and cut-outs; and the off-screen cameras before it.</summary>
internal sealed class UiDrawer : IDisposable
{
    private const int GlZero = 0, GlOne = 1, GlOneMinusSrcAlpha = 0x0303, GlSrcAlpha = 0x0302, GlFuncAdd = 0x8006;

    private readonly Logger _log;
    private readonly RenderTextures _textures;
    private readonly List<ERect> _clips = new();
    private readonly Vector2[] _fan = new Vector2[98];
    private RenderTexture2D _layer;
    private int _screenHeight;
    private bool _inLayer;
    private bool _blending = true;

    public UiDrawer(Logger log)
    {
        _log = log;
        _textures = new RenderTextures(log);
        R.SetTextureFilter(R.GetFontDefault().Texture, TextureFilter.Bilinear);
    }

    /// <summary>Draws every active camera that has a render texture into it, each with the light its culling mask sees.</summary>
    public void DrawOffscreen(RenderWorld world, SceneDrawer scene, RenderPreset preset)
    {
        _textures.Sweep();
        foreach (var cam in world.Cameras)
        {
            if (!cam.isActiveAndEnabled || cam.targetTexture is not ERenderTexture rt || rt.released) continue;
            var target = _textures.Target(rt);
            R.BeginTextureMode(target);
            R.ClearBackground(cam.clearColor ? DesktopHost.ToRay(cam.backgroundColor) : new RColor(0, 0, 0, 0));
            scene.DrawCamera(world, cam, preset, rt.height);
            R.EndTextureMode();
        }
    }

    // A software rasterizer reads back every blended pixel: opaque runs are drawn with blending off.
    private void SetBlending(bool on)
    {
        if (on == _blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    /// <summary>Draws the list from its command <paramref name="from"/> on (what comes before is covered).</summary>
    public void Draw(UiDrawList list, int width, int height, int from = 0)
    {
        _screenHeight = height;
        _clips.Clear();
        _blending = true;
        Rlgl.DisableBackfaceCulling();
        // A page that covers the whole screen is the frame's whole fill: the software rasteriser starts on its first
        // half while the rest is sent. Over a 3D scene, whose own flush does that already, one more only adds a wait.
        int half = from >= 0 ? from + (list.Count - from) / 2 : -1;
        for (int i = Math.Max(0, from); i < list.Count; i++)
        {
            if (i == half && !_inLayer) Flush();
            ref readonly var c = ref list[i];
            // A clip keeps the blending it finds; a cut-out layer sets its own.
            if (!_inLayer && c.kind is not (UiDrawKind.PushClip or UiDrawKind.PopClip)) SetBlending(c.kind == UiDrawKind.BeginCutout || !c.IsOpaque);
            switch (c.kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.RoundedRect: DrawRounded(c.rect, c.amount, Ray(c.color)); break;
                case UiDrawKind.Circle: DrawEllipse(c.rect, Ray(c.color)); break;
                case UiDrawKind.RadialFill: DrawRadial(c); break;
                case UiDrawKind.Texture: DrawTexture(c); break;
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.PushClip: PushClip(c.rect); break;
                case UiDrawKind.PopClip: PopClip(); break;
                case UiDrawKind.BeginCutout: BeginLayer(width, height); break;
                case UiDrawKind.CutoutHole: Hole(c); break;
                case UiDrawKind.EndCutout: EndLayer(width, height); break;
                case UiDrawKind.Shine: DrawShine(c); break;
            }
        }
        if (_inLayer) EndLayer(width, height);
        SetBlending(true);
        if (_clips.Count > 0) R.EndScissorMode();
        // The batch is drawn later; flush it while culling is still off so no UI triangle is dropped for its winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        GlInfo.Flush();
    }

    private static RColor Ray(EColor c) => DesktopHost.ToRay(c);

    // Engine rectangles have their origin at the bottom left; raylib's at the top left.
    private Rectangle ToScreen(ERect r) => new(r.x, _screenHeight - r.yMax, r.width, r.height);

    private void DrawRect(in UiDrawCommand c)
    {
        var s = ToScreen(c.rect);
        if (c.rotation == 0f) { R.DrawRectangleRec(s, Ray(c.color)); return; }
        var origin = new Vector2(c.pivot.X * s.Width, (1f - c.pivot.Y) * s.Height);
        R.DrawRectanglePro(new Rectangle(s.X + origin.X, s.Y + origin.Y, s.Width, s.Height), origin, -c.rotation, Ray(c.color));
    }

    private void DrawRounded(ERect r, float radius, RColor color)
    {
        var s = ToScreen(r);
        float min = MathF.Min(s.Width, s.Height);
        if (min <= 0f) return;
        float roundness = Math.Clamp(radius * 2f / min, 0f, 1f);
        R.DrawRectangleRounded(s, roundness, 12, color);
    }

    private void DrawEllipse(ERect r, RColor color)
    {
        var s = ToScreen(r);
        // Small circles (particles, dots) need far fewer segments than a large badge.
        int n = Math.Clamp((int)(MathF.Max(s.Width, s.Height) * 0.5f), 10, 64);
        var center = new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.5f);
        float rx = s.Width * 0.5f, ry = s.Height * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            R.DrawTriangle(center, center + new Vector2(MathF.Cos(a1) * rx, MathF.Sin(a1) * ry), center + new Vector2(MathF.Cos(a0) * rx, MathF.Sin(a0) * ry), color);
        }
    }

    private void DrawRadial(in UiDrawCommand c)
    {
        var s = ToScreen(c.rect);
        var center = new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.5f);
        float hw = s.Width * 0.5f, hh = s.Height * 0.5f;
        // Start angle in screen terms (y down): bottom, right, top, left.
        float start = c.mode switch { 0 => MathF.PI * 0.5f, 1 => 0f, 2 => -MathF.PI * 0.5f, _ => MathF.PI };
        float sweep = c.amount * MathF.Tau * (c.clockwise ? -1f : 1f);
        // Clockwise on screen is increasing angle with y down, so the sign flips from the y-up convention.
        sweep = -sweep;
        int steps = Math.Max(2, (int)(MathF.Abs(sweep) / MathF.Tau * 96f));
        var color = Ray(c.color);
        bool ellipse = c.shape == (int)ImageShape.Circle;
        Vector2 prev = Edge(center, hw, hh, start, ellipse);
        for (int i = 1; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            var p = Edge(center, hw, hh, a, ellipse);
            R.DrawTriangle(center, prev, p, color);
            prev = p;
        }
    }

    private static Vector2 Edge(Vector2 center, float hw, float hh, float angle, bool ellipse)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        if (ellipse) return center + d * new Vector2(hw, hh);
        float k = MathF.Max(MathF.Abs(d.X) / MathF.Max(hw, 1e-3f), MathF.Abs(d.Y) / MathF.Max(hh, 1e-3f));
        return center + d / k;
    }

    private void DrawTexture(in UiDrawCommand c)
    {
        if (c.payload is not Hedgerow.Engine.UI.Texture tex || !_textures.TryGet(tex, out var t, out bool flipped)) return;
        var uv = c.uv;
        float sx = uv.x * t.Width, sw = uv.width * t.Width, sh = uv.height * t.Height;
        // Engine uv has its origin at the bottom. Made textures store rows from the top; render targets from the bottom and draw with a negative height.
        var src = flipped ? new Rectangle(sx, uv.y * t.Height, sw, -sh) : new Rectangle(sx, (1f - uv.yMax) * t.Height, sw, sh);
        var s = ToScreen(c.rect);
        var origin = new Vector2(c.pivot.X * s.Width, (1f - c.pivot.Y) * s.Height);
        R.DrawTexturePro(t, src, new Rectangle(s.X + origin.X, s.Y + origin.Y, s.Width, s.Height), origin, -c.rotation, Ray(c.color));
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (c.payload is not TextLayout layout) return;
        var font = UiFont.Current;
        float size = MathF.Max(1f, c.amount * c.scale);
        float spacing = UiFont.Spacing(size);
        float x0 = c.rect.x;
        float yTop = _screenHeight - c.rect.yMax + c.textTop * c.scale;
        for (int i = 0; i < layout.RunCount; i++)
        {
            var run = layout.Run(i);
            var col = run.hasColor ? run.color with { a = run.color.a * c.color.a } : c.color;
            var pos = new Vector2(MathF.Round(x0 + run.x * c.scale), MathF.Round(yTop + run.y * c.scale));
            // A soft drop shadow keeps labels readable over the 3D scene.
            var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(col.a * 90f));
            R.DrawTextEx(font, run.text, pos + new Vector2(0f, MathF.Max(1f, size * 0.06f)), size, spacing, shadow);
            R.DrawTextEx(font, run.text, pos, size, spacing, Ray(col));
        }
    }

    private void PushClip(ERect r)
    {
        _clips.Add(r);
        ApplyClip();
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) R.EndScissorMode();
        else ApplyClip();
    }

    private void ApplyClip()
    {
        var r = _clips[^1].Intersect(new ERect(0f, 0f, R.GetScreenWidth(), _screenHeight));
        var s = ToScreen(r);
        R.BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), Math.Max(0, (int)MathF.Ceiling(s.Width)), Math.Max(0, (int)MathF.Ceiling(s.Height)));
    }

    private void BeginLayer(int width, int height)
    {
        if (_inLayer) return;
        if (_layer.Id == 0 || _layer.Texture.Width != width || _layer.Texture.Height != height)
        {
            if (_layer.Id != 0) R.UnloadRenderTexture(_layer);
            _layer = R.LoadRenderTexture(width, height);
            if (_layer.Id == 0) _log.Warning("The cut-out layer could not be made; cut-out images draw without their holes");
        }
        if (_layer.Id == 0) return;
        if (_clips.Count > 0) R.EndScissorMode();
        R.BeginTextureMode(_layer);
        R.ClearBackground(new RColor(0, 0, 0, 0));
        // Premultiplied alpha in the layer, so punching holes and drawing it back keep their edges.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        R.BeginBlendMode(BlendMode.CustomSeparate);
        _inLayer = true;
    }

    private void Hole(in UiDrawCommand c)
    {
        if (!_inLayer) return;
        R.EndBlendMode();
        Rlgl.SetBlendFactorsSeparate(GlZero, GlOneMinusSrcAlpha, GlZero, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        R.BeginBlendMode(BlendMode.CustomSeparate);
        var white = new RColor(255, 255, 255, 255);
        switch ((ImageShape)c.shape)
        {
            case ImageShape.Circle: DrawEllipse(c.rect, white); break;
            case ImageShape.RoundedRectangle: DrawRounded(c.rect, c.amount, white); break;
            default: R.DrawRectangleRec(ToScreen(c.rect), white); break;
        }
        R.EndBlendMode();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        R.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void EndLayer(int width, int height)
    {
        if (!_inLayer) return;
        R.EndBlendMode();
        R.EndTextureMode();
        _inLayer = false;
        if (_clips.Count > 0) ApplyClip();
        R.BeginBlendMode(BlendMode.AlphaPremultiply);
        R.DrawTexturePro(_layer.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        R.EndBlendMode();
    }

    private void DrawShine(in UiDrawCommand c)
    {
        var s = ToScreen(c.rect);
        if (s.Width <= 0f || s.Height <= 0f) return;
        // Clip to the element and whatever clips it already.
        var clip = c.rect;
        if (_clips.Count > 0) clip = clip.Intersect(_clips[^1]);
        PushClip(clip);
        float band = s.Width * c.uv.width;
        float slant = s.Height * 0.35f;
        float cx = s.X - band - slant + (s.Width + 2f * band + 2f * slant) * c.amount;
        var baseColor = c.color;
        for (int k = 0; k < 3; k++)
        {
            float w = band * (1f - k * 0.3f);
            var col = Ray(baseColor with { a = baseColor.a * (0.35f + k * 0.3f) });
            var a = new Vector2(cx - w * 0.5f + slant, s.Y);
            var b = new Vector2(cx + w * 0.5f + slant, s.Y);
            var d = new Vector2(cx - w * 0.5f - slant, s.Y + s.Height);
            var e = new Vector2(cx + w * 0.5f - slant, s.Y + s.Height);
            R.DrawTriangle(a, d, b, col);
            R.DrawTriangle(b, d, e, col);
        }
        PopClip();
    }

    public void Dispose()
    {
        if (_layer.Id != 0) R.UnloadRenderTexture(_layer);
        _textures.Dispose();
    }
}
