/*
 * Turns the clips of the sound library, plus keys named only in an optional JSON text, into
 * resources that SoundManager can load by key. Register collects the keys, pairs each with its
 * settings and gives the engine a factory that calls Build. Build makes one Template per variant
 * clip, and a Template creates the GameObject with its AudioSource and SoundController when it is
 * instantiated. A key has to be registered before it is played, because SoundManager checks that
 * the resource exists and logs a missing key otherwise.
 */
using Hedgerow.Engine.Audio;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Game.Sound;

/// <summary>How a key plays: its variant clips, volume, looping and channel ("Audio/sound_items"); a key without an entry plays its own clip once at full volume.</summary>
public sealed class SoundItemSettings
{
    [JsonProperty("clips")] public List<string> Clips { get; set; } = new();
    [JsonProperty("volume")] public float Volume { get; set; } = 1f;
    [JsonProperty("loop")] public bool Loop { get; set; }
    /// <summary>
    /// Chooses the audio channel only; a music track that should repeat needs the loop flag as
    /// well.
    /// </summary>
    [JsonProperty("music")] public bool Music { get; set; }
}

/// <summary>Makes every synthesised clip a sound item at "SoundControllers/" + key, so sounds are played by key like any resource.</summary>
public static class SoundCatalog
{
    public const string SettingsPath = "Audio/sound_items";

    /// <summary>Registers the sound items of the clips in the engine's library; returns the keys registered.</summary>
    public static IReadOnlyList<string> Register()
    {
        var engine = Engine.Engine.Current;
        var log = Logger.For("SoundCatalog");
        var library = SoundLibrary.Current;
        var settings = ReadSettings(engine, log);
        var keys = new List<string>(library.Keys);
        // Settings may name a key that has no clip of its own, such as a group of variants, so
        // those keys join after the library's.
        foreach (var (key, _) in settings) if (!keys.Contains(key)) keys.Add(key);
        var registered = new List<string>(keys.Count);
        foreach (var key in keys)
        {
            settings.TryGetValue(key, out var s);
            s ??= new SoundItemSettings();
            // An entry that sets only volume or looping still needs a clip to play, so an empty
            // list falls back to the clip named like the key.
            if (s.Clips.Count == 0) s.Clips.Add(key);
            var itemSettings = s;
            try
            {
                // The catch sits inside the loop, so a key the engine rejects is logged and left
                // out of the result while the remaining keys are still registered.
                engine.Resources.Register(SoundParent.ResourcePrefix + key, () => Build(key, itemSettings, library));
                registered.Add(key);
            }
            catch (ArgumentException)
            {
                log.Error($"Sound key '{key}' is not a usable resource path; it cannot be played");
            }
        }
        return registered;
    }

    /// <summary>
    /// Keeps one slot per listed clip. With clips a and b where b is missing, the list becomes a
    /// template and a null, and SoundParent.PickVariant then refuses the whole key, not just b.
    /// </summary>
    private static SoundItem Build(string key, SoundItemSettings s, SoundLibrary library)
    {
        var item = new SoundItem(key);
        foreach (var clipName in s.Clips)
        {
            var clip = library.Get(clipName);
            // A missing clip leaves a gap, which the load reports as a badly set-up item.
            item.items.Add(clip == null ? null : Template(clipName, clip, s));
        }
        return item;
    }

    private static Template Template(string name, AudioClip clip, SoundItemSettings s) => new(name, parent =>
    {
        var go = new GameObject(name, parent);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        // Has to be set before the first play, since SoundController remembers the source's volume
        // then and returns to it on each reuse.
        source.volume = s.Volume;
        source.loop = s.Loop;
        source.channel = s.Music ? AudioChannel.Music : AudioChannel.Effects;
        go.AddComponent<SoundController>().source = source;
        return go;
    });

    /// <summary>
    /// Fails at two levels: a broken entry is skipped and the others are kept, while text that does
    /// not parse gives an empty result. Missing settings are no error. Keys compare by ordinal, so
    /// case matters.
    /// </summary>
    private static Dictionary<string, SoundItemSettings> ReadSettings(Engine.Engine engine, Logger log)
    {
        var result = new Dictionary<string, SoundItemSettings>(StringComparer.Ordinal);
        if (!engine.Resources.Exists(SettingsPath)) return result;
        var json = engine.Resources.LoadText(SettingsPath);
        if (json == null) return result;
        try
        {
            var obj = JObject.Parse(json);
            foreach (var p in obj.Properties())
            {
                try
                {
                    var s = p.Value.ToObject<SoundItemSettings>();
                    // A JSON null converts to no object; leaving it out gives the key the default
                    // settings in Register.
                    if (s != null) result[p.Name] = s;
                }
                catch (Exception e) when (e is JsonException or ArgumentException or FormatException)
                {
                    log.Error($"Sound item '{p.Name}' in '{SettingsPath}' is broken ({e.Message}); it plays its own clip once");
                }
            }
        }
        catch (JsonException e)
        {
            log.Error($"Sound items '{SettingsPath}' could not be read ({e.Message}); every key plays its own clip once");
        }
        return result;
    }
}
