namespace Hedgerow.Game.Art;

/// <summary>The font the game's texts are drawn in, and the texts whose characters it must hold.</summary>
public static class GameFont
{
    /// <summary>The font file under a content folder.</summary>
    public static string File(string contentRoot) => Path.Combine(contentRoot, "Fonts", "DejaVuSans-Bold.ttf");

    /// <summary>Every language's terms, so a German text never falls back to boxes.</summary>
    public static IEnumerable<string> Texts(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "Text");
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").Select(System.IO.File.ReadAllText)
            : Array.Empty<string>();
    }
}
