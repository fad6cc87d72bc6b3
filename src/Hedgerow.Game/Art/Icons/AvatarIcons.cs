/*
 * Paints the avatar portraits from a table of looks and offers them as a list of sprites whose
 * factories call Paint. Paint lays down the badge, shoulders, face, headgear and strap in that
 * order, each covering what came before, then trims the result to a circle and redraws the rim.
 * Coordinates are fractions of the canvas, with y growing downwards. A table row's position is its
 * avatar id, so inserting or reordering rows would change the portrait an existing id shows.
 */
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Art.Icons;

/// <summary>
/// The avatar portraits: soldiers' heads and shoulders on a round badge, each with its own headgear, face and colours.
/// Their order is the avatar id order, so a new portrait goes at the end.
/// </summary>
public static class AvatarIcons
{
    public const int Size = 128;

    /// <summary>
    /// Each value needs a case in Paint's switch, which has no default; a value without one would
    /// leave the head bare.
    /// </summary>
    private enum Headgear { RoundHelmet, BrimHelmet, NettedHelmet, Cap, SideCap, Beret, Wool }

    /// <summary>
    /// Colours are hex strings, parsed in Paint. The hair colour also serves for the brows and the
    /// moustache.
    /// </summary>
    private readonly record struct Look(string Badge, string Skin, string Hair, string Uniform, Headgear Hat, string HatColour, bool Moustache, bool Strap);

    private static readonly Look[] Looks =
    [
        new("#4E6B3A", "#E2B48E", "#5A3A22", "#5B6B3A", Headgear.RoundHelmet, "#56613A", false, true),
        new("#7A5A2E", "#C98E66", "#2A1A10", "#6E5B3A", Headgear.BrimHelmet, "#6A6A45", true, false),
        new("#3E5A6E", "#F0C8A8", "#C89A4A", "#3E4E5E", Headgear.Cap, "#2E3E52", false, false),
        new("#6E3A34", "#8E5E40", "#1A120C", "#5E4A36", Headgear.Beret, "#7A2A2A", false, false),
        new("#5A5A3A", "#E8BE9A", "#7A4A28", "#6B6B45", Headgear.NettedHelmet, "#4E5A32", false, true),
        new("#2E4A3E", "#D6A47C", "#3A2616", "#4A5A3A", Headgear.SideCap, "#5E6A3E", true, false),
        new("#6A4E6E", "#F2CFB2", "#A8602A", "#5E5048", Headgear.Wool, "#3A3A36", false, false),
        new("#3A3A5A", "#B07850", "#22160E", "#3E4456", Headgear.RoundHelmet, "#4A5238", true, true),
        new("#7A6A3A", "#E6B894", "#E0C070", "#6A6040", Headgear.Cap, "#5A4A2E", false, false),
        new("#4A2E2E", "#CC9470", "#4A2E1A", "#5A3E30", Headgear.BrimHelmet, "#5A5E3A", false, true),
        new("#2E5A5A", "#EEC4A0", "#6A4020", "#3E5A52", Headgear.Beret, "#1E3E2E", true, false),
        new("#5E4A2A", "#9C6A48", "#140E08", "#54503A", Headgear.SideCap, "#3E4A5A", false, false),
    ];

    /// <summary>How many portraits there are.</summary>
    public static int Count => Looks.Length;

    /// <summary>The shared avatar list: one lazily painted sprite per portrait, in id order.</summary>
    public static SpriteList CreateList() => new(Enumerable.Range(0, Looks.Length).Select(i => (Func<Sprite>)(() => Sprite.Create(Paint(i), "Avatar" + i))));

    /// <summary>
    /// Scales the brightness and leaves alpha alone. Clamping keeps highlights in range: 0.9 times
    /// 1.3 is 1.17 and becomes 1.
    /// </summary>
    private static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    public static Texture2D Paint(int index)
    {
        // Ids past the end wrap round, so with twelve looks 12 shows the first and 13 the second.
        // The index must not be negative, since the remainder keeps its sign.
        var look = Looks[index % Looks.Length];
        var c = new PixelCanvas(Size);
        var badge = Color.Hex(look.Badge);
        var skin = Color.Hex(look.Skin);
        var hair = Color.Hex(look.Hair);
        var uniform = Color.Hex(look.Uniform);
        var hat = Color.Hex(look.HatColour);

        // The round badge with a brass rim.
        c.Ellipse(0.5f, 0.5f, 0.5f, 0.5f, Color.Hex("#E8B84A"));
        // Leaves 0.04 of the brass disc showing all round, about 5 pixels.
        c.Ellipse(0.5f, 0.5f, 0.46f, 0.46f, Shade(badge, 0.7f));
        c.Ellipse(0.5f, 0.42f, 0.4f, 0.36f, badge);

        // Shoulders and collar, cut to the badge.
        c.Ellipse(0.5f, 1.02f, 0.4f, 0.3f, Shade(uniform, 0.7f));
        // Centred below the canvas, so only the top of the ellipse shows, from y 0.76; the darker
        // one behind starts at 0.72 and forms the edge.
        c.Ellipse(0.5f, 1.04f, 0.37f, 0.28f, uniform);
        c.Trapezoid(0.5f, 0.7f, 0.14f, 0.24f, 0.1f, Shade(uniform, 0.85f));
        c.Rect(0.44f, 0.66f, 0.56f, 0.76f, Shade(skin, 0.85f));
        // The head: ears, face, nose, eyes, mouth.
        c.Ellipse(0.33f, 0.5f, 0.045f, 0.06f, Shade(skin, 0.9f));
        c.Ellipse(0.67f, 0.5f, 0.045f, 0.06f, Shade(skin, 0.9f));
        c.Ellipse(0.5f, 0.5f, 0.17f, 0.21f, Shade(skin, 0.8f));
        c.Ellipse(0.5f, 0.49f, 0.16f, 0.2f, skin);
        c.Ellipse(0.5f, 0.58f, 0.12f, 0.1f, Shade(skin, 0.95f));
        c.Rect(0.41f, 0.45f, 0.46f, 0.47f, hair);
        c.Rect(0.54f, 0.45f, 0.59f, 0.47f, hair);
        c.Ellipse(0.435f, 0.5f, 0.018f, 0.018f, Color.Hex("#1A1410"));
        c.Ellipse(0.565f, 0.5f, 0.018f, 0.018f, Color.Hex("#1A1410"));
        c.Rect(0.485f, 0.5f, 0.515f, 0.57f, Shade(skin, 0.82f));
        if (look.Moustache) c.Rect(0.44f, 0.6f, 0.56f, 0.625f, hair);
        c.Rect(0.46f, 0.635f, 0.54f, 0.65f, Shade(skin, 0.6f));

        // Worked out before the switch because the chin strap uses it too, whatever the hat.
        var rim = Shade(hat, 0.6f);
        switch (look.Hat)
        {
            case Headgear.RoundHelmet:
                // Uncut, this ellipse would reach down to y 0.58 and hide the eyes at 0.5; maxY
                // keeps the dome above them.
                c.Ellipse(0.5f, 0.4f, 0.22f, 0.18f, rim, maxY: 0.41f);
                c.Ellipse(0.5f, 0.395f, 0.205f, 0.165f, hat, maxY: 0.39f);
                c.Rect(0.28f, 0.38f, 0.72f, 0.41f, rim);
                c.Ellipse(0.43f, 0.3f, 0.06f, 0.04f, Shade(hat, 1.3f));
                break;
            case Headgear.BrimHelmet:
                c.Ellipse(0.5f, 0.39f, 0.3f, 0.05f, rim);
                c.Ellipse(0.5f, 0.37f, 0.17f, 0.12f, hat, maxY: 0.38f);
                // The lighter brim goes over the crown's cut edge, and the larger dark ellipse
                // drawn first stays visible around it.
                c.Ellipse(0.5f, 0.385f, 0.28f, 0.035f, hat);
                c.Ellipse(0.45f, 0.3f, 0.05f, 0.03f, Shade(hat, 1.3f));
                break;
            case Headgear.NettedHelmet:
                c.Ellipse(0.5f, 0.4f, 0.22f, 0.18f, rim, maxY: 0.41f);
                c.Ellipse(0.5f, 0.395f, 0.205f, 0.165f, hat, maxY: 0.39f);
                // Upright strands start at x 0.31, 0.38 and so on to 0.66, each about one pixel
                // wide. The level ones below sit at y 0.27, 0.315 and 0.36, all above the dome's
                // cut at 0.39.
                for (int i = 0; i < 6; i++) c.Rect(0.31f + i * 0.07f, 0.23f, 0.318f + i * 0.07f, 0.39f, Shade(hat, 0.65f));
                for (int j = 0; j < 3; j++) c.Rect(0.3f, 0.27f + j * 0.045f, 0.7f, 0.278f + j * 0.045f, Shade(hat, 0.65f));
                c.Ellipse(0.38f, 0.33f, 0.03f, 0.02f, Color.Hex("#6E7A3E"));
                c.Ellipse(0.6f, 0.28f, 0.03f, 0.02f, Color.Hex("#6E7A3E"));
                break;
            case Headgear.Cap:
                c.Ellipse(0.5f, 0.33f, 0.2f, 0.1f, hat);
                c.Rect(0.32f, 0.33f, 0.68f, 0.4f, Shade(hat, 0.85f));
                c.Ellipse(0.5f, 0.41f, 0.19f, 0.035f, Color.Hex("#141210"));
                c.Rect(0.47f, 0.34f, 0.53f, 0.38f, Color.Hex("#E8B84A"));
                break;
            case Headgear.SideCap:
                // Hair goes down first so that a thin strip, y 0.36 to 0.37, still shows beneath
                // the cap's band.
                c.Rect(0.33f, 0.31f, 0.67f, 0.37f, hair);
                c.Trapezoid(0.5f, 0.26f, 0.22f, 0.36f, 0.09f, hat);
                c.Rect(0.33f, 0.34f, 0.67f, 0.36f, rim);
                break;
            case Headgear.Beret:
                c.Rect(0.33f, 0.32f, 0.67f, 0.38f, hair);
                c.Ellipse(0.56f, 0.3f, 0.22f, 0.08f, hat);
                c.Rect(0.33f, 0.34f, 0.68f, 0.37f, rim);
                c.Ellipse(0.4f, 0.33f, 0.025f, 0.025f, Color.Hex("#E8B84A"));
                break;
            case Headgear.Wool:
                c.Ellipse(0.5f, 0.35f, 0.18f, 0.11f, hat);
                c.Rect(0.32f, 0.35f, 0.68f, 0.4f, Shade(hat, 1.2f));
                // Seven darker ribs from x 0.33 to 0.64, kept within the turned-up band.
                for (int i = 0; i < 7; i++) c.Rect(0.33f + i * 0.05f, 0.355f, 0.34f + i * 0.05f, 0.395f, Shade(hat, 0.8f));
                break;
        }
        if (look.Strap)
        {
            // Both straps start at y 0.4, near the hat's lower edge, and run down the sides of the
            // face.
            c.Rect(0.335f, 0.4f, 0.35f, 0.6f, rim);
            c.Rect(0.65f, 0.4f, 0.665f, 0.6f, rim);
        }
        // Everything stays inside the badge, and the brass rim is drawn over the shoulders' cut.
        c.ClearOutside(0.5f, 0.5f, 0.5f);
        // The radii repeat those of the first two badge discs, so a change of rim width must be
        // made in both places.
        c.Ring(0.5f, 0.5f, 0.46f, 0.5f, Color.Hex("#E8B84A"));
        return c.Done();
    }
}
