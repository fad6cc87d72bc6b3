namespace Hedgerow.Game.ChapterManagement;

/// <summary>What winning a mission changed: whether the global difficulty rose and which chapter paid its bonus.</summary>
public readonly record struct MissionCompletion(LevelInfo levelInfo, bool globalDifficultyRaised, ChapterItem? bonusChapter);
