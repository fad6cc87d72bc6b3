/*
 * Builds the player's bases as trees of primitive shapes under one root object. A base builder
 * first calls Root for the root and its two ground sheets, then calls Part for each buildable
 * piece and fills that piece through Box, Post, Tent, SandbagRing or ShapeRenderer directly. Shape
 * coordinates are local to their part, so moving or turning a part carries its shapes along. The
 * number handed to Part is both the child's name and its place in the building order. No state is
 * kept between calls; All pairs each builder with its path.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Models;

/// <summary>
/// The bases the player builds, from primitives. Each base is a ground plot and its parts, children "Part0", "Part1" ...
/// in building order; a part's origin sits on the ground under it, so it can rise from the bottom as it fills.
/// </summary>
public static class BaseModels
{
    public const string Prefix = "Models/Bases/";
    /// <summary>
    /// Joined with the index in Part to give "Part0", "Part1" and so on. Code that looks parts up
    /// by name depends on this text and on the numbers running from 0 without gaps.
    /// </summary>
    public const string PartPrefix = "Part";

    private static readonly Color Canvas = Color.Hex("#7D7A52");
    private static readonly Color CanvasDark = Color.Hex("#5F5C3C");
    private static readonly Color Sandbag = Color.Hex("#BFA577");
    private static readonly Color Wood = Color.Hex("#8D6A40");
    private static readonly Color DarkWood = Color.Hex("#5E4428");
    private static readonly Color Stone = Color.Hex("#9C968A");
    private static readonly Color Plaster = Color.Hex("#D8CDB0");
    private static readonly Color RoofTile = Color.Hex("#8E4B36");
    private static readonly Color Concrete = Color.Hex("#A3A39A");
    private static readonly Color ConcreteDark = Color.Hex("#7E7E76");
    private static readonly Color Steel = Color.Hex("#5B5F5A");
    private static readonly Color Olive = Color.Hex("#56623A");
    private static readonly Color Flag = Color.Hex("#B83A2E");
    private static readonly Color Turf = Color.Hex("#6E8B4E");
    private static readonly Color Dirt = Color.Hex("#8A7656");

    /// <summary>
    /// Holds the builders as delegates, so reading the list creates no objects; a base is made each
    /// time its Build is called with a parent or null.
    /// </summary>
    public static IReadOnlyList<(string Path, Func<Transform?, GameObject> Build)> All { get; } =
    [
        (Prefix + "FieldCamp", FieldCamp),
        (Prefix + "FarmhousePost", FarmhousePost),
        (Prefix + "CommandBunker", CommandBunker),
    ];

    /// <summary>
    /// Makes the square ground that the parts stand on, with plot as its side length. The two
    /// sheets are named differently from the parts, so they are not counted as building steps.
    /// </summary>
    private static GameObject Root(string name, Transform? parent, float plot)
    {
        var go = new GameObject(name, parent);
        ShapeRenderer.AddPart(go.transform, "Ground", Shape.Box, Turf, new Vector3(0f, -0.05f, 0f), new Vector3(plot, 0.1f, plot));
        // The turf box is centred at -0.05 and 0.1 thick, so its top is at y = 0. The dirt runs
        // from 0 to 0.01 and covers 86% of the side; level with the turf, the two surfaces would
        // flicker.
        ShapeRenderer.AddPart(go.transform, "Plot", Shape.Box, Dirt, new Vector3(0f, 0.005f, 0f), new Vector3(plot * 0.86f, 0.01f, plot * 0.86f));
        return go;
    }

    /// <summary>
    /// Adds an empty child at ground level, turned by yaw degrees about the vertical. y stays 0
    /// even for a roof: height belongs in the shapes, because the part is scaled up from its origin
    /// as it fills.
    /// </summary>
    private static Transform Part(GameObject root, int index, float x, float z, float yaw = 0f)
    {
        var part = new GameObject(PartPrefix + index, root.transform).transform;
        part.localPosition = new Vector3(x, 0f, z);
        part.localRotation = MathUtil.Euler(0f, yaw, 0f);
        return part;
    }

    /// <summary>
    /// Takes the centre and the full size, so a box that rests on the ground needs y = h / 2. A yaw
    /// of exactly 0 passes null instead of a rotation.
    /// </summary>
    private static void Box(Transform part, Color color, float x, float y, float z, float w, float h, float d, float yaw = 0f) =>
        ShapeRenderer.AddPart(part, "Box", Shape.Box, color, new Vector3(x, y, z), new Vector3(w, h, d), yaw == 0f ? null : MathUtil.Euler(0f, yaw, 0f));

    /// <summary>
    /// Takes the full height and puts the foot on the ground. The cylinder shape is two units tall
    /// before scaling, so the y scale is half the height: 3.2 gives a centre and a scale of 1.6.
    /// </summary>
    private static void Post(Transform part, Color color, float x, float z, float height, float width = 0.12f) =>
        ShapeRenderer.AddPart(part, "Post", Shape.Cylinder, color, new Vector3(x, height * 0.5f, z), new Vector3(width, height * 0.5f, width));

    /// <summary>
    /// The ridge runs along the part's z axis. Only length varies; the width and height are fixed
    /// by numbers that depend on each other.
    /// </summary>
    private static void Tent(Transform part, float length)
    {
        // Two sloping canvas sheets over a ridge pole.
        ShapeRenderer.AddPart(part, "Left", Shape.Box, Canvas, new Vector3(-0.42f, 0.55f, 0f), new Vector3(1.1f, 0.06f, length), MathUtil.Euler(0f, 0f, 48f));
        // Each sheet is 1.1 wide and tilted 48 degrees, so its inner edge rises 0.55 * sin 48,
        // about 0.41, above the centre at 0.55. Both edges meet near 0.96, where the ridge pole
        // lies; a new angle or width means moving the pole too.
        ShapeRenderer.AddPart(part, "Right", Shape.Box, CanvasDark, new Vector3(0.42f, 0.55f, 0f), new Vector3(1.1f, 0.06f, length), MathUtil.Euler(0f, 0f, -48f));
        Box(part, DarkWood, 0f, 0.95f, 0f, 0.08f, 0.08f, length + 0.2f);
        // Closes the +Z end only, leaving the -Z end open as the entrance.
        Box(part, CanvasDark, 0f, 0.4f, length * 0.5f - 0.02f, 0.9f, 0.8f, 0.04f);
    }

    /// <summary>
    /// Places count pairs of bags on a circle and leaves an opening of gapAngle degrees centred on
    /// +Z. count must be at least 2, since the step divides by count - 1 so that the first and last
    /// bags land on the edges of the opening.
    /// </summary>
    private static void SandbagRing(Transform part, float radius, int count, float gapAngle)
    {
        for (int i = 0; i < count; i++)
        {
            // With 22 bags and a gap of 40, the angles run from 20 to 340 degrees in steps of 320
            // / 21, about 15.2. Angle 0 points along +Z because x takes the sine and z the cosine.
            float a = gapAngle * 0.5f + i * (360f - gapAngle) / (count - 1);
            float r = a * MathF.PI / 180f;
            for (int layer = 0; layer < 2; layer++)
                ShapeRenderer.AddPart(part, "Bag", Shape.Capsule, Sandbag, new Vector3(MathF.Sin(r) * radius, 0.14f + layer * 0.24f, MathF.Cos(r) * radius),
                    new Vector3(0.28f, 0.2f, 0.28f), MathUtil.Euler(0f, a + 90f, 90f));
        }
    }

    /// <summary>Six parts: a sandbag ring, two tents, a stack of supply crates, a radio mast and the flag.</summary>
    public static GameObject FieldCamp(Transform? parent)
    {
        var root = Root("FieldCamp", parent, 7f);
        SandbagRing(Part(root, 0, 0f, 0f), 2.9f, 22, 40f);
        Tent(Part(root, 1, -1.2f, 0.6f, 10f), 2f);
        Tent(Part(root, 2, 1.3f, 0.9f, -15f), 1.8f);
        var crates = Part(root, 3, 1.1f, -1.4f, 20f);
        Box(crates, Wood, 0f, 0.25f, 0f, 0.7f, 0.5f, 0.55f);
        Box(crates, Wood, 0.72f, 0.25f, 0.05f, 0.6f, 0.5f, 0.5f, 12f);
        // Rests on the two lower crates: they are 0.5 high, and this one spans 0.5 to 0.94.
        Box(crates, DarkWood, 0.3f, 0.72f, 0f, 0.6f, 0.44f, 0.5f, -8f);
        Box(crates, Olive, -0.6f, 0.18f, 0.1f, 0.4f, 0.36f, 0.3f);
        var mast = Part(root, 4, -1.5f, -1.3f);
        Box(mast, Olive, 0f, 0.3f, 0f, 0.7f, 0.6f, 0.5f);
        Box(mast, Steel, 0f, 0.66f, -0.1f, 0.4f, 0.12f, 0.16f);
        Post(mast, Steel, 0.25f, 0.15f, 3.2f, 0.05f);
        var flag = Part(root, 5, 0f, 2.1f);
        Post(flag, DarkWood, 0f, 0f, 3.4f, 0.08f);
        // The cloth starts at x = 0.025, inside the pole's radius of 0.04, so no gap shows between
        // them.
        Box(flag, Flag, 0.45f, 3.05f, 0f, 0.85f, 0.5f, 0.03f);
        return root;
    }

    /// <summary>Eight parts: foundation, walls, roof, chimney, a barn, a fence, a watchtower and a jeep.</summary>
    public static GameObject FarmhousePost(Transform? parent)
    {
        var root = Root("FarmhousePost", parent, 8f);
        var foundation = Part(root, 0, -0.6f, 0.4f);
        Box(foundation, Stone, 0f, 0.15f, 0f, 3.2f, 0.3f, 2.4f);
        // Foundation, walls and roof share one position, so their local coordinates line up and
        // each can still rise as a separate step. Move all three together.
        var walls = Part(root, 1, -0.6f, 0.4f);
        // 0.3 is the top of the foundation and 0.8 half the wall height, so the walls span 0.3 to
        // 1.9.
        Box(walls, Plaster, 0f, 0.3f + 0.8f, -1.1f, 3f, 1.6f, 0.2f);
        Box(walls, Plaster, 0f, 0.3f + 0.8f, 1.1f, 3f, 1.6f, 0.2f);
        // The side walls are 2.0 deep to fit exactly between the inner faces of the front and back
        // walls at z = -1 and 1.
        Box(walls, Plaster, -1.4f, 0.3f + 0.8f, 0f, 0.2f, 1.6f, 2.0f);
        Box(walls, Plaster, 1.4f, 0.3f + 0.8f, 0f, 0.2f, 1.6f, 2.0f);
        // The door and the window below it are centred at -1.21, just proud of the wall face at
        // -1.2, so they are not hidden in the plaster.
        Box(walls, DarkWood, 0.4f, 0.9f, -1.21f, 0.6f, 1.2f, 0.04f);
        Box(walls, Steel, -0.7f, 1.3f, -1.21f, 0.5f, 0.5f, 0.04f);
        var roof = Part(root, 2, -0.6f, 0.4f);
        ShapeRenderer.AddPart(roof, "Front", Shape.Box, RoofTile, new Vector3(0f, 2.3f, -0.62f), new Vector3(3.4f, 0.1f, 1.6f), MathUtil.Euler(-35f, 0f, 0f));
        ShapeRenderer.AddPart(roof, "Back", Shape.Box, RoofTile, new Vector3(0f, 2.3f, 0.62f), new Vector3(3.4f, 0.1f, 1.6f), MathUtil.Euler(35f, 0f, 0f));
        // Upright pieces under the slopes fill the open triangles at both ends of the roof.
        Box(roof, Plaster, -1.4f, 2.2f, 0f, 0.18f, 0.7f, 1.6f);
        Box(roof, Plaster, 1.4f, 2.2f, 0f, 0.18f, 0.7f, 1.6f);
        // Stands on the ground inside the house's outline and is 3 tall, enough to pass through
        // the ridge at about 2.76.
        var chimney = Part(root, 3, -1.5f, 0.9f);
        Box(chimney, Stone, 0f, 1.5f, 0f, 0.4f, 3f, 0.4f);
        var barn = Part(root, 4, 2.3f, 1.5f);
        Box(barn, DarkWood, 0f, 0.7f, 0f, 1.6f, 1.4f, 1.8f);
        Box(barn, RoofTile, 0f, 1.5f, 0f, 1.8f, 0.2f, 2f);
        Box(barn, Wood, 0f, 0.55f, -0.91f, 0.8f, 1.1f, 0.04f);
        var fence = Part(root, 5, 0f, -2.8f);
        for (int i = 0; i < 8; i++) Post(fence, Wood, -3.2f + i * 0.9f, 0f, 0.9f, 0.08f);
        Box(fence, Wood, 0f, 0.6f, 0f, 6.4f, 0.08f, 0.05f);
        Box(fence, Wood, 0f, 0.3f, 0f, 6.4f, 0.08f, 0.05f);
        var tower = Part(root, 6, 2.6f, -1.3f);
        foreach (var (x, z) in new[] { (-0.45f, -0.45f), (0.45f, -0.45f), (-0.45f, 0.45f), (0.45f, 0.45f) }) Post(tower, DarkWood, x, z, 2.6f, 0.1f);
        Box(tower, Wood, 0f, 2.6f, 0f, 1.2f, 0.12f, 1.2f);
        Box(tower, Sandbag, 0f, 2.85f, -0.55f, 1.2f, 0.4f, 0.15f);
        Box(tower, Canvas, 0f, 3.4f, 0f, 1.3f, 0.08f, 1.3f);
        var jeep = Part(root, 7, 0.9f, -1.5f, 80f);
        Box(jeep, Olive, 0f, 0.45f, 0f, 0.9f, 0.35f, 1.6f);
        Box(jeep, Olive, 0f, 0.75f, -0.35f, 0.85f, 0.25f, 0.1f);
        // The roll of 90 degrees turns the cylinder's axis sideways to form an axle. The diameter
        // of 0.5 matches the centre height of 0.25, so the wheels touch the ground.
        foreach (var (x, z) in new[] { (-0.45f, -0.55f), (0.45f, -0.55f), (-0.45f, 0.55f), (0.45f, 0.55f) })
            ShapeRenderer.AddPart(jeep, "Wheel", Shape.Cylinder, Steel, new Vector3(x, 0.25f, z), new Vector3(0.5f, 0.06f, 0.5f), MathUtil.Euler(0f, 0f, 90f));
        return root;
    }

    /// <summary>Nine parts: the slab, the bunker, its sandbagged roof, a gun pit, tank traps, two towers, an aerial and an ammunition dump.</summary>
    public static GameObject CommandBunker(Transform? parent)
    {
        var root = Root("CommandBunker", parent, 8.5f);
        var slab = Part(root, 0, 0f, 0.3f);
        Box(slab, ConcreteDark, 0f, 0.1f, 0f, 4.4f, 0.2f, 3.2f);
        // Shares the slab's position and starts at the slab's top, y = 0.2; the roof part in turn
        // starts at 1.7, where these walls end.
        var bunker = Part(root, 1, 0f, 0.3f);
        Box(bunker, Concrete, 0f, 0.2f + 0.75f, 0f, 3.8f, 1.5f, 2.6f);
        Box(bunker, Steel, -0.8f, 1.2f, -1.31f, 1.4f, 0.25f, 0.04f);
        Box(bunker, ConcreteDark, 1.1f, 0.85f, -1.31f, 0.8f, 1.1f, 0.04f);
        var roof = Part(root, 2, 0f, 0.3f);
        Box(roof, ConcreteDark, 0f, 1.8f, 0f, 4.1f, 0.2f, 2.9f);
        for (int i = 0; i < 6; i++) ShapeRenderer.AddPart(roof, "Bag", Shape.Capsule, Sandbag, new Vector3(-1.7f + i * 0.68f, 2.02f, -1.3f), new Vector3(0.28f, 0.2f, 0.28f), MathUtil.Euler(0f, 0f, 90f));
        var gun = Part(root, 3, -2.6f, -2.2f);
        // Nine bags with a gap of 80 stand at 40 to 320 degrees, 35 apart, leaving the barrel's +Z
        // end clear.
        SandbagRing(gun, 0.8f, 9, 80f);
        Box(gun, Steel, 0f, 0.55f, 0f, 0.15f, 0.15f, 1.2f);
        Box(gun, Steel, 0f, 0.35f, 0.1f, 0.1f, 0.5f, 0.1f);
        var traps = Part(root, 4, 0.4f, -3.1f);
        for (int i = 0; i < 5; i++)
        {
            float x = -2.4f + i * 1.2f;
            // One level beam and two bars leaning 40 degrees either way cross at the same centre
            // to form each trap.
            Box(traps, Steel, x, 0.35f, 0f, 0.9f, 0.08f, 0.08f, 45f);
            ShapeRenderer.AddPart(traps, "Bar", Shape.Box, Steel, new Vector3(x, 0.35f, 0f), new Vector3(0.08f, 0.8f, 0.08f), MathUtil.Euler(0f, 0f, 40f));
            ShapeRenderer.AddPart(traps, "Bar", Shape.Box, Steel, new Vector3(x, 0.35f, 0f), new Vector3(0.08f, 0.8f, 0.08f), MathUtil.Euler(0f, 0f, -40f));
        }
        // The tuples carry the part index with the side, so the left tower is step 5 and the right
        // one step 6. Later parts continue from 7.
        foreach (var (index, x) in new[] { (5, -3.1f), (6, 3.1f) })
        {
            var tower = Part(root, index, x, 2.7f);
            foreach (var (px, pz) in new[] { (-0.4f, -0.4f), (0.4f, -0.4f), (-0.4f, 0.4f), (0.4f, 0.4f) }) Post(tower, DarkWood, px, pz, 3f, 0.1f);
            Box(tower, Wood, 0f, 3f, 0f, 1.1f, 0.12f, 1.1f);
            Box(tower, Wood, 0f, 3.25f, -0.5f, 1.1f, 0.4f, 0.08f);
            Box(tower, CanvasDark, 0f, 3.85f, 0f, 1.2f, 0.08f, 1.2f);
        }
        // Its foot is on the ground within the bunker's outline, so only the length above the roof
        // top at 1.9 is seen.
        var aerial = Part(root, 7, 1.4f, 1f);
        Post(aerial, Steel, 0f, 0f, 4.6f, 0.06f);
        Box(aerial, Steel, 0f, 4.2f, 0f, 0.9f, 0.04f, 0.04f);
        Box(aerial, Steel, 0f, 3.7f, 0f, 0.6f, 0.04f, 0.04f);
        var dump = Part(root, 8, 2.7f, -1.6f);
        for (int i = 0; i < 3; i++) Box(dump, Olive, -0.5f + i * 0.5f, 0.2f, 0f, 0.42f, 0.4f, 0.7f);
        // The upper two sit half a step sideways, over the joints of the lower three, and start at
        // 0.4, where those end.
        for (int i = 0; i < 2; i++) Box(dump, Olive, -0.25f + i * 0.5f, 0.6f, 0f, 0.42f, 0.4f, 0.7f);
        Box(dump, Canvas, 0f, 1.1f, 0f, 1.6f, 0.06f, 1.1f);
        Post(dump, DarkWood, -0.75f, -0.5f, 1.1f, 0.06f);
        Post(dump, DarkWood, 0.75f, 0.5f, 1.1f, 0.06f);
        return root;
    }
}
