/*
 * Builds the scenery of a train level from primitive shapes: the wagon the fighting stands on and
 * a stretch of the ground beside it. Both builders hang their parts on a fresh root centred on its
 * own length, so z runs from -length/2 to length/2. They keep no state and move nothing; placing
 * and scrolling the returned objects is left to the caller.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Models;

/// <summary>The moving train of a train level: flat wagons and the trackside that scrolls past.</summary>
public static class TrainModels
{
    public static readonly Color WagonRed = Color.Hex("#6B3A2A");
    public static readonly Color Iron = Color.Hex("#3A3A36");
    public static readonly Color Ballast = Color.Hex("#6E665A");

    /// <summary>A flat wagon, 3 m wide and <paramref name="length"/> long, its deck flush with the ground.</summary>
    public static GameObject Wagon(Transform? parent, float length)
    {
        var go = new GameObject("Wagon", parent);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Deck", Shape.Box, WagonRed, new Vector3(0f, 0.02f, 0f), new Vector3(3f, 0.04f, length));
        // The walls centre on x = ±1.45 and are 0.1 thick, so their outer faces meet the deck's
        // edges at ±1.5.
        foreach (float x in new[] { -1.45f, 1.45f })
            ShapeRenderer.AddPart(t, "Side", Shape.Box, WagonRed.Shaded(0.8f), new Vector3(x, 0.18f, 0f), new Vector3(0.1f, 0.32f, length));
        // Insetting by 0.1 keeps the 0.15 deep buffers inside the wagon: at length 10 they centre
        // on ±4.9 and end at ±4.975.
        foreach (float z in new[] { -length * 0.5f + 0.1f, length * 0.5f - 0.1f })
            ShapeRenderer.AddPart(t, "Buffer", Shape.Box, Iron, new Vector3(0f, 0.25f, z), new Vector3(2.6f, 0.3f, 0.15f));
        return go;
    }

    /// <summary>One stretch of trackside, <paramref name="length"/> long: ballast, sleepers beyond the wagons, poles and a bush.</summary>
    public static GameObject Trackside(Transform? parent, float length, int seed)
    {
        var go = new GameObject("Trackside", parent);
        var t = go.transform;
        foreach (float x in new[] { -6f, 6f })
        {
            ShapeRenderer.AddPart(t, "Ballast", Shape.Box, Ballast, new Vector3(x, 0.01f, 0f), new Vector3(6f, 0.02f, length)).castShadows = false;
            // Sleepers start on the rear edge and stop one step before the front one, so stretches
            // laid end to end keep even spacing. At length 12 they lie at -6, -4, 0 and so on up
            // to 4, and the next stretch, 12 further on, begins at 6.
            for (int i = 0; i < 6; i++)
                ShapeRenderer.AddPart(t, "Sleeper", Shape.Box, Color.Hex("#4A3C2C"), new Vector3(x, 0.03f, -length * 0.5f + i * length / 6f),
                    new Vector3(3f, 0.04f, 0.3f)).castShadows = false;
        }
        // The seed's parity picks the pole's side, and the bush takes the opposite one: seed 4
        // puts the pole at x = -11 and the bush at 13.2.
        float side = seed % 2 == 0 ? -11f : 11f;
        ShapeRenderer.AddPart(t, "Pole", Shape.Cylinder, Color.Hex("#5A4431"), new Vector3(side, 2.5f, 0f), new Vector3(0.18f, 2.5f, 0.18f));
        ShapeRenderer.AddPart(t, "Crossbar", Shape.Box, Color.Hex("#5A4431"), new Vector3(side, 4.6f, 0f), new Vector3(1.4f, 0.1f, 0.1f));
        ShapeRenderer.AddPart(t, "Bush", Shape.Sphere, EnvironmentModels.DarkLeaf, new Vector3(-side * 1.2f, 0.7f, length * 0.3f), new Vector3(2.2f, 1.4f, 2f));
        return go;
    }
}
