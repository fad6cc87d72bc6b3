using Hedgerow.Engine.Resources;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Hedgerow.Game.Scripts;

/// <summary>Reads authored JSON tables strictly, so a misspelt field is reported instead of silently ignored.</summary>
public static class ContentReader
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        Converters = { new Vector3JsonConverter(), new StringEnumConverter() },
        ContractResolver = new ReflectingContractResolver(),
    };

    /// <summary>The table at the path, or null with one error naming the file and the field.</summary>
    public static T? Read<T>(ResourceRegistry resources, string path, List<string> errors) where T : class
    {
        var text = resources.LoadText(path);
        if (text == null)
        {
            errors.Add($"{path}: the file is missing");
            return null;
        }
        try
        {
            var table = JsonConvert.DeserializeObject<T>(text, Settings);
            if (table == null) errors.Add($"{path}: the file is empty");
            return table;
        }
        catch (JsonException e)
        {
            errors.Add($"{path}: {e.Message}");
            return null;
        }
    }
}
