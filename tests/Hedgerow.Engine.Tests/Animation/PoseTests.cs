using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Mathematics;

namespace Hedgerow.Engine.Tests.Animation;

public sealed class PoseTests
{
    // A pose keeps the rotation of the angles a bone was last set from; whatever order angles come in, each set must
    // give the rotation those angles give, bit for bit.
    [Fact]
    public void Set_GivesTheRotationOfItsAngles_WhenAnglesRepeatChangeOrDifferOnlyInTheSignOfZero()
    {
        var sets = new (int bone, float x, float y, float z)[]
        {
            (0, 10f, 20f, 30f), (0, 10f, 20f, 30f), (1, 10f, 20f, 30f), (0, 10f, 20f, 31f), (0, 10f, 20f, 30f),
            (1, 0f, 180f, 0f), (1, -0f, 180f, 0f), (1, 0f, 180f, -0f), (1, -0f, 180f, -0f), (1, 0f, 180f, 0f),
            (2, float.NaN, 0f, 0f), (2, float.NaN, 0f, 0f), (2, 5f, 0f, 0f), (7, 1f, 2f, 3f), (-1, 1f, 2f, 3f),
        };
        var pose = new Pose(3);
        foreach (var (bone, x, y, z) in sets)
        {
            var before = (Quaternion[])pose.rotations.Clone();
            pose.Set(bone, x, y, z);
            for (int i = 0; i < pose.boneCount; i++)
            {
                var want = i == bone ? MathUtil.Euler(x, y, z) : before[i];
                Assert.True(Bits(want) == Bits(pose.rotations[i]), $"bone {i} after setting {bone} to ({x}, {y}, {z})");
            }
            if (bone == 1) pose.Reset();
        }
    }

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
