namespace Hedgerow.Game.ChapterManagement;

/// <summary>One level of a chapter.</summary>
public sealed class LevelConfig
{
    /// <summary>Path of the level template under the content folder.</summary>
    public string levelPath = "";
    /// <summary>An authoring note; not read at run time.</summary>
    public string description = "";
    /// <summary>Seconds in which the spot meter fills while the player is exposed.</summary>
    public float coverTime = 3f;
    public int difficultyLevel;
}
