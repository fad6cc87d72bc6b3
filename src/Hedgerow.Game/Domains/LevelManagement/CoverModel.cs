using System.Numerics;

namespace Hedgerow.Game.LevelManagement;

/// <summary>A cover's shape and camera offsets; compared by value.</summary>
public sealed record CoverModel
{
    public bool isHigh { get; init; }
    public bool isRight { get; init; }
    public bool isCrunchWalk { get; init; }
    public bool isMachinegun { get; init; }
    /// <summary>In the cover's local space.</summary>
    public Vector3 coverCameraFollowPosition { get; init; }
    /// <summary>In the cover's local space.</summary>
    public Vector3 coverCameraAimPosition { get; init; }
    /// <summary>The player's run speed towards this cover.</summary>
    public float runSpeed { get; init; } = 4f;
}
