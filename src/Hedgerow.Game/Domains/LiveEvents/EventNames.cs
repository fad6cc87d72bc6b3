using Hedgerow.Engine.Resources;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Newtonsoft.Json;

namespace Hedgerow.Game.LiveEvents;

/// <summary>Name lists of the events (rivals, teams): JSON arrays of texts under <c>Content/LiveEvents/</c>.</summary>
public static class EventNames
{
    /// <summary>The names in the file, blanks left out; an empty list with an error when it is missing or not a list.</summary>
    public static List<string> Load(ResourceRegistry resources, string path, List<string> errors)
    {
        var text = resources.LoadText(path);
        if (text == null)
        {
            errors.Add($"{path}: the file is missing");
            return new();
        }
        try
        {
            var names = JsonConvert.DeserializeObject<List<string?>>(text) ?? new();
            return names.Where(n => !string.IsNullOrWhiteSpace(n)).Select(n => n!.Trim()).ToList();
        }
        catch (JsonException e)
        {
            errors.Add($"{path}: {e.Message}");
            return new();
        }
    }

    /// <summary>A name of the kind "Player4821", for rivals without a listed name and for a player who has none.</summary>
    public static string NumberedName(IRandomSource random) => $"Player{random.Range(1000, 10000)}";

    /// <summary>Gives a blank profile name a numbered one; a chosen name stays.</summary>
    public static void FillBlankName(StringVariable name, IRandomSource random)
    {
        if (string.IsNullOrWhiteSpace(name.Value)) name.Value = NumberedName(random);
    }
}
