using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Login;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>What a place's crate may hold, beside the row that asked; it closes itself after five seconds of game time.</summary>
public sealed class OperationShockwaveRewardInfoView : RaceRewardInfoView
{
    public OperationShockwaveSystem? operationShockwaveSystem;
    public RectTransform? box;

    /// <summary>The crate of a place (1 to 3); a place without a crate (0 before any rank was set) shows nothing.</summary>
    public void Show(Vector3 pivotPoint, int rank)
    {
        if (PlaceCrate(operationShockwaveSystem, rank) is not { } model) return;
        if (box != null)
        {
            // Beside the badge that asked, on the side towards the middle, so the box stays on the screen.
            box.position = pivotPoint;
            box.anchoredPosition += new Vector2(-(box.sizeDelta.X / 2f + 90f), 0f);
        }
        ShowContents(model);
    }

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(OperationShockwaveRewardInfoView), parent =>
    {
        var view = UiKit.Page(nameof(OperationShockwaveRewardInfoView), parent, nameof(OperationShockwaveRewardInfoView), canLoad: true);
        var root = (RectTransform)view.transform;
        // A press anywhere closes it early.
        var back = root.gameObject.AddComponent<Image>();
        back.color = Color.clear;
        var close = root.gameObject.AddComponent<Button>();
        var box = UiKit.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(620f, 300f), Vector2.Zero);
        UiKit.Fill(box, OperationShockwaveArt.NavyDark.WithAlpha(0.95f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        Text Amount(string name, string? icon, float x)
        {
            if (icon != null) OperationShockwaveArt.Picture(box, name + "Icon", icon, new Vector2(x, 0.62f), new Vector2(130f, 130f), Vector2.Zero);
            else
            {
                // The cards: a small stack of two.
                for (int k = 0; k < 2; k++)
                {
                    var card = UiKit.Rect(name + "Card" + k, box, new Vector2(x, 0.62f), new Vector2(80f, 110f), new Vector2(k * 16f - 8f, k * -10f + 5f));
                    UiKit.Fill(card, k == 0 ? Color.Hex("#2E3A46") : Color.Hex("#4A6C8C"), ImageShape.RoundedRectangle, 12f).raycastTarget = false;
                }
            }
            var rt = UiKit.Rect(name, box, new Vector2(x, 0.22f), new Vector2(190f, 70f), Vector2.Zero);
            return UiKit.Label(rt, "", 50f, UiKit.Brass);
        }
        var panel = root.gameObject.AddComponent<OperationShockwaveRewardInfoView>();
        panel.operationShockwaveSystem = systems?.OperationShockwave;
        panel.chestSystem = systems?.Chests;
        panel.box = box;
        panel.moneyAmountText = Amount("Money", RewardIcons.Money, 0.18f);
        panel.goldAmountText = Amount("Gold", RewardIcons.Gold, 0.5f);
        panel.weaponCardAmountText = Amount("Cards", null, 0.82f);
        close.onClick.Subscribe(() => panel.View.Hide(true));
        return root.gameObject;
    });
}
