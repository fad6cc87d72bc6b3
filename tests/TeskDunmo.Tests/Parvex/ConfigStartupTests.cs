/*
 * Runs the configuration start-up end to end in a harness, without a live host, and checks which
 * values the game sees once it is ready. Values can come from the defaults in code, a cached
 * answer, or an overrides file in the data folder that wins over the cache. Files must be written
 * before the start, and handlers are mostly attached between install and start. Config and the
 * service are static, so each test creates and disposes its own harness.
 */
using TeskDunmo.Foundation;
using TeskDunmo.LiveOps;
using TeskDunmo.Parvex;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Parvex;

public sealed class ConfigStartupTests
{
    [Fact]
    public void NoHostNoCache_ComesUpOnTheBuiltInDefaults()
    {
        using var harness = new SdkHarness();
        var interval = 0;
        harness.Install();
        var observable = Config.DvrDatabase.Ints.GetOrCreate("IS_INTERVAL", 30);
        // The handler copies the value at the moment of the event. Since interval begins at 0, a
        // final 30 also proves that the handler ran.
        Config.OnInitialized += () => interval = observable;

        harness.StartAndWait();

        Assert.Equal(30, interval);
        Assert.Equal(ConfigSource.Embedded, LiveOpsService.Instance.ConfigInfo.Source);
        Assert.False(harness.Log.Has(LogLevel.Error, ""));
    }

    [Fact]
    public void OfflineStartWithACache_HoldsTheCachedValueWhenReady()
    {
        using var harness = new SdkHarness();
        harness.WriteCache(SdkHarness.Answer("{\"X\": 5}"));
        // Null tells "handler never called" apart from 0, the default that would be returned if
        // the cache had not been applied by then.
        int? seen = null;
        harness.Install();
        Config.OnInitialized += () => seen = Config.DvrDatabase.Ints.GetOrCreate("X", 0);

        harness.StartAndWait();

        Assert.Equal(5, seen);
        Assert.Equal(ConfigSource.LocalCache, LiveOpsService.Instance.ConfigInfo.Source);
    }

    [Fact]
    public void LocalConfigurationLoadedBeforeTheFacadeListens_StillReachesTheRegistry()
    {
        using var harness = new SdkHarness();
        harness.WriteCache(SdkHarness.Answer("{\"X\": 5}"));
        harness.Install();

        // Another part of the SDK loads the local configuration first, on a worker thread.
        var load = Task.Run(() => LiveOpsService.Instance.Load());
        // The dispatcher is pumped while the worker loads, for at most 20 seconds. IsCompleted is
        // also true for a failed task, so the value checks below are what prove the load worked.
        Assert.True(harness.Dispatcher.PumpUntil(() => load.IsCompleted, TimeSpan.FromSeconds(20)));
        harness.Run(Config.Initialize);

        Assert.True(Config.Initialized);
        Assert.Equal(5, Config.DvrDatabase.Ints.GetOrCreate("X", 0).Value);
        Assert.Equal("h1", Config.SegmentationIdentifiers.ConfigHash);
    }

    /// <summary>
    /// The lower-case "is_interval" still matches, so 12 replaces the cached 40. KEEP has no
    /// override and stays 1. FLAG keeps the cached true, not its default false, because a refused
    /// override leaves the remote value in place.
    /// </summary>
    [Fact]
    public void OverridesFile_StandsInForRemoteValues_AndNamesEachValueItRefuses()
    {
        using var harness = new SdkHarness();
        harness.WriteCache(SdkHarness.Answer("{\"IS_INTERVAL\": 40, \"KEEP\": 1, \"FLAG\": true}"));
        File.WriteAllText(Path.Combine(harness.DataFolder, "remote_overrides.json"),
            "{\"is_interval\": 12, \"FLAG\": \"no\", \"IS_INTERVL\": 5}");
        harness.Install();
        // The game reads its values before the configuration starts.
        var interval = Config.DvrDatabase.Ints.GetOrCreate("IS_INTERVAL", 30);
        var keep = Config.DvrDatabase.Ints.GetOrCreate("KEEP", 0);
        var flag = Config.DvrDatabase.Booleans.GetOrCreate("FLAG", false);

        harness.StartAndWait();

        Assert.Equal((12, 1, true), (interval.Value, keep.Value, flag.Value));
        Assert.True(harness.Log.Has(LogLevel.Warning, "remote_overrides.json: The remote value \"FLAG\" is read as true or false; \"no\" is refused"));
        Assert.True(harness.Log.Has(LogLevel.Warning, "remote_overrides.json: \"IS_INTERVL\" is not a remote value of the game; it is ignored."));
        // An ignored name must not be registered as read, or a misspelt key would later pass for a
        // real one.
        Assert.False(Config.DvrDatabase.IsRead("IS_INTERVL"));
    }

    /// <summary>
    /// One text is cut-off JSON, the other valid JSON whose root is not an object. Both leave
    /// start-up working on the defaults, with an error that names the file.
    /// </summary>
    [Theory]
    [InlineData("{\"IS_INTERVAL\": ")]
    [InlineData("[1, 2]")]
    public void BrokenOverridesFile_IsLoggedAndIgnored(string text)
    {
        using var harness = new SdkHarness();
        File.WriteAllText(Path.Combine(harness.DataFolder, "remote_overrides.json"), text);

        harness.StartAndWait();

        Assert.Equal(30, Config.DvrDatabase.Ints.GetOrCreate("IS_INTERVAL", 30).Value);
        Assert.True(harness.Log.Has(LogLevel.Error, "remote_overrides.json"));
    }

    /// <summary>
    /// Subscribing after initialization does not call the handler inside the add itself; the call
    /// comes when the dispatcher is pumped. The second pump shows it is not repeated.
    /// </summary>
    [Fact]
    public void LateSubscriber_IsCalledOnceOnALaterTurn()
    {
        using var harness = new SdkHarness();
        harness.StartAndWait();
        var calls = 0;

        Config.OnInitialized += () => calls++;
        Assert.Equal(0, calls);
        harness.Pump();
        harness.Pump();

        Assert.Equal(1, calls);
    }
}
