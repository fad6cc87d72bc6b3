using System.Numerics;
using System.Runtime.Intrinsics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.UI;

/// <summary>A graphic that can take the pointer this frame, with where it was placed.</summary>
internal struct UiHit
{
    public Graphic graphic;
    public Rect clip;
    public Rect rect;
    public Vector2 pivot;
    public float rotation;

    /// <summary>Whether a screen point lies inside its clip and its rectangle as placed (turned about its pivot).</summary>
    public readonly bool Holds(Vector2 screen)
    {
        if (!clip.Contains(screen)) return false;
        var p = screen;
        if (rotation != 0f)
        {
            var center = new Vector2(rect.x + pivot.X * rect.width, rect.y + pivot.Y * rect.height);
            float a = -rotation * (MathF.PI / 180f);
            var d = p - center;
            p = center + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        }
        return rect.Contains(p);
    }

    /// <summary>Whether its graphic takes the pointer at a point it holds: still on, still a target, not through a hole.</summary>
    public readonly bool Takes(Vector2 screen) =>
        graphic != null && graphic.isActiveAndEnabled && graphic.raycastTarget && graphic.HitTest(screen);
}

/// <summary>The screen box outside which a hit entry cannot take the pointer: its clip, cut to its rectangle or the box around it turned.</summary>
/// <remarks>Held as (xMin, yMin, -xMax, -yMax), so a point (x, y, -x, -y) is outside when any lane is below: one compare.</remarks>
internal readonly struct UiHitBounds(float xMin, float yMin, float xMax, float yMax)
{
    public readonly Vector128<float> lanes = Vector128.Create(xMin, yMin, -xMax, -yMax);
}

/// <summary>Runs the canvases of one engine: places them on the window, lays out their trees, lists what to draw and what the pointer can hit.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private UiHit[] _hits = new UiHit[128];
    // One box per hit entry, written with it: the pointer walk reads these small boxes and opens an entry only under the pointer.
    private UiHitBounds[] _hitBounds = new UiHitBounds[128];
    // Entries are written only by AddHit, counted here: while the count and the number of entries stand, so does the list.
    private int _hitWrites;
    // The last pointer question: its point, the entries that held it from the top down, and where its walk stopped
    // (0 when it reached the bottom, as entry 0 then was asked too).
    private readonly List<int> _held = new();
    private Vector2 _heldPoint;
    private int _heldWrites = -1, _heldCount, _walkedTo;
    // How far the hit list has been written; past the count it holds what the last pass listed there.
    private int _hitsWritten;
    private bool _previousPassDrew;
    // Whether this pass may take what the last one listed where it stands (both draw).
    private bool _keepInPlace;
    // Whether this pass may take the hits the last one listed where they stand (neither draws).
    private bool _keepHits;
    private long _canvasOrder;
    private long _handedStamps;
    // Graphics drawn in the last drawing pass whose look changed while a pass was writing the list; see Repaint.
    private readonly List<Graphic> _repaints = new();
    private bool _inPass;
    private readonly UiDrawList _repaintScratch = new();

    /// <summary>What a node is visited with from above.</summary>
    internal struct VisitState
    {
        public Vector2 parentSize;
        public Vector2 parentPivot;
        /// <summary>Lay out every node below, changed or not (a reference canvas, a new text measure).</summary>
        public bool layoutAll;
        /// <summary>Hand on what an unchanged node placed and drew last pass instead of working it out again.</summary>
        public bool reuse;
        public float alpha;
        public bool interactable;
        public bool blocks;
        public Rect clip;
        /// <summary>The clip outside the nearest mask: a cut-out is drawn around the mask, not inside it.</summary>
        public Rect outerClip;
        public Image? maskImage;
        public UiPlacement maskPlace;

        /// <summary>Whether a subtree visited with this state from above lists what it listed with the other.</summary>
        public readonly bool SameFromAbove(in VisitState o) =>
            parentSize == o.parentSize && parentPivot == o.parentPivot && alpha == o.alpha && interactable == o.interactable
            && blocks == o.blocks && clip == o.clip && outerClip == o.outerClip && ReferenceEquals(maskImage, o.maskImage)
            && (maskImage is null || maskPlace.SameAs(o.maskPlace));
    }

    private UiSystem(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FramePhase.EarlyUpdate, EarlyTick, -100);
        engine.AddSystem(FramePhase.PostLateUpdate, LateTick, 1000);
        Events = new EventSystem(this, engine);
    }

    /// <summary>Counts the layout passes: sizes are worked out once per pass.</summary>
    internal int LayoutPass { get; set; }

    /// <summary>Moves on with every change a layout reads and every rectangle laid out anew: while it stands, no rectangle moved or changed size by layout.</summary>
    internal int LayoutChanges;

    // Scroll lists at rest, out of the late update until the next change of layout.
    private readonly List<ScrollRect> _restingLists = new();

    internal void WakeOnLayoutChange(ScrollRect list) => _restingLists.Add(list);

    /// <summary>Moves <see cref="LayoutChanges"/> on and wakes the scroll lists at rest, whose check reads it.</summary>
    internal void NoteLayoutChange()
    {
        LayoutChanges++;
        if (_restingLists.Count != 0) WakeRestingLists();
    }

    // Kept out of line: the layout pass notes a change for every rectangle it lays out.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void WakeRestingLists()
    {
        for (int i = 0; i < _restingLists.Count; i++) _restingLists[i].LayoutChanged();
        _restingLists.Clear();
    }

    /// <summary>The running engine's UI (made on first use).</summary>
    public static UiSystem Current
    {
        get
        {
            var e = Engine.Current;
            var s = e.GetService<UiSystem>();
            if (s == null) e.SetService(s = new UiSystem(e));
            return s;
        }
    }

    /// <summary>This frame's paint list; filled only when <see cref="BuildDrawList"/> is on (a host that draws).</summary>
    public UiDrawList DrawList { get; } = new();
    /// <summary>Whether the late pass lists draw commands; headless runs leave it off.</summary>
    public bool BuildDrawList { get; set; }
    /// <summary>The host's font measure; an approximation until a host sets its own.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set
        {
            if (ReferenceEquals(_textMeasurer, value)) return;
            _textMeasurer = value;
            // Every label's size may change with the measure, and so may what it draws.
            _layoutAll = true;
            _drawEpoch++;
        }
    }

    private ITextMeasurer _textMeasurer = new ApproximateTextMeasurer();
    private bool _layoutAll;
    private int _drawEpoch;
    public EventSystem Events { get; }
    /// <summary>The text field that takes typed characters, if one is focused (hotkeys should leave the keys to it).</summary>
    public InputField? FocusedInputField { get; internal set; }
    internal int HitCount { get; private set; }
    internal ref readonly UiHit Hit(int i) => ref _hits[i];
    public int CanvasCount => _canvases.Count;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registration = _canvasOrder++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    private void EarlyTick()
    {
        var input = _engine.Input;
        bool active = input.PointerPressed || input.PointerReleased || input.PointerHeld || input.ScrollDelta != 0f || input.PointerDelta != Vector2.Zero;
        if (active) Refresh(false);
        Events.Process();
        // Escape while typing only ends the typing: it is used up before any page's update can read it.
        if (FocusedInputField is { } field && input.GetKeyDown(Input.KeyCode.Escape))
        {
            field.DeactivateInputField();
            input.UseKey(Input.KeyCode.Escape);
        }
    }

    private void LateTick() => Refresh(BuildDrawList);

    /// <summary>Places, lays out and lists the canvases now (the frame does this by itself).</summary>
    public void Refresh(bool buildDraw)
    {
        _keepInPlace = buildDraw && _previousPassDrew;
        _keepHits = !buildDraw && !_previousPassDrew;
        // Before the list is begun: it still holds what the last pass listed.
        RepaintQueued(_keepInPlace);
        _previousPassDrew = buildDraw;
        DrawList.BeginPass();
        LayoutPass++;
        bool outerPass = _inPass;
        _inPass = true;
        _hitsWritten = Math.Max(_hitsWritten, HitCount);
        HitCount = 0;
        SortCanvases();
        int w = _engine.Input.ScreenWidth, h = _engine.Input.ScreenHeight;
        var outer = LayoutUtility.Refreshing.Value;
        LayoutUtility.Refreshing.Value = this;
        bool all = _layoutAll;
        _layoutAll = false;
        try
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (!c.isActiveAndEnabled || c.transform is not RectTransform rt || !c.isRootCanvas) continue;
                c.Place(w, h);
                if (!c.isOnScreen) continue;
                var state = new VisitState
                {
                    parentSize = Vector2.Zero, layoutAll = all || c.layoutEveryFrame, reuse = !c.layoutEveryFrame, alpha = 1f, interactable = true, blocks = true,
                    clip = Rect.Infinite, outerClip = Rect.Infinite,
                };
                Visit(rt, state, Hand(ref c.handed, state), buildDraw, buildDraw ? _keepInPlace : _keepHits);
            }
        }
        finally
        {
            _inPass = outerPass;
            LayoutUtility.Refreshing.Value = outer;
            for (int i = HitCount; i < _hitsWritten; i++) _hits[i].graphic = null!;
            _hitsWritten = HitCount;
            // A pass that lists no drawing leaves the last list's commands for the next drawing pass to keep.
            if (buildDraw) DrawList.EndPass();
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable and allocation-free for the handful of canvases there are.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registration < b.registration);

    /// <summary>
    /// Brings a graphic whose look changed up to date; false leaves its node to be listed anew. Between passes, where
    /// its commands still stand in the last drawing pass's list, they are written anew in place when there are no more
    /// than before (the rest left empty), and nothing above it is listed again for it: an image filled to nothing and
    /// back, or faded out, moves no other command. While a pass writes the list, the graphic waits for the next one.
    /// </summary>
    internal bool Repaint(Graphic g)
    {
        if (_inPass)
        {
            if (!g.repaintQueued)
            {
                g.repaintQueued = true;
                _repaints.Add(g);
            }
            return true;
        }
        return _previousPassDrew && TryRepaint(g);
    }

    // What changed during the last pass, before the next one: in place only if that one may keep the last list.
    private void RepaintQueued(bool inPlace)
    {
        for (int i = 0; i < _repaints.Count; i++)
        {
            var g = _repaints[i];
            g.repaintQueued = false;
            if (!(inPlace && TryRepaint(g))) (g.attachedTransform as RectTransform)?.MarkDrawDirty();
        }
        _repaints.Clear();
    }

    private bool TryRepaint(Graphic g)
    {
        // Its commands say whose they are: still its own where it last listed them, they are what the last pass drew
        // for it. A graphic switched off, or under an object switched off, marks the layout there, and the next pass
        // lists that part anew over whatever is written here.
        if (!g.enabled || g.IsDestroyed || !DrawList.Owns(g.listedStart, g.listedCount, g)) return false;
        g.Emit(_repaintScratch, g.listedPlace);
        bool written = DrawList.Overwrite(g, g.listedStart, g.listedCount, _repaintScratch);
        _repaintScratch.Clear();
        if (!written) return false;
        // The commands are the next pass's.
        g.keptPass = LayoutPass + 1;
        g.emittedVersion = g.drawVersion;
        return true;
    }

    /// <summary>Lays out, places and lists a subtree; true when something in it draws differently every frame.</summary>
    private bool Visit(RectTransform rt, VisitState s, long from, bool draw, bool copy)
    {
        // Nothing in it changed, it sits as it sat and everything listed before it came to as many commands and hits:
        // what it listed last pass of this kind still stands where the lists have got to. (Switching it off marks it;
        // switching off a node above leaves it unvisited.)
        ref var last = ref draw ? ref rt.drawn : ref rt.hitsOnly;
        if (copy && s.reuse && !s.layoutAll && last.pass == LayoutPass - 1 && (!draw || last.drawStart == DrawList.Count)
            && last.hitStart == HitCount && !last.dirty && !rt.layoutDirty && !last.live && last.version == rt.Version
            && last.from == from)
        {
            if (draw) DrawList.Keep(last.drawCount);
            HitCount += last.hitCount;
            last.pass = LayoutPass;
            return false;
        }
        if (!rt.gameObject.activeInHierarchy) return false;
        int drawStart = DrawList.Count, hitStart = HitCount;
        // From here the components it holds are live: removing one resets its list.
        rt.RefreshComponents();

        var group = rt.layoutGroup;
        Vector2 size;
        // A padding edited in place marks its groups as any layout setting does.
        if (s.layoutAll || rt.layoutDirty || !rt.laidOut || rt.laidOutParentSize != s.parentSize || rt.laidOutParentPivot != s.parentPivot)
        {
            NoteLayoutChange();
            var fitter = rt.sizeFitter;
            if (fitter is not null && fitter.enabled) fitter.Fit(rt, s.parentSize);
            rt.Apply(s.parentSize);
            size = rt.Size(s.parentSize);
            if (group is not null && group.enabled) group.Arrange(rt, size);
            // Cleared after: what this pass changed below is laid out as it is reached; marks it made above wait for the next pass.
            rt.layoutDirty = false;
            rt.laidOut = true;
            rt.laidOutParentSize = s.parentSize;
            rt.laidOutParentPivot = s.parentPivot;
        }
        else size = rt.Size(s.parentSize);

        var cg = rt.canvasGroup;
        if (cg is not null && cg.enabled)
        {
            if (cg.ignoreParentGroups) { s.alpha = cg.alpha; s.interactable = cg.interactable; s.blocks = cg.blocksRaycasts; }
            else { s.alpha *= cg.alpha; s.interactable &= cg.interactable; s.blocks &= cg.blocksRaycasts; }
        }
        var sel = rt.selectable;
        if (sel is not null) sel.groupsAllowInteraction = s.interactable;

        var place = s.reuse ? KeptPlace(rt, size, s.alpha) : Place(rt, size, s.alpha);
        var g = rt.graphic;
        var mask = rt.mask;
        bool maskOn = mask is not null && mask.enabled;
        bool live = false;
        if (g is not null && g.isActiveAndEnabled)
        {
            live = !g.KeepsDraw;
            if (g is CutoutMaskImage hole) hole.SetHole(s.maskImage, s.maskPlace);
            bool cutout = g is CutoutMaskImage && s.maskImage != null;
            if (draw && (!maskOn || mask!.showMaskGraphic))
            {
                if (g is CutoutMaskImage cut)
                {
                    if (cutout) DrawList.Add(UiDrawKind.PushClip).rect = s.outerClip;
                    cut.EmitCutout(DrawList, place, s.maskImage, s.maskPlace);
                    if (cutout) DrawList.Add(UiDrawKind.PopClip);
                }
                else if (s.reuse && g.KeepsDraw)
                {
                    int own = DrawList.Count;
                    EmitKept(g, place, size);
                    DrawList.Own(own, g);
                    g.listedBy = this;
                    g.listedStart = own;
                    g.listedCount = DrawList.Count - own;
                    g.listedPlace = place;
                }
                else g.Emit(DrawList, place);
            }
            if (g.raycastTarget && s.blocks) AddHit(g, cutout ? s.outerClip : s.clip, place);
        }
        if (draw) live |= EmitEffects(rt, place);

        bool clipped = false;
        if (maskOn) s.outerClip = s.clip;
        if ((rt.rectMask is not null && rt.rectMask.enabled) || maskOn)
        {
            s.clip = s.clip.Intersect(place.screenRect);
            clipped = true;
            if (draw) DrawList.Add(UiDrawKind.PushClip).rect = s.clip;
        }
        if (maskOn && g is Image mi)
        {
            s.maskImage = mi;
            s.maskPlace = place;
        }
        s.parentSize = size;
        s.parentPivot = rt.pivot;
        if (rt.childCount > 0)
        {
            long handed = Hand(ref rt.handed, s);
            for (int i = 0; i < rt.childCount; i++)
                if (rt.GetChild(i) is RectTransform child) live |= Visit(child, s, handed, draw, copy);
        }
        if (clipped && draw) DrawList.Add(UiDrawKind.PopClip);
        last = new UiListing
        {
            pass = LayoutPass, drawStart = drawStart, drawCount = DrawList.Count - drawStart, hitStart = hitStart, hitCount = HitCount - hitStart,
            version = rt.Version, live = live, from = from, visited = LayoutPass,
        };
        return live;
    }

    /// <summary>The number of the state handed down now: the last one's while the state is the same.</summary>
    private long Hand(ref UiHanded last, in VisitState s)
    {
        if (last.stamp == 0 || !last.state.SameFromAbove(s))
        {
            last.state = s;
            last.stamp = ++_handedStamps;
        }
        return last.stamp;
    }

    /// <summary>Lists the node's effects; true when it has any, since they move every frame.</summary>
    private bool EmitEffects(RectTransform rt, in UiPlacement place)
    {
        if (!rt.hasEffects) return false;
        var list = rt.gameObject.components;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (!RectTransform.IsEffect(list[i])) continue;
            any = true;
            if (list[i] is UIShine { isActiveAndEnabled: true } shine) shine.Emit(DrawList, place);
            else if (list[i] is UIParticleEmitter { isActiveAndEnabled: true } emitter) emitter.Emit(DrawList, place);
        }
        return any;
    }

    // The pose version moves whenever this transform or one above it is posed, so an equal version is an equal matrix.
    private static UiPlacement KeptPlace(RectTransform rt, Vector2 size, float alpha)
    {
        var pivot = rt.pivot;
        if (rt.placeKept && rt.placeVersion == rt.Version && rt.placeSize == size && rt.placePivot == pivot && rt.placeAlpha == alpha)
            return rt.keptPlacement;
        var place = Place(rt, size, alpha);
        rt.placeKept = true;
        rt.placeVersion = rt.Version;
        rt.placeSize = size;
        rt.placePivot = pivot;
        rt.placeAlpha = alpha;
        rt.keptPlacement = place;
        return place;
    }

    private void EmitKept(Graphic g, in UiPlacement place, Vector2 size)
    {
        int start = DrawList.Count;
        // The listed place is the one they were kept at: both are set where the graphic is listed, and the kept
        // commands stand only while nothing changed since.
        if (g.keptVersion == g.drawVersion && g.keptEpoch == _drawEpoch && g.keptSize == size && g.listedPlace.SameAs(place))
        {
            // Listed at this very place last pass, the commands are still there.
            if (_keepInPlace && g.keptAt == LayoutPass - 1 && g.keptStart == start) DrawList.Keep(g.keptDrawCount);
            else DrawList.AddRange(g.keptDraw, g.keptDrawCount);
            g.keptAt = LayoutPass;
            g.keptStart = start;
            return;
        }
        g.Emit(DrawList, place);
        // Set anew since it was emitted last pass (a tween, say): it will likely change again, so nothing is kept
        // until it holds still.
        bool changing = g.keptPass == LayoutPass - 1 && g.emittedVersion != g.drawVersion;
        g.keptPass = LayoutPass;
        g.emittedVersion = g.drawVersion;
        if (changing)
        {
            g.keptVersion = -1;
            return;
        }
        g.keptDrawCount = DrawList.CopyFrom(start, ref g.keptDraw);
        g.keptVersion = g.drawVersion;
        g.keptEpoch = _drawEpoch;
        g.keptSize = size;
        g.keptAt = LayoutPass;
        g.keptStart = start;
    }

    private static UiPlacement Place(RectTransform rt, Vector2 size, float alpha)
    {
        var m = rt.localToWorldMatrix;
        var origin = m.Translation;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var px = size * new Vector2(sx, sy);
        var pivot = rt.pivot;
        float rot = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        return new UiPlacement
        {
            screenRect = new Rect(origin.X - pivot.X * px.X, origin.Y - pivot.Y * px.Y, px.X, px.Y),
            pivot = pivot,
            rotation = MathF.Abs(rot) < 1e-3f ? 0f : rot,
            scale = sx,
            alpha = alpha,
        };
    }

    private void AddHit(Graphic g, Rect clip, in UiPlacement place)
    {
        if (HitCount == _hits.Length)
        {
            Array.Resize(ref _hits, _hits.Length * 2);
            Array.Resize(ref _hitBounds, _hits.Length);
        }
        _hitWrites++;
        _hitBounds[HitCount] = Bounds(clip, place);
        _hits[HitCount++] = new UiHit { graphic = g, clip = clip, rect = place.screenRect, pivot = place.pivot, rotation = place.rotation };
    }

    private static UiHitBounds Bounds(in Rect clip, in UiPlacement place)
    {
        var r = place.screenRect;
        // The same sums the hit test makes, so a point the entry takes is never outside.
        if (place.rotation == 0f)
            return new UiHitBounds(MathF.Max(clip.x, r.x), MathF.Max(clip.y, r.y), MathF.Min(clip.x + clip.width, r.x + r.width), MathF.Min(clip.y + clip.height, r.y + r.height));
        var center = new Vector2(r.x + place.pivot.X * r.width, r.y + place.pivot.Y * r.height);
        float a = place.rotation * (MathF.PI / 180f), cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
        float x0 = r.x - center.X, y0 = r.y - center.Y;
        float halfX = MathF.Max(MathF.Abs(x0), MathF.Abs(x0 + r.width)), halfY = MathF.Max(MathF.Abs(y0), MathF.Abs(y0 + r.height));
        // Around the centre, the turned rectangle lies within the turned box of its farthest corners; the margin
        // covers the rounding of the turn back the hit test makes.
        float ex = halfX * cos + halfY * sin, ey = halfX * sin + halfY * cos;
        float margin = 1e-3f + 1e-4f * (MathF.Abs(center.X) + MathF.Abs(center.Y) + ex + ey);
        ex += margin;
        ey += margin;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(ex) || !float.IsFinite(ey))
            return new UiHitBounds(clip.x, clip.y, clip.x + clip.width, clip.y + clip.height);
        return new UiHitBounds(MathF.Max(clip.x, center.X - ex), MathF.Max(clip.y, center.Y - ey),
            MathF.Min(clip.x + clip.width, center.X + ex), MathF.Min(clip.y + clip.height, center.Y + ey));
    }

    /// <summary>The frontmost graphic under a screen point (bottom-left origin), or null.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        if (_heldWrites != _hitWrites || _heldCount != HitCount || screen != _heldPoint)
        {
            _held.Clear();
            _heldWrites = _hitWrites;
            _heldCount = HitCount;
            _heldPoint = screen;
            return WalkFrom(HitCount - 1, screen);
        }
        // Asked again at the same point of the same list: what did not hold it still does not, so only the entries
        // that held it are asked again, in order, and the walk goes on below the last only if none takes it now.
        for (int k = 0; k < _held.Count; k++)
        {
            ref readonly var h = ref _hits[_held[k]];
            if (h.Takes(screen)) return h.graphic;
        }
        return _walkedTo <= 0 ? null : WalkFrom(_walkedTo - 1, screen);
    }

    // Walks down from an entry, noting each that holds the point, until one takes it.
    private Graphic? WalkFrom(int from, Vector2 screen)
    {
        var bounds = _hitBounds.AsSpan(0, HitCount);
        var point = Vector128.Create(screen.X, screen.Y, -screen.X, -screen.Y);
        for (int i = from; i >= 0; i--)
        {
            // Only a box that may hold the point opens its entry: over a long list the boxes stay in the cache.
            if (Vector128.LessThanAny(point, bounds[i].lanes)) continue;
            ref readonly var h = ref _hits[i];
            // Where it was placed first: that is in the list, the graphic's own state is out in memory.
            if (!h.Holds(screen)) continue;
            _held.Add(i);
            if (h.Takes(screen))
            {
                _walkedTo = i;
                return h.graphic;
            }
        }
        _walkedTo = 0;
        return null;
    }
}
