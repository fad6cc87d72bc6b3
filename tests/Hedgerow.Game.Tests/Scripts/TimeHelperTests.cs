/*
 * Checks the three ways a time span is turned into text. They differ in how they treat zeros:
 * FormatShortTime leaves zero units out, while GetTimeText and FormatTime can show one as the
 * second unit. The unit names come from GameText, which the constructor fills.
 */
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.Scripts;

public sealed class TimeHelperTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    /// <summary>
    /// A fixed table keeps the expected texts independent of the game's own language data.
    /// </summary>
    private static readonly Dictionary<string, string> English = new()
    {
        ["days_short"] = "d", ["hours_short"] = "h", ["minutes_short"] = "m", ["seconds_short"] = "s",
        ["time_day"] = "day", ["time_days"] = "days", ["time_hour"] = "hour", ["time_hours"] = "hours",
        ["time_minute"] = "minute", ["time_minutes"] = "minutes", ["time_second"] = "second", ["time_seconds"] = "seconds",
    };

    public TimeHelperTests()
    {
        // Field initialisers run before the constructor body, so the engine is already up when the
        // table is set.
        GameText.UseTable(English);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The dimension limits how many units appear: 1d 0h 5m 9s with 2 gives "1d 5m". A dimension of
    /// 0 still shows one unit.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5, 9, 2, "1d 5m")]
    [InlineData(0, 3, 0, 7, 2, "3h 7s")]
    [InlineData(0, 3, 0, 7, 1, "3h")]
    [InlineData(2, 0, 0, 0, 0, "2d")]
    [InlineData(2, 4, 0, 0, 0, "2d")]
    [InlineData(0, 3, 5, 9, 3, "3h 5m 9s")]
    [InlineData(0, 0, 0, 0, 2, "")]
    public void FormatShortTime_ShowsTheLargestNonZeroUnits(int d, int h, int m, int s, int dimension, string expected) =>
        Assert.Equal(expected, TimeHelper.FormatShortTime(new TimeSpan(d, h, m, s), dimension));

    /// <summary>
    /// Minutes are the largest unit it falls back to, hence "0m 45s", and a negative span counts as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 0, "2h 0m")]
    [InlineData(0, 0, 0, 45, "0m 45s")]
    [InlineData(3, 5, 7, 0, "3d 5h")]
    [InlineData(0, 0, 0, -5, "0m 0s")]
    public void GetTimeText_ShowsTwoUnitsWithZeros(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, TimeSpanFunctions.GetTimeText(new TimeSpan(d, h, m, s)));

    /// <summary>
    /// Zero takes the plural, as in "0 seconds".
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, "1 day 1 hour")]
    [InlineData(0, 0, 1, 0, "1 minute 0 seconds")]
    [InlineData(0, 0, 0, 1, "1 second")]
    public void FormatTime_UsesSingularOnlyForOne(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, TimeHelper.FormatTime(new TimeSpan(d, h, m, s)));
}
