using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>Something an image can show; the desktop host keeps the GPU side.</summary>
public abstract class Texture
{
    public abstract int width { get; }
    public abstract int height { get; }
    /// <summary>Bumped when the pixels change, so the host uploads them again.</summary>
    public int version { get; protected set; }
    public bool released { get; private set; }
    public bool bilinear { get; set; } = true;

    /// <summary>Frees the GPU side; the host drops it on its next frame.</summary>
    public void Release() => released = true;
}

/// <summary>A texture made in code (pixels in rows from the top).</summary>
public sealed class Texture2D : Texture
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        _width = width;
        _height = height;
        _pixels = new Color[width * height];
    }

    private readonly int _width;
    private readonly int _height;
    public override int width => _width;
    public override int height => _height;

    public Color GetPixel(int x, int y) => _pixels[y * _width + x];
    public void SetPixel(int x, int y, Color c) => _pixels[y * _width + x] = c;
    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => version++;

    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>Whether every pixel is fully opaque as last applied: drawn untinted, it hides all behind it.</summary>
    public bool isOpaque
    {
        get
        {
            if (_opaqueVersion == version) return _opaque;
            _opaqueVersion = version;
            _opaque = true;
            foreach (var p in _pixels)
            {
                if (p.a >= 1f) continue;
                _opaque = false;
                break;
            }
            return _opaque;
        }
    }

    /// <summary>A texture of a vertical gradient from top to bottom colour.</summary>
    public static Texture2D VerticalGradient(int height, Color top, Color bottom)
    {
        var t = new Texture2D(1, Math.Max(2, height));
        for (int y = 0; y < t.height; y++) t.SetPixel(0, y, Color.Lerp(top, bottom, y / (float)(t.height - 1)));
        t.Apply();
        return t;
    }
}

/// <summary>A texture an off-screen camera draws into; shown by a raw image.</summary>
public sealed class RenderTexture(int width, int height) : Texture
{
    private int _width = Math.Max(1, width);
    private int _height = Math.Max(1, height);

    public override int width => _width;
    public override int height => _height;

    /// <summary>Changes the size; the host makes a new GPU texture.</summary>
    public void Resize(int w, int h)
    {
        _width = Math.Max(1, w);
        _height = Math.Max(1, h);
        version++;
    }
}

/// <summary>A texture as an image shows it (the whole texture).</summary>
public sealed class Sprite(Texture texture, string name = "")
{
    public Texture texture { get; } = texture;
    public string name { get; } = name;

    public static Sprite Create(Texture texture, string name = "") => new(texture, name);
}
