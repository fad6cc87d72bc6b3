using System.Collections.Concurrent;
using TeskDunmo.Configuration;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.MediationMax;

/// <summary>Settings of the ad-quality service; off by default, keys come with the catalog.</summary>
[Config("appharbr-sdk-config")]
public sealed class AppHarbrSdkConfig
{
    /// <summary>Master switch.</summary>
    public bool Enabled { get; set; }

    /// <summary>The service's key for the Android build.</summary>
    public string AndroidApiKey { get; set; } = string.Empty;

    /// <summary>The service's key for the iOS build.</summary>
    public string IosApiKey { get; set; } = string.Empty;

    /// <summary>The service's debug switch.</summary>
    public bool IsDebug { get; set; }

    /// <summary>The rewarded monitor takes part.</summary>
    public bool MonitorRewardedAds { get; set; } = true;

    /// <summary>The interstitial monitor takes part.</summary>
    public bool MonitorInterstitialAds { get; set; } = true;

    /// <summary>The banner monitor takes part.</summary>
    public bool MonitorBannerAds { get; set; } = true;
}

/// <summary>The deployment settings of the ad-quality service: its keys, from the environment only (they are secret).</summary>
public static class AppHarbrSettings
{
    /// <summary>The variable holding the Android key.</summary>
    public const string AndroidKeyVariable = "HEDGEROW_APPHARBR_ANDROID_KEY";

    /// <summary>The variable holding the iOS key.</summary>
    public const string IosKeyVariable = "HEDGEROW_APPHARBR_IOS_KEY";

    /// <summary>The bindings of the keys to the ad-quality config.</summary>
    public static IReadOnlyList<SettingBinding> Bindings { get; } =
    [
        new(AndroidKeyVariable, "appharbr-sdk-config", nameof(AppHarbrSdkConfig.AndroidApiKey)),
        new(IosKeyVariable, "appharbr-sdk-config", nameof(AppHarbrSdkConfig.IosApiKey)),
    ];
}

/// <summary>A full-screen ad unit's state as the ad-quality service reports it.</summary>
public enum AdQualityState
{
    /// <summary>Not known yet.</summary>
    Unknown = 0,

    /// <summary>Checked and fine.</summary>
    Verified = 1,

    /// <summary>Blocked: refuses a show.</summary>
    Blocked = 2,

    /// <summary>Reported by the ad-quality SDK but still allowed to show.</summary>
    Reported = 3,
}

/// <summary>The ad-quality service's start configuration.</summary>
public sealed record AdQualityStartConfig(string AndroidApiKey, string IosApiKey, bool IsDebug);

/// <summary>The ad-quality service as the monitors use it.</summary>
public interface IAdQualityService
{
    /// <summary>The start report: none on success, the error text on failure.</summary>
    event Action<string?>? StartReported;

    /// <summary>An ad unit was analysed and passed.</summary>
    event Action<string>? AdAnalyzed;

    /// <summary>An ad unit was blocked.</summary>
    event Action<string>? AdBlocked;

    /// <summary>Starts the service.</summary>
    void Start(AdQualityStartConfig config);

    /// <summary>Watches a banner ad unit at a position.</summary>
    void WatchBanner(string adUnitId, string? positionName);

    /// <summary>Watches an interstitial ad unit.</summary>
    void WatchInterstitial(string adUnitId);

    /// <summary>Watches a rewarded ad unit.</summary>
    void WatchRewarded(string adUnitId);

    /// <summary>Stops watching a banner ad unit.</summary>
    void StopWatchingBanner(string adUnitId);

    /// <summary>The current state of a full-screen ad unit.</summary>
    AdQualityState GetState(string adUnitId);
}

/// <summary>The ad-quality service of this build: the test drives its reports.</summary>
public sealed class FakeAdQualityService : IAdQualityService
{
    private readonly ConcurrentQueue<string> _calls = new();

    /// <inheritdoc />
    public event Action<string?>? StartReported;

    /// <inheritdoc />
    public event Action<string>? AdAnalyzed;

    /// <inheritdoc />
    public event Action<string>? AdBlocked;

    /// <summary>Every call made, in order.</summary>
    public IReadOnlyList<string> Calls => _calls.ToArray();

    /// <summary>The states the show check reads.</summary>
    public ConcurrentDictionary<string, AdQualityState> States { get; } = new(StringComparer.Ordinal);

    /// <summary>Reports the start at once, with this error text (none for success); false leaves it silent.</summary>
    public (bool Answer, string? Error) StartAnswer { get; set; } = (true, null);

    /// <inheritdoc />
    public void Start(AdQualityStartConfig config)
    {
        _calls.Enqueue("Start");
        if (StartAnswer.Answer)
        {
            StartReported?.Invoke(StartAnswer.Error);
        }
    }

    /// <inheritdoc />
    public void WatchBanner(string adUnitId, string? positionName) => _calls.Enqueue($"WatchBanner({adUnitId},{positionName})");

    /// <inheritdoc />
    public void WatchInterstitial(string adUnitId) => _calls.Enqueue($"WatchInterstitial({adUnitId})");

    /// <inheritdoc />
    public void WatchRewarded(string adUnitId) => _calls.Enqueue($"WatchRewarded({adUnitId})");

    /// <inheritdoc />
    public void StopWatchingBanner(string adUnitId) => _calls.Enqueue($"StopWatchingBanner({adUnitId})");

    /// <inheritdoc />
    public AdQualityState GetState(string adUnitId) => States.GetValueOrDefault(adUnitId);

    /// <summary>Reports an ad unit analysed.</summary>
    public void ReportAnalyzed(string adUnitId) => AdAnalyzed?.Invoke(adUnitId);

    /// <summary>Reports an ad unit blocked.</summary>
    public void ReportBlocked(string adUnitId) => AdBlocked?.Invoke(adUnitId);
}

/// <summary>"appharbr_ad_blocked": the ad-quality service blocked an ad.</summary>
public sealed class AppHarbrAdBlockedEvent(string adUnitId, string adType) : AnalyticsEvent(EventCategory.AdEvent)
{
    /// <inheritdoc />
    public override string EventName => "appharbr_ad_blocked";

    /// <summary>The blocked ad unit.</summary>
    public string AdUnitId { get; } = adUnitId;

    /// <summary>"Banner", "Interstitial" or "Rewarded".</summary>
    public string AdType { get; } = adType;
}

/// <summary>The one start of the ad-quality service per process.</summary>
public static class AppHarbrInitializer
{
    /// <summary>How long the start report may take before the start counts as failed.</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(5);

    private static readonly ILogger Logger = LoggerFactory.Create(nameof(AppHarbrInitializer));

    /// <summary>Raised at the end of every start attempt with whether it succeeded.</summary>
    public static event Action<bool>? OnAppHarbrInitialized;

    /// <summary>Where the settings come from; tests give their own handle.</summary>
    internal static Func<IConfigHandle<AppHarbrSdkConfig>> Handle { get; set; } = () => Configuration.Config.Service!.GetHandle<AppHarbrSdkConfig>();

    /// <summary>The service this build starts; only the fake exists.</summary>
    public static IAdQualityService Service { get; set; } = new FakeAdQualityService();

    /// <summary>The service reported a successful start.</summary>
    public static bool InitializedSuccessfully { get; private set; }

    /// <summary>A start attempt has finished.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>Makes one start attempt; never faults.</summary>
    public static async Task Initialize()
    {
        try
        {
            var config = Handle().Config;
            if (config.Enabled)
            {
                var start = CreateSdkConfig(config);
                if (CanAppHarbrRun(start))
                {
                    var verdict = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
                    Service.StartReported += error =>
                    {
                        if (error is not null)
                        {
                            Logger.LogError("AppHarbr initialization failed with error: " + error);
                        }

                        verdict.TrySetResult(error is null);
                    };
                    Service.Start(start);
                    if (!await MaxWaitLimits.Within(verdict.Task, StartTimeout).ConfigureAwait(true))
                    {
                        Logger.LogWarning("The ad-quality service did not report its start in time; ads are not monitored.");
                    }
                    else if (await verdict.Task.ConfigureAwait(true))
                    {
                        InitializedSuccessfully = true;
                        Logger.LogTrace("AppHarbr initialization completed successfully!");
                    }
                }
            }
        }
        catch (Exception e)
        {
            Logger.LogError("AppHarbr initialization failed", e);
        }

        Initialized = true;
        OnAppHarbrInitialized?.Invoke(InitializedSuccessfully);
    }

    /// <summary>The service's start configuration from the settings.</summary>
    public static AdQualityStartConfig CreateSdkConfig(AppHarbrSdkConfig config) => new(config.AndroidApiKey, config.IosApiKey, config.IsDebug);

    /// <summary>Whether the platform has a key; an empty key is logged.</summary>
    public static bool CanAppHarbrRun(AdQualityStartConfig config)
    {
        switch (ApplicationInfo.TargetRuntimePlatform)
        {
            case TargetRuntimePlatform.Android when string.IsNullOrEmpty(config.AndroidApiKey):
                Logger.LogError("AndroidApiKey not set in AppHarbrSdkConfig.");
                return false;
            case TargetRuntimePlatform.IOs when string.IsNullOrEmpty(config.IosApiKey):
                Logger.LogError("IOSApiKey not set in AppHarbrSdkConfig.");
                return false;
            case TargetRuntimePlatform.Android or TargetRuntimePlatform.IOs:
                return true;
            default:
                return false;
        }
    }

    /// <summary>Forgets the start, for a test that starts again.</summary>
    internal static void Reset()
    {
        (Initialized, InitializedSuccessfully) = (false, false);
        OnAppHarbrInitialized = null;
    }
}

/// <summary>What the three ad-quality monitors share: watching before a load, a verdict after it.</summary>
public abstract class AppHarbrAdMonitor(string kind)
{
    /// <summary>How long a load waits for the verdict before it counts as no objection.</summary>
    public static readonly TimeSpan VerdictTimeout = TimeSpan.FromSeconds(5);

    private readonly ConcurrentDictionary<string, TaskCompletionSource<bool>> _analyzedAds = new(StringComparer.Ordinal);
    private IConfigHandle<AppHarbrSdkConfig>? _configHandle;
    private int _timeoutLogged;

    /// <summary>The monitor's logger.</summary>
    private protected ILogger Logger { get; } = LoggerFactory.Create(kind + "AdMonitor");

    /// <summary>The service of this process.</summary>
    private protected static IAdQualityService Service => AppHarbrInitializer.Service;

    /// <summary>Whether the service started and this kind is switched on.</summary>
    private protected bool CanMonitor => AppHarbrInitializer.InitializedSuccessfully && _configHandle is { } handle && OwnFlag(handle.Config);

    /// <summary>Takes the settings, starts the service once, and follows its reports when monitoring.</summary>
    public async Task Initialize()
    {
        _configHandle = AppHarbrInitializer.Handle();
        if (!AppHarbrInitializer.Initialized)
        {
            await AppHarbrInitializer.Initialize().ConfigureAwait(true);
        }

        if (CanMonitor)
        {
            Service.AdAnalyzed += OnAdAnalyzed;
            Service.AdBlocked += OnAdBlocked;
        }
    }

    /// <summary>The verdict on the loaded ad, bounded; true when not monitored.</summary>
    public async Task<bool> ValidateAdLoadAsync(string adUnitId)
    {
        if (!CanMonitor || !_analyzedAds.TryGetValue(adUnitId, out var verdict))
        {
            return true;
        }

        if (!await MaxWaitLimits.Within(verdict.Task, VerdictTimeout).ConfigureAwait(true))
        {
            if (Interlocked.Exchange(ref _timeoutLogged, 1) == 0)
            {
                Logger.LogWarning("The ad-quality service gave no verdict in time; the ad counts as fine.");
            }

            return true;
        }

        return await verdict.Task.ConfigureAwait(true);
    }

    /// <summary>The ad-quality service found the unit's ad fine: a load waiting on its verdict may keep the ad.</summary>
    public void OnAdAnalyzed(string adUnitId)
    {
        if (_analyzedAds.TryGetValue(adUnitId, out var verdict))
        {
            verdict.TrySetResult(true);
        }
    }

    /// <summary>Handles the service's blocked report, tracking it once per report.</summary>
    public void OnAdBlocked(string adUnitId)
    {
        if (!_analyzedAds.TryGetValue(adUnitId, out var verdict))
        {
            return;
        }

        verdict.TrySetResult(false);
        AnalyticsEventTracker.TrackEvent(new AppHarbrAdBlockedEvent(adUnitId, kind));
    }

    /// <summary>This kind's switch in the settings.</summary>
    private protected abstract bool OwnFlag(AppHarbrSdkConfig config);

    /// <summary>Watches the unit on its first load and opens a new verdict for this load.</summary>
    private protected void PrepareLoad(string adUnitId, Action watch)
    {
        if (!CanMonitor)
        {
            return;
        }

        try
        {
            if (!_analyzedAds.ContainsKey(adUnitId))
            {
                watch();
            }

            _analyzedAds[adUnitId] = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        catch (Exception e)
        {
            Logger.LogError($"Exception trying to Watch{kind}.", e);
        }
    }

    /// <summary>Refuses a show of a blocked full-screen ad unit.</summary>
    private protected bool CanShow(string adUnitId)
    {
        if (!CanMonitor || Service.GetState(adUnitId) != AdQualityState.Blocked)
        {
            return true;
        }

        AnalyticsEventTracker.TrackEvent(new AppHarbrAdBlockedEvent(adUnitId, kind));
        return false;
    }

    /// <summary>Forgets the unit, so its next load watches it again.</summary>
    private protected void Forget(string adUnitId) => _analyzedAds.TryRemove(adUnitId, out _);
}

/// <summary>The ad-quality monitor of banners.</summary>
public sealed class AppHarbrBannerAdMonitor() : AppHarbrAdMonitor("Banner"), IBannerAdMonitor
{
    /// <summary>The service's name of a banner position.</summary>
    public static string? GetMaxBannerPositionName(IReadOnlyBannerStyle bannerStyle) => bannerStyle.Position switch
    {
        BannerPosition.Top => "TopCenter",
        BannerPosition.Bottom => "BottomCenter",
        _ => null,
    };

    /// <inheritdoc />
    public Task BeforeAdLoadAsync(string adUnitId, IReadOnlyBannerStyle bannerStyle)
    {
        PrepareLoad(adUnitId, () => Service.WatchBanner(adUnitId, GetMaxBannerPositionName(bannerStyle)));
        return Task.CompletedTask;
    }

    /// <summary>Stops watching the banner and forgets it.</summary>
    public void AdLoadConsumed(string adUnitId)
    {
        Service.StopWatchingBanner(adUnitId);
        Forget(adUnitId);
    }

    private protected override bool OwnFlag(AppHarbrSdkConfig config) => config.MonitorBannerAds;
}

/// <summary>The ad-quality monitor of interstitials.</summary>
public sealed class AppHarbrInterstitialAdMonitor() : AppHarbrAdMonitor("Interstitial"), IInterstitialAdMonitor
{
    /// <inheritdoc />
    public Task BeforeAdLoadAsync(string adUnitId)
    {
        PrepareLoad(adUnitId, () => Service.WatchInterstitial(adUnitId));
        return Task.CompletedTask;
    }

    /// <inheritdoc />
    public bool ValidateAdCanShow(string adUnitId) => CanShow(adUnitId);

    private protected override bool OwnFlag(AppHarbrSdkConfig config) => config.MonitorInterstitialAds;
}

/// <summary>The ad-quality monitor of rewarded ads.</summary>
public sealed class AppHarbrRewardedAdMonitor() : AppHarbrAdMonitor("Rewarded"), IRewardedAdMonitor
{
    /// <inheritdoc />
    public Task BeforeAdLoadAsync(string adUnitId)
    {
        PrepareLoad(adUnitId, () => Service.WatchRewarded(adUnitId));
        return Task.CompletedTask;
    }

    /// <inheritdoc />
    public bool ValidateAdCanShow(string adUnitId) => CanShow(adUnitId);

    private protected override bool OwnFlag(AppHarbrSdkConfig config) => config.MonitorRewardedAds;
}
