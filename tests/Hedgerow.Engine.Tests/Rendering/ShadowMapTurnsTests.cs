using Hedgerow.Engine.Rendering;

namespace Hedgerow.Engine.Tests.Rendering;

public sealed class ShadowMapTurnsTests
{
    [Theory]
    // Last frame drew a map and this frame came fast: keep it.
    [InlineData(10, 9, 7, 4.0, true)]
    // Last frame kept one already: never two frames running, so no map is more than two frames old.
    [InlineData(10, 8, 9, 4.0, false)]
    [InlineData(10, 9, 9, 4.0, false)]
    // A slow frame draws its own map.
    [InlineData(10, 9, 7, ShadowMapTurns.ReuseMs, false)]
    [InlineData(10, 9, 7, 40.0, false)]
    // The newest map is from before a pause in shadows.
    [InlineData(10, 5, -1, 4.0, false)]
    // No map drawn yet.
    [InlineData(1, -1, -1, 0.0, false)]
    // A clock that went backwards says nothing about the map's age.
    [InlineData(10, 9, 7, -1.0, false)]
    public void Keep_only_a_fresh_map_and_never_twice_in_a_row(long frame, long newest, long lastKept, double ageMs, bool expected) =>
        Assert.Equal(expected, ShadowMapTurns.Keep(frame, newest, lastKept, ageMs));

    [Theory]
    [InlineData(10, 9, 7, true)]
    // After a kept frame the map from two frames back is the newest.
    [InlineData(10, 8, 9, true)]
    // Two frames back without a kept frame between: shadows paused, the map is stale.
    [InlineData(10, 8, 7, false)]
    [InlineData(10, 5, 9, false)]
    [InlineData(1, -1, -1, false)]
    public void Only_a_map_from_just_before_stands_in(long frame, long newest, long lastKept, bool expected) =>
        Assert.Equal(expected, ShadowMapTurns.StandsIn(frame, newest, lastKept));

    [Fact]
    public void Fast_frames_draw_every_other_map_and_each_frame_reads_one_at_most_two_frames_old()
    {
        long newest = -1, lastKept = -1;
        int drawn = 0;
        for (long frame = 1; frame <= 20; frame++)
        {
            if (ShadowMapTurns.Keep(frame, newest, lastKept, 5.0))
            {
                lastKept = frame;
                Assert.InRange(frame - newest, 1, 2);
                continue;
            }
            bool standsIn = ShadowMapTurns.StandsIn(frame, newest, lastKept);
            if (frame > 1) Assert.True(standsIn, $"frame {frame} waited for its own shadow pass");
            if (standsIn) Assert.InRange(frame - newest, 1, 2);
            newest = frame;
            drawn++;
        }
        Assert.Equal(10, drawn);
    }
}
