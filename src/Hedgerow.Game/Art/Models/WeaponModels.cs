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

    private static readonly Quaternion AlongZ = MathUtil.Euler(90f, 0f, 0f);

    private static GameObject Root(string name, Transform? parent) => new(name, parent);

    // Where the hands hold the weapon: the soldier's arms reach for these.
    private static void Grips(GameObject root, Vector3 right, Vector3 left)
    {
        new GameObject("GripRight", root.transform).transform.localPosition = right;
        new GameObject("GripLeft", root.transform).transform.localPosition = left;
    }

    private static void Muzzle(GameObject root, float z, float y = 0.03f)
    {
        var m = new GameObject("Muzzle", root.transform);
        m.transform.localPosition = new Vector3(0f, y, z);
    }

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
        ShapeRenderer.AddPart(t, "Bolt", Shape.Cylinder, Steel, new Vector3(0.035f, 0.05f, 0.02f), new Vector3(0.02f, 0.02f, 0.02f), MathUtil.Euler(0f, 0f, 90f));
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
        Grips(go, new Vector3(0f, -0.05f, 0f), new Vector3(0f, 0.01f, 0.28f));
        return go;
    }

    /// <summary>A rifle with a long barrel and a telescopic sight.</summary>
    public static GameObject SniperRifle(Transform? parent)
    {
        var go = Rifle(parent);
        go.name = "Sniper Rifle";
        var t = go.transform;
        Barrel(t, "LongBarrel", 0.75f, 0.92f, 0.011f, Steel);
        Barrel(t, "Scope", -0.04f, 0.2f, 0.022f, DarkSteel, 0.1f);
        Barrel(t, "ScopeBell", 0.2f, 0.26f, 0.03f, DarkSteel, 0.1f);
        ShapeRenderer.AddPart(t, "ScopeMount", Shape.Box, DarkSteel, new Vector3(0f, 0.075f, 0.08f), new Vector3(0.02f, 0.03f, 0.12f));
        ShapeRenderer.AddPart(t, "Lens", Shape.Cylinder, Color.Hex("#7FB0C8"), new Vector3(0f, 0.1f, 0.262f), new Vector3(0.05f, 0.003f, 0.05f), AlongZ).castShadows = false;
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
            float yaw = i * 120f + 180f;
            var leg = ShapeRenderer.AddPart(t, $"Leg {i}", Shape.Cylinder, DarkSteel, Vector3.Zero, new Vector3(0.04f, 0.42f, 0.04f));
            var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));
            leg.transform.localPosition = dir * 0.28f + new Vector3(0f, 0.38f, 0f);
            leg.transform.localRotation = MathUtil.FromToRotation(Vector3.UnitY, Vector3.Normalize(new Vector3(0f, 0.76f, 0f) - dir * 0.56f) * -1f);
        }
        ShapeRenderer.AddPart(t, "Mount", Shape.Cylinder, Steel, new Vector3(0f, 0.8f, 0f), new Vector3(0.1f, 0.06f, 0.1f));
        var gun = new GameObject("Gun", t);
        gun.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var g = gun.transform;
        ShapeRenderer.AddPart(g, "Body", Shape.Box, Steel, new Vector3(0f, 0f, 0f), new Vector3(0.12f, 0.14f, 0.45f));
        Barrel(g, "Jacket", 0.22f, 0.75f, 0.045f, DarkSteel, 0f);
        Barrel(g, "Barrel", 0.75f, 0.9f, 0.015f, DarkSteel, 0f);
        ShapeRenderer.AddPart(g, "Grips", Shape.Box, Wood, new Vector3(0f, -0.02f, -0.28f), new Vector3(0.16f, 0.05f, 0.06f));
        ShapeRenderer.AddPart(g, "AmmoBox", Shape.Box, Color.Hex("#4F5A32"), new Vector3(-0.14f, -0.06f, 0.02f), new Vector3(0.1f, 0.14f, 0.22f));
        ShapeRenderer.AddPart(g, "Shield", Shape.Box, Color.Hex("#59613F"), new Vector3(0f, 0.05f, 0.3f), new Vector3(0.6f, 0.42f, 0.03f));
        var m = new GameObject("Muzzle", g);
        m.transform.localPosition = new Vector3(0f, 0f, 0.92f);
        return go;
    }
}
