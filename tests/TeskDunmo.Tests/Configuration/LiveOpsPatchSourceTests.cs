/*
 * Tests how LiveOpsPatchSource uses a bindings file to turn live-ops groups into catalog patches.
 * Start joins the fake groups, a fake file system holding the bindings text and a ConfigService,
 * then initializes the service. Groups have to be set before Start to be part of that first read;
 * a later change takes effect through RaiseUpdated, which makes the source request a catalog
 * update. Results are checked through GetConfig, through a handle, or in the raw catalog where no
 * config type is involved.
 */
using Newtonsoft.Json.Linq;
using TeskDunmo.Ads.TestNetwork;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.LiveOps;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Configuration;

public sealed class LiveOpsPatchSourceTests : IDisposable
{
    /// <summary>
    /// A simple binding copies one variable of the general group to a property path, and without a
    /// VariableName it copies the whole group. A group type binding gathers the groups of that type
    /// into an array. The path "a..b" has an empty part and cannot be parsed, and no group has the
    /// type "none"; both cases are there on purpose.
    /// </summary>
    private const string Bindings = """
        {
          "SimpleBindings": [
            { "VariableName": "RV_LOAD", "ConfigId": "sdk-ads-dummy", "ConfigPropertyPath": "RewardedLoadDurationInSeconds" },
            { "VariableName": "AUTH", "ConfigId": "test-sample", "ConfigPropertyPath": "Authentication" },
            { "VariableName": "COUNT", "ConfigId": "test-sample", "ConfigPropertyPath": "Count" },
            { "VariableName": "BROKEN", "ConfigId": "test-sample", "ConfigPropertyPath": "a..b" },
            { "ConfigId": "general-copy", "ConfigPropertyPath": "all" }
          ],
          "GroupTypeBindings": [
            { "GroupType": "offer", "ConfigId": "offers", "ConfigPropertyPath": "list" },
            { "GroupType": "none", "ConfigId": "offers", "ConfigPropertyPath": "empty" }
          ]
        }
        """;

    private readonly SdkHarness _harness = new();
    private readonly FakeLiveOps _liveOps = new();

    public LiveOpsPatchSourceTests() => _harness.Install();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Bindings_BringLiveOpsValuesIntoTheirConfigs()
    {
        _liveOps.Groups =
        [
            General(new JObject { ["RV_LOAD"] = 7, ["COUNT"] = 3, ["BROKEN"] = 1 }),
            new ConfigGroup("o1", "h", "offer", new JObject { ["price"] = 1 }),
            new ConfigGroup("o2", "h", "offer", new JObject { ["price"] = 2 }),
        ];
        var (service, source) = Start();

        Assert.True(_liveOps.Loaded);
        Assert.Equal(7f, service.GetConfig<DummyAdsConfig>().RewardedLoadDurationInSeconds);
        Assert.Equal(3, service.GetConfig<SampleConfig>().Count);
        // "general-copy" and "offers" are not in the starting catalog, so the patches have to
        // create these sections. They are read as raw JSON.
        var catalog = service.Catalog.Current!;
        // A copied group is written as its variables plus its own id under "__id".
        Assert.Equal("general", (string?)catalog["general-copy"]!["all"]!["__id"]);
        Assert.Equal(7, (int)catalog["general-copy"]!["all"]!["RV_LOAD"]!);
        // The array keeps the order of the groups, o1 before o2.
        Assert.Equal(["o1", "o2"], ((JArray)catalog["offers"]!["list"]!).Select(g => (string?)g["__id"]));
        // A type without groups leaves no property at all, not an empty array.
        Assert.Null(catalog["offers"]!["empty"]);
        // The unusable path costs only its own binding; the values checked above arrived in the
        // same run.
        Assert.True(_harness.Log.Has(LogLevel.Error, "Error when creating patch operation for single value binding to :BROKEN"));
        Assert.NotEqual(Guid.Empty, source.PatchGuid);
    }

    [Fact]
    public void LiveOpsUpdate_TakesANewIdentifier_AndTheHandleLearnsTheNewValue()
    {
        _liveOps.Groups = [General(new JObject { ["RV_LOAD"] = 3 })];
        var (service, source) = Start();
        var handle = service.GetHandle<DummyAdsConfig>();
        // The identifier is kept from before the change, because a new one is how the source marks
        // that its patches differ.
        var before = source.PatchGuid;

        _liveOps.Groups = [General(new JObject { ["RV_LOAD"] = 11 })];
        // The event is raised from the dispatcher, and the update it starts ends some time later,
        // so the test pumps until the handle goes out of date.
        _harness.Dispatcher.Post(_liveOps.RaiseUpdated);
        Assert.True(_harness.Dispatcher.PumpUntil(() => !handle.IsUpToDate, TimeSpan.FromSeconds(30)));

        Assert.NotEqual(before, source.PatchGuid);
        handle.UpdateConfig();
        Assert.Equal(11f, handle.Config.RewardedLoadDurationInSeconds);
        Assert.Contains(_harness.Log.At(LogLevel.Info), m => m.StartsWith("The config catalog was updated; changed: ", StringComparison.Ordinal) && m.Contains("sdk-ads-dummy", StringComparison.Ordinal));
    }

    [Fact]
    public void TypeNameFromTheServer_IsRefused_AndTheOtherMembersApply()
    {
        // The type name arrives here as a live-ops value and not in the catalog text, so this
        // shows that patched content passes the same type check. COUNT, from the same group, still
        // lands.
        _liveOps.Groups = [General(new JObject { ["AUTH"] = JObject.Parse("{\"$type\": \"System.IO.FileInfo, System.IO.FileSystem\", \"fileName\": \"x\"}"), ["COUNT"] = 5 })];
        var (service, _) = Start();

        var config = service.GetConfig<SampleConfig>();

        Assert.Null(config.Authentication);
        Assert.Equal(5, config.Count);
        Assert.True(_harness.Log.Has(LogLevel.Error, "is not one the catalog may create"));
    }

    /// <summary>
    /// Null stands for a file that does not exist, which is accepted silently; broken text exists
    /// but cannot be parsed and is logged. In both cases the 7 never reaches the config and the
    /// default 3 stays.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void MissingOrBrokenBindings_GiveEmptyPatches(string? bindings)
    {
        _liveOps.Groups = [General(new JObject { ["RV_LOAD"] = 7 })];
        var (service, _) = Start(bindings);

        Assert.Equal(3f, service.GetConfig<DummyAdsConfig>().RewardedLoadDurationInSeconds);
        Assert.Equal(bindings is not null, _harness.Log.Has(LogLevel.Error, "Exception reading the bindings registry: "));
    }

    /// <summary>
    /// The second argument is a fresh Guid on each call, so two general groups differ in it even
    /// when their variables are equal.
    /// </summary>
    private static ConfigGroup General(JObject variables) => new("general", Guid.NewGuid().ToString(), "general", variables);

    /// <summary>
    /// An explicit null is passed on as a missing file and does not fall back to the default
    /// Bindings.
    /// </summary>
    private (ConfigService Service, LiveOpsPatchSource Source) Start(string? bindings = Bindings)
    {
        ConfigService? service = null;
        // Source and service need each other, so the callback captures the variable and reads it
        // only when called. It must not run before the next line has assigned the service.
        var source = new LiveOpsPatchSource(() => _liveOps, new BindingsFile(bindings), () => service!.RequestCatalogUpdate());
        service = ConfigFixtures.Service("{\"sdk-ads-dummy\": {}, \"test-sample\": {}}", source);
        _harness.Run(service.Initialize);
        return (service, source);
    }

    /// <summary>
    /// Setting Groups notifies nobody; the source hears of a change only through RaiseUpdated.
    /// </summary>
    private sealed class FakeLiveOps : ILiveOpsConfigGroups
    {
        public event Action? ConfigUpdated;

        public IReadOnlyList<ConfigGroup> Groups { get; set; } = [];

        public bool Loaded { get; private set; }

        public ConfigGroup? GeneralConfigGroup => GetConfigGroupById("general");

        // Loads on the worker the patch source starts; it must not need the main thread.
        public Task Load()
        {
            Assert.False(SdkEnvironment.Dispatcher.IsMainThread);
            // Set after the check, so a load on the main thread leaves it false.
            Loaded = true;
            return Task.CompletedTask;
        }

        public ConfigGroup? GetConfigGroupById(string id) => Groups.FirstOrDefault(g => g.Id == id);

        public IEnumerable<ConfigGroup> GetConfigGroupsByType(string type) => Groups.Where(g => g.Type == type);

        public void RaiseUpdated() => ConfigUpdated?.Invoke();
    }

    /// <summary>
    /// Offers only the reading of one text. Binary reads and changes to files throw, so a source
    /// that began to use them would be noticed.
    /// </summary>
    private sealed class BindingsFile(string? text) : IFileSystem
    {
        /// <summary>
        /// Answers for the bindings path alone, and reports it missing when the text is null.
        /// </summary>
        public bool Exists(string path, TargetDirectory directory) => text is not null && path == LiveOpsPatchSource.BindingsPath;

        public Task<string> ReadTextFileAsync(string path, TargetDirectory directory) => Task.FromResult(text!);

        public Task<string?> TryReadTextFileAsync(string path, TargetDirectory directory) => Task.FromResult(text);

        public Task<byte[]> ReadBinaryFileAsync(string path, TargetDirectory directory) => throw new NotSupportedException();

        public Task<byte[]?> TryReadBinaryFileAsync(string path, TargetDirectory directory) => throw new NotSupportedException();

        public Task WriteTextFileAsync(string path, TargetDirectory directory, string text) => throw new NotSupportedException();

        public Task WriteBinaryFileAsync(string path, TargetDirectory directory, byte[] bytes) => throw new NotSupportedException();

        public void Delete(string path, TargetDirectory directory) => throw new NotSupportedException();

        public void Replace(string sourcePath, string targetPath, TargetDirectory directory) => throw new NotSupportedException();
    }
}
