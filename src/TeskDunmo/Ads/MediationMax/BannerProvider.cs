/*
 * Keeps one banner view per ad unit on the mediation service and remembers each view's style,
 * shown flag and placement. InitializeAsync attaches the callbacks and starts monitors, analytics
 * and the service. LoadAdAsync then prepares the view through TryLoadAd, has the monitors validate
 * the ad, and raises AdLoaded or AdLoadFailed. The dictionary of created banners decides what the
 * other calls may do: showing, hiding and styling throw for an unknown unit, while the style and
 * rectangle getters answer null or zero. Service callbacks go to the load hooks and analytics,
 * except clicks, which are raised directly.
 */
using System.Collections.Concurrent;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.MediationMax;

/// <summary>One created banner view: its style, whether it is shown and its placement.</summary>
public sealed class BannerInfo(IReadOnlyBannerStyle bannerStyle, string placementName)
{
    /// <summary>The style the banner view has now: the one it was loaded with, or the last one set.</summary>
    public IReadOnlyBannerStyle BannerStyle { get; set; } = bannerStyle;

    /// <summary>Whether the banner is shown.</summary>
    public bool IsShown { get; set; }

    /// <summary>The placement given to the load.</summary>
    public string PlacementName { get; } = placementName;
}

/// <summary>Banners over the mediation service: one view per ad unit, styled, placed and given custom data.</summary>
public sealed class ApplovinMaxBannerAdProvider : IBannerAdProvider
{
    /// <summary>
    /// Compared with width² + height², so no square root is needed; a layout whose diagonal is
    /// below roughly 0.00001 counts as having no size.
    /// </summary>
    private const float NoSizeSquared = 9.99999944e-11f;

    private readonly ILogger _logger;
    private readonly IMaxInitializer _maxInitializer;
    private readonly AdAnalytics _analyticsController;
    private readonly BannerAdMonitorBundle _bannerAdMonitor;
    private readonly IMaxBannerAds _ads;
    /// <summary>
    /// Called anew for each rectangle, so a changed screen height is picked up.
    /// </summary>
    private readonly Func<int> _screenHeight;
    /// <summary>
    /// Shared by LoadAdAsync and the loaded and failed callbacks, so all three must use this same
    /// instance.
    /// </summary>
    private readonly LoadHooks _hooks = new();

    // Read on the service's callback thread while the main thread writes it.
    private readonly ConcurrentDictionary<string, BannerInfo> _createdBanners = new(StringComparer.Ordinal);

    /// <summary>Stores the services and builds the monitor bundle; <paramref name="screenHeight"/> gives the screen height in pixels.</summary>
    public ApplovinMaxBannerAdProvider(ILogger logger, IMaxInitializer maxInitializer, AdAnalytics analytics, IEnumerable<IBannerAdMonitor> monitors, IMaxBannerAds ads, Func<int> screenHeight)
    {
        _logger = logger;
        _maxInitializer = maxInitializer;
        _analyticsController = analytics;
        _bannerAdMonitor = new BannerAdMonitorBundle(monitors, logger);
        _ads = ads;
        _screenHeight = screenHeight;
    }

    /// <inheritdoc />
    public event Action<IAdInfo>? AdLoaded;

    /// <inheritdoc />
    public event Action<IAdInfo>? AdLoadFailed;

    /// <inheritdoc />
    public event Action<IAdInfo>? AdClicked;

    /// <summary>Accepted and never raised: banners report no revenue here.</summary>
    public event Action<AdRevenueData>? AdRevenuePaid
    {
        add { }
        remove { }
    }

    /// <inheritdoc />
    public async Task InitializeAsync()
    {
        // Handlers are attached before the first await, so reports raised during start-up are not
        // missed. Call this once: a second call would attach them again and each report would be
        // handled twice.
        _ads.Clicked += OnClicked;
        _ads.LoadFailed += OnLoadFailed;
        _ads.Loaded += OnLoaded;
        _analyticsController.CustomBannerDataInvalidated += UpdateAllCustomBannerData;
        await _bannerAdMonitor.Initialize().ConfigureAwait(true);
        await _analyticsController.Initialize().ConfigureAwait(true);
        await _maxInitializer.Initialize().ConfigureAwait(true);
    }

    /// <inheritdoc />
    public bool CanShowAd(string adId) => _createdBanners.ContainsKey(adId);

    /// <inheritdoc />
    public void ShowAd(string adId)
    {
        // Entry throws for a unit that was not created, before the service is touched. GetAdRect
        // relies on this flag.
        Entry(adId).IsShown = true;
        _ads.Show(adId);
    }

    /// <inheritdoc />
    public void HideAd(string adId)
    {
        Entry(adId).IsShown = false;
        _ads.Hide(adId);
    }

    /// <inheritdoc />
    public void DestroyAd(string adId)
    {
        // Unlike show and hide, this accepts an unknown unit, since TryRemove simply finds
        // nothing.
        _bannerAdMonitor.AdLoadConsumed(adId);
        _createdBanners.TryRemove(adId, out _);
        _ads.Destroy(adId);
    }

    /// <inheritdoc />
    public IReadOnlyBannerStyle? GetAdStyle(string adId) => _createdBanners.TryGetValue(adId, out var entry) ? entry.BannerStyle : null;

    /// <inheritdoc />
    public void SetAdStyle(string adId, IReadOnlyBannerStyle style)
    {
        Entry(adId).BannerStyle = style;
        _ads.SetBackgroundColor(adId, style.BackgroundColor);
        _ads.UpdatePosition(adId, GetMaxBannerPosition(style.Position));
    }

    /// <inheritdoc />
    public async Task<bool> LoadAdAsync(string adUnitId, string placementName, IReadOnlyBannerStyle style)
    {
        var loaded = await _hooks.LoadAsync(() => TryLoadAd(adUnitId, placementName, style), _bannerAdMonitor.ValidateAdLoadAsync, adUnitId, _logger).ConfigureAwait(true);
        if (loaded)
        {
            EventSafeInvoker.SafeInvoke(AdLoaded, new AdInfo(adUnitId, null), _logger);
        }
        else
        {
            // Ends the monitors' interest in the failed load; AppHarbrBannerAdMonitor, for one,
            // forgets the unit here, so its next load watches it again.
            _bannerAdMonitor.AdLoadConsumed(adUnitId);
            EventSafeInvoker.SafeInvoke(AdLoadFailed, new AdInfo(adUnitId, null), _logger);
        }

        return loaded;
    }

    /// <inheritdoc />
    public AdRect GetAdRect(string adId)
    {
        // A hidden banner takes up no screen space for callers, so the service is not asked for
        // its layout.
        if (!_createdBanners.TryGetValue(adId, out var entry) || !entry.IsShown)
        {
            return AdRect.Zero;
        }

        var layout = _ads.GetLayout(adId);
        return ToScreenRect(layout, _ads.ScreenDensity, _screenHeight());
    }

    /// <summary>A layout in density-independent pixels (y from the top) as a screen rectangle (y from the bottom), halves to even.</summary>
    public static AdRect ToScreenRect(MaxBannerLayout layout, float density, int screenHeight)
    {
        if ((layout.Width * layout.Width) + (layout.Height * layout.Height) < NoSizeSquared)
        {
            return AdRect.Zero;
        }

        var left = layout.X * density;
        // The y axis is flipped by taking the top offset and the height from the screen height.
        // With density 2, screen height 1600 and a layout at (10, 700) sized 320x50, bottom is
        // 1600 - 1400 - 100 = 100, giving left 20, width 640 and height 100.
        var bottom = (screenHeight - (layout.Y * density)) - (layout.Height * density);
        var width = layout.Width * density;
        var height = layout.Height * density;
        return new AdRect(Round(left), Round(bottom), Round(width), Round(height));
    }

    /// <summary>The service's position number: top centre 1, bottom centre 7.</summary>
    public static int GetMaxBannerPosition(BannerPosition position) => position == BannerPosition.Top ? 1 : 7;

    /// <summary>
    /// Exact halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static int Round(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);

    private BannerInfo Entry(string adId) =>
        _createdBanners.TryGetValue(adId, out var entry) ? entry : throw new KeyNotFoundException($"No banner of ad unit {adId} was created.");

    /// <summary>
    /// True means every set-up call went through, not that an ad has arrived; the service reports
    /// that later through Loaded or LoadFailed.
    /// </summary>
    private async Task<bool> TryLoadAd(string adUnitId, string placementName, IReadOnlyBannerStyle style)
    {
        try
        {
            // Awaited before the view is created, because a monitor may still have to attach data
            // to the load, as AmazonAdMonitor does with its bid.
            await _bannerAdMonitor.BeforeAdLoadAsync(adUnitId, style).ConfigureAwait(true);
            _analyticsController.RegisterAdLoadStarted(adUnitId);
            _ads.Create(adUnitId, GetMaxBannerPosition(style.Position));
            _ads.SetExtraParameter(adUnitId, "adaptive_banner", "true");
            _ads.SetExtraParameter(adUnitId, "disable_auto_retries", "true");
            // The entry must exist before SetAdStyle runs, which looks it up and would throw
            // otherwise.
            if (!_createdBanners.TryAdd(adUnitId, new BannerInfo(style, placementName)))
            {
                throw new ArgumentException($"A banner of ad unit {adUnitId} already exists.");
            }

            SetAdStyle(adUnitId, style);
            _ads.SetPlacement(adUnitId, placementName);
            UpdateCustomBannerData(adUnitId, placementName);
            return true;
        }
        catch (Exception e)
        {
            // Any failure above, a monitor's included, ends here as false rather than as an
            // exception, with no entry left for the unit.
            _logger.LogError("Exception while loading a banner ad.", e);
            _createdBanners.TryRemove(adUnitId, out _);
            _ads.Destroy(adUnitId);
            return false;
        }
    }

    private void UpdateCustomBannerData(string adUnitId, string placementName) =>
        _ads.SetCustomData(adUnitId, _analyticsController.MakeBannerAdCustomData(adUnitId, placementName));

    private void UpdateAllCustomBannerData()
    {
        // Enumerating a ConcurrentDictionary does not throw when banners are added or removed
        // meanwhile.
        foreach (var (adUnitId, entry) in _createdBanners)
        {
            UpdateCustomBannerData(adUnitId, entry.PlacementName);
        }
    }

    /// <summary>
    /// AdLoaded is not raised here; LoadAdAsync does that once validation has passed.
    /// </summary>
    private void OnLoaded(string adUnitId, MaxAdInfo info) => _hooks.OnLoaded(_analyticsController, adUnitId, info);

    private void OnLoadFailed(string adUnitId, MaxErrorInfo error) => _hooks.OnLoadFailed(_analyticsController, adUnitId, error);

    /// <summary>
    /// The placement is null when the click arrives after the banner was removed.
    /// </summary>
    private void OnClicked(string adUnitId, MaxAdInfo info) =>
        EventSafeInvoker.SafeInvoke(AdClicked, new AdInfo(adUnitId, _createdBanners.TryGetValue(adUnitId, out var entry) ? entry.PlacementName : null), _logger);
}
