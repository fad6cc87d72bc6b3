using Hedgerow.Engine.Logging;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Hedgerow.Engine.Raylib;

/// <summary>The one font every text is drawn and measured in: a TTF with the glyphs the texts need, else raylib's built-in one.</summary>
internal static class UiFont
{
    // Glyphs are rasterised once at this size and scaled; mipmaps keep small labels smooth.
    private const int BaseSize = 96;

    private static Font _font;
    private static bool _loaded;

    public static Font Current => _loaded ? _font : R.GetFontDefault();

    /// <summary>Space between glyphs at a size: the built-in font needs air, a real font brings its own.</summary>
    public static float Spacing(float size) => _loaded ? 0f : size / 10f;

    /// <summary>Loads the font with the printable ASCII and Latin-1 range and every character of the given texts.</summary>
    public static unsafe bool Load(string path, IEnumerable<string> texts, Logger log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"The font file {Path.GetFileName(path)} is missing; texts use the built-in font, without umlauts");
            return false;
        }
        var codepoints = Codepoints(texts);
        var font = R.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!R.IsFontValid(font) || font.GlyphCount == 0)
        {
            log.Warning($"The font file {Path.GetFileName(path)} could not be read; texts use the built-in font");
            return false;
        }
        var texture = font.Texture;
        R.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        R.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Unload();
        _font = font;
        _loaded = true;
        return true;
    }

    public static void Unload()
    {
        if (!_loaded) return;
        R.UnloadFont(_font);
        _loaded = false;
    }

    internal static int[] Codepoints(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 256; c++) set.Add(c);
        foreach (var text in texts)
            for (int i = 0; i < text.Length; i++)
            {
                int cp;
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
                else cp = text[i];
                if (cp >= 32) set.Add(cp);
            }
        return set.ToArray();
    }
}
