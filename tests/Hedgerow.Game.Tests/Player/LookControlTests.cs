using System.Numerics;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Player;
using Hedgerow.Game.Weapon;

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

    // Frame lengths that add up to 0.2 s: at 60 Hz, one slow frame, and uneven ones on both sides of a tenth of a second.
    public static TheoryData<float[]> TwoTenthsOfASecond => new()
    {
        Enumerable.Repeat(1f / 60f, 12).ToArray(),
        new[] { 0.2f },
        new[] { 0.03f, 0.17f },
        new[] { 0.12f, 0.016f, 0.064f },
    };

    private static (LookAroundController Look, Transform Pivot) NewLook(CharacterState state, Vector3 pointer)
    {
        var v = PlayerVariables.Current;
        var pivot = new GameObject("Pivot").transform;
        var look = new GameObject("Look").AddComponent<LookAroundController>();
        look.cameraPivot = pivot;
        v.mousePosition.Value = pointer;
        v.characterState.Value = state;
        v.isTouching.Value = true;
        return (look, pivot);
    }

    [Theory]
    [MemberData(nameof(TwoTenthsOfASecond))]
    public void AFingerMove_TurnsTheViewAsFar_WhateverTheFrameLengths(float[] frames)
    {
        using var game = new GameTestEngine();
        var v = PlayerVariables.Current;
        var start = new Vector3(270f, 555f, 0f);
        var (look, pivot) = NewLook(CharacterState.Cover, start);

        // A steady hand: 60 screen pixels to the right over the 0.2 s, each frame its share.
        float elapsed = 0f;
        foreach (var dt in frames)
        {
            elapsed += dt;
            v.mousePosition.Value = start + new Vector3(60f * elapsed / 0.2f, 0f, 0f);
            look.Look(dt, 540f, 1110f);
        }

        // 60 pixels of a 540-wide screen are 160 reference pixels; at 60 Hz the view takes a sixth of each frame's turn.
        float expected = 160f * v.coverAimSpeedVariable.Value / 100f / 6f;
        var f = pivot.forward;
        Assert.Equal(expected, AimDrag.SignedYaw(new Vector2(0f, 1f), new Vector2(f.X, f.Z)), 1);
    }

    [Theory]
    // scaled and real frame length, pitch in degrees: a sixth of the kick at any frame length; in a world slowed to
    // 0.3 a sixth of that share, as at 60 Hz
    [InlineData(1f / 60f, 1f / 60f, -0.5f)]
    [InlineData(0.05f, 0.05f, -0.5f)]
    [InlineData(0.2f, 0.2f, -0.5f)]
    [InlineData(0.3f / 60f, 1f / 60f, -0.15f)]
    [InlineData(0.06f, 0.2f, -0.15f)]
    public void AShotsKick_PitchesTheViewAsFar_WhateverTheFrameLength(float dt, float unscaledDt, float expected)
    {
        using var game = new GameTestEngine();
        var v = PlayerVariables.Current;
        v.stabilityPercent.Value = 0f;
        var start = new Vector3(270f, 555f, 0f);
        var (look, pivot) = NewLook(CharacterState.Aim, start);
        var gun = new GameObject("Gun").AddComponent<PlayerFireController>();
        gun.recoilX = -3f;
        look.weaponController = new GameObject("Weapon").AddComponent<WeaponController>();
        look.weaponController.currentFireController = gun;
        gun.FireInBuffers = 1;

        // The kick is taken on a frame the finger moves; sideways only, so the pitch is the kick's.
        v.mousePosition.Value = start + new Vector3(1f, 0f, 0f);
        look.Look(dt, 540f, 1110f, unscaledDt);

        Assert.Equal(0, gun.FireInBuffers);
        Assert.Equal(expected, MathUtil.DeltaAngle(0f, MathUtil.ToEuler(pivot.localRotation).X), 2);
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
