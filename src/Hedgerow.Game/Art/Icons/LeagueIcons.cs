/*
 * Paints a shield icon and a gradient row background for each league tier and registers both as
 * sprites. Register stores factories that paint on their first run and then return the same
 * sprite. Tiers are counted from 0 in the code but from 1 in the resource paths.
 */
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Art.Icons;

/// <summary>
/// The league tiers' pictures: a shield with one more chevron per tier in the tier's metal, and the tier's row
/// background. Registered as sprites under "League/tier{n}_icon" and "League/tier{n}_background".
/// </summary>
public static class LeagueIcons
{
    public const int Size = 128;

    /// <summary>
    /// Ordered from lowest to highest; the row's position sets the path number and the chevron
    /// count.
    /// </summary>
    private static readonly (string Metal, string Field)[] Tiers =
    [
        ("#B07A48", "#3E4A30"),
        ("#C8CCD2", "#34414E"),
        ("#E8B84A", "#4E3A22"),
        ("#E06A4A", "#3A2230"),
    ];

    /// <summary>
    /// Tier 0 gives "League/tier1_icon".
    /// </summary>
    public static string IconPath(int tier) => $"League/tier{tier + 1}_icon";
    public static string BackgroundPath(int tier) => $"League/tier{tier + 1}_background";

    public static void Register(ResourceRegistry resources)
    {
        for (int i = 0; i < Tiers.Length; i++)
        {
            // The factories run after the loop has moved on, and a captured i would by then be 4
            // for all of them.
            int tier = i;
            // Declared inside the loop so that each tier keeps its own pair of sprites.
            Sprite? icon = null, background = null;
            resources.Register(IconPath(tier), () => icon ??= Sprite.Create(PaintIcon(tier), IconPath(tier)));
            resources.Register(BackgroundPath(tier), () => background ??= Sprite.Create(PaintBackground(tier), BackgroundPath(tier)));
        }
    }

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    public static Texture2D PaintIcon(int tier)
    {
        var (metalHex, fieldHex) = Tiers[Math.Clamp(tier, 0, Tiers.Length - 1)];
        var metal = Color.Hex(metalHex);
        var field = Color.Hex(fieldHex);
        var c = new PixelCanvas(Size);
        // The shield: a square top over a point, rimmed in the metal.
        c.Rect(0.16f, 0.1f, 0.84f, 0.52f, Shade(metal, 0.6f));
        c.Trapezoid(0.5f, 0.52f, 0.68f, 0.0f, 0.4f, Shade(metal, 0.6f));
        c.Rect(0.21f, 0.15f, 0.79f, 0.52f, field);
        c.Trapezoid(0.5f, 0.52f, 0.58f, 0.0f, 0.33f, field);
        // One chevron per tier, the top one shining.
        for (int i = 0; i <= tier; i++)
        {
            // Chevrons stack upwards: tier 3 draws them at 0.62, 0.49, 0.36 and 0.23.
            float y = 0.62f - i * 0.13f;
            for (int k = 0; k < 12; k++)
            {
                float x = 0.28f + k * 0.0375f;
                // Builds a V from twelve upright strips. The outer ones have dy 0.099 and start at
                // y - 0.089, the middle ones 0.009 and y + 0.001, so the point faces down. Strips
                // are 0.04 wide but 0.0375 apart, and the overlap prevents gaps.
                float dy = Math.Abs(k - 5.5f) * 0.018f;
                c.Rect(x, y - 0.09f + (0.1f - dy), x + 0.04f, y + (0.1f - dy) - 0.03f, i == tier ? Shade(metal, 1.2f) : metal);
            }
        }
        // Drawn last because the fourth chevron reaches the same spot.
        c.Star(0.5f, 0.23f, 0.06f, Shade(metal, 1.3f));
        return c.Done();
    }

    public static Texture2D PaintBackground(int tier)
    {
        var (metalHex, fieldHex) = Tiers[Math.Clamp(tier, 0, Tiers.Length - 1)];
        // Blends a lightened field colour with a much darkened metal.
        return Texture2D.VerticalGradient(32, Shade(Color.Hex(fieldHex), 1.25f), Shade(Color.Hex(metalHex), 0.35f));
    }
}
