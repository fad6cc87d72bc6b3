using System.Collections.Concurrent;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.MediationMax;

/// <summary>The revenue record of a paid impression.</summary>
public static class ApplovinMaxAdRevenue
{
    /// <summary>Fills a record from the service's ad info; a revenue of -1 is an error and counts as 0.</summary>
    public static AdRevenueData CreateAdRevenueData(MaxAdInfo adInfo)
    {
        var data = new AdRevenueData
        {
            AdPlatform = "AppLovin",
            Currency = "USD",
            AdUnitId = adInfo.AdUnitIdentifier,
            NetworkName = adInfo.NetworkName,
            AdPlacamentName = adInfo.Placement ?? string.Empty,
        };
        if (Math.Abs(adInfo.Revenue - -1.0) <= 0.0001)
        {
            data.Precision = "error";
            data.Revenue = 0;
        }
        else
        {
            data.Revenue = adInfo.Revenue;
            data.Precision = adInfo.RevenuePrecision;
        }

        return data;
    }
}

/// <summary>The one-shot wait of a load on the service's loaded or failed callback, bounded.</summary>
internal sealed class LoadHooks
{
    private volatile Action? _loaded;
    private volatile Action? _failed;

    /// <summary>The service's loaded callback: analytics first, then the waiting load.</summary>
    public void OnLoaded(AdAnalytics analytics, string adUnitId, MaxAdInfo info)
    {
        analytics.RegisterAdLoaded(adUnitId, info);
        _loaded?.Invoke();
    }

    /// <summary>The service's load-failed callback: analytics first, then the waiting load.</summary>
    public void OnLoadFailed(AdAnalytics analytics, string adUnitId, MaxErrorInfo error)
    {
        analytics.RegisterAdLoadFailed(adUnitId, error);
        _failed?.Invoke();
    }

    /// <summary>Sends the request and waits for the next callback of this ad type; false on failure or time-out.</summary>
    public async Task<bool> LoadAsync(Func<Task<bool>> request, Func<string, Task<bool>> validate, string adUnitId, ILogger logger)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Action onLoaded = () => done.TrySetResult(true);
        Action onFailed = () => done.TrySetResult(false);
        _loaded += onLoaded;
        _failed += onFailed;
        try
        {
            if (!await request().ConfigureAwait(true))
            {
                return false;
            }

            if (!await MaxWaitLimits.Within(done.Task, MaxWaitLimits.LoadCallback).ConfigureAwait(true))
            {
                logger.LogWarning($"The load of {adUnitId} got no answer in time and counts as failed.");
                return false;
            }

            return await done.Task.ConfigureAwait(true) && await validate(adUnitId).ConfigureAwait(true);
        }
        finally
        {
            _loaded -= onLoaded;
            _failed -= onFailed;
        }
    }
}

/// <summary>What the rewarded and interstitial providers share over the service's full-screen calls.</summary>
public abstract class MaxFullScreenAdProvider
{
    private readonly ILogger _logger;
    private readonly IMaxInitializer _maxInitializer;
    private readonly AdAnalytics _analyticsController;
    private readonly FullScreenAdMonitorBundle<IRewardedAdMonitor>? _rewardedBundle;
    private readonly FullScreenAdMonitorBundle<IInterstitialAdMonitor>? _interstitialBundle;
    private readonly IMaxFullScreenAds _ads;
    private readonly string _loadFailure;
    private readonly LoadHooks _hooks = new();

    private protected MaxFullScreenAdProvider(
        ILogger logger,
        IMaxInitializer maxInitializer,
        AdAnalytics analytics,
        IMaxFullScreenAds ads,
        string loadFailure,
        FullScreenAdMonitorBundle<IRewardedAdMonitor>? rewardedBundle,
        FullScreenAdMonitorBundle<IInterstitialAdMonitor>? interstitialBundle)
    {
        _logger = logger;
        _maxInitializer = maxInitializer;
        _analyticsController = analytics;
        _ads = ads;
        _loadFailure = loadFailure;
        _rewardedBundle = rewardedBundle;
        _interstitialBundle = interstitialBundle;
    }

    /// <summary>An ad unit now holds a ready ad.</summary>
    public event Action<IAdInfo>? AdLoaded;

    /// <summary>A load ended without an ad.</summary>
    public event Action<IAdInfo>? AdLoadFailed;

    /// <summary>An ad is on screen.</summary>
    public event Action<IAdInfo>? AdShown;

    /// <summary>An ad could not be shown.</summary>
    public event Action<IAdInfo>? AdShowFailed;

    /// <summary>An ad closed.</summary>
    public event Action<IAdInfo>? AdHidden;

    /// <summary>An ad was clicked.</summary>
    public event Action<IAdInfo>? AdClicked;

    /// <summary>An impression was paid.</summary>
    public event Action<AdRevenueData>? AdRevenuePaid;

    /// <summary>The provider's logger.</summary>
    private protected ILogger Logger => _logger;

    /// <summary>Follows the service's callbacks, then readies the monitors, the analytics and the service.</summary>
    public async Task InitializeAsync()
    {
        _ads.Clicked += OnClicked;
        _ads.Displayed += OnDisplayed;
        _ads.Loaded += OnLoaded;
        _ads.LoadFailed += OnLoadFailed;
        _ads.DisplayFailed += OnDisplayFailed;
        _ads.Hidden += OnHidden;
        _ads.RevenuePaid += OnRevenuePaid;
        SubscribeMore();
        await (_rewardedBundle?.Initialize() ?? _interstitialBundle!.Initialize()).ConfigureAwait(true);
        await _analyticsController.Initialize().ConfigureAwait(true);
        await _maxInitializer.Initialize().ConfigureAwait(true);
    }

    /// <summary>The service's readiness for that ad unit.</summary>
    public bool CanShowAd(string adId) => _ads.IsReady(adId);

    /// <summary>Loads one ad unit; true when it holds an ad that passed the monitors.</summary>
    public async Task<bool> LoadAdAsync(string adUnitId)
    {
        var loaded = await _hooks.LoadAsync(() => TryLoadAd(adUnitId), ValidateLoad, adUnitId, _logger).ConfigureAwait(true);
        if (loaded)
        {
            EventSafeInvoker.SafeInvoke(AdLoaded, new AdInfo(adUnitId, null), _logger);
        }
        else
        {
            Consumed(adUnitId);
            EventSafeInvoker.SafeInvoke(AdLoadFailed, new AdInfo(adUnitId, null), _logger);
        }

        return loaded;
    }

    /// <summary>Shows the ad with fresh custom data after writing the app-killed record, or reports the show failed.</summary>
    public void ShowAd(string adId, string placementName)
    {
        if (!CanShow(adId))
        {
            EventSafeInvoker.SafeInvoke(AdShowFailed, new AdInfo(adId, placementName), _logger);
            Consumed(adId);
            return;
        }

        string customData;
        try
        {
            customData = _analyticsController.MakeFullScreenAdCustomData(adId, placementName);
        }
        catch (Exception e)
        {
            // Without an answer the game would wait for this show for good and preloading would stop.
            _logger.LogError("The custom data of the show could not be built; the show fails.", e);
            EventSafeInvoker.SafeInvoke(AdShowFailed, new AdInfo(adId, placementName), _logger);
            Consumed(adId);
            return;
        }

        _analyticsController.StartTrackingAppKilledDuringAd(adId);
        _ads.Show(adId, placementName, customData);
    }

    /// <summary>Raises the close; the rewarded kind may hold it for a late reward.</summary>
    private protected virtual void RaiseHidden(AdInfo info) => EventSafeInvoker.SafeInvoke(AdHidden, info, _logger);

    /// <summary>Raises the close at once, without waiting for a late reward.</summary>
    private protected void RaiseHiddenNow(AdInfo info) => EventSafeInvoker.SafeInvoke(AdHidden, info, _logger);

    /// <summary>An ad went on screen.</summary>
    private protected virtual void OnShowStarted()
    {
    }

    /// <summary>Subscribes the callbacks only one kind has.</summary>
    private protected virtual void SubscribeMore()
    {
    }

    private async Task<bool> TryLoadAd(string adUnitId)
    {
        try
        {
            await (_rewardedBundle?.BeforeAdLoadAsync(adUnitId) ?? _interstitialBundle!.BeforeAdLoadAsync(adUnitId)).ConfigureAwait(true);
            _ads.SetExtraParameter(adUnitId, "disable_auto_retries", "true");
            _analyticsController.RegisterAdLoadStarted(adUnitId);
            _ads.Load(adUnitId);
            return true;
        }
        catch (Exception e)
        {
            _logger.LogError(_loadFailure, e);
            return false;
        }
    }

    private Task<bool> ValidateLoad(string adUnitId) =>
        _rewardedBundle?.ValidateAdLoadAsync(adUnitId) ?? _interstitialBundle!.ValidateAdLoadAsync(adUnitId);

    private bool CanShow(string adUnitId) =>
        _rewardedBundle?.ValidateAdCanShow(adUnitId) ?? _interstitialBundle!.ValidateAdCanShow(adUnitId);

    private void Consumed(string adUnitId)
    {
        _rewardedBundle?.AdLoadConsumed(adUnitId);
        _interstitialBundle?.AdLoadConsumed(adUnitId);
    }

    private void OnLoaded(string adUnitId, MaxAdInfo info) => _hooks.OnLoaded(_analyticsController, adUnitId, info);

    private void OnLoadFailed(string adUnitId, MaxErrorInfo error) => _hooks.OnLoadFailed(_analyticsController, adUnitId, error);

    private void OnDisplayed(string adUnitId, MaxAdInfo info)
    {
        Consumed(adUnitId);
        _analyticsController.RegisterAdDisplayed(adUnitId);
        OnShowStarted();
        EventSafeInvoker.SafeInvoke(AdShown, ToInfo(info), _logger);
    }

    private void OnDisplayFailed(string adUnitId, MaxErrorInfo error, MaxAdInfo info)
    {
        Consumed(adUnitId);
        _analyticsController.RegisterAdDisplayFailed(adUnitId);
        EventSafeInvoker.SafeInvoke(AdShowFailed, ToInfo(info), _logger);
    }

    private void OnHidden(string adUnitId, MaxAdInfo info)
    {
        _analyticsController.RegisterAdHidden(adUnitId, info);
        RaiseHidden(ToInfo(info));
    }

    private void OnClicked(string adUnitId, MaxAdInfo info)
    {
        _analyticsController.RegisterAdClicked(adUnitId);
        EventSafeInvoker.SafeInvoke(AdClicked, ToInfo(info), _logger);
    }

    // Through the safe invoker for both kinds: a subscriber's exception must not reach the service's callback.
    private void OnRevenuePaid(string adUnitId, MaxAdInfo info) =>
        EventSafeInvoker.SafeInvoke(AdRevenuePaid, ApplovinMaxAdRevenue.CreateAdRevenueData(info), _logger);

    /// <summary>The event payload of a callback's ad info.</summary>
    private protected static AdInfo ToInfo(MaxAdInfo info) => new(info.AdUnitIdentifier, info.Placement);
}

/// <summary>Rewarded ads over the mediation service.</summary>
public sealed class ApplovinMaxRewardedAdProvider(ILogger logger, IMaxInitializer maxInitializer, AdAnalytics analytics, IEnumerable<IRewardedAdMonitor> monitors, IMaxRewardedAds ads)
    : MaxFullScreenAdProvider(logger, maxInitializer, analytics, ads, "Exception while loading a rewarded ad.", new RewardedAdMonitorBundle(monitors, logger), null), IRewardedAdProvider
{
    /// <summary>How long a close waits for a reward the service reports after it.</summary>
    public static readonly TimeSpan LateRewardGrace = TimeSpan.FromMilliseconds(500);

    private readonly Lock _gate = new();
    private TaskCompletionSource _rewardArrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _rewardSeen;

    /// <summary>A reward was earned.</summary>
    public event Action<IAdInfo, IAdReward>? AdRewardEarned;

    private protected override void SubscribeMore() => ads.RewardReceived += (_, reward, info) =>
    {
        EventSafeInvoker.SafeInvoke(AdRewardEarned, ToInfo(info), new AdReward(reward.Label, reward.Amount, info.Placement), Logger);
        lock (_gate)
        {
            _rewardSeen = true;
            _rewardArrived.TrySetResult();
        }
    };

    private protected override void OnShowStarted()
    {
        lock (_gate)
        {
            _rewardSeen = false;
            _rewardArrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    // The game gets its reward before the close, whatever order the service reports them in.
    private protected override void RaiseHidden(AdInfo info)
    {
        Task rewardArrived;
        lock (_gate)
        {
            if (_rewardSeen)
            {
                rewardArrived = Task.CompletedTask;
            }
            else
            {
                rewardArrived = _rewardArrived.Task;
            }
        }

        if (rewardArrived.IsCompleted)
        {
            RaiseHiddenNow(info);
            return;
        }

        _ = CloseAfterLateReward(rewardArrived, info);
    }

    private async Task CloseAfterLateReward(Task rewardArrived, AdInfo info)
    {
        try
        {
            await MaxWaitLimits.Within(rewardArrived, LateRewardGrace).ConfigureAwait(false);
        }
        finally
        {
            RaiseHiddenNow(info);
        }
    }
}

/// <summary>Interstitial ads over the mediation service.</summary>
public sealed class ApplovinMaxInterstitialAdProvider(ILogger logger, IMaxInitializer maxInitializer, AdAnalytics analytics, IEnumerable<IInterstitialAdMonitor> monitors, IMaxFullScreenAds ads)
    : MaxFullScreenAdProvider(logger, maxInitializer, analytics, ads, "Exception while loading an interstitial ad.", null, new InterstitialAdMonitorBundle(monitors, logger)), IInterstitialAdProvider;
