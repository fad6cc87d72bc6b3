using System.Numerics;

namespace Hedgerow.Game.Player;

/// <summary>The aim rig's offsets by cover kind; the stand offset is for soldiers out of cover.</summary>
public sealed record RiggingOffsetData
{
    public Vector3 highLeftOffset { get; init; }
    public Vector3 highRightOffset { get; init; }
    public Vector3 lowLeftOffset { get; init; }
    public Vector3 lowRightOffset { get; init; }
    public Vector3 standOffset { get; init; }

    public Vector3 GetOffset(bool isHigh, bool isRight, bool isStand)
    {
        if (isStand) return standOffset;
        if (isHigh) return isRight ? highRightOffset : highLeftOffset;
        return isRight ? lowRightOffset : lowLeftOffset;
    }
}
