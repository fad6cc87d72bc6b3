using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Models;

/// <summary>The key crate of the chest room: a small brass-bound box with a key on its face, under a red balloon.</summary>
public static class KeyCrateModels
{
    public static readonly Color BalloonRed = Color.Hex("#C8372D");
    public static readonly Color Wood = Color.Hex("#9A6B3A");
    public static readonly Color Brass = Color.Hex("#E0B040");
    public const float CrateSize = 0.6f;
    /// <summary>Height of the balloon's centre above the crate's.</summary>
    public const float BalloonHeight = 1.35f;

    public static GameObject Balloon(Transform? parent)
    {
        var go = new GameObject("Balloon", parent);
        var t = go.transform;
        ShapeRenderer.AddPart(t, "Skin", Shape.Sphere, BalloonRed, Vector3.Zero, new Vector3(0.8f, 0.95f, 0.8f));
        ShapeRenderer.AddPart(t, "Shine", Shape.Sphere, Color.Hex("#F07A6E"), new Vector3(-0.16f, 0.2f, -0.3f), new Vector3(0.16f, 0.2f, 0.06f)).castShadows = false;
        ShapeRenderer.AddPart(t, "Knot", Shape.Sphere, BalloonRed * 0.8f, new Vector3(0f, -0.5f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        // The string reaches down to the crate's lid.
        float length = BalloonHeight - 0.5f - CrateSize * 0.5f;
        ShapeRenderer.AddPart(t, "String", Shape.Cylinder, Color.Hex("#E9DFC2"), new Vector3(0f, -0.5f - length * 0.5f, 0f), new Vector3(0.015f, length * 0.5f, 0.015f)).castShadows = false;
        return go;
    }

    public static GameObject Crate(Transform? parent)
    {
        var go = new GameObject("Key Crate", parent);
        var t = go.transform;
        float s = CrateSize;
        ShapeRenderer.AddPart(t, "Box", Shape.Box, Wood, Vector3.Zero, new Vector3(s, s, s));
        foreach (float y in new[] { -s * 0.35f, s * 0.35f })
            ShapeRenderer.AddPart(t, "Band", Shape.Box, Brass, new Vector3(0f, y, 0f), new Vector3(s * 1.03f, s * 0.08f, s * 1.03f));
        // A key on each side that faces the player, big enough to read from cover.
        foreach (float z in new[] { -s * 0.52f, s * 0.52f })
        {
            ShapeRenderer.AddPart(t, "KeyBow", Shape.Cylinder, Brass, new Vector3(-s * 0.18f, 0f, z), new Vector3(s * 0.22f, 0.01f, s * 0.22f),
                Engine.Mathematics.MathUtil.Euler(90f, 0f, 0f)).castShadows = false;
            ShapeRenderer.AddPart(t, "KeyShaft", Shape.Box, Brass, new Vector3(s * 0.08f, 0f, z), new Vector3(s * 0.36f, s * 0.07f, 0.01f)).castShadows = false;
            ShapeRenderer.AddPart(t, "KeyBit", Shape.Box, Brass, new Vector3(s * 0.2f, -s * 0.06f, z), new Vector3(s * 0.06f, s * 0.12f, 0.01f)).castShadows = false;
        }
        return go;
    }
}
