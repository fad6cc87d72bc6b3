/*
 * Builds breakable and explosive props from coloured boxes, spheres and cylinders, a new object
 * tree per call. The standing props start with Root, whose origin lies at ground level and which
 * adds a navigation obstacle when a footprint is given; they then hang their shapes on its
 * transform. Grenade and Piece do without Root and are centred on their own origin. CratePlanks
 * creates no objects and only yields where each board goes. A cylinder is two units tall at scale
 * one, so its Y scale is half its height.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Models;

/// <summary>The props a fight can break or blow up: the gas drum, loose cans and boxes, and the pieces of broken walls and crates.</summary>
public static class PropModels
{
    public const string GrenadePath = "Models/Props/Grenade";

    public static readonly Color ToxicGreen = Color.Hex("#6F8B2E");
    public static readonly Color Olive = Color.Hex("#5A6236");

    /// <summary>
    /// Only X and Z of the footprint count; the obstacle's height is the separate argument.
    /// </summary>
    private static GameObject Root(string name, Transform? parent, Vector3 footprint, float height)
    {
        var go = new GameObject(name, parent);
        // A zero footprint means no obstacle, and the height is then ignored. Jerrycan and AmmoBox
        // use this, so they add nothing for path finding to avoid.
        if (footprint == Vector3.Zero) return go;
        var o = go.AddComponent<NavMeshObstacle>();
        o.size = new Vector3(footprint.X, height, footprint.Z);
        // Raised by half the height so that the block stands on the ground: 0.9 gives a centre at
        // 0.45 and a bottom at 0.
        o.center = new Vector3(0f, height * 0.5f, 0f);
        return go;
    }

    /// <summary>A green gas drum with a yellow hazard band.</summary>
    public static GameObject ToxicBarrel(Transform? parent)
    {
        var go = Root("Toxic Barrel", parent, new Vector3(0.6f, 0f, 0.6f), 0.9f);
        var t = go.transform;
        // A Y scale of 0.45 around a centre at 0.45 spans 0 to 0.9, the obstacle's height. The two
        // rings below are 0.6 wide against 0.58, so they show outside the drum.
        ShapeRenderer.AddPart(t, "Drum", Shape.Cylinder, ToxicGreen, new Vector3(0f, 0.45f, 0f), new Vector3(0.58f, 0.45f, 0.58f));
        ShapeRenderer.AddPart(t, "Hazard", Shape.Cylinder, Color.Hex("#E2C23A"), new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 0.06f, 0.6f));
        ShapeRenderer.AddPart(t, "Band", Shape.Cylinder, ToxicGreen.Shaded(0.7f), new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.025f, 0.6f));
        ShapeRenderer.AddPart(t, "Skull", Shape.Sphere, Color.Hex("#EDEAD8"), new Vector3(0f, 0.66f, -0.29f), new Vector3(0.12f, 0.12f, 0.02f)).castShadows = false;
        return go;
    }

    /// <summary>A hand grenade: an olive egg with a lever, under a child "Model".</summary>
    public static GameObject Grenade(Transform? parent)
    {
        var go = new GameObject("Grenade", parent);
        // The shapes hang on this child, so it can be turned or shifted without moving the root.
        var model = new GameObject("Model", go.transform);
        ShapeRenderer.AddPart(model.transform, "Body", Shape.Sphere, Olive, Vector3.Zero, new Vector3(0.09f, 0.11f, 0.09f));
        ShapeRenderer.AddPart(model.transform, "Lever", Shape.Box, Color.Hex("#8A8A7A"), new Vector3(0.02f, 0.06f, 0f), new Vector3(0.02f, 0.06f, 0.015f));
        return go;
    }

    /// <summary>A jerrycan, small enough for a bullet to knock away.</summary>
    public static GameObject Jerrycan(Transform? parent)
    {
        var go = Root("Jerrycan", parent, Vector3.Zero, 0f);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Can", Shape.Box, Olive, new Vector3(0f, 0.23f, 0f), new Vector3(0.34f, 0.46f, 0.17f));
        ShapeRenderer.AddPart(t, "Handle", Shape.Box, Olive.Shaded(0.75f), new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 0.05f, 0.06f));
        ShapeRenderer.AddPart(t, "Spout", Shape.Cylinder, Olive.Shaded(0.6f), new Vector3(0.12f, 0.5f, 0f), new Vector3(0.05f, 0.04f, 0.05f));
        return go;
    }

    public static readonly Color FuelGrey = Color.Hex("#56616B");

    /// <summary>A fuel dump: drums stacked on their sides on a pallet, with cans beside them; it burns, then blows up.</summary>
    public static GameObject FuelDump(Transform? parent)
    {
        var go = Root("Fuel Dump", parent, new Vector3(2.3f, 0f, 1.4f), 1.3f);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Pallet", Shape.Box, EnvironmentModels.CrateWood.Shaded(0.9f), new Vector3(0f, 0.07f, 0f), new Vector3(2.1f, 0.14f, 1.25f));
        // Turns a cylinder's long axis from Y to X, which lays the drum on its side.
        var lying = MathUtil.Euler(0f, 0f, 90f);
        int n = 0;
        // Four drums below and two above the gap between the rows. With a radius of 0.28, a lower
        // drum centred at 0.42 rests on the pallet's top at 0.14.
        foreach (var (x, y, z) in new[] { (-0.5f, 0.42f, -0.3f), (0.5f, 0.42f, -0.3f), (-0.5f, 0.42f, 0.3f), (0.5f, 0.42f, 0.3f), (-0.5f, 0.9f, 0f), (0.5f, 0.9f, 0f) })
        {
            // The remainder cycles the shade through 0.90, 0.94 and 0.98, so the drums in a pair
            // differ.
            var drum = FuelGrey.Shaded(0.9f + 0.04f * (n % 3));
            ShapeRenderer.AddPart(t, "Drum", Shape.Cylinder, drum, new Vector3(x, y, z), new Vector3(0.56f, 0.44f, 0.56f), lying);
            n++;
        }
        ShapeRenderer.AddPart(t, "Band", Shape.Cylinder, Color.Hex("#D8D2BE"), new Vector3(-0.5f, 0.9f, 0f), new Vector3(0.58f, 0.06f, 0.58f), lying);
        ShapeRenderer.AddPart(t, "Band", Shape.Cylinder, Color.Hex("#D8D2BE"), new Vector3(0.5f, 0.9f, 0f), new Vector3(0.58f, 0.06f, 0.58f), lying);
        ShapeRenderer.AddPart(t, "Sign", Shape.Box, Color.Hex("#E2C23A"), new Vector3(0f, 0.5f, -0.62f), new Vector3(0.36f, 0.26f, 0.02f)).castShadows = false;
        ShapeRenderer.AddPart(t, "Can", Shape.Box, Olive, new Vector3(1.28f, 0.23f, -0.3f), new Vector3(0.17f, 0.46f, 0.34f));
        ShapeRenderer.AddPart(t, "Can", Shape.Box, Olive.Shaded(0.9f), new Vector3(1.28f, 0.23f, 0.1f), new Vector3(0.17f, 0.46f, 0.34f));
        return go;
    }

    /// <summary>An ammunition box with rope handles.</summary>
    public static GameObject AmmoBox(Transform? parent)
    {
        var go = Root("Ammo Box", parent, Vector3.Zero, 0f);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Box", Shape.Box, Color.Hex("#6B5A32"), new Vector3(0f, 0.13f, 0f), new Vector3(0.42f, 0.26f, 0.22f));
        // Spans 0.255 to 0.285, sinking slightly into the box top at 0.26 so that no gap shows,
        // and overhangs it by 0.01 on each side.
        ShapeRenderer.AddPart(t, "Lid", Shape.Box, Color.Hex("#54472A"), new Vector3(0f, 0.27f, 0f), new Vector3(0.44f, 0.03f, 0.24f));
        return go;
    }

    /// <summary>One loose piece of a broken prop: a block of the given colour and size.</summary>
    public static GameObject Piece(Transform? parent, string name, Color color, Vector3 size)
    {
        var go = new GameObject(name, parent);
        ShapeRenderer.AddPart(go.transform, "Block", Shape.Box, color, Vector3.Zero, size);
        return go;
    }

    /// <summary>The boards of a crate, for its broken state: the crate's faces as separate planks.</summary>
    public static IEnumerable<(Vector3 Position, Vector3 Size, Quaternion Rotation)> CratePlanks()
    {
        // Rows are centred at 0.2, 0.56 and 0.92; boards 0.32 high leave gaps of 0.04. Four sides
        // in three rows plus the lid make 13 boards.
        for (int i = 0; i < 3; i++)
        {
            float y = 0.2f + i * 0.36f;
            yield return (new Vector3(0f, y, -0.5f), new Vector3(1.05f, 0.32f, 0.06f), Quaternion.Identity);
            yield return (new Vector3(0f, y, 0.5f), new Vector3(1.05f, 0.32f, 0.06f), Quaternion.Identity);
            // Shorter than the front and back boards, 0.95 against 1.05, so that the side boards
            // fit between them.
            yield return (new Vector3(-0.5f, y, 0f), new Vector3(0.06f, 0.32f, 0.95f), Quaternion.Identity);
            yield return (new Vector3(0.5f, y, 0f), new Vector3(0.06f, 0.32f, 0.95f), Quaternion.Identity);
        }
        yield return (new Vector3(0f, 1.08f, 0f), new Vector3(1.05f, 0.05f, 1.05f), MathUtil.Euler(0f, 5f, 0f));
    }
}
