/*
 * Pops up a box with the title and the three amounts of a place's crate, next to a point the
 * caller gives. Show asks the inherited PlaceCrate for the crate, places the box, slides it
 * sideways into the page, and leaves the amounts to the inherited ShowContents. CreateTemplate
 * builds the page and wires the texts and systems that Show relies on.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>What a place's crate holds at most, popped up beside a row's badge for five seconds of game time.</summary>
public sealed class EasterEventRewardInfoView : RaceRewardInfoView
{
    public EasterEventSystem? easterEventSystem;
    public Text? titleText;
    public RectTransform? box;

    /// <summary>Shows the contents of the crate of a place (1 to 3); a place without a crate shows nothing.</summary>
    public void Show(Vector3 pivotPoint, int rank)
    {
        if (PlaceCrate(easterEventSystem, rank) is not { } model) return;
        if (box != null)
        {
            // The box has its pivot at the middle of its bottom edge, so it stands on this point;
            // the position must be set before KeepOnScreen, which corrects it.
            box.position = pivotPoint;
            KeepOnScreen(box);
        }
        if (titleText != null) titleText.text = GameText.Get(model.key);
        ShowContents(model);
    }

    // A badge near the edge would push the box off the screen: it slides back inside.
    private void KeepOnScreen(RectTransform rt)
    {
        var area = ((RectTransform)transform).rect;
        var half = rt.sizeDelta.X / 2f + 20f;
        var at = rt.anchoredPosition;
        // Half the width plus a margin of 20 is 290 for the 540 box, so on an area from -960 to
        // 960 the centre stays within -670 to 670. The inner Max keeps the upper bound from
        // falling below the lower on a narrow area, where Clamp would throw. The height is left
        // alone.
        rt.anchoredPosition = new Vector2(Math.Clamp(at.X, area.xMin + half, Math.Max(area.xMin + half, area.xMax - half)), at.Y);
    }

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(EasterEventRewardInfoView), parent =>
    {
        var view = UiKit.Page(nameof(EasterEventRewardInfoView), parent, nameof(EasterEventRewardInfoView), canLoad: true);
        var root = (RectTransform)view.transform;
        // Presses go through the pop-up to the page beneath it.
        view.CanvasGroup.blocksRaycasts = false;
        var box = UiKit.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(540f, 400f), Vector2.Zero, new Vector2(0.5f, 0f));
        EasterEventArt.Plate(box, EasterEventArt.Panel, EasterEventArt.RoadEdge, 40f);
        var titleRt = UiKit.Rect("Title", box, new Vector2(0.5f, 1f), new Vector2(500f, 70f), new Vector2(0f, -50f));
        var title = UiKit.Label(titleRt, "", 44f, EasterEventArt.PanelInk);
        var texts = new Text[3];
        string[] terms = ["money", "gold", "cards"];
        Color[] marks = [Color.Hex("#7FC35A"), UiKit.Brass, Color.Hex("#5B8FD9")];
        for (int i = 0; i < 3; i++)
        {
            // Rows run downwards 85 apart, at 55, -30 and -115; the order of terms, marks and
            // texts must agree with the amount fields assigned below.
            float y = 55f - i * 85f;
            EasterEventArt.Shape(box, "Mark" + i, new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), new Vector2(-190f, y), marks[i],
                i == 2 ? ImageShape.RoundedRectangle : ImageShape.Circle, 10f);
            var termRt = UiKit.Rect("Term" + i, box, new Vector2(0.5f, 0.5f), new Vector2(240f, 70f), new Vector2(-30f, y));
            UiKit.Term(termRt, terms[i], 46f, EasterEventArt.PanelInk, TextAnchor.MiddleLeft);
            var amountRt = UiKit.Rect("Amount" + i, box, new Vector2(0.5f, 0.5f), new Vector2(200f, 70f), new Vector2(140f, y));
            texts[i] = UiKit.Label(amountRt, "", 52f, EasterEventArt.PanelInk, TextAnchor.MiddleRight);
        }
        var panel = root.gameObject.AddComponent<EasterEventRewardInfoView>();
        panel.easterEventSystem = systems?.EasterEvent;
        panel.chestSystem = systems?.Chests;
        panel.box = box;
        panel.titleText = title;
        panel.moneyAmountText = texts[0];
        panel.goldAmountText = texts[1];
        panel.weaponCardAmountText = texts[2];
        return root.gameObject;
    });
}
