using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Menu.Map;

/// <summary>Glides the map to a target, follows a drag within its limits, and glides back to the chapter three seconds after the last drag.</summary>
public sealed class MapScrollController : MonoBehaviour, IPointerDownHandler, IDragHandler
{
    public const float MinX = -1600f, MaxX = 1600f, MinY = 140f, MaxY = 2100f;

    public float lerpFactor = 5f;
    /// <summary>The map content this moves; by default its own rectangle.</summary>
    public RectTransform? content;

    public Vector2 Target { get; private set; }
    public Vector2 ChapterPosition { get; private set; }
    private float _returnTime;

    private RectTransform Map => content ?? (RectTransform)transform;

    protected override void Start() => Target = Clamp(Map.anchoredPosition);

    public static Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinY, MaxY));

    public void OnDrag(PointerEventData eventData)
    {
        Target = Clamp(Target + LocalDelta(eventData));
        _returnTime = Time.time + 3f;
    }

    // The pointer's delta is in screen pixels; the map moves in its canvas's units, so it stays under the finger at any window size.
    private Vector2 LocalDelta(PointerEventData eventData)
    {
        var parent = Map.parent as RectTransform ?? Map;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position, out var now)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position - eventData.delta, out var before))
            return now - before;
        return eventData.delta;
    }

    public void OnPointerDown(PointerEventData eventData) => Target = Clamp(Map.anchoredPosition);

    public void SetTargetPosition(Vector2 p) => Target = Clamp(p);

    public void SetChapterPosition(Vector2 p)
    {
        ChapterPosition = p;
        Target = Clamp(p);
    }

    protected override void LateUpdate()
    {
        if (Time.time >= _returnTime) Target = ChapterPosition;
        var pos = Map.anchoredPosition;
        if (Vector2.Distance(pos, Target) <= 0.01f) return;
        Map.anchoredPosition = Vector2.Lerp(pos, Target, Math.Clamp(Time.deltaTime * lerpFactor, 0f, 1f));
    }
}
