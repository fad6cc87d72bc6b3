using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

/// <summary>Small helpers to put UI trees together in tests.</summary>
internal static class UiBuilder
{
    public static RectTransform Canvas(string name = "Canvas", int sortingOrder = 0, bool scaler = true)
    {
        var go = new GameObject(name, null, new RectTransform());
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        if (scaler) go.AddComponent<CanvasScaler>();
        return (RectTransform)go.transform;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, parent, new RectTransform()).transform;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    public static (Button Button, Counter Clicks) Button(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = Rect(name, parent, anchoredPosition, size);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        var counter = new Counter();
        b.onClick.AddListener(() => counter.Count++);
        return (b, counter);
    }

    /// <summary>A list's content under its view: as wide as the view, hung from its top, <paramref name="height"/> tall.</summary>
    public static RectTransform ScrollContent(RectTransform view, float height)
    {
        var content = Rect("Content", view, Vector2.Zero, Vector2.Zero);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, height);
        return content;
    }

    /// <summary>Presses at <paramref name="start"/>, moves the pointer by <paramref name="step"/> each frame for <paramref name="steps"/> frames and lets go there.</summary>
    public static void Drag(TestEngine t, Vector2 start, Vector2 step, int steps)
    {
        t.Host.PointerDown(start);
        t.RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            t.Host.PointerMove(start + step * i);
            t.RunFrames(1);
        }
        t.Host.PointerUp(start + step * steps);
    }

    /// <summary>A round mask showing no graphic of its own, with a cut-out cover reaching <paramref name="reach"/> times its size past each side.</summary>
    public static (RectTransform Hole, RectTransform Cover) Spotlight(Transform parent, Vector2 anchoredPosition, Vector2 size, float reach)
    {
        var hole = Rect("Hole", parent, anchoredPosition, size);
        var holeImage = hole.gameObject.AddComponent<Image>();
        holeImage.shape = ImageShape.Circle;
        holeImage.raycastTarget = false;
        hole.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var cover = Rect("Cover", hole, Vector2.Zero, Vector2.Zero);
        cover.anchorMin = new Vector2(-reach, -reach);
        cover.anchorMax = new Vector2(1 + reach, 1 + reach);
        cover.gameObject.AddComponent<CutoutMaskImage>();
        return (hole, cover);
    }

    /// <summary>The screen point (bottom-left origin) at the centre of a rectangle.</summary>
    public static Vector2 Center(RectTransform rt) => rt.WorldRect().center;
}

internal sealed class Counter
{
    public int Count;
}
