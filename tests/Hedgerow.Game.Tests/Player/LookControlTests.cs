using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Player;

public sealed class LookControlTests
{
    public static TheoryData<float, float, float, float, float, float> Drags => new()
    {
        // window, move in screen pixels, expected yaw and pitch in reference pixels
        { 720f, 1480f, 10f, 5f, 20f, -10f },
        { 1440f, 2960f, 10f, 5f, 10f, -5f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ADragInsideTheView_IsMeasuredInReferencePixels(float w, float h, float dx, float dy, float yaw, float pitch)
    {
        var last = new Vector3(w / 2f, h / 2f, 0f);
        var r = AimDrag.Drag(last + new Vector3(dx, dy, 0f), last, w, h, 1f, edgeTurns: true);
        Assert.Equal(yaw, r.Yaw, 3);
        Assert.Equal(pitch, r.Pitch, 3);
        Assert.Equal(last + new Vector3(dx, dy, 0f), r.NextLast);
    }

    [Theory]
    [InlineData(720f, 1480f, 100f)]
    [InlineData(1440f, 2960f, 200f)]
    public void AFingerInTheEdgeZoneWhileAiming_KeepsTurningAtMostTen(float w, float h, float margin)
    {
        // The finger rests just inside the left border; the remembered point stays on the border's inner edge.
        var p = new Vector3(margin * 0.25f, h / 2f, 0f);
        var r = AimDrag.Drag(p, new Vector3(w / 2f, h / 2f, 0f), w, h, 1f, edgeTurns: true);
        Assert.Equal(margin, r.NextLast.X, 3);
        Assert.Equal(10f, MathF.Sqrt(r.Yaw * r.Yaw + r.Pitch * r.Pitch), 3);

        var resting = AimDrag.Drag(p, r.NextLast, w, h, 1f, edgeTurns: true);
        Assert.True(resting.Yaw < 0f, "a resting finger in the border keeps turning");

        var inCover = AimDrag.Drag(p, new Vector3(w / 2f, h / 2f, 0f), w, h, 1f, edgeTurns: false);
        Assert.Equal(p, inCover.NextLast);
        Assert.True(MathF.Abs(inCover.Yaw) > 10f, "cover does not cap the drag");
    }

    [Theory]
    [InlineData(60f, 0f, 40f)]
    [InlineData(-70f, 0f, -40f)]
    [InlineData(10f, 0f, 10f)]
    // Looking down a little while held at the limit: the yaw stops, the pitch stays where it was.
    [InlineData(60f, 8f, 40f)]
    [InlineData(-55f, -6f, -40f)]
    public void TheViewCannotTurnBeyondTheYawLimit_AndKeepsItsPitchThere(float yaw, float pitch, float expected)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Hedgerow.Engine.Mathematics.MathUtil.Euler(pitch, yaw, 0f));
        var limited = AimDrag.Limit(Vector3.UnitZ, forward, new Vector2(40f, 30f));
        Assert.Equal(expected, AimDrag.SignedYaw(new Vector2(0f, 1f), new Vector2(limited.X, limited.Z)), 2);
        Assert.Equal(forward.Y, limited.Y, 4);
    }

    [Fact]
    public void AFrameWithoutTime_TurnsNothingAndLeavesNoNaN()
    {
        using var game = new GameTestEngine();
        var v = PlayerVariables.Current;
        var pivot = new GameObject("Pivot").transform;
        var look = new GameObject("Look").AddComponent<LookAroundController>();
        look.cameraPivot = pivot;
        v.mousePosition.Value = new Vector3(270f, 555f, 0f);
        v.characterState.Value = CharacterState.Cover;
        v.isTouching.Value = true;
        v.mousePosition.Value = new Vector3(300f, 540f, 0f);

        look.Look(0f, 540f, 1110f);
        Assert.Equal(Quaternion.Identity, pivot.localRotation);

        look.Look(1f / 60f, 540f, 1110f);
        var q = pivot.localRotation;
        Assert.False(float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W));
        Assert.NotEqual(Quaternion.Identity, q);
    }
}
