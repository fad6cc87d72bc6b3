/*
 * Draws side views of weapons as plain boxes and lines and registers them as sprites under given
 * paths. Register only stores a factory; the drawing happens in Draw when that factory is called.
 * Draw picks a fixed set of parts by shape, in whole pixels with y running down, and lets the seed
 * stretch some of them. Box and Line overwrite what lies beneath without blending, so later parts
 * cover earlier ones.
 */
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Art.Icons;

/// <summary>The outline a weapon's icon is drawn from.</summary>
public enum WeaponIconShape
{
    /// <summary>
    /// Has no case of its own in Draw and is handled by the default branch.
    /// </summary>
    Rifle,
    SubmachineGun,
    Sniper,
    MachineGun,
}

/// <summary>Flat side views of the weapons, drawn into small textures and registered as sprites under the weapons' icon paths.</summary>
public static class WeaponIcons
{
    /// <summary>
    /// Part positions in Draw are absolute pixels, so changing the size crops or pads the icons
    /// rather than scaling them.
    /// </summary>
    public const int Width = 192;
    public const int Height = 72;

    private static readonly Color Wood = Color.Hex("#8A5A32");
    private static readonly Color WoodDark = Color.Hex("#5E3B1E");
    private static readonly Color Steel = Color.Hex("#3B3F42");
    private static readonly Color SteelLight = Color.Hex("#6A7074");
    private static readonly Color Brass = Color.Hex("#E8B84A");

    /// <summary>Registers the icon of one weapon; <paramref name="seed"/> varies lengths so two weapons of one kind differ.</summary>
    public static void Register(string path, WeaponIconShape shape, int seed, bool premium)
    {
        // A weapon without an icon path is skipped silently.
        if (string.IsNullOrEmpty(path)) return;
        Resources.Register(path, () => Sprite.Create(Draw(shape, seed, premium), path));
    }

    /// <summary>The icon's pixels: transparent around the weapon.</summary>
    public static Texture2D Draw(WeaponIconShape shape, int seed, bool premium)
    {
        var t = new Texture2D(Width, Height);
        // Reduces any seed to 0 to 4; -7 gives -2 and then 2. Taking the remainder first matters,
        // because Math.Abs throws on int.MinValue.
        int v = Math.Abs(seed % 5);
        // Premium swaps only the main wood colour for brass; the parts in WoodDark and steel keep
        // theirs.
        var wood = premium ? Brass : Wood;
        switch (shape)
        {
            case WeaponIconShape.Sniper:
                Box(t, 6, 30, 46, 18, wood);             // stock
                Box(t, 6, 40, 20, 12, WoodDark);
                Box(t, 50, 28, 62, 14, wood);            // fore-end
                Box(t, 52, 24, 58, 8, Steel);            // receiver
                Box(t, 110, 28, 76, 5, Steel);           // barrel
                Box(t, 60, 10, 52 + v * 2, 10, Steel);   // scope
                Box(t, 56, 8, 8, 14, SteelLight);
                // Moves with the scope's end, which lies at 112 + 2v, so the end piece overlaps it
                // by 4 pixels at any length.
                Box(t, 108 + v * 2, 8, 8, 14, SteelLight);
                Box(t, 76, 20, 6, 6, Steel);
                Box(t, 62, 42, 8, 10, Steel);            // trigger guard
                break;
            case WeaponIconShape.MachineGun:
                Box(t, 4, 22, 34, 20, Steel);            // butt
                Box(t, 36, 18, 74, 22, Steel);           // body
                Box(t, 40, 14, 60, 6, SteelLight);       // cover
                Box(t, 108, 22, 78, 8, SteelLight);      // barrel jacket
                // Seven dark vents, at x 112 to 172, painted over the barrel jacket and centred in
                // its height.
                for (int x = 112; x < 180; x += 10) Box(t, x, 24, 4, 4, Steel);
                Box(t, 48, 40, 26, 20, Color.Hex("#4F5A33")); // ammo box
                Box(t, 80, 38, 8, 12, Steel);
                // The legs start at the jacket's lower edge and spread to x 138 and 166.
                Line(t, 150, 30, 138, 66, Steel);        // bipod
                Line(t, 152, 30, 166, 66, Steel);
                break;
            case WeaponIconShape.SubmachineGun:
                Box(t, 10, 24, 40, 16, wood);            // stock
                Box(t, 48, 20, 70, 18, Steel);           // receiver
                // With v at 4 the barrel ends at x 176 and the magazine below at y 68, both inside
                // the 192 by 72 texture. A wider range for v would need checking against these.
                Box(t, 116, 24, 44 + v * 4, 8, SteelLight); // barrel
                Box(t, 70, 38, 12, 22 + v * 2, Steel);   // magazine
                Box(t, 92, 38, 10, 14, WoodDark);        // grip
                Box(t, 56, 14, 10, 6, Steel);
                break;
            // Draws the rifle, and serves as the fallback for a value outside the enum.
            default:
                Box(t, 4, 28, 50, 16, wood);             // stock
                Box(t, 4, 36, 18, 10, WoodDark);
                Box(t, 52, 26, 70, 12, wood);            // fore-end
                Box(t, 56, 22, 40, 8, Steel);            // receiver
                Box(t, 120, 26, 62, 6, Steel);           // barrel
                Box(t, 174, 20, 4, 6, Steel);            // front sight
                Box(t, 64, 38, 8, 10 + v, Steel);        // trigger guard
                break;
        }
        t.Apply();
        return t;
    }

    private static void Box(Texture2D t, int x, int y, int w, int h, Color c)
    {
        // Clamping both ends clips the box to the texture. A width or height of zero or less draws
        // nothing.
        for (int yy = Math.Max(0, y); yy < Math.Min(t.height, y + h); yy++)
        for (int xx = Math.Max(0, x); xx < Math.Min(t.width, x + w); xx++)
            t.SetPixel(xx, yy, c);
    }

    private static void Line(Texture2D t, int x0, int y0, int x1, int y1, Color c)
    {
        // Uses the longer span, so neither axis moves more than a pixel per step and the line has
        // no gaps. From (150, 30) to (138, 66) that is 36 steps, with step 18 at (144, 48).
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int i = 0; i <= steps; i++)
        {
            // The divisor is at least 1, so a line whose ends coincide draws a single box instead
            // of dividing by zero.
            int x = x0 + (x1 - x0) * i / Math.Max(1, steps);
            int y = y0 + (y1 - y0) * i / Math.Max(1, steps);
            Box(t, x - 2, y - 2, 4, 4, c);
        }
    }
}
