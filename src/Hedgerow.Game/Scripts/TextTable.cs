using Hedgerow.Engine.Resources;

namespace Hedgerow.Game.Scripts;

/// <summary>The English terms of "Text/en.json": a flat object from term to text.</summary>
public static class TextTable
{
    public const string EnglishPath = "Text/en.json";

    public static Dictionary<string, string> Load(ResourceRegistry resources, List<string> errors)
    {
        var table = ContentReader.Read<Dictionary<string, string>>(resources, EnglishPath, errors) ?? new Dictionary<string, string>();
        foreach (var (term, text) in table)
            if (string.IsNullOrEmpty(text)) errors.Add($"{EnglishPath}: {term}: the text is empty");
        return table;
    }
}
