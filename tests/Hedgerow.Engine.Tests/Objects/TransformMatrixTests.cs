/*
 * Compares Transform.LocalMatrix with the product of the library's scale, rotation and translation
 * matrices on 20000 random poses. The seed is fixed, so a failure comes back at the same pose.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tests.Objects;

public sealed class TransformMatrixTests
{
    // The playthrough is checked frame for frame, so the built matrix must match the product bit for bit, zeros' signs too.
    [Fact]
    public void LocalMatrix_HasTheBitsOfScaleTimesRotationTimesTranslation()
    {
        var rng = new Random(7);
        // Four picks in six are exactly 0, -0, 1 or -1, so zeros and signs meet often.
        float Pick() => rng.Next(6) switch
        {
            0 => 0f,
            1 => -0f,
            2 => 1f,
            3 => -1f,
            _ => (float)(rng.NextDouble() * 20 - 10),
        };
        for (int i = 0; i < 20000; i++)
        {
            var scale = new Vector3(Pick(), Pick(), Pick());
            var rotation = Quaternion.Normalize(new Quaternion(Pick(), Pick(), Pick(), Pick()));
            // Four zero picks have no length to divide by and normalise to NaN, so the identity
            // stands in.
            if (float.IsNaN(rotation.X)) rotation = Quaternion.Identity;
            var position = new Vector3(Pick(), Pick(), Pick());

            var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            var actual = Transform.LocalMatrix(scale, rotation, position);

            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.True(BitConverter.SingleToInt32Bits(expected[r, c]) == BitConverter.SingleToInt32Bits(actual[r, c]),
                        $"[{r},{c}] {expected[r, c]} vs {actual[r, c]} for s={scale} q={rotation} t={position}");
        }
    }
}
