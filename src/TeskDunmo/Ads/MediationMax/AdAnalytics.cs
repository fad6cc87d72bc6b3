using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TeskDunmo.Configuration;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.MediationMax;

/// <summary>Switches and shapes the ad load events.</summary>
[Config("sdk-max-ad-load-event")]
public sealed class AdLoadAnalyticsConfig
{
    /// <summary>False: no load event is sent and no load timer runs.</summary>
    public bool IsSendingAllowed { get; set; } = true;

    /// <summary>True: the succeeded and failed load events carry the load time and the waterfall.</summary>
    public bool ShouldSendDiagnosticData { get; set; }
}

/// <summary>The record of an ad that was opened, kept for the session or across runs.</summary>
public sealed class AnalyticsData
{
    /// <summary>The ad type of the opened ad.</summary>
    public AdType AdType { get; set; }

    /// <summary>The ad unit of the opened ad.</summary>
    public string? PlacementId { get; set; }

    /// <summary>Whether the ad was clicked (session entries only).</summary>
    public bool WasClicked { get; set; }

    /// <summary>When the record was written.</summary>
    public DateTime Timestamp { get; set; }
}

/// <summary>Base of the mediation adapter's ad events.</summary>
public abstract class MaxAdEvent(EventCategory category, AdType adType, string adUnit) : AnalyticsEvent(category)
{
    /// <summary>"rv", "is", "bn" or "unknown".</summary>
    public string AdType { get; } = AdTypeToString(adType);

    /// <summary>The ad unit identifier.</summary>
    public string AdUnit { get; } = adUnit;

    /// <summary>The short text of an ad type.</summary>
    public static string AdTypeToString(Facade.AdType adType) => adType switch
    {
        Facade.AdType.RewardedVideo => "rv",
        Facade.AdType.Interstitial => "is",
        Facade.AdType.Banner => "bn",
        _ => "unknown",
    };
}

/// <summary>Sent as "load_started" when a load of the ad unit begins.</summary>
public sealed class AdLoadStartedEvent(AdType adType, string adUnit) : MaxAdEvent(EventCategory.AdLoad, adType, adUnit)
{
    /// <inheritdoc />
    public override string EventName => "load_started";
}

/// <summary>"load_succeeded" or "load_failed", with the diagnostics as extra members when asked for.</summary>
public sealed class AdLoadResultEvent(AdType adType, string adUnit, bool succeeded) : MaxAdEvent(EventCategory.AdLoad, adType, adUnit)
{
    /// <inheritdoc />
    public override string EventName => succeeded ? "load_succeeded" : "load_failed";
}

/// <summary>Sent as "ad_duration" when a shown ad closes: how long it was open, whether it was clicked and who served it.</summary>
public sealed class AdDurationEvent(AdType adType, string adUnit, float duration, bool wasClicked, string networkName) : MaxAdEvent(EventCategory.AdEvent, adType, adUnit)
{
    /// <inheritdoc />
    public override string EventName => "ad_duration";

    /// <summary>Seconds the ad stayed open.</summary>
    public float Duration { get; } = duration;

    /// <summary>Whether the player clicked the ad while it was open.</summary>
    public bool WasClicked { get; } = wasClicked;

    /// <summary>The network that served it.</summary>
    public string NetworkName { get; } = networkName;
}

/// <summary>Sent as "app_killed_during_ad" at the next start when the game ended while an ad was open.</summary>
public sealed class AppKilledDuringAdEvent(AdType adType, string adUnit, DateTime adOpenTimestamp) : MaxAdEvent(EventCategory.AdEvent, adType, adUnit)
{
    /// <inheritdoc />
    public override string EventName => "app_killed_during_ad";

    /// <summary>When the ad opened.</summary>
    public DateTime AdOpenTimestamp { get; } = adOpenTimestamp;
}

/// <summary>Load, duration and app-killed analytics of one ad type of the mediation adapter.</summary>
public sealed class AdAnalytics
{
    /// <summary>The one preference key of the ad left open, shared by all ad types.</summary>
    public const string AppKilledKey = "com.vuvudavez.analytics.app_killed_key";

    private readonly IExternalAnalytics _externalAnalytics;
    private readonly AdType _adType;
    private readonly IConfigHandle<AdLoadAnalyticsConfig> _configHandle;
    private readonly Dictionary<string, TimeSpan> _timers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _clicked = new(StringComparer.Ordinal);
    private readonly ILogger _logger = LoggerFactory.Create(nameof(AdAnalytics));

    /// <summary>Keeps the port and the ad type and follows the load-event configuration.</summary>
    public AdAnalytics(IExternalAnalytics externalAnalytics, IConfigService configService, AdType adType)
    {
        _externalAnalytics = externalAnalytics;
        _adType = adType;
        _configHandle = configService.GetHandle<AdLoadAnalyticsConfig>();
        _configHandle.UpdateAvailable += _configHandle.UpdateConfig;
    }

    /// <summary>Raised when the banners' custom data must be built again.</summary>
    public event Action? CustomBannerDataInvalidated
    {
        add => _externalAnalytics.CustomBannerDataInvalidated += value;
        remove => _externalAnalytics.CustomBannerDataInvalidated -= value;
    }

    /// <summary>Reports an ad the last run left open, then readies the port.</summary>
    public async Task Initialize()
    {
        try
        {
            if (TakeAppKilledRecord() is { } record)
            {
                _externalAnalytics.TrackEvent(new AppKilledDuringAdEvent(record.AdType, record.PlacementId ?? string.Empty, record.Timestamp));
            }
        }
        catch (Exception e)
        {
            _logger.LogError("The ad left open by the last run could not be reported.", e);
        }

        await _externalAnalytics.Initialize().ConfigureAwait(true);
    }

    /// <summary>Starts the load timer and sends "load_started".</summary>
    public void RegisterAdLoadStarted(string adUnitId) => Send(() =>
    {
        if (!_configHandle.Config.IsSendingAllowed)
        {
            return null;
        }

        lock (_timers)
        {
            _timers["ad_load_" + adUnitId] = Now();
        }

        return new AdLoadStartedEvent(_adType, adUnitId);
    });

    /// <summary>Sends "load_succeeded".</summary>
    public void RegisterAdLoaded(string adUnitId, MaxAdInfo adInfo) => Send(() => LoadResult(adUnitId, true, adInfo.WaterfallInfo, null));

    /// <summary>Sends "load_failed".</summary>
    public void RegisterAdLoadFailed(string adUnitId, MaxErrorInfo errorInfo) => Send(() => LoadResult(adUnitId, false, errorInfo.WaterfallInfo, errorInfo));

    /// <summary>Writes and commits the record of the ad now opening, so a kill during it is reported next run.</summary>
    public void StartTrackingAppKilledDuringAd(string adUnitId)
    {
        try
        {
            var record = new JObject
            {
                ["AdType"] = (int)_adType,
                ["PlacementId"] = adUnitId,
                ["WasClicked"] = false,
                ["Timestamp"] = SdkEnvironment.Time.UtcNow,
            };
            SdkEnvironment.Store.SetString(AppKilledKey, record.ToString(Formatting.None));
            SdkEnvironment.Store.Save();
        }
        catch (Exception e)
        {
            _logger.LogError("The record of the opening ad could not be written.", e);
        }
    }

    /// <summary>Starts the duration timer.</summary>
    public void RegisterAdDisplayed(string adUnitId)
    {
        lock (_timers)
        {
            _timers["ad_duration_" + adUnitId] = Now();
        }
    }

    /// <summary>Removes the record of that ad unit.</summary>
    public void RegisterAdDisplayFailed(string adUnitId) => StopTrackingAppKilledDuringAd(adUnitId);

    /// <summary>Removes the record when it is that ad unit's.</summary>
    public void StopTrackingAppKilledDuringAd(string adUnitId)
    {
        try
        {
            if (SdkEnvironment.Store.TryGetString(AppKilledKey, out var text) && text is not null
                && JToken.Parse(text) is JObject record && (string?)record["PlacementId"] == adUnitId)
            {
                SdkEnvironment.Store.DeleteKey(AppKilledKey);
                SdkEnvironment.Store.Save();
            }
        }
        catch (Exception e)
        {
            _logger.LogError("The record of the closed ad could not be removed.", e);
        }
    }

    /// <summary>Notes that the unit's open ad was clicked, for its "ad_duration" event.</summary>
    public void RegisterAdClicked(string adUnitId)
    {
        lock (_timers)
        {
            _clicked["ad_clicked_" + adUnitId] = true;
        }
    }

    /// <summary>Sends "ad_duration" and removes the record.</summary>
    public void RegisterAdHidden(string adUnitId, MaxAdInfo adInfo)
    {
        RegisterAdDuration(adUnitId, adInfo.NetworkName);
        StopTrackingAppKilledDuringAd(adUnitId);
    }

    /// <summary>Sends "ad_duration" with the time since display and the clicked flag.</summary>
    public void RegisterAdDuration(string adUnitId, string networkName) => Send(() =>
    {
        float duration;
        bool clicked;
        lock (_timers)
        {
            duration = _timers.Remove("ad_duration_" + adUnitId, out var start) ? (float)(Now() - start).TotalSeconds : 0f;
            clicked = _clicked.Remove("ad_clicked_" + adUnitId, out var flag) && flag;
        }

        return new AdDurationEvent(_adType, adUnitId, duration, clicked, networkName);
    });

    /// <summary>The custom-data text passed to the network with a full-screen show, from the analytics provider.</summary>
    public string MakeFullScreenAdCustomData(string adUnitId, string placementName) => _externalAnalytics.GetCustomFullScreenAdDataFor(adUnitId, placementName);

    /// <summary>The custom-data text passed to the network with a banner load, from the analytics provider.</summary>
    public string MakeBannerAdCustomData(string adUnitId, string placementName) => _externalAnalytics.GetCustomBannerDataFor(adUnitId, placementName);

    private static TimeSpan Now()
    {
        var seconds = GameClock.UnpausedUnscaledTime;
        return TimeSpan.FromMilliseconds((long)(seconds * 1000.0 + (seconds < 0 ? -0.5 : 0.5)));
    }

    private AnalyticsData? TakeAppKilledRecord()
    {
        if (!SdkEnvironment.Store.TryGetString(AppKilledKey, out var text) || text is null)
        {
            return null;
        }

        JToken token;
        try
        {
            token = JToken.Parse(text);
        }
        catch (JsonException e)
        {
            // Kept: a record we cannot read is left for a later version rather than lost.
            _logger.LogError("The record of the ad left open could not be read.", e);
            return null;
        }

        SdkEnvironment.Store.DeleteKey(AppKilledKey);
        SdkEnvironment.Store.Save();
        return token.Type == JTokenType.Null ? null : token.ToObject<AnalyticsData>();
    }

    private AnalyticsEvent? LoadResult(string adUnitId, bool succeeded, MaxWaterfallInfo? waterfall, MaxErrorInfo? error)
    {
        var config = _configHandle.Config;
        if (!config.IsSendingAllowed)
        {
            return null;
        }

        TimeSpan loadTime;
        lock (_timers)
        {
            loadTime = _timers.Remove("ad_load_" + adUnitId, out var start) ? Now() - start : TimeSpan.Zero;
        }

        if (!config.ShouldSendDiagnosticData)
        {
            return new AdLoadResultEvent(_adType, adUnitId, succeeded);
        }

        var extra = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["load_time_ms"] = (long)loadTime.TotalMilliseconds,
            ["wf_name"] = waterfall?.Name ?? "null",
            ["wf_test"] = waterfall?.TestName ?? "null",
            ["wf_latency_ms"] = waterfall?.LatencyMillis ?? 0L,
        };
        if (error is not null)
        {
            extra["wf_error_code"] = (long)error.Code;
            extra["wf_error_message"] = error.Message ?? "null";
        }

        extra["networks"] = (waterfall?.NetworkResponses ?? []).Select(r => new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["name"] = r.NetworkName ?? "null",
            ["ad_load_state"] = r.LoadState.ToString(),
            ["latency_ms"] = r.LatencyMillis,
            ["error"] = r.Error ?? string.Empty,
        }).ToList();
        return new AdLoadResultEvent(_adType, adUnitId, succeeded) { ExtraParameters = extra };
    }

    private void Send(Func<AnalyticsEvent?> build)
    {
        try
        {
            if (build() is { } analyticsEvent)
            {
                _externalAnalytics.TrackEvent(analyticsEvent);
            }
        }
        catch (Exception e)
        {
            _logger.LogError("An ad analytics event could not be sent.", e);
        }
    }
}
