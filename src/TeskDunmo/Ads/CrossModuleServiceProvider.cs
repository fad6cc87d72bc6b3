using TeskDunmo.Ads.TestNetwork;
using TeskDunmo.Configuration;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads;

/// <summary>Which adapter wins when the test ad network competes with a real one.</summary>
[Config("sdk-ads-ad-provider-selection")]
public sealed class AdProviderSelectionConfig
{
    /// <summary>The test network wins in the development editor.</summary>
    public bool ForceDummyAdsInEditor { get; set; } = true;

    /// <summary>The test network wins on a device (the shipped catalog sets it: the desktop has no ad network).</summary>
    public bool ForceDummyAdsOnDevice { get; set; }
}

/// <summary>
/// The ad layer's adapter registry: creates every known adapter once, on the first request, and hands out the
/// providers of the one with the highest priority (the first on a tie).
/// </summary>
public sealed class CrossModuleServiceProvider
{
    private readonly ILogger _logger = LoggerFactory.Create(nameof(CrossModuleServiceProvider));
    private readonly IReadOnlyList<Func<object>> _adapterFactories;
    private readonly List<object> _adapters = [];
    private readonly Dictionary<string, int> _priorities = new(StringComparer.Ordinal);
    private bool _created;

    /// <param name="adapterFactories">Every adapter this build has; on this machine only the test ad network.</param>
    public CrossModuleServiceProvider(IReadOnlyList<Func<object>> adapterFactories)
    {
        _adapterFactories = adapterFactories;
    }

    /// <summary>The known adapters.</summary>
    public static IReadOnlyList<Func<object>> KnownAdapters { get; } = [() => new DummyAdsServiceProvider()];

    /// <summary>The adapters.</summary>
    public IReadOnlyList<object> Adapters => _adapters;

    /// <summary>Sets the priority.</summary>
    public void SetPriority(string fullTypeName, int priority) => _priorities[fullTypeName] = priority;

    /// <summary>Gets the service.</summary>
    public T? GetService<T>()
        where T : class
    {
        if (!_created)
        {
            _created = true;
            foreach (var factory in _adapterFactories)
            {
                try
                {
                    _adapters.Add(factory());
                }
                catch (Exception e)
                {
                    _logger.LogWarning($"An ad adapter could not be created and is left out: {e.Message}");
                }
            }
        }

        IServiceProvider<T>? best = null;
        var bestPriority = int.MinValue;
        foreach (var adapter in _adapters)
        {
            if (adapter is not IServiceProvider<T> provider)
            {
                continue;
            }

            var priority = _priorities.GetValueOrDefault(adapter.GetType().FullName ?? string.Empty);
            if (best is null || priority > bestPriority)
            {
                best = provider;
                bestPriority = priority;
            }
        }

        return best?.GetService();
    }

    /// <summary>Picks the three providers as the configuration says; a contract nobody supplies gets one that does nothing.</summary>
    public static (IRewardedAdProvider Rewarded, IInterstitialAdProvider Interstitial, IBannerAdProvider Banner) SelectProviders(
        AdProviderSelectionConfig config,
        bool isEditor,
        IReadOnlyList<Func<object>>? adapterFactories = null)
    {
        var force = isEditor ? config.ForceDummyAdsInEditor : config.ForceDummyAdsOnDevice;
        var registry = new CrossModuleServiceProvider(adapterFactories ?? KnownAdapters);
        registry.SetPriority(typeof(DummyAdsServiceProvider).FullName!, force ? int.MaxValue : int.MinValue);
        var rewarded = registry.GetService<IRewardedAdProvider>() ?? new NoOpRewardedAdProvider();
        var interstitial = registry.GetService<IInterstitialAdProvider>() ?? new NoOpInterstitialAdProvider();
        var banner = registry.GetService<IBannerAdProvider>() ?? new NoOpBannerAdProvider();
        return (rewarded, interstitial, banner);
    }
}
