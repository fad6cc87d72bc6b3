using Hedgerow.Engine.Logging;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hedgerow.Engine.Audio;

/// <summary>The clips of the game, synthesised from the recipes in "Audio/sounds" ({ "key": recipe, ... }) when first asked for.</summary>
public sealed class SoundLibrary
{
    public const string RecipesPath = "Audio/sounds";
    /// <summary>Clips are also loadable as resources at this prefix plus the key.</summary>
    public const string ResourcePrefix = "AudioClips/";

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    // Read and checked at start-up, synthesised on first use: making every sound at boot costs a quarter second.
    private readonly Dictionary<string, SoundRecipe> _recipes = new(StringComparer.Ordinal);
    private readonly List<string> _keys = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private readonly Resources.ResourceRegistry? _resources;
    // Clips made on a worker thread, with the recipe they were made from; taken in on the engine's thread.
    private readonly System.Collections.Concurrent.ConcurrentQueue<(SoundRecipe Recipe, AudioClip Clip)> _warmed = new();
    private Task? _warming;

    public SoundLibrary(Logger log, Resources.ResourceRegistry? resources = null)
    {
        _log = log;
        _resources = resources;
    }

    /// <summary>The running engine's library, built from its content on first use.</summary>
    public static SoundLibrary Current
    {
        get
        {
            var engine = Engine.Current;
            var lib = engine.GetService<SoundLibrary>();
            if (lib != null) return lib;
            lib = new SoundLibrary(new Logger(engine.LogHub, "Sounds"), engine.Resources);
            engine.SetService(lib);
            if (engine.Resources.Exists(RecipesPath))
            {
                var json = engine.Resources.LoadText(RecipesPath);
                if (json != null) lib.AddRecipes(json, RecipesPath);
            }
            return lib;
        }
    }

    public int Count => _keys.Count;

    public IEnumerable<string> Keys => _keys;

    /// <summary>Takes every recipe of a JSON object of key to recipe, to synthesise when first asked for; a broken recipe is logged and left out.</summary>
    public int AddRecipes(string json, string source)
    {
        JObject obj;
        try { obj = JObject.Parse(json); }
        catch (JsonException e)
        {
            _log.Error($"Sound recipes '{source}' could not be read ({e.Message}); no sounds were added from it");
            return 0;
        }
        int added = 0;
        foreach (var p in obj.Properties())
        {
            try
            {
                var recipe = p.Value.ToObject<SoundRecipe>();
                if (recipe == null || recipe.Layers.Count == 0)
                {
                    _log.Error($"Sound '{p.Name}' in '{source}' has no layers; it is left out");
                    continue;
                }
                string key = p.Name;
                _clips.Remove(key);
                _recipes[key] = recipe;
                Register(key);
                added++;
            }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException)
            {
                _log.Error($"Sound '{p.Name}' in '{source}' is broken ({e.Message}); it is left out");
            }
        }
        return added;
    }

    public void Add(string key, AudioClip clip)
    {
        _recipes.Remove(key);
        _clips[key] = clip;
        Register(key);
    }

    private void Register(string key)
    {
        if (!_keys.Contains(key)) _keys.Add(key);
        try { _resources?.Register(ResourcePrefix + key, () => Get(key)!); }
        catch (ArgumentException) { _log.Warning($"Sound key '{key}' is not a usable resource path; it is only found by key"); }
    }

    /// <summary>
    /// Synthesises every clip not made yet on a worker thread, so a sound first played in a fight does not stall
    /// its frame; each clip is taken in by the next <see cref="Get"/>. A recipe that fails is left for Get to report.
    /// </summary>
    public Task WarmInBackground()
    {
        if (_warming != null) return _warming;
        var todo = _recipes.ToArray();
        // The worker touches no engine state, so it does not carry the engine's context either.
        using (ExecutionContext.SuppressFlow())
            _warming = Task.Run(() =>
            {
                foreach (var (key, recipe) in todo)
                {
                    try { _warmed.Enqueue((recipe, SoundSynth.Build(key, recipe))); }
                    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException) { }
                }
            });
        return _warming;
    }

    private void TakeWarmed()
    {
        while (_warmed.TryDequeue(out var w))
        {
            // A recipe replaced or already made since the worker started keeps what the engine's thread has.
            if (_recipes.TryGetValue(w.Clip.name, out var recipe) && ReferenceEquals(recipe, w.Recipe))
            {
                _recipes.Remove(w.Clip.name);
                _clips[w.Clip.name] = w.Clip;
            }
        }
    }

    /// <summary>The clip of a key (synthesised the first time), or null (logged once) when there is none.</summary>
    public AudioClip? Get(string key)
    {
        if (_clips.TryGetValue(key, out var clip)) return clip;
        if (!_warmed.IsEmpty)
        {
            TakeWarmed();
            if (_clips.TryGetValue(key, out clip)) return clip;
        }
        if (_recipes.Remove(key, out var recipe))
        {
            try
            {
                clip = SoundSynth.Build(key, recipe);
                _clips[key] = clip;
                return clip;
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                _log.Error($"Sound '{key}' could not be made ({e.Message}); it stays silent");
                _reportedMissing.Add(key);
                _keys.Remove(key);
                return null;
            }
        }
        if (_reportedMissing.Add(key)) _log.Warning($"Sound '{key}' has no recipe; it stays silent");
        return null;
    }

    public bool Contains(string key) => _clips.ContainsKey(key) || _recipes.ContainsKey(key);
}
