namespace Hedgerow.Game.ChapterManagement;

/// <summary>A chapter: its bonus, its scene and its levels.</summary>
public sealed class ChapterItem
{
    /// <summary>The chapter's name, sent with analytics.</summary>
    public string key = "";
    /// <summary>Soft currency paid when the chapter's last level is won.</summary>
    public int moneyReward;
    public string sceneID = "";
    /// <summary>True when the scene is part of the build rather than a downloadable bundle.</summary>
    public bool isLocal = true;
    public string sceneRef = "";
    /// <summary>Key of the chapter's ambience sound.</summary>
    public string soundRef = "";
    public List<LevelConfig> levels = new();
}
