using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.UI;

/// <summary>What one kind of UI pass listed for a subtree: where in its draw and hit lists, and from what state above.</summary>
internal struct UiListing
{
    /// <summary>Nothing listed yet: the next pass lists the subtree anew.</summary>
    internal static readonly UiListing None = new() { pass = -1, visited = -1, dirty = true, live = true };

    /// <summary>The last pass that listed it, visited or taken whole as it stood.</summary>
    internal int pass;
    /// <summary>The last pass that visited it node by node.</summary>
    internal int visited;
    internal int drawStart, drawCount, hitStart, hitCount;
    /// <summary>The pose version it was listed at.</summary>
    internal int version;
    /// <summary>Whether something in it, or how the pointer hits it, changed since.</summary>
    internal bool dirty;
    /// <summary>Whether something below draws differently every frame (an effect, a graphic that keeps no commands).</summary>
    internal bool live;
    /// <summary>Which state from above it was listed with (see <see cref="UiHanded"/>).</summary>
    internal long from;
}

/// <summary>
/// The state a node last handed its children, and a number for it that is new whenever that state changes: a child
/// compares one number with what it was listed with, not the whole state. Numbers are never reused by the UI system
/// that gave them, so a child listed under another parent does not match.
/// </summary>
internal struct UiHanded
{
    internal UiSystem.VisitState state;
    /// <summary>0 until something was handed.</summary>
    internal long stamp;
}

/// <summary>A transform laid out in its parent's rectangle by anchors, pivot, anchored position and size delta.</summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _appliedLocal;
    private bool _hasApplied;
    // Whether the references below are up to date: every change of the object's component list tells LayoutChanged.
    private bool _componentsKnown;

    // Components looked up once per change of the object's component list: the per-frame passes read these.
    internal Graphic? graphic;
    internal CanvasGroup? canvasGroup;
    internal RectMask2D? rectMask;
    internal Mask? mask;
    internal LayoutGroup? layoutGroup;
    internal LayoutElement? layoutElement;
    internal ContentSizeFitter? sizeFitter;
    internal ILayoutSource? layoutSource;
    internal Canvas? canvas;
    internal Selectable? selectable;
    /// <summary>Whether it holds an effect (a shine, a particle emitter): those draw every frame.</summary>
    internal bool hasEffects;

    /// <summary>The components the UI pass lists as effects.</summary>
    internal static bool IsEffect(Component c) => c is UIShine or UIParticleEmitter;

    // Layout sizes of this frame (min, preferred, flexible per axis).
    internal int layoutFrame = -1;
    internal Vector2 minSize, preferredSize, flexibleSize;

    // The layout reruns only where its inputs changed: a changed node is marked with every node above it, and a node
    // whose parent's size or pivot moved is laid out again as well.
    internal bool layoutDirty = true;
    internal bool laidOut;
    internal Vector2 laidOutParentSize, laidOutParentPivot;
    private bool _applying;

    // What the last drawing pass listed for this subtree, and the same for the last pass that listed hits only (a host
    // that never draws): each kind of pass keeps its own lists.
    internal UiListing drawn = UiListing.None;
    internal UiListing hitsOnly = UiListing.None;
    internal UiHanded handed;

    // Where the last pass placed it on the screen, and for which pose, size, pivot and group alpha.
    internal bool placeKept;
    internal int placeVersion;
    internal Vector2 placeSize, placePivot;
    internal float placeAlpha;
    internal UiPlacement keptPlacement;

    public Vector2 anchorMin { get => _anchorMin; set { Absorb(); bool changed = _anchorMin != value; _anchorMin = value; ApplyTree(); if (changed) MarkLayoutDirty(); } }
    public Vector2 anchorMax { get => _anchorMax; set { Absorb(); bool changed = _anchorMax != value; _anchorMax = value; ApplyTree(); if (changed) MarkLayoutDirty(); } }
    public Vector2 pivot { get => _pivot; set { Absorb(); bool changed = _pivot != value; _pivot = value; ApplyTree(); if (changed) MarkLayoutDirty(); } }
    public Vector2 anchoredPosition { get { Absorb(); return _anchoredPosition; } set { Absorb(); bool changed = _anchoredPosition != value; _anchoredPosition = value; Apply(); if (changed) MarkLayoutDirty(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { Absorb(); bool changed = _sizeDelta != value; _sizeDelta = value; ApplyTree(); if (changed) MarkLayoutDirty(); } }

    // Made once per rect, so a move or resize tweened every few frames allocates nothing.
    private Func<Vector2>? _anchoredGetter, _sizeGetter;
    private Action<Vector2>? _anchoredSetter, _sizeSetter;
    internal Func<Vector2> AnchoredGetter => _anchoredGetter ??= () => anchoredPosition;
    internal Action<Vector2> AnchoredSetter => _anchoredSetter ??= v => anchoredPosition = v;
    internal Func<Vector2> SizeGetter => _sizeGetter ??= () => sizeDelta;
    internal Action<Vector2> SizeSetter => _sizeSetter ??= v => sizeDelta = v;

    /// <summary>Asks the next layout pass to lay out this rectangle and, since their layouts may read its size, the rectangles above it.</summary>
    internal void MarkLayoutDirty()
    {
        if (Engine.CurrentOrNull?.GetService<UiSystem>() is { } ui) ui.NoteLayoutChange();
        for (var t = this; t != null; t = t.parent as RectTransform) t.layoutDirty = true;
    }

    /// <summary>Asks the next drawing pass to list this rectangle's subtree and every one above it anew.</summary>
    internal void MarkDrawDirty()
    {
        for (var t = this; t != null; t = t.parent as RectTransform) t.drawn.dirty = t.hitsOnly.dirty = true;
    }

    internal override void PoseSet()
    {
        // A move by the layout itself is no new input; a move from outside is (a group puts its child back).
        if (!_applying) MarkLayoutDirty();
    }

    internal override void LayoutChanged()
    {
        _componentsKnown = false;
        MarkLayoutDirty();
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            ApplyTree();
            MarkLayoutDirty();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            ApplyTree();
            MarkLayoutDirty();
        }
    }

    /// <summary>The rectangle in local space (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size(ParentSize());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets anchors, pivot and offsets in one go so the rectangle fills its parent.</summary>
    public void Stretch()
    {
        Absorb();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        ApplyTree();
        MarkLayoutDirty();
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var s = _sizeDelta;
        if (axis == 0) s.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else s.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = s;
    }

    /// <summary>Fills the four corners in world space (for a screen canvas, screen pixels from the bottom left): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of four");
        SyncChain();
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The axis-aligned box around the rectangle in world space.</summary>
    public Rect WorldRect()
    {
        SyncChain();
        return WorldRectNoSync();
    }

    internal Rect WorldRectNoSync()
    {
        var r = rect;
        var m = localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    internal Vector2 Size(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    internal Vector2 ParentSize() => parent is RectTransform p ? p.Size(p.ParentSize()) : Vector2.Zero;

    private Vector2 AnchorReference(Vector2 parentSize)
    {
        var p = parent as RectTransform;
        var parentPivot = p?._pivot ?? Vector2.Zero;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return -parentPivot * parentSize + parentSize * anchor;
    }

    // Someone moved the transform itself (position, SetParent keeping the world pose): take that as the new anchored position.
    private void Absorb()
    {
        if (!_hasApplied) return;
        var local = localPosition;
        if (local.X == _appliedLocal.X && local.Y == _appliedLocal.Y) return;
        var refPoint = AnchorReference(ParentSize());
        _anchoredPosition = new Vector2(local.X, local.Y) - refPoint;
        _appliedLocal = new Vector2(local.X, local.Y);
    }

    private void Apply() => Apply(ParentSize());

    internal void Apply(Vector2 parentSize)
    {
        Absorb();
        var want = AnchorReference(parentSize) + _anchoredPosition;
        var local = localPosition;
        if (local.X != want.X || local.Y != want.Y)
        {
            _applying = true;
            localPosition = new Vector3(want, local.Z);
            _applying = false;
        }
        _appliedLocal = want;
        _hasApplied = true;
    }

    private void ApplyTree()
    {
        Apply();
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.ApplyTree();
    }

    /// <summary>Brings this transform and its ancestors up to date with their anchors.</summary>
    internal void SyncChain()
    {
        if (parent is RectTransform p) p.SyncChain();
        Apply();
    }

    internal void RefreshComponents()
    {
        // Removing a component resets this (LayoutChanged), so a kept reference is never to a destroyed one.
        if (_componentsKnown) return;
        _componentsKnown = true;
        var list = gameObject.components;
        graphic = null; canvasGroup = null; rectMask = null; mask = null; layoutGroup = null;
        layoutElement = null; sizeFitter = null; layoutSource = null; canvas = null; selectable = null;
        hasEffects = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (IsEffect(c)) hasEffects = true;
            if (c.IsDestroyed) continue;
            if (c is Graphic g) graphic ??= g;
            if (c is CanvasGroup cg) canvasGroup ??= cg;
            if (c is RectMask2D rm) rectMask ??= rm;
            if (c is Mask mk) mask ??= mk;
            if (c is LayoutGroup lg) layoutGroup ??= lg;
            if (c is LayoutElement le) layoutElement ??= le;
            if (c is ContentSizeFitter f) sizeFitter ??= f;
            if (c is ILayoutSource ls) layoutSource ??= ls;
            if (c is Canvas cv) canvas ??= cv;
            if (c is Selectable sl) selectable ??= sl;
        }
    }
}
