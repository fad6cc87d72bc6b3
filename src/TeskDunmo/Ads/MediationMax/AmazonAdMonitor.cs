using System.Collections.Concurrent;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.MediationMax;

/// <summary>The kind of bid asked of the header-bidding network.</summary>
public enum BidRequestKind
{
    /// <summary>A banner bid.</summary>
    Banner,

    /// <summary>A video bid, for full-screen ads.</summary>
    Video,
}

/// <summary>A bid to ask for: kind, size and slot, on behalf of the mediation service.</summary>
public sealed record BidRequest(BidRequestKind Kind, int Width, int Height, string SlotId);

/// <summary>The header-bidding network's answer: a native response or a native error, exactly one set.</summary>
public sealed record AmazonMaxAdResponse(object? AdResponse, object? AdError);

/// <summary>The header-bidding network as the monitor uses it.</summary>
public interface IBiddingNetwork
{
    /// <summary>Starts the network with an application id.</summary>
    void Initialize(string appId);

    /// <summary>Switches the network's logging and test mode on.</summary>
    void EnableTesting();

    /// <summary>Asks for a bid; the answer comes through one of the two callbacks.</summary>
    void LoadBid(BidRequest request, Action<object> onResponse, Action<object, string> onError);
}

/// <summary>The header-bidding network of this build: answers each bid with a response, an error, or never.</summary>
public sealed class FakeBiddingNetwork : IBiddingNetwork
{
    private readonly ConcurrentQueue<string> _calls = new();

    /// <summary>How the next bids are answered: "response", "error" or "silent".</summary>
    public string Answer { get; set; } = "response";

    /// <summary>Every call made, in order.</summary>
    public IReadOnlyList<string> Calls => _calls.ToArray();

    /// <inheritdoc />
    public void Initialize(string appId) => _calls.Enqueue($"Initialize({appId})");

    /// <inheritdoc />
    public void EnableTesting() => _calls.Enqueue("EnableTesting");

    /// <inheritdoc />
    public void LoadBid(BidRequest request, Action<object> onResponse, Action<object, string> onError)
    {
        _calls.Enqueue($"LoadBid({request.Kind},{request.Width}x{request.Height},{request.SlotId})");
        switch (Answer)
        {
            case "response":
                onResponse($"bid:{request.SlotId}");
                break;
            case "error":
                onError($"error:{request.SlotId}", "no bid");
                break;
        }
    }
}

/// <summary>Asks the header-bidding network for a bid before loads and hands the answer to the mediation service.</summary>
public sealed class AmazonAdMonitor : IInterstitialAdMonitor, IRewardedAdMonitor, IBannerAdMonitor
{
    private readonly HashSet<string> _interstitialFirstLoadRequested = new(StringComparer.Ordinal);
    private readonly HashSet<string> _rewardedVideoFirstLoadRequested = new(StringComparer.Ordinal);
    private readonly ILogger _logger = LoggerFactory.Create(nameof(AmazonAdMonitor));
    private readonly IBiddingNetwork _network;
    private readonly IMediationService _mediation;
    private bool _initialized;
    private int _timeoutLogged;

    /// <summary>Uses the build's bidding network and mediation service.</summary>
    public AmazonAdMonitor()
        : this(BiddingNetwork, MaxServiceProvider.CurrentService)
    {
    }

    /// <summary>Uses the given bidding network and mediation service.</summary>
    public AmazonAdMonitor(IBiddingNetwork network, IMediationService mediation)
    {
        _network = network;
        _mediation = mediation;
    }

    /// <summary>The bidding network the next monitor uses; this build has only the fake.</summary>
    public static IBiddingNetwork BiddingNetwork { get; set; } = new FakeBiddingNetwork();

    /// <summary>How long a bid may take before the load goes ahead without it.</summary>
    public static TimeSpan BidTimeout { get; } = TimeSpan.FromSeconds(3);

    /// <summary>Starts the bidding network once an application id is found.</summary>
    public Task Initialize()
    {
        if (!_initialized)
        {
            BeforeInitialization();
        }

        return Task.CompletedTask;
    }

    /// <summary>Asks for a banner bid before every banner load.</summary>
    public async Task BeforeAdLoadAsync(string bannerAdId, IReadOnlyBannerStyle bannerStyle)
    {
        if (Setting("banner_ad_unit_id", "Cannot find banner ad unit id in manifest. Skipping load...", "Amazon Banner Ad Unit ID is empty. Skipping load...") is not { } slot)
        {
            return;
        }

        _logger.LogTrace("Loading banner " + bannerAdId + "...");
        var answer = await ExecuteAmazonAdRequest(new BidRequest(BidRequestKind.Banner, 320, 50, slot)).ConfigureAwait(true);
        Attach(answer, (key, value) => _mediation.Banner.SetLocalExtraParameter(bannerAdId, key, value));
    }

    /// <summary>Asks for a video bid before the first interstitial load of each ad unit.</summary>
    Task IInterstitialAdMonitor.BeforeAdLoadAsync(string interstitialAdId) => FirstVideoBid(
        interstitialAdId, _interstitialFirstLoadRequested, "interstitial_ad_unit_id", "interstitial", "Interstitial", _mediation.Interstitial);

    /// <summary>Asks for a video bid before the first rewarded load of each ad unit.</summary>
    Task IRewardedAdMonitor.BeforeAdLoadAsync(string rewardedVideoAdId) => FirstVideoBid(
        rewardedVideoAdId, _rewardedVideoFirstLoadRequested, "rewarded_video_ad_unit_id", "rewarded video", "Rewarded Video", _mediation.Rewarded);

    /// <summary>Asks for one bid and waits for its answer, bounded: a silent network gives an empty answer.</summary>
    public async Task<AmazonMaxAdResponse> ExecuteAmazonAdRequest(BidRequest adRequest)
    {
        _logger.LogTrace($"Executing AdRequest: {adRequest.Kind}");
        var done = new TaskCompletionSource<AmazonMaxAdResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        _network.LoadBid(
            adRequest,
            response =>
            {
                _logger.LogTrace("Ad load succeed");
                done.TrySetResult(new AmazonMaxAdResponse(response, null));
            },
            (error, message) =>
            {
                _logger.LogTrace("Ad load error: " + message);
                done.TrySetResult(new AmazonMaxAdResponse(null, error));
            });
        if (!await MaxWaitLimits.Within(done.Task, BidTimeout).ConfigureAwait(true))
        {
            if (Interlocked.Exchange(ref _timeoutLogged, 1) == 0)
            {
                _logger.LogWarning("The header-bidding network gave no answer in time; loads go ahead without its bid.");
            }

            return new AmazonMaxAdResponse(null, null);
        }

        return await done.Task.ConfigureAwait(true);
    }

    private static string? Key(string suffix) => ApplicationInfo.TargetRuntimePlatform switch
    {
        TargetRuntimePlatform.Android => "s_android_" + suffix,
        TargetRuntimePlatform.IOs => "s_ios_" + suffix,
        _ => null,
    };

    private static void Attach(AmazonMaxAdResponse answer, Action<string, object> set)
    {
        if (answer.AdError is { } error)
        {
            set("amazon_ad_error", error);
        }
        else if (answer.AdResponse is { } response)
        {
            set("amazon_ad_response", response);
        }
    }

    private void BeforeInitialization()
    {
        if (Setting("app_id", "Could not find Amazon App ID in manifest. Skipping initialization...", "Amazon App ID is empty. Skipping initialization...") is not { } appId)
        {
            return;
        }

        _network.Initialize(appId);
        if (ApplicationInfo.IsDevelopmentBuild)
        {
            _network.EnableTesting();
        }

        _initialized = true;
        _logger.LogTrace("Initialized");
    }

    private async Task FirstVideoBid(string adUnitId, HashSet<string> requested, string keySuffix, string kindText, string kindTitle, IMaxFullScreenAds ads)
    {
        if (!_initialized || !requested.Add(adUnitId))
        {
            return;
        }

        if (Setting(keySuffix, $"Cannot find {kindText} ad unit id in manifest. Skipping load...", $"Amazon {kindTitle} Ad Unit ID is empty. Skipping load...") is not { } slot)
        {
            return;
        }

        _logger.LogTrace($"Loading {kindText} {adUnitId}...");
        var answer = await ExecuteAmazonAdRequest(new BidRequest(BidRequestKind.Video, 320, 480, slot)).ConfigureAwait(true);
        Attach(answer, (key, value) => ads.SetLocalExtraParameter(adUnitId, key, value));
    }

    private string? Setting(string keySuffix, string missing, string empty)
    {
        if (Key(keySuffix) is not { } key || !TeskDunmoManifestConfiguration.TryGetString(out var value, "applovin_amazon", key))
        {
            _logger.LogTrace(missing);
            return null;
        }

        if (string.IsNullOrEmpty(value))
        {
            _logger.LogWarning(empty);
            return null;
        }

        return value;
    }
}
