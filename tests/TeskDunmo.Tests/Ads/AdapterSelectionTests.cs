/*
 * Checks how ad providers are chosen from discovered adapter types and how a throwing event
 * handler is contained. Fake adapters count their own construction in a shared static dictionary,
 * which shows whether the registry creates a type once or retries it. Discover supplies a fixed
 * list of types in place of a scan, and the tests compare provider references to see which adapter
 * answered. The selection test instead uses the real type registry with a fake mediation service
 * behind it.
 */
using TeskDunmo.Ads;
using TeskDunmo.Ads.MediationMax;
using TeskDunmo.Foundation;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Ads;

public sealed class AdapterSelectionTests
{
    /// <summary>
    /// Static because the registry creates the adapters from their types, so a test has no instance
    /// to hand a counter to. Access goes through a lock on the dictionary itself.
    /// </summary>
    private static readonly Dictionary<Type, int> Constructed = [];

    private static void Count(Type type)
    {
        lock (Constructed)
        {
            Constructed[type] = Constructed.GetValueOrDefault(type) + 1;
        }
    }

    /// <summary>
    /// Holds one provider per contract for its lifetime, so Assert.Same can tell which adapter
    /// served a request. GetType() gives the concrete class, so subclasses are counted separately.
    /// </summary>
    public abstract class FakeAdapter : IServiceProvider<IRewardedAdProvider>, IServiceProvider<IInterstitialAdProvider>, IServiceProvider<IBannerAdProvider>
    {
        protected FakeAdapter() => Count(GetType());

        public NoOpRewardedAdProvider Rewarded { get; } = new();

        public NoOpInterstitialAdProvider Interstitial { get; } = new();

        public NoOpBannerAdProvider Banner { get; } = new();

        IRewardedAdProvider IServiceProvider<IRewardedAdProvider>.GetService() => Rewarded;

        IInterstitialAdProvider IServiceProvider<IInterstitialAdProvider>.GetService() => Interstitial;

        IBannerAdProvider IServiceProvider<IBannerAdProvider>.GetService() => Banner;
    }

    public sealed class FirstAdapter : FakeAdapter;

    public sealed class SecondAdapter : FakeAdapter;

    /// <summary>
    /// The base constructor runs before the throw, so a failed attempt is counted too.
    /// </summary>
    public sealed class BrokenAdapter : FakeAdapter
    {
        public BrokenAdapter() => throw new InvalidOperationException("no service");
    }

    /// <summary>
    /// Serves a single contract, so a lookup for another one has to be met by a different adapter.
    /// </summary>
    public sealed class RewardedOnlyAdapter : IServiceProvider<IRewardedAdProvider>
    {
        public RewardedOnlyAdapter() => Count(GetType());

        public IRewardedAdProvider GetService() => new NoOpRewardedAdProvider();
    }

    /// <summary>
    /// Keeps the types that implement the contract, in the order given. For the banner contract,
    /// RewardedOnlyAdapter and FirstAdapter give only FirstAdapter.
    /// </summary>
    private static Func<Type, IEnumerable<Type>> Discover(params Type[] types) =>
        contract => types.Where(contract.IsAssignableFrom);

    [Fact]
    public void Registry_CreatesEachDiscoveredAdapterOnce_SkipsABrokenOne_AndPrefersPriorityThenOrder()
    {
        // FirstAdapter is also created by another test in this class, so old counts must go before
        // exact numbers are checked.
        lock (Constructed)
        {
            Constructed.Clear();
        }

        var registry = new CrossModuleServiceProvider(Discover(typeof(BrokenAdapter), typeof(FirstAdapter), typeof(SecondAdapter)));

        // With no priority set, the first usable adapter in discovery order wins. BrokenAdapter
        // came first but never entered the list, so FirstAdapter sits at index 0.
        var tie = registry.GetService<IRewardedAdProvider>();
        Assert.Same(((FirstAdapter)registry.Adapters[0]).Rewarded, tie);
        // Priority is keyed by the full type name. It changes which adapter is preferred but not
        // the list order: SecondAdapter stays at index 1.
        registry.SetPriority(typeof(SecondAdapter).FullName!, 5);
        Assert.Same(((SecondAdapter)registry.Adapters[1]).Interstitial, registry.GetService<IInterstitialAdProvider>());
        Assert.Same(((SecondAdapter)registry.Adapters[1]).Banner, registry.GetService<IBannerAdProvider>());

        Assert.Equal(2, registry.Adapters.Count);
        Assert.Equal(1, Constructed[typeof(FirstAdapter)]);
        Assert.Equal(1, Constructed[typeof(SecondAdapter)]);
        // Three lookups for three contracts ran, yet the broken type was tried once: a failed
        // creation is not repeated.
        Assert.Equal(1, Constructed[typeof(BrokenAdapter)]);
    }

    /// <summary>
    /// Both types serve the rewarded contract, so the first lookup creates both. The banner lookup
    /// then finds FirstAdapter already there, and the count stays at two.
    /// </summary>
    [Fact]
    public void Registry_DiscoversAgainOnlyForAContractNoCreatedAdapterServes()
    {
        var registry = new CrossModuleServiceProvider(Discover(typeof(RewardedOnlyAdapter), typeof(FirstAdapter)));

        Assert.NotNull(registry.GetService<IRewardedAdProvider>());
        Assert.Equal(2, registry.Adapters.Count);
        Assert.NotNull(registry.GetService<IBannerAdProvider>());
        Assert.Equal(2, registry.Adapters.Count);
    }

    /// <summary>
    /// The editor flag decides which of the two force switches is read. A forced case gives the
    /// test network; the others give the mediation adapter.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true)] // device, test network forced
    [InlineData(false, false, false, false)] // device, default: the mediation adapter
    [InlineData(true, false, true, true)] // editor, default: the test network
    [InlineData(true, false, false, false)] // editor, not forced
    public void Selection_OverTheTypeRegistry_FindsBothAdapters_AndFollowsTheConfig(bool editor, bool forceOnDevice, bool forceInEditor, bool expectDummy)
    {
        using var sdk = new SdkHarness();
        sdk.Install();
        var calls = new FakeMediationService();
        // Set before the selection, so the mediation providers are built over the fake. The empty
        // call list at the end shows that choosing a provider does not yet touch the service.
        MaxServiceProvider.MediationService = calls;

        var (rewarded, interstitial, banner) = CrossModuleServiceProvider.SelectProviders(
            new AdProviderSelectionConfig { ForceDummyAdsOnDevice = forceOnDevice, ForceDummyAdsInEditor = forceInEditor },
            editor);

        Assert.Equal(expectDummy, rewarded is TeskDunmo.Ads.TestNetwork.DummyRewardedAdProvider);
        Assert.Equal(!expectDummy, interstitial is TeskDunmo.Ads.MediationMax.ApplovinMaxInterstitialAdProvider);
        Assert.Equal(!expectDummy, banner is TeskDunmo.Ads.MediationMax.ApplovinMaxBannerAdProvider);
        Assert.Empty(calls.Calls);
    }

    /// <summary>
    /// The first handler throws, so the second one does not run and its counter stays at 0. The
    /// null handler is a silent no-op, which is why a single error line covers both calls.
    /// </summary>
    [Fact]
    public void SafeInvoke_StopsAtTheThrowingHandler_LogsOnce_AndNeverThrows()
    {
        var logger = new MemoryLogger();
        var second = 0;
        Action<int>? handlers = _ => throw new InvalidOperationException("boom");
        handlers += _ => second++;

        EventSafeInvoker.SafeInvoke(handlers, 1, logger);
        EventSafeInvoker.SafeInvoke((Action<int>?)null, 1, logger);

        Assert.Equal(0, second);
        Assert.Single(logger.Lines, l => l.Level == LogLevel.Error && l.Exception is InvalidOperationException);
    }
}
