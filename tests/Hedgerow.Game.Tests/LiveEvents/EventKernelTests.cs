/*
 * Checks the helpers that events build on: date texts, binding of JSON settings, shuffling and
 * rounding. The tests call them directly with literal input and compare the result. Settings, Slot
 * and Kind exist as binding targets, and their initial values are the defaults that a missing or
 * refused member must keep. One test starts a game engine, because it reads the warnings the
 * binder logs.
 */
using Hedgerow.Game.LiveEvents;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Tests.LiveEvents;

public sealed class EventKernelTests
{
    /// <summary>
    /// A fixed offset of one hour with no daylight saving, passed in explicitly so the expected
    /// texts do not depend on the machine's zone.
    /// </summary>
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.CreateCustomTimeZone("test+1", TimeSpan.FromHours(1), "test+1", "test+1");

    public sealed class Settings
    {
        public int StartLevel = 0;
        public DayOfWeek EventStartDay = DayOfWeek.Friday;
        public int EventStartHour = 12;
        public bool RvEnabled = true;
        public float Chance = 0.5f;
        public Kind Mode = Kind.Plain;
        public List<Slot> Slots = new();
    }

    public sealed class Slot
    {
        public string key = "";
        public int amount;
    }

    public enum Kind { Plain, Golden }

    /// <summary>
    /// The offset in the text is converted, not dropped: 13:00+02:00 is 11:00 UTC and so 12:00
    /// here. The year-one text reads as DateTime.MinValue, whatever the zone.
    /// </summary>
    [Theory]
    [InlineData("0001-01-01T00:00:00", "never")]
    [InlineData("2024-03-22T12:00:00+01:00", "2024-03-22 12:00:00.0000000")]
    [InlineData("2024-03-22T12:00:00.25+01:00", "2024-03-22 12:00:00.2500000")]
    [InlineData("2024-03-22T13:00:00+02:00", "2024-03-22 12:00:00.0000000")]
    public void ReadsDateTimesAsLocalTime(string text, string expected)
    {
        Assert.True(EventDateTime.TryParse(text, out var local, Berlin));
        Assert.Equal(expected, local == DateTime.MinValue ? "never" : local.ToString("yyyy-MM-dd HH:mm:ss.fffffff"));
    }

    [Fact]
    public void DateTimesRoundTripWithFractionsOnlyWhenNotZero()
    {
        var whole = new DateTime(2024, 3, 22, 12, 0, 0, DateTimeKind.Local);
        var frac = whole.AddMilliseconds(250);
        Assert.Equal("2024-03-22T12:00:00+01:00", EventDateTime.Format(whole, Berlin));
        Assert.Equal("2024-03-22T12:00:00.25+01:00", EventDateTime.Format(frac, Berlin));
        Assert.Equal(EventDateTime.Never, EventDateTime.Format(DateTime.MinValue, Berlin));
        // MinValue is included because it is written as a fixed text without an offset and must
        // still come back equal.
        foreach (var t in new[] { whole, frac, DateTime.MinValue })
        {
            Assert.True(EventDateTime.TryParse(EventDateTime.Format(t, Berlin), out var back, Berlin));
            Assert.Equal(t, back);
        }
        Assert.False(EventDateTime.TryParse("next friday", out _, Berlin));
    }

    [Fact]
    public void BindsKeysWithoutCaseAndKeepsDefaultsForMissingOnes()
    {
        // The root key is matched without case as well: "config" finds "Config".
        var s = EventJsonBinder.Bind<Settings>(
            """{"Config":{"startlevel":3,"EVENTSTARTHOUR":9,"CatchupRVEnabled":false,"mode":"golden","slots":[{"KEY":"a","amount":2}]}}""",
            "config", out var error);
        Assert.Null(error);
        Assert.NotNull(s);
        Assert.Equal(3, s.StartLevel);
        Assert.Equal(9, s.EventStartHour);
        Assert.True(s.RvEnabled);                 // the unknown "CatchupRVEnabled" bound to nothing
        Assert.Equal(DayOfWeek.Friday, s.EventStartDay);
        Assert.Equal(Kind.Golden, s.Mode);
        Assert.Equal("a", Assert.Single(s.Slots).key);
        Assert.Equal(0.5f, s.Chance);
    }

    [Fact]
    public void TheRootKeyIsOptional()
    {
        // The named root is absent here, so the outer object itself is bound.
        var s = EventJsonBinder.Bind<Settings>("""{"RvEnabled":false}""", "OperationShockwaveConfig", out var error);
        Assert.Null(error);
        Assert.False(s!.RvEnabled);
    }

    [Theory]
    [InlineData("""{"EventStartDay":"friday"}""")]       // weekdays by their exact name
    [InlineData("""{"EventStartDay":"Freitag"}""")]
    [InlineData("""{"Mode":"silver"}""")]
    [InlineData("""{"Slots":{"key":"a"}}""")]
    [InlineData("""[1,2]""")]
    [InlineData("""{"StartLevel":1""")]
    [InlineData("")]
    public void ABadValueAppliesNothing(string text)
    {
        // Wrong names, an object in place of a list, an array as root, cut-off text and empty text
        // all give null and an error, not a half-filled object.
        Assert.Null(EventJsonBinder.Bind<Settings>(text, null, out var error));
        Assert.NotNull(error);
    }

    [Theory]
    [InlineData("\"3\"")]
    [InlineData("2.5")]
    [InlineData("99999999999")]
    [InlineData("99999999999999999999")]
    public void ANumberThatCannotBeUsed_IsRefusedAloneAndLogged(string startLevel)
    {
        using var game = new GameTestEngine();
        // Double braces mark the inserted value, single ones are plain JSON. The two long integers
        // exceed int and long in turn, 1e60 exceeds float and 1e30 exceeds int.
        var s = EventJsonBinder.Bind<Settings>($$"""{"StartLevel":{{startLevel}},"EventStartHour":9,"Chance":1e60,"Slots":[{"key":"a","amount":1e30}]}""", null, out var error);

        Assert.Null(error);
        // StartLevel and Chance keep their defaults, while the valid hour of 9 beside them is
        // still applied.
        Assert.Equal((0, 9, 0.5f), (s!.StartLevel, s.EventStartHour, s.Chance));
        Assert.Equal(("a", 0), (s.Slots.Single().key, s.Slots.Single().amount));
        // The warning starts with the member's path, with an index for list items.
        foreach (var member in new[] { "StartLevel", "Chance", "Slots[0].amount" })
            Assert.Contains(game.Log.Lines, l => l.Level == Hedgerow.Engine.Logging.LogLevel.Warning && l.Message.StartsWith(member + ": expected", StringComparison.Ordinal));
    }

    [Fact]
    public void ACheckCanRefuseTheWholeText()
    {
        // The check sees the bound object; the text it returns becomes the error, and null
        // accepts.
        Assert.Null(EventJsonBinder.Bind<Settings>("""{"EventStartHour":30}""", null, out var error,
            s => s.EventStartHour is < 0 or > 23 ? "EventStartHour is out of range" : null));
        Assert.Equal("EventStartHour is out of range", error);
    }

    [Fact]
    public void TheShuffleRepeatsForASeedAndKeepsEveryItem()
    {
        var items = Enumerable.Range(0, 30).ToList();
        var a = EventRandom.Shuffle(new SeededRandom(7), items);
        var b = EventRandom.Shuffle(new SeededRandom(7), items);
        Assert.Equal(a, b);
        Assert.Equal(items, a.Order());
        Assert.NotEqual(items, a);

        var scripted = new ScriptedRandom();
        // The expected order is that of sorting by one drawn number each: a 0.9, b 0.1, c 0.5, d
        // 0.1. The tie leaves b before d.
        foreach (var f in new[] { 0.9f, 0.1f, 0.5f, 0.1f }) scripted.Floats.Enqueue(f);
        Assert.Equal(["b", "d", "c", "a"], EventRandom.Shuffle(scripted, ["a", "b", "c", "d"]));
    }

    /// <summary>
    /// A half goes to the even neighbour, so 2.5 falls to 2 while 3.5 rises to 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void HalvesRoundToEven(float value, int expected) => Assert.Equal(expected, EventRandom.RoundToInt(value));
}
