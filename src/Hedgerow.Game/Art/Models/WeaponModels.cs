/*
 * Builds weapon models out of primitive shapes, with small helpers for the barrels, the muzzle
 * point and the hand points. A handheld builder makes a root, adds its parts and ends with the
 * "Muzzle", "GripRight" and "GripLeft" children; SoldierModel.SetWeapon finds the grips by those
 * names and makes them the targets of the arms. The scoped rifles form a chain, in which
 * LeeEnfield calls ScopedRifle, which calls SniperRifle, which calls Rifle, and each step changes
 * parts it looks up by name, so renaming a part in Rifle affects the later ones. Named ties weapon
 * keys to builders, with lambdas filling in the extra colours and lengths some of them take.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Models;

/// <summary>Weapons from primitives, pointing along +Z from the grip; each has a "Muzzle" child at the barrel's end.</summary>
public static class WeaponModels
{
    public static readonly Color Wood = Color.Hex("#7B5331");
    public static readonly Color Steel = Color.Hex("#34383C");
    public static readonly Color DarkSteel = Color.Hex("#25282B");

    /// <summary>
    /// Cylinders stand along their own Y axis; this quarter turn about X lays them along the
    /// weapon's Z axis.
    /// </summary>
    private static readonly Quaternion AlongZ = MathUtil.Euler(90f, 0f, 0f);

    private static GameObject Root(string name, Transform? parent) => new(name, parent);

    // Where the hands hold the weapon: the soldier's arms reach for these.
    private static void Grips(GameObject root, Vector3 right, Vector3 left)
    {
        // The names are a contract with SoldierModel.SetWeapon, which looks both up on the
        // weapon's root. The positions are in the root's space, so when a handle part moves, its
        // grip point has to be moved by hand as well.
        new GameObject("GripRight", root.transform).transform.localPosition = right;
        new GameObject("GripLeft", root.transform).transform.localPosition = left;
    }

    /// <summary>
    /// The default height equals that of Barrel, which keeps the point on the bore's axis. A weapon
    /// with its barrel at another height must pass the same y to both.
    /// </summary>
    private static void Muzzle(GameObject root, float z, float y = 0.03f)
    {
        var m = new GameObject("Muzzle", root.transform);
        m.transform.localPosition = new Vector3(0f, y, z);
    }

    /// <summary>
    /// Takes the two ends along z and derives centre and scale. The cylinder mesh is 2 units tall
    /// and 1 wide, so Y gets half the length while X and Z get the full diameter. From 0.1 to 0.75
    /// with radius 0.012 this gives centre 0.425 and scale (0.024, 0.325, 0.024). Pass z0 below z1,
    /// or the Y scale turns negative.
    /// </summary>
    private static void Barrel(Transform t, string name, float z0, float z1, float radius, Color c, float y = 0.03f) =>
        ShapeRenderer.AddPart(t, name, Shape.Cylinder, c, new Vector3(0f, y, (z0 + z1) * 0.5f), new Vector3(radius * 2f, (z1 - z0) * 0.5f, radius * 2f), AlongZ);

    /// <summary>A bolt-action rifle with a wooden stock.</summary>
    public static GameObject Rifle(Transform? parent)
    {
        var go = Root("Rifle", parent);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Stock", Shape.Box, Wood, new Vector3(0f, -0.02f, -0.2f), new Vector3(0.05f, 0.09f, 0.36f));
        ShapeRenderer.AddPart(t, "Forestock", Shape.Box, Wood, new Vector3(0f, 0.01f, 0.3f), new Vector3(0.045f, 0.05f, 0.5f));
        ShapeRenderer.AddPart(t, "Receiver", Shape.Box, Steel, new Vector3(0f, 0.04f, 0.05f), new Vector3(0.04f, 0.045f, 0.2f));
        Barrel(t, "Barrel", 0.1f, 0.75f, 0.012f, Steel);
        // Turned about Z, the cylinder lies across the rifle. It is 0.04 long and reaches x =
        // 0.055, so the knob stands out to the right of the receiver, whose side is at 0.02.
        ShapeRenderer.AddPart(t, "Bolt", Shape.Cylinder, Steel, new Vector3(0.035f, 0.05f, 0.02f), new Vector3(0.02f, 0.02f, 0.02f), MathUtil.Euler(0f, 0f, 90f));
        // The point sits 0.01 past the barrel's end at 0.75, so whatever is placed there starts
        // clear of the metal. The other handheld weapons keep the same gap.
        Muzzle(go, 0.76f);
        Grips(go, new Vector3(0f, -0.03f, -0.03f), new Vector3(0f, -0.01f, 0.3f));
        return go;
    }

    /// <summary>A submachine gun: short barrel, box magazine underneath, metal stock.</summary>
    public static GameObject SubmachineGun(Transform? parent)
    {
        var go = Root("Submachine Gun", parent);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Stock", Shape.Box, DarkSteel, new Vector3(0f, 0f, -0.17f), new Vector3(0.025f, 0.06f, 0.24f));
        ShapeRenderer.AddPart(t, "Receiver", Shape.Box, Steel, new Vector3(0f, 0.035f, 0.08f), new Vector3(0.05f, 0.06f, 0.3f));
        ShapeRenderer.AddPart(t, "Grip", Shape.Box, Wood, new Vector3(0f, -0.04f, 0f), new Vector3(0.035f, 0.1f, 0.05f), MathUtil.Euler(-15f, 0f, 0f));
        ShapeRenderer.AddPart(t, "Magazine", Shape.Box, DarkSteel, new Vector3(0f, -0.07f, 0.14f), new Vector3(0.03f, 0.16f, 0.04f));
        Barrel(t, "Shroud", 0.22f, 0.42f, 0.02f, DarkSteel);
        Muzzle(go, 0.43f);
        // The right hand goes to the pistol grip, the left to the shroud at z = 0.28, ahead of the
        // magazine, whose front face is at 0.16.
        Grips(go, new Vector3(0f, -0.05f, 0f), new Vector3(0f, 0.01f, 0.28f));
        return go;
    }

    /// <summary>A rifle with a long barrel and a telescopic sight.</summary>
    public static GameObject SniperRifle(Transform? parent)
    {
        // Starts from the finished plain rifle, so a change to Rifle's shape or grips shows up
        // here and in both builders based on this one.
        var go = Rifle(parent);
        go.name = "Sniper Rifle";
        var t = go.transform;
        // Continues from z = 0.75, where the plain rifle's barrel ends. ScopedRifle finds this
        // part by name and resizes it from that same joint.
        Barrel(t, "LongBarrel", 0.75f, 0.92f, 0.011f, Steel);
        Barrel(t, "Scope", -0.04f, 0.2f, 0.022f, DarkSteel, 0.1f);
        Barrel(t, "ScopeBell", 0.2f, 0.26f, 0.03f, DarkSteel, 0.1f);
        // Fills the space between receiver and scope: it spans y 0.06 to 0.09, while the
        // receiver's top is at 0.0625 and the scope's underside at 0.078.
        ShapeRenderer.AddPart(t, "ScopeMount", Shape.Box, DarkSteel, new Vector3(0f, 0.075f, 0.08f), new Vector3(0.02f, 0.03f, 0.12f));
        // Centred just past the bell's end at 0.26, so the glass shows in front of it instead of
        // being buried inside.
        ShapeRenderer.AddPart(t, "Lens", Shape.Cylinder, Color.Hex("#7FB0C8"), new Vector3(0f, 0.1f, 0.262f), new Vector3(0.05f, 0.003f, 0.05f), AlongZ).castShadows = false;
        // Rifle has already made a muzzle at 0.76. Moving it, rather than calling Muzzle again,
        // keeps a single child of that name for lookups to find.
        var muzzle = t.Find("Muzzle");
        if (muzzle != null) muzzle.localPosition = new Vector3(0f, 0.03f, 0.93f);
        return go;
    }

    /// <summary>A machine gun on a tripod, for emplacements; the "Gun" child turns, the tripod stays.</summary>
    public static GameObject MountedMachineGun(Transform? parent)
    {
        var go = Root("Mounted Machine Gun", parent);
        var t = go.transform;
        for (int i = 0; i < 3; i++)
        {
            // The legs point to 180, 300 and 420 degrees, the last being the same as 60. One leg
            // therefore goes straight back along -Z and the other two spread forward on either
            // side of the barrel.
            float yaw = i * 120f + 180f;
            var leg = ShapeRenderer.AddPart(t, $"Leg {i}", Shape.Cylinder, DarkSteel, Vector3.Zero, new Vector3(0.04f, 0.42f, 0.04f));
            var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));
            // Each leg follows a line from a foot 0.56 out on the ground to a top at height 0.76
            // on the centre axis. This is the midpoint of that line: half of 0.56 outward and half
            // of 0.76 up.
            leg.transform.localPosition = dir * 0.28f + new Vector3(0f, 0.38f, 0f);
            // Turns the cylinder's Y axis onto the foot-to-top line. The factor -1 makes it point
            // down and outward, which looks the same because a cylinder is alike at both ends. If
            // the spread or height changes, the numbers here and in the position above must change
            // together.
            leg.transform.localRotation = MathUtil.FromToRotation(Vector3.UnitY, Vector3.Normalize(new Vector3(0f, 0.76f, 0f) - dir * 0.56f) * -1f);
        }
        ShapeRenderer.AddPart(t, "Mount", Shape.Cylinder, Steel, new Vector3(0f, 0.8f, 0f), new Vector3(0.1f, 0.06f, 0.1f));
        // Everything that aims hangs on this child, so turning it leaves legs and mount still. Its
        // origin, 0.9 up, is the pivot.
        var gun = new GameObject("Gun", t);
        gun.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var g = gun.transform;
        ShapeRenderer.AddPart(g, "Body", Shape.Box, Steel, new Vector3(0f, 0f, 0f), new Vector3(0.12f, 0.14f, 0.45f));
        // Height 0 replaces the default of 0.03 so that the barrel's axis runs through the pivot,
        // and the muzzle below uses the same height.
        Barrel(g, "Jacket", 0.22f, 0.75f, 0.045f, DarkSteel, 0f);
        Barrel(g, "Barrel", 0.75f, 0.9f, 0.015f, DarkSteel, 0f);
        ShapeRenderer.AddPart(g, "Grips", Shape.Box, Wood, new Vector3(0f, -0.02f, -0.28f), new Vector3(0.16f, 0.05f, 0.06f));
        ShapeRenderer.AddPart(g, "AmmoBox", Shape.Box, Color.Hex("#4F5A32"), new Vector3(-0.14f, -0.06f, 0.02f), new Vector3(0.1f, 0.14f, 0.22f));
        ShapeRenderer.AddPart(g, "Shield", Shape.Box, Color.Hex("#59613F"), new Vector3(0f, 0.05f, 0.3f), new Vector3(0.6f, 0.42f, 0.03f));
        // Parented to the gun rather than to the root, so the point swings with the barrel. This
        // weapon gets no grip points.
        var m = new GameObject("Muzzle", g);
        m.transform.localPosition = new Vector3(0f, 0f, 0.92f);
        return go;
    }
    /// <summary>Where the model of one weapon is registered.</summary>
    public static string PathOf(string key) => "Models/Weapons/" + key;

    /// <summary>
    /// Tells whether Named has an entry for the key. Null and empty give false, and the comparison
    /// is exact: "sten" matches, "Sten" does not. The scan is linear, which is cheap for a list
    /// this short.
    /// </summary>
    public static bool HasOwnModel(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        foreach (var n in Named) if (n.Key == key) return true;
        return false;
    }

    /// <summary>The models drawn for one weapon each, by weapon key; other weapons show their type's model.</summary>
    public static IReadOnlyList<(string Key, Func<Transform?, GameObject> Build)> Named { get; } =
    [
        ("m1_garand", Garand),
        ("thompson", p => Thompson(p, Steel, Wood)),
        ("tomys_battle_pass", p => Thompson(p, Color.Hex("#2E2A26"), Color.Hex("#C9962E"))),
        ("mp40", SubmachineGun),
        ("sten", Sten),
        ("bar", AutomaticRifle),
        ("stg44", AssaultRifle),
        ("ppsh41", DrumSubmachineGun),
        ("kar98_scoped", SniperRifle),
        ("springfield_scoped", p => ScopedRifle(p, Color.Hex("#6B4A2B"), 0.9f)),
        ("lee_enfield_scoped", LeeEnfield),
        ("mg42_mounted", MountedMachineGun),
    ];

    /// <summary>A semi-automatic rifle: a long wooden stock, a gas tube under the barrel, no bolt knob.</summary>
    public static GameObject Garand(Transform? parent)
    {
        var go = Root("M1 Garand", parent);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Stock", Shape.Box, Wood, new Vector3(0f, -0.025f, -0.2f), new Vector3(0.05f, 0.1f, 0.36f));
        ShapeRenderer.AddPart(t, "Forestock", Shape.Box, Wood, new Vector3(0f, 0.01f, 0.28f), new Vector3(0.046f, 0.05f, 0.46f));
        ShapeRenderer.AddPart(t, "Handguard", Shape.Box, Wood.Shaded(0.85f), new Vector3(0f, 0.045f, 0.33f), new Vector3(0.036f, 0.02f, 0.3f));
        ShapeRenderer.AddPart(t, "Receiver", Shape.Box, Steel, new Vector3(0f, 0.04f, 0.03f), new Vector3(0.042f, 0.05f, 0.18f));
        ShapeRenderer.AddPart(t, "Clip", Shape.Box, Color.Hex("#9C8B4A"), new Vector3(0f, 0.07f, 0.03f), new Vector3(0.03f, 0.012f, 0.07f));
        Barrel(t, "Barrel", 0.1f, 0.74f, 0.012f, Steel);
        // Runs at height 0.005 with radius 0.008, so its top at 0.013 stays just under the barrel,
        // whose underside is at 0.018.
        Barrel(t, "GasTube", 0.5f, 0.72f, 0.008f, DarkSteel, 0.005f);
        ShapeRenderer.AddPart(t, "FrontSight", Shape.Box, Steel, new Vector3(0f, 0.055f, 0.72f), new Vector3(0.008f, 0.03f, 0.01f));
        Muzzle(go, 0.75f);
        Grips(go, new Vector3(0f, -0.03f, -0.03f), new Vector3(0f, -0.01f, 0.3f));
        return go;
    }

    /// <summary>A drum-fed submachine gun with a wooden stock and a front grip; <paramref name="trim"/> colours its wood.</summary>
    public static GameObject Thompson(Transform? parent, Color metal, Color trim)
    {
        var go = Root("Thompson", parent);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Stock", Shape.Box, trim, new Vector3(0f, -0.02f, -0.2f), new Vector3(0.045f, 0.08f, 0.26f));
        ShapeRenderer.AddPart(t, "Receiver", Shape.Box, metal, new Vector3(0f, 0.03f, 0.06f), new Vector3(0.05f, 0.06f, 0.28f));
        ShapeRenderer.AddPart(t, "Grip", Shape.Box, trim, new Vector3(0f, -0.045f, -0.02f), new Vector3(0.035f, 0.1f, 0.05f), MathUtil.Euler(-15f, 0f, 0f));
        ShapeRenderer.AddPart(t, "ForeGrip", Shape.Box, trim, new Vector3(0f, -0.04f, 0.26f), new Vector3(0.035f, 0.09f, 0.045f), MathUtil.Euler(-8f, 0f, 0f));
        // Turning the cylinder about Z points its axis sideways, so the drum shows its round face
        // from the side: 0.16 across and 0.05 thick.
        ShapeRenderer.AddPart(t, "Drum", Shape.Cylinder, DarkSteel, new Vector3(0f, -0.07f, 0.1f), new Vector3(0.16f, 0.025f, 0.16f), MathUtil.Euler(0f, 0f, 90f));
        Barrel(t, "Barrel", 0.2f, 0.44f, 0.016f, metal);
        Barrel(t, "Compensator", 0.44f, 0.49f, 0.02f, DarkSteel);
        Muzzle(go, 0.5f);
        // These points follow the Grip and ForeGrip parts, at z = -0.02 and 0.26.
        Grips(go, new Vector3(0f, -0.05f, -0.02f), new Vector3(0f, -0.05f, 0.26f));
        return go;
    }

    /// <summary>A cheap tube-bodied submachine gun: magazine out to the left side, a skeleton stock.</summary>
    public static GameObject Sten(Transform? parent)
    {
        var go = Root("Sten", parent);
        var t = go.transform;
        Barrel(t, "Body", -0.06f, 0.3f, 0.024f, Steel);
        ShapeRenderer.AddPart(t, "StockBar", Shape.Box, DarkSteel, new Vector3(0f, 0.0f, -0.2f), new Vector3(0.012f, 0.012f, 0.26f));
        ShapeRenderer.AddPart(t, "ButtPlate", Shape.Box, DarkSteel, new Vector3(0f, -0.03f, -0.33f), new Vector3(0.03f, 0.09f, 0.015f));
        ShapeRenderer.AddPart(t, "Grip", Shape.Box, DarkSteel, new Vector3(0f, -0.04f, 0f), new Vector3(0.025f, 0.09f, 0.035f), MathUtil.Euler(-12f, 0f, 0f));
        // The long side of the box lies along x, from -0.18 to -0.02, so its inner end sinks
        // slightly into the body of radius 0.024. The left hand's grip point lies on this
        // magazine, not under the barrel.
        ShapeRenderer.AddPart(t, "Magazine", Shape.Box, DarkSteel, new Vector3(-0.1f, 0.03f, 0.16f), new Vector3(0.16f, 0.03f, 0.035f));
        Barrel(t, "Barrel", 0.3f, 0.4f, 0.013f, DarkSteel);
        Muzzle(go, 0.41f);
        Grips(go, new Vector3(0f, -0.05f, 0f), new Vector3(-0.06f, 0.03f, 0.16f));
        return go;
    }

    /// <summary>A heavy automatic rifle: box magazine underneath, a long barrel with a folded bipod.</summary>
    public static GameObject AutomaticRifle(Transform? parent)
    {
        var go = Root("Automatic Rifle", parent);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Stock", Shape.Box, Wood, new Vector3(0f, -0.02f, -0.22f), new Vector3(0.05f, 0.1f, 0.34f));
        ShapeRenderer.AddPart(t, "Receiver", Shape.Box, Steel, new Vector3(0f, 0.03f, 0.06f), new Vector3(0.05f, 0.07f, 0.26f));
        ShapeRenderer.AddPart(t, "Forestock", Shape.Box, Wood, new Vector3(0f, 0.02f, 0.3f), new Vector3(0.045f, 0.05f, 0.22f));
        ShapeRenderer.AddPart(t, "Magazine", Shape.Box, DarkSteel, new Vector3(0f, -0.04f, 0.08f), new Vector3(0.035f, 0.08f, 0.08f));
        Barrel(t, "Barrel", 0.4f, 0.82f, 0.014f, Steel);
        // The folded legs lie flat along the barrel from z = 0.52 to 0.72, side by side just
        // beneath it.
        ShapeRenderer.AddPart(t, "BipodLeft", Shape.Box, DarkSteel, new Vector3(-0.012f, 0.0f, 0.62f), new Vector3(0.008f, 0.008f, 0.2f));
        ShapeRenderer.AddPart(t, "BipodRight", Shape.Box, DarkSteel, new Vector3(0.012f, 0.0f, 0.62f), new Vector3(0.008f, 0.008f, 0.2f));
        Barrel(t, "FlashHider", 0.82f, 0.86f, 0.02f, DarkSteel);
        Muzzle(go, 0.87f);
        Grips(go, new Vector3(0f, -0.04f, -0.03f), new Vector3(0f, -0.01f, 0.3f));
        return go;
    }

    /// <summary>An assault rifle: a steel body, a curved magazine angled forward, a wooden stock.</summary>
    public static GameObject AssaultRifle(Transform? parent)
    {
        var go = Root("Assault Rifle", parent);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Stock", Shape.Box, Wood, new Vector3(0f, -0.02f, -0.21f), new Vector3(0.045f, 0.09f, 0.28f));
        ShapeRenderer.AddPart(t, "Receiver", Shape.Box, Steel, new Vector3(0f, 0.03f, 0.08f), new Vector3(0.05f, 0.07f, 0.3f));
        ShapeRenderer.AddPart(t, "Grip", Shape.Box, DarkSteel, new Vector3(0f, -0.045f, -0.01f), new Vector3(0.035f, 0.1f, 0.045f), MathUtil.Euler(-15f, 0f, 0f));
        // Two straight boxes stand in for a curve: the upper tilts 10 degrees, the lower 25, and
        // the lower is set 0.025 further forward. Their centres are 0.07 apart in height and each
        // is 0.08 tall, so they overlap and leave no gap at the bend.
        ShapeRenderer.AddPart(t, "MagazineTop", Shape.Box, DarkSteel, new Vector3(0f, -0.04f, 0.12f), new Vector3(0.03f, 0.08f, 0.045f), MathUtil.Euler(10f, 0f, 0f));
        ShapeRenderer.AddPart(t, "MagazineBottom", Shape.Box, DarkSteel, new Vector3(0f, -0.11f, 0.145f), new Vector3(0.03f, 0.08f, 0.045f), MathUtil.Euler(25f, 0f, 0f));
        ShapeRenderer.AddPart(t, "Handguard", Shape.Box, Steel.Shaded(1.15f), new Vector3(0f, 0.03f, 0.3f), new Vector3(0.042f, 0.05f, 0.14f));
        Barrel(t, "Barrel", 0.36f, 0.6f, 0.012f, Steel);
        Muzzle(go, 0.61f);
        Grips(go, new Vector3(0f, -0.05f, -0.01f), new Vector3(0f, 0.0f, 0.3f));
        return go;
    }

    /// <summary>A drum-fed submachine gun in a full wooden stock, its barrel in a vented jacket.</summary>
    public static GameObject DrumSubmachineGun(Transform? parent)
    {
        var go = Root("Drum Submachine Gun", parent);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Stock", Shape.Box, Wood, new Vector3(0f, -0.015f, -0.12f), new Vector3(0.05f, 0.09f, 0.42f));
        ShapeRenderer.AddPart(t, "Receiver", Shape.Box, Steel, new Vector3(0f, 0.04f, 0.12f), new Vector3(0.045f, 0.05f, 0.18f));
        ShapeRenderer.AddPart(t, "Drum", Shape.Cylinder, DarkSteel, new Vector3(0f, -0.08f, 0.12f), new Vector3(0.17f, 0.03f, 0.17f), MathUtil.Euler(0f, 0f, 90f));
        Barrel(t, "Jacket", 0.2f, 0.44f, 0.022f, DarkSteel);
        // Vents are dark plates, not holes. Centred at x = 0.021 and 0.004 thick, they rise 0.001
        // above the jacket's radius of 0.022, enough to be seen, and only on the right side. The
        // four run from z = 0.24 to 0.405, within the jacket's 0.2 to 0.44.
        for (int i = 0; i < 4; i++)
            ShapeRenderer.AddPart(t, $"Vent {i}", Shape.Box, Color.Hex("#111315"), new Vector3(0.021f, 0.03f, 0.24f + i * 0.055f), new Vector3(0.004f, 0.014f, 0.028f)).castShadows = false;
        Muzzle(go, 0.45f);
        Grips(go, new Vector3(0f, -0.04f, -0.02f), new Vector3(0f, -0.01f, 0.22f));
        return go;
    }

    /// <summary>A scoped bolt-action rifle with its own stock colour and barrel length.</summary>
    public static GameObject ScopedRifle(Transform? parent, Color stock, float muzzleZ)
    {
        // The barrel may end at any muzzleZ above 0.75, where the fixed part of it stops; at 0.75
        // the extension would have no length. The object keeps the name "Sniper Rifle".
        var go = SniperRifle(parent);
        // Recolours the two wooden parts by name; a name that is not found, or has no renderer, is
        // skipped.
        foreach (var name in new[] { "Stock", "Forestock" })
            if (go.transform.Find(name)?.GetComponent<ShapeRenderer>() is { } r) r.color = stock;
        var t = go.transform;
        var barrel = t.Find("LongBarrel");
        // Repeats Barrel's sums for the new end. Length is scaled on Y, the cylinder's own axis,
        // but the position moves on Z, since that is measured in the parent's space. With muzzleZ
        // = 0.88 the scale is 0.065 and the centre 0.815, so the part spans 0.75 to 0.88 and the
        // muzzle moves to 0.89.
        if (barrel != null) barrel.localScale = barrel.localScale with { Y = (muzzleZ - 0.75f) * 0.5f };
        if (barrel != null) barrel.localPosition = barrel.localPosition with { Z = (0.75f + muzzleZ) * 0.5f };
        if (t.Find("Muzzle") is { } muzzle) muzzle.localPosition = muzzle.localPosition with { Z = muzzleZ + 0.01f };
        return go;
    }

    /// <summary>A scoped rifle with a box magazine and a wooden fore-end nearly to the muzzle.</summary>
    public static GameObject LeeEnfield(Transform? parent)
    {
        var go = ScopedRifle(parent, Color.Hex("#8C5A34"), 0.88f);
        var t = go.transform;
        // Covers z 0.58 to 0.74, carrying the wood on from the forestock, which ends at 0.55, to
        // just short of the barrel extension.
        ShapeRenderer.AddPart(t, "Nose", Shape.Box, Wood.Shaded(0.9f), new Vector3(0f, 0.02f, 0.66f), new Vector3(0.04f, 0.045f, 0.16f));
        ShapeRenderer.AddPart(t, "Magazine", Shape.Box, DarkSteel, new Vector3(0f, -0.04f, 0.06f), new Vector3(0.035f, 0.06f, 0.07f));
        return go;
    }
}
