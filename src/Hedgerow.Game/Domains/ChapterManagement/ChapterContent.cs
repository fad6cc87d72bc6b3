/*
 * Reads the chapter table, then each level template it names, and gathers the faults as text in
 * the caller's error list instead of throwing. Load checks the table's top-level values first,
 * because they alone decide whether a parsed table is kept. CheckChapters then walks the unique
 * and the loop chapters and reads their templates, and CheckLevel decides which templates enter
 * Levels. A level path missing from Levels therefore was never read or failed its checks, and the
 * error list says why.
 */
using Hedgerow.Engine.Resources;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.ChapterManagement;

/// <summary>The chapters of "Chapters/chapters.json" and the level templates they name, checked once at start-up.</summary>
public sealed class ChapterContent
{
    public const string ChaptersPath = "Chapters/chapters.json";

    private ChapterContent(ChapterConfig? config, Dictionary<string, LevelData> levels)
    {
        Config = config;
        Levels = levels;
    }

    /// <summary>Null when the chapter table is broken beyond use.</summary>
    public ChapterConfig? Config { get; }

    /// <summary>The level templates by their <c>levelPath</c>.</summary>
    public IReadOnlyDictionary<string, LevelData> Levels { get; }

    public static ChapterContent Load(ResourceRegistry resources, List<string> errors)
    {
        var levels = new Dictionary<string, LevelData>(StringComparer.Ordinal);
        var config = ContentReader.Read<ChapterConfig>(resources, ChaptersPath, errors);
        // Without a table there are no paths to follow, so Levels stays empty.
        if (config == null) return new ChapterContent(null, levels);

        // Counted after the read, so errors the caller's list already holds don't make this table
        // unusable.
        int before = errors.Count;
        if (config.chapterLevelCount <= 0) errors.Add($"{ChaptersPath}: chapterLevelCount: must be above 0, is {config.chapterLevelCount}");
        if (config.uniqueChapters.Count == 0) errors.Add($"{ChaptersPath}: uniqueChapters: the list is empty");
        if (config.loopChapters.Count == 0) errors.Add($"{ChaptersPath}: loopChapters: the list is empty");
        // Fixed before the chapters are checked: a fault in a chapter or template is reported but
        // keeps Config. With chapterLevelCount 12, a chapter of 10 levels adds an error, yet the
        // table is still returned.
        bool usable = errors.Count == before;

        // Shared by both calls below, so a template used by a unique and a loop chapter is read
        // once.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        CheckChapters(resources, config, "uniqueChapters", config.uniqueChapters, seen, levels, errors);
        CheckChapters(resources, config, "loopChapters", config.loopChapters, seen, levels, errors);
        return new ChapterContent(usable ? config : null, levels);
    }

    private static void CheckChapters(ResourceRegistry resources, ChapterConfig config, string listName,
        List<ChapterItem> chapters, HashSet<string> seen, Dictionary<string, LevelData> levels, List<string> errors)
    {
        for (int c = 0; c < chapters.Count; c++)
        {
            var chapter = chapters[c];
            var at = $"{ChaptersPath}: {listName}[{c}]";
            if (string.IsNullOrEmpty(chapter.key)) errors.Add($"{at}.key: is empty");
            if (chapter.moneyReward < 0) errors.Add($"{at}.moneyReward: must not be negative");
            if (chapter.levels.Count != config.chapterLevelCount)
                errors.Add($"{at}.levels: holds {chapter.levels.Count} levels, chapterLevelCount is {config.chapterLevelCount}");
            for (int l = 0; l < chapter.levels.Count; l++)
            {
                var level = chapter.levels[l];
                var levelAt = $"{at}.levels[{l}]";
                if (level.coverTime <= 0f) errors.Add($"{levelAt}.coverTime: must be above 0");
                if (level.difficultyLevel < 0) errors.Add($"{levelAt}.difficultyLevel: must not be negative");
                if (string.IsNullOrEmpty(level.levelPath))
                {
                    errors.Add($"{levelAt}.levelPath: is empty");
                    // Only the template read is skipped; the level's cover time and difficulty
                    // have been checked by now.
                    continue;
                }
                // A template shared by several levels is read and reported once.
                if (!seen.Add(level.levelPath)) continue;
                var data = ContentReader.Read<LevelData>(resources, level.levelPath, errors);
                // Faults in the level entry itself, such as a cover time of 0, don't keep its
                // template out.
                if (data != null && CheckLevel(level.levelPath, data, errors)) levels[level.levelPath] = data;
            }
        }
    }

    /// <summary>
    /// Returns true when the template added no error; it goes on after a fault, so one run lists
    /// them all.
    /// </summary>
    private static bool CheckLevel(string path, LevelData level, List<string> errors)
    {
        int before = errors.Count;
        if (level.steps.Count == 0) errors.Add($"{path}: steps: the list is empty");
        for (int s = 0; s < level.steps.Count; s++)
        {
            var step = level.steps[s];
            if (step.subSteps.Count == 0) errors.Add($"{path}: steps[{s}].subSteps: the list is empty");
            for (int c = 0; c < step.subSteps.Count; c++)
            {
                var sub = step.subSteps[c];
                if (sub.movementPoints.Count == 0) errors.Add($"{path}: steps[{s}].subSteps[{c}].movementPoints: the list is empty");
                if (sub.coverModel.runSpeed <= 0f) errors.Add($"{path}: steps[{s}].subSteps[{c}].coverModel.runSpeed: must be above 0");
            }
            for (int e = 0; e < step.enemySpawners.Count; e++)
                if (string.IsNullOrEmpty(step.enemySpawners[e].enemyKey)) errors.Add($"{path}: steps[{s}].enemySpawners[{e}].enemyKey: is empty");
        }
        // Compares with the count at entry: 3 errors before and 5 now means two faults here, so
        // the template is rejected.
        return errors.Count == before;
    }
}
