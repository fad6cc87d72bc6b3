/*
 * Turns a crate key into a look and a look into a crate made of boxes and discs. LookOf searches
 * the Looks table, while All walks the same table and gives each entry a path and a delegate that
 * calls Build. Build divides the height between a body and a hinged lid, then lets AddStrap and
 * AddEmblem add the trim from the same measurements. Lid pieces use coordinates measured from the
 * hinge, body pieces from the crate's base centre. The colours are shared static values, and
 * building changes none of them.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Models;

/// <summary>What sets one crate apart from the others: its wood or paint, its bands, its size and the mark on its front.</summary>
public readonly record struct CrateLook(Color Body, Color Band, float Width, float Height, float Depth, int Bands, CrateEmblem Emblem, Color EmblemColor);

/// <summary>
/// Selects the branch in AddEmblem. None has no case there, so such a crate gets no mark and its
/// EmblemColor goes unused.
/// </summary>
public enum CrateEmblem
{
    None,
    Stencil,
    Stripes,
    Star,
    Target,
}

/// <summary>
/// The reward crates, built from boxes: a body, a lid hinged at its back edge ("Lid"), straps and a lock. The moving
/// part sits on the root's child "Crate", which the crate page drops and opens.
/// </summary>
public static class CrateModels
{
    public const string Prefix = "Models/Crates/";
    /// <summary>
    /// Every shape hangs below this child, not on the root, so the crate can be dropped or shaken
    /// while the root keeps its place.
    /// </summary>
    public const string MovingPart = "Crate";
    /// <summary>
    /// Names the hinge object, a child of the moving part. Turning it about its x axis opens the
    /// crate.
    /// </summary>
    public const string LidPart = "Lid";

    /// <summary>
    /// Looks and Fallback read these colours in their initialisers, and static initialisers run
    /// from top to bottom. Keep the colours above both, or the looks are filled with unset colours.
    /// </summary>
    private static readonly Color Iron = Color.Hex("#55534D");
    private static readonly Color Steel = Color.Hex("#858A84");
    private static readonly Color Bronze = Color.Hex("#B7773C");
    private static readonly Color Silver = Color.Hex("#CDD2D6");
    private static readonly Color Gold = Color.Hex("#E7B93E");
    private static readonly Color Paint = Color.Hex("#E9DFC2");

    /// <summary>Every crate's look by crate key, in the crate table's order.</summary>
    public static IReadOnlyList<(string Key, CrateLook Look)> Looks { get; } =
    [
        ("SmallCrate", new(Color.Hex("#B48B53"), Iron, 0.9f, 0.62f, 0.66f, 1, CrateEmblem.Stencil, Color.Hex("#3C2E1A"))),
        ("MediumCrate", new(Color.Hex("#8C6236"), Iron, 1.05f, 0.74f, 0.76f, 2, CrateEmblem.Stencil, Paint)),
        ("LargeCrate", new(Color.Hex("#4F5B32"), Steel, 1.25f, 0.86f, 0.86f, 2, CrateEmblem.Stripes, Color.Hex("#E2C23A"))),
        ("CrateGold1", new(Color.Hex("#7C2222"), Gold, 0.98f, 0.72f, 0.74f, 1, CrateEmblem.Star, Gold)),
        ("CrateGold2", new(Color.Hex("#7C2222"), Gold, 1.1f, 0.8f, 0.8f, 2, CrateEmblem.Star, Gold)),
        ("CrateGold3", new(Color.Hex("#7C2222"), Gold, 1.24f, 0.9f, 0.88f, 3, CrateEmblem.Star, Gold)),
        ("CrateSilver1", new(Color.Hex("#3D4A58"), Silver, 0.98f, 0.72f, 0.74f, 1, CrateEmblem.None, Silver)),
        ("CrateSilver2", new(Color.Hex("#3D4A58"), Silver, 1.1f, 0.8f, 0.8f, 2, CrateEmblem.Star, Silver)),
        ("CrateSilver3", new(Color.Hex("#3D4A58"), Silver, 1.24f, 0.9f, 0.88f, 3, CrateEmblem.Star, Silver)),
        ("CrateBronze1", new(Color.Hex("#5E3B22"), Bronze, 0.98f, 0.72f, 0.74f, 1, CrateEmblem.None, Bronze)),
        ("CrateBronze2", new(Color.Hex("#5E3B22"), Bronze, 1.1f, 0.8f, 0.8f, 2, CrateEmblem.Stencil, Bronze)),
        ("CrateBronze3", new(Color.Hex("#5E3B22"), Bronze, 1.24f, 0.9f, 0.88f, 3, CrateEmblem.Star, Bronze)),
        ("CrateGold_HeadshotHavoc", new(Color.Hex("#24211F"), Gold, 1.2f, 0.88f, 0.86f, 3, CrateEmblem.Target, Color.Hex("#C8473A"))),
        ("CrateSilver_HeadshotHavoc", new(Color.Hex("#24211F"), Silver, 1.08f, 0.8f, 0.8f, 2, CrateEmblem.Target, Color.Hex("#C8473A"))),
        ("CrateBronze_HeadshotHavoc", new(Color.Hex("#24211F"), Bronze, 0.98f, 0.72f, 0.74f, 1, CrateEmblem.Target, Color.Hex("#C8473A"))),
        ("CrateGold_AlliesChallenge", new(Color.Hex("#243A66"), Gold, 1.2f, 0.88f, 0.86f, 3, CrateEmblem.Star, Paint)),
        ("CrateLeagueParticipant", new(Color.Hex("#2E5648"), Bronze, 0.98f, 0.72f, 0.74f, 1, CrateEmblem.Stripes, Bronze)),
        ("CrateLeagueWinner", new(Color.Hex("#2E5648"), Silver, 1.1f, 0.8f, 0.8f, 2, CrateEmblem.Stripes, Silver)),
        ("CrateLeagueChampion", new(Color.Hex("#2E5648"), Gold, 1.24f, 0.9f, 0.88f, 3, CrateEmblem.Star, Gold)),
        ("WeaponTutorialCrate", new(Color.Hex("#3F4A2A"), Steel, 1.3f, 0.6f, 0.62f, 1, CrateEmblem.Stencil, Paint)),
    ];

    /// <summary>The plain wooden look of a crate that has no look of its own.</summary>
    public static readonly CrateLook Fallback = new(Color.Hex("#9A7446"), Iron, 1f, 0.74f, 0.76f, 1, CrateEmblem.None, Paint);

    /// <summary>
    /// Compares keys exactly, including case, and returns the first match. An unknown or null key
    /// gives Fallback, so a caller gets a usable look but no sign that the key was missing.
    /// </summary>
    public static CrateLook LookOf(string key)
    {
        foreach (var (k, look) in Looks) if (k == key) return look;
        return Fallback;
    }

    /// <summary>
    /// Only joins the text, so "SmallCrate" gives "Models/Crates/SmallCrate". A key outside Looks
    /// also gets a path, though All yields no builder for it.
    /// </summary>
    public static string PathOf(string key) => Prefix + key;

    /// <summary>Path and builder of each crate, for the model library.</summary>
    public static IEnumerable<(string Path, Func<Transform?, GameObject> Build)> All()
    {
        foreach (var (key, look) in Looks)
        {
            // Each delegate captures the key and look of its own entry, so it builds the right
            // crate even when called long after the loop has ended. The root is named by the key
            // alone, without the path prefix.
            string k = key;
            var l = look;
            yield return (PathOf(k), p => Build(k, l, p));
        }
    }

    /// <summary>
    /// Scales the three colour channels and sets alpha to 1 whatever c had. k below 1 darkens and
    /// above 1 lightens; nothing is clamped here, so a large k on a bright colour can push a
    /// channel past 1.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    /// <summary>Builds a crate standing on its root's origin, its front towards -Z.</summary>
    public static GameObject Build(string name, CrateLook look, Transform? parent)
    {
        var root = new GameObject(name, parent);
        var crate = new GameObject(MovingPart, root.transform);
        var t = crate.transform;
        float w = look.Width, h = look.Height, d = look.Depth;
        // The lid takes what the body leaves, so the two always add up to h. A height of 0.9 gives
        // a body of 0.648 and a lid of 0.252.
        float bodyH = h * 0.72f, lidH = h - bodyH;
        var dark = Shade(look.Body, 0.7f);

        ShapeRenderer.AddPart(t, "Body", Shape.Box, look.Body, new Vector3(0f, bodyH * 0.5f, 0f), new Vector3(w, bodyH, d));
        ShapeRenderer.AddPart(t, "Inside", Shape.Box, Shade(look.Body, 0.35f), new Vector3(0f, bodyH - 0.01f, 0f), new Vector3(w * 0.9f, 0.02f, d * 0.88f)).castShadows = false;
        // The plinth and the rim are a few percent wider than the body so that their sides stand
        // out from it instead of lying in the same plane.
        ShapeRenderer.AddPart(t, "Plinth", Shape.Box, dark, new Vector3(0f, 0.04f, 0f), new Vector3(w * 1.04f, 0.08f, d * 1.04f));
        ShapeRenderer.AddPart(t, "Rim", Shape.Box, look.Band, new Vector3(0f, bodyH - 0.025f, 0f), new Vector3(w * 1.03f, 0.05f, d * 1.03f));
        // Planks on the front show the wood; painted crates get a darker panel instead.
        for (int i = 1; i < 3; i++)
            ShapeRenderer.AddPart(t, "Plank", Shape.Box, dark, new Vector3(0f, bodyH * i / 3f, -d * 0.505f), new Vector3(w * 0.96f, 0.018f, 0.01f)).castShadows = false;

        // The lid turns about its back edge.
        var lid = new GameObject(LidPart, t);
        // The lid object sits on the body's top back edge, and that point is the pivot. In its
        // space the seam is y = 0, the back z = 0 and the front z = -d, which is why its shapes
        // are centred at -d / 2.
        lid.transform.localPosition = new Vector3(0f, bodyH, d * 0.5f);
        var lt = lid.transform;
        ShapeRenderer.AddPart(lt, "Board", Shape.Box, Shade(look.Body, 1.08f), new Vector3(0f, lidH * 0.5f, -d * 0.5f), new Vector3(w * 1.02f, lidH, d * 1.02f));
        ShapeRenderer.AddPart(lt, "Edge", Shape.Box, look.Band, new Vector3(0f, 0.02f, -d * 0.5f), new Vector3(w * 1.05f, 0.04f, d * 1.05f));

        // Straps over body and lid in pairs away from the middle: one pair a tier.
        for (int b = 0; b < look.Bands; b++)
        {
            // One band gives 0.3 of the width; two give 0.16 and 0.44; three give 0.16, 0.3 and
            // 0.44. At a width of 1.24 the outermost strap is centred 0.546 from the middle,
            // inside the half width of 0.62. Zero bands add no straps.
            float x = StrapOffset(look.Bands, b) * w;
            AddStrap(t, lt, look, -x, w, bodyH, lidH, d);
            AddStrap(t, lt, look, x, w, bodyH, lidH, d);
        }
        // Corner guards.
        foreach (float sx in new[] { -1f, 1f })
            ShapeRenderer.AddPart(t, "Corner", Shape.Box, look.Band, new Vector3(sx * w * 0.5f, bodyH * 0.5f, -d * 0.5f), new Vector3(0.06f, bodyH, 0.06f));

        // The lock hangs on the lid's front, over the seam.
        ShapeRenderer.AddPart(lt, "Hasp", Shape.Box, look.Band, new Vector3(0f, -0.02f, -d * 1.03f), new Vector3(0.12f, 0.16f, 0.03f));
        // Hasp and lock are children of the lid, so they swing up with it. Their negative y values
        // reach below the seam, in front of the body.
        ShapeRenderer.AddPart(lt, "Lock", Shape.Box, Shade(look.Band, 0.8f), new Vector3(0f, -0.1f, -d * 1.05f), new Vector3(0.16f, 0.12f, 0.05f));

        // The mark goes on the moving part, not the lid, so it stays on the front of the body
        // while the lid opens.
        AddEmblem(t, look, w, bodyH, d);
        return root;
    }

    /// <summary>Where strap pair b of n sits, as a share of the width from the middle.</summary>
    public static float StrapOffset(int n, int b) => n <= 1 ? 0.3f : 0.44f - 0.28f * (n - 1 - b) / (n - 1);

    /// <summary>
    /// Lays one strap in four pieces, two on the body and two on the lid. A single piece across the
    /// seam would either hold still or tear away from the body when the lid turns.
    /// </summary>
    private static void AddStrap(Transform body, Transform lid, CrateLook look, float x, float w, float bodyH, float lidH, float d)
    {
        // Strap width follows the crate's width but does not fall below 0.05, a floor that takes
        // effect for crates narrower than about 0.71. A width of 0.9 gives 0.063.
        float sw = Math.Max(0.05f, w * 0.07f);
        ShapeRenderer.AddPart(body, "Strap", Shape.Box, look.Band, new Vector3(x, bodyH * 0.5f, -d * 0.51f), new Vector3(sw, bodyH, 0.015f)).castShadows = false;
        ShapeRenderer.AddPart(body, "Strap", Shape.Box, look.Band, new Vector3(x, bodyH * 0.5f, d * 0.51f), new Vector3(sw, bodyH, 0.015f)).castShadows = false;
        // Centred 0.008 above the lid and 0.015 thick, so its underside clears the board's top by
        // 0.0005 and the surfaces do not coincide.
        ShapeRenderer.AddPart(lid, "Strap", Shape.Box, look.Band, new Vector3(x, lidH + 0.008f, -d * 0.5f), new Vector3(sw, 0.015f, d * 1.04f)).castShadows = false;
        // z is measured from the hinge at the back, so -1.02 * d here is 0.52 * d in front of the
        // crate's middle. That is slightly further out than the body's straps, because the lid
        // board overhangs the body.
        ShapeRenderer.AddPart(lid, "Strap", Shape.Box, look.Band, new Vector3(x, lidH * 0.5f, -d * 1.02f), new Vector3(sw, lidH, 0.015f)).castShadows = false;
    }

    private static void AddEmblem(Transform t, CrateLook look, float w, float bodyH, float d)
    {
        // Just below the middle of the front face, and at 0.52 * d far enough forward to clear
        // both the body at 0.5 * d and the straps at 0.51 * d.
        var at = new Vector3(0f, bodyH * 0.48f, -d * 0.52f);
        switch (look.Emblem)
        {
            // Two bars suggest lettering, the lower one shorter. Their widths follow the crate's
            // width, but their heights and spacing are fixed.
            case CrateEmblem.Stencil:
                ShapeRenderer.AddPart(t, "Stencil", Shape.Box, look.EmblemColor, at, new Vector3(w * 0.3f, 0.09f, 0.008f)).castShadows = false;
                ShapeRenderer.AddPart(t, "Stencil", Shape.Box, look.EmblemColor, at + new Vector3(0f, -0.12f, 0f), new Vector3(w * 0.18f, 0.05f, 0.008f)).castShadows = false;
                break;
            // i runs over -1, 0 and 1, which centres the three slanted bars on the mark's
            // position, 0.13 apart.
            case CrateEmblem.Stripes:
                for (int i = -1; i <= 1; i++)
                    ShapeRenderer.AddPart(t, "Stripe", Shape.Box, look.EmblemColor, at + new Vector3(i * 0.13f, 0f, 0f), new Vector3(0.06f, bodyH * 0.5f, 0.008f),
                        Engine.Mathematics.MathUtil.Euler(0f, 0f, 30f)).castShadows = false;
                break;
            // Bars at 0, 60 and 120 degrees cross at one centre, and their ends form six evenly
            // spaced arms.
            case CrateEmblem.Star:
                // A five-point star from three crossed bars.
                for (int i = 0; i < 3; i++)
                    ShapeRenderer.AddPart(t, "Star", Shape.Box, look.EmblemColor, at, new Vector3(0.26f, 0.055f, 0.008f),
                        Engine.Mathematics.MathUtil.Euler(0f, 0f, i * 60f)).castShadows = false;
                break;
            // Three discs of falling size are turned to face the front, the middle one in the
            // body's colour so that the outer one reads as a ring. Each lies 0.004 further forward
            // than the last; without that step the larger disc would hide or flicker through the
            // smaller.
            case CrateEmblem.Target:
                ShapeRenderer.AddPart(t, "Ring", Shape.Cylinder, look.EmblemColor, at, new Vector3(0.28f, 0.005f, 0.28f),
                    Engine.Mathematics.MathUtil.Euler(90f, 0f, 0f)).castShadows = false;
                ShapeRenderer.AddPart(t, "Ring", Shape.Cylinder, look.Body, at + new Vector3(0f, 0f, -0.004f), new Vector3(0.18f, 0.005f, 0.18f),
                    Engine.Mathematics.MathUtil.Euler(90f, 0f, 0f)).castShadows = false;
                ShapeRenderer.AddPart(t, "Bull", Shape.Cylinder, look.EmblemColor, at + new Vector3(0f, 0f, -0.008f), new Vector3(0.08f, 0.005f, 0.08f),
                    Engine.Mathematics.MathUtil.Euler(90f, 0f, 0f)).castShadows = false;
                break;
        }
    }
}
