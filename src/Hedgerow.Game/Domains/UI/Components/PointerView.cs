/*
 * Shows a hand that glides to a target in half a second, takes on its rotation and pulses until it
 * is hidden or sent elsewhere. Point does the work, and ShowOnCenter uses it with the hand itself
 * as target. The tweens belong to the hand's transform, so one Kill on it clears the old motion
 * before a new one or on Hide. CreateTemplate puts this component beside the PanelView that View
 * looks up.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.UI.Components;

/// <summary>The tutorial hand: moves to a target, turns like it and pulses.</summary>
public sealed class PointerView : MonoBehaviour
{
    private const float MoveTime = 0.5f;
    public Transform? hand;
    /// <summary>
    /// The last target accepted by Point, compared with the next one to tell a repeated call from a
    /// new target.
    /// </summary>
    private Vector3 _targetPosition;

    public PanelView View => GetComponent<PanelView>()!;

    protected override void Awake() => hand ??= transform;

    public void Point(Transform clickPoint)
    {
        View.Show();
        var h = hand ??= transform;
        var target = clickPoint.position;
        // A target within 0.01 in X and Y leaves the running tweens alone, so repeated calls do
        // not restart the move. Show comes before this check, so the panel is shown either way.
        if (MathF.Abs(target.X - _targetPosition.X) <= 0.01f && MathF.Abs(target.Y - _targetPosition.Y) <= 0.01f) return;
        _targetPosition = target;
        Tweens.Kill(h);
        h.DOMove(target, MoveTime).SetLink(h.gameObject);
        // SetTarget files the turn under the hand, so that Tweens.Kill(h) stops it too.
        h.DORotate(clickPoint.eulerAngles, MoveTime).SetTarget(h).SetLink(h.gameObject);
        // A killed pulse can leave the scale anywhere between 0.9 and 1; starting from 0.93, the
        // new one would swing only between 0.93 and 0.9.
        h.localScale = Vector3.One;
        h.DOScale(0.9f, MoveTime).SetLoops(-1, LoopType.Yoyo).SetLink(h.gameObject);
    }

    public void ShowOnCenter()
    {
        var h = hand!;
        // The hand is placed first and then pointed at itself, so the move has no distance to
        // cover and only the pulse shows.
        h.position = new Vector3(Screen.width / 2f, Screen.height / 2f, 0f);
        Point(h);
    }

    public void Hide()
    {
        View.Hide(true);
        var h = hand!;
        // Undoes the turn taken from the last target, so the next showing starts upright.
        h.localRotation = Quaternion.Identity;
        Tweens.Kill(h);
    }

    /// <summary>The hand's template, registered under "PointerView"; it never takes touches.</summary>
    public static Template CreateTemplate() => new(nameof(PointerView), parent =>
    {
        var view = UiKit.Page(nameof(PointerView), parent, nameof(PointerView));
        var handRt = BuildHand(view.transform, new Vector2(0f, 0f));
        var pointer = view.gameObject.AddComponent<PointerView>();
        pointer.hand = handRt;
        return view.gameObject;
    });

    /// <summary>The hand graphic: a pointing finger over a palm, its pivot at the fingertip; it takes no touches.</summary>
    public static RectTransform BuildHand(Transform parent, Vector2 anchor)
    {
        // The pivot is the middle of the top edge, and the finger's 110 units centred 55 below it
        // end exactly there, so the fingertip lands on the target.
        var handRt = UiKit.Rect("Hand", parent, anchor, new Vector2(150f, 150f), Vector2.Zero, new Vector2(0.5f, 1f));
        // A dark edge keeps the pale hand readable over the bright field and over the pale menu cards.
        var edge = UiKit.Rect("FingerEdge", handRt, new Vector2(0.5f, 1f), new Vector2(58f, 122f), new Vector2(0f, -55f));
        UiKit.Fill(edge, UiKit.Brown, ImageShape.RoundedRectangle, 29f).raycastTarget = false;
        // Both edges are built before the pale shapes and lie under them, so no dark line crosses
        // where finger and palm meet. Each edge is 12 units larger, which leaves a rim of 6 all
        // round.
        var palmEdge = UiKit.Rect("PalmEdge", handRt, new Vector2(0.5f, 0f), new Vector2(142f, 122f), new Vector2(0f, 45f));
        UiKit.Fill(palmEdge, UiKit.Brown, ImageShape.RoundedRectangle, 46f).raycastTarget = false;
        var finger = UiKit.Rect("Finger", handRt, new Vector2(0.5f, 1f), new Vector2(46f, 110f), new Vector2(0f, -55f));
        UiKit.Fill(finger, UiKit.Ink, ImageShape.RoundedRectangle, 23f).raycastTarget = false;
        var palm = UiKit.Rect("Palm", handRt, new Vector2(0.5f, 0f), new Vector2(130f, 110f), new Vector2(0f, 45f));
        UiKit.Fill(palm, UiKit.Ink, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        return handRt;
    }
}
