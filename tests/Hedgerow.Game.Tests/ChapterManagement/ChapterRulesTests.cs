/*
 * Tests the arithmetic that turns a running mission counter into a chapter and level, and what a
 * won mission pays. Unique chapters are played once in order, then the loop chapters repeat
 * without end. Config builds tables of any size, so the expected numbers follow from its arguments
 * alone.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ChapterManagement;

namespace Hedgerow.Game.Tests.ChapterManagement;

public sealed class ChapterRulesTests
{
    /// <summary>
    /// Rewards differ for every chapter so that a bonus names the chapter it came from: 100, 200,
    /// 300 for the unique ones and 1000, 2000 for the loop ones.
    /// </summary>
    private static ChapterConfig Config(int levelCount, int unique, int loop)
    {
        ChapterItem Chapter(string key, int reward)
        {
            var c = new ChapterItem { key = key, moneyReward = reward };
            for (int i = 0; i < levelCount; i++) c.levels.Add(new LevelConfig { levelPath = $"Levels/{key}_{i}", difficultyLevel = i / 6 });
            return c;
        }
        var config = new ChapterConfig { chapterLevelCount = levelCount };
        for (int i = 0; i < unique; i++) config.uniqueChapters.Add(Chapter($"u{i}", 100 * (i + 1)));
        for (int i = 0; i < loop; i++) config.loopChapters.Add(Chapter($"l{i}", 1000 * (i + 1)));
        return config;
    }

    /// <summary>
    /// With 3 unique chapters of 12 levels the loop starts at mission 36 and repeats every 24.
    /// Mission 1000 is 964 into the loop, and 964 mod 24 is 4, hence loop chapter 0, level 4. A
    /// negative counter is read as mission 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(11, 0, 11, true)]
    [InlineData(12, 1, 0, true)]
    [InlineData(35, 2, 11, true)]
    [InlineData(36, 0, 0, false)]
    [InlineData(47, 0, 11, false)]
    [InlineData(48, 1, 0, false)]
    [InlineData(59, 1, 11, false)]
    [InlineData(60, 0, 0, false)]
    [InlineData(1000, 0, 4, false)]
    [InlineData(-3, 0, 0, true)]
    public void MissionCounter_MapsToChapterAndLevel(int mission, int chapter, int level, bool unique)
    {
        var rules = new ChapterRules(Config(12, 3, 2));
        Assert.Equal(new LevelInfo(chapter, level, unique), rules.GetLevelInfo(mission));
    }

    /// <summary>
    /// The bonus comes at the end of each chapter, but difficulty rises only at the end of the
    /// unique chapters (35) and of each full loop pass (59, 83). Mission 47 ends the first loop
    /// chapter, so it pays 1000 and raises nothing.
    /// </summary>
    [Theory]
    [InlineData(34, false, 0)]
    [InlineData(35, true, 300)]
    [InlineData(36, false, 0)]
    [InlineData(47, false, 1000)]
    [InlineData(59, true, 2000)]
    [InlineData(71, false, 1000)]
    [InlineData(83, true, 2000)]
    public void WonMission_RaisesGlobalDifficultyAndPaysChapterBonus(int mission, bool raises, int bonus)
    {
        var rules = new ChapterRules(Config(12, 3, 2));
        var global = new IntVariable(2);
        var money = new IntVariable(50);

        var result = rules.ApplyCompletion(mission, global, money);

        Assert.Equal(raises, result.globalDifficultyRaised);
        Assert.Equal(raises ? 3 : 2, global.Value);
        Assert.Equal(50 + bonus, money.Value);
    }

    [Fact]
    public void LoopPass_EndsAtLevelEleven_NotAtTheChapterLength()
    {
        // With 15 levels a chapter, the pass still ends at index 11 of the last loop chapter.
        var rules = new ChapterRules(Config(15, 1, 2));
        // One unique chapter and the first loop chapter, 15 levels each, come before it. Missions
        // 41 and 44 are then tested: the first raises the difficulty, the second pays the bonus.
        int lastLoopStart = 15 + 15;

        Assert.True(rules.RaisesGlobalDifficulty(lastLoopStart + 11, rules.GetLevelInfo(lastLoopStart + 11)));
        Assert.False(rules.RaisesGlobalDifficulty(lastLoopStart + 14, rules.GetLevelInfo(lastLoopStart + 14)));
        Assert.True(rules.PaysChapterBonus(rules.GetLevelInfo(lastLoopStart + 14)));
    }

    /// <summary>
    /// Level and global difficulty add up, and the index stops at steps - 1: 4 + 3 gives 7, cut to
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0)]
    [InlineData(3, 1, 5, 4)]
    [InlineData(4, 3, 5, 4)]
    public void EnemyDifficultyStep_IsTheSumCappedAtTheLastStep(int level, int global, int steps, int expected) =>
        Assert.Equal(expected, Hedgerow.Game.Enemy.EnemyConfig.DifficultyIndex(level, global, steps));
}
