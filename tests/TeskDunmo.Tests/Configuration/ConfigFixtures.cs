/*
 * Supplies the sample config, the catalog and patch sources and the builders that configuration
 * tests share. ConfigFixtures turns JSON text into a loaded ConfigService or a bare ConfigCatalog,
 * with TextCatalog delivering the text and FakePatchSource the patches. Neither builder calls for
 * an update itself, so a test can set up its sources first and start the update when it is ready.
 */
using Newtonsoft.Json.Linq;
using TeskDunmo.Configuration;
using TeskDunmo.Configuration.Patching;
using TeskDunmo.Configuration.Serialization;
using TeskDunmo.Foundation;
using TeskDunmo.Foundation.Http;
using TeskDunmo.Telemetry;

namespace TeskDunmo.Tests.Configuration;

[Config("test-sample")]
public sealed class SampleConfig
{
    /// <summary>
    /// A private field with a starting value other than zero; Hidden lets a test read it without
    /// reflection.
    /// </summary>
    [SerializeField]
    private int _hidden = 1;

    public int Count { get; set; } = 4;

    public string Name { get; set; } = "default";

    public int[] Numbers { get; set; } = [1];

    public Dictionary<string, int> Weights { get; set; } = new() { ["a"] = 1, ["b"] = 2 };

    public Vector3Int Cell { get; set; } = new(7, 8, 9);

    public Color Tint { get; set; } = new(0f, 0f, 1f, 1f);

    public Color32 Tint32 { get; set; }

    public int PrivateSetter { get; private set; } = 5;

    public IHttpAuthentication? Authentication { get; set; }

    public int Hidden => _hidden;
}

public sealed class TextCatalog(string? text) : ICatalogProvider
{
    public string? GetCatalog() => text;
}

/// <summary>A patch source whose patch the test sets; an optional gate holds its reads.</summary>
public sealed class FakePatchSource(int priority) : IPatchSource
{
    public int DefaultPatchPriority => priority;

    public Guid PatchGuid { get; set; } = Guid.NewGuid();

    public List<IPatchOperation> Operations { get; set; } = [];

    /// <summary>
    /// While this is null, reads finish at once; when it is set, a read waits until the test
    /// completes it.
    /// </summary>
    public TaskCompletionSource? Gate { get; set; }

    public int Reads { get; private set; }

    /// <summary>Set when a read has reached the gate.</summary>
    public TaskCompletionSource Entered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool FailInitialize { get; set; }

    public void Initialize()
    {
        if (FailInitialize)
        {
            throw new InvalidOperationException("source failed");
        }
    }

    public async Task<Patch> ReadPatchAsync()
    {
        // Counted before the gate, so a read that is still held is already included.
        Reads++;
        if (Gate is { } gate)
        {
            // TrySetResult is used because several reads may reach the gate, and SetResult would
            // throw on the second.
            Entered.TrySetResult();
            await gate.Task.ConfigureAwait(false);
        }

        // Built after the gate opens, so an identifier or operation list assigned while the read
        // was held is the one returned.
        return new Patch(PatchGuid, Operations);
    }

    public void Deinitialize()
    {
    }

    /// <summary>
    /// JToken.FromObject throws on null, so a C# null is turned into a JSON null here, which the
    /// merge writes as a value.
    /// </summary>
    public static MergePatchOperation Set(string configId, string path, object? value) =>
        new(configId, PropertyPath.Parse(path), value is null ? JValue.CreateNull() : JToken.FromObject(value));
}

public static class ConfigFixtures
{
    public static ConfigService Service(string catalog, params IPatchSource[] sources)
    {
        var logger = LoggerFactory.Create("Config");
        var service = new ConfigService(logger, new DefaultFileSystem(logger), new NoMetricsRecorderFactory(), new TextCatalog(catalog), sources, new ExpandableDownloaderProvider());
        service.LoadDefaultCatalog();
        return service;
    }

    public static ConfigCatalog Catalog(string catalog, params IPatchSource[] sources)
    {
        // Patch data creation is set up statically before the catalog exists, so that updates can
        // rely on it.
        CompletePatchDataFactory.Initialize(new PatchingConfig());
        var catalogObject = new ConfigCatalog(new TextCatalog(catalog), ConfigSerializerSettings.Create(new ExpandableDownloaderProvider()), LoggerFactory.Create("Config"));
        catalogObject.Load();
        // Sources are attached after the load, so Current starts as the plain catalog text without
        // patches.
        catalogObject.PatchSources = sources;
        return catalogObject;
    }
}
