/*
 * Draws reward pictures pixel by pixel and offers them as sprites under resource paths. All pairs
 * each path with a painter without running it, and RegisterPainted wraps each pair in a closure
 * that paints on the first load and then hands back the same sprite. Each painter makes its own
 * PixelCanvas, lays shapes from back to front and ends with Done, which returns the texture. Later
 * shapes cover or blend over earlier ones, so the order of calls inside a painter is part of the
 * picture. Show is the reading side: it loads a sprite by path and puts it on an image.
 */
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Art.Models;

namespace Hedgerow.Game.Art.Icons;

/// <summary>
/// The reward pictures, painted at start-up: each crate closed and open (from the same look as its model), money,
/// gold, the base resource, grenades, medkits and the chest-room key. Registered as sprites by resource path.
/// </summary>
public static class RewardIcons
{
    /// <summary>
    /// Side of the square texture in pixels. The painters place shapes in fractions of it, so
    /// changing it rescales the pictures without moving anything.
    /// </summary>
    public const int Size = 128;
    public const string Money = "money";
    public const string Gold = "gold";
    public const string BaseResource = "baseresource";
    public const string Grenade = "grenade";
    public const string Medkit = "medkit";
    public const string Key = "Icons/key";
    public const string WeaponCard = "Icons/weapon_card";
    /// <summary>The tournament's team emblem: a brass star.</summary>
    public const string TeamStar = "Icons/team_star";
    /// <summary>A tick for what is done or collected.</summary>
    public const string Check = "Icons/check";
    public const string RoomChestClosed = "Icons/room_chest_closed";
    public const string RoomChestOpen = "Icons/room_chest_open";

    /// <summary>The chest room's chests: dark wood with brass, bigger than any crate.</summary>
    public static readonly CrateLook RoomChest = new(Color.Hex("#6A4424"), Color.Hex("#D9A441"), 1.3f, 0.9f, 0.9f, 2, CrateEmblem.Star, Color.Hex("#D9A441"));

    /// <summary>Money and gold pictures that grow with the amount, for the chest room's rewards.</summary>
    public static string MoneyPile(int size) => "Icons/money_" + size;
    /// <summary>
    /// All lists sizes 1 to 3 only, so a caller has to bring its amount into that range first.
    /// </summary>
    public static string GoldPile(int size) => "Icons/gold_" + size;

    /// <summary>
    /// All builds its paths through this method and OpenPath too, so a change to the pattern
    /// reaches registration and lookup together.
    /// </summary>
    public static string LockedPath(string crateKey) => "Chests/" + crateKey + "_locked";
    public static string OpenPath(string crateKey) => "Chests/" + crateKey + "_open";

    /// <summary>Path and painter of every picture.</summary>
    public static IEnumerable<(string Path, Func<Texture2D> Paint)> All()
    {
        yield return (Money, () => PaintMoney(3));
        yield return (Gold, () => PaintGold(3));
        for (int i = 1; i <= 3; i++)
        {
            // The painter runs long after the loop has moved on, and a for loop has one shared i,
            // so without this copy the painters would see its final value, 4.
            int n = i;
            yield return (MoneyPile(n), () => PaintMoney(n + 1));
            // Sizes 1, 2 and 3 ask for 1, 3 and 5 bars, which PaintGold turns into layouts of one,
            // three and six.
            yield return (GoldPile(n), () => PaintGold(n * 2 - 1));
        }
        yield return (RoomChestClosed, () => PaintCrate(RoomChest, open: false));
        yield return (RoomChestOpen, () => PaintCrate(RoomChest, open: true));
        yield return (BaseResource, PaintBaseResource);
        yield return (Grenade, PaintGrenade);
        yield return (Medkit, PaintMedkit);
        yield return (Key, PaintKey);
        yield return (WeaponCard, PaintWeaponCard);
        yield return (TeamStar, PaintTeamStar);
        yield return (Check, PaintCheck);
        // Each look yields a closed and an open picture, so a crate added to CrateModels.Looks
        // gets both with no change here.
        foreach (var (key, look) in CrateModels.Looks)
        {
            var l = look;
            yield return (LockedPath(key), () => PaintCrate(l, open: false));
            yield return (OpenPath(key), () => PaintCrate(l, open: true));
        }
    }

    /// <summary>Shows the picture at a path on the image; a missing one leaves the image off rather than a blank square.</summary>
    public static bool Show(Image? image, string? path)
    {
        // The result tells the caller whether a picture is showing. A null image gives false, and
        // a null or empty path skips the load and is treated like a missing sprite.
        if (image == null) return false;
        var sprite = string.IsNullOrEmpty(path) ? null : Hedgerow.Engine.Resources.Resources.Load<Sprite>(path);
        image.sprite = sprite;
        image.enabled = sprite != null;
        return sprite != null;
    }

    /// <summary>Registers each picture as a sprite, painted on its first load.</summary>
    public static void Register(ResourceRegistry resources) => RegisterPainted(resources, All());

    /// <summary>Registers painted pictures as sprites under their paths, each painted on its first load.</summary>
    internal static void RegisterPainted(ResourceRegistry resources, IEnumerable<(string Path, Func<Texture2D> Paint)> pictures)
    {
        foreach (var (path, paint) in pictures)
        {
            // Declared inside the loop so each closure caches its own sprite. If painting throws,
            // it stays null and the next load paints again.
            Sprite? made = null;
            var p = path;
            var f = paint;
            resources.Register(p, () => made ??= Sprite.Create(f(), p));
        }
    }

    /// <summary>
    /// Scales brightness and leaves alpha alone. The clamp matters for k above 1: a red of 0.9 at
    /// 1.3 would be 1.17 and is held at 1.
    /// </summary>
    internal static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    /// <summary>
    /// Paints one crate from its look. Both states share body, straps and emblem; open moves the
    /// lid up, adds the glow and leaves out the lock.
    /// </summary>
    public static Texture2D PaintCrate(CrateLook look, bool open)
    {
        var c = new PixelCanvas(Size);
        // Wider crates fill more of the picture, so sizes read at a glance.
        float w = 0.5f + 0.3f * Math.Clamp((look.Width - 0.9f) / 0.35f, 0f, 1f);
        float left = 0.5f - w / 2f, right = 0.5f + w / 2f;
        // Y runs down, so a smaller number is higher. A closed lid spans 0.34 to 0.5 and meets the
        // body; an open one spans 0.2 to 0.3, leaving a gap of 0.2 for the glow.
        float bottom = 0.9f, bodyTop = 0.5f, lidTop = open ? 0.2f : 0.34f;
        var outline = Shade(look.Body, 0.35f);
        c.Ellipse(0.5f, 0.92f, w * 0.6f, 0.05f, new Color(0f, 0f, 0f, 0.35f));
        if (open)
        {
            // The glow of the open crate rises out of it.
            c.Ellipse(0.5f, bodyTop, w * 0.55f, 0.22f, new Color(1f, 0.86f, 0.4f, 0.55f));
            // The brighter core goes over the wider halo. Both are centred on the body's top edge,
            // and the body painted next hides their lower halves, so light shows only above the
            // rim.
            c.Ellipse(0.5f, bodyTop, w * 0.35f, 0.12f, new Color(1f, 0.95f, 0.7f, 0.9f));
        }
        c.Rect(left - 0.015f, bodyTop - 0.015f, right + 0.015f, bottom + 0.015f, outline);
        c.Rect(left, bodyTop, right, bottom, look.Body);
        // Two plank seams at one and two thirds of the body's height, y 0.633 and 0.767.
        for (int i = 1; i < 3; i++) c.Rect(left, bodyTop + (bottom - bodyTop) * i / 3f - 0.006f, right, bodyTop + (bottom - bodyTop) * i / 3f + 0.006f, Shade(look.Body, 0.7f));
        float lidBottom = open ? lidTop + 0.1f : bodyTop;
        c.Rect(left - 0.03f, lidTop - 0.015f, right + 0.03f, lidBottom + 0.01f, outline);
        c.Rect(left - 0.02f, lidTop, right + 0.02f, lidBottom, Shade(look.Body, 1.12f));
        for (int b = 0; b < look.Bands; b++)
        {
            // The offset is a fraction of the crate's width, so straps spread with wider crates.
            // Each offset is drawn on both sides of the centre; an offset of 0 would paint the
            // same strap twice, which is harmless because the colour simply overwrites itself.
            float x = CrateModels.StrapOffset(look.Bands, b) * w;
            foreach (float sx in new[] { 0.5f - x, 0.5f + x })
            {
                c.Rect(sx - 0.022f, bodyTop, sx + 0.022f, bottom, look.Band);
                c.Rect(sx - 0.022f, lidTop, sx + 0.022f, lidBottom, look.Band);
            }
        }
        c.Rect(left, bodyTop - 0.012f, right, bodyTop + 0.012f, look.Band);
        float emblemY = bodyTop + (bottom - bodyTop) * 0.5f;
        // There is no default case: an emblem not listed here leaves the front plain.
        switch (look.Emblem)
        {
            case CrateEmblem.Stencil:
                c.Rect(0.5f - w * 0.14f, emblemY - 0.03f, 0.5f + w * 0.14f, emblemY + 0.01f, look.EmblemColor);
                c.Rect(0.5f - w * 0.08f, emblemY + 0.04f, 0.5f + w * 0.08f, emblemY + 0.065f, look.EmblemColor);
                break;
            case CrateEmblem.Stripes:
                for (int i = -1; i <= 1; i++) c.Rect(0.5f + i * 0.07f - 0.018f, emblemY - 0.09f, 0.5f + i * 0.07f + 0.018f, emblemY + 0.09f, look.EmblemColor);
                break;
            case CrateEmblem.Star:
                c.Star(0.5f, emblemY, 0.1f, look.EmblemColor);
                break;
            case CrateEmblem.Target:
                c.Ellipse(0.5f, emblemY, 0.11f, 0.11f, look.EmblemColor);
                // The middle disc uses the body colour to look like a gap between ring and
                // bullseye, so the three discs must go from largest to smallest.
                c.Ellipse(0.5f, emblemY, 0.07f, 0.07f, look.Body);
                c.Ellipse(0.5f, emblemY, 0.03f, 0.03f, look.EmblemColor);
                break;
        }
        if (!open)
        {
            // The lock plate straddles the seam between lid and body, from 0.46 to 0.56, and so
            // has to come after the band drawn along that seam.
            c.Rect(0.5f - 0.045f, bodyTop - 0.04f, 0.5f + 0.045f, bodyTop + 0.06f, Shade(look.Band, 0.75f));
            c.Rect(0.5f - 0.02f, bodyTop + 0.0f, 0.5f + 0.02f, bodyTop + 0.03f, Shade(look.Band, 0.4f));
        }
        return c.Done();
    }

    /// <summary>
    /// Paints a fanned stack of notes with a paper band round the front one.
    /// </summary>
    private static Texture2D PaintMoney(int notes)
    {
        var c = new PixelCanvas(Size);
        var note = Color.Hex("#6E9A4C");
        // Runs from the rearmost note to note 0, so the front note is painted last and lies on
        // top.
        for (int i = notes - 1; i >= 0; i--)
        {
            // Each note is shifted down and right by its index, and the whole stack is shifted
            // back by half a step per note above three, which keeps its middle in place. Two notes
            // get dy 0.05 and 0.15, four get -0.05 to 0.25; both average 0.1.
            float dy = i * 0.1f - (notes - 3) * 0.05f, dx = i * 0.04f - (notes - 3) * 0.02f;
            c.Rect(0.12f + dx, 0.3f + dy, 0.88f + dx - 0.08f, 0.62f + dy, Shade(note, 0.55f));
            c.Rect(0.14f + dx, 0.32f + dy, 0.86f + dx - 0.08f, 0.6f + dy, Shade(note, 1f - i * 0.08f));
            c.Ellipse(0.46f + dx, 0.46f + dy, 0.09f, 0.09f, Shade(note, 0.7f));
        }
        // The same offsets the loop gives note 0, so the band stays on the front note whatever the
        // count. Change them together.
        float fx = -(notes - 3) * 0.02f, fy = -(notes - 3) * 0.05f;
        c.Rect(0.4f + fx, 0.3f + fy, 0.48f + fx, 0.62f + fy, Color.Hex("#E9DFC2"));
        return c.Done();
    }

    /// <summary>
    /// The argument picks a layout rather than an exact count: up to 1 gives one bar, 2 or 3 give
    /// three, and anything higher gives six.
    /// </summary>
    private static Texture2D PaintGold(int bars)
    {
        var c = new PixelCanvas(Size);
        var gold = Color.Hex("#E7B93E");
        void Bar(float cx, float top)
        {
            c.Trapezoid(cx, top, 0.2f, 0.32f, 0.16f, Shade(gold, 0.6f));
            // The face is inset 0.015 on each side of the darker trapezoid, which leaves an even
            // rim.
            c.Trapezoid(cx, top + 0.015f, 0.17f, 0.29f, 0.13f, gold);
            c.Rect(cx - 0.1f, top + 0.03f, cx + 0.02f, top + 0.05f, Shade(gold, 1.3f));
        }
        // A pyramid of bars: three on the bottom row, two above, one on top.
        (float x, float y)[] spots = bars switch
        {
            <= 1 => [(0.5f, 0.5f)],
            <= 3 => [(0.33f, 0.58f), (0.67f, 0.58f), (0.5f, 0.4f)],
            _ => [(0.18f, 0.62f), (0.5f, 0.62f), (0.82f, 0.62f), (0.34f, 0.44f), (0.66f, 0.44f), (0.5f, 0.26f)],
        };
        // In the six-bar layout the bottom row sits 0.32 apart, exactly a bar's bottom width, and
        // spans 0.02 to 0.98, so wider bars would overlap and run off the picture.
        foreach (var (x, y) in spots) Bar(x, y);
        return c.Done();
    }

    private static Texture2D PaintBaseResource()
    {
        var c = new PixelCanvas(Size);
        var wood = Color.Hex("#A77B48");
        for (int row = 0; row < 3; row++)
        for (int i = 0; i < 3 - row; i++)
        {
            // Centres each row and stacks them upward: row 0 has logs at x 0.26, 0.5 and 0.74, row
            // 1 at 0.38 and 0.62, row 2 at 0.5. The steps of 0.24 and 0.2 are twice the outer
            // radii, so neighbours just touch.
            float cx = 0.5f + (i - (2 - row) / 2f) * 0.24f, cy = 0.74f - row * 0.2f;
            c.Ellipse(cx, cy, 0.12f, 0.1f, Shade(wood, 0.6f));
            c.Ellipse(cx, cy, 0.1f, 0.085f, wood);
            c.Ellipse(cx, cy, 0.04f, 0.035f, Shade(wood, 0.75f));
        }
        return c.Done();
    }

    private static Texture2D PaintGrenade()
    {
        var c = new PixelCanvas(Size);
        var olive = Color.Hex("#5A6236");
        c.Rect(0.44f, 0.14f, 0.58f, 0.28f, Color.Hex("#8A8A7A"));
        c.Rect(0.56f, 0.18f, 0.7f, 0.42f, Color.Hex("#9A9A88"));
        // Painted after the neck and lever so the body covers their lower ends.
        c.Ellipse(0.5f, 0.58f, 0.28f, 0.33f, Shade(olive, 0.55f));
        c.Ellipse(0.5f, 0.58f, 0.25f, 0.3f, olive);
        // The grooves end at 0.27 and 0.73 because the body is only about 0.47 wide at the outer
        // two; longer ones would stick out past its curve.
        for (int i = -1; i <= 1; i++) c.Rect(0.27f, 0.58f + i * 0.1f - 0.008f, 0.73f, 0.58f + i * 0.1f + 0.008f, Shade(olive, 0.7f));
        c.Ellipse(0.42f, 0.48f, 0.06f, 0.08f, Shade(olive, 1.35f));
        return c.Done();
    }

    private static Texture2D PaintMedkit()
    {
        var c = new PixelCanvas(Size);
        c.Rect(0.38f, 0.2f, 0.62f, 0.3f, Color.Hex("#8A8478"));
        c.Rect(0.14f, 0.28f, 0.86f, 0.84f, Color.Hex("#8E8A7C"));
        c.Rect(0.16f, 0.3f, 0.84f, 0.82f, Color.Hex("#EDEAD8"));
        // This bar and the next share the centre (0.5, 0.56), which is also the middle of the pale
        // panel, and together make the cross.
        c.Rect(0.44f, 0.38f, 0.56f, 0.74f, Color.Hex("#C8473A"));
        c.Rect(0.32f, 0.5f, 0.68f, 0.62f, Color.Hex("#C8473A"));
        return c.Done();
    }

    /// <summary>A weapon card: a pale card with a brass edge and a rifle's outline across it.</summary>
    private static Texture2D PaintWeaponCard()
    {
        var c = new PixelCanvas(Size);
        var brass = Color.Hex("#E8B84A");
        var ink = Color.Hex("#3B3F42");
        // The shadow is the card's own rectangle moved 0.04 right and down, so only its right and
        // bottom edges stay visible.
        c.Rect(0.24f, 0.1f, 0.8f, 0.92f, new Color(0f, 0f, 0f, 0.3f));
        c.Rect(0.2f, 0.06f, 0.76f, 0.88f, Shade(brass, 0.7f));
        c.Rect(0.23f, 0.09f, 0.73f, 0.85f, Color.Hex("#EDE3C4"));
        c.Rect(0.23f, 0.09f, 0.73f, 0.2f, brass);
        for (int i = 0; i < 30; i++)
        {
            // Stamps 30 squares from lower left to upper right. They are 0.04 wide and about 0.014
            // apart, so they merge into one line; the first 11 are wood-coloured, the rest dark.
            float t = i / 29f, x = 0.28f + 0.4f * t, y = 0.7f - 0.36f * t;
            c.Rect(x - 0.02f, y - 0.02f, x + 0.02f, y + 0.02f, t < 0.35f ? Color.Hex("#8A5A32") : ink);
        }
        c.Star(0.48f, 0.145f, 0.04f, Color.Hex("#FFF4D0"));
        return c.Done();
    }

    private static Texture2D PaintTeamStar()
    {
        var c = new PixelCanvas(Size);
        // The largest star sits slightly lower than the next, giving a dark rim that is thicker
        // underneath.
        c.Star(0.5f, 0.54f, 0.46f, Color.Hex("#6A4A1E"));
        c.Star(0.5f, 0.52f, 0.4f, Color.Hex("#F2D27A"));
        c.Star(0.48f, 0.5f, 0.16f, Color.Hex("#FFF4D0"));
        return c.Done();
    }

    private static Texture2D PaintCheck()
    {
        var c = new PixelCanvas(Size);
        var ink = Color.Hex("#F5F1E6");
        // Two strokes: down to the corner, then the long one up to the right.
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            Dot(c, 0.18f + 0.22f * t, 0.52f + 0.22f * t, 0.075f, ink);
            // Starts at (0.4, 0.74), where the first stroke ends, so the corner has no gap. Move
            // one stroke and the other must follow.
            Dot(c, 0.4f + 0.44f * t, 0.74f - 0.5f * t, 0.075f, ink);
        }
        return c.Done();
    }

    private static void Dot(PixelCanvas c, float x, float y, float r, Color color) => c.Ellipse(x, y, r, r, color);

    private static Texture2D PaintKey()
    {
        var c = new PixelCanvas(Size);
        var brass = Color.Hex("#E8B84A");
        c.Ellipse(0.3f, 0.5f, 0.2f, 0.2f, brass);
        // Punches the hole in the key's bow. Blending a fully transparent colour would change
        // nothing, so replace is needed to write it outright, and the bow must be painted before
        // it.
        c.Ellipse(0.3f, 0.5f, 0.09f, 0.09f, new Color(0f, 0f, 0f, 0f), replace: true);
        c.Rect(0.45f, 0.46f, 0.9f, 0.54f, brass);
        c.Rect(0.74f, 0.54f, 0.8f, 0.68f, brass);
        c.Rect(0.84f, 0.54f, 0.9f, 0.64f, brass);
        return c.Done();
    }
}

/// <summary>A square texture painted with shapes in 0..1 units, y down, blending over what is there.</summary>
internal sealed class PixelCanvas(int size)
{
    /// <summary>
    /// Starts fully transparent, because Put blends with what is already there and unpainted pixels
    /// must stay clear.
    /// </summary>
    private readonly Texture2D _tex = NewClear(size);

    private static Texture2D NewClear(int size)
    {
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++) t.SetPixel(x, y, new Color(0f, 0f, 0f, 0f));
        return t;
    }

    /// <summary>
    /// Call once, after the last shape. It returns the canvas's own texture, so painting afterwards
    /// would change the picture already handed out.
    /// </summary>
    public Texture2D Done()
    {
        _tex.Apply();
        return _tex;
    }

    /// <summary>
    /// The shapes write through here, which clips and blends each pixel; ClearOutside is the
    /// exception.
    /// </summary>
    private void Put(int x, int y, Color c, bool replace)
    {
        // Rect and Trapezoid may run past the edge; the overhang is dropped here.
        if (x < 0 || y < 0 || x >= size || y >= size) return;
        if (replace || c.a >= 1f)
        {
            _tex.SetPixel(x, y, c);
            return;
        }
        var under = _tex.GetPixel(x, y);
        // Standard "over" blending with colour not multiplied by alpha, hence the division by the
        // combined alpha below. Where the open crate's 0.9 core covers its 0.55 halo, a is 0.9 +
        // 0.55 * 0.1 = 0.955. Two fully transparent colours give 0, and the return avoids dividing
        // by it.
        float a = c.a + under.a * (1f - c.a);
        if (a <= 0f) return;
        _tex.SetPixel(x, y, new Color((c.r * c.a + under.r * under.a * (1f - c.a)) / a, (c.g * c.a + under.g * under.a * (1f - c.a)) / a,
            (c.b * c.a + under.b * under.a * (1f - c.a)) / a, a));
    }

    public void Rect(float x0, float y0, float x1, float y1, Color c)
    {
        // Edges round to whole pixels and the far edge is excluded, so rectangles sharing an edge
        // neither overlap nor leave a gap. At size 128, 0.44 to 0.56 covers pixels 56 to 71. A
        // shape whose edges round to the same pixel draws nothing.
        int ax = (int)MathF.Round(x0 * size), ay = (int)MathF.Round(y0 * size), bx = (int)MathF.Round(x1 * size), by = (int)MathF.Round(y1 * size);
        for (int y = ay; y < by; y++)
        for (int x = ax; x < bx; x++) Put(x, y, c, false);
    }

    /// <summary>
    /// Tests each pixel's centre against the ellipse. maxY stops the scan at the last row whose
    /// centre is not below it, which cuts the shape flat and turns it into a dome.
    /// </summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color c, bool replace = false, float maxY = float.MaxValue)
    {
        for (int y = 0; y < size && (y + 0.5f) / size <= maxY; y++)
        for (int x = 0; x < size; x++)
        {
            float u = ((x + 0.5f) / size - cx) / rx, v = ((y + 0.5f) / size - cy) / ry;
            if (u * u + v * v <= 1f) Put(x, y, c, replace);
        }
    }

    /// <summary>Clears every pixel outside the circle.</summary>
    public void ClearOutside(float cx, float cy, float r)
    {
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size - cx, v = (y + 0.5f) / size - cy;
            // Writes directly because Put would blend a transparent colour and leave the pixel as
            // it was.
            if (u * u + v * v > r * r) _tex.SetPixel(x, y, new Color(0f, 0f, 0f, 0f));
        }
    }

    /// <summary>A ring between two radii.</summary>
    public void Ring(float cx, float cy, float inner, float outer, Color c)
    {
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size - cx, v = (y + 0.5f) / size - cy;
            float d = u * u + v * v;
            // Squared distances spare a square root. Pixels inside the inner radius are left
            // alone, so earlier shapes show through the hole.
            if (d <= outer * outer && d >= inner * inner) Put(x, y, c, false);
        }
    }

    /// <summary>A trapezoid centred on cx, from its top width to its bottom width.</summary>
    public void Trapezoid(float cx, float top, float topWidth, float bottomWidth, float height, Color c)
    {
        // Paints one-pixel rows, widening or narrowing linearly. With top 0.5, height 0.16 and
        // size 128 it covers rows 64 to 83; at row 74 t is about 0.49, so widths 0.2 and 0.32 give
        // about 0.26. A bottom width of 0 makes a point.
        for (int y = (int)(top * size); y < (int)((top + height) * size); y++)
        {
            float t = (y / (float)size - top) / height;
            float half = (topWidth + (bottomWidth - topWidth) * t) / 2f;
            Rect(cx - half, y / (float)size, cx + half, (y + 1) / (float)size, c);
        }
    }

    public void Star(float cx, float cy, float r, Color c)
    {
        // Inside test against the ten-point outline of a five-point star.
        var pts = new (float x, float y)[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, since y runs down, and steps 36 degrees. Even points lie on the
            // full radius and odd ones at 0.42 of it, which forms the notches.
            float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? r : r * 0.42f;
            pts[i] = (cx + rr * MathF.Cos(ang), cy + rr * MathF.Sin(ang));
        }
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float px = (x + 0.5f) / size, py = (y + 0.5f) / size;
            bool inside = false;
            // Even-odd test: each edge crossed to the right of the pixel flips inside. j trails i
            // and starts at 9 to close the outline. The first condition demands ends on different
            // sides of the row, so the division by their height difference cannot hit zero.
            for (int i = 0, j = 9; i < 10; j = i++)
                if ((pts[i].y > py) != (pts[j].y > py) && px < (pts[j].x - pts[i].x) * (py - pts[i].y) / (pts[j].y - pts[i].y) + pts[i].x)
                    inside = !inside;
            if (inside) Put(x, y, c, false);
        }
    }
}
