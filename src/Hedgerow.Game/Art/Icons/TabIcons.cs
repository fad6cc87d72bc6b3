using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.Art.Icons;

/// <summary>
/// The navigation bar's tab marks in one brass, so the row reads as one set: a crate with a coin (store), a rifle
/// (armory), crossed swords on a target (mission), a helmeted soldier (agents), a laurelled shield (league) and a
/// bunker (base). Registered as sprites under "Icons/tab_{name}".
/// </summary>
public static class TabIcons
{
    public const int Size = 128;
    public const string Store = "Icons/tab_store";
    public const string Weapon = "Icons/tab_weapon";
    public const string Mission = "Icons/tab_mission";
    public const string Soldier = "Icons/tab_soldier";
    public const string League = "Icons/tab_league";
    public const string Base = "Icons/tab_base";

    private static readonly Color Metal = Color.Hex("#E2B35A");
    private static readonly Color Dark = Color.Hex("#2A2418");

    /// <summary>The tabs' marks in the bar's tab order (Store, Weapon, Mission, Soldier, League).</summary>
    public static readonly string[] ByTab = [Store, Weapon, Mission, Soldier, League];

    public static IEnumerable<(string Path, Func<Texture2D> Paint)> All()
    {
        yield return (Store, PaintStore);
        yield return (Weapon, PaintWeapon);
        yield return (Mission, PaintMission);
        yield return (Soldier, PaintSoldier);
        yield return (League, PaintLeague);
        yield return (Base, PaintBase);
    }

    public static void Register(ResourceRegistry resources) => RewardIcons.RegisterPainted(resources, All());

    private static Color Shade(float k) => RewardIcons.Shade(Metal, k);

    private static Texture2D PaintStore()
    {
        var c = new PixelCanvas(Size);
        // A crate, its lid and straps, with a coin leaning on it.
        c.Rect(0.14f, 0.42f, 0.7f, 0.86f, Shade(0.55f));
        c.Rect(0.17f, 0.45f, 0.67f, 0.83f, Metal);
        c.Rect(0.1f, 0.3f, 0.74f, 0.44f, Shade(1.1f));
        c.Rect(0.17f, 0.6f, 0.67f, 0.66f, Shade(0.6f));
        c.Rect(0.38f, 0.3f, 0.46f, 0.86f, Shade(0.6f));
        c.Ellipse(0.74f, 0.68f, 0.2f, 0.2f, Dark);
        c.Ellipse(0.74f, 0.68f, 0.17f, 0.17f, Shade(1.2f));
        c.Ellipse(0.74f, 0.68f, 0.1f, 0.1f, Shade(0.85f));
        c.Rect(0.72f, 0.6f, 0.76f, 0.76f, Shade(1.2f));
        return c.Done();
    }

    private static Texture2D PaintWeapon()
    {
        var c = new PixelCanvas(Size);
        // A rifle laid across: butt, stock, receiver with its magazine, and the long barrel.
        c.Trapezoid(0.16f, 0.5f, 0.14f, 0.2f, 0.2f, Shade(0.75f));
        c.Rect(0.2f, 0.5f, 0.56f, 0.6f, Shade(0.8f));
        c.Rect(0.44f, 0.44f, 0.66f, 0.58f, Metal);
        c.Rect(0.5f, 0.58f, 0.58f, 0.76f, Shade(0.65f));
        c.Rect(0.6f, 0.58f, 0.64f, 0.66f, Shade(0.65f));
        c.Rect(0.64f, 0.47f, 0.95f, 0.52f, Shade(1.15f));
        c.Rect(0.88f, 0.42f, 0.91f, 0.47f, Shade(1.15f));
        c.Rect(0.46f, 0.4f, 0.58f, 0.44f, Shade(1.2f));
        return c.Done();
    }

    private static Texture2D PaintMission()
    {
        var c = new PixelCanvas(Size);
        // A target with a star at its heart: the next mission.
        c.Ring(0.5f, 0.5f, 0.33f, 0.42f, Metal);
        c.Ring(0.5f, 0.5f, 0.17f, 0.24f, Shade(0.8f));
        c.Rect(0.47f, 0.02f, 0.53f, 0.2f, Metal);
        c.Rect(0.47f, 0.8f, 0.53f, 0.98f, Metal);
        c.Rect(0.02f, 0.47f, 0.2f, 0.53f, Metal);
        c.Rect(0.8f, 0.47f, 0.98f, 0.53f, Metal);
        c.Star(0.5f, 0.51f, 0.16f, Shade(1.2f));
        return c.Done();
    }

    private static Texture2D PaintSoldier()
    {
        var c = new PixelCanvas(Size);
        // Shoulders, a face and the round helmet over it.
        c.Ellipse(0.5f, 0.98f, 0.4f, 0.3f, Shade(0.75f));
        c.Rect(0.43f, 0.6f, 0.57f, 0.72f, Shade(0.9f));
        c.Ellipse(0.5f, 0.5f, 0.17f, 0.19f, Shade(0.95f));
        c.Ellipse(0.5f, 0.38f, 0.3f, 0.22f, Metal, maxY: 0.4f);
        c.Rect(0.16f, 0.38f, 0.84f, 0.43f, Shade(1.15f));
        c.Rect(0.42f, 0.5f, 0.46f, 0.53f, Dark);
        c.Rect(0.54f, 0.5f, 0.58f, 0.53f, Dark);
        return c.Done();
    }

    private static Texture2D PaintLeague()
    {
        var c = new PixelCanvas(Size);
        // A shield with a chevron, between two laurel branches.
        for (int i = 0; i < 5; i++)
        {
            float y = 0.3f + i * 0.11f;
            c.Ellipse(0.14f + i * 0.025f, y, 0.05f, 0.035f, Shade(0.8f));
            c.Ellipse(0.86f - i * 0.025f, y, 0.05f, 0.035f, Shade(0.8f));
        }
        c.Rect(0.28f, 0.16f, 0.72f, 0.52f, Shade(0.6f));
        c.Trapezoid(0.5f, 0.52f, 0.44f, 0f, 0.32f, Shade(0.6f));
        c.Rect(0.32f, 0.2f, 0.68f, 0.52f, Metal);
        c.Trapezoid(0.5f, 0.52f, 0.36f, 0f, 0.26f, Metal);
        for (int k = 0; k < 10; k++)
        {
            float x = 0.34f + k * 0.032f;
            float dy = Math.Abs(k - 4.5f) * 0.025f;
            c.Rect(x, 0.36f + dy, x + 0.034f, 0.43f + dy, Shade(0.55f));
        }
        return c.Done();
    }

    private static Texture2D PaintBase()
    {
        var c = new PixelCanvas(Size);
        // A sandbagged bunker with its firing slit and a flag.
        c.Trapezoid(0.5f, 0.36f, 0.56f, 0.8f, 0.46f, Shade(0.6f));
        c.Trapezoid(0.5f, 0.39f, 0.5f, 0.74f, 0.42f, Metal);
        c.Rect(0.3f, 0.5f, 0.7f, 0.56f, Dark);
        for (int i = 0; i < 4; i++) c.Ellipse(0.2f + i * 0.2f, 0.84f, 0.1f, 0.06f, Shade(0.85f));
        c.Rect(0.48f, 0.08f, 0.51f, 0.38f, Shade(1.1f));
        c.Rect(0.51f, 0.08f, 0.7f, 0.2f, Shade(1.2f));
        return c.Done();
    }
}
