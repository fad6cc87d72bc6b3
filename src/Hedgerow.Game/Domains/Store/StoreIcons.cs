/*
 * Draws a store picture out of flat coloured shapes instead of loading an image. Build picks a
 * drawing by key, and each drawing adds its shapes through Part as children of the given parent.
 * Later children cover earlier ones, so the order of the calls is the depth order, from the shadow
 * up to the details. Sizes and positions are fixed units around the parent's centre; only the
 * crate scales them.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Store;

/// <summary>The store's pictures, drawn from flat shapes: crates by their key, grenades, medkits, money and gold.</summary>
public static class StoreIcons
{
    /// <summary>
    /// Keys match exactly, case included. Any other key is drawn as a crate, so a mistyped supply
    /// key shows a crate rather than nothing. Shapes are only added: the caller must clear the
    /// parent before drawing another picture in it.
    /// </summary>
    public static void Build(RectTransform parent, string key)
    {
        switch (key)
        {
            case "grenade": Grenade(parent); break;
            case "medkit": Medkit(parent); break;
            case "money": Money(parent); break;
            case "gold": Gold(parent); break;
            default: Crate(parent, key); break;
        }
    }

    // Darker or lighter, keeping the colour opaque.
    private static Color Shade(Color c, float k) => (c * k).WithAlpha(c.a);

    /// <summary>
    /// Position is the offset of the shape's centre from the parent's centre, with y going up.
    /// Raycasts are off so that the picture does not catch clicks or drags meant for what lies
    /// around it.
    /// </summary>
    private static Image Part(RectTransform parent, string name, Vector2 at, Vector2 size, Color color, ImageShape shape = ImageShape.RoundedRectangle, float radius = 12f)
    {
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 0.5f), size, at);
        var image = UiKit.Fill(rt, color, shape, radius);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Wood and fittings by size: the bigger the crate, the darker the wood and the richer the metal.</summary>
    private static (Color wood, Color band, float scale) CrateLook(string key) => key switch
    {
        "SmallCrate" => (Color.Hex("#A07A46"), Color.Hex("#6B6F66"), 0.8f),
        "MediumCrate" => (Color.Hex("#8A6236"), Color.Hex("#9AA0A0"), 0.9f),
        "LargeCrate" => (Color.Hex("#6E4A2A"), UiKit.Brass, 1f),
        _ => (Color.Hex("#7B5A34"), Color.Hex("#8A8F86"), 0.9f),
    };

    /// <summary>
    /// SmallCrate has scale 0.8, so the body is 240 by 168. The shadow, corner radii, plank
    /// thickness and keyhole size do not scale.
    /// </summary>
    private static void Crate(RectTransform parent, string key)
    {
        var (wood, band, scale) = CrateLook(key);
        float w = 300f * scale, h = 210f * scale;
        Part(parent, "Shadow", new Vector2(0f, -h / 2f - 14f), new Vector2(w * 1.05f, 26f), UiKit.Night.WithAlpha(0.5f), ImageShape.Circle);
        Part(parent, "Body", new Vector2(0f, -10f), new Vector2(w, h), wood, ImageShape.RoundedRectangle, 14f);
        // The planks sit a third of the height apart around the body's centre at -10: for a height
        // of 168 they are at -66, -10 and 46. Change the body's offset and this -10 must follow.
        for (int i = 0; i < 3; i++)
            Part(parent, "Plank" + i, new Vector2(0f, -10f - h / 3f + i * h / 3f), new Vector2(w - 16f, 6f), Shade(wood, 0.78f), ImageShape.Rectangle);
        Part(parent, "Lid", new Vector2(0f, h / 2f - 4f), new Vector2(w + 24f, 52f * scale), Shade(wood, 1.12f), ImageShape.RoundedRectangle, 12f);
        // The bands are taller than the body (200 against 168 for SmallCrate) and come after the
        // lid, so they run over it.
        Part(parent, "BandL", new Vector2(-w * 0.3f, 0f), new Vector2(26f * scale, h + 40f * scale), band, ImageShape.RoundedRectangle, 6f);
        Part(parent, "BandR", new Vector2(w * 0.3f, 0f), new Vector2(26f * scale, h + 40f * scale), band, ImageShape.RoundedRectangle, 6f);
        Part(parent, "Lock", new Vector2(0f, h / 2f - 40f * scale), new Vector2(54f * scale, 64f * scale), Shade(band, 1.1f), ImageShape.RoundedRectangle, 10f);
        Part(parent, "Keyhole", new Vector2(0f, h / 2f - 44f * scale), new Vector2(12f, 22f), UiKit.Night, ImageShape.RoundedRectangle, 5f);
    }

    private static void Grenade(RectTransform parent)
    {
        var green = Color.Hex("#4E5A34");
        Part(parent, "Shadow", new Vector2(0f, -122f), new Vector2(180f, 24f), UiKit.Night.WithAlpha(0.5f), ImageShape.Circle);
        Part(parent, "Body", new Vector2(0f, -20f), new Vector2(170f, 200f), green, ImageShape.Circle);
        // Grooves at -70, -20 and 30, evenly spaced around the body's centre at -20.
        for (int i = 0; i < 3; i++) Part(parent, "Groove" + i, new Vector2(0f, -70f + i * 50f), new Vector2(160f, 8f), Shade(green, 0.7f), ImageShape.Rectangle);
        Part(parent, "Neck", new Vector2(0f, 92f), new Vector2(70f, 44f), Color.Hex("#6B6F66"), ImageShape.RoundedRectangle, 8f);
        Part(parent, "Lever", new Vector2(46f, 60f), new Vector2(28f, 130f), Color.Hex("#8A8F86"), ImageShape.RoundedRectangle, 10f);
        Part(parent, "Ring", new Vector2(-52f, 112f), new Vector2(54f, 54f), UiKit.Brass, ImageShape.Circle);
        // The hole is a painted disc on the same centre as the ring, not a cut-out; 54 against 30
        // leaves a rim 12 wide.
        Part(parent, "RingHole", new Vector2(-52f, 112f), new Vector2(30f, 30f), UiKit.OliveDark, ImageShape.Circle);
    }

    private static void Medkit(RectTransform parent)
    {
        Part(parent, "Shadow", new Vector2(0f, -110f), new Vector2(260f, 24f), UiKit.Night.WithAlpha(0.5f), ImageShape.Circle);
        // Drawn before the box, which hides its lower edge: the handle spans 67 to 117 and the box
        // ends at 80, so 37 units show.
        Part(parent, "Handle", new Vector2(0f, 92f), new Vector2(110f, 50f), Color.Hex("#6B5A3E"), ImageShape.RoundedRectangle, 16f);
        Part(parent, "Box", new Vector2(0f, -10f), new Vector2(250f, 180f), Color.Hex("#E6DFC8"), ImageShape.RoundedRectangle, 20f);
        Part(parent, "CrossV", new Vector2(0f, -10f), new Vector2(44f, 124f), UiKit.Alert, ImageShape.RoundedRectangle, 6f);
        Part(parent, "CrossH", new Vector2(0f, -10f), new Vector2(124f, 44f), UiKit.Alert, ImageShape.RoundedRectangle, 6f);
    }

    private static void Money(RectTransform parent)
    {
        var note = Color.Hex("#6E9A5A");
        for (int i = 0; i < 3; i++)
        {
            var bill = Part(parent, "Note" + i, new Vector2(-24f + i * 24f, -40f + i * 34f), new Vector2(250f, 120f), Shade(note, (0.8f + i * 0.1f)), ImageShape.RoundedRectangle, 12f);
            // A child of its own bill, so it stays centred on it and the next bill covers both.
            Part((RectTransform)bill.transform, "Seal", Vector2.Zero, new Vector2(70f, 70f), Shade(note, 0.6f), ImageShape.Circle);
        }
        // The offset repeats the centre of the last, topmost note: -24 + 2 * 24 = 24 and -40 + 2 *
        // 34 = 28. Moving the notes means moving the glyph too.
        var label = UiKit.Rect("Glyph", parent, new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(24f, 28f));
        UiKit.Label(label, "$", 64f, UiKit.Ink).raycastTarget = false;
    }

    private static void Gold(RectTransform parent)
    {
        for (int i = 0; i < 3; i++)
        {
            Part(parent, "Coin" + i, new Vector2(-40f + i * 40f, -50f + i * 40f), new Vector2(150f, 150f), Shade(UiKit.Brass, (0.8f + i * 0.1f)), ImageShape.Circle);
            Part(parent, "Rim" + i, new Vector2(-40f + i * 40f, -50f + i * 40f), new Vector2(110f, 110f), UiKit.Amber, ImageShape.Circle);
        }
        // Centred on the front coin, whose loop position is -40 + 2 * 40 = 40 and -50 + 2 * 40 =
        // 30.
        var label = UiKit.Rect("Glyph", parent, new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(40f, 30f));
        UiKit.Label(label, "G", 64f, UiKit.Brown).raycastTarget = false;
    }
}
