namespace Hedgerow.Game.ChapterManagement;

/// <summary>A mission counter mapped to a chapter of the unique or the loop list and a level in it.</summary>
public readonly record struct LevelInfo(int chapterIndex, int levelIndex, bool isUniq);
