using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>
/// What a crate of the race holds at most, in a bubble beside the row's reward button: money, gold and weapon cards.
/// The plain-bar race shows its league's first crate from every row. It hides itself after a few seconds of game time,
/// so it stays up while the game is paused.
/// </summary>
public sealed class FlashPointRewardInfoView : RaceRewardInfoView
{
    public FlashPointSystem? flashPointSystem;
    public Image? chestImage;
    public Text? chestNameText;

    /// <summary>Opens at a point of the screen (the pressed button's world position).</summary>
    public void Show(Vector3 pivotPoint)
    {
        // The first reward of the league, whatever the row: a place never indexes the list here.
        var model = PlaceCrate(flashPointSystem, 1);
        if (model == null)
        {
            Hedgerow.Engine.Logging.Logger.For<FlashPointRewardInfoView>().Warning($"No crate to show for the race's league ({flashPointSystem?.CurrentLeague?.leagueKey ?? "none"})");
            return;
        }
        transform.position = pivotPoint;
        KeepOnScreen();
        if (chestNameText != null) chestNameText.text = GameText.Get(model.key);
        RewardIcons.Show(chestImage, LeagueArtPath(model));
        ShowContents(model);
    }

    private static string LeagueArtPath(ChestModel model) => string.IsNullOrEmpty(model.iconLocked) ? RewardIcons.LockedPath(model.key) : model.iconLocked;

    // The bubble opens to the left of the point; near the screen's edge it slides back in.
    private void KeepOnScreen()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform canvas) return;
        var corners = new Vector3[4];
        canvas.GetWorldCorners(corners);
        var own = new Vector3[4];
        rt.GetWorldCorners(own);
        float dx = 0f, dy = 0f;
        if (own[0].X < corners[0].X) dx = corners[0].X - own[0].X;
        else if (own[2].X > corners[2].X) dx = corners[2].X - own[2].X;
        if (own[0].Y < corners[0].Y) dy = corners[0].Y - own[0].Y;
        else if (own[2].Y > corners[2].Y) dy = corners[2].Y - own[2].Y;
        rt.position += new Vector3(dx, dy, 0f);
    }

    public static Template CreateTemplate(GameSystems? systems) => new(nameof(FlashPointRewardInfoView), parent =>
    {
        var view = UiKit.Page(nameof(FlashPointRewardInfoView), parent, nameof(FlashPointRewardInfoView), canLoad: true);
        var root = (RectTransform)view.transform;
        // A bubble, not a page: it takes no touches, so the race behind it stays pressable.
        root.anchorMin = root.anchorMax = new Vector2(0.5f, 0.5f);
        root.pivot = new Vector2(1.04f, 0.5f);
        root.sizeDelta = new Vector2(640f, 400f);
        view.CanvasGroup.blocksRaycasts = false;
        UiKit.Fill(root, RaceArt.FlashFace, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var inner = UiKit.Rect("Inner", root, new Vector2(0.5f, 0.5f), new Vector2(616f, 376f), Vector2.Zero);
        UiKit.Fill(inner, RaceArt.FlashDark, ImageShape.RoundedRectangle, 30f).raycastTarget = false;
        var tip = UiKit.Rect("Tip", root, new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(4f, 0f));
        UiKit.Fill(tip, RaceArt.FlashFace).raycastTarget = false;
        tip.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);

        var chestRt = UiKit.Rect("Chest", root, new Vector2(0.2f, 0.56f), new Vector2(200f, 200f), Vector2.Zero);
        var chest = chestRt.gameObject.AddComponent<Image>();
        chest.raycastTarget = false;
        var nameRt = UiKit.Rect("Name", root, new Vector2(0.2f, 0.16f), new Vector2(240f, 60f), Vector2.Zero);
        var chestName = UiKit.Label(nameRt, "", 30f, UiKit.Brass);

        Text Amount(int row, string icon, Action<RectTransform>? draw)
        {
            var line = UiKit.Rect("Amount" + row, root, new Vector2(0.69f, 0.78f - row * 0.28f), new Vector2(360f, 100f), Vector2.Zero);
            var iconRt = UiKit.Rect("Icon", line, new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(45f, 0f));
            if (draw != null) draw(iconRt);
            else RewardIcons.Show(iconRt.gameObject.AddComponent<Image>(), icon);
            var textRt = UiKit.Rect("Text", line, new Vector2(0f, 0.5f), new Vector2(250f, 90f), new Vector2(110f, 0f), new Vector2(0f, 0.5f));
            return UiKit.Label(textRt, "", 58f, UiKit.Ink, TextAnchor.MiddleLeft);
        }
        var money = Amount(0, RewardIcons.Money, null);
        var gold = Amount(1, RewardIcons.Gold, null);
        var cards = Amount(2, "", DrawCards);

        var info = root.gameObject.AddComponent<FlashPointRewardInfoView>();
        info.chestSystem = systems?.Chests;
        info.flashPointSystem = systems?.FlashPoint;
        info.moneyAmountText = money;
        info.goldAmountText = gold;
        info.weaponCardAmountText = cards;
        info.chestImage = chest;
        info.chestNameText = chestName;
        return root.gameObject;
    });

    // Two weapon cards fanned out, the upper one with a rifle's outline.
    private static void DrawCards(RectTransform rt)
    {
        for (int i = 0; i < 2; i++)
        {
            var card = UiKit.Rect("Card" + i, rt, new Vector2(0.5f, 0.5f), new Vector2(56f, 78f), new Vector2(-8f + 16f * i, 0f));
            card.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i == 0 ? 12f : -8f) * MathF.PI / 180f);
            UiKit.Fill(card, i == 0 ? UiKit.Amber : UiKit.Ink, ImageShape.RoundedRectangle, 10f).raycastTarget = false;
            if (i == 1)
            {
                var mark = UiKit.Rect("Mark", card, new Vector2(0.5f, 0.5f), new Vector2(40f, 10f), Vector2.Zero);
                UiKit.Fill(mark, UiKit.Brown, ImageShape.RoundedRectangle, 4f).raycastTarget = false;
            }
        }
    }
}
