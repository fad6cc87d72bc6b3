using System.Globalization;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Developer;

/// <summary>
/// The one offset a developer build puts on the game clock, so timed things (seasons, events, cool-downs) can be seen
/// to pass; it is kept across restarts, and a build without the developer flag never reads it.
/// </summary>
public static class DeveloperClock
{
    public const string PrefsKey = "developer_clock_offset_seconds";

    private static IPreferenceStore Store => Engine.Engine.Current.Prefs;

    /// <summary>The running engine's offset clock, put over its clock on first use with the saved offset.</summary>
    public static OffsetClock Install()
    {
        var engine = Engine.Engine.Current;
        if (engine.Clock is OffsetClock existing) return existing;
        var clock = new OffsetClock(engine.Clock) { Offset = TimeSpan.FromSeconds(Math.Max(0, Store.GetInt(PrefsKey, 0))) };
        engine.Clock = clock;
        return clock;
    }

    public static TimeSpan Offset => Engine.Engine.Current.Clock is OffsetClock c ? c.Offset : TimeSpan.Zero;

    public static void Add(TimeSpan by) => Set(Offset + by);

    public static void Reset() => Set(TimeSpan.Zero);

    /// <summary>
    /// Moves the game clock to a moment; the clock only goes forward, so a moment already past is not reached.
    /// Answers whether the clock now stands there.
    /// </summary>
    public static bool JumpTo(DateTime moment)
    {
        var by = moment - Scripts.SystemTimer.Now;
        if (by < TimeSpan.Zero) return false;
        Add(by);
        return true;
    }

    private static void Set(TimeSpan offset)
    {
        var clock = Install();
        clock.Offset = offset < TimeSpan.Zero ? TimeSpan.Zero : offset;
        Store.SetInt(PrefsKey, (int)Math.Min(int.MaxValue, clock.Offset.TotalSeconds));
        SaveLoadManager.CommitRecord(PrefsKey, Engine.Logging.Logger.For<OffsetClock>());
    }

    /// <summary>The offset as the page shows it: "+1d 2h", or "+0h".</summary>
    public static string Describe(TimeSpan offset)
    {
        int days = (int)offset.TotalDays;
        return days > 0
            ? string.Format(CultureInfo.InvariantCulture, "+{0}d {1}h", days, offset.Hours)
            : string.Format(CultureInfo.InvariantCulture, "+{0}h", (int)offset.TotalHours);
    }
}
