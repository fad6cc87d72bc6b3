/*
 * Passes ad requests to the SDK and turns its events back into answers, pacing and banner state.
 * Init hooks the SDK events and two shared variables; LoadRemoteConfig copies the remote settings
 * into the shared variables and follows some of them. A rewarded request stores its callback,
 * shows an ad, and is answered when the closed or failed event arrives, or at once when no ad can
 * be shown. Interstitials pass a set of gates and then restart the pacing, which a watched
 * rewarded ad restarts too. The shared variables must be wired before Init, because it subscribes
 * to the instances it finds in the fields.
 */
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.LineInfo;
using Newtonsoft.Json.Linq;
using TeskDunmo;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Ads;

/// <summary>
/// The game-side ads service: one answer per rewarded-ad request, interstitial pacing by game time or by missions
/// played, and the banner while the level flow asks for it and the player has no no-ads flag.
/// </summary>
public sealed class AdsSystem : ISystem, IDisposable
{
    /// <summary>
    /// Saved key of the count that IncrementRVCounter keeps. Renaming it would restart the count at
    /// 0 and send the first-ad checkpoint again to players who already passed it.
    /// </summary>
    public const string RvCountKey = "rv_count";
    public const string InterstitialPlacement = "interstitial";

    // Shared variables; the boot wires the level-wide and saved ones in before Init.
    public BoolVariable hasNoAds = new(false, "hasNoAds");
    public BoolVariable InterstitialEnabled = new(true, "InterstitialEnabled");
    public IntVariable interstitialStartLevel = new(6, "interstitialStartLevel");
    /// <summary>
    /// This and rvISDelay are added to the game time, so they share its unit. Neither has an effect
    /// while pacing goes by missions.
    /// </summary>
    public IntVariable interstitialInterval = new(15, "interstitialInterval");
    public IntVariable rvISDelay = new(30, "rvISDelay");
    public BoolVariable bannerVisibility = new(false, "bannerVisibility");
    public FloatVariable skipButtonDelay = new(1.5f, "skipButtonDelay");
    public BoolVariable InterstitialOnGameStart = new(false, "InterstitialOnGameStart");
    public BoolVariable specialBulletEnabled = new(true, "specialBulletEnabled");
    public IntVariable currentMissionIndex = new(0, "currentMissionIndex");
    public BoolVariable hvaEnabled = new(true, "hvaEnabled");
    public IntVariable multiplierTierLimit = new(3, "multiplierTierLimit");
    public IntVariable multiplierTierLevelUpThreshold = new(2, "multiplierTierLevelUpThreshold");
    public IntVariable multiplierTier2LevelFrequency = new(3, "multiplierTier2LevelFrequency");
    public IntVariable multiplierTier3LevelFrequency = new(2, "multiplierTier3LevelFrequency");

    /// <summary>
    /// Null means no request is open; that is what HasPendingReward and Answer test.
    /// </summary>
    private Action<bool>? _rewardedCallback;
    /// <summary>
    /// Set by the reward event and read when the ad closes; ShowRewarded resets it for each new ad.
    /// </summary>
    private bool _rewardedResult;
    private float _nextISTime;
    /// <summary>
    /// The last loaded banner's info, kept because later show and hide calls need its placement id.
    /// </summary>
    private AdInfo? _bannerAddInfo;
    private bool _isBannerLoaded;
    private bool _bannerAdsEnabled;
    private bool _isByLevelEnabled;
    private int _isByLevelNumber;
    /// <summary>
    /// Mission index at the last pacing restart. It starts at 0, so with a spacing of 3 the first
    /// interstitial by missions is allowed from index 3.
    /// </summary>
    private int _lastIsLevel;

    private readonly ITeskDunmoAds? _ads;
    private readonly ITeskDunmoInitialization? _initialization;
    private readonly IBannerAds? _banner;
    private readonly Func<float> _gameTime;
    private readonly Logger _log;
    private bool _initialized;
    // The remote values followed for this run; released with the run's systems.
    private readonly SubscriptionBag _remote = new();
    /// <summary>
    /// True while one handler waits on onInitialized, so that several changes of the switch before
    /// the SDK is ready don't queue several banner loads.
    /// </summary>
    private bool _bannerWaitsForSdk;
    private readonly Action<VideoAdReward, AdInfo> _onRewarded;
    private readonly Action<AdInfo> _onRewardedFailed;
    private readonly Action<AdInfo> _onRewardedClosed;
    private readonly Action<AdInfo> _onInterstitialClosed;
    private readonly Action<AdInfo> _onBannerLoaded;
    private readonly Action _preloadHighValue;
    private readonly Action _applyBannerSwitchOnSdkReady;

    /// <param name="ads">The SDK's ads; by default the one installed in <see cref="Bridge"/> at the time of each call.</param>
    /// <param name="gameTime">Scaled game time since launch; by default the engine's.</param>
    public AdsSystem(ITeskDunmoAds? ads = null, ITeskDunmoInitialization? initialization = null, IBannerAds? banner = null,
        Func<float>? gameTime = null, Logger? log = null)
    {
        _ads = ads;
        _initialization = initialization;
        _banner = banner;
        _gameTime = gameTime ?? (() => Time.time);
        _log = log ?? Logger.For<AdsSystem>();
        _onRewarded = OnRewardedVideoAdRewardedEvent;
        _onRewardedFailed = OnRewardedVideoAdShowFailedEvent;
        _onRewardedClosed = OnRewardedVideoAdClosedEvent;
        _onInterstitialClosed = OnInterstitialAdClosedEvent;
        _onBannerLoaded = OnBannerAdLoadedEvent;
        _preloadHighValue = PreloadHighValue;
        _applyBannerSwitchOnSdkReady = ApplyBannerSwitchOnSdkReady;
    }

    private ITeskDunmoAds Ads => _ads ?? Bridge.Ads;
    private ITeskDunmoInitialization Initialization => _initialization ?? Bridge.Initialization;
    private IBannerAds Banner => _banner ?? Bridge.Adverts.Banner;

    /// <summary>Whether a rewarded answer is still owed to a caller.</summary>
    public bool HasPendingReward => _rewardedCallback != null;

    /// <summary>Game time before which the time rule holds interstitials back.</summary>
    public float NextInterstitialTime => _nextISTime;

    /// <summary>
    /// Later calls return at once, since a second round of subscriptions would run each handler
    /// twice per event.
    /// </summary>
    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        Events.onRewardedVideoAdRewardedEvent += _onRewarded;
        Events.onRewardedVideoAdShowFailedEvent += _onRewardedFailed;
        Events.onRewardedVideoAdClosedEvent += _onRewardedClosed;
        Events.onInterstitialAdClosedEvent += _onInterstitialClosed;
        Events.onBannerAdLoadedEvent += _onBannerLoaded;
        bannerVisibility.ValueChanged += OnBannerStateChanged;
        hasNoAds.ValueChanged += OnHasNoAdsChange;
        // The time rule blocks only while this value is greater than the current time, so starting
        // at "now" leaves the first interstitial free of any wait.
        _nextISTime = _gameTime();
        // Ends the method when high-value ads are off, so setup that doesn't concern them belongs
        // above this line.
        if (!hvaEnabled.Value) return;
        if (Initialization.IsInitialized) PreloadHighValue();
        else Events.onInitialized += _preloadHighValue;
    }

    /// <summary>
    /// The plain assignments run on every call and take the values as they are at that moment. The
    /// tracked values below are subscribed on the first call only.
    /// </summary>
    public void LoadRemoteConfig()
    {
        interstitialStartLevel.Value = DVR.IsStartLevel.Value;
        interstitialInterval.Value = DVR.IsInterval.Value;
        InterstitialOnGameStart.Value = DVR.IsLevelStartEnabled.Value;
        InterstitialEnabled.Value = DVR.IsEnabled.Value;
        specialBulletEnabled.Value = DVR.SpecialBulletEnabled.Value;
        skipButtonDelay.Value = (float)DVR.SkipButtonDelay.Value;
        rvISDelay.Value = DVR.RvCooldownIs.Value;
        hvaEnabled.Value = DVR.HvaEnable.Value;
        // Sets the switch without loading anything; the load comes from ApplyBannerSwitch by way
        // of the tracked handler.
        _bannerAdsEnabled = DVR.BannerAdsEnabled.Value;

        // The fan-out may run twice when the configuration comes late; the subscriptions already follow every
        // change, so a second set would only double the banner loads.
        if (_remote.Count > 0) return;
        _remote.Add(DVR.BannerAdsEnabled.Track(OnBannerAdsEnabledChanged, true));
        _remote.Add(DVR.IsByLevelEnable.Track(v => _isByLevelEnabled = v, true));
        _remote.Add(DVR.IsByLevelNumber.Track(v => _isByLevelNumber = v, true));
        _remote.Add(DVR.CashMultiplierConfig.Track(ApplyMultiplierConfig, true));
    }

    /// <summary>Stops following the remote values.</summary>
    public void Dispose() => _remote.Dispose();

    public void ShowCustomReward(string placementID, Action<bool> callback)
    {
        // A newer request takes over: the earlier caller hears "not shown" now instead of waiting for ever.
        if (_rewardedCallback is { } earlier)
        {
            // Cleared before the earlier caller runs, so that HasPendingReward is already false
            // inside its callback.
            _rewardedCallback = null;
            _log.Warning($"A rewarded ad for {placementID} was asked while another request was open; that one is answered with no reward");
            try { earlier(false); }
            catch (Exception e) { _log.Exception(e, "answering a replaced rewarded-ad request (the answer is not repeated)"); }
        }
        // Stored before the ad is asked for, because ShowRewarded answers before it returns when
        // no ad can be shown.
        _rewardedCallback = callback;
        ShowRewarded(placementID);
    }

    public void ShowDoubleCashRewarded(Action<bool> callback) => ShowCustomReward("cash_multiplier", callback);
    public void ShowReviveRewarded(Action<bool> callback) => ShowCustomReward("revive", callback);
    public void ShowLootDoubleCashReward(Action<bool> callback) => ShowCustomReward("loot_page_double_currency", callback);
    public void ShowWeaponUnlock(Action<bool> callback) => ShowCustomReward("unlock_weapon", callback);
    public void ShowSpecialBulletReward(Action<bool> callback) => ShowCustomReward("special_bullet", callback);

    /// <summary>
    /// Tries a high-value ad first, then an ordinary one. A return inside the try leaves the
    /// request open for the SDK's events to answer; finding no ad, or an exception, falls through
    /// to the message and an immediate answer.
    /// </summary>
    public void ShowRewarded(string placementName)
    {
        // Without this reset, a reward earned with the previous ad would also pay for this one,
        // even if it is closed early or not shown.
        _rewardedResult = false;
        try
        {
            if (hvaEnabled.Value && Ads.IsHighValueRewardedVideoAdAvailable())
            {
                Ads.ShowHighValueRewardedVideoAd(placementName);
                return;
            }
            if (Ads.IsRewardedVideoAdAvailable())
            {
                Ads.ShowRewardedVideoAd(placementName);
                return;
            }
        }
        catch (Exception e)
        {
            _log.Exception(e, $"showing a rewarded ad for {placementName} (the request is answered with no reward)");
        }
        LineInfoManager.Show(GameText.Get("ad_not_available"), 1f);
        Answer();
    }

    /// <summary>
    /// With a start level of 6, level 5 shows nothing and level 6 goes on to the checks in
    /// ShowInterstitial.
    /// </summary>
    public void ShowProgressionLevelInterstitial(int levelID)
    {
        if (levelID >= interstitialStartLevel.Value) ShowInterstitial();
    }

    /// <summary>
    /// The enabled switch and the no-ads flag come first, then one pacing rule: missions when the
    /// by-level switch is on, game time otherwise.
    /// </summary>
    public void ShowInterstitial()
    {
        if (!InterstitialEnabled.Value || hasNoAds.Value) return;
        if (_isByLevelEnabled)
        {
            // With the last restart at mission 6 and a spacing of 3, missions 7 and 8 return here
            // and mission 9 passes.
            if (currentMissionIndex.Value < _lastIsLevel + _isByLevelNumber) return;
        }
        else if (_nextISTime > _gameTime()) return;

        try
        {
            if (hvaEnabled.Value && Ads.IsHighValueInterstitialAvailable()) Ads.ShowHighValueInterstitial(InterstitialPlacement);
            else Ads.ShowInterstitial(InterstitialPlacement);
        }
        catch (Exception e)
        {
            _log.Exception(e, "showing an interstitial (the pacing restarts as if it had shown)");
        }
        // Runs after a caught exception too, so a failing SDK is asked again only after the usual
        // pause. Under mission pacing the argument is ignored.
        CalculateNextIsTime(interstitialInterval.Value);
    }

    /// <summary>
    /// Replaces the earlier mark instead of adding to it. With an interval of 15, an interstitial
    /// at time 100 holds the next until 115; a rewarded ad at 110 with a delay of 30 moves that to
    /// 140. Under mission pacing the current mission becomes the new mark, whatever the delay.
    /// </summary>
    public void CalculateNextIsTime(float delay)
    {
        if (_isByLevelEnabled) _lastIsLevel = currentMissionIndex.Value;
        else _nextISTime = _gameTime() + delay;
    }

    public void IncrementRVCounter()
    {
        // The count before this ad, so the events carry n + 1: a stored 14 reports "RV_watched_15"
        // and a stored 19 reports "rewarded_20".
        int n = PlayerPrefs.GetInt(RvCountKey, 0);
        switch (n)
        {
            case 0: AnalyticsController.Checkpoint("FirstRV"); break;
            case 14 or 39 or 49: AnalyticsController.TrackAttributionEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, "RV_watched_{0}", n + 1)); break;
            case 19: AnalyticsController.TrackAttributionEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture, "rewarded_{0}", n + 1)); break;
        }
        PlayerPrefs.SetInt(RvCountKey, n + 1);
        SaveLoad.SaveLoadManager.CommitRecord(RvCountKey, _log);
    }

    /// <summary>
    /// Records the reward but doesn't answer. The caller hears true when the closed event follows,
    /// so this event has to come before that one.
    /// </summary>
    public void OnRewardedVideoAdRewardedEvent(VideoAdReward reward, AdInfo info)
    {
        // The reward is the player's before any bookkeeping that could fail.
        _rewardedResult = true;
        IncrementRVCounter();
        CalculateNextIsTime(rvISDelay.Value);
    }

    /// <summary>An ad that could not be shown is told to the player as no ad at all, then answered as not granted.</summary>
    public void OnRewardedVideoAdShowFailedEvent(AdInfo info)
    {
        // The message appears only when someone is waiting; a stray failure event stays silent.
        if (_rewardedCallback != null) LineInfoManager.Show(GameText.Get("ad_not_available"), 1f);
        Answer();
    }

    /// <summary>
    /// Answers with what the reward event recorded, so an ad closed before its reward gives false.
    /// </summary>
    public void OnRewardedVideoAdClosedEvent(AdInfo info) => Answer();

    public void OnInterstitialAdClosedEvent(AdInfo info)
    {
        // Tests for equality, not "at least": an interstitial closed at a later mission sends no
        // checkpoint.
        if (currentMissionIndex.Value == interstitialStartLevel.Value) AnalyticsController.Checkpoint("FirstIS");
    }

    public void OnBannerStateChanged(bool active)
    {
        if (!_bannerAdsEnabled) return;
        if (hasNoAds.Value && active)
        {
            // The request is taken back in the shared variable itself, so its other readers also
            // see that no banner is wanted.
            bannerVisibility.Value = false;
            return;
        }
        Guard("the banner", () =>
        {
            // Before the first load there is no banner to show. The load is only asked for here,
            // and OnBannerAdLoadedEvent shows the result if it is still wanted by then.
            if (_isBannerLoaded)
            {
                if (active) Ads.ShowBanner(_bannerAddInfo?.PlacementId);
                else Ads.HideBanner(_bannerAddInfo?.PlacementId);
            }
            else Ads.LoadBanner(BannerPosition.Bottom);
        });
    }

    public void OnBannerAdLoadedEvent(AdInfo adInfo)
    {
        if (hasNoAds.Value)
        {
            bannerVisibility.Value = false;
            Guard("hiding the banner", () => Ads.HideBanner());
        }
        _bannerAddInfo = adInfo;
        _isBannerLoaded = true;
        // Both conditions are read now, not when the load began, since either can change in
        // between. With no-ads set, the visibility was turned off above, so nothing is shown.
        if (_bannerAdsEnabled && bannerVisibility.Value) Guard("showing the banner", () => Ads.ShowBanner(adInfo.PlacementId));
    }

    public void OnHasNoAdsChange(bool value)
    {
        if (value)
        {
            bannerVisibility.Value = false;
            // Hides directly, because OnBannerStateChanged does nothing while the banner switch is
            // off.
            Guard("hiding the banner", () => Ads.HideBanner());
        }
        else if (bannerVisibility.Value) Guard("loading the banner", () => Ads.LoadBanner(BannerPosition.Bottom));
    }

    // One answer per request: the callback is taken and cleared before it runs, so a stray close or failure event
    // (or a callback that asks for the next ad) never answers twice.
    private void Answer()
    {
        var callback = _rewardedCallback;
        _rewardedCallback = null;
        if (callback == null) return;
        try { callback(_rewardedResult); }
        catch (Exception e) { _log.Exception(e, "answering a rewarded-ad request (the answer is not repeated)"); }
    }

    private void PreloadHighValue()
    {
        // Makes the preload run once. When Init calls this method directly nothing was subscribed,
        // and removing an absent handler does nothing.
        Events.onInitialized -= _preloadHighValue;
        Guard("preloading the high-value ads", () =>
        {
            Ads.LoadHighValueRewardedVideoAd();
            Ads.LoadHighValueInterstitial();
        });
    }

    /// <summary>
    /// Before the SDK is ready the new value isn't applied; a single handler is left waiting
    /// instead.
    /// </summary>
    private void OnBannerAdsEnabledChanged(bool value)
    {
        if (Initialization.IsInitialized)
        {
            ApplyBannerSwitch(value);
            return;
        }
        if (_bannerWaitsForSdk) return;
        _bannerWaitsForSdk = true;
        Events.onInitialized += _applyBannerSwitchOnSdkReady;
    }

    private void ApplyBannerSwitchOnSdkReady()
    {
        Events.onInitialized -= _applyBannerSwitchOnSdkReady;
        _bannerWaitsForSdk = false;
        // Reads the switch afresh, so if it went on and off again while waiting, only the final
        // "off" is applied.
        ApplyBannerSwitch(DVR.BannerAdsEnabled.Value);
    }

    /// <summary>
    /// False loads nothing and closes the gate that OnBannerStateChanged and OnBannerAdLoadedEvent
    /// check.
    /// </summary>
    private void ApplyBannerSwitch(bool value)
    {
        _bannerAdsEnabled = value;
        if (value) Guard("loading the banner", () => Banner.LoadAd(""));
    }

    /// <summary>The largest tier count, level threshold or level frequency "CASH_MULTIPLIER_CONFIG" may set.</summary>
    public const int MaxMultiplierSetting = 10_000;

    /// <summary>
    /// Text that gives no object, or an object without the inner CashMultiplierConfig, leaves all
    /// four variables unchanged.
    /// </summary>
    private void ApplyMultiplierConfig(string text)
    {
        const string keeps = "the reward-wheel tiers stay as they are";
        var record = RemoteJson.ParseObject(text, "CASH_MULTIPLIER_CONFIG", _log, keeps);
        if (record == null) return;
        if (record["CashMultiplierConfig"] is not JObject c)
        {
            _log.Warning("CASH_MULTIPLIER_CONFIG has no CashMultiplierConfig; " + keeps);
            return;
        }
        const string at = "CASH_MULTIPLIER_CONFIG";
        // A frequency counts levels between tiers: 0 would mean "every level divided by nothing".
        multiplierTierLimit.Value = RemoteJson.ReadInt(c, "MultiplierTierLimit", multiplierTierLimit.Value, 1, MaxMultiplierSetting, at, _log);
        // The threshold may be 0, while the other three settings start at 1.
        multiplierTierLevelUpThreshold.Value = RemoteJson.ReadInt(c, "Tier2LevelThreshold", multiplierTierLevelUpThreshold.Value, 0, MaxMultiplierSetting, at, _log);
        multiplierTier2LevelFrequency.Value = RemoteJson.ReadInt(c, "Tier2LevelFrequency", multiplierTier2LevelFrequency.Value, 1, MaxMultiplierSetting, at, _log);
        multiplierTier3LevelFrequency.Value = RemoteJson.ReadInt(c, "Tier3LevelFrequency", multiplierTier3LevelFrequency.Value, 1, MaxMultiplierSetting, at, _log);
    }

    /// <summary>
    /// Keeps an SDK exception from reaching whoever changed a variable or raised an event. The
    /// caller carries on after it: OnBannerAdLoadedEvent, for one, still records the banner when
    /// hiding it failed.
    /// </summary>
    private void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { _log.Exception(e, $"asking the SDK for {what} (the ads service goes on without it)"); }
    }
}
