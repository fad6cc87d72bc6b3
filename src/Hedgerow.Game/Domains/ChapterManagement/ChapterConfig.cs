namespace Hedgerow.Game.ChapterManagement;

/// <summary>The chapters: unique ones played once in order, then loop ones again and again.</summary>
public sealed class ChapterConfig
{
    /// <summary>Levels in every chapter; the mission mapping divides by it.</summary>
    public int chapterLevelCount = 12;
    public List<ChapterItem> uniqueChapters = new();
    public List<ChapterItem> loopChapters = new();

    /// <summary>The sum of the level counts of the unique chapters.</summary>
    public int TotalUniqueLevelCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < uniqueChapters.Count; i++) total += uniqueChapters[i].levels.Count;
            return total;
        }
    }

    public LevelConfig GetLevelConfig(int chapterIndex, int levelIndex, bool isUniq) =>
        (isUniq ? uniqueChapters : loopChapters)[chapterIndex].levels[levelIndex];
}
