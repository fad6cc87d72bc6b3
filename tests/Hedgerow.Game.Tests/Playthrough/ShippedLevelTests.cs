/*
 * Checks shipped levels by playing them to their end through `ShippedLevelPlay`. A chapter number
 * becomes twelve mission numbers, which xUnit hands one at a time to `PlaysToItsWin`; there the
 * level starts, has its cover points checked, is fought to a win and has its log searched for
 * stalled runs. A separate coverage test proves that the same range of missions maps onto the
 * shipped level files, so a level added or dropped without changing the two constants fails there.
 * The last test plays one mission on a clock that has already run far ahead.
 */
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.Tests.Playthrough;

// Each chapter's levels in a class of their own, so the chapters play side by side.
public abstract class ShippedLevelTests
{
    /// <summary>
    /// Together with `LevelsPerChapter` this fixes the missions played, 0 to 59. The coverage test
    /// multiplies the same two constants, so both must follow the shipped content.
    /// </summary>
    public const int Chapters = 5;
    public const int LevelsPerChapter = 12;

    protected static TheoryData<int> Chapter(int chapter)
    {
        var data = new TheoryData<int>();
        // Mission numbers are zero-based and run on across chapters: chapter 2 yields 24 to 35.
        for (int level = 0; level < LevelsPerChapter; level++) data.Add(chapter * LevelsPerChapter + level);
        return data;
    }

    protected static void PlaysToItsWin(int mission)
    {
        using var play = new ShippedLevelPlay(mission);
        Assert.True(play.Start(), $"mission {mission + 1} did not start: {play.Run.Problems()}");
        // Checked before the fight, so a cover on blocked ground is reported by step and point
        // instead of surfacing as a timeout.
        var blocked = play.BlockedPoints();
        Assert.True(blocked.Count == 0, $"{play.Level}: the soldier's points lie on blocked ground:\n{string.Join("\n", blocked)}");
        bool won = play.PlayToWin();
        Assert.True(won, $"{play.Level} was not won within {ShippedLevelPlay.MaxSeconds} s: {play.Describe()}\n{play.Run.Problems()}");
        // A run the agent could not make is content to mend, even though the straight run saved it.
        var stalls = play.Run.Test.Log.Lines.Where(l => l.Message.Contains("no headway")).Select(l => l.Message).ToList();
        Assert.True(stalls.Count == 0, $"{play.Level}: {string.Join("\n", stalls)}");
    }
}

public sealed class NormandyLevelTests : ShippedLevelTests
{
    public static TheoryData<int> Missions => Chapter(0);

    [Theory]
    [MemberData(nameof(Missions))]
    public void Level_PlaysToItsWin_WithEveryEnemyShotOnceInSight(int mission) => PlaysToItsWin(mission);
}

public sealed class BocageLevelTests : ShippedLevelTests
{
    public static TheoryData<int> Missions => Chapter(1);

    [Theory]
    [MemberData(nameof(Missions))]
    public void Level_PlaysToItsWin_WithEveryEnemyShotOnceInSight(int mission) => PlaysToItsWin(mission);
}

public sealed class CaenLevelTests : ShippedLevelTests
{
    public static TheoryData<int> Missions => Chapter(2);

    [Theory]
    [MemberData(nameof(Missions))]
    public void Level_PlaysToItsWin_WithEveryEnemyShotOnceInSight(int mission) => PlaysToItsWin(mission);
}

public sealed class FalaiseLevelTests : ShippedLevelTests
{
    public static TheoryData<int> Missions => Chapter(3);

    [Theory]
    [MemberData(nameof(Missions))]
    public void Level_PlaysToItsWin_WithEveryEnemyShotOnceInSight(int mission) => PlaysToItsWin(mission);
}

public sealed class ArdennesLevelTests : ShippedLevelTests
{
    public static TheoryData<int> Missions => Chapter(4);

    [Theory]
    [MemberData(nameof(Missions))]
    public void Level_PlaysToItsWin_WithEveryEnemyShotOnceInSight(int mission) => PlaysToItsWin(mission);
}

public sealed class ShippedLevelCoverageTests
{
    [Fact]
    public void TheMissionsPlayed_ReachEveryShippedLevelOnce()
    {
        using var game = new GameTestEngine(shippedContent: true);
        var content = GameContent.Load(game.Engine.Resources).Chapters;
        var rules = new ChapterRules(content.Config!);
        var played = new List<string>();
        for (int mission = 0; mission < ShippedLevelTests.Chapters * ShippedLevelTests.LevelsPerChapter; mission++)
            played.Add(rules.GetLevelConfig(rules.GetLevelInfo(mission)).levelPath);

        // Both sides are sorted, so mission order is free, but a level missed or reached twice
        // still makes the sequences differ.
        Assert.Equal(content.Levels.Keys.Order(), played.Order());
    }
}

public sealed class LongSessionBulletTimeTests
{
    [Fact]
    public void LateInALongSession_TheFinishingShotsBulletTime_EndsWhenItsTracerArrives()
    {
        // Any mission but 0 starts from the home page, which lets the clock be advanced before
        // `Start` launches the level.
        using var play = new ShippedLevelPlay(25);
        // Over an hour of play before this mission: a bullet-time step no longer moves a clock that has run so long.
        var time = play.Run.Test.Engine.Time;
        time.timeScale = 1000f;
        play.Run.Test.RunFrames(300);
        time.timeScale = 1f;
        // From 4096 on, neighbouring floats lie about 0.00049 apart, so adding less than half of
        // that leaves the clock where it was.
        Assert.True(time.time > 4096f);

        Assert.True(play.Start());
        Assert.True(play.PlayToWin(), $"{play.Level} was not won: {play.Describe()}");
        // Without this check the log check below would also pass on a run that had no bullet time
        // at all.
        Assert.True(Hedgerow.Game.BulletTime.BulletTimeEffect.Instance is { BulletTimes: > 0 }, "the finishing shot played no bullet time");
        Assert.DoesNotContain(play.Run.Test.Log.Lines, l => l.Message.Contains("had not arrived"));
    }
}
