using System.Globalization;
using Newtonsoft.Json;
using TeskDunmo.Configuration;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.MediationMax;

/// <summary>The ad's unit and placement, as the mediation adapter's events carry them.</summary>
public sealed record AdInfo(string AdUnitId, string? PlacementName) : IAdInfo;

/// <summary>A reward the mediation service granted, with the placement of its show.</summary>
public sealed record AdReward(string Name, int Amount, string? AdPlacementName) : IAdReward;

/// <summary>How the mediation adapter reaches the rest of the SDK.</summary>
public interface IExternalAnalytics
{
    /// <summary>Raised when the test population or the segments change.</summary>
    event Action? CustomBannerDataInvalidated;

    /// <summary>The SDK's user identifier.</summary>
    string UserId { get; }

    /// <summary>Waits for the SDK's first start-up phase and follows the identifiers.</summary>
    Task Initialize();

    /// <summary>Tracks an ad analytics event.</summary>
    void TrackEvent(AnalyticsEvent analyticsEvent);

    /// <summary>The custom-data text passed to the network with a full-screen show.</summary>
    string GetCustomFullScreenAdDataFor(string adUnitId, string adPlacementName);

    /// <summary>The custom-data text passed to the network with a banner.</summary>
    string GetCustomBannerDataFor(string adUnitId, string placementName);
}

/// <summary>The analytics port over the SDK's tracker, identifiers and remote values.</summary>
public sealed class TeskSdkAnalytics : IExternalAnalytics
{
    private bool _initialized;

    /// <inheritdoc />
    public event Action? CustomBannerDataInvalidated;

    /// <inheritdoc />
    public string UserId => Identifiers.GetUserId();

    /// <inheritdoc />
    public async Task Initialize()
    {
        if (_initialized)
        {
            return;
        }

        var bridge = Bridge.Initialization;
        if (!bridge.IsPreInitializationCompleted)
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            void Complete() => done.TrySetResult();
            bridge.PreInitializationCompleted += Complete;
            try
            {
                if (!bridge.IsPreInitializationCompleted)
                {
                    await done.Task.ConfigureAwait(true);
                }
            }
            finally
            {
                bridge.PreInitializationCompleted -= Complete;
            }
        }

        Parvex.Config.KOVAR_ID.Subscribe(_ => CustomBannerDataInvalidated?.Invoke(), false);
        Parvex.Config.SegmentationIdentifiers.IdentifiersChanged += () => CustomBannerDataInvalidated?.Invoke();
        _initialized = true;
    }

    /// <inheritdoc />
    public void TrackEvent(AnalyticsEvent analyticsEvent) => AnalyticsEventTracker.TrackEvent(analyticsEvent);

    /// <inheritdoc />
    public string GetCustomFullScreenAdDataFor(string adUnitId, string adPlacementName)
    {
        var impression = Facade.Analytics.GetCurrentImpressionIdFor(adUnitId);
        var kovar = Parvex.Config.KOVAR_ID.Value;
        var segments = Parvex.Config.SegmentationIdentifiers.PlayerSegmentsId;
        var playTime = GameClock.UnpausedUnscaledTime;
        var level = Facade.Analytics.CurrentLevelId;
        var version = ApplicationInfo.ApplicationVersion;
        return AdCustomData.ToJsonString(adPlacementName, impression, kovar, segments, playTime, level, version, Facade.Analytics.GetUserProperties());
    }

    /// <inheritdoc />
    public string GetCustomBannerDataFor(string adUnitId, string placementName) =>
        AdCustomData.ToBannerJsonString(
            placementName,
            Facade.Analytics.GetCurrentImpressionIdFor(adUnitId),
            Parvex.Config.KOVAR_ID.Value,
            Parvex.Config.SegmentationIdentifiers.PlayerSegmentsId);
}

/// <summary>The custom-data texts handed to the mediation service with each impression.</summary>
public static class AdCustomData
{
    /// <summary>The full-screen text: the fixed members, then the user properties sorted by key.</summary>
    public static string ToJsonString(
        string placementName,
        string? impressionId,
        string? kovarId,
        string? segmentBitArray,
        float totalPlayTime,
        int level,
        string appVersion,
        IReadOnlyDictionary<string, string> userProperties)
    {
        var properties = new SortedDictionary<string, string>(userProperties.ToDictionary(p => p.Key, p => p.Value), StringComparer.CurrentCulture);
        return Write(writer =>
        {
            WriteBannerMembers(writer, placementName, impressionId, kovarId, segmentBitArray);
            writer.WritePropertyName("total_playtime");
            writer.WriteValue((double)totalPlayTime);
            writer.WritePropertyName("level");
            writer.WriteValue(level);
            writer.WritePropertyName("app_version");
            writer.WriteValue(appVersion);
            foreach (var (key, value) in properties)
            {
                writer.WritePropertyName(key);
                writer.WriteValue(value);
            }
        });
    }

    /// <summary>The banner text: placement, impression, test population and segments.</summary>
    public static string ToBannerJsonString(string placementName, string? impressionId, string? kovarId, string? segmentBitArray) =>
        Write(writer => WriteBannerMembers(writer, placementName, impressionId, kovarId, segmentBitArray));

    private static void WriteBannerMembers(JsonWriter writer, string placementName, string? impressionId, string? kovarId, string? segmentBitArray)
    {
        writer.WritePropertyName("placement");
        writer.WriteValue(placementName);
        writer.WritePropertyName("impression_id");
        writer.WriteValue(impressionId);
        writer.WritePropertyName("kovarid");
        writer.WriteValue(kovarId);
        writer.WritePropertyName("segment_bit_array");
        writer.WriteValue(segmentBitArray);
    }

    private static string Write(Action<JsonWriter> members)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        return text.ToString();
    }
}

/// <summary>Starts the mediation service once per run, with consent, every ad unit and the user identifier.</summary>
public interface IMaxInitializer
{
    /// <summary>The first call starts the service; later calls complete at once.</summary>
    Task Initialize();
}

/// <summary>The one start of the mediation service, shared by the three providers.</summary>
public sealed class MaxInitializer(IExternalAnalytics externalAnalytics, IConfigService configService, PrivacyService? privacyService, IMediationService mediation) : IMaxInitializer
{
    private bool _initializeCalledOnce;

    /// <inheritdoc />
    public async Task Initialize()
    {
        if (_initializeCalledOnce)
        {
            return;
        }

        _initializeCalledOnce = true;
        await externalAnalytics.Initialize().ConfigureAwait(true);
        BindConsent();
        await Start(externalAnalytics.UserId).ConfigureAwait(true);
    }

    private void BindConsent()
    {
        if (privacyService is null)
        {
            return;
        }

        privacyService.ConsentStatusChanged += OnConsent;
        OnConsent(ConsentKind.AdsTailoring, privacyService.GetConsentStatus(ConsentKind.AdsTailoring));
    }

    // Not determined counts as given, as the service expects.
    private void OnConsent(ConsentKind kind, ConsentStatus status)
    {
        if (kind == ConsentKind.AdsTailoring)
        {
            mediation.SetHasUserConsent(status is ConsentStatus.Granted or ConsentStatus.NotDetermined);
        }
    }

    private async Task Start(string userId)
    {
        var units = configService.GetHandle<InterstitialWaterfallConfig>().Config.Ads
            .Concat(configService.GetHandle<RewardedWaterfallConfig>().Config.Ads)
            .Concat(configService.GetHandle<BannerWaterfallConfig>().Config.Ads)
            .Select(a => a.AdUnitId)
            .ToList();
        mediation.SetExtraParameter("disable_b2b_ad_unit_ids", string.Join(',', units));
        mediation.SetUserId(userId);
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnInitialized() => started.TrySetResult();
        mediation.Initialized += OnInitialized;
        try
        {
            mediation.Initialize(units);
            if (!await MaxWaitLimits.Within(started.Task, MaxWaitLimits.Start).ConfigureAwait(true))
            {
                throw new TimeoutException("The mediation service did not report its start in time.");
            }
        }
        finally
        {
            mediation.Initialized -= OnInitialized;
        }
    }
}
