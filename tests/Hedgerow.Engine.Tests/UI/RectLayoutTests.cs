/*
 * Checks where the layout pass puts rectangles: anchoring and scaling to the window, moves made
 * through the transform, layout groups with a size fitter, and a canvas that follows an object in
 * the world. Each test builds a small tree, runs a frame or forces a rebuild, and then reads sizes
 * and positions. World rectangles are in screen pixels, while a rectangle's own size and anchored
 * position are in canvas units, which differ by the canvas scale factor.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    [Theory]
    [InlineData(1440, 2960)]
    [InlineData(540, 1110)]
    [InlineData(720, 1280)]
    public void AnchoredRects_FollowTheWindow_AtTheScalersScale(int width, int height)
    {
        using var t = new TestEngine();
        t.Engine.Input.SetScreenSize(width, height);
        var canvas = UiBuilder.Canvas();
        // Top-right badge: pivot at its own top-right, 20 in from the right, 30 down from the top.
        var badge = UiBuilder.Rect("Badge", canvas, new Vector2(-20, -30), new Vector2(200, 100));
        // The anchored position stays (-20, -30) but is now measured from the canvas's top-right
        // corner to the badge's own.
        badge.anchorMin = badge.anchorMax = badge.pivot = Vector2.One;
        // Bottom bar stretched across, 10 in from each side, 150 high.
        var bar = UiBuilder.Rect("Bar", canvas, Vector2.Zero, Vector2.Zero);
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        // Offsets are distances from the anchors, so they are set after the anchors and pivot are
        // final.
        bar.offsetMin = new Vector2(10, 0);
        bar.offsetMax = new Vector2(-10, 150);
        t.RunFrames(1);

        // The geometric mean of the width and height ratios to 1440 by 2960. At 540 by 1110 both
        // are 0.375 and so is the scale; at 720 by 1280 they are 0.5 and about 0.432, giving about
        // 0.465.
        float scale = MathF.Sqrt(width / 1440f * (height / 2960f));
        var canvasComp = canvas.GetComponent<Canvas>()!;
        Assert.Equal(scale, canvasComp.scaleFactor, 4);

        var corners = new Vector3[4];
        badge.GetWorldCorners(corners);
        Assert.Equal(width - 20 * scale, corners[2].X, 2);
        Assert.Equal(height - 30 * scale, corners[2].Y, 2);
        // Corner 0 is the bottom left and corner 2 the top right. The left edge is the 20 margin
        // plus the 200 width from the right, and the bottom is 30 + 100 from the top.
        Assert.Equal(width - 220 * scale, corners[0].X, 2);
        Assert.Equal(height - 130 * scale, corners[0].Y, 2);

        var r = bar.WorldRect();
        Assert.Equal(10 * scale, r.xMin, 2);
        Assert.Equal(width - 10 * scale, r.xMax, 2);
        Assert.Equal(0f, r.yMin, 2);
        Assert.Equal(150 * scale, r.yMax, 2);
        // Back in canvas units: a 720 wide window at scale 0.465 is about 1548 units across, less
        // 10 on each side.
        Assert.Equal(width / scale - 20, bar.rect.width, 2);
    }

    [Fact]
    public void WindowResize_MovesAnchoredRectsOnTheNextFrame()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas(scaler: false);
        var corner = UiBuilder.Rect("Corner", canvas, Vector2.Zero, new Vector2(100, 100));
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        t.RunFrames(1);
        // Pins the position at the starting size, so the second check shows that the rectangle
        // really moved.
        Assert.Equal(new Vector2(1440, 2960), corner.WorldRect().max);

        t.Engine.Input.SetScreenSize(800, 1200);
        t.RunFrames(1);
        Assert.Equal(new Vector2(800, 1200), corner.WorldRect().max);
    }

    [Fact]
    public void MovingAUiObjectByItsTransform_StaysPut_AfterTheLayoutPass()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas(scaler: false);
        var icon = UiBuilder.Rect("Icon", canvas, Vector2.Zero, new Vector2(50, 50));
        t.RunFrames(1);

        icon.position = new Vector3(300, 400, 0);
        // Later layout passes compute the position from the anchored values again, so the icon
        // would jump back if setting the position had not updated them too.
        t.RunFrames(2);

        Assert.Equal(new Vector3(300, 400, 0), icon.position);
        // Relative to the canvas centre at (720, 1480), which gives (-420, -1080).
        Assert.Equal(new Vector2(300 - 720, 400 - 1480), icon.anchoredPosition);
    }

    [Fact]
    public void VerticalGroup_SharesSpareRoomByFlexibleSize_AndForcedRebuildIsReadAtOnce()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas(scaler: false);
        var column = UiBuilder.Rect("Column", canvas, Vector2.Zero, new Vector2(300, 1000));
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 20);
        group.spacing = 10;
        // With this off, the row without a flexible size keeps its preferred 100 and takes no
        // share of the spare height.
        group.childForceExpandHeight = false;
        var fixedRow = Row(column, preferred: 100, flexible: -1);
        var one = Row(column, preferred: 100, flexible: 1);
        var three = Row(column, preferred: 100, flexible: 3);
        var hidden = Row(column, preferred: 500, flexible: 1);
        // An inactive row counts for nothing: neither its preferred 500, nor its flexible share,
        // nor a gap. That is why three rows have only two gaps of 10.
        hidden.gameObject.SetActive(false);

        // No frame is run in this test, so the sizes below can only come from this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        // 1000 - 40 padding - 20 spacing - 300 preferred = 640 spare, split 1 : 3.
        Assert.Equal(100f, fixedRow.rect.height, 3);
        // One part in four of 640 is 160, on top of the preferred 100; the next row gets 480 +
        // 100. With the fixed row, padding and gaps, that fills the 1000 exactly.
        Assert.Equal(260f, one.rect.height, 3);
        Assert.Equal(580f, three.rect.height, 3);
        Assert.Equal(280f, fixedRow.rect.width, 3);
        var top = column.WorldRect().yMax;
        Assert.Equal(top - 20f, fixedRow.WorldRect().yMax, 3);
        Assert.Equal(top - 20f - 100f - 10f, one.WorldRect().yMax, 3);
        Assert.Equal(top - 20f - 100f - 10f - 260f - 10f, three.WorldRect().yMax, 3);
    }

    [Fact]
    public void ContentSizeFitter_GrowsAListToItsRows()
    {
        using var t = new TestEngine();
        var canvas = UiBuilder.Canvas(scaler: false);
        var content = UiBuilder.Rect("Content", canvas, Vector2.Zero, new Vector2(300, 10));
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 5;
        group.childForceExpandHeight = false;
        // The group works out the height its rows prefer and the fitter applies it to the same
        // object, replacing the initial 10 with 4 * 50 + 3 * 5 = 215.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Row(content, preferred: 50, flexible: -1);
        t.RunFrames(1);
        Assert.Equal(4 * 50 + 3 * 5, content.rect.height, 3);
    }

    /// <summary>
    /// Rows start at 10 by 10, so any other size read later was set by the layout. A flexible value
    /// of -1 asks for no share of spare room.
    /// </summary>
    private static RectTransform Row(RectTransform parent, float preferred, float flexible)
    {
        var row = UiBuilder.Rect("Row", parent, Vector2.Zero, new Vector2(10, 10));
        var le = row.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = preferred;
        le.flexibleHeight = flexible;
        return row;
    }

    [Fact]
    public void WorldSpaceCanvas_StandsAtItsTargetsScreenPoint_AndHidesBehindTheCamera()
    {
        using var t = new TestEngine();
        // The canvas is never handed this camera; the tag is what marks it as the main one.
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Hedgerow.Engine.Rendering.Camera>();
        var enemy = new GameObject("Enemy");
        enemy.transform.position = new Vector3(1, 0, 10);
        var bar = UiBuilder.Canvas("Health bar", scaler: false);
        var canvas = bar.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.followTarget = enemy.transform;
        canvas.followOffset = new Vector3(0, 2, 0);
        bar.sizeDelta = new Vector2(120, 20);
        t.RunFrames(1);

        // The target at (1, 0, 10) plus the offset (0, 2, 0). The canvas centre must land on the
        // projection of that point, not of the target itself.
        var expected = cam.WorldToScreenPoint(new Vector3(1, 2, 10));
        var centre = bar.WorldRect().center;
        Assert.True(canvas.isOnScreen);
        Assert.Equal(expected.X, centre.X, 2);
        Assert.Equal(expected.Y, centre.Y, 2);

        // The camera stays at the origin looking along positive z, so this puts the target behind
        // it. The flag is updated by the next frame, not by the move.
        enemy.transform.position = new Vector3(0, 0, -10);
        t.RunFrames(1);
        Assert.False(canvas.isOnScreen);
    }
}
