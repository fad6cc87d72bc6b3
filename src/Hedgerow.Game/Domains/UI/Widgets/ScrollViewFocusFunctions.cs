using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Time = Hedgerow.Engine.Timing.Time;

namespace Hedgerow.Game.UI.Widgets;

/// <summary>Scrolls a list so that a point or an item comes to the middle of its viewport, at once or over frames.</summary>
public static class ScrollViewFocusFunctions
{
    /// <summary>The normalized position that centres a point measured from the content's left and bottom edges.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, Vector2 focusPoint)
    {
        var position = scrollView.normalizedPosition;
        var content = scrollView.content;
        var viewport = scrollView.viewport ?? scrollView.transform as RectTransform;
        if (content == null || viewport == null) return position;
        var scale = content.localScale;
        var contentSize = new Vector2(content.rect.width * scale.X, content.rect.height * scale.Y);
        var viewSize = viewport.rect.size;
        if (scrollView.horizontal) position.X = Axis(position.X, focusPoint.X * scale.X, contentSize.X, viewSize.X);
        if (scrollView.vertical) position.Y = Axis(position.Y, focusPoint.Y * scale.Y, contentSize.Y, viewSize.Y);
        return position;

        static float Axis(float present, float p, float s, float v) => v < s ? Math.Clamp((p - v / 2f) / (s - v), 0f, 1f) : present;
    }

    /// <summary>The normalized position that centres an item of the content.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, RectTransform item)
    {
        var content = scrollView.content;
        if (content == null) return scrollView.normalizedPosition;
        var centre = item.rect.center;
        var world = item.TransformPoint(new Vector3(centre.X, centre.Y, 0f));
        var local = content.InverseTransformPoint(world);
        var r = content.rect;
        var point = new Vector2(local.X + r.width * content.pivot.X, local.Y + r.height * content.pivot.Y);
        return CalculateFocusedScrollPosition(scrollView, point);
    }

    public static void FocusAtPoint(ScrollRect scrollView, Vector2 focusPoint) =>
        scrollView.normalizedPosition = CalculateFocusedScrollPosition(scrollView, focusPoint);

    public static void FocusOnItem(ScrollRect scrollView, RectTransform item) =>
        scrollView.normalizedPosition = CalculateFocusedScrollPosition(scrollView, item);

    /// <summary>Eases out to the target over 1 / speed seconds of scaled time.</summary>
    public static IEnumerator QuadraticEaseOutToScrollPositionRoutine(ScrollRect scrollView, Vector2 targetNormalizedPos, float speed) =>
        Move(scrollView, targetNormalizedPos, speed, easeOut: true);

    /// <summary>Moves linearly to the target over 1 / speed seconds of scaled time.</summary>
    public static IEnumerator LerpToScrollPositionRoutine(ScrollRect scrollView, Vector2 targetNormalizedPos, float speed) =>
        Move(scrollView, targetNormalizedPos, speed, easeOut: false);

    public static IEnumerator FocusAtPointRoutine(ScrollRect scrollView, Vector2 focusPoint, float speed) =>
        QuadraticEaseOutToScrollPositionRoutine(scrollView, CalculateFocusedScrollPosition(scrollView, focusPoint), speed);

    public static IEnumerator FocusOnItemQuadraticRoutine(ScrollRect scrollView, RectTransform item, float speed) =>
        QuadraticEaseOutToScrollPositionRoutine(scrollView, CalculateFocusedScrollPosition(scrollView, item), speed);

    public static IEnumerator FocusOnItemLerpRoutine(ScrollRect scrollView, RectTransform item, float speed) =>
        LerpToScrollPositionRoutine(scrollView, CalculateFocusedScrollPosition(scrollView, item), speed);

    /// <summary>Waits, then eases the list onto the item; the owner's later lists may have moved it meanwhile.</summary>
    public static IEnumerator FocusOnItemAfterDelay(ScrollRect scrollView, RectTransform item, float delay, float speed)
    {
        yield return new WaitForSeconds(delay);
        if (!scrollView || !item) yield break;
        yield return FocusOnItemQuadraticRoutine(scrollView, item, speed);
    }

    private static IEnumerator Move(ScrollRect scrollView, Vector2 target, float speed, bool easeOut)
    {
        var start = scrollView.normalizedPosition;
        float t = 0f;
        scrollView.normalizedPosition = start;
        yield return null;
        // A speed of 0 or less would never arrive: it jumps instead.
        if (speed <= 0f || float.IsNaN(speed)) t = 1f;
        while (true)
        {
            if (!scrollView) yield break;
            t += speed * Time.deltaTime;
            if (t >= 1f)
            {
                scrollView.normalizedPosition = target;
                yield break;
            }
            float e = easeOut ? 1f - (1f - t) * (1f - t) : t;
            scrollView.normalizedPosition = start + (target - start) * e;
            yield return null;
        }
    }
}
