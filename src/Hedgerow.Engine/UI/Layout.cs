using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.UI;

/// <summary>Overrides the sizes a layout group gives this element; -1 leaves a size to the element's content.</summary>
public sealed class LayoutElement : Behaviour
{
    private bool _ignoreLayout;
    private float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth = -1f, _flexibleHeight = -1f;

    public bool ignoreLayout { get => _ignoreLayout; set => LayoutInputs.Set(this, ref _ignoreLayout, value); }
    public float minWidth { get => _minWidth; set => LayoutInputs.Set(this, ref _minWidth, value); }
    public float minHeight { get => _minHeight; set => LayoutInputs.Set(this, ref _minHeight, value); }
    public float preferredWidth { get => _preferredWidth; set => LayoutInputs.Set(this, ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => LayoutInputs.Set(this, ref _preferredHeight, value); }
    /// <summary>Share of the spare room; 0 or less takes none.</summary>
    public float flexibleWidth { get => _flexibleWidth; set => LayoutInputs.Set(this, ref _flexibleWidth, value); }
    public float flexibleHeight { get => _flexibleHeight; set => LayoutInputs.Set(this, ref _flexibleHeight, value); }
}

/// <summary>Marks a component's rectangle for the next drawing pass when a setting what it draws is made from changes.</summary>
internal static class DrawInputs
{
    /// <summary>Sets a field that what a subtree draws, or how the pointer hits it, is made from.</summary>
    internal static void Set<T>(Component c, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        (c.attachedTransform as RectTransform)?.MarkDrawDirty();
    }
}

/// <summary>Marks a component's rectangle for the next layout pass when a setting the layout reads changes.</summary>
internal static class LayoutInputs
{
    internal static void Set<T>(Component c, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        c.attachedTransform?.LayoutChanged();
        // A label's text or a sprite is drawn from as well as laid out by.
        if (c is Graphic g) g.DrawChanged();
    }
}

/// <summary>Where children sit when they do not fill the group.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes this rectangle to its content's minimum or preferred size (a list's content, a label).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode _horizontalFit = FitMode.Unconstrained, _verticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit { get => _horizontalFit; set => LayoutInputs.Set(this, ref _horizontalFit, value); }
    public FitMode verticalFit { get => _verticalFit; set => LayoutInputs.Set(this, ref _verticalFit, value); }

    internal void Fit(RectTransform rt, Vector2 parentSize)
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        LayoutUtility.Calc(rt);
        var sd = rt.sizeDelta;
        var span = parentSize * (rt.anchorMax - rt.anchorMin);
        if (horizontalFit != FitMode.Unconstrained)
            sd.X = (horizontalFit == FitMode.MinSize ? rt.minSize.X : rt.preferredSize.X) - span.X;
        if (verticalFit != FitMode.Unconstrained)
        {
            // A wrapped label's height depends on its width, which is now known.
            float h = verticalFit == FitMode.MinSize ? rt.minSize.Y : rt.preferredSize.Y;
            if (rt.layoutSource is Text t && rt.layoutGroup == null) h = verticalFit == FitMode.MinSize ? 0f : t.preferredHeight;
            sd.Y = h - span.Y;
        }
        if (sd != rt.sizeDelta) rt.sizeDelta = sd;
    }
}

/// <summary>Reads the layout sizes of elements.</summary>
public static class LayoutUtility
{
    // Sizes are worked out once per layout pass of the running engine; a new pass sees changes made since.
    private static int pass => (Refreshing.Value ?? UiSystem.Current).LayoutPass;

    // The UI system laying out its canvases on this thread, only while it does: the many size reads of a pass skip
    // the engine lookup, and two engines never see each other's.
    internal static readonly ThreadLocal<UiSystem?> Refreshing = new();

    /// <summary>Fills the element's min, preferred and flexible sizes of this frame.</summary>
    internal static void Calc(RectTransform rt)
    {
        int current = pass;
        if (rt.layoutFrame == current) return;
        rt.layoutFrame = current;
        rt.RefreshComponents();
        Vector2 min = Vector2.Zero, pref = Vector2.Zero, flex = Vector2.Zero;
        var group = rt.layoutGroup;
        if (group != null && group.enabled) group.CalcSelf(rt, out min, out pref, out flex);
        else if (rt.layoutSource is Behaviour b && b.enabled)
        {
            var src = rt.layoutSource;
            min = new Vector2(src.minWidth, src.minHeight);
            pref = new Vector2(src.preferredWidth, src.preferredHeight);
        }
        var le = rt.layoutElement;
        if (le != null && le.enabled)
        {
            if (le.minWidth >= 0f) min.X = le.minWidth;
            if (le.minHeight >= 0f) min.Y = le.minHeight;
            if (le.preferredWidth >= 0f) pref.X = le.preferredWidth;
            if (le.preferredHeight >= 0f) pref.Y = le.preferredHeight;
            if (le.flexibleWidth >= 0f) flex.X = le.flexibleWidth;
            if (le.flexibleHeight >= 0f) flex.Y = le.flexibleHeight;
        }
        rt.minSize = min;
        rt.preferredSize = Vector2.Max(pref, min);
        rt.flexibleSize = flex;
    }

    public static float GetPreferredWidth(RectTransform rt) { Calc(rt); return rt.preferredSize.X; }
    public static float GetPreferredHeight(RectTransform rt) { Calc(rt); return rt.preferredSize.Y; }
    public static float GetMinWidth(RectTransform rt) { Calc(rt); return rt.minSize.X; }
    public static float GetMinHeight(RectTransform rt) { Calc(rt); return rt.minSize.Y; }
    public static float GetFlexibleWidth(RectTransform rt) { Calc(rt); return rt.flexibleSize.X; }
    public static float GetFlexibleHeight(RectTransform rt) { Calc(rt); return rt.flexibleSize.Y; }
}

/// <summary>Lays out a rectangle's tree now instead of at the end of the frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Sizes and places the rectangle and everything below it at once, so reads that follow see the new layout.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        UiSystem.Current.LayoutPass++;
        rect.SyncChain();
        Rebuild(rect, rect.ParentSize());
    }

    /// <summary>Asks for a layout of the rectangle (and what holds it) at the end of this frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.MarkLayoutDirty();

    private static void Rebuild(RectTransform rt, Vector2 parentSize)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        rt.RefreshComponents();
        var fitter = rt.sizeFitter;
        if (fitter != null && fitter.enabled) fitter.Fit(rt, parentSize);
        rt.Apply(parentSize);
        var size = rt.Size(parentSize);
        if (rt.layoutGroup != null && rt.layoutGroup.enabled) rt.layoutGroup.Arrange(rt, size);
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c) Rebuild(c, size);
    }
}

/// <summary>Places the active children of its rectangle in a row or a column.</summary>
public abstract class LayoutGroup : Behaviour
{
    private RectOffset _padding = new();
    private float _spacing;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _childControlWidth = true, _childControlHeight = true, _childForceExpandWidth = true, _childForceExpandHeight = true, _reverseArrangement;

    public RectOffset padding
    {
        get => _padding;
        set
        {
            var padding = value ?? new RectOffset();
            if (ReferenceEquals(padding, _padding)) return;
            _padding.Disown(this);
            padding.Own(this);
            LayoutInputs.Set(this, ref _padding, padding);
        }
    }

    protected LayoutGroup() => _padding.Own(this);
    public float spacing { get => _spacing; set => LayoutInputs.Set(this, ref _spacing, value); }
    public TextAnchor childAlignment { get => _childAlignment; set => LayoutInputs.Set(this, ref _childAlignment, value); }
    /// <summary>Whether the group sets the children's widths (else it keeps them).</summary>
    public bool childControlWidth { get => _childControlWidth; set => LayoutInputs.Set(this, ref _childControlWidth, value); }
    public bool childControlHeight { get => _childControlHeight; set => LayoutInputs.Set(this, ref _childControlHeight, value); }
    /// <summary>Whether children share out spare room even without a flexible size.</summary>
    public bool childForceExpandWidth { get => _childForceExpandWidth; set => LayoutInputs.Set(this, ref _childForceExpandWidth, value); }
    public bool childForceExpandHeight { get => _childForceExpandHeight; set => LayoutInputs.Set(this, ref _childForceExpandHeight, value); }
    /// <summary>Whether later children go first (right to left, bottom to top).</summary>
    public bool reverseArrangement { get => _reverseArrangement; set => LayoutInputs.Set(this, ref _reverseArrangement, value); }

    /// <summary>0 lays out along x (a row), 1 along y (a column).</summary>
    protected abstract int MainAxis { get; }

    private static bool Counts(RectTransform c)
    {
        if (!c.gameObject.activeSelf) return false;
        c.RefreshComponents();
        return c.layoutElement == null || !c.layoutElement.enabled || !c.layoutElement.ignoreLayout;
    }

    private float Pad(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    private float ChildSize(RectTransform c, int axis, bool control, int which)
    {
        if (!control) return axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y;
        LayoutUtility.Calc(c);
        var v = which == 0 ? c.minSize : c.preferredSize;
        return axis == 0 ? v.X : v.Y;
    }

    internal void CalcSelf(RectTransform rt, out Vector2 min, out Vector2 pref, out Vector2 flex)
    {
        min = pref = flex = Vector2.Zero;
        int main = MainAxis;
        int n = 0;
        float mainMin = 0f, mainPref = 0f, crossMin = 0f, crossPref = 0f, mainFlex = 0f, crossFlex = 0f;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !Counts(c)) continue;
            bool cm = main == 0 ? childControlWidth : childControlHeight;
            bool cc = main == 0 ? childControlHeight : childControlWidth;
            float mn = ChildSize(c, main, cm, 0), pf = ChildSize(c, main, cm, 1);
            float cmn = ChildSize(c, 1 - main, cc, 0), cpf = ChildSize(c, 1 - main, cc, 1);
            mainMin += mn;
            mainPref += MathF.Max(pf, mn);
            crossMin = MathF.Max(crossMin, cmn);
            crossPref = MathF.Max(crossPref, MathF.Max(cpf, cmn));
            if (cm) mainFlex += main == 0 ? c.flexibleSize.X : c.flexibleSize.Y;
            if (cc) crossFlex = MathF.Max(crossFlex, main == 0 ? c.flexibleSize.Y : c.flexibleSize.X);
            n++;
        }
        float gaps = n > 1 ? spacing * (n - 1) : 0f;
        mainMin += Pad(main) + gaps;
        mainPref += Pad(main) + gaps;
        crossMin += Pad(1 - main);
        crossPref += Pad(1 - main);
        if (main == 0)
        {
            min = new Vector2(mainMin, crossMin); pref = new Vector2(mainPref, crossPref); flex = new Vector2(mainFlex, crossFlex);
        }
        else
        {
            min = new Vector2(crossMin, mainMin); pref = new Vector2(crossPref, mainPref); flex = new Vector2(crossFlex, mainFlex);
        }
    }

    internal void Arrange(RectTransform rt, Vector2 size)
    {
        int main = MainAxis;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = main == 0 ? childControlHeight : childControlWidth;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = main == 0 ? childForceExpandHeight : childForceExpandWidth;
        float innerMain = (main == 0 ? size.X : size.Y) - Pad(main);
        float innerCross = (main == 0 ? size.Y : size.X) - Pad(1 - main);

        int n = 0;
        float sumMin = 0f, sumPref = 0f, sumFlex = 0f;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !Counts(c)) continue;
            n++;
            float mn = ChildSize(c, main, controlMain, 0), pf = MathF.Max(ChildSize(c, main, controlMain, 1), mn);
            sumMin += mn;
            sumPref += pf;
            sumFlex += Flex(c, main, controlMain, expandMain);
        }
        if (n == 0) return;
        float gaps = spacing * (n - 1);
        float avail = innerMain - gaps;
        // Below the preferred total the children shrink from preferred towards minimum; above it the spare room goes by flexible share.
        float shrink = sumPref > sumMin ? Math.Clamp((avail - sumMin) / (sumPref - sumMin), 0f, 1f) : 1f;
        float spare = MathF.Max(0f, avail - sumPref);
        float used = gaps;
        // First pass: total used length, for alignment of content that does not fill the group.
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !Counts(c)) continue;
            used += MainLength(c, main, controlMain, expandMain, shrink, spare, sumFlex);
        }
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float alignMain = main == 0 ? col * 0.5f : row * 0.5f;
        float alignCross = main == 0 ? row * 0.5f : col * 0.5f;
        float cursor = (main == 0 ? padding.left : padding.top) + MathF.Max(0f, innerMain - used) * alignMain;

        for (int k = 0; k < rt.childCount; k++)
        {
            int i = reverseArrangement ? rt.childCount - 1 - k : k;
            if (rt.GetChild(i) is not RectTransform c || !Counts(c)) continue;
            float len = MainLength(c, main, controlMain, expandMain, shrink, spare, sumFlex);
            float cross;
            if (controlCross)
            {
                float cpf = ChildSize(c, 1 - main, true, 1);
                float cflex = main == 0 ? c.flexibleSize.Y : c.flexibleSize.X;
                cross = expandCross || cflex > 0f ? innerCross : MathF.Min(cpf, innerCross);
                cross = MathF.Max(cross, ChildSize(c, 1 - main, true, 0));
            }
            else cross = main == 0 ? c.sizeDelta.Y : c.sizeDelta.X;
            float crossPos = (main == 0 ? padding.top : padding.left) + (innerCross - cross) * alignCross;
            // Children are anchored to the group's top left; y grows downwards in layout terms.
            float x = main == 0 ? cursor : crossPos;
            float y = main == 0 ? crossPos : cursor;
            float w = main == 0 ? len : cross;
            float h = main == 0 ? cross : len;
            var anchor = new Vector2(0f, 1f);
            if (c.anchorMin != anchor) c.anchorMin = anchor;
            if (c.anchorMax != anchor) c.anchorMax = anchor;
            var sd = new Vector2(w, h);
            if (c.sizeDelta != sd) c.sizeDelta = sd;
            var p = c.pivot;
            var ap = new Vector2(x + p.X * w, -y - (1f - p.Y) * h);
            if (c.anchoredPosition != ap) c.anchoredPosition = ap;
            cursor += len + spacing;
        }
    }

    private float Flex(RectTransform c, int axis, bool control, bool expand)
    {
        if (!control) return 0f;
        LayoutUtility.Calc(c);
        float f = axis == 0 ? c.flexibleSize.X : c.flexibleSize.Y;
        return expand ? MathF.Max(f, 1f) : MathF.Max(f, 0f);
    }

    private float MainLength(RectTransform c, int axis, bool control, bool expand, float shrink, float spare, float sumFlex)
    {
        if (!control) return axis == 0 ? c.sizeDelta.X : c.sizeDelta.Y;
        float mn = ChildSize(c, axis, true, 0), pf = MathF.Max(ChildSize(c, axis, true, 1), mn);
        float len = mn + (pf - mn) * shrink;
        float f = Flex(c, axis, true, expand);
        if (sumFlex > 0f && f > 0f) len += spare * f / sumFlex;
        return len;
    }
}

/// <summary>Places the children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Places the children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 1;
}
