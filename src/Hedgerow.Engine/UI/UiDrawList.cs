using System.Numerics;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>What one UI draw command paints.</summary>
public enum UiDrawKind : byte
{
    Rect,
    RoundedRect,
    Circle,
    /// <summary>A pie of the rectangle (or ellipse) from an origin side, <see cref="UiDrawCommand.amount"/> of a turn.</summary>
    RadialFill,
    Texture,
    Text,
    PushClip,
    PopClip,
    /// <summary>Starts a layer that is later drawn only outside the holes that follow it.</summary>
    BeginCutout,
    /// <summary>A shape punched out of the current cut-out layer.</summary>
    CutoutHole,
    EndCutout,
    /// <summary>A slanted light band inside the rectangle, at <see cref="UiDrawCommand.amount"/> (0..1) of its sweep.</summary>
    Shine,
    /// <summary>Paints nothing: holds the place of a graphic that draws less than it did (emptied, faded out).</summary>
    Empty,
}

/// <summary>One thing to paint, in screen pixels from the bottom left, alpha already multiplied through the canvas groups.</summary>
public struct UiDrawCommand
{
    /// <summary>
    /// Whether it paints only fully opaque pixels, so it gives the same picture drawn without blending: a solid
    /// colour, or an opaque made texture untinted in alpha.
    /// </summary>
    public readonly bool IsOpaque =>
        color.a >= 1f && kind switch
        {
            UiDrawKind.Rect or UiDrawKind.RoundedRect or UiDrawKind.Circle or UiDrawKind.RadialFill => true,
            UiDrawKind.Texture => payload is Texture2D { released: false, isOpaque: true },
            _ => false,
        };

    // The byte-sized settings lie together at the front: a command fills 88 bytes instead of 96, and a large canvas
    // repaints into fewer pages of its list.
    public UiDrawKind kind;
    /// <summary>Fill origin: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public byte mode;
    /// <summary>The outline (an <see cref="ImageShape"/>) of a radial fill or a cut-out hole.</summary>
    public byte shape;
    public bool clockwise;
    /// <summary>Axis-aligned box in screen pixels (bottom-left origin); for a clip, the clip rectangle.</summary>
    public Rect rect;
    /// <summary>Rotation about the rectangle's pivot in degrees (counter-clockwise).</summary>
    public float rotation;
    public Vector2 pivot;
    public Color color;
    /// <summary>Corner radius in pixels, fill amount, or sweep position.</summary>
    public float amount;
    /// <summary>Pixels per canvas unit of the element.</summary>
    public float scale;
    /// <summary>Part of the texture shown, 0..1, origin bottom left.</summary>
    public Rect uv;
    /// <summary>How far a text block starts below its rectangle's top, in canvas units.</summary>
    public float textTop;
    /// <summary>The texture or the laid-out text.</summary>
    public object? payload;
}

/// <summary>The UI of one frame in paint order; rebuilt each frame without allocating once warm.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];
    // The graphic whose own commands these are, when it keeps them (see UiSystem.Repaint). Kept beside the commands
    // rather than in them: a repaint checks it before it writes, and a dense array of it stays in the caches.
    private Graphic?[] _owners = new Graphic?[256];
    // How far the list has been written: past the count it still holds what the last passes listed there.
    private int _written;

    public int Count { get; private set; }
    public ref readonly UiDrawCommand this[int i] => ref _items[i];

    /// <summary>
    /// The last command that paints the whole screen of this size opaquely outside any clip or cut-out layer, or -1:
    /// nothing drawn before it (the 3D scene among it) can be seen.
    /// </summary>
    public int CoverIndex(int width, int height)
    {
        int depth = 0, cover = -1;
        bool layer = false;
        for (int i = 0; i < Count; i++)
        {
            ref readonly var c = ref _items[i];
            switch (c.kind)
            {
                case UiDrawKind.PushClip: depth++; break;
                case UiDrawKind.PopClip: depth = Math.Max(0, depth - 1); break;
                case UiDrawKind.BeginCutout: layer = true; break;
                case UiDrawKind.EndCutout: layer = false; break;
                case UiDrawKind.Rect or UiDrawKind.Texture when depth == 0 && !layer && c.rotation == 0f && c.IsOpaque
                    && c.rect.x <= 0f && c.rect.y <= 0f && c.rect.xMax >= width && c.rect.yMax >= height:
                    cover = i;
                    break;
            }
        }
        return cover;
    }

    /// <summary>Starts a new list over the last one: a run that is listed again where it stood is left in place.</summary>
    internal void BeginPass()
    {
        _written = Math.Max(_written, Count);
        Count = 0;
    }

    /// <summary>After a drawing pass: lets go of what the commands past the end hold (textures, texts, graphics).</summary>
    internal void EndPass()
    {
        for (int i = Count; i < _written; i++)
        {
            _items[i].payload = null;
            _owners[i] = null;
        }
        _written = Count;
    }

    /// <summary>
    /// Between passes: writes <paramref name="from"/>'s commands over the <paramref name="count"/> listed from
    /// <paramref name="start"/>, the rest of them emptied; false when it has more.
    /// </summary>
    internal bool Overwrite(Graphic owner, int start, int count, UiDrawList from)
    {
        if (start < 0 || start + count > Count || from.Count > count) return false;
        for (int i = 0; i < from.Count; i++) _items[start + i] = from._items[i];
        for (int i = from.Count; i < count; i++) _items[start + i] = new UiDrawCommand { kind = UiDrawKind.Empty };
        return true;
    }

    /// <summary>Marks the commands from <paramref name="start"/> to the end as <paramref name="owner"/>'s own.</summary>
    internal void Own(int start, Graphic owner)
    {
        for (int i = start; i < Count; i++) _owners[i] = owner;
    }

    /// <summary>Whether the commands listed from <paramref name="start"/> are still <paramref name="owner"/>'s own (no other pass listed something else there since).</summary>
    internal bool Owns(int start, int count, Graphic owner)
    {
        if (start < 0 || start + count > Count) return false;
        for (int i = start; i < start + count; i++)
            if (!ReferenceEquals(_owners[i], owner)) return false;
        return true;
    }

    /// <summary>The graphic that owns the command at the index, if any.</summary>
    internal Graphic? OwnerAt(int i) => _owners[i];

    /// <summary>Empties the list and lets go of what its commands hold.</summary>
    internal void Clear()
    {
        BeginPass();
        EndPass();
    }

    /// <summary>Takes the next commands as they stand: the same ones were listed at the same place last pass.</summary>
    internal void Keep(int count) => Count += count;

    /// <summary>Copies the commands from <paramref name="start"/> to the end into <paramref name="kept"/> (grown as needed).</summary>
    internal int CopyFrom(int start, ref UiDrawCommand[]? kept)
    {
        int count = Count - start;
        if (kept == null || kept.Length < count) kept = new UiDrawCommand[Math.Max(1, count)];
        for (int i = 0; i < count; i++) kept[i] = _items[start + i];
        return count;
    }

    /// <summary>Adds kept commands as they are.</summary>
    internal void AddRange(UiDrawCommand[]? kept, int count)
    {
        if (count == 0) return;
        if (Count + count > _items.Length) Grow(Math.Max(_items.Length * 2, Count + count));
        // Most graphics keep one command: a plain copy beats the general array copy.
        for (int i = 0; i < count; i++)
        {
            _items[Count + i] = kept![i];
            _owners[Count + i] = null;
        }
        Count += count;
    }

    private void Grow(int size)
    {
        Array.Resize(ref _items, size);
        Array.Resize(ref _owners, size);
    }

    internal ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == _items.Length) Grow(_items.Length * 2);
        _owners[Count] = null;
        ref var c = ref _items[Count++];
        c = default;
        c.kind = kind;
        c.uv = new Rect(0f, 0f, 1f, 1f);
        c.scale = 1f;
        return ref c;
    }
}
