/*
 * Builds and fills a single row of the league table. CreateTemplate lays out the objects and wires
 * them into the component's fields, and Init then writes rank, name, score, avatar and colours
 * into them. SetRank and SetNameAndAvatar change part of a filled row and leave its score and
 * colours alone. A field that is null is skipped, so a row with only some of its parts can still
 * be filled.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.League;

/// <summary>One row of the league table: rank, avatar, name and points; the player's row in yellow.</summary>
public sealed class LeagueRankItem : MonoBehaviour
{
    public const string TemplateKey = "LeagueRankItem";
    public const float Height = 150f;
    public static readonly Color SelfColor = Color.Hex("#FFD72D");
    public static readonly Color OtherColor = Color.Hex("#1D1D1D");

    public Text? rankText;
    public Text? nameText;
    public Text? scoreText;
    public Image? background;
    public Image? iconImage;

    public int Rank { get; private set; }
    public bool IsSelf { get; private set; }

    /// <summary>
    /// Sets both colours on each call, so a row refilled for another player does not keep the
    /// earlier highlight.
    /// </summary>
    public void Init(int rank, string name, int score, Sprite? iconSprite, bool isSelf)
    {
        IsSelf = isSelf;
        SetRank(rank);
        if (scoreText != null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
        SetNameAndAvatar(name, iconSprite);
        if (background != null) background.color = isSelf ? SelfColor : OtherColor;
        // Ink on the yellow row would not read: the player's row writes dark.
        var ink = isSelf ? UiKit.Brown : UiKit.Ink;
        foreach (var t in new[] { rankText, nameText, scoreText })
            if (t != null) t.color = ink;
    }

    public void SetNameAndAvatar(string name, Sprite? iconSprite)
    {
        if (nameText != null)
        {
            // Names are typed by players (or drawn from a list): shown as written, never as markup.
            nameText.supportRichText = false;
            nameText.text = name ?? "";
        }
        // A null sprite is assigned too, so a refilled row does not keep the previous avatar.
        if (iconImage != null) iconImage.sprite = iconSprite;
    }

    public void SetRank(int rank)
    {
        Rank = rank;
        if (rankText != null) rankText.text = rank.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The row's template, registered under "LeagueRankItem".</summary>
    public static Template CreateTemplate() => new(TemplateKey, parent =>
    {
        var root = UiKit.Rect(TemplateKey, parent);
        // The row hangs from the top centre of its parent; LeagueResultPage overrides this to
        // centre its single row.
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(0.5f, 1f);
        root.sizeDelta = new Vector2(1300f, Height);
        var element = root.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = Height;
        element.minHeight = 0f;
        var item = root.gameObject.AddComponent<LeagueRankItem>();
        var back = UiKit.Rect("Background", root);
        back.Stretch();
        // Insets of 6 at top and bottom paint 138 of the 150 height, which leaves 12 between the
        // backgrounds of touching rows.
        back.offsetMin = new Vector2(0f, 6f);
        back.offsetMax = new Vector2(0f, -6f);
        item.background = UiKit.Fill(back, OtherColor, ImageShape.RoundedRectangle, 30f);
        item.background.raycastTarget = false;
        item.rankText = UiKit.Label(UiKit.Rect("Rank", root, new Vector2(0f, 0.5f), new Vector2(150f, 120f), new Vector2(90f, 0f)), "", 70f, UiKit.Ink);
        var avatar = UiKit.Rect("Avatar", root, new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(240f, 0f));
        item.iconImage = avatar.gameObject.AddComponent<Image>();
        item.iconImage.raycastTarget = false;
        // Anchor and pivot on the left edge start the name 330 from the row's left at any row
        // width; the score is held to the right edge in the same way, ending 40 inside it.
        item.nameText = UiKit.Label(UiKit.Rect("Name", root, new Vector2(0f, 0.5f), new Vector2(680f, 120f), new Vector2(330f, 0f), new Vector2(0f, 0.5f)),
            "", 62f, UiKit.Ink, TextAnchor.MiddleLeft);
        item.nameText.supportRichText = false;
        item.nameText.horizontalOverflow = HorizontalWrapMode.Overflow;
        item.scoreText = UiKit.Label(UiKit.Rect("Score", root, new Vector2(1f, 0.5f), new Vector2(260f, 120f), new Vector2(-40f, 0f), new Vector2(1f, 0.5f)),
            "", 66f, UiKit.Ink, TextAnchor.MiddleRight);
        return root.gameObject;
    });
}
