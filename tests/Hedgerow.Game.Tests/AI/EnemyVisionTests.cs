/*
 * Checks EnemyVision.CheckVisibility as a pure function of settings, positions and a sight line,
 * without an engine. The fake Sight returns a fixed answer and records the ray it was given, so
 * tests can assert both the result and whether a ray was cast at all.
 */
using System.Numerics;
using Hedgerow.Game.AI;

namespace Hedgerow.Game.Tests.AI;

public sealed class EnemyVisionTests
{
    private sealed class Sight(bool clear) : ISightLine
    {
        public int Casts;
        public Vector3 Origin;
        public Vector3 Direction;
        public float Length;

        public bool FirstHitIsEye(Vector3 origin, Vector3 direction, float maxDistance)
        {
            Casts++;
            Origin = origin;
            Direction = direction;
            Length = maxDistance;
            return clear;
        }
    }

    /// <summary>
    /// viewAngle is measured from forward to either side: 44.9 degrees left or right is seen, 46 is
    /// not.
    /// </summary>
    private static readonly EnemyViewSettings View = new(viewAngle: 45f, viewDistance: 20f, hearDistance: 3f);

    /// <summary>
    /// Angle 0 points along +Z, the forward direction used in these tests, and positive angles turn
    /// towards +X: At(2, 90) is about (2, 0, 0).
    /// </summary>
    private static Vector3 At(float distance, float degreesOffForward)
    {
        float r = degreesOffForward * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * distance;
    }

    //   distance  angle  clear sight | seen  casts
    [Theory]
    [InlineData(10f, 0f, true, true, 1)]
    [InlineData(10f, 0f, false, false, 1)]
    [InlineData(20f, 0f, true, true, 1)]
    [InlineData(20.01f, 0f, true, false, 0)]
    [InlineData(10f, 44.9f, true, true, 1)]
    [InlineData(10f, -44.9f, true, true, 1)]
    [InlineData(10f, 46f, true, false, 0)]
    [InlineData(10f, 180f, true, false, 0)]
    [InlineData(3f, 180f, false, true, 0)]
    [InlineData(2f, 90f, false, true, 0)]
    [InlineData(0f, 0f, false, true, 0)]
    public void Visibility_FollowsDistanceHearingConeAndSight(float distance, float angle, bool clear, bool seen, int casts)
    {
        var sight = new Sight(clear);
        Assert.Equal(seen, EnemyVision.CheckVisibility(View, Vector3.Zero, Vector3.UnitZ, At(distance, angle), sight));
        // The count fixes the order of the checks. A target within 3 m is heard without a ray,
        // even from behind, and one too far or outside the cone is refused without one. Both
        // distance limits are inclusive.
        Assert.Equal(casts, sight.Casts);
    }

    [Fact]
    public void Visibility_ExactlyAtTheConesEdgeIsStillTested()
    {
        var sight = new Sight(true);
        var target = new Vector3(10f, 0f, 10f);
        // Takes the limit from the same calculation as the check, so the two floats are equal; a
        // literal 45 could miss by rounding.
        Assert.True(EnemyVision.CheckVisibility(View with { viewAngle = EnemyVision.AngleDegrees(target, Vector3.UnitZ) }, Vector3.Zero, Vector3.UnitZ, target, sight));
    }

    [Fact]
    public void SightRay_RunsFromTheTargetBackPastTheEye()
    {
        var sight = new Sight(true);
        var eye = new Vector3(0, 1.7f, 0);
        var target = new Vector3(0, 1.7f, 12f);

        EnemyVision.CheckVisibility(View, eye, Vector3.UnitZ, target, sight);

        Assert.Equal(target, sight.Origin);
        Assert.Equal(-Vector3.UnitZ, sight.Direction);
        // The length comes from the settings, not from the 12 m between target and eye.
        Assert.Equal(View.viewDistance + EnemyVision.RayExtra, sight.Length);
    }

    [Fact]
    public void Visibility_WithoutASightRayOnlyHears()
    {
        // A null sight line means nothing can be seen, so 10 m straight ahead fails while 2 m is
        // still heard.
        Assert.False(EnemyVision.CheckVisibility(View, Vector3.Zero, Vector3.UnitZ, At(10f, 0f), null));
        Assert.True(EnemyVision.CheckVisibility(View, Vector3.Zero, Vector3.UnitZ, At(2f, 0f), null));
    }
}
