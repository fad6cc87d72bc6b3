/*
 * Builds and fills one tile of the league ladder. CreateTemplate lays out the frame, background,
 * icon and reward and stores them in the LeagueItem's fields. LeaguePage instantiates the template
 * under its ladder for a tier, then calls Init, which writes that tier's pictures and amount into
 * those fields. Beyond IsSelf the tile keeps no league data, so a change of tier shows only after
 * another Init or a rebuild.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.League;

/// <summary>One tier of the league ladder: its icon and background, and the season's currency reward; framed for the player's tier.</summary>
public sealed class LeagueItem : MonoBehaviour
{
    public const string TemplateKey = "LeagueItem";
    public const float Width = 330f;

    public Image? leagueImage;
    public Image? currencyImage;
    public Text? currencyText;
    public Image? background;
    public GameObject? selfLeague;

    public bool IsSelf { get; private set; }

    /// <summary>
    /// Parts left null are skipped, so a partly wired tile still shows the rest. A null icon is
    /// assigned as it is and clears the earlier picture.
    /// </summary>
    public void Init(Sprite? icon, Sprite? backgroundSprite, CurrencyType rewardType, int rewardAmount, bool isSelf)
    {
        IsSelf = isSelf;
        if (leagueImage != null) leagueImage.sprite = icon;
        if (background != null) background.sprite = backgroundSprite;
        // The frame takes the background's picture; without one it keeps the brass fill set in the
        // template.
        if (selfLeague?.GetComponent<Image>() is { } frame && backgroundSprite != null) frame.sprite = backgroundSprite;
        if (currencyImage != null) currencyImage.sprite = LeagueArt.Currency(rewardType);
        if (currencyText != null) currencyText.text = rewardAmount.ToString(CultureInfo.InvariantCulture);
        selfLeague?.SetActive(isSelf);
    }

    /// <summary>The tier's template, registered under "LeagueItem".</summary>
    public static Template CreateTemplate() => new(TemplateKey, parent =>
    {
        var root = UiKit.Rect(TemplateKey, parent);
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(0f, 0.5f);
        root.sizeDelta = new Vector2(Width, 380f);
        var element = root.gameObject.AddComponent<LayoutElement>();
        // The ladder sizes its scrolled strip from the tiles' preferred widths, so this must match
        // the tile's own width.
        element.preferredWidth = Width;
        var item = root.gameObject.AddComponent<LeagueItem>();
        // The frame of the player's tier: a brass rim around the background.
        var frame = UiKit.Rect("SelfLeague", root);
        frame.Stretch();
        UiKit.Fill(frame, UiKit.Brass, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        item.selfLeague = frame.gameObject;
        // Siblings draw in order, so the background has to come after the frame it covers; its
        // 12-unit inset leaves the rim in sight.
        var back = UiKit.Rect("Background", root);
        back.Stretch();
        back.offsetMin = new Vector2(12f, 12f);
        back.offsetMax = new Vector2(-12f, -12f);
        item.background = UiKit.Fill(back, Engine.Rendering.Color.white, ImageShape.RoundedRectangle, 32f);
        item.background.raycastTarget = false;
        var icon = UiKit.Rect("Icon", root, new Vector2(0.5f, 0.62f), new Vector2(200f, 200f), Vector2.Zero);
        item.leagueImage = icon.gameObject.AddComponent<Image>();
        // Images here ignore the pointer, so a drag that starts on a tile reaches the ladder's
        // viewport.
        item.leagueImage.raycastTarget = false;
        var currency = UiKit.Rect("Currency", root, new Vector2(0.5f, 0.17f), new Vector2(80f, 80f), new Vector2(-80f, 0f));
        item.currencyImage = currency.gameObject.AddComponent<Image>();
        item.currencyImage.raycastTarget = false;
        // The pivot is on the left edge, so a longer amount grows to the right, away from the
        // currency icon.
        item.currencyText = UiKit.Label(UiKit.Rect("Amount", root, new Vector2(0.5f, 0.17f), new Vector2(200f, 90f), new Vector2(-30f, 0f), new Vector2(0f, 0.5f)),
            "", 56f, UiKit.Ink, TextAnchor.MiddleLeft);
        return root.gameObject;
    });
}
