using Hedgerow.Engine.Timing;

namespace Hedgerow.Engine.Tests.Timing;

public sealed class TimeStateTests
{
    // Past about 68 minutes a float sum no longer takes a bullet-time step (a hundredth of a frame): the clock stood still.
    [Fact]
    public void LateInALongSession_SlowedFramesStillMoveTheClock()
    {
        var time = new TimeState();
        for (int i = 0; i < 60 * 60 * 75; i++) time.Advance(1f / 60f);
        float before = time.time;
        time.timeScale = 0.01f;

        for (int i = 0; i < 600; i++) time.Advance(1f / 60f);

        Assert.Equal(0.1f, time.time - before, 2);
        Assert.Equal(75f * 60f + 10f, time.unscaledTime, 0);
    }
}
