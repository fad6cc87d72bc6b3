using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Configuration.Patching;
using TeskDunmo.Foundation;

namespace TeskDunmo.Configuration;

/// <summary>Supplies the catalog text.</summary>
public interface ICatalogProvider
{
    /// <summary>The catalog text, or none.</summary>
    string? GetCatalog();
}

/// <summary>Reads "Tesk/Configuration/Catalog.json" from the application's read-only data folder.</summary>
public sealed class RuntimeCatalogProvider(ILogger logger, IFileSystem fileSystem) : ICatalogProvider
{
    /// <summary>The catalog's path under the read-only data folder.</summary>
    public const string CatalogPath = "Tesk/Configuration/Catalog.json";

    /// <inheritdoc />
    public string? GetCatalog()
    {
        if (!fileSystem.Exists(CatalogPath, TargetDirectory.StreamingAssets))
        {
            logger.LogWarning("ConfigCatalog.json not found.");
            return null;
        }

        return fileSystem.ReadTextFile(CatalogPath, TargetDirectory.StreamingAssets);
    }
}

/// <summary>The catalog JSON: an unpatched copy as loaded, and the current one, replaced whole by each update.</summary>
public sealed class ConfigCatalog
{
    private readonly ICatalogProvider _provider;
    private readonly ILogger _logger;
    private readonly JsonSerializer _serializer;
    private Dictionary<Guid, HashSet<string>> _appliedPatchTargets = [];
    private JObject? _current;
    private JObject? _unpatched;
    private volatile bool _updateInProgress;

    /// <summary>A catalog over the provider, converting with the given serializer settings.</summary>
    public ConfigCatalog(ICatalogProvider provider, JsonSerializerSettings serializerSettings, ILogger logger)
    {
        _provider = provider;
        _logger = logger;
        _serializer = JsonSerializer.Create(serializerSettings);
    }

    /// <summary>The patch sources; none until the service sets them.</summary>
    public IReadOnlyList<IPatchSource>? PatchSources { get; set; }

    /// <summary>Whether an update is running.</summary>
    public bool IsUpdateInProgress => _updateInProgress;

    /// <summary>The current catalog JSON; none before <see cref="Load"/>.</summary>
    public JObject? Current => Volatile.Read(ref _current);

    /// <summary>Loads the catalog text. A text that is not a JSON object is logged and treated as a missing file.</summary>
    public void Load()
    {
        var text = _provider.GetCatalog();
        JObject catalog;
        try
        {
            catalog = string.IsNullOrEmpty(text) ? [] : SdkJson.Parse(text) as JObject ?? throw new JsonReaderException("The catalog is not a JSON object.");
        }
        catch (JsonException e)
        {
            _logger.LogError("The config catalog could not be read; every config takes its defaults.", e);
            catalog = [];
        }

        _unpatched = (JObject)catalog.DeepClone();
        Volatile.Write(ref _current, catalog);
    }

    /// <summary>A new config object of the type from the current catalog; defaults where its entry is missing or not an object.</summary>
    public object? GetConfig(Type type)
    {
        var catalog = Current;
        if (catalog is null)
        {
            return null;
        }

        var attribute = ConfigInfo.GetConfigAttribute(type);
        if (catalog.TryGetValue(attribute.Id, StringComparison.Ordinal, out var entry) && entry is JObject obj)
        {
            object? read;
            lock (_serializer)
            {
                read = obj.ToObject(type, _serializer);
            }

            if (read is not null)
            {
                return read;
            }

            _logger.LogError($"The config \"{attribute.Id}\" could not be read; it takes its defaults.");
        }

        return Activator.CreateInstance(type);
    }

    /// <summary>The config object of T.</summary>
    public T? GetConfig<T>() => (T?)GetConfig(typeof(T));

    /// <summary>True when no update runs, sources are set, and their patches changed since the last update.</summary>
    public bool IsUpdatePossible() => !_updateInProgress && PatchSources is not null && DidPatchesChange();

    /// <summary>Whether the sources' current patch identifiers differ from those of the last applied patches.</summary>
    public bool DidPatchesChange()
    {
        var current = new HashSet<Guid>((PatchSources ?? []).Select(s => s.PatchGuid));
        return !current.SetEquals(_appliedPatchTargets.Keys);
    }

    /// <summary>Re-applies every current patch to a fresh copy of the unpatched catalog on a worker thread, then swaps it in.</summary>
    public async Task<PatchingResult> UpdateAsync()
    {
        var sources = PatchSources;
        if (_updateInProgress || sources is null)
        {
            return new PatchingResult(Current ?? [], new HashSet<string>());
        }

        _updateInProgress = true;
        try
        {
            return await Task.Run(() => Patch(sources)).ConfigureAwait(true);
        }
        finally
        {
            _updateInProgress = false;
        }
    }

    private async Task<PatchingResult> Patch(IReadOnlyList<IPatchSource> sources)
    {
        var patches = await Task.WhenAll(sources.Select(async s => CompletePatchDataFactory.Create(await s.ReadPatchAsync().ConfigureAwait(false), s))).ConfigureAwait(false);

        // The new target map is built before anything is replaced: two patches under one identifier fail the update
        // with the catalog and the handles as they were.
        var targets = new Dictionary<Guid, HashSet<string>>();
        foreach (var patch in patches)
        {
            if (patch.Guid == Guid.Empty)
            {
                continue;
            }

            if (!targets.TryAdd(patch.Guid, new HashSet<string>(patch.Operations.Select(o => o.TargetConfigId), StringComparer.Ordinal)))
            {
                throw new InvalidOperationException($"Two patches share the identifier {patch.Guid} ({patch.SourceName}); the catalog is left as it was.");
            }
        }

        var previous = Current;
        var copy = (JObject)(_unpatched ?? []).DeepClone();
        var applied = PatchApplier.ApplyPatches(copy, patches, new PatchingReport());
        var modified = ModifiedIds(previous, copy, patches, applied.ModifiedConfigIds);
        Volatile.Write(ref _current, copy);
        _appliedPatchTargets = targets;
        return new PatchingResult(copy, modified);
    }

    private HashSet<string> ModifiedIds(JObject? previous, JObject copy, IReadOnlyList<CompletePatchData> patches, IReadOnlySet<string> operationModified)
    {
        var guids = patches.Select(p => p.Guid).ToHashSet();
        var old = _appliedPatchTargets;
        var candidates = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (guid, ids) in old)
        {
            if (!guids.Contains(guid))
            {
                candidates.UnionWith(ids);
            }
        }

        foreach (var id in operationModified)
        {
            if (!old.Values.Any(set => set.Contains(id)))
            {
                candidates.Add(id);
            }
        }

        var modified = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in candidates)
        {
            var before = previous?[id];
            var after = copy[id];
            if (previous is null || before is null || after is null || !JToken.DeepEquals(before, after))
            {
                modified.Add(id);
            }
        }

        return modified;
    }
}
