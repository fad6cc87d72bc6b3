/*
 * Checks two small helpers: Repeater, which fires at intervals of game time, and the rectangle
 * overlap test, which works on arrays of four corners.
 */
using System.Numerics;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.Scripts;

public sealed class UtilityTests
{
    [Fact]
    public void Repeater_FiresOncePerSecondOfGameTime_AndNotWhilePaused()
    {
        using var game = new GameTestEngine();
        var repeater = new Repeater();
        int fired = 0;
        // 2.9 s: it fires at 0, 1 and 2 s, and the next is not yet due when the game pauses.
        for (int i = 0; i < 174; i++)
        {
            if (repeater.Set(1f)) fired++;
            game.RunFrames(1);
        }
        Assert.Equal(3, fired);

        Time.timeScale = 0f;
        // These are two seconds' worth of frames, enough to make the next firing due if paused
        // time counted.
        game.RunFrames(120);
        Assert.False(repeater.Set(1f));
    }

    /// <summary>
    /// Corners run from (x, y) up, across and back down.
    /// </summary>
    private static Vector3[] Rect(float x, float y, float w, float h) =>
        [new(x, y, 0), new(x, y + h, 0), new(x + w, y + h, 0), new(x + w, y, 0)];

    /// <summary>
    /// Shifted by (5, 0), the rectangles overlap, but their horizontal edges coincide, so no edge
    /// lies strictly inside on that axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(5f, 5f, true)]
    [InlineData(5f, 0f, false)]
    [InlineData(-5f, 5f, true)]
    public void IsInsideOrCutWith_NeedsAnEdgeStrictlyInsideOnBothAxes(float dx, float dy, bool expected) =>
        Assert.Equal(expected, RectTransformFunctions.IsInsideOrCutWith(Rect(0, 0, 10, 10), Rect(dx, dy, 10, 10)));
}
