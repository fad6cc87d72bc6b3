using System.Numerics;

namespace Hedgerow.Game.LevelManagement;

/// <summary>One cover of a step as authored: the cover, the path to it and the far-camera offset there.</summary>
public sealed class SubStepData
{
    public CoverModel coverModel = new();
    /// <summary>Zero means the far camera keeps its offset.</summary>
    public Vector3 customFarCameraOffset;
    /// <summary>The path the player runs; the last point is the cover itself.</summary>
    public List<Vector3> movementPoints = new();
    public bool shouldUseCutForStepCamera;
}
