using System.Numerics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.League;

/// <summary>The profile pages' frame: a dimmed background that closes the page, a card with its title and an X.</summary>
public static class ProfileCard
{
    public static (Button background, RectTransform card, Button close) Build(RectTransform root, string titleTerm, Vector2 anchor, Vector2 size)
    {
        var shade = UiKit.Rect("Background", root);
        shade.Stretch();
        var background = UiKit.Button(shade, UiKit.Night.WithAlpha(0.8f), 0f);
        var card = UiKit.Rect("Card", root, anchor, size, Vector2.Zero);
        // The card takes its own presses, so a tap on it does not close the page.
        UiKit.Fill(card, UiKit.OliveDark, ImageShape.RoundedRectangle, 60f);
        UiKit.Term(UiKit.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(1000f, 140f), new Vector2(0f, -105f)), titleTerm, 84f, UiKit.Brass);
        var closeRt = UiKit.Rect("Close", card, new Vector2(1f, 1f), new Vector2(130f, 130f), new Vector2(-90f, -90f));
        var close = UiKit.Button(closeRt, UiKit.Olive, 65f);
        UiKit.Label(closeRt, "Glyph", "X", 70f, UiKit.Ink);
        return (background, card, close);
    }
}
