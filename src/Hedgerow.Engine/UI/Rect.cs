using System.Numerics;

namespace Hedgerow.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its bottom-left corner and its size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0f, 0f) : MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>No clipping at all.</summary>
    public static Rect Infinite => new(-1e9f, -1e9f, 2e9f, 2e9f);
}

/// <summary>Padding of a layout group, in canvas units.</summary>
public sealed class RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    private int _left = left, _right = right, _top = top, _bottom = bottom;
    // The groups laid out by this padding: an offset changed in place lays them out again.
    private List<LayoutGroup>? _owners;

    public int left { get => _left; set => Set(ref _left, value); }
    public int right { get => _right; set => Set(ref _right, value); }
    public int top { get => _top; set => Set(ref _top, value); }
    public int bottom { get => _bottom; set => Set(ref _bottom, value); }
    public int horizontal => left + right;
    public int vertical => top + bottom;

    internal void Own(LayoutGroup group) => (_owners ??= new()).Add(group);

    internal void Disown(LayoutGroup group) => _owners?.Remove(group);

    private void Set(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        if (_owners == null) return;
        for (int i = 0; i < _owners.Count; i++) _owners[i].attachedTransform?.LayoutChanged();
    }
}
