/*
 * Assembles a target's overhead display in code. Attach hangs two text pivots on the target, wires
 * them into a HitInfoController and has it build its texts, then HealthBar makes a world-space
 * canvas that follows an anchor on the target. Both displays are handed the same health variable
 * and update themselves from it. Only the text controller is returned.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.GameHUD;

/// <summary>What every target carries over its head: the small health bar and the floating damage number and hit words.</summary>
public static class TargetHud
{
    /// <summary>Adds the bar and the texts to a target whose head is about <paramref name="top"/> metres above its root.</summary>
    public static HitInfoController Attach(Transform root, IntVariable health, float top)
    {
        var damagePivot = new GameObject("DamageInfoPivot", root).transform;
        // Heights stack above the head: with top at 1.8 the bar sits at 2.0, the damage number at
        // 2.15 and the hit words at 2.35, the two texts 0.4 to either side. The pivots are objects
        // of their own because the controller unparents them at death.
        damagePivot.localPosition = new Vector3(0.4f, top + 0.35f, 0f);
        var hitPivot = new GameObject("HitInfoPivot", root).transform;
        hitPivot.localPosition = new Vector3(-0.4f, top + 0.55f, 0f);
        var info = root.gameObject.AddComponent<HitInfoController>();
        info.health = health;
        info.damageInfoPivot = damagePivot;
        info.hitInfoPivot = hitPivot;
        // Needs the pivots set: without one, a text follows the target's own transform, and the
        // item made here is kept from then on.
        info.PrepareItems();
        HealthBar(root, health, top + 0.2f);
        return info;
    }

    private static TargetHealthBarView HealthBar(Transform parent, IntVariable health, float height)
    {
        var anchor = new GameObject("HealthBarAnchor", parent);
        anchor.transform.localPosition = new Vector3(0f, height, 0f);
        var root = new GameObject("HealthBar", null, new RectTransform());
        root.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        FollowingCanvas.Follow(root, anchor.transform);
        ((RectTransform)root.transform).sizeDelta = new Vector2(220f, 30f);
        root.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var view = root.AddComponent<PanelView>();
        view.showDuration = 0.1f;
        // Made before the front bar, so that the front is drawn over it and only the trailing part
        // shows.
        var back = UiKit.Span("Back", root.transform, Vector2.Zero, Vector2.One);
        var backImage = UiKit.Fill(back, new Color(1f, 0.85f, 0.4f, 1f));
        // fillAmount, which the view drives, only has an effect on a Filled image.
        backImage.type = ImageType.Filled;
        backImage.fillMethod = FillMethod.Horizontal;
        backImage.raycastTarget = false;
        var front = UiKit.Span("Front", root.transform, Vector2.Zero, Vector2.One);
        var frontImage = UiKit.Fill(front, UiKit.Alert);
        frontImage.type = ImageType.Filled;
        frontImage.fillMethod = FillMethod.Horizontal;
        frontImage.raycastTarget = false;
        var bar = root.AddComponent<TargetHealthBarView>();
        // Set before the view's Start, which otherwise searches its parents for a DamageReceiver;
        // this bar has no parent to search.
        bar.health = health;
        bar.frontScrollbar = frontImage;
        bar.backScrollbar = backImage;
        return bar;
    }
}
