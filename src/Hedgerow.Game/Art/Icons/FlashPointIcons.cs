using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Art.Icons;

/// <summary>
/// The plain-bar race's league marks: a medal on a ribbon in the league's metal with one star per league, and the
/// metal's gradient for the league's name. Registered under "LiveEvents/of_label_{metal}" (sprites) and
/// "LiveEvents/of_gradient_{metal}" (<see cref="TextGradient"/>), the paths the race's content names.
/// </summary>
public static class FlashPointIcons
{
    public const int Size = 128;

    private static readonly (string Name, string Metal, string Ribbon, TextGradient Gradient)[] Leagues =
    [
        ("bronze", "#C7834A", "#7A2E22", new TextGradient(Color.Hex("#FFE2C2"), Color.Hex("#B0683A"))),
        ("silver", "#C9CFD6", "#2E4A7A", new TextGradient(Color.Hex("#FFFFFF"), Color.Hex("#8E9AA8"))),
        ("gold", "#E8B84A", "#5A2E7A", new TextGradient(Color.Hex("#FFF4B8"), Color.Hex("#D08A1E"))),
    ];

    public static string LabelPath(string metal) => "LiveEvents/of_label_" + metal;
    public static string GradientPath(string metal) => "LiveEvents/of_gradient_" + metal;

    public static void Register(ResourceRegistry resources)
    {
        for (int i = 0; i < Leagues.Length; i++)
        {
            int league = i;
            var (name, _, _, gradient) = Leagues[i];
            Sprite? label = null;
            resources.Register(LabelPath(name), () => label ??= Sprite.Create(PaintLabel(league), LabelPath(name)));
            resources.Register(GradientPath(name), () => gradient);
        }
    }

    public static Texture2D PaintLabel(int league)
    {
        var (_, metalHex, ribbonHex, _) = Leagues[Math.Clamp(league, 0, Leagues.Length - 1)];
        var metal = Color.Hex(metalHex);
        var ribbon = Color.Hex(ribbonHex);
        var c = new PixelCanvas(Size);
        // Two ribbon tails behind the medal, then the medal's rim, face and stars.
        c.Trapezoid(0.36f, 0.02f, 0.2f, 0.2f, 0.5f, RewardIcons.Shade(ribbon, 0.7f));
        c.Trapezoid(0.64f, 0.02f, 0.2f, 0.2f, 0.5f, ribbon);
        c.Rect(0.44f, 0.02f, 0.56f, 0.5f, RewardIcons.Shade(metal, 1.15f));
        c.Ellipse(0.5f, 0.62f, 0.34f, 0.34f, RewardIcons.Shade(metal, 0.5f));
        c.Ellipse(0.5f, 0.62f, 0.31f, 0.31f, metal);
        c.Ring(0.5f, 0.62f, 0.22f, 0.25f, RewardIcons.Shade(metal, 0.75f));
        c.Ellipse(0.43f, 0.53f, 0.08f, 0.05f, RewardIcons.Shade(metal, 1.35f));
        int stars = league + 1;
        for (int s = 0; s < stars; s++)
        {
            float x = 0.5f + (s - (stars - 1) / 2f) * 0.15f;
            c.Star(x, 0.63f, stars == 1 ? 0.15f : 0.085f, RewardIcons.Shade(metal, 0.55f));
        }
        return c.Done();
    }
}
