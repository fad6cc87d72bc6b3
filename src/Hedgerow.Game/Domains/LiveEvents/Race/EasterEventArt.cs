/*
 * Draws the Easter race's scenery from plain filled shapes, without image files. Most drawing
 * methods make a root rectangle under the given parent and hang pieces on it, placed by anchor
 * fractions and by multiples of the size, so that one piece works at any scale. Shape makes the
 * small pieces; EggPile calls Egg, and Egg, Tree, Flower and Cloud call Shape. The order of calls
 * within a method is the drawing order: a later piece is meant to cover an earlier one. The class
 * keeps no state beyond its fixed colours.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.LiveEvents.Race;

/// <summary>The Easter race's drawing: its colours, the road, the roadside, the eggs and a few small pieces, all from our shapes.</summary>
public static class EasterEventArt
{
    /// <summary>
    /// The home button, the panels and the lanes take their colours from this palette too, so a
    /// change here shows on all of them and not only on the scenery.
    /// </summary>
    public static readonly Color Sky = Color.Hex("#9FD3E8");
    public static readonly Color SkyLow = Color.Hex("#D8EFD0");
    public static readonly Color Grass = Color.Hex("#6FAE4A");
    public static readonly Color GrassDark = Color.Hex("#4E8A36");
    public static readonly Color Road = Color.Hex("#C9A56A");
    public static readonly Color RoadEdge = Color.Hex("#A8834C");
    public static readonly Color Lane = Color.Hex("#E6CC94");
    public static readonly Color Panel = Color.Hex("#FFF6E2");
    public static readonly Color PanelInk = Color.Hex("#5A3A1E");
    public static readonly Color Berry = Color.Hex("#D9577A");
    public static readonly Color Leaf = Color.Hex("#3F7D2C");
    public static readonly Color Cream = Color.Hex("#FFF1D6");
    public static readonly Color Dusk = Color.Hex("#1C1426");

    /// <summary>Gold, silver and bronze: the eggs of places 1 to 3.</summary>
    public static readonly Color[] EggShell = [Color.Hex("#F2C23E"), Color.Hex("#D4DCE4"), Color.Hex("#D08A4E")];
    /// <summary>
    /// Runs parallel to EggShell: index 0 to 2 is the tier. Egg wraps with % 3 when it picks a
    /// second colour, so the two arrays must keep three entries each.
    /// </summary>
    public static readonly Color[] EggBand = [Color.Hex("#D9577A"), Color.Hex("#5B8FD9"), Color.Hex("#6FAE4A")];
    public static readonly Color[] EggShadow = [Color.Hex("#FFE27A"), Color.Hex("#EEF4FA"), Color.Hex("#F0B27A")];

    /// <summary>Each league's colours for its three info blocks (rewards, name, time).</summary>
    public static readonly Color[] LeagueFace = [Color.Hex("#D08A4E"), Color.Hex("#8FA3B8"), Color.Hex("#E0A82E")];
    /// <summary>
    /// The same order as LeagueFace, so that one league index picks a face and its darker partner.
    /// </summary>
    public static readonly Color[] LeagueDark = [Color.Hex("#8A5228"), Color.Hex("#52667A"), Color.Hex("#9A6A10")];

    /// <summary>
    /// Makes the rectangle, fills it and returns the image, so a caller can still change it. The
    /// radius is handed to the fill together with the shape.
    /// </summary>
    public static Image Shape(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color,
        ImageShape shape = ImageShape.Circle, float radius = 24f, float degrees = 0f)
    {
        var rt = UiKit.Rect(name, parent, anchor, size, position);
        var image = UiKit.Fill(rt, color, shape, radius);
        // The art must not catch taps meant for a control under it.
        image.raycastTarget = false;
        // Degrees become radians for the quaternion: 45 gives about 0.785. Zero leaves the
        // rotation untouched.
        if (degrees != 0f) rt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return image;
    }

    /// <summary>An Easter egg: shell, a zig-zag band, dots and a highlight.</summary>
    public static RectTransform Egg(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, int tier)
    {
        // Keeps the colour lookups in range: tier 7 is drawn as bronze and tier -1 as gold.
        tier = Math.Clamp(tier, 0, 2);
        var rt = UiKit.Rect(name, parent, anchor, size, position);
        var shell = UiKit.Fill(rt, EggShell[tier], ImageShape.Circle);
        shell.raycastTarget = false;
        float w = size.X, h = size.Y;
        // For an egg of 120 by 150 the band is 115.2 by 24, a little narrower than the shell. Its
        // corner radius is half its height, 12 here, which makes the ends fully round.
        var band = UiKit.Rect("Band", rt, new Vector2(0.5f, 0.46f), new Vector2(w * 0.96f, h * 0.16f), Vector2.Zero);
        UiKit.Fill(band, EggBand[tier], ImageShape.RoundedRectangle, h * 0.08f).raycastTarget = false;
        for (int i = 0; i < 5; i++)
        {
            // The steps run from -2 to 2, so a width of 100 puts the teeth at -36, -18, 0, 18 and
            // 36. Each is a square turned by 45 degrees on the band's top edge; in the band's own
            // colour only its upper corner stands out, which makes the zig-zag.
            float x = (i - 2) * w * 0.18f;
            Shape(band, "Zig" + i, new Vector2(0.5f, 1f), new Vector2(w * 0.1f, w * 0.1f), new Vector2(x, 0f), EggBand[tier], ImageShape.Rectangle, 0f, 45f);
        }
        // Three dots at -0.24, 0 and 0.24 of the width, the middle one lifted by a twentieth of
        // the height to follow the shell's curve.
        for (int i = 0; i < 3; i++)
            Shape(rt, "Dot" + i, new Vector2(0.5f, 0.72f), new Vector2(w * 0.12f, w * 0.12f), new Vector2((i - 1) * w * 0.24f, (i == 1 ? 1 : 0) * h * 0.05f), Color.white.WithAlpha(0.9f));
        // Two dots at 0.15 of the width either side of the middle. They borrow the next tier's
        // band colour, and bronze wraps round to gold's.
        for (int i = 0; i < 2; i++)
            Shape(rt, "Low" + i, new Vector2(0.5f, 0.25f), new Vector2(w * 0.1f, w * 0.1f), new Vector2((i - 0.5f) * w * 0.3f, 0f), EggBand[(tier + 1) % 3]);
        Shape(rt, "Gleam", new Vector2(0.32f, 0.74f), new Vector2(w * 0.16f, h * 0.22f), Vector2.Zero, Color.white.WithAlpha(0.55f), ImageShape.Circle, 0f, 20f);
        return rt;
    }

    /// <summary>A small pile of eggs around a prize egg: one for a common prize, more for the rarer.</summary>
    public static GameObject EggPile(Transform parent, string name, int count, float size)
    {
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 0.12f), new Vector2(size * 2.4f, size), Vector2.Zero);
        for (int i = 0; i < count; i++)
        {
            // Centres the row for any count: three eggs stand at -0.55, 0 and 0.55 of the size,
            // two at -0.275 and 0.275. A count of zero gives an empty object.
            float x = (i - (count - 1) / 2f) * size * 0.55f;
            // Every second egg stands a little higher, so the row looks like a heap.
            float y = (i % 2) * size * 0.12f;
            // The tiers start at silver: silver, bronze, gold, then round again, so a pile of one
            // is a silver egg. The tilt grows with the distance from the middle; of three eggs the
            // outer two turn by 0.25 radians, about 14 degrees, in opposite ways.
            Egg(rt, "Egg" + i, new Vector2(0.5f, 0.3f), new Vector2(size * 0.42f, size * 0.54f), new Vector2(x, y), (i + 1) % 3)
                .localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - (count - 1) / 2f) * 0.25f);
        }
        return rt.gameObject;
    }

    /// <summary>A round tree: trunk and two crowns.</summary>
    public static RectTransform Tree(Transform parent, string name, Vector2 anchor, float size, Vector2 position)
    {
        // The size is the crown's width; the whole tree is 1.3 times as tall.
        var rt = UiKit.Rect(name, parent, anchor, new Vector2(size, size * 1.3f), position);
        Shape(rt, "Trunk", new Vector2(0.5f, 0.2f), new Vector2(size * 0.16f, size * 0.5f), Vector2.Zero, Color.Hex("#7A4E2A"), ImageShape.RoundedRectangle, size * 0.05f);
        Shape(rt, "Crown", new Vector2(0.5f, 0.62f), new Vector2(size, size * 0.85f), Vector2.Zero, GrassDark);
        Shape(rt, "Top", new Vector2(0.42f, 0.72f), new Vector2(size * 0.6f, size * 0.5f), Vector2.Zero, Grass);
        // Blossoms at 0.3, 0.5 and 0.7 of the width, the middle one higher.
        for (int i = 0; i < 3; i++)
            Shape(rt, "Blossom" + i, new Vector2(0.3f + i * 0.2f, 0.55f + (i % 2) * 0.12f), new Vector2(size * 0.1f, size * 0.1f), Vector2.Zero, Color.Hex("#FFD6E0"));
        return rt;
    }

    /// <summary>A flower: petals round a yellow heart.</summary>
    public static RectTransform Flower(Transform parent, string name, Vector2 anchor, float size, Vector2 position, Color petal)
    {
        var rt = UiKit.Rect(name, parent, anchor, new Vector2(size, size), position);
        for (int i = 0; i < 5; i++)
        {
            // Five petals 72 degrees apart, the first pointing right. A petal's centre lies 0.28
            // of the size from the middle and its radius is 0.21, so it reaches 0.49 and just
            // stays inside the square.
            float a = i * MathF.Tau / 5f;
            Shape(rt, "Petal" + i, new Vector2(0.5f, 0.5f), new Vector2(size * 0.42f, size * 0.42f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * size * 0.28f, petal);
        }
        // The petals leave a gap of 0.07 of the size round the centre; the heart, with a radius of
        // 0.17, covers it.
        Shape(rt, "Heart", new Vector2(0.5f, 0.5f), new Vector2(size * 0.34f, size * 0.34f), Vector2.Zero, Color.Hex("#FFD23E"));
        return rt;
    }

    /// <summary>A cloud of three puffs.</summary>
    public static RectTransform Cloud(Transform parent, string name, Vector2 anchor, float size, Vector2 position)
    {
        var rt = UiKit.Rect(name, parent, anchor, new Vector2(size, size * 0.5f), position);
        var white = Color.white.WithAlpha(0.92f);
        Shape(rt, "A", new Vector2(0.3f, 0.4f), new Vector2(size * 0.45f, size * 0.35f), Vector2.Zero, white);
        Shape(rt, "B", new Vector2(0.55f, 0.55f), new Vector2(size * 0.5f, size * 0.45f), Vector2.Zero, white);
        Shape(rt, "C", new Vector2(0.75f, 0.4f), new Vector2(size * 0.4f, size * 0.3f), Vector2.Zero, white);
        // A pill, its radius half its height, that joins the undersides of the three puffs into
        // one flat base.
        Shape(rt, "Base", new Vector2(0.52f, 0.3f), new Vector2(size * 0.8f, size * 0.2f), Vector2.Zero, white, ImageShape.RoundedRectangle, size * 0.1f);
        return rt;
    }

    /// <summary>A rounded block with a darker rim: the page's info blocks and buttons.</summary>
    public static Image Plate(RectTransform rt, Color face, Color rim, float radius)
    {
        // The rim is as large as the face but 10 units lower, so just a strip shows beneath it.
        // Both sizes come from sizeDelta, which must be set before the call.
        var rimRt = UiKit.Rect("Rim", rt, new Vector2(0.5f, 0.5f), rt.sizeDelta + new Vector2(0f, 0f), new Vector2(0f, -10f));
        UiKit.Fill(rimRt, rim, ImageShape.RoundedRectangle, radius).raycastTarget = false;
        var faceRt = UiKit.Rect("Face", rt, new Vector2(0.5f, 0.5f), rt.sizeDelta, Vector2.Zero);
        var image = UiKit.Fill(faceRt, face, ImageShape.RoundedRectangle, radius);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A button on a plate with a term on it.</summary>
    public static Button PlateButton(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string term, Color face, Color rim, Color ink, float fontSize = 70f)
    {
        var rt = UiKit.Rect(name, parent, anchor, size, position);
        // The button's own fill serves as the rim. The radius is half the height but at most 70: a
        // height of 100 gives 50, a height of 160 gives 70.
        var button = UiKit.Button(rt, rim, Math.Min(size.Y * 0.5f, 70f));
        // The face is 14 units shorter and 7 higher, so the tops meet and the rim shows below. At
        // a height of 160 the face runs from -66 to 80, the button from -80 to 80.
        var faceRt = UiKit.Rect("Face", rt, new Vector2(0.5f, 0.5f), size - new Vector2(0f, 14f), new Vector2(0f, 7f));
        // The face covers the button, so it must let the press through.
        UiKit.Fill(faceRt, face, ImageShape.RoundedRectangle, Math.Min(size.Y * 0.5f, 70f)).raycastTarget = false;
        UiKit.Term(faceRt, "Label", term, fontSize, ink);
        return button;
    }

    /// <summary>The place on the page's texts: "#" and the number, as the road's own badge writes it.</summary>
    public static string PlaceNumber(int place) => place >= 1 ? "#" + place : "#-";
}
