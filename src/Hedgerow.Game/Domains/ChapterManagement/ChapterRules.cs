using Hedgerow.Game.Scripts;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.ChapterManagement;

/// <summary>
/// The mission counter's road through the chapters: the unique chapters once, then the loop chapters in a cycle;
/// the global difficulty step and the chapter bonus of a won mission.
/// </summary>
public sealed class ChapterRules
{
    /// <summary>Level index that ends a pass through the loop chapters; fixed, not the chapter length.</summary>
    public const int LoopPassLevelIndex = 11;

    public ChapterRules(ChapterConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.chapterLevelCount <= 0) throw new ArgumentException("chapterLevelCount must be above 0", nameof(config));
        if (config.uniqueChapters.Count == 0 && config.loopChapters.Count == 0) throw new ArgumentException("There are no chapters", nameof(config));
        Config = config;
    }

    public ChapterConfig Config { get; }

    public LevelInfo GetLevelInfo(int missionIndex)
    {
        // A damaged counter must not turn into a negative index.
        if (missionIndex < 0) missionIndex = 0;
        int n = Config.chapterLevelCount;
        int u = Config.TotalUniqueLevelCount;
        if (missionIndex < u) return new LevelInfo(missionIndex / n, missionIndex % n, true);
        int m = missionIndex - u;
        // Without loop chapters the unique ones cycle, so the game never runs out of levels.
        bool unique = Config.loopChapters.Count == 0;
        int count = unique ? Config.uniqueChapters.Count : Config.loopChapters.Count;
        return new LevelInfo(m / n % count, m % n, unique);
    }

    public ChapterItem GetChapterItem(LevelInfo info) =>
        (info.isUniq ? Config.uniqueChapters : Config.loopChapters)[info.chapterIndex];

    /// <summary>The level of the mapping; a chapter shorter than the mapping assumes gives its last level.</summary>
    public LevelConfig GetLevelConfig(LevelInfo info)
    {
        var levels = GetChapterItem(info).levels;
        return levels[Math.Min(info.levelIndex, levels.Count - 1)];
    }

    /// <summary>True after the last unique level and after level 11 of the last loop chapter.</summary>
    public bool RaisesGlobalDifficulty(int missionIndex, LevelInfo info)
    {
        if (missionIndex == Config.TotalUniqueLevelCount - 1) return true;
        return !info.isUniq
            && info.chapterIndex == Config.loopChapters.Count - 1
            && info.levelIndex == LoopPassLevelIndex;
    }

    /// <summary>True when the won level is the last of its chapter.</summary>
    public bool PaysChapterBonus(LevelInfo info) => info.levelIndex >= GetChapterItem(info).levels.Count - 1;

    /// <summary>Applies the difficulty rule, then the chapter bonus, for the mission just won (before the counter advances).</summary>
    public MissionCompletion ApplyCompletion(int missionIndex, IntVariable globalLevelDifficulty, IntVariable money)
    {
        var info = GetLevelInfo(missionIndex);
        bool raised = RaisesGlobalDifficulty(missionIndex, info);
        if (raised) globalLevelDifficulty.Value += 1;
        ChapterItem? bonus = null;
        if (PaysChapterBonus(info))
        {
            bonus = GetChapterItem(info);
            money.Value = Amounts.Add(money.Value, bonus.moneyReward);
        }
        return new MissionCompletion(info, raised, bonus);
    }
}
