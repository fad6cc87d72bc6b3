using Newtonsoft.Json.Linq;

namespace TeskDunmo.Configuration.Patching;

/// <summary>A source of one patch of the catalog, read again at every catalog update.</summary>
public interface IPatchSource
{
    /// <summary>Priority when all sources are used; lower is applied first, so a higher number wins.</summary>
    int DefaultPatchPriority { get; }

    /// <summary>Identifier of the patch the source would deliver now; changes whenever its content may have.</summary>
    Guid PatchGuid { get; }

    /// <summary>Called once on the main thread during service initialisation.</summary>
    void Initialize();

    /// <summary>Called on a worker thread during each update; must not need the main thread.</summary>
    Task<Patch> ReadPatchAsync();

    /// <summary>Called once at application quit.</summary>
    void Deinitialize();
}

/// <summary>One change aimed at one config of the catalog.</summary>
public interface IPatchOperation
{
    /// <summary>The config id in the catalog.</summary>
    string TargetConfigId { get; }

    /// <summary>Applies the change to the config's JSON object (none when the config is not an object); true when it changed.</summary>
    bool ApplyTo(JObject? config);
}

/// <summary>A patch: its identifier and operations, copied once at construction.</summary>
public sealed class Patch(Guid guid, IEnumerable<IPatchOperation> operations)
{
    /// <summary>The patch identifier.</summary>
    public Guid Guid { get; } = guid;

    /// <summary>The operations, in order.</summary>
    public IReadOnlyList<IPatchOperation> Operations { get; } = operations.ToArray();
}

/// <summary>A patch with the source that delivered it and its priority.</summary>
public sealed class CompletePatchData(Patch patch, IPatchSource patchSource, int priority)
{
    /// <summary>The operations the source delivered.</summary>
    public Patch Patch { get; } = patch;

    /// <summary>The source that delivered it.</summary>
    public IPatchSource PatchSource { get; } = patchSource;

    /// <summary>The priority it is applied with.</summary>
    public int Priority { get; } = priority;

    /// <summary>The patch's identifier.</summary>
    public Guid Guid => Patch.Guid;

    /// <summary>The patch's operations.</summary>
    public IReadOnlyList<IPatchOperation> Operations => Patch.Operations;

    /// <summary>The unqualified type name of the source.</summary>
    public string SourceName => PatchSource.GetType().Name;
}

/// <summary>Computes patch priorities from the <see cref="PatchingConfig"/> of the current initialisation.</summary>
public static class CompletePatchDataFactory
{
    private static PatchingConfig? _config;

    /// <summary>Keeps the patching settings for the priorities.</summary>
    public static void Initialize(PatchingConfig patchingConfig) =>
        _config = patchingConfig ?? throw new ArgumentNullException(nameof(patchingConfig));

    /// <summary>Wraps a patch with its priority: the source's own, or its index in the included list.</summary>
    public static CompletePatchData Create(Patch patch, IPatchSource source)
    {
        var config = _config ?? throw new InvalidOperationException("CompletePatchDataFactory must be initialized before use.");
        var priority = config.UseAllPatchSources ? source.DefaultPatchPriority : config.IncludedPatchSources.IndexOf(source.GetType());
        return new CompletePatchData(patch, source, priority);
    }
}

/// <summary>The patched catalog and the ids of the configs that really changed.</summary>
public sealed record PatchingResult(JObject Catalog, IReadOnlySet<string> ModifiedConfigIds);

/// <summary>Where failed operations are reported.</summary>
public interface IPatchingReport
{
    /// <summary>Reports one operation that failed and was skipped.</summary>
    void LogFailedOperation(IPatchOperation? operation, CompletePatchData? patch, Exception error);
}

/// <summary>Reports failed operations as error lines on the console log.</summary>
public sealed class PatchingReport : IPatchingReport
{
    private readonly Foundation.ILogger _logger = Foundation.LoggerFactory.Create("Console");

    /// <summary>The text of one report entry.</summary>
    public static string Describe(IPatchOperation? operation, CompletePatchData? patch, Exception error) =>
        "Failed to apply patch operation '" + (operation?.GetType().Name ?? string.Empty)
        + "'\nConfig Id: " + (operation?.TargetConfigId ?? string.Empty)
        + "\nSource: " + (patch?.SourceName ?? string.Empty)
        + "\n" + error;

    /// <inheritdoc />
    public void LogFailedOperation(IPatchOperation? operation, CompletePatchData? patch, Exception error) =>
        _logger.LogError(Describe(operation, patch, error));
}

/// <summary>Applies patches to a catalog copy in priority order.</summary>
public static class PatchApplier
{
    /// <summary>One operation with the patch it came from.</summary>
    public readonly record struct OperationInfo(IPatchOperation Operation, CompletePatchData Patch);

    /// <summary>Applies all operations of all patches to <paramref name="catalog"/>, in stable priority order.</summary>
    public static PatchingResult ApplyPatches(JObject catalog, IEnumerable<CompletePatchData> patches, IPatchingReport? report)
    {
        var modified = ApplyOperations(catalog, GetSortedPatchOperations(patches), report);
        return new PatchingResult(catalog, modified);
    }

    /// <summary>The (operation, patch) pairs, patches sorted by priority (stable), operations in list order.</summary>
    public static IReadOnlyList<OperationInfo> GetSortedPatchOperations(IEnumerable<CompletePatchData> patches) =>
        patches.OrderBy(p => p.Priority).SelectMany(p => p.Operations.Select(o => new OperationInfo(o, p))).ToArray();

    /// <summary>Runs the operations in order; a failing one is reported and skipped. Gives the ids of operations that changed something.</summary>
    public static HashSet<string> ApplyOperations(JObject catalog, IEnumerable<OperationInfo> operations, IPatchingReport? report)
    {
        var modified = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (operation, patch) in operations)
        {
            try
            {
                var target = GetConfig(catalog, operation.TargetConfigId);
                if (operation.ApplyTo(target))
                {
                    modified.Add(operation.TargetConfigId);
                }
            }
            catch (Exception e)
            {
                report?.LogFailedOperation(operation, patch, e);
            }
        }

        return modified;
    }

    /// <summary>The config's object; none when it is not an object; a new empty object (added) when it is missing.</summary>
    public static JObject? GetConfig(JObject catalog, string configId)
    {
        if (catalog.TryGetValue(configId, StringComparison.Ordinal, out var token))
        {
            return token as JObject;
        }

        var created = new JObject();
        catalog[configId] = created;
        return created;
    }
}
