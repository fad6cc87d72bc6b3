using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;

namespace Hedgerow.Game.Art.Models;

/// <summary>The training camp's straw dummy on its post, and the marker that floats over a target's head.</summary>
public static class TrainingModels
{
    public static readonly Color Straw = Color.Hex("#C9A95C");
    public static readonly Color Burlap = Color.Hex("#9A7B4A");
    public static readonly Color Post = Color.Hex("#5A4431");
    public static readonly Color TargetRed = Color.Hex("#B23A2E");
    public static readonly Color PointerColor = Color.Hex("#E8532B");

    /// <summary>Height of the dummy's head centre above its base.</summary>
    public const float HeadHeight = 1.62f;

    /// <summary>The dummy's visible body: its pivot at the foot of the post, its front (with the painted rings) along +z.</summary>
    public static GameObject Dummy(Transform? parent)
    {
        var root = new GameObject("DummyMesh", parent);
        var t = root.transform;
        ShapeRenderer.AddPart(t, "Post", Shape.Cylinder, Post, new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.9f, 0.1f));
        ShapeRenderer.AddPart(t, "Base", Shape.Box, Post, new Vector3(0f, 0.04f, 0f), new Vector3(0.7f, 0.08f, 0.7f));
        ShapeRenderer.AddPart(t, "Body", Shape.Capsule, Burlap, new Vector3(0f, 1.15f, 0f), new Vector3(0.5f, 0.55f, 0.32f));
        ShapeRenderer.AddPart(t, "Arms", Shape.Cylinder, Straw, new Vector3(0f, 1.32f, 0f), new Vector3(0.08f, 0.9f, 0.08f), MathUtil.Euler(0f, 0f, 90f));
        ShapeRenderer.AddPart(t, "Head", Shape.Sphere, Straw, new Vector3(0f, HeadHeight, 0f), new Vector3(0.3f, 0.32f, 0.3f));
        // Painted rings on the chest: the side the dummy turns to the shooter.
        ShapeRenderer.AddPart(t, "RingOuter", Shape.Cylinder, Color.Hex("#EFE6D0"), new Vector3(0f, 1.18f, 0.17f), new Vector3(0.34f, 0.01f, 0.34f), MathUtil.Euler(90f, 0f, 0f));
        ShapeRenderer.AddPart(t, "RingInner", Shape.Cylinder, TargetRed, new Vector3(0f, 1.18f, 0.18f), new Vector3(0.18f, 0.01f, 0.18f), MathUtil.Euler(90f, 0f, 0f));
        ShapeRenderer.AddPart(t, "Eye", Shape.Cylinder, TargetRed, new Vector3(0f, HeadHeight, 0.15f), new Vector3(0.1f, 0.01f, 0.1f), MathUtil.Euler(90f, 0f, 0f));
        return root;
    }

    /// <summary>A downward-pointing diamond that marks a target's head.</summary>
    public static GameObject HeadPointer(Transform? parent)
    {
        var root = new GameObject("HeadPointer", parent);
        var diamond = ShapeRenderer.AddPart(root.transform, "Diamond", Shape.Box, PointerColor, Vector3.Zero, new Vector3(0.28f, 0.28f, 0.08f), MathUtil.Euler(0f, 0f, 45f));
        diamond.castShadows = false;
        var stem = ShapeRenderer.AddPart(root.transform, "Stem", Shape.Box, PointerColor, new Vector3(0f, 0.28f, 0f), new Vector3(0.1f, 0.3f, 0.07f));
        stem.castShadows = false;
        return root;
    }
}
