using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Art.Icons;

/// <summary>A league's livery on the plane race's page: the planes, the parachutes and the colours of its frame.</summary>
public sealed record PlaneLivery(string Name, Color Body, Color Trim, Color Sky, Color SkyLow, Color Frame, Color Line);

/// <summary>
/// The plane race's pictures, painted at start-up: a side-view fighter and a parachute canopy in each league's
/// livery, and a cloud for the sliding sky. Registered as sprites by resource path.
/// </summary>
public static class OperationShockwaveIcons
{
    public const int Size = 160;
    public const string Cloud = "LiveEvents/os_cloud";

    public static readonly PlaneLivery[] Liveries =
    [
        new("bronze", Color.Hex("#B8733A"), Color.Hex("#5A3418"), Color.Hex("#6F8FA8"), Color.Hex("#D9B48A"), Color.Hex("#8C5A2B"), Color.Hex("#E0A36A")),
        new("silver", Color.Hex("#BFC7CF"), Color.Hex("#3E4A56"), Color.Hex("#5D7FA3"), Color.Hex("#C9D6E2"), Color.Hex("#7E8A96"), Color.Hex("#DDE6EE")),
        new("gold", Color.Hex("#E8B84A"), Color.Hex("#6A4A12"), Color.Hex("#4E6F9A"), Color.Hex("#F0D58A"), Color.Hex("#B8862A"), Color.Hex("#F6D67A")),
    ];

    public static string PlanePath(string livery) => "LiveEvents/plane_" + livery;
    public static string ParachutePath(string livery) => "LiveEvents/parachute_" + livery;

    /// <summary>The livery a skin names, bronze when it names none we have.</summary>
    public static PlaneLivery Livery(string? name) => Array.Find(Liveries, l => l.Name == name) ?? Liveries[0];

    public static IEnumerable<(string Path, Func<Texture2D> Paint)> All()
    {
        foreach (var livery in Liveries)
        {
            var l = livery;
            yield return (PlanePath(l.Name), () => PaintPlane(l));
            yield return (ParachutePath(l.Name), () => PaintParachute(l));
        }
        yield return (Cloud, PaintCloud);
    }

    public static void Register(ResourceRegistry resources)
    {
        foreach (var (path, paint) in All())
        {
            Sprite? made = null;
            var p = path;
            var f = paint;
            resources.Register(p, () => made ??= Sprite.Create(f(), p));
        }
    }

    /// <summary>A fighter seen from the side, nose to the right: fuselage, wing, tail, canopy, roundel and a spinning propeller.</summary>
    public static Texture2D PaintPlane(PlaneLivery l)
    {
        var c = new PixelCanvas(Size);
        var dark = RewardIcons.Shade(l.Body, 0.55f);
        var light = RewardIcons.Shade(l.Body, 1.2f);
        // Tail fin and tail plane behind the body.
        c.Trapezoid(0.16f, 0.3f, 0.06f, 0.14f, 0.2f, dark);
        c.Trapezoid(0.16f, 0.32f, 0.04f, 0.11f, 0.17f, l.Body);
        c.Ellipse(0.2f, 0.53f, 0.11f, 0.035f, dark);
        // The fuselage: an outline, the body and a light upper half.
        c.Ellipse(0.5f, 0.52f, 0.39f, 0.1f, dark);
        c.Ellipse(0.5f, 0.52f, 0.37f, 0.085f, l.Body);
        c.Ellipse(0.52f, 0.49f, 0.32f, 0.04f, light);
        // The canopy.
        c.Ellipse(0.58f, 0.43f, 0.09f, 0.06f, dark, maxY: 0.47f);
        c.Ellipse(0.58f, 0.435f, 0.075f, 0.05f, Color.Hex("#9FD3E8"), maxY: 0.47f);
        c.Rect(0.575f, 0.38f, 0.585f, 0.47f, dark);
        // The wing, below the middle, and its shadow.
        c.Ellipse(0.52f, 0.6f, 0.2f, 0.045f, dark);
        c.Ellipse(0.52f, 0.595f, 0.185f, 0.032f, RewardIcons.Shade(l.Body, 0.9f));
        // The roundel and the trim band.
        c.Rect(0.3f, 0.45f, 0.33f, 0.6f, l.Trim);
        c.Ellipse(0.42f, 0.53f, 0.045f, 0.045f, Color.Hex("#F4E9D0"));
        c.Ellipse(0.42f, 0.53f, 0.03f, 0.03f, l.Trim);
        // The nose, its spinner and the blur of the propeller.
        c.Ellipse(0.86f, 0.52f, 0.05f, 0.07f, l.Trim);
        c.Ellipse(0.9f, 0.52f, 0.03f, 0.03f, Color.Hex("#2A2A2A"));
        c.Ellipse(0.915f, 0.52f, 0.015f, 0.2f, new Color(0.9f, 0.9f, 0.9f, 0.45f));
        // The wheel under the wing.
        c.Rect(0.6f, 0.6f, 0.615f, 0.68f, dark);
        c.Ellipse(0.607f, 0.69f, 0.025f, 0.025f, Color.Hex("#222222"));
        return c.Done();
    }

    /// <summary>A striped canopy with its lines running down to where the crate hangs (the picture's bottom middle).</summary>
    public static Texture2D PaintParachute(PlaneLivery l)
    {
        var c = new PixelCanvas(Size);
        var white = Color.Hex("#F1EBDD");
        var line = new Color(0.2f, 0.16f, 0.1f, 0.85f);
        // Lines from the canopy's rim to the bottom middle.
        foreach (float x in new[] { 0.1f, 0.3f, 0.5f, 0.7f, 0.9f })
        {
            for (int i = 0; i <= 60; i++)
            {
                float t = i / 60f;
                float px = x + (0.5f - x) * t, py = 0.4f + (0.98f - 0.4f) * t;
                c.Rect(px - 0.005f, py - 0.005f, px + 0.005f, py + 0.005f, line);
            }
        }
        // The canopy: a half-dome with alternating gores.
        c.Ellipse(0.5f, 0.42f, 0.47f, 0.36f, RewardIcons.Shade(l.Trim, 0.8f), maxY: 0.42f);
        for (int g = 0; g < 5; g++)
        {
            float x0 = 0.05f + g * 0.18f;
            var colour = g % 2 == 0 ? l.Body : white;
            for (int y = 0; y < Size; y++)
            for (int x = (int)(x0 * Size); x < (int)((x0 + 0.18f) * Size); x++)
            {
                float u = ((x + 0.5f) / Size - 0.5f) / 0.45f, v = ((y + 0.5f) / Size - 0.42f) / 0.34f;
                if (u * u + v * v <= 1f && (y + 0.5f) / Size <= 0.42f) c.Rect(x / (float)Size, y / (float)Size, (x + 1) / (float)Size, (y + 1) / (float)Size, colour);
            }
        }
        // The scalloped rim.
        for (int g = 0; g < 5; g++) c.Ellipse(0.14f + g * 0.18f, 0.42f, 0.09f, 0.03f, RewardIcons.Shade(l.Body, 0.7f));
        return c.Done();
    }

    private static Texture2D PaintCloud()
    {
        var c = new PixelCanvas(Size);
        var shade = new Color(0.85f, 0.88f, 0.92f, 0.9f);
        var white = new Color(1f, 1f, 1f, 0.95f);
        c.Ellipse(0.5f, 0.62f, 0.42f, 0.14f, shade);
        c.Ellipse(0.35f, 0.52f, 0.18f, 0.15f, white);
        c.Ellipse(0.55f, 0.45f, 0.22f, 0.2f, white);
        c.Ellipse(0.72f, 0.55f, 0.16f, 0.12f, white);
        c.Ellipse(0.5f, 0.6f, 0.38f, 0.1f, white);
        return c.Done();
    }
}
