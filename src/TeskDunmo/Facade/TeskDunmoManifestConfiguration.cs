using Newtonsoft.Json;
using TeskDunmo.Foundation;

namespace TeskDunmo.Facade;

/// <summary>
/// The SDK manifest "tesk_data": path-value entries read from the read-only data folder on first lookup. The shipped
/// file holds empty values for anything secret; the host's settings fill those at start-up.
/// </summary>
public static class TeskDunmoManifestConfiguration
{
    /// <summary>The manifest file under the read-only data folder.</summary>
    public const string FileName = "tesk_data.json";

    private static readonly Lock Gate = new();
    private static Dictionary<string, string>? _entries;
    private static Dictionary<string, string> _filled = new(StringComparer.Ordinal);

    /// <summary>The value of the entry addressed by the parts joined with "."; false when there is no such entry.</summary>
    public static bool TryGetString(out string? value, params string[] pathParts)
    {
        var path = string.Join(".", pathParts);
        lock (Gate)
        {
            _entries ??= Load();
            if (_filled.TryGetValue(path, out var filled) || _entries.TryGetValue(path, out filled))
            {
                value = filled;
                return true;
            }
        }

        value = null;
        return false;
    }

    /// <summary>Fills an entry from the host's settings for this run (the file itself is never written).</summary>
    internal static void Fill(string path, string value)
    {
        lock (Gate)
        {
            _filled[path] = value;
        }
    }

    /// <summary>Forgets the loaded file and the filled entries, for a new install.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _entries = null;
            _filled = new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private static Dictionary<string, string> Load()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var logger = LoggerFactory.Create(nameof(TeskDunmoManifestConfiguration));
        try
        {
            var path = Path.Combine(ApplicationInfo.Active.StreamingAssetsPath, FileName);
            if (!File.Exists(path))
            {
                logger.LogWarning("The SDK manifest \"tesk_data\" is missing; every lookup gives no value.");
                return map;
            }

            foreach (var entry in JsonConvert.DeserializeObject<List<ManifestEntry>>(File.ReadAllText(path), SdkJson.Settings) ?? [])
            {
                if (entry?.path is { } key)
                {
                    map[key] = entry.value ?? string.Empty;
                }
            }
        }
        catch (Exception e)
        {
            logger.LogError("The SDK manifest \"tesk_data\" could not be read; every lookup gives no value.", e);
            map.Clear();
        }

        return map;
    }

#pragma warning disable IDE1006, SA1300 // The file's own member names.
    private sealed class ManifestEntry
    {
        public string? path { get; set; }

        public string? value { get; set; }
    }
#pragma warning restore IDE1006, SA1300
}
