using Newtonsoft.Json.Linq;
using TeskDunmo.Foundation;

namespace TeskDunmo.Parvex;

/// <summary>
/// A flat JSON object of key to value in the data folder that stands in for remote values, so a player or a test
/// can change a value without a server. It is read once at start-up and laid over the "general" group.
/// </summary>
internal static class RemoteOverridesFile
{
    /// <summary>
    /// The values the game can use. Each one refused is named in the log: a name the game does not read (a typo, or a
    /// value of the SDK's own, which this file does not reach), or a value of another kind than the game reads it as.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, JToken>> Accepted(
        IReadOnlyList<KeyValuePair<string, JToken>> values, DvrDatabase database, ILogger logger, string file)
    {
        var accepted = new List<KeyValuePair<string, JToken>>(values.Count);
        foreach (var (name, value) in values)
        {
            if (!database.IsRead(name))
            {
                logger.LogWarning($"{file}: \"{name}\" is not a remote value of the game; it is ignored.");
            }
            else if (database.RefusedAs(name, value) is { } wanted)
            {
                logger.LogWarning($"{file}: {DvrDatabase.Refusal(name, wanted, value)}");
            }
            else
            {
                accepted.Add(new(name, value));
            }
        }

        return accepted;
    }

    public static async Task<IReadOnlyList<KeyValuePair<string, JToken>>> Load(string path, ILogger logger)
    {
        try
        {
            if (!File.Exists(path))
            {
                return [];
            }

            var text = await File.ReadAllTextAsync(path).ConfigureAwait(false);
            if (SdkJson.Parse(text) is not JObject values)
            {
                logger.LogError($"The remote overrides file {Path.GetFileName(path)} is not a JSON object; it is ignored.");
                return [];
            }

            logger.LogInfo($"Using {values.Count} local remote value overrides from {Path.GetFileName(path)}.");
            return values.Properties().Select(p => new KeyValuePair<string, JToken>(p.Name, p.Value)).ToList();
        }
        catch (Exception e)
        {
            logger.LogError($"The remote overrides file {Path.GetFileName(path)} cannot be read ({e.GetType().Name} {e.Message}); it is ignored.");
            return [];
        }
    }
}
