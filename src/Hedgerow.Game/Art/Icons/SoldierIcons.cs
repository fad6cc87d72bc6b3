/*
 * Turns soldier descriptions into standing figures, one lazily painted sprite per description.
 * Check reports names and colours that Paint would not understand, so it belongs before
 * CreateList. Paint parses the colours and builds the figure on a PixelCanvas from back to front:
 * shadow, pack, legs, body, arms, head, headgear, weapon. The name lists that Check reads and the
 * switches in Paint describe the same set and have to change together.
 */
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Art.Icons;

/// <summary>What a soldier picture wears and carries; the list of them is content.</summary>
public sealed class SoldierLook
{
    /// <summary>
    /// One of SoldierIcons.Helmets. Paint leaves the head bare for any other name.
    /// </summary>
    public string helmet = "round";
    /// <summary>
    /// This and the other colours are hex strings, which Paint parses when the picture is made;
    /// Check reports malformed ones beforehand.
    /// </summary>
    public string helmetColour = "#56613A";
    public string skin = "#E2B48E";
    public string tunic = "#5B6B3A";
    public string trousers = "#4E5A34";
    public string webbing = "#8A7A4E";
    /// <summary>
    /// One of SoldierIcons.Weapons; "none" leaves the hands empty.
    /// </summary>
    public string weapon = "rifle";
    public bool pack;
}

/// <summary>
/// Standing soldiers from head to boots, for the team-up search: each look is painted once, on a clear ground so a
/// slot can tint it into a silhouette while it waits.
/// </summary>
public static class SoldierIcons
{
    public const int Size = 160;
    public const string ContentPath = "LiveEvents/soldier_pictures.json";

    /// <summary>
    /// Each name needs a case in Paint's helmet switch; one added only here would pass Check and
    /// draw no headgear.
    /// </summary>
    public static readonly string[] Helmets = ["round", "brim", "cap", "sidecap", "beret"];
    /// <summary>
    /// "none" is valid but has no case in Paint, which is how it draws nothing.
    /// </summary>
    public static readonly string[] Weapons = ["rifle", "smg", "none"];

    /// <summary>One sprite per look, painted on first use.</summary>
    public static SpriteList CreateList(IReadOnlyList<SoldierLook> looks) =>
        new(looks.Select((l, i) => (Func<Sprite>)(() => Sprite.Create(Paint(l), "Soldier" + i))).ToList());

    /// <summary>
    /// Adds problems to the caller's list and carries on, so one pass reports them all: a look with
    /// an unknown helmet and a bad skin colour adds two lines. A null or empty list is itself an
    /// error. The picture number counts from 0, matching the number in the sprite's name.
    /// </summary>
    public static void Check(IReadOnlyList<SoldierLook>? looks, List<string> errors)
    {
        if (looks == null || looks.Count == 0)
        {
            errors.Add($"{ContentPath}: no soldier pictures");
            return;
        }
        for (int i = 0; i < looks.Count; i++)
        {
            var l = looks[i];
            if (!Helmets.Contains(l.helmet)) errors.Add($"{ContentPath}: picture {i} wears an unknown helmet \"{l.helmet}\"");
            if (!Weapons.Contains(l.weapon)) errors.Add($"{ContentPath}: picture {i} carries an unknown weapon \"{l.weapon}\"");
            foreach (var c in new[] { l.helmetColour, l.skin, l.tunic, l.trousers, l.webbing })
                if (!Color.TryParseHex(c, out _)) errors.Add($"{ContentPath}: picture {i} has a colour \"{c}\" that is not #RRGGBB");
        }
    }

    /// <summary>
    /// Expects a look that passes Check.
    /// </summary>
    public static Texture2D Paint(SoldierLook look)
    {
        var c = new PixelCanvas(Size);
        var skin = Color.Hex(look.skin);
        var tunic = Color.Hex(look.tunic);
        var trousers = Color.Hex(look.trousers);
        var webbing = Color.Hex(look.webbing);
        var hat = Color.Hex(look.helmetColour);
        var boot = Color.Hex("#2A1E14");
        var steel = Color.Hex("#3B3F42");
        var wood = Color.Hex("#8A5A32");

        c.Ellipse(0.5f, 0.95f, 0.24f, 0.035f, new Color(0f, 0f, 0f, 0.35f));
        // Painted before the torso and arms so that it lies behind them.
        if (look.pack) c.Rect(0.33f, 0.3f, 0.67f, 0.52f, RewardIcons.Shade(webbing, 0.7f));
        // Legs and boots, a half step apart.
        c.Rect(0.4f, 0.6f, 0.49f, 0.88f, trousers);
        // Shaded darker than the other leg so the two read apart.
        c.Rect(0.51f, 0.6f, 0.6f, 0.88f, RewardIcons.Shade(trousers, 0.85f));
        // The boots start at 0.86, above the trouser ends at 0.88, and cover them.
        c.Rect(0.38f, 0.86f, 0.49f, 0.94f, boot);
        c.Rect(0.51f, 0.86f, 0.62f, 0.94f, boot);
        c.Rect(0.4f, 0.78f, 0.49f, 0.8f, RewardIcons.Shade(webbing, 0.9f));
        c.Rect(0.51f, 0.78f, 0.6f, 0.8f, RewardIcons.Shade(webbing, 0.9f));
        // Body, belt and the webbing's straps.
        c.Trapezoid(0.5f, 0.28f, 0.28f, 0.24f, 0.34f, RewardIcons.Shade(tunic, 0.75f));
        // Slightly smaller than the shaded trapezoid beneath, which stays visible as a thin
        // outline.
        c.Trapezoid(0.5f, 0.285f, 0.26f, 0.22f, 0.33f, tunic);
        c.Rect(0.38f, 0.56f, 0.62f, 0.6f, webbing);
        c.Rect(0.42f, 0.29f, 0.45f, 0.56f, webbing);
        c.Rect(0.55f, 0.29f, 0.58f, 0.56f, webbing);
        c.Rect(0.4f, 0.5f, 0.46f, 0.555f, RewardIcons.Shade(webbing, 0.8f));
        c.Rect(0.54f, 0.5f, 0.6f, 0.555f, RewardIcons.Shade(webbing, 0.8f));
        // Arms.
        c.Rect(0.31f, 0.3f, 0.37f, 0.52f, RewardIcons.Shade(tunic, 0.9f));
        c.Rect(0.63f, 0.3f, 0.69f, 0.52f, RewardIcons.Shade(tunic, 0.9f));
        c.Ellipse(0.34f, 0.53f, 0.03f, 0.025f, skin);
        c.Ellipse(0.66f, 0.53f, 0.03f, 0.025f, skin);
        // Neck and head.
        c.Rect(0.47f, 0.24f, 0.53f, 0.29f, RewardIcons.Shade(skin, 0.85f));
        c.Ellipse(0.5f, 0.19f, 0.065f, 0.075f, skin);
        c.Ellipse(0.475f, 0.19f, 0.008f, 0.008f, Color.Hex("#1A1410"));
        c.Ellipse(0.525f, 0.19f, 0.008f, 0.008f, Color.Hex("#1A1410"));
        var rim = RewardIcons.Shade(hat, 0.6f);
        switch (look.helmet)
        {
            case "round":
                // Unclipped, this ellipse would reach y 0.22 and hide the eyes at 0.19. The rim
                // stops at 0.16 and the shell at 0.15, which leaves a dark edge two pixels high
                // along the bottom.
                c.Ellipse(0.5f, 0.15f, 0.085f, 0.07f, rim, maxY: 0.16f);
                c.Ellipse(0.5f, 0.148f, 0.078f, 0.063f, hat, maxY: 0.15f);
                break;
            case "brim":
                // The flat brim goes first as a whole ellipse; the crown is then cut at the brim's
                // middle and sits on it.
                c.Ellipse(0.5f, 0.15f, 0.11f, 0.02f, rim);
                c.Ellipse(0.5f, 0.14f, 0.065f, 0.05f, hat, maxY: 0.15f);
                break;
            case "cap":
                c.Ellipse(0.5f, 0.125f, 0.075f, 0.04f, hat);
                c.Rect(0.43f, 0.125f, 0.57f, 0.15f, RewardIcons.Shade(hat, 0.85f));
                c.Rect(0.45f, 0.15f, 0.57f, 0.162f, Color.Hex("#141210"));
                break;
            case "sidecap":
                c.Trapezoid(0.5f, 0.105f, 0.09f, 0.14f, 0.04f, hat);
                break;
            case "beret":
                c.Ellipse(0.52f, 0.12f, 0.085f, 0.03f, hat);
                c.Rect(0.43f, 0.125f, 0.58f, 0.14f, rim);
                break;
        }
        // Comes last so the weapon crosses over the arms and chest.
        switch (look.weapon)
        {
            case "rifle":
                // Held across the body, muzzle up to the right.
                for (int i = 0; i < 40; i++)
                {
                    float t = i / 39f;
                    // Forty squares 0.024 wide, at most 0.013 apart, merge into a slanted bar. By
                    // t, the first 14 are the stock, the next 18 the darker fore-end and the last
                    // 8 the steel muzzle.
                    float x = 0.3f + 0.42f * t, y = 0.62f - 0.5f * t;
                    c.Rect(x - 0.012f, y - 0.012f, x + 0.012f, y + 0.012f, t < 0.35f ? wood : t < 0.8f ? RewardIcons.Shade(wood, 0.8f) : steel);
                }
                break;
            case "smg":
                for (int i = 0; i < 22; i++)
                {
                    float t = i / 21f;
                    // Shorter and flatter than the rifle: 7 wooden squares, then 15 steel ones.
                    // The magazine below hangs from its middle.
                    float x = 0.36f + 0.28f * t, y = 0.52f - 0.16f * t;
                    c.Rect(x - 0.015f, y - 0.015f, x + 0.015f, y + 0.015f, t < 0.3f ? wood : steel);
                }
                c.Rect(0.5f, 0.46f, 0.53f, 0.55f, steel);
                break;
        }
        return c.Done();
    }
}
