using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.UI;

/// <summary>How a canvas is placed on the screen.</summary>
public enum RenderMode
{
    /// <summary>Covers the window; canvas world space is screen pixels from the bottom left.</summary>
    ScreenSpaceOverlay,
    /// <summary>Stands at the screen point of a 3D object seen through a camera (health bars, name tags).</summary>
    WorldSpace,
}

/// <summary>The root of a UI tree; its rect transform is sized to the window by its scaler.</summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    /// <summary>Canvases draw in increasing order; the highest takes the pointer first.</summary>
    public int sortingOrder { get; set; }
    /// <summary>The camera a world-space canvas is seen through; the main camera when null.</summary>
    public Camera? worldCamera { get; set; }
    /// <summary>The 3D object a world-space canvas follows.</summary>
    public Transform? followTarget { get; set; }
    /// <summary>World offset from the followed object (above a head, say).</summary>
    public Vector3 followOffset { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get; internal set; } = 1f;
    /// <summary>False while a world-space canvas's target is behind its camera or gone.</summary>
    public bool isOnScreen { get; internal set; } = true;

    internal long registration;
    /// <summary>What the UI pass last handed this canvas's tree as a root.</summary>
    internal UiHanded handed;
    /// <summary>Lays out and draws the whole tree anew every frame, changed or not: the reference the change-driven layout and kept draw commands must match.</summary>
    internal bool layoutEveryFrame;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas on {name} needs a RectTransform");

    /// <summary>True when no parent carries a canvas: this canvas is drawn and hit-tested on its own.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected override void OnEnable()
    {
        if (transform is not RectTransform)
            Engine.Current.Log.Warning($"Canvas on {name} has a plain Transform; it is not drawn. Create it with new GameObject(name, parent, new RectTransform())");
        UiSystem.Current.AddCanvas(this);
    }
    protected override void OnDisable() => UiSystem.Current.RemoveCanvas(this);

    internal void Place(int screenWidth, int screenHeight)
    {
        var rt = rectTransform;
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler != null && scaler.enabled ? scaler.ScaleFor(screenWidth, screenHeight) : 1f;
        scaleFactor = scale;
        if (renderMode == RenderMode.ScreenSpaceOverlay)
        {
            isOnScreen = true;
            SetIfChanged(rt, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(screenWidth / scale, screenHeight / scale), Vector2.Zero);
            if (rt.localScale.X != scale || rt.localScale.Y != scale) rt.localScale = new Vector3(scale, scale, 1f);
            if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
            return;
        }
        var cam = worldCamera ?? Camera.main;
        var target = followTarget;
        if (cam == null || target == null)
        {
            isOnScreen = false;
            return;
        }
        var sp = cam.WorldToScreenPoint(target.position + followOffset);
        isOnScreen = sp.Z > cam.nearClipPlane;
        if (!isOnScreen) return;
        var p = new Vector2(sp.X, sp.Y);
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.anchoredPosition != p) rt.anchoredPosition = p;
        if (rt.localScale.X != scale || rt.localScale.Y != scale) rt.localScale = new Vector3(scale, scale, 1f);
    }

    private static void SetIfChanged(RectTransform rt, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos)
    {
        if (rt.anchorMin != aMin) rt.anchorMin = aMin;
        if (rt.anchorMax != aMax) rt.anchorMax = aMax;
        if (rt.pivot != pivot) rt.pivot = pivot;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (rt.anchoredPosition != pos) rt.anchoredPosition = pos;
    }
}

/// <summary>How a scaler turns the window size into the canvas scale.</summary>
public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>Scales a canvas from its reference resolution to the window.</summary>
/// <remarks>
/// With screen-size scaling the scale is the log-average of the width and height ratios weighted by
/// <see cref="matchWidthOrHeight"/> (0 width, 1 height, 0.5 both alike), so a portrait window of another
/// aspect keeps the layout's proportions halfway between fitting its width and fitting its height.
/// </remarks>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1440f, 2960f);
    public float matchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Scale under constant pixel size.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>The canvas scale for a window of this size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            return scaleFactor > 0f ? scaleFactor : 1f;
        float lw = MathF.Log2(Math.Max(1, width) / referenceResolution.X);
        float lh = MathF.Log2(Math.Max(1, height) / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>Fades a subtree and switches its pointer handling: alpha multiplies down the tree.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true, _blocksRaycasts = true, _ignoreParentGroups;

    // The whole subtree draws and takes the pointer by these.
    public float alpha { get => _alpha; set => DrawInputs.Set(this, ref _alpha, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f)); }
    /// <summary>Whether buttons and other controls below take input.</summary>
    public bool interactable { get => _interactable; set => DrawInputs.Set(this, ref _interactable, value); }
    /// <summary>Whether the subtree is hit by the pointer at all; off lets touches through to what is behind.</summary>
    public bool blocksRaycasts { get => _blocksRaycasts; set => DrawInputs.Set(this, ref _blocksRaycasts, value); }
    /// <summary>Starts afresh instead of multiplying the parent groups.</summary>
    public bool ignoreParentGroups { get => _ignoreParentGroups; set => DrawInputs.Set(this, ref _ignoreParentGroups, value); }

    // Made with the group (while its page is built), so no fade, the first one included, allocates them.
    private readonly Func<float> _alphaGetter;
    private readonly Action<float> _alphaSetter;
    internal Func<float> AlphaGetter => _alphaGetter;
    internal Action<float> AlphaSetter => _alphaSetter;

    public CanvasGroup()
    {
        _alphaGetter = () => alpha;
        _alphaSetter = v => alpha = v;
    }
}
