using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.MediationMax;

/// <summary>An integration's code run before the mediation start and before each load; none exist in this build.</summary>
public abstract class AppLovinPreInitializationService(string serviceName)
{
    /// <summary>The process-wide list of registered services.</summary>
    public static List<AppLovinPreInitializationService> Subscribers { get; } = [];

    /// <summary>The name used in log messages.</summary>
    public string ServiceName { get; } = serviceName;

    /// <summary>Runs before the mediation service is set up.</summary>
    public abstract void BeforeInitialization();

    /// <summary>Runs before a banner load.</summary>
    public abstract Task BeforeBannerLoad(string bannerAdId);

    /// <summary>Runs before an interstitial load.</summary>
    public abstract Task BeforeInterstitialLoad(string interstitialAdId);

    /// <summary>Runs before a rewarded load.</summary>
    public abstract Task BeforeRewardedVideoLoad(string rewardedVideoAdId);
}

/// <summary>Hands the monitor hooks to the pre-initialization services, one at a time, each guarded.</summary>
public sealed class PreInitializationController(IEnumerable<AppLovinPreInitializationService> services, ILogger logger)
{
    private readonly AppLovinPreInitializationService[] _services = services.ToArray();

    /// <summary>Runs every service's set-up hook; a failing one is logged.</summary>
    public void BeforeInitialization()
    {
        foreach (var service in _services)
        {
            try
            {
                service.BeforeInitialization();
            }
            catch (Exception e)
            {
                logger.LogError("Exception while executing BeforeInitialization for service " + service.ServiceName, e);
            }
        }
    }

    /// <summary>Runs every service's interstitial hook in turn.</summary>
    public Task BeforeInterstitialAdLoad(string adUnitId) =>
        RunEach(s => s.BeforeInterstitialLoad(adUnitId), "Exception while executing preloading Interstitial ad with pre-initialization service ");

    /// <summary>Runs every service's rewarded hook in turn.</summary>
    public Task BeforeRewardedVideoAdLoad(string adUnitId) =>
        RunEach(s => s.BeforeRewardedVideoLoad(adUnitId), "Exception while executing preloading Rewarded Video ad with pre-initialization service ");

    /// <summary>Runs every service's banner hook in turn.</summary>
    public Task BeforeBannerAdLoad(string adUnitId) =>
        RunEach(s => s.BeforeBannerLoad(adUnitId), "Exception while executing preloading Banner ad with pre-initialization service ");

    private async Task RunEach(Func<AppLovinPreInitializationService, Task> hook, string failure)
    {
        foreach (var service in _services)
        {
            try
            {
                if (!await MaxWaitLimits.Within(hook(service), MaxWaitLimits.Monitor).ConfigureAwait(true))
                {
                    logger.LogWarning($"The pre-initialization service {service.ServiceName} did not finish in time; the load goes ahead.");
                }
            }
            catch (Exception e)
            {
                logger.LogError(failure + service.ServiceName, e);
            }
        }
    }
}

/// <summary>The monitor of all three ad types that runs the pre-initialization services.</summary>
public sealed class PreInitializationAdMonitor : IInterstitialAdMonitor, IBannerAdMonitor, IRewardedAdMonitor
{
    private readonly PreInitializationController _controller;

    /// <summary>Takes the services registered so far.</summary>
    public PreInitializationAdMonitor()
    {
        _controller = new PreInitializationController(AppLovinPreInitializationService.Subscribers, LoggerFactory.Create("Tesk.Sdk.MediationMax"));
    }

    /// <summary>Runs the services' set-up hooks, once per run (the other interfaces keep the default).</summary>
    Task IInterstitialAdMonitor.Initialize()
    {
        _controller.BeforeInitialization();
        return Task.CompletedTask;
    }

    /// <inheritdoc />
    Task IInterstitialAdMonitor.BeforeAdLoadAsync(string adUnitId) => _controller.BeforeInterstitialAdLoad(adUnitId);

    /// <inheritdoc />
    Task IBannerAdMonitor.BeforeAdLoadAsync(string adUnitId, IReadOnlyBannerStyle bannerStyle) => _controller.BeforeBannerAdLoad(adUnitId);

    /// <inheritdoc />
    Task IRewardedAdMonitor.BeforeAdLoadAsync(string adUnitId) => _controller.BeforeRewardedVideoAdLoad(adUnitId);
}
