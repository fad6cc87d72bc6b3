/*
 * Mirrors engine textures on the GPU, one cached entry per texture object, and brings an entry up
 * to date only when it is asked for. TryGet serves drawing: it sends render textures through
 * Target, and for plain textures makes a blank GPU texture, then uploads pixels when the versions
 * differ. Sweep drops the entries of released textures, and Dispose frees what is left.
 */
using Hedgerow.Engine.Logging;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using ETexture = Hedgerow.Engine.UI.Texture;
using ETexture2D = Hedgerow.Engine.UI.Texture2D;
using ERenderTexture = Hedgerow.Engine.UI.RenderTexture;

namespace Hedgerow.Engine.Raylib;

/// <summary>Keeps the GPU side of the engine's textures: uploads made textures, makes render targets, frees released ones.</summary>
internal sealed class RenderTextures(Logger log) : IDisposable
{
    private sealed class Entry
    {
        public Texture2D texture;
        public RenderTexture2D target;
        public bool isTarget;
        /// <summary>
        /// Compared with the engine texture's version to decide on an upload or a remake; -1 stands
        /// for nothing uploaded yet.
        /// </summary>
        public int version = -1;
        public int width, height;
    }

    /// <summary>
    /// Keyed by object identity, so textures that compare equal still get separate entries.
    /// </summary>
    private readonly Dictionary<ETexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<ETexture> _released = new();

    /// <summary>The render target of an engine render texture, made or remade to its size.</summary>
    public RenderTexture2D Target(ERenderTexture rt)
    {
        var e = GetEntry(rt);
        // A new version remakes the target even at the same size, which drops its image. Size and
        // version are recorded even when the making fails, so the warning is not repeated until
        // one of them changes.
        if (!e.isTarget || e.width != rt.width || e.height != rt.height || e.version != rt.version)
        {
            Free(e);
            e.target = R.LoadRenderTexture(rt.width, rt.height);
            e.texture = e.target.Texture;
            e.isTarget = true;
            e.width = rt.width;
            e.height = rt.height;
            e.version = rt.version;
            R.SetTextureFilter(e.texture, rt.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            if (!R.IsRenderTextureValid(e.target)) log.Warning($"Render texture {rt.width}x{rt.height} could not be made; its image stays empty");
        }
        return e.target;
    }

    /// <summary>The GPU texture to draw, and whether it is a render target (stored upside down).</summary>
    public unsafe bool TryGet(ETexture tex, out Texture2D texture, out bool flipped)
    {
        texture = default;
        flipped = false;
        // Refused before GetEntry, so a swept texture does not get a new entry.
        if (tex.released) return false;
        if (tex is ERenderTexture rt)
        {
            texture = Target(rt).Texture;
            flipped = true;
            return texture.Id != 0;
        }
        if (tex is not ETexture2D t2) return false;
        var e = GetEntry(t2);
        if (e.isTarget || e.width != t2.width || e.height != t2.height || e.texture.Id == 0)
        {
            Free(e);
            var image = R.GenImageColor(t2.width, t2.height, new Raylib_cs.Color(0, 0, 0, 0));
            e.texture = R.LoadTextureFromImage(image);
            R.UnloadImage(image);
            e.width = t2.width;
            e.height = t2.height;
            // The new GPU texture is blank, so this forces the upload below.
            e.version = -1;
            R.SetTextureFilter(e.texture, t2.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        if (e.version != t2.version)
        {
            var px = t2.Pixels;
            // Four bytes a pixel in RGBA order: pixel 2 fills bytes 8 to 11. UpdateTexture takes
            // no length and reads width x height x 4 bytes, so Pixels must hold width x height
            // entries.
            var bytes = new byte[px.Length * 4];
            for (int i = 0; i < px.Length; i++)
            {
                var (r, g, b, a) = px[i].ToBytes();
                bytes[i * 4] = r; bytes[i * 4 + 1] = g; bytes[i * 4 + 2] = b; bytes[i * 4 + 3] = a;
            }
            fixed (byte* p = bytes) R.UpdateTexture(e.texture, p);
            e.version = t2.version;
        }
        texture = e.texture;
        return texture.Id != 0;
    }

    /// <summary>Frees the GPU side of textures the engine released.</summary>
    public void Sweep()
    {
        foreach (var (tex, e) in _entries)
            if (tex.released) { Free(e); _released.Add(tex); }
        foreach (var t in _released) _entries.Remove(t);
        _released.Clear();
    }

    private Entry GetEntry(ETexture t)
    {
        if (!_entries.TryGetValue(t, out var e)) _entries[t] = e = new Entry();
        return e;
    }

    private static void Free(Entry e)
    {
        // Unloading a render target also frees its colour texture, which e.texture shares, so only
        // one branch may run. The resets below make a second call harmless.
        if (e.isTarget && e.target.Id != 0) R.UnloadRenderTexture(e.target);
        else if (!e.isTarget && e.texture.Id != 0) R.UnloadTexture(e.texture);
        e.target = default;
        e.texture = default;
        e.isTarget = false;
    }

    public void Dispose()
    {
        // Unloading needs the graphics context, so this must run before the window closes.
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
