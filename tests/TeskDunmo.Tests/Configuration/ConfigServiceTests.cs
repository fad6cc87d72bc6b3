/*
 * Tests how ConfigService takes catalog changes from its patch sources to the handles, what it
 * does when updates overlap, and how the static facade shares, fails and restarts initialization.
 * A typical test initializes a service over a FakePatchSource, then gives the source new
 * Operations with a new PatchGuid and asks for an update. Handles learn of the change but keep
 * their object until UpdateConfig. Asynchronous work goes through the harness: Run for a whole
 * call, or Post and then Pump or PumpUntil where the test has to act in between.
 */
using TeskDunmo.Ads.TestNetwork;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;
using ConfigFacade = TeskDunmo.Configuration.Config;

namespace TeskDunmo.Tests.Configuration;

public sealed class ConfigServiceTests : IDisposable
{
    private const string Catalog = "{\"sdk-ads-dummy\": {\"RewardedLoadDurationInSeconds\": 3}}";
    private readonly SdkHarness _harness = new();

    public ConfigServiceTests() => _harness.Install();

    public void Dispose()
    {
        // The facade is static, so a service left in it would reach the next test. It is reset
        // while the harness is still installed.
        ConfigFacade.Reset();
        _harness.Dispose();
    }

    [Fact]
    public void Handles_KeepTheirObjectUntilUpdateConfig_AndShareTheNewOne()
    {
        var source = new FakePatchSource(10);
        var service = ConfigFixtures.Service(Catalog, source);
        _harness.Run(service.Initialize);
        var first = service.GetHandle<DummyAdsConfig>();
        var second = service.GetHandle<DummyAdsConfig>();
        var held = first.Config;
        var told = 0;
        first.UpdateAvailable += () => told++;

        // Operations and PatchGuid are changed together, so that the update meets a source with a
        // new identifier and new content.
        source.Operations = [FakePatchSource.Set("sdk-ads-dummy", "RewardedLoadDurationInSeconds", 7)];
        source.PatchGuid = Guid.NewGuid();
        _harness.Run(service.UpdateCatalog);

        // After the update the handle still returns the object it held; only IsUpToDate and the
        // event, raised once, show that a newer one waits.
        Assert.Same(held, first.Config);
        Assert.False(first.IsUpToDate);
        Assert.Equal(1, told);
        first.UpdateConfig();
        second.UpdateConfig();
        Assert.Equal(7f, first.Config.RewardedLoadDurationInSeconds);
        // Both handles end up with one new object, so a change made through one of them would be
        // visible through the other.
        Assert.Same(first.Config, second.Config);
        Assert.True(first.IsUpToDate);
    }

    [Fact]
    public void DroppedHandle_IsNotTold_AndLeavesTheStore()
    {
        var source = new FakePatchSource(10);
        var service = ConfigFixtures.Service(Catalog, source);
        _harness.Run(service.Initialize);
        MakeAndDropHandle(service);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        source.Operations = [FakePatchSource.Set("sdk-ads-dummy", "ShowAdPrompts", true)];
        source.PatchGuid = Guid.NewGuid();
        _harness.Run(service.UpdateCatalog);

        // The update runs after the collection, and by its end the dead handle has no entry left
        // in the store.
        Assert.Equal(0, service.HandleStore.CountEntries(typeof(DummyAdsConfig)));
    }

    [Fact]
    public void RequestDuringARunningUpdate_RunsAnotherOne_SoTheLastChangeLands()
    {
        var slow = new FakePatchSource(5);
        var source = new FakePatchSource(10);
        var service = ConfigFixtures.Service(Catalog, source, slow);
        _harness.Run(service.Initialize);
        var handle = service.GetHandle<DummyAdsConfig>();
        var gate = new TaskCompletionSource();
        // The gate is set only after Initialize, so that the update waits on it and the
        // initialization does not.
        slow.Gate = gate;

        source.Operations = [FakePatchSource.Set("sdk-ads-dummy", "RewardedLoadDurationInSeconds", 8)];
        source.PatchGuid = Guid.NewGuid();
        _harness.Dispatcher.Post(service.RequestCatalogUpdate);
        _harness.Pump();
        // Entered shows that the first update has reached the slow source, so the next change
        // surely arrives while that update is running.
        Assert.True(_harness.Dispatcher.PumpUntil(() => slow.Entered.Task.IsCompleted, TimeSpan.FromSeconds(30)));

        // The last live-ops change arrives while that update runs.
        source.Operations = [FakePatchSource.Set("sdk-ads-dummy", "RewardedLoadDurationInSeconds", 9)];
        source.PatchGuid = Guid.NewGuid();
        _harness.Dispatcher.Post(service.RequestCatalogUpdate);
        _harness.Pump();
        Assert.True(service.Catalog.IsUpdateInProgress);
        // The local variable still holds the gate the first update waits on. Clearing the property
        // first lets the follow-up update pass without one.
        slow.Gate = null;
        gate.SetResult();

        // Both conditions are needed: between two updates none is in progress although the last
        // change is still open, and DidPatchesChange turns false only once it has been taken in.
        Assert.True(_harness.Dispatcher.PumpUntil(() => !service.Catalog.IsUpdateInProgress && !service.Catalog.DidPatchesChange(), TimeSpan.FromSeconds(30)));
        handle.UpdateConfig();
        Assert.Equal(9f, handle.Config.RewardedLoadDurationInSeconds);
    }

    [Fact]
    public void InitializeCalledAgain_SharesTheRunningOne_ThenAFailure_ThenStartsFresh()
    {
        var pending = new PendingService();
        ConfigFacade.Service = pending;

        Task? first = null, second = null;
        _harness.Dispatcher.Post(() => first = ConfigFacade.Initialize());
        _harness.Dispatcher.Post(() => second = ConfigFacade.Initialize());
        _harness.Pump();
        // PendingService reports IsInitialized as soon as its Initialize is called. The second
        // caller must still wait for the running task and not trust that flag.
        Assert.False(second!.IsCompleted);

        pending.Completion.SetException(new InvalidOperationException("broken"));
        _harness.Dispatcher.PumpUntil(() => second.IsCompleted, TimeSpan.FromSeconds(30));
        Assert.True(first!.IsFaulted);
        Assert.True(second.IsFaulted);

        _harness.Run(ConfigFacade.Initialize);
        // After the failure the facade drops the broken service and initializes another one, so a
        // later call can succeed.
        Assert.NotSame(pending, ConfigFacade.Service);
        Assert.True(ConfigFacade.IsInitialized);
    }

    [Fact]
    public void ServiceNotInitialized_LogsTheRefusedRequest()
    {
        var service = ConfigFixtures.Service(Catalog, new FakePatchSource(10));

        service.RequestCatalogUpdate();

        // The request does not throw to its caller; the refusal shows only as the exception in the
        // log.
        Assert.Contains(_harness.Log.Lines, l => l.Message == "Error updating catalog" && l.Exception?.Message == "ConfigService is not initialized.");
    }

    [Fact]
    public void ExcludedSources_AreNeitherInitializedNorRead()
    {
        // FailInitialize acts as a tripwire: if the excluded source were initialized at all, Run
        // would throw.
        var source = new FakePatchSource(10) { FailInitialize = true, Operations = [FakePatchSource.Set("sdk-ads-dummy", "ShowAdPrompts", true)] };
        var service = ConfigFixtures.Service("{\"sdk-config-patching\": {\"UseAllPatchSources\": false, \"IncludedPatchSources\": [\"TeskDunmo.LiveOps.LiveOpsPatchSource\"]}}", source);

        _harness.Run(service.Initialize);

        Assert.Empty(service.PatchSources);
        Assert.Equal(0, source.Reads);
        Assert.False(service.GetConfig<DummyAdsConfig>().ShowAdPrompts);
    }

    [Fact]
    public void FailingSource_FailsInitialization_AndIsNotRetriedOnTheSameService()
    {
        var source = new FakePatchSource(10) { FailInitialize = true };
        var service = ConfigFixtures.Service(Catalog, source);

        Assert.Throws<InvalidOperationException>(() => _harness.Run(service.Initialize));
        // The source would still fail, yet this second call returns normally, so it is not
        // initialized again. IsInitialized is true afterwards and therefore does not prove that
        // the start succeeded.
        _harness.Run(service.Initialize);

        Assert.True(service.IsInitialized);
        Assert.Null(service.ExternCache);
    }

    /// <summary>
    /// The handle is created in a frame of its own. A local or temporary in the test method could
    /// keep it reachable until that method ends, and the collection would then not free it.
    /// </summary>
    private static void MakeAndDropHandle(ConfigService service) => _ = service.GetHandle<DummyAdsConfig>();

    /// <summary>
    /// Splits "initialize was called" from "initialization finished": the flag is set at once,
    /// while the task ends only when the test completes Completion.
    /// </summary>
    private sealed class PendingService : IConfigService
    {
        public TaskCompletionSource Completion { get; } = new();

        public bool IsInitialized { get; private set; }

        public Task Initialize()
        {
            IsInitialized = true;
            return Completion.Task;
        }

        public void Deinitialize() => IsInitialized = false;

        public IConfigHandle<T> GetHandle<T>() => throw new NotSupportedException();

        public void RequestCatalogUpdate()
        {
        }

        public void LoadDefaultCatalog()
        {
        }
    }
}
