using System.Numerics;
using Hedgerow.Engine;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.Indicator;

/// <summary>
/// Draws an arrow at the screen edge for every enabled <see cref="TargetIndicator"/> that the main camera does not
/// see, turned towards it. One per engine, on its own screen canvas, made when the first target comes.
/// </summary>
public sealed class OffScreenIndicator
{
    public const int SortingOrder = 5;
    /// <summary>Distance of an arrow's centre from the screen edge, in reference pixels.</summary>
    public const float EdgeMargin = 90f;
    /// <summary>How far past the screen's edge, as a share of the screen, a target still counts as in view.</summary>
    public const float InViewSlack = 0.08f;
    public static readonly Vector2 ArrowSize = new(110f, 110f);
    public static readonly Color ArrowColor = new(0.86f, 0.24f, 0.18f, 0.9f);

    // After the tweens and cameras (order 0), before the UI is laid out (order 1000).
    private const int TickOrder = 500;

    private readonly List<TargetIndicator> _targets = new();
    private readonly List<RectTransform> _arrows = new();
    private Canvas? _canvas;
    private Sprite? _sprite;

    private OffScreenIndicator() { }

    /// <summary>The running engine's indicator, made and hooked into the frame on first use.</summary>
    public static OffScreenIndicator Current
    {
        get
        {
            var engine = Engine.Engine.Current;
            var indicator = engine.GetService<OffScreenIndicator>();
            if (indicator != null) return indicator;
            indicator = new OffScreenIndicator();
            engine.SetService(indicator);
            engine.AddSystem(FramePhase.PostLateUpdate, indicator.Tick, TickOrder);
            return indicator;
        }
    }

    public int TargetCount => _targets.Count;
    /// <summary>Arrows on the screen after the last frame.</summary>
    public int ShownCount { get; private set; }

    internal void Add(TargetIndicator target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    internal void Remove(TargetIndicator target)
    {
        int i = _targets.IndexOf(target);
        if (i < 0) return;
        _targets.RemoveAt(i);
        // The arrows are handed out by index, so the last one shown may now be spare.
        if (_targets.Count < _arrows.Count && _arrows[_targets.Count]) _arrows[_targets.Count].gameObject.SetActive(false);
    }

    private void Tick()
    {
        if (_targets.Count == 0 && _arrows.Count == 0)
        {
            ShownCount = 0;
            return;
        }
        var cam = Camera.main;
        var input = Engine.Engine.Current.Input;
        int width = input.ScreenWidth, height = input.ScreenHeight;
        if (_targets.Count > 0) EnsureCanvas();
        float scale = _canvas ? _canvas!.scaleFactor : 1f;
        if (scale <= 0f) scale = 1f;
        int shown = 0;

        for (int i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            bool show = cam != null && target.isActiveAndEnabled && Place(cam, target.WorldPoint, width, height, EdgeMargin * scale, out var pos, out var angle)
                ? Set(target, pos, angle)
                : Clear(target);
            var arrow = ArrowAt(i);
            if (arrow.gameObject.activeSelf != show) arrow.gameObject.SetActive(show);
            if (!show) continue;
            shown++;
            arrow.anchoredPosition = target.ScreenPosition / scale;
            arrow.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, target.Angle * (MathF.PI / 180f));
        }
        for (int i = _targets.Count; i < _arrows.Count; i++)
            if (_arrows[i] && _arrows[i].gameObject.activeSelf) _arrows[i].gameObject.SetActive(false);
        ShownCount = shown;
    }

    private static bool Set(TargetIndicator target, Vector2 pos, float angle)
    {
        target.IsShown = true;
        target.ScreenPosition = pos;
        target.Angle = angle;
        return true;
    }

    private static bool Clear(TargetIndicator target)
    {
        target.IsShown = false;
        return false;
    }

    /// <summary>
    /// False when the point is in view. Otherwise the arrow's place on the screen edge (inset by the margin) along the
    /// point's direction from the screen centre, and that direction as an angle. The direction comes from the camera's
    /// own frame, so a point behind the camera points to the side the player must turn to.
    /// </summary>
    public static bool Place(Camera cam, Vector3 world, int width, int height, float margin, out Vector2 position, out float angle)
    {
        var vp = cam.WorldToViewportPoint(world);
        bool inFront = vp.Z > cam.nearClipPlane;
        position = default;
        angle = 0f;
        // A point just past the edge belongs to a body still partly on screen: no arrow over a visible enemy.
        if (inFront && vp.X >= -InViewSlack && vp.X <= 1f + InViewSlack && vp.Y >= -InViewSlack && vp.Y <= 1f + InViewSlack) return false;

        var local = cam.transform.InverseTransformDirection(world - cam.transform.position);
        var dir = new Vector2(local.X, local.Y);
        // Straight behind: point down, the way a turn around would start.
        dir = dir.LengthSquared() < 1e-10f ? -Vector2.UnitY : Vector2.Normalize(dir);
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        float halfW = MathF.Max(0f, centre.X - margin), halfH = MathF.Max(0f, centre.Y - margin);
        float tx = MathF.Abs(dir.X) > 1e-6f ? halfW / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? halfH / MathF.Abs(dir.Y) : float.MaxValue;
        position = centre + dir * MathF.Min(tx, ty);
        angle = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        return true;
    }

    private void EnsureCanvas()
    {
        if (_canvas) return;
        // The canvas went with its scene: the arrows went with it.
        _arrows.Clear();
        var go = new GameObject("OffScreenIndicator", null, new RectTransform());
        _canvas = go.AddComponent<Canvas>();
        _canvas.sortingOrder = SortingOrder;
        go.AddComponent<CanvasScaler>();
    }

    /// <summary>Builds the canvas and at least that many hidden arrows while a level loads, so showing them builds nothing.</summary>
    public void Prepare(int arrows)
    {
        EnsureCanvas();
        if (arrows > 0) ArrowAt(arrows - 1);
    }

    private RectTransform ArrowAt(int index)
    {
        while (_arrows.Count <= index)
        {
            var rt = UiKit.Rect("Arrow", _canvas!.transform, Vector2.Zero, ArrowSize, Vector2.Zero);
            var image = rt.gameObject.AddComponent<Image>();
            image.sprite = _sprite ??= Sprite.Create(ArrowTexture(), "OffScreenArrow");
            image.color = ArrowColor;
            image.raycastTarget = false;
            rt.gameObject.SetActive(false);
            _arrows.Add(rt);
        }
        return _arrows[index];
    }

    // A chevron pointing right (+X); the arrow turns it towards its target.
    private static Texture2D ArrowTexture()
    {
        const int size = 64;
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size - 0.5f;
                float edge = 0.5f * (1f - u);
                bool inside = u >= 0.1f && MathF.Abs(v) <= edge && !(u < 0.45f && MathF.Abs(v) < edge - 0.18f);
                tex.SetPixel(x, y, inside ? Color.white : new Color(1f, 1f, 1f, 0f));
            }
        }
        tex.Apply();
        return tex;
    }
}
