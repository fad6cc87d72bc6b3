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
/// The ad layer's adapter registry: discovers every adapter type through the type registry on the first request,
/// creates each once, and hands out the providers of the one with the highest priority (the first on a tie).
/// </summary>
public sealed class CrossModuleServiceProvider
{
    private readonly Func<Type, IEnumerable<Type>> _discover;
    private readonly List<object> _adapters = [];
    private readonly Dictionary<string, int> _priorities = new(StringComparer.Ordinal);

    /// <summary>Creates a registry over the type registry's discovery, or over the given one (tests name their own adapters).</summary>
    public CrossModuleServiceProvider(Func<Type, IEnumerable<Type>>? discover = null)
    {
        _discover = discover ?? (contract => ReflectionUtility.GetImplementingTypes(contract));
    }

    /// <summary>Every adapter created so far, in creation order.</summary>
    public IReadOnlyList<object> Adapters => _adapters;

    /// <summary>Sets or replaces the priority of the adapter type of that full name.</summary>
    public void SetPriority(string fullTypeName, int priority) => _priorities[fullTypeName] = priority;

    /// <summary>The chosen adapter's provider for contract <typeparamref name="T"/>, or none when no adapter supplies it.</summary>
    public T? GetService<T>()
        where T : class
    {
        var candidates = _adapters.OfType<IServiceProvider<T>>().ToList();
        if (candidates.Count == 0)
        {
            foreach (var type in _discover(typeof(IServiceProvider<T>)))
            {
                try
                {
                    var adapter = ReflectionUtility.CreateInstance(type);
                    _adapters.Add(adapter);
                    if (adapter is IServiceProvider<T> provider)
                    {
                        candidates.Add(provider);
                    }
                }
                catch (Exception)
                {
                    // An adapter that cannot be built is left out; the others still serve.
                }
            }
        }

        IServiceProvider<T>? best = null;
        var bestPriority = 0;
        foreach (var provider in candidates)
        {
            var priority = _priorities.GetValueOrDefault(provider.GetType().FullName ?? string.Empty);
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
        Func<Type, IEnumerable<Type>>? discover = null)
    {
        var force = isEditor ? config.ForceDummyAdsInEditor : config.ForceDummyAdsOnDevice;
        var registry = new CrossModuleServiceProvider(discover);
        registry.SetPriority(DummyAdapterName, force ? int.MaxValue : int.MinValue);
        var rewarded = registry.GetService<IRewardedAdProvider>() ?? new NoOpRewardedAdProvider();
        var interstitial = registry.GetService<IInterstitialAdProvider>() ?? new NoOpInterstitialAdProvider();
        var banner = registry.GetService<IBannerAdProvider>() ?? new NoOpBannerAdProvider();
        return (rewarded, interstitial, banner);
    }

    /// <summary>The test ad network adapter's full type name, under which its priority is set.</summary>
    public static string DummyAdapterName => typeof(DummyAdsServiceProvider).FullName!;
}
