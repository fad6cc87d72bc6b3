using TeskDunmo.Facade;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.MediationMax;

/// <summary>The mediation adapter's entry: builds the port, the initializer, the monitors and the three providers, touching no service.</summary>
public sealed class MaxServiceProvider :
    IServiceProvider<IInterstitialAdProvider>,
    IServiceProvider<IRewardedAdProvider>,
    IServiceProvider<IBannerAdProvider>
{
    private readonly ApplovinMaxInterstitialAdProvider _interstitial;
    private readonly ApplovinMaxRewardedAdProvider _rewarded;
    private readonly ApplovinMaxBannerAdProvider _banner;

    /// <summary>Wires the whole adapter over <see cref="MediationService"/> and the discovered monitors.</summary>
    public MaxServiceProvider()
        : this(MediationService, MonitorDiscovery)
    {
    }

    /// <summary>Wires the whole adapter over the given service and monitor discovery.</summary>
    public MaxServiceProvider(IMediationService mediation, Func<Type, IEnumerable<Type>> discoverMonitors)
    {
        var logger = LoggerFactory.Create("Tesk.Sdk.MediationMax");
        var port = new TeskSdkAnalytics();
        var configService = Configuration.Config.Service ?? throw new InvalidOperationException("The SDK configuration is not created yet.");
        var initializer = new MaxInitializer(port, configService, PrivacyService.Instance, mediation);
        List<object> monitors;
        _building = mediation;
        try
        {
            monitors = CreateMonitors(discoverMonitors);
        }
        finally
        {
            _building = null;
        }

        _interstitial = new ApplovinMaxInterstitialAdProvider(
            logger, initializer, new AdAnalytics(port, configService, AdType.Interstitial), monitors.OfType<IInterstitialAdMonitor>(), mediation.Interstitial);
        _rewarded = new ApplovinMaxRewardedAdProvider(
            logger, initializer, new AdAnalytics(port, configService, AdType.RewardedVideo), monitors.OfType<IRewardedAdMonitor>(), mediation.Rewarded);
        _banner = new ApplovinMaxBannerAdProvider(
            logger, initializer, new AdAnalytics(port, configService, AdType.Banner), monitors.OfType<IBannerAdMonitor>(), mediation.Banner, ScreenHeight);
        Monitors = monitors;
    }

    [ThreadStatic]
    private static IMediationService? _building;

    /// <summary>The service of the adapter being built, for monitors created without arguments.</summary>
    internal static IMediationService CurrentService => _building ?? MediationService;

    /// <summary>The mediation service the next adapter is built over; this build has only the fake.</summary>
    public static IMediationService MediationService { get; set; } = new FakeMediationService();

    /// <summary>How monitor types are found; the type registry unless a test names its own.</summary>
    public static Func<Type, IEnumerable<Type>> MonitorDiscovery { get; set; } = contract => ReflectionUtility.GetImplementingTypes(contract);

    /// <summary>The screen height in pixels, for the banner rectangle.</summary>
    public static Func<int> ScreenHeight { get; set; } = () => 0;

    /// <summary>The monitors created with this adapter, each type once.</summary>
    public IReadOnlyList<object> Monitors { get; }

    IInterstitialAdProvider IServiceProvider<IInterstitialAdProvider>.GetService() => _interstitial;

    IRewardedAdProvider IServiceProvider<IRewardedAdProvider>.GetService() => _rewarded;

    IBannerAdProvider IServiceProvider<IBannerAdProvider>.GetService() => _banner;

    private static List<object> CreateMonitors(Func<Type, IEnumerable<Type>> discover)
    {
        var types = discover(typeof(IInterstitialAdMonitor))
            .Concat(discover(typeof(IRewardedAdMonitor)))
            .Concat(discover(typeof(IBannerAdMonitor)))
            .Distinct()
            .ToList();
        var monitors = new List<object>();
        foreach (var type in types)
        {
            try
            {
                monitors.Add(ReflectionUtility.CreateInstance(type));
            }
            catch (Exception)
            {
                // A monitor that cannot be built is left out; the others stay in order.
            }
        }

        return monitors;
    }
}
