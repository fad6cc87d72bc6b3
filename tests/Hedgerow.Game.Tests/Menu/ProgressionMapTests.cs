/*
 * Checks the pure calculations behind the progression map: the fill planned for each area, the
 * lock text and the scroll limits. Show turns each planned fill into a short word, so a whole plan
 * compares as one string. Only the lock text test needs an engine and a text lookup.
 */
using System.Numerics;
using Hedgerow.Game.Menu.Map;
using K = Hedgerow.Game.Menu.Map.MapFillKind;

namespace Hedgerow.Game.Tests.Menu;

public sealed class ProgressionMapTests
{
    /// <summary>
    /// A Set fill reads as lock with its remaining count at a = 1 and as open below that; an
    /// Animate fill reads as from&gt;to|1 - c@delay, rounded to one decimal.
    /// </summary>
    private static string Show(MapFill f) => f.kind switch
    {
        K.Set => f.a >= 1f ? $"lock{f.remaining}" : "open",
        K.Animate => $"{f.a:0.0}>{f.b:0.0}|{1 - f.c:0.0}@{f.delay:0.0}",
        _ => "done",
    };

    [Theory]
    [InlineData(0, false, "1.0>1.0|0.1@0.0 lock10 lock20 lock30 lock40")]
    [InlineData(12, false, "open 0.9>0.8|0.3@1.5 lock8 lock18 lock28")]
    [InlineData(19, false, "open 0.2>0.1|1.0@1.5 lock1 lock11 lock21")]
    [InlineData(20, true, "open done lock0 lock10 lock20")]
    // Past the last area the counter wraps to the first; areas it already passed show open, never a negative count.
    [InlineData(53, false, "0.8>0.7|0.4@1.5 open open open open")]
    // Twelve missions to a chapter: the lock counts twelve a chapter, and the next chapter stays locked.
    [InlineData(30, false, "open open 0.6>0.5|0.6@1.5 lock6 lock18", 12)]
    public void Plan_FillsEachAreaForTheCounter(int counter, bool chapterChange, string expected, int perChapter = 10)
    {
        // With counter 12 and 10 a chapter, area 1 has 2 missions done: it goes from 0.9 to 0.8,
        // and area 2 shows 2 * 10 - 12 = 8 left. Counter 53 wraps at 5 * 10 to 3.
        var plan = ProgressionMapView.Plan(counter, perChapter, 5, chapterChange);
        Assert.Equal(expected, string.Join(" ", plan.Select(Show)));
        Assert.All(plan, f => Assert.True(f.remaining >= 0));
    }

    [Theory]
    [InlineData(1, "1 mission left")]
    [InlineData(8, "8 missions left")]
    public void LockText_SingularForOne(int remaining, string expected)
    {
        using var game = new GameTestEngine();
        // Returns the key itself with spaces for underscores, so the expected words come from the
        // keys and no text table is needed.
        Hedgerow.Game.Scripts.GameText.Resolve = k => k.Replace('_', ' ');
        Assert.Equal(expected, ProgressionMapItem.LockText(remaining));
    }

    [Theory]
    [InlineData(-5000f, 0f, -1600f, 140f)]
    [InlineData(5000f, 9000f, 1600f, 2100f)]
    [InlineData(30f, 500f, 30f, 500f)]
    public void Scroll_ClampsToTheMapLimits(float x, float y, float cx, float cy) =>
        Assert.Equal(new Vector2(cx, cy), MapScrollController.Clamp(new Vector2(x, y)));
}
