/*
 * Builds the covers, props and scenery of a level from primitive shapes. Each builder calls Root
 * for a named object, which also receives a navigation obstacle unless its footprint is zero, and
 * then adds its shapes in the object's local space with the ground at y = 0. Uneven placement and
 * colour come from Jitter, which depends only on the number passed in, so a piece looks the same
 * each time it is built. The obstacle's size is given separately from the shapes, so a change to
 * one must be matched by hand in the other.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Models;

/// <summary>Covers, props and scenery from primitives; the solid ones carve their footprint out of the walkable area.</summary>
public static class EnvironmentModels
{
    public static readonly Color Sand = Color.Hex("#BFA577");
    public static readonly Color CrateWood = Color.Hex("#8D6A40");
    public static readonly Color Stone = Color.Hex("#9C968A");
    public static readonly Color Brick = Color.Hex("#8E5B45");
    public static readonly Color Leaf = Color.Hex("#4F6B35");
    public static readonly Color DarkLeaf = Color.Hex("#3E5A2C");
    public static readonly Color Bark = Color.Hex("#5A4431");

    /// <summary>
    /// Only the X and Z of footprint count; the obstacle's height comes from the height argument,
    /// and callers leave Y at 0.
    /// </summary>
    private static GameObject Root(string name, Transform? parent, Vector3 footprint, float height)
    {
        var go = new GameObject(name, parent);
        // A zero footprint means the piece can be walked over, so no obstacle is added and height
        // is ignored.
        if (footprint != Vector3.Zero)
        {
            var o = go.AddComponent<NavMeshObstacle>();
            o.size = new Vector3(footprint.X, height, footprint.Z);
            // Raised by half the height so that the obstacle starts at the ground instead of
            // reaching below it.
            o.center = new Vector3(0f, height * 0.5f, 0f);
        }
        return go;
    }

    // A small, repeatable variation so rows of the same piece do not look stamped.
    private static float Jitter(int i, float amount) => (MathF.Sin(i * 12.9898f + 78.233f) * 43758.547f % 1f) * amount;

    /// <summary>A two-layer wall of sandbags, 2.4 m wide and 0.9 m high (a low cover).</summary>
    public static GameObject Sandbags(Transform? parent)
    {
        var go = Root("Sandbags", parent, new Vector3(2.5f, 0f, 0.6f), 0.9f);
        // Runs on across the rows, so the 14 bags have distinct names and distinct seeds for
        // Jitter; restarting it per row would repeat the same variations.
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            // Two rows of five and a top row of four. Centring the four puts them at -0.75 to
            // 0.75, over the joints between bags at -1 to 1.
            int count = row == 2 ? 4 : 5;
            float y = 0.16f + row * 0.28f;
            for (int i = 0; i < count; i++)
            {
                float x = (i - (count - 1) * 0.5f) * 0.5f;
                // Jitter can be negative, as the remainder keeps the sign of the sine, so its
                // result lies between -amount and amount. An amount of 0.5 around 0.5 keeps the
                // blend between 0 and 1. The shifted seeds n + 7 and n + 3 below stop offset and
                // turn from following the colour.
                var c = Color.Lerp(Sand, Sand.Shaded(0.82f), 0.5f + Jitter(n, 0.5f));
                ShapeRenderer.AddPart(go.transform, $"Bag {n}", Shape.Capsule, c, new Vector3(x, y, Jitter(n + 7, 0.06f)),
                    new Vector3(0.3f, 0.26f, 0.38f), MathUtil.Euler(0f, 0f, 90f) * MathUtil.Euler(0f, Jitter(n + 3, 10f), 0f));
                n++;
            }
        }
        return go;
    }

    /// <summary>A supply crate, 1.1 m, with darker framing.</summary>
    public static GameObject Crate(Transform? parent)
    {
        var go = Root("Crate", parent, new Vector3(1.1f, 0f, 1.1f), 1.1f);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Box", Shape.Box, CrateWood, new Vector3(0f, 0.55f, 0f), new Vector3(1.1f, 1.1f, 1.1f));
        var frame = CrateWood.Shaded(0.72f);
        // Frames the front and back faces only. The pieces are centred at 0.56 and 0.03 thick, so
        // they stand 0.025 proud of the box face at 0.55.
        foreach (float z in new[] { -0.56f, 0.56f })
        {
            ShapeRenderer.AddPart(t, "Slat", Shape.Box, frame, new Vector3(0f, 0.55f, z), new Vector3(1.12f, 0.12f, 0.03f));
            // At 45 degrees a length of 1.45 reaches about 0.55 from the centre with its thickness
            // counted, so the brace just stays inside the 1.1 face.
            ShapeRenderer.AddPart(t, "Brace", Shape.Box, frame, new Vector3(0f, 0.55f, z), new Vector3(1.45f, 0.1f, 0.03f), MathUtil.Euler(0f, 0f, 45f));
        }
        // On the -Z face only, and further forward than the frame so that a slat cannot cover it.
        ShapeRenderer.AddPart(t, "Stencil", Shape.Box, Color.Hex("#D8CBA4"), new Vector3(0.3f, 0.85f, -0.575f), new Vector3(0.3f, 0.12f, 0.01f)).castShadows = false;
        return go;
    }

    /// <summary>A stone wall, 3 m wide and 1.9 m high (a high cover).</summary>
    public static GameObject Wall(Transform? parent)
    {
        var go = Root("Wall", parent, new Vector3(3f, 0f, 0.5f), 1.9f);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Wall", Shape.Box, Stone, new Vector3(0f, 0.9f, 0f), new Vector3(3f, 1.8f, 0.45f));
        // Spans 1.8 to 1.9, which brings the wall up to the obstacle's height, and overhangs the
        // stonework by 0.05 on each side.
        ShapeRenderer.AddPart(t, "Cap", Shape.Box, Stone.Shaded(0.85f), new Vector3(0f, 1.85f, 0f), new Vector3(3.1f, 0.1f, 0.55f));
        // The stones show on the -Z face only. i % 3 cycles their height through 0.3, 0.8 and 1.3
        // while x moves steadily along, scattering six stones over three levels.
        for (int i = 0; i < 6; i++)
            ShapeRenderer.AddPart(t, "Stone", Shape.Box, Stone.Shaded(0.8f + Jitter(i, 0.15f)), new Vector3(-1.2f + i * 0.48f + Jitter(i + 2, 0.1f), 0.3f + (i % 3) * 0.5f, -0.23f),
                new Vector3(0.34f, 0.18f, 0.04f)).castShadows = false;
        return go;
    }

    /// <summary>The broken corner of a brick house: uneven wall stubs and rubble.</summary>
    public static GameObject Ruins(Transform? parent)
    {
        // One obstacle covers the whole corner, so the open space between the two walls is blocked
        // as well as the bricks.
        var go = Root("Ruins", parent, new Vector3(3.2f, 0f, 2.2f), 2.5f);
        var t = go.transform;
        // Listed from the corner outwards. Stubs are 0.8 wide and 0.8 apart, so they join into one
        // wall with a falling top; a fifth height would run past the 3.2 footprint.
        float[] heights = [2.4f, 1.7f, 1.1f, 0.6f];
        for (int i = 0; i < heights.Length; i++)
            ShapeRenderer.AddPart(t, $"Stub {i}", Shape.Box, Brick.Shaded(0.9f + Jitter(i, 0.12f)), new Vector3(-1.2f + i * 0.8f, heights[i] * 0.5f, 0.8f), new Vector3(0.8f, heights[i], 0.35f));
        ShapeRenderer.AddPart(t, "Side", Shape.Box, Brick.Shaded(0.85f), new Vector3(-1.45f, 0.9f, 0f), new Vector3(0.35f, 1.8f, 1.6f));
        for (int i = 0; i < 7; i++)
            ShapeRenderer.AddPart(t, "Rubble", Shape.Box, Color.Lerp(Brick, Stone, Jitter(i + 5, 1f)),
                new Vector3(-0.6f + Jitter(i, 2f), 0.1f, -0.1f + Jitter(i + 9, 0.8f)), new Vector3(0.3f, 0.2f, 0.25f), MathUtil.Euler(Jitter(i, 30f), Jitter(i + 1, 90f), 0f));
        return go;
    }

    /// <summary>A red fuel drum that explodes when shot.</summary>
    public static GameObject ExplosiveBarrel(Transform? parent)
    {
        var go = Root("Explosive Barrel", parent, new Vector3(0.6f, 0f, 0.6f), 0.9f);
        var t = go.transform;
        var red = Color.Hex("#B3332A");
        // The y scale of 0.45 makes a drum 0.9 tall, since the cylinder shape is two units high
        // before scaling. Its foot is therefore on the ground and its top level with the obstacle.
        ShapeRenderer.AddPart(t, "Drum", Shape.Cylinder, red, new Vector3(0f, 0.45f, 0f), new Vector3(0.58f, 0.45f, 0.58f));
        ShapeRenderer.AddPart(t, "Band", Shape.Cylinder, red.Shaded(0.7f), new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.025f, 0.6f));
        ShapeRenderer.AddPart(t, "Band", Shape.Cylinder, red.Shaded(0.7f), new Vector3(0f, 0.62f, 0f), new Vector3(0.6f, 0.025f, 0.6f));
        // Sits at the drum's radius of 0.29 on the -Z side, so it shows only from there.
        ShapeRenderer.AddPart(t, "Label", Shape.Box, Color.Hex("#E8C840"), new Vector3(0f, 0.46f, -0.29f), new Vector3(0.2f, 0.12f, 0.01f)).castShadows = false;
        ShapeRenderer.AddPart(t, "Cap", Shape.Cylinder, Color.Hex("#5A5E60"), new Vector3(0.15f, 0.91f, 0.1f), new Vector3(0.08f, 0.015f, 0.08f));
        return go;
    }

    /// <summary>A staff car, 4 m long.</summary>
    public static GameObject Car(Transform? parent)
    {
        // The car's nose points to +Z: hood, windscreen, grille and lamps are all on that side.
        // The labelled props above show their marks towards -Z, so take care when turning them
        // alike.
        var go = Root("Car", parent, new Vector3(1.8f, 0f, 4.1f), 1.6f);
        var t = go.transform;
        var paint = Color.Hex("#4C5340");
        ShapeRenderer.AddPart(t, "Body", Shape.Box, paint, new Vector3(0f, 0.65f, 0f), new Vector3(1.7f, 0.55f, 4f));
        ShapeRenderer.AddPart(t, "Hood", Shape.Box, paint.Shaded(0.92f), new Vector3(0f, 0.95f, 1.2f), new Vector3(1.2f, 0.12f, 1.4f));
        ShapeRenderer.AddPart(t, "Cabin", Shape.Box, paint.Shaded(1.05f), new Vector3(0f, 1.2f, -0.5f), new Vector3(1.6f, 0.6f, 1.8f));
        // Centred at 0.41, just ahead of the cabin's front face at z = 0.4; moving or resizing the
        // cabin means moving this too.
        ShapeRenderer.AddPart(t, "Windscreen", Shape.Box, Color.Hex("#90A8B4"), new Vector3(0f, 1.22f, 0.41f), new Vector3(1.45f, 0.45f, 0.03f)).castShadows = false;
        ShapeRenderer.AddPart(t, "Grille", Shape.Box, Color.Hex("#2C2F2C"), new Vector3(0f, 0.75f, 2.01f), new Vector3(0.9f, 0.4f, 0.03f));
        // Rolled by 90 degrees so that the axle lies across the car. The centre height of 0.36 is
        // half the diameter of 0.72, which puts the tyres on the ground.
        foreach (float x in new[] { -0.86f, 0.86f })
            foreach (float z in new[] { -1.3f, 1.3f })
                ShapeRenderer.AddPart(t, "Wheel", Shape.Cylinder, Color.Hex("#1E1F1E"), new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.1f, 0.72f), MathUtil.Euler(0f, 0f, 90f));
        foreach (float x in new[] { -0.55f, 0.55f })
            ShapeRenderer.AddPart(t, "Lamp", Shape.Sphere, Color.Hex("#E8E0B8"), new Vector3(x, 0.95f, 2f), new Vector3(0.2f, 0.2f, 0.12f)).castShadows = false;
        return go;
    }

    /// <summary>A brick wall made of loose blocks (children named "Block"), so a blast can knock them apart.</summary>
    public static GameObject BreakableWall(Transform? parent)
    {
        var go = Root("Breakable Wall", parent, new Vector3(2.5f, 0f, 0.35f), 1.8f);
        var t = go.transform;
        for (int row = 0; row < 6; row++)
        {
            // Shifts odd rows by half the block spacing of 0.42, so the joints do not line up from
            // row to row.
            float offset = row % 2 == 0 ? 0f : 0.21f;
            for (int i = 0; i < 6; i++)
            {
                float x = -1.05f + i * 0.42f + offset;
                // The last block of an odd row would be at 1.26 and stick out of the wall, so it
                // is dropped. Even rows end at 1.05 and keep all six, which makes 33 blocks.
                if (x > 1.1f) continue;
                // row * 7 + i differs for every block because i stays below 7. Blocks are 0.02
                // smaller than their spacing, leaving thin gaps between them.
                ShapeRenderer.AddPart(t, "Block", Shape.Box, Brick.Shaded(0.85f + Jitter(row * 7 + i, 0.2f)), new Vector3(x, 0.15f + row * 0.3f, 0f), new Vector3(0.4f, 0.28f, 0.3f));
            }
        }
        return go;
    }

    /// <summary>A leafy tree about 5 m tall; only its trunk blocks the way.</summary>
    public static GameObject Tree(Transform? parent)
    {
        // The footprint is slightly wider than the trunk and far narrower than the crown, so units
        // can walk beneath the leaves.
        var go = Root("Tree", parent, new Vector3(0.5f, 0f, 0.5f), 2f);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Trunk", Shape.Cylinder, Bark, new Vector3(0f, 1.3f, 0f), new Vector3(0.35f, 1.3f, 0.35f));
        // The lowest point of the main crown is at 2.3, below the trunk's top at 2.6, so the trunk
        // ends inside the leaves.
        ShapeRenderer.AddPart(t, "Crown", Shape.Sphere, Leaf, new Vector3(0f, 3.4f, 0f), new Vector3(2.6f, 2.2f, 2.6f));
        ShapeRenderer.AddPart(t, "Crown", Shape.Sphere, DarkLeaf, new Vector3(0.7f, 2.9f, 0.3f), new Vector3(1.6f, 1.4f, 1.6f));
        ShapeRenderer.AddPart(t, "Crown", Shape.Sphere, Leaf.Shaded(1.08f), new Vector3(-0.5f, 4.2f, -0.2f), new Vector3(1.5f, 1.3f, 1.5f));
        return go;
    }

    /// <summary>A 6 m run of dense hedgerow on an earth bank, 1.8 m high.</summary>
    public static GameObject Hedgerow(Transform? parent)
    {
        var go = Root("Hedgerow", parent, new Vector3(6.2f, 0f, 1.4f), 1.8f);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Bank", Shape.Box, Color.Hex("#6B5A3E"), new Vector3(0f, 0.2f, 0f), new Vector3(6.2f, 0.4f, 1.4f));
        for (int i = 0; i < 9; i++)
        {
            // Nine bushes from -2.8 to 2.8, each 1.1 wide at a spacing of 0.7, so neighbours
            // overlap and leave no opening.
            float x = -2.8f + i * 0.7f;
            // Varies between 0.7 and 1.5. The centre below rises by half of h, so only the tops
            // are uneven; the obstacle keeps its fixed height of 1.8.
            float h = 1.1f + Jitter(i, 0.4f);
            ShapeRenderer.AddPart(t, "Bush", Shape.Sphere, Color.Lerp(DarkLeaf, Leaf, Jitter(i + 4, 1f)), new Vector3(x, 0.5f + h * 0.5f, Jitter(i + 2, 0.2f)),
                new Vector3(1.1f, h, 1.2f));
        }
        return go;
    }

    /// <summary>A flat patch of grass, earth or mud lying on the ground, for colour variation.</summary>
    public static GameObject GroundPatch(Transform? parent, Color? color = null)
    {
        // The zero footprint leaves the patch without an obstacle, so it does not affect where
        // units can walk.
        var go = Root("Ground Patch", parent, Vector3.Zero, 0f);
        // The disc spans y = 0.001 to 0.009, just clear of ground at 0 so that the two do not
        // flicker. A null color gives the default green.
        var r = ShapeRenderer.AddPart(go.transform, "Patch", Shape.Cylinder, color ?? Color.Hex("#7A8F52"), new Vector3(0f, 0.005f, 0f), new Vector3(4f, 0.004f, 4f));
        r.castShadows = false;
        return go;
    }
}
