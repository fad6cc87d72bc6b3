/*
 * Keeps ads loaded and routes shows for three ad providers. A full-screen kind has two slots; Load
 * fills a slot through its waterfall, a show empties it and opens a ShowSession, and the
 * provider's close or failure ends the session and starts the slot's reload. Loads wait until
 * InitializeProviders has finished, so it has to be called for anything to load. Provider events
 * pass through OnMain and game events through Post. Slots, sessions and banner flags are shared
 * without locks, so public calls belong on the main thread.
 */
using TeskDunmo.Configuration;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;
using GameAdInfo = TeskDunmo.Facade.AdInfo;

namespace TeskDunmo.Ads;

/// <summary>
/// The ad layer between the game's calls and the chosen providers: keeps a normal and a high-value slot per
/// full-screen kind loaded through waterfalls, turns provider events into the game's <see cref="Events"/> on the main
/// thread, and gives every show exactly one answer.
/// </summary>
public sealed class Adverts : ITeskDunmoAds, IAdverts, IBannerAds
{
    /// <summary>The built-in normal rewarded ad unit, used when no waterfall is configured.</summary>
    public const string RewardedUnit = "rewarded";
    /// <summary>The built-in high-value rewarded ad unit.</summary>
    public const string HighValueRewardedUnit = "rewarded-high-value";
    /// <summary>The built-in normal interstitial ad unit.</summary>
    public const string InterstitialUnit = "interstitial";
    /// <summary>The built-in high-value interstitial ad unit.</summary>
    public const string HighValueInterstitialUnit = "interstitial-high-value";
    /// <summary>The one banner unit; banner calls with another placement id do nothing.</summary>
    public const string BannerUnit = "banner";

    private readonly ILogger _logger = LoggerFactory.Create(nameof(Adverts));
    private readonly IRewardedAdProvider _rewarded;
    private readonly IInterstitialAdProvider _interstitial;
    private readonly IBannerAdProvider _banner;
    /// <summary>
    /// A slot holds at most one loaded unit. The normal and high-value slots of a kind load
    /// independently, but share that kind's single show session, so only one of the two can be on
    /// screen.
    /// </summary>
    private readonly Slot _rewardedSlot;
    private readonly Slot _highValueRewardedSlot;
    private readonly Slot _interstitialSlot;
    private readonly Slot _highValueInterstitialSlot;
    /// <summary>
    /// Completed once provider start-up ends, whether it worked or not; loads requested earlier
    /// wait on it. Asynchronous continuations keep those waiting loads from running inside the
    /// TrySetResult call.
    /// </summary>
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// The ready flags go from false to true once and are never reset. A load reads its own flag
    /// after _ready completes, which tells a started provider from one that failed or was never
    /// reached.
    /// </summary>
    private bool _rewardedReady;
    private bool _interstitialReady;
    private bool _bannerReady;
    /// <summary>
    /// The latest session stays here after its answer, so a late reward or a repeated close can
    /// still be recognised. Null only before the first show of that kind.
    /// </summary>
    private ShowSession? _rewardedShow;
    private ShowSession? _interstitialShow;
    /// <summary>
    /// True from the request until the load ends in any way; further banner loads are dropped
    /// meanwhile. A successful load is cleared by OnBannerLoaded, a failed one by the AdLoadFailed
    /// handler or by LoadBanner itself.
    /// </summary>
    private bool _bannerLoading;
    private bool _bannerShown;

    /// <summary>The ad layer over the three providers, with the waterfalls of the configuration service (built-in units without one).</summary>
    public Adverts(IRewardedAdProvider rewarded, IInterstitialAdProvider interstitial, IBannerAdProvider banner, IConfigService? configService = null)
        : this(
            rewarded,
            interstitial,
            banner,
            (IConfigHandle<AdWaterfallConfig>?)configService?.GetHandle<RewardedWaterfallConfig>() ?? new ConfigHandle<AdWaterfallConfig>(new AdWaterfallConfig { Ads = [new(RewardedUnit, false), new(HighValueRewardedUnit, true)] }),
            (IConfigHandle<AdWaterfallConfig>?)configService?.GetHandle<InterstitialWaterfallConfig>() ?? new ConfigHandle<AdWaterfallConfig>(new AdWaterfallConfig { Ads = [new(InterstitialUnit, false), new(HighValueInterstitialUnit, true)] }))
    {
    }

    /// <summary>The ad layer over the three providers and the handles of its two full-screen waterfalls; a load adopts the newest value.</summary>
    public Adverts(IRewardedAdProvider rewarded, IInterstitialAdProvider interstitial, IBannerAdProvider banner, IConfigHandle<AdWaterfallConfig> rewardedWaterfall, IConfigHandle<AdWaterfallConfig> interstitialWaterfall)
    {
        _rewarded = rewarded;
        _interstitial = interstitial;
        _banner = banner;
        // Both slots of a kind receive the same handle and each later keeps only the units whose
        // IsHighValue matches its placement type. Their waterfalls are separate objects, so failed
        // runs are counted per slot.
        _rewardedSlot = new Slot(AdType.RewardedVideo, AdPlacementType.Default, rewardedWaterfall, _logger);
        _highValueRewardedSlot = new Slot(AdType.RewardedVideo, AdPlacementType.HighValue, rewardedWaterfall, _logger);
        _interstitialSlot = new Slot(AdType.Interstitial, AdPlacementType.Default, interstitialWaterfall, _logger);
        _highValueInterstitialSlot = new Slot(AdType.Interstitial, AdPlacementType.HighValue, interstitialWaterfall, _logger);

        // Subscribed before the providers are initialised, so nothing they raise during start-up
        // is missed. Full-screen load events are not listened to: those loads are judged by the
        // result of LoadAdAsync.
        _rewarded.AdHidden += info => OnMain(() => OnRewardedAnswered(info, failed: false));
        _rewarded.AdShowFailed += info => OnMain(() => OnRewardedAnswered(info, failed: true));
        _rewarded.AdRewardEarned += (info, reward) => OnMain(() => OnRewardEarned(reward));
        _interstitial.AdHidden += info => OnMain(() => OnInterstitialAnswered(failed: false));
        _interstitial.AdShowFailed += info => OnMain(() => OnInterstitialAnswered(failed: true));
        _banner.AdLoaded += info => OnMain(OnBannerLoaded);
        _banner.AdLoadFailed += info => OnMain(() =>
        {
            _bannerLoading = false;
            _logger.LogWarning($"The banner \"{info.AdUnitId}\" did not load; the game plays without it.");
        });
    }

    /// <inheritdoc/>
    public IBannerAds Banner => this;

    /// <summary>Initialises the rewarded, then the interstitial, then the banner provider; a failure stops the ones after it.</summary>
    public async Task InitializeProviders()
    {
        try
        {
            // The order decides what survives a failure. If the interstitial provider throws,
            // _rewardedReady is already true, while _interstitialReady and _bannerReady stay false
            // and their loads end without touching the provider.
            await _rewarded.InitializeAsync().ConfigureAwait(true);
            _rewardedReady = true;
            await _interstitial.InitializeAsync().ConfigureAwait(true);
            _interstitialReady = true;
            await _banner.InitializeAsync().ConfigureAwait(true);
            _bannerReady = true;
        }
        catch (Exception e)
        {
            _logger.LogError("An ad provider could not start; its ads and those of the providers after it stay unavailable.", e);
        }
        finally
        {
            // Runs after a failure too; otherwise loads waiting on _ready would hang and their
            // slots would count as busy for good.
            _ready.TrySetResult();
        }
    }

    /// <summary>Starts loading the normal rewarded ad and interstitial.</summary>
    public void Preload()
    {
        Load(_rewardedSlot, _rewarded.LoadAdAsync, () => _rewardedReady);
        Load(_interstitialSlot, _interstitial.LoadAdAsync, () => _interstitialReady);
    }

    /// <inheritdoc/>
    public bool IsRewardedVideoAdAvailable(string? placementId = null) => IsAvailable(_rewardedSlot, _rewarded.CanShowAd);

    /// <inheritdoc/>
    public void ShowRewardedVideoAd(string placementName, string? placementId = null) => ShowRewarded(_rewardedSlot, placementName);

    /// <inheritdoc/>
    public bool IsHighValueRewardedVideoAdAvailable() => IsAvailable(_highValueRewardedSlot, _rewarded.CanShowAd);

    /// <inheritdoc/>
    public void ShowHighValueRewardedVideoAd(string placementName) => ShowRewarded(_highValueRewardedSlot, placementName);

    /// <inheritdoc/>
    public void LoadHighValueRewardedVideoAd() => Load(_highValueRewardedSlot, _rewarded.LoadAdAsync, () => _rewardedReady);

    /// <inheritdoc/>
    public void ShowInterstitial(string placementName, string? placementId = null) => ShowInterstitial(_interstitialSlot, placementName);

    /// <inheritdoc/>
    public bool IsHighValueInterstitialAvailable() => IsAvailable(_highValueInterstitialSlot, _interstitial.CanShowAd);

    /// <inheritdoc/>
    public void ShowHighValueInterstitial(string placementName) => ShowInterstitial(_highValueInterstitialSlot, placementName);

    /// <inheritdoc/>
    public void LoadHighValueInterstitial() => Load(_highValueInterstitialSlot, _interstitial.LoadAdAsync, () => _interstitialReady);

    /// <inheritdoc/>
    public void LoadBanner(BannerPosition position) => LoadBanner(string.Empty, position);

    /// <inheritdoc/>
    public void ShowBanner(string? placementId) => SetBannerShown(placementId, true);

    /// <inheritdoc/>
    public void HideBanner(string? placementId = null) => SetBannerShown(placementId, false);

    /// <summary>
    /// Through this interface the banner sits at the bottom edge, and a null placement name becomes
    /// an empty one.
    /// </summary>
    void IBannerAds.LoadAd(string placementName) => LoadBanner(placementName ?? string.Empty, BannerPosition.Bottom);

    void IBannerAds.Show() => SetBannerShown(null, true);

    void IBannerAds.Hide() => SetBannerShown(null, false);

    /// <summary>Where the shown banner is, for the banner-aware safe area.</summary>
    public AdRect GetBannerRect() => Guard(() => _banner.GetAdRect(BannerUnit), AdRect.Zero, "reading the banner's rectangle");

    /// <summary>The edge the banner was loaded at, or null when no banner style is held.</summary>
    public BannerPosition? GetBannerPosition() => Guard(() => _banner.GetAdStyle(BannerUnit)?.Position, null, "reading the banner's style");

    /// <summary>
    /// Needs both a unit noted by an earlier load and the provider's word that it can still be
    /// shown. An empty slot answers false without asking the provider, and a provider that throws
    /// counts as not ready.
    /// </summary>
    private bool IsAvailable(Slot slot, Func<string, bool> canShow) =>
        slot.LoadedUnit is { } unit && Guard(() => canShow(unit), false, "asking whether an ad is ready");

    /// <summary>
    /// Fills a slot in the background and reports the result only through slot.LoadedUnit.
    /// Readiness is passed as a function because it must be read after start-up has ended; a plain
    /// bool would keep the value from the time of the call.
    /// </summary>
    private void Load(Slot slot, Func<string, Task<bool>> loadAd, Func<bool> providerReady)
    {
        // One run per slot at a time: a second request while one runs would only load the same unit twice.
        if (slot.LoadsInProgress > 0)
        {
            return;
        }

        // Raised before the asynchronous body starts, so a second request made while this one
        // still waits for start-up is turned away as well.
        slot.LoadsInProgress++;
        // The task is discarded, so nobody observes its exceptions; the body has to catch and log
        // them itself.
        _ = ThreadInfo.RunOnMainContext(async () =>
        {
            try
            {
                await _ready.Task.ConfigureAwait(true);
                if (!providerReady())
                {
                    return;
                }

                // Has to come before Waterfall is used: on the slot's first load this call creates
                // it.
                slot.AdoptNewestConfig();
                // With the default settings and one unit that never loads, a run makes one load
                // plus two retries after 500 ms and 750 ms (500 × 1.5). Three runs give 9 loads
                // and 3.75 seconds of waiting before null comes back.
                var entry = await slot.Waterfall.Load(slot.Ads, loadAd, CancellationToken.None).ConfigureAwait(true);
                // A null entry empties the slot, even if it held a unit before this load.
                slot.LoadedUnit = entry?.AdUnitId;
                if (entry is null)
                {
                    _logger.LogWarning($"No {slot.AdType} ad ({slot.PlacementType}) loaded after {slot.Waterfall.FailedWaterfallAttempts} waterfall runs; it is tried again after the next show.");
                }
            }
            catch (Exception e)
            {
                _logger.LogError($"Loading a {slot.AdType} ad ({slot.PlacementType}) failed; none is offered until the next load.", e);
            }
            finally
            {
                // Also covers the early return for a provider that is not ready; without it the
                // slot would refuse later loads.
                slot.LoadsInProgress--;
            }
        });
    }

    /// <summary>
    /// Answers a refused request with a show-failed event, and a started show with whatever the
    /// provider reports. The attempt is noted first, so refused requests count too.
    /// </summary>
    private void ShowRewarded(Slot slot, string placementName)
    {
        Facade.Analytics.NoteRewardedAttempt(placementName);
        // Built while the slot still holds its unit, because the unit is cleared further down. The
        // id is empty when nothing was loaded.
        var info = new GameAdInfo(slot.LoadedUnit ?? string.Empty, AdType.RewardedVideo, slot.PlacementType);
        // Tests Answered rather than Delivered, so a new show may start while the previous answer
        // is still queued; that queued action keeps its own session and reports the right ad.
        if (_rewardedShow is { Answered: false })
        {
            _logger.LogWarning($"A rewarded ad for \"{placementName}\" was asked for while another is on screen; it fails to show.");
            Post(() => Events.RaiseRewardedVideoAdShowFailed(info));
            return;
        }

        if (!IsAvailable(slot, _rewarded.CanShowAd))
        {
            _logger.LogInfo($"No rewarded ad is ready for \"{placementName}\"; it fails to show.");
            Post(() => Events.RaiseRewardedVideoAdShowFailed(info));
            return;
        }

        var unit = slot.LoadedUnit!;
        // The unit is used up before the provider is called, so it is not offered again even if
        // the show throws. The slot stays empty until a reload succeeds.
        slot.LoadedUnit = null;
        // Must exist before ShowAd: a provider may raise its events during that call, and OnMain
        // runs them at once on the main thread, where the handlers look for this session.
        _rewardedShow = new ShowSession(slot, info);
        try
        {
            _rewarded.ShowAd(unit, placementName);
        }
        catch (Exception e)
        {
            _logger.LogError($"Showing the rewarded ad for \"{placementName}\" failed; it counts as not shown.", e);
            // Gives the request its answer and reloads the slot. If the provider had already
            // reported a failure before throwing, the session is answered and this call only logs.
            OnRewardedAnswered(null, failed: true);
        }
    }

    /// <summary>
    /// What happens depends on timing. Before delivery the reward is stored on the session and
    /// raised by the queued answer, even when the close has already been reported; after delivery
    /// it is posted on its own.
    /// </summary>
    private void OnRewardEarned(IAdReward reward)
    {
        var show = _rewardedShow;
        var videoReward = new VideoAdReward(reward.Name, reward.Amount, reward.AdPlacementName ?? string.Empty);
        if (show is null)
        {
            _logger.LogWarning("A reward arrived with no rewarded ad shown; it is ignored.");
            return;
        }

        if (show.Delivered)
        {
            // The answer already went out; the reward still reaches the game rather than being lost.
            _logger.LogWarning("A reward arrived after its ad's close was reported; it is reported late.");
            Post(() => Events.RaiseRewardedVideoAdRewarded(videoReward, show.Info));
            return;
        }

        show.Reward = videoReward;
    }

    /// <summary>
    /// Takes the first close or failure of the current session and drops later ones. The provider's
    /// info serves only the log and may be null; the game gets the info saved when the show began.
    /// </summary>
    private void OnRewardedAnswered(IAdInfo? providerInfo, bool failed)
    {
        var show = _rewardedShow;
        if (show is null || show.Answered)
        {
            _logger.LogWarning($"The rewarded ad \"{providerInfo?.AdUnitId}\" reported {(failed ? "a failure" : "a close")} after its answer; it is ignored.");
            return;
        }

        show.Answered = true;

        // Delivered on a later pump, so a reward the network reports right after the close is still raised first.
        Post(() =>
        {
            // Set before the events are raised, so a reward arriving from inside a game handler
            // takes the late path instead of being stored where nothing would read it again.
            show.Delivered = true;
            // A stored reward is raised before the close or failure, and also when the show is
            // reported as failed.
            if (show.Reward is { } reward)
            {
                Events.RaiseRewardedVideoAdRewarded(reward, show.Info);
            }

            if (failed)
            {
                Events.RaiseRewardedVideoAdShowFailed(show.Info);
            }
            else
            {
                Events.RaiseRewardedVideoAdClosed(show.Info);
            }
        });
        // Reloads the slot that was shown, normal or high-value, without waiting for the game to
        // receive the answer.
        Load(show.Slot, _rewarded.LoadAdAsync, () => _rewardedReady);
    }

    /// <summary>
    /// Works like ShowRewarded, except that a refused or failed interstitial is only logged. The
    /// game hears of a close and nothing else, so it must not wait for an event after each request.
    /// </summary>
    private void ShowInterstitial(Slot slot, string placementName)
    {
        Facade.Analytics.NoteInterstitialAttempt(placementName);
        if (_interstitialShow is { Answered: false })
        {
            _logger.LogWarning($"An interstitial for \"{placementName}\" was asked for while another is on screen; nothing is shown.");
            return;
        }

        if (!IsAvailable(slot, _interstitial.CanShowAd))
        {
            _logger.LogInfo($"No interstitial is ready for \"{placementName}\"; nothing is shown.");
            // An empty slot gets a new load here, which gives a slot whose waterfall ended with
            // nothing another chance. Load ignores the call if one is already running.
            if (slot.LoadedUnit is null)
            {
                Load(slot, _interstitial.LoadAdAsync, () => _interstitialReady);
            }

            return;
        }

        var unit = slot.LoadedUnit!;
        slot.LoadedUnit = null;
        // Stored before ShowAd for the same reason as the rewarded session: the provider's answer
        // may arrive during the call.
        _interstitialShow = new ShowSession(slot, new GameAdInfo(unit, AdType.Interstitial, slot.PlacementType));
        try
        {
            _interstitial.ShowAd(unit, placementName);
        }
        catch (Exception e)
        {
            _logger.LogError($"Showing the interstitial for \"{placementName}\" failed; it counts as not shown.", e);
            OnInterstitialAnswered(failed: true);
        }
    }

    private void OnInterstitialAnswered(bool failed)
    {
        var show = _interstitialShow;
        if (show is null || show.Answered)
        {
            _logger.LogWarning($"An interstitial reported {(failed ? "a failure" : "a close")} after its answer; it is ignored.");
            return;
        }

        show.Answered = true;
        if (failed)
        {
            _logger.LogWarning("The interstitial failed to show.");
        }
        else
        {
            Post(() => Events.RaiseInterstitialAdClosed(show.Info));
        }

        // Runs after a close and after a failure, since either way the unit has been used up.
        Load(show.Slot, _interstitial.LoadAdAsync, () => _interstitialReady);
    }

    /// <summary>
    /// Loads without showing: the banner appears only after a show call that follows the load. A
    /// request made while another is running is dropped, including its position and placement name.
    /// </summary>
    private void LoadBanner(string placementName, BannerPosition position)
    {
        if (_bannerLoading)
        {
            return;
        }

        _bannerLoading = true;
        _ = ThreadInfo.RunOnMainContext(async () =>
        {
            try
            {
                await _ready.Task.ConfigureAwait(true);
                if (!_bannerReady)
                {
                    _bannerLoading = false;
                    return;
                }

                // A new load replaces the banner held so far, so no stray strip stays behind.
                if (_banner.CanShowAd(BannerUnit))
                {
                    _banner.DestroyAd(BannerUnit);
                    // Reset along with the destroyed banner; otherwise a later show call would
                    // take the new one for already visible and do nothing.
                    _bannerShown = false;
                }

                // The position is kept in the style, which is where GetBannerPosition reads it
                // back from. The background is opaque black.
                var style = new BannerStyle(position, new AdColor(0f, 0f, 0f, 1f));
                if (!await _banner.LoadAdAsync(BannerUnit, placementName, style).ConfigureAwait(true))
                {
                    // Only a false result clears the flag here; after a true one that is left to
                    // OnBannerLoaded.
                    _bannerLoading = false;
                }
            }
            catch (Exception e)
            {
                _bannerLoading = false;
                _logger.LogError("Loading the banner failed; the game plays without it.", e);
            }
        });
    }

    private void OnBannerLoaded()
    {
        _bannerLoading = false;
        // A freshly loaded banner counts as hidden, so the next ShowBanner really reaches the
        // provider.
        _bannerShown = false;
        var info = new GameAdInfo(BannerUnit, AdType.Banner, AdPlacementType.Default);
        Post(() => Events.RaiseBannerAdLoaded(info));
    }

    /// <summary>
    /// A null or empty id means the one banner unit. Repeating the current state does nothing, so
    /// the provider sees only real changes.
    /// </summary>
    private void SetBannerShown(string? placementId, bool shown)
    {
        if (!string.IsNullOrEmpty(placementId) && placementId != BannerUnit)
        {
            _logger.LogWarning($"No banner \"{placementId}\" is held; nothing is {(shown ? "shown" : "hidden")}.");
            return;
        }

        if (!Guard(() => _banner.CanShowAd(BannerUnit), false, "asking whether the banner is loaded"))
        {
            if (shown)
            {
                _logger.LogInfo("No banner is loaded; nothing is shown.");
            }

            return;
        }

        if (_bannerShown == shown)
        {
            return;
        }

        try
        {
            if (shown)
            {
                _banner.ShowAd(BannerUnit);
            }
            else
            {
                _banner.HideAd(BannerUnit);
            }

            // Updated only once the provider call has returned, so after an exception the same
            // request can be tried again.
            _bannerShown = shown;
        }
        catch (Exception e)
        {
            _logger.LogError($"{(shown ? "Showing" : "Hiding")} the banner failed; it stays as it was.", e);
        }
    }

    /// <summary>
    /// Turns an exception from a provider query into a logged error and the fallback, so questions
    /// the game asks often do not throw at it.
    /// </summary>
    private T Guard<T>(Func<T> read, T fallback, string what)
    {
        try
        {
            return read();
        }
        catch (Exception e)
        {
            _logger.LogError($"The ad provider failed {what}; the answer is {fallback}.", e);
            return fallback;
        }
    }

    private static void Post(Action action) => SdkEnvironment.Dispatcher.Post(action);

    /// <summary>
    /// Runs provider callbacks at once when already on the main thread and queues them otherwise.
    /// Handlers may therefore run inside a provider call, while Post always goes through the
    /// dispatcher.
    /// </summary>
    private static void OnMain(Action action)
    {
        if (SdkEnvironment.Dispatcher.IsMainThread)
        {
            action();
        }
        else
        {
            SdkEnvironment.Dispatcher.Post(action);
        }
    }

    private sealed class Slot(AdType adType, AdPlacementType placementType, IConfigHandle<AdWaterfallConfig> handle, ILogger logger)
    {
        private AdWaterfallConfig? _config;

        public AdType AdType { get; } = adType;

        public AdPlacementType PlacementType { get; } = placementType;

        /// <summary>
        /// Null until AdoptNewestConfig has run once, so it may be read only after that call.
        /// </summary>
        public AdWaterfall Waterfall { get; private set; } = null!;

        public IReadOnlyList<AdPlacementConfig> Ads { get; private set; } = [];

        /// <summary>Takes the handle's newest waterfall for the coming load.</summary>
        public void AdoptNewestConfig()
        {
            handle.UpdateConfig();
            var config = handle.Config;
            // The same config object keeps the existing waterfall and its count of failed runs,
            // which therefore adds up over loads: two fully failed loads at the default of three
            // runs show 6. A new object starts again from 0.
            if (ReferenceEquals(config, _config))
            {
                return;
            }

            _config = config;
            Waterfall = new AdWaterfall(config, logger);
            // Splits the shared list. The built-in rewarded units give the default slot "rewarded"
            // and the high-value slot "rewarded-high-value". A missing list counts as empty and
            // null entries are dropped; with no units left, the load ends in null.
            Ads = (config.Ads ?? []).Where(a => a is not null && a.IsHighValue == (PlacementType == AdPlacementType.HighValue)).ToArray();
        }

        /// <summary>
        /// The unit ready to show, or null. Set when a load ends and cleared when a show takes it.
        /// </summary>
        public string? LoadedUnit { get; set; }

        public int LoadsInProgress { get; set; }
    }

    /// <summary>
    /// One show from request to delivery. Answered is set first and blocks repeats; Delivered
    /// follows when the queued answer runs. Between the two, a reward can still join the answer.
    /// </summary>
    private sealed class ShowSession(Slot slot, GameAdInfo info)
    {
        public Slot Slot { get; } = slot;

        public GameAdInfo Info { get; } = info;

        public VideoAdReward? Reward { get; set; }

        /// <summary>The network gave its answer (close or failure); later ones are ignored.</summary>
        public bool Answered { get; set; }

        /// <summary>The answer reached the game.</summary>
        public bool Delivered { get; set; }
    }
}
