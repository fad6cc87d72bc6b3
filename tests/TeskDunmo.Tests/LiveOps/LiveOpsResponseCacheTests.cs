/*
 * Checks how live-ops answers are stored and loaded: a failed save keeps the old answer, an
 * unreadable one is removed, and overlapping loads share one read. Two private file systems wrap
 * the real one, FailingMoves to make a chosen number of Replace calls fail and GatedAnswerReads to
 * hold a read until the test opens it. The first two tests use LiveOpsResponseCache directly,
 * while the last goes through LiveOpsService.Load.
 */
using TeskDunmo.Foundation;
using TeskDunmo.LiveOps;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.LiveOps;

public sealed class LiveOpsResponseCacheTests
{
    private sealed class FailingMoves(IFileSystem inner) : IFileSystem
    {
        /// <summary>
        /// Number of coming Replace calls that fail. Zero or less lets them pass.
        /// </summary>
        public int FailuresLeft { get; set; }

        public bool Exists(string path, TargetDirectory directory) => inner.Exists(path, directory);

        public Task<string> ReadTextFileAsync(string path, TargetDirectory directory) => inner.ReadTextFileAsync(path, directory);

        public Task<string?> TryReadTextFileAsync(string path, TargetDirectory directory) => inner.TryReadTextFileAsync(path, directory);

        public Task<byte[]> ReadBinaryFileAsync(string path, TargetDirectory directory) => inner.ReadBinaryFileAsync(path, directory);

        public Task<byte[]?> TryReadBinaryFileAsync(string path, TargetDirectory directory) => inner.TryReadBinaryFileAsync(path, directory);

        public Task WriteTextFileAsync(string path, TargetDirectory directory, string text) => inner.WriteTextFileAsync(path, directory, text);

        public Task WriteBinaryFileAsync(string path, TargetDirectory directory, byte[] bytes) => inner.WriteBinaryFileAsync(path, directory, bytes);

        public void Delete(string path, TargetDirectory directory) => inner.Delete(path, directory);

        public void Replace(string sourcePath, string targetPath, TargetDirectory directory)
        {
            // Counts down on each call: with 1 set, the first call throws and leaves 0, and the
            // next passes and leaves -1. Tests therefore assign the number anew instead of adding
            // to it.
            if (FailuresLeft-- > 0)
            {
                throw new FileOperationException(FileOperationError.AccessDenied, "disk says no");
            }

            inner.Replace(sourcePath, targetPath, directory);
        }
    }

    // Holds every read of the stored answer until the test lets it through.
    private sealed class GatedAnswerReads(IFileSystem inner) : IFileSystem
    {
        /// <summary>
        /// Set once a read of the answer has begun, which tells the test that a load is under way.
        /// </summary>
        public ManualResetEventSlim Reading { get; } = new();

        public ManualResetEventSlim Open { get; } = new();

        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Reads;

        public bool Exists(string path, TargetDirectory directory) => inner.Exists(path, directory);

        public string ReadTextFile(string path, TargetDirectory directory)
        {
            if (path == LiveOpsResponseCache.AnswerPath)
            {
                Interlocked.Increment(ref Reads);
                Reading.Set();
                // The limit lets a failing test end; after it the read goes on as if the gate were
                // open.
                Open.Wait(TimeSpan.FromSeconds(20));
            }

            return inner.ReadTextFile(path, directory);
        }

        /// <summary>
        /// Goes through the blocking read above, so the answer is counted and held whichever of the
        /// two methods is called.
        /// </summary>
        public Task<string> ReadTextFileAsync(string path, TargetDirectory directory) => Task.Run(() => ReadTextFile(path, directory));

        public Task<string?> TryReadTextFileAsync(string path, TargetDirectory directory) => inner.TryReadTextFileAsync(path, directory);

        public Task<byte[]> ReadBinaryFileAsync(string path, TargetDirectory directory) => inner.ReadBinaryFileAsync(path, directory);

        public Task<byte[]?> TryReadBinaryFileAsync(string path, TargetDirectory directory) => inner.TryReadBinaryFileAsync(path, directory);

        public Task WriteTextFileAsync(string path, TargetDirectory directory, string text) => inner.WriteTextFileAsync(path, directory, text);

        public Task WriteBinaryFileAsync(string path, TargetDirectory directory, byte[] bytes) => inner.WriteBinaryFileAsync(path, directory, bytes);

        public void Delete(string path, TargetDirectory directory) => inner.Delete(path, directory);

        public void Replace(string sourcePath, string targetPath, TargetDirectory directory) => inner.Replace(sourcePath, targetPath, directory);
    }

    /// <summary>
    /// The hash is built from x, 1 giving "h1", so a test can tell by the hash which answer was
    /// loaded.
    /// </summary>
    private static ConfigResponseData Answer(long x) =>
        ConfigResponseData.FromLiveOpsConfiguration(new LiveOpsConfigResponse
        {
            ConfigurationGroups = [new ConfigurationGroup { Id = "general", Hash = "h" + x, Configuration = new Newtonsoft.Json.Linq.JObject { ["X"] = x } }],
        })!;

    [Fact]
    public async Task FailedSave_KeepsTheStoredAnswer_AndReleasesTheLock()
    {
        using var harness = new SdkHarness();
        harness.Install();
        var files = new FailingMoves(new DefaultFileSystem(LoggerFactory.Create("test")));
        var cache = new LiveOpsResponseCache(files, LoggerFactory.Create("test"));
        Assert.True(await cache.Save(Answer(1), null));

        files.FailuresLeft = 1;
        Assert.False(await cache.Save(Answer(2), null));
        var (kept, _) = await cache.Load();
        // The failure strikes when the new file should take the place of the stored one, so the
        // first answer must still be there whole.
        Assert.Equal("h1", kept!.ConfigGroupsOrEmpty[0].Hash);

        var saved = cache.Save(Answer(3), null);
        // Had the failed save kept the lock, this save would never finish. Racing it against a
        // delay turns such a hang into a failed assert.
        Assert.Same(saved, await Task.WhenAny(saved, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.True(await saved);
        Assert.Equal("h3", (await cache.Load()).Answer!.ConfigGroupsOrEmpty[0].Hash);
        Assert.True(harness.Log.Has(LogLevel.Error, "Failed to save LiveOpsConfig to cache. disk says no"));
    }

    [Fact]
    public async Task UnreadableAnswer_IsDeletedAndLogged_AndTheOverridesStillLoad()
    {
        using var harness = new SdkHarness();
        harness.Install();
        harness.WriteCache("{ not json");
        // An overrides file without segments is still a valid one, so it must load even though the
        // answer beside it is broken.
        File.WriteAllBytes(Path.Combine(harness.CacheFolder, "segmentation-overrides.bin"), OverridesFileBuilder.Build([]));
        var cache = new LiveOpsResponseCache(new DefaultFileSystem(LoggerFactory.Create("test")), LoggerFactory.Create("test"));

        var (answer, overrides) = await cache.Load();

        Assert.Null(answer);
        Assert.NotNull(overrides);
        Assert.True(harness.Log.Has(LogLevel.Error, "Failed to deserialize LiveOpsConfig cache. "));
        // The broken file is gone, so the next start does not meet it again.
        Assert.False(File.Exists(Path.Combine(harness.CacheFolder, "remote-config-cache.json")));
    }

    [Fact]
    public async Task ALoadUnderWay_IsSharedByALaterCall_WhichEndsOnlyWithItsValues()
    {
        using var harness = new SdkHarness();
        harness.WriteCache(SdkHarness.Answer("{\"X\": 5}"));
        harness.Install();
        var logger = LoggerFactory.Create("test");
        var files = new GatedAnswerReads(new DefaultFileSystem(logger));
        var service = new LiveOpsService(logger, files, new ResourcesApplicationProvider(logger), ApplicationInfo.Active, new LiveOpsClientConfig(string.Empty));

        // Started on another thread because the gated read may block its caller, and this thread
        // is needed to open the gate.
        var first = Task.Run(service.Load);
        // Makes sure the first load is inside its read, so that the second call surely finds it
        // under way.
        Assert.True(files.Reading.Wait(TimeSpan.FromSeconds(20)));
        var second = service.Load();
        // A later caller must not be told that loading is done while the values are still missing.
        Assert.False(second.IsCompleted);
        Assert.Null(service.GeneralConfigGroup);

        files.Open.Set();
        await second.WaitAsync(TimeSpan.FromSeconds(20));
        await first.WaitAsync(TimeSpan.FromSeconds(20));

        // One read for two calls proves that the second joined the first load instead of starting
        // its own.
        Assert.Equal(1, files.Reads);
        Assert.Equal(ConfigSource.LocalCache, service.ConfigInfo.Source);
        Assert.Equal(5, (int)service.GeneralConfigGroup!.Variables["X"]);
        // Once the values are loaded, a further call hands back a task that is already complete.
        Assert.True(service.Load().IsCompletedSuccessfully);
    }
}
