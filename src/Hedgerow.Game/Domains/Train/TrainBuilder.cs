/*
 * Lays out a row of wagons and a row of trackside pieces from the spawn point. Build hands both to
 * components on the root it returns: DistanceChecker hides wagons beyond their threshold, and
 * FloatingAreaController scrolls the scenery and wraps its pieces.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Art.Models;

namespace Hedgerow.Game.Train;

/// <summary>The moving-train part of a level as authored.</summary>
public sealed class TrainData
{
    public float speed = 14f;
    public float swapDistance = 25f;
    public int pieceCount = 8;
    /// <summary>How far the wagons reach ahead of the player's start.</summary>
    public float length = 90f;
    public float wagonLength = 12f;
    public float wagonDistanceThreshold = 200f;
}

/// <summary>Builds the train under a level: the wagons in a row and the trackside that scrolls around them.</summary>
public static class TrainBuilder
{
    public static GameObject Build(TrainData data, Transform parent, Vector3 spawn)
    {
        var root = new GameObject("Train", parent);
        var checker = root.AddComponent<DistanceChecker>();
        // Rounds up so the row covers the length: 90 / 12 = 7.5 gives 8 wagons, and a zero length
        // still gives one.
        int wagons = Math.Max(1, (int)MathF.Ceiling(data.length / data.wagonLength));
        for (int i = 0; i < wagons; i++)
        {
            var w = TrainModels.Wagon(root.transform, data.wagonLength - 0.6f);
            w.transform.position = new Vector3(spawn.X, 0f, spawn.Z - 4f + (i + 0.5f) * data.wagonLength);
            checker.wagons.Add(new Wagon { wagon = w, distanceThreshold = data.wagonDistanceThreshold });
        }
        var scenery = new GameObject("Scenery", root.transform);
        var area = root.AddComponent<FloatingAreaController>();
        area.parent = scenery.transform;
        area.speed = data.speed;
        area.swapDistance = data.swapDistance;
        // A child of the root, not of the scenery, so the line stays put while the pieces scroll
        // toward it.
        var line = new GameObject("SwapPosition", root.transform);
        line.transform.position = new Vector3(0f, 0f, spawn.Z - FloatingAreaController.WrapBehindSpawn);
        area.swapPosition = line.transform;
        for (int i = 0; i < data.pieceCount; i++)
        {
            var piece = TrainModels.Trackside(scenery.transform, data.swapDistance, i);
            // Spacing must match area.swapDistance: a wrapped piece jumps swapDistance times the
            // piece count, 25 * 8 = 200, which keeps the row even.
            piece.transform.position = new Vector3(spawn.X, 0f, line.transform.position.Z + (i + 0.5f) * data.swapDistance);
            area.parts.Add(piece.transform);
        }
        return root;
    }
}
