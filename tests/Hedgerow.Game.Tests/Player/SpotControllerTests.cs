/*
 * Runs a SpotController in the test engine and reads how far its meter has moved after a set time.
 * Each test gives it fresh variables, calls EnableSpot, lets the engine run and compares the
 * meter.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Player;

public sealed class SpotControllerTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// With a cover time of 3 s, 1.5 s fill 1.5 / 3 = 0.5 of the meter. The other rows have no
    /// usable share per second: infinity would leave the meter empty for good and NaN would spread
    /// into it, so a full meter is expected.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void PlayersMeter_FillsOverTheCoverTime_AndABrokenCoverTimeFillsItAtOnce(float coverSeconds, float afterOneAndAHalfSeconds)
    {
        var spot = new GameObject("spot").AddComponent<SpotController>();
        spot.spotPercent = new FloatVariable(0f, "spotPercent");
        spot.coverTime = new FloatVariable(coverSeconds, "playerCoverTime");
        spot.isPlaying = new BoolVariable(true, "isPlaying");
        spot.isAlarm = new BoolVariable(true, "alarm");
        spot.EnableSpot();

        _game.Host.RunSeconds(1.5f);

        Assert.Equal(afterOneAndAHalfSeconds, spot.spotPercent.Value, 2);
    }

    [Fact]
    public void PlayersMeter_StaysPutWithoutAnAlarm()
    {
        var spot = new GameObject("spot").AddComponent<SpotController>();
        // A start at 0.25 instead of 0 also exposes a meter that drains.
        spot.spotPercent = new FloatVariable(0.25f, "spotPercent");
        spot.coverTime = new FloatVariable(3f, "playerCoverTime");
        spot.isPlaying = new BoolVariable(true, "isPlaying");
        spot.isAlarm = new BoolVariable(false, "alarm");
        spot.EnableSpot();

        _game.Host.RunSeconds(1f);

        Assert.Equal(0.25f, spot.spotPercent.Value);
    }
}
