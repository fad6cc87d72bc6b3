/*
 * Builds the reward tiles in code and registers their templates, so that a tile can be made from
 * its resource path. Register has to run before a tile is asked for by path; it ties each path to
 * a factory that calls Tile with a view type and a face colour. Tile assembles the shared parts,
 * adds the view component and gives it references to those parts, then rearranges the layout if
 * the view is the card one. The crates are not wired here, so chestSystem must be set on a new
 * tile before its credit is relied on.
 */
using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.Chest;

/// <summary>The reward tiles' templates, registered under "RewardItems/" + reward type + "RewardItem".</summary>
public static class ChestRewardItems
{
    public const string Prefix = "RewardItems/";
    public static readonly Vector2 TileSize = new(340f, 430f);

    /// <summary>
    /// The enum member's own name goes into the path, so RewardType.Card gives
    /// "RewardItems/CardRewardItem" and renaming a member moves its template.
    /// </summary>
    public static string PathOf(RewardType type) => Prefix + type + "RewardItem";

    /// <summary>
    /// AgentCard gets no template here, so a reward of that type has no tile to load.
    /// </summary>
    public static void Register()
    {
        Resources.Register(PathOf(RewardType.Currency), () => Tile<ChestCurrencyRewardItemView>(RewardType.Currency, UiKit.OliveDark));
        Resources.Register(PathOf(RewardType.Consumable), () => Tile<ConsumableRewardItemView>(RewardType.Consumable, UiKit.OliveDark));
        Resources.Register(PathOf(RewardType.Weapon), () => Tile<ChestWeaponRewardItemView>(RewardType.Weapon, Color.Hex("#3A2F1E")));
        Resources.Register(PathOf(RewardType.Card), () => Tile<ChestCardRewardItemView>(RewardType.Card, Color.Hex("#2E3A46")));
    }

    private static Template Tile<T>(RewardType type, Color face) where T : ChestRewardItemView, new() => new(PathOf(type), parent =>
    {
        var root = UiKit.Rect(type + "RewardItem", parent!, new Vector2(0.5f, 0.5f), TileSize, Vector2.Zero);
        // Sized 384 by 474 around a 340 by 430 tile with the same anchor and offset, which leaves
        // a 22-unit rim on each side.
        var highlight = UiKit.Rect("Highlight", root, new Vector2(0.5f, 0.5f), TileSize + new Vector2(44f, 44f), Vector2.Zero);
        UiKit.Fill(highlight, UiKit.Brass, ImageShape.RoundedRectangle, 46f).raycastTarget = false;
        var back = UiKit.Rect("Back", root, new Vector2(0.5f, 0.5f), TileSize, Vector2.Zero);
        UiKit.Fill(back, face, ImageShape.RoundedRectangle, 36f).raycastTarget = false;
        var band = UiKit.Rect("Band", back, new Vector2(0.5f, 1f), new Vector2(TileSize.X - 24f, 250f), new Vector2(0f, -137f));
        UiKit.Fill(band, new Color(1f, 1f, 1f, 0.07f), ImageShape.RoundedRectangle, 28f).raycastTarget = false;
        var shine = back.gameObject.AddComponent<UIShine>();
        shine.color = new Color(1f, 0.95f, 0.75f, 0.5f);

        var iconRt = UiKit.Rect("Icon", root, new Vector2(0.5f, 1f), new Vector2(220f, 220f), new Vector2(0f, -150f));
        var icon = iconRt.gameObject.AddComponent<Image>();
        icon.raycastTarget = false;
        var nameRt = UiKit.Rect("Name", root, new Vector2(0.5f, 0f), new Vector2(TileSize.X - 20f, 70f), new Vector2(0f, 150f));
        var name = UiKit.Label(nameRt, "", 40f, UiKit.InkDim);
        var amountRt = UiKit.Rect("Amount", root, new Vector2(0.5f, 0f), new Vector2(TileSize.X - 20f, 90f), new Vector2(0f, 80f));
        var amount = UiKit.Label(amountRt, "", 66f, UiKit.Brass);

        var view = root.gameObject.AddComponent<T>();
        view.doubleSelectedImage = highlight.GetComponent<Image>();
        view.doubleShiny = shine;
        view.icon = icon;
        view.nameText = name;
        view.amountText = amount;
        // A tile starts unmarked: IsMarked reads this object's active state, and MarkDouble
        // switches it.
        highlight.gameObject.SetActive(false);

        // Only the card template gets here, and only after the view exists, because the bar takes
        // its colour from the view. The positions set above are overwritten for this tile alone.
        if (view is ChestCardRewardItemView card)
        {
            // The amount moves up beside the picture; the bar takes the bottom.
            amountRt.anchoredPosition = new Vector2(0f, 235f);
            amount.fontSize = 56f;
            nameRt.anchoredPosition = new Vector2(0f, 165f);
            // The card's picture area is wide, 300 by 150, in place of the 220 square the other
            // tiles use.
            iconRt.sizeDelta = new Vector2(300f, 150f);
            iconRt.anchoredPosition = new Vector2(0f, -110f);
            var bar = UiKit.Rect("Bar", root, new Vector2(0.5f, 0f), new Vector2(TileSize.X - 50f, 64f), new Vector2(0f, 70f));
            UiKit.Fill(bar, UiKit.Night, ImageShape.RoundedRectangle, 20f).raycastTarget = false;
            var fillRt = UiKit.Span("Fill", bar, Vector2.Zero, Vector2.One);
            var fill = UiKit.Fill(fillRt, card.cardDefaultInfoColor, ImageShape.RoundedRectangle, 20f);
            fill.raycastTarget = false;
            // The filled type lets progress be shown through the fill amount, so the rectangle can
            // keep spanning the whole bar.
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            var barShine = bar.gameObject.AddComponent<UIShine>();
            var info = UiKit.Label(bar, "Info", "", 40f, UiKit.Ink);
            var up = UiKit.Rect("Upgrade", root, new Vector2(1f, 0f), new Vector2(76f, 76f), new Vector2(-4f, 102f), new Vector2(1f, 0.5f));
            UiKit.Fill(up, Color.Hex("#7FB04A"), ImageShape.Circle).raycastTarget = false;
            UiKit.Label(up, "Arrow", "+", 56f, UiKit.Ink);
            card.progressFill = fill;
            card.infoText = info;
            card.barShine = barShine;
            card.upgradeIcon = up.gameObject;
        }
        return root.gameObject;
    });
}
