/*
 * Builds a chapter's surroundings in code: fog, sun, ground with collider, walkable surface,
 * colour patches and roadside scenery. Build picks a theme by chapter key and derives each
 * position from loop counters, so a chapter looks the same on every load. It keeps no reference to
 * the objects it makes, so a second call in the same scene would add a second set.
 */
using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Game.Art;

namespace Hedgerow.Game.Scenes;

/// <summary>A chapter's scene: the ground and its walkable grid, the light, and scenery after the chapter's theme.</summary>
public static class ChapterScene
{
    /// <summary>The ground covers every level's road: x within ±20 m, z from −10 to 110 m.</summary>
    public static readonly Vector3 GroundCenter = new(0f, 0f, 50f);
    /// <summary>
    /// X is the width along x and Y the length along z: 50 ± 120 / 2 gives z from −10 to 110.
    /// </summary>
    public static readonly Vector2 GroundSize = new(40f, 120f);

    /// <summary>
    /// Patches and Scenery are cycled by remainder, so each needs at least one entry; an empty
    /// array would divide by zero in Build.
    /// </summary>
    private sealed record Theme(string Ground, string[] Patches, string Fog, string Sky, string[] Scenery);

    private static readonly Theme Fields = new("#6E8B4E", ["#738A4C", "#68833F", "#7C8A52"], "#B9C4C4", "#9FB4C4",
        ["Models/Scenery/Hedgerow", "Models/Scenery/Tree"]);

    /// <summary>
    /// Keys match by exact case: "Caen" would miss "caen" and get the Fields theme.
    /// </summary>
    private static readonly Dictionary<string, Theme> Themes = new(StringComparer.Ordinal)
    {
        ["normandy"] = new("#BFA577", ["#B39A6C", "#C8B084", "#A89067"], "#C9CFCF", "#A9BCCB", ["Models/Cover/Sandbags", "Models/Props/Car"]),
        ["bocage"] = Fields,
        // The training camp in England: cut grass and sandbag lanes.
        ["training"] = new("#7E9A55", ["#86A25C", "#75904C", "#8FA866"], "#C4CCCC", "#A9BCCB", ["Models/Cover/Sandbags", "Models/Scenery/Tree"]),
        ["caen"] = new("#8A857A", ["#7E786D", "#948E82", "#6F6A60"], "#A7A49C", "#8E969E", ["Models/Cover/Ruins", "Models/Props/BreakableWall"]),
        ["falaise"] = new("#7D8A4A", ["#8A9552", "#717E42", "#95985A"], "#C2C0A8", "#B5B9A8", ["Models/Scenery/Tree", "Models/Props/Car"]),
        ["ardennes"] = new("#D8DDE0", ["#C9D0D4", "#E4E8EA", "#BFC7CC"], "#D5DADE", "#C4CCD2", ["Models/Scenery/Tree", "Models/Scenery/Tree"]),
    };

    public static void Build(string chapterKey)
    {
        var theme = Themes.TryGetValue(chapterKey, out var t) ? t : Fields;
        var world = RenderWorld.Current;
        world.FogColor = Color.Hex(theme.Fog);
        world.FogDensity = 0.015f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathUtil.Euler(42f, -60f, 0f);

        var groundGo = new GameObject("Ground") { layer = GameLayers.Ground };
        groundGo.transform.position = GroundCenter;
        var ground = groundGo.AddComponent<ShapeRenderer>();
        ground.shape = Shape.Plane;
        ground.color = Color.Hex(theme.Ground);
        groundGo.transform.localScale = new Vector3(GroundSize.X, 1f, GroundSize.Y);
        var collider = new GameObject("Ground Collider", groundGo.transform) { layer = GameLayers.Ground };
        // The box is 1 high and centred 0.5 below the ground, which puts its top face at y = 0,
        // level with the visible plane.
        collider.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        collider.AddComponent<BoxCollider>().size = new Vector3(GroundSize.X, 1f, GroundSize.Y);

        var surface = new GameObject("Walkable Ground").AddComponent<NavMeshSurface>();
        surface.transform.position = GroundCenter;
        surface.size = GroundSize;

        for (int i = 0; i < 24; i++)
        {
            var patch = Art.Models.EnvironmentModels.GroundPatch(null, Color.Hex(theme.Patches[i % theme.Patches.Length]));
            // The remainders keep x between −16 and 16 and z between −6 and 104. The height steps
            // by 2 mm through eight levels so that overlapping patches don't flicker. For i = 5: x
            // = −16 + 4.5 = −11.5, y = 0.01, z = −6 + 58.5 = 52.5.
            patch.transform.position = new Vector3(-16f + (i * 7.3f) % 32f, 0.002f * (i % 8), -6f + (i * 11.7f) % 110f);
            patch.transform.rotation = MathUtil.Euler(0f, i * 37f, 0f);
        }
        // Scenery lines the road on both sides, clear of the covers in the middle.
        for (int i = 0; i < 16; i++)
        {
            float z = -4f + i * 7f;
            Place(theme.Scenery[i % theme.Scenery.Length], new Vector3(-13f - (i % 3), 0f, z), i * 23f);
            // The right side starts one entry later and 3 m further on, so a theme with two
            // different models never shows the same one in a pair. For i = 1 the left piece stands
            // at x −14, z 3 and the right one at x 15, z 6.
            Place(theme.Scenery[(i + 1) % theme.Scenery.Length], new Vector3(13f + (i % 2) * 2f, 0f, z + 3f), i * 41f);
        }
    }

    /// <summary>
    /// A path that loads no template places nothing and the rest of the scene is still built.
    /// </summary>
    private static void Place(string path, Vector3 at, float yaw) =>
        Engine.Resources.Resources.Load<Template>(path)?.Instantiate(at, MathUtil.Euler(0f, yaw, 0f));
}
