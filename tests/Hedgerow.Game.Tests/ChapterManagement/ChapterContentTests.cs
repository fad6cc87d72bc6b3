/*
 * Runs GameContent.Load over real and deliberately broken tables. The first test holds the shipped
 * chapters and levels to the rules of the game's design; the others write small faulty files into
 * an engine without shipped content and check that each fault ends up in Errors under its file and
 * field. Loading does not throw on such faults, so Errors has to be read to learn of them.
 */
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.ChapterManagement;

public sealed class ChapterContentTests
{
    [Fact]
    public void ShippedContent_LoadsWithoutFaults_AndKeepsTheChapterRules()
    {
        using var game = new GameTestEngine(shippedContent: true);

        var content = GameContent.Load(game.Engine.Resources);

        // Checked first, because a faulty chapter table can leave Config null and the lines below
        // rely on it.
        Assert.Empty(content.Errors);
        var config = content.Chapters.Config!;
        Assert.True(config.uniqueChapters.Count >= 3);
        Assert.True(config.loopChapters.Count >= 2);
        foreach (var chapter in config.uniqueChapters.Concat(config.loopChapters))
        {
            Assert.Equal(config.chapterLevelCount, chapter.levels.Count);
            foreach (var level in chapter.levels)
            {
                var data = content.Chapters.Levels[level.levelPath];
                // The two kinds of level have opposite shapes: base defense has exactly one step
                // with one sub-step and gets its enemies from waves and slots, while the rest need
                // 2 to 4 steps, each with spawners of its own.
                if (data.baseDefense is { } defense)
                {
                    // A base-defense level holds one cover while its waves come.
                    Assert.Single(data.steps);
                    Assert.Single(data.steps[0].subSteps);
                    Assert.NotEmpty(defense.waves);
                    Assert.NotEmpty(defense.enemySlots);
                    continue;
                }
                Assert.InRange(data.steps.Count, 2, 4);
                Assert.All(data.steps, s => Assert.InRange(s.subSteps.Count, 1, 3));
                Assert.All(data.steps, s => Assert.NotEmpty(s.enemySpawners));
            }
        }
        // Every chapter has a base-defense level.
        Assert.All(config.uniqueChapters.Concat(config.loopChapters), c => Assert.Contains(c.levels, l => content.Chapters.Levels[l.levelPath].baseDefense != null));
        // Shows that the same load also filled the text table.
        Assert.Equal("m", GameText.Get("minutes_short"));
    }

    [Fact]
    public void BrokenTables_AreReportedWithFileAndField()
    {
        using var game = new GameTestEngine();
        // Plants one fault for each message expected below: chapter "a" has 1 level where 2 are
        // required, one level file does not exist, and a coverTime is 0. The files after it add an
        // empty movementPoints list and an empty text.
        game.WriteContent("Chapters/chapters.json", """
            { "chapterLevelCount": 2,
              "uniqueChapters": [ { "key": "a", "levels": [ { "levelPath": "Levels/a1.json" } ] } ],
              "loopChapters": [ { "key": "b", "levels": [ { "levelPath": "Levels/missing.json" }, { "levelPath": "Levels/a1.json", "coverTime": 0 } ] } ] }
            """);
        game.WriteContent("Levels/a1.json", """{ "steps": [ { "subSteps": [ { "movementPoints": [] } ] } ] }""");
        game.WriteContent("Text/en.json", """{ "connecting": "Connecting", "lonely": "" }""");

        var content = GameContent.Load(game.Engine.Resources);

        Assert.Contains(content.Errors, e => e.StartsWith("Chapters/chapters.json: uniqueChapters[0].levels: holds 1 levels", StringComparison.Ordinal));
        Assert.Contains(content.Errors, e => e.StartsWith("Levels/missing.json: the file is missing", StringComparison.Ordinal));
        Assert.Contains(content.Errors, e => e.Contains("loopChapters[0].levels[1].coverTime", StringComparison.Ordinal));
        Assert.Contains(content.Errors, e => e.StartsWith("Levels/a1.json: steps[0].subSteps[0].movementPoints", StringComparison.Ordinal));
        Assert.Contains(content.Errors, e => e.StartsWith("Text/en.json: lonely", StringComparison.Ordinal));
        // Each error must also reach the log once, so the two counts have to match.
        Assert.Equal(content.Errors.Count, game.Log.Count(m => m.StartsWith("Content table is broken", StringComparison.Ordinal)));
    }

    [Fact]
    public void MisspeltField_IsReportedNotIgnored()
    {
        using var game = new GameTestEngine();
        game.WriteContent("Chapters/chapters.json", """{ "chapterLevelCount": 1, "uniqueChapter": [] }""");

        var content = GameContent.Load(game.Engine.Resources);

        // An unknown field costs the whole table: no half-read config is handed on.
        Assert.Null(content.Chapters.Config);
        Assert.Contains(content.Errors, e => e.StartsWith("Chapters/chapters.json:", StringComparison.Ordinal) && e.Contains("uniqueChapter", StringComparison.Ordinal));
    }
}
