using System.Collections.Concurrent;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.MediationMax;

/// <summary>Load state of one network in a mediation waterfall.</summary>
public enum MaxAdLoadState
{
    /// <summary>The network was not tried.</summary>
    AdLoadNotAttempted,

    /// <summary>The network filled.</summary>
    AdLoaded,

    /// <summary>The network failed.</summary>
    FailedToLoad,
}

/// <summary>One network's answer within a waterfall.</summary>
public sealed record MaxNetworkResponse(string? NetworkName, MaxAdLoadState LoadState, long LatencyMillis, string? Error);

/// <summary>The waterfall the mediation service ran for a load.</summary>
public sealed record MaxWaterfallInfo(string? Name, string? TestName, long LatencyMillis, IReadOnlyList<MaxNetworkResponse> NetworkResponses);

/// <summary>The mediation service's facts about one ad.</summary>
public sealed record MaxAdInfo(string AdUnitIdentifier, string NetworkName, string? Placement, double Revenue, string RevenuePrecision, MaxWaterfallInfo? WaterfallInfo = null);

/// <summary>The mediation service's facts about a failure.</summary>
public sealed record MaxErrorInfo(int Code, string? Message, MaxWaterfallInfo? WaterfallInfo = null);

/// <summary>A reward the mediation service granted.</summary>
public sealed record MaxReward(string Label, int Amount);

/// <summary>The mediation service's calls and callbacks for one full-screen ad type.</summary>
public interface IMaxFullScreenAds
{
    /// <summary>An ad was clicked.</summary>
    event Action<string, MaxAdInfo>? Clicked;

    /// <summary>An ad is on screen.</summary>
    event Action<string, MaxAdInfo>? Displayed;

    /// <summary>An ad loaded.</summary>
    event Action<string, MaxAdInfo>? Loaded;

    /// <summary>A load failed.</summary>
    event Action<string, MaxErrorInfo>? LoadFailed;

    /// <summary>An ad could not be shown.</summary>
    event Action<string, MaxErrorInfo, MaxAdInfo>? DisplayFailed;

    /// <summary>An ad closed.</summary>
    event Action<string, MaxAdInfo>? Hidden;

    /// <summary>An impression was paid.</summary>
    event Action<string, MaxAdInfo>? RevenuePaid;

    /// <summary>Sets an extra parameter of an ad unit.</summary>
    void SetExtraParameter(string adUnitId, string key, string value);

    /// <summary>Sets a local extra parameter (an object handed to a network's adapter) of an ad unit.</summary>
    void SetLocalExtraParameter(string adUnitId, string key, object value);

    /// <summary>Starts loading an ad unit.</summary>
    void Load(string adUnitId);

    /// <summary>Whether an ad unit holds a ready ad.</summary>
    bool IsReady(string adUnitId);

    /// <summary>Shows an ad unit's ad with a placement and custom data.</summary>
    void Show(string adUnitId, string placement, string customData);
}

/// <summary>The mediation service's rewarded calls and callbacks.</summary>
public interface IMaxRewardedAds : IMaxFullScreenAds
{
    /// <summary>A reward was granted.</summary>
    event Action<string, MaxReward, MaxAdInfo>? RewardReceived;
}

/// <summary>A banner view's layout in density-independent pixels, y from the top.</summary>
public readonly record struct MaxBannerLayout(float X, float Y, float Width, float Height);

/// <summary>The mediation service's banner calls and callbacks.</summary>
public interface IMaxBannerAds
{
    /// <summary>A banner was clicked.</summary>
    event Action<string, MaxAdInfo>? Clicked;

    /// <summary>A banner load or refresh failed.</summary>
    event Action<string, MaxErrorInfo>? LoadFailed;

    /// <summary>A banner loaded or refreshed.</summary>
    event Action<string, MaxAdInfo>? Loaded;

    /// <summary>Pixels per density-independent pixel.</summary>
    float ScreenDensity { get; }

    /// <summary>Creates a banner view, which starts loading.</summary>
    void Create(string adUnitId, int position);

    /// <summary>Sets an extra parameter of a banner.</summary>
    void SetExtraParameter(string adUnitId, string key, string value);

    /// <summary>Sets a local extra parameter of a banner.</summary>
    void SetLocalExtraParameter(string adUnitId, string key, object value);

    /// <summary>Names the banner's placement.</summary>
    void SetPlacement(string adUnitId, string placement);

    /// <summary>Sets the banner's custom data.</summary>
    void SetCustomData(string adUnitId, string customData);

    /// <summary>Sets the banner's background colour.</summary>
    void SetBackgroundColor(string adUnitId, AdColor color);

    /// <summary>Moves the banner.</summary>
    void UpdatePosition(string adUnitId, int position);

    /// <summary>Shows the banner view.</summary>
    void Show(string adUnitId);

    /// <summary>Hides the banner view.</summary>
    void Hide(string adUnitId);

    /// <summary>Destroys the banner view.</summary>
    void Destroy(string adUnitId);

    /// <summary>The banner's layout.</summary>
    MaxBannerLayout GetLayout(string adUnitId);
}

/// <summary>The mediation service as the adapter uses it.</summary>
public interface IMediationService
{
    /// <summary>The start has finished.</summary>
    event Action? Initialized;

    /// <summary>Rewarded ads.</summary>
    IMaxRewardedAds Rewarded { get; }

    /// <summary>Interstitial ads.</summary>
    IMaxFullScreenAds Interstitial { get; }

    /// <summary>Banner ads.</summary>
    IMaxBannerAds Banner { get; }

    /// <summary>Sets an SDK-wide extra parameter.</summary>
    void SetExtraParameter(string key, string value);

    /// <summary>Sets the user identifier.</summary>
    void SetUserId(string userId);

    /// <summary>Sets the user's consent flag.</summary>
    void SetHasUserConsent(bool consent);

    /// <summary>Starts the service with every ad unit the game can load.</summary>
    void Initialize(IReadOnlyList<string> adUnitIds);
}

/// <summary>Where the fake service delivers its callbacks.</summary>
public enum FakeCallbackThread
{
    /// <summary>Inside the call that caused them.</summary>
    Inline,

    /// <summary>Posted to the main thread.</summary>
    MainThread,

    /// <summary>On a worker thread.</summary>
    Worker,
}

/// <summary>What a load of an ad unit does in the fake service.</summary>
public enum FakeLoadOutcome
{
    /// <summary>Fills after the delay.</summary>
    Fill,

    /// <summary>Fails after the delay with the script's code.</summary>
    Fail,

    /// <summary>Never answers.</summary>
    Silent,

    /// <summary>The load call itself throws.</summary>
    Throw,
}

/// <summary>The script of one ad unit in the fake mediation service.</summary>
public sealed record FakeAdUnitScript
{
    /// <summary>How a load ends.</summary>
    public FakeLoadOutcome Load { get; init; } = FakeLoadOutcome.Fill;

    /// <summary>How long a load takes, on the SDK clock.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>The error code of a failed load or show.</summary>
    public int ErrorCode { get; init; } = 204;

    /// <summary>The waterfall reported with a load.</summary>
    public MaxWaterfallInfo? Waterfall { get; init; }

    /// <summary>A show fails to display.</summary>
    public bool DisplayFails { get; init; }

    /// <summary>A show is clicked.</summary>
    public bool Click { get; init; }

    /// <summary>The reward a rewarded show grants, none for no reward.</summary>
    public MaxReward? Reward { get; init; } = new("coins", 1);

    /// <summary>The reward arrives after the close instead of before it.</summary>
    public bool RewardAfterHidden { get; init; }

    /// <summary>The revenue of a shown ad; -1 stands for an error.</summary>
    public double Revenue { get; init; } = 0.01;

    /// <summary>The network that filled.</summary>
    public string NetworkName { get; init; } = "FakeNetwork";
}

/// <summary>The mediation service of this build: scripted per ad unit, it records every call and answers as told.</summary>
public sealed class FakeMediationService : IMediationService
{
    private readonly ConcurrentQueue<string> _calls = new();
    private readonly ConcurrentDictionary<string, FakeAdUnitScript> _scripts = new(StringComparer.Ordinal);

    /// <summary>Creates a fake whose ad units fill at once unless scripted.</summary>
    public FakeMediationService()
    {
        Rewarded = new FullScreen(this, "rewarded", true);
        Interstitial = new FullScreen(this, "interstitial", false);
        Banner = new Banners(this);
    }

    /// <inheritdoc />
    public event Action? Initialized;

    /// <summary>Where callbacks are delivered.</summary>
    public FakeCallbackThread CallbackThread { get; set; } = FakeCallbackThread.Inline;

    /// <summary>Whether the start answers; false leaves it silent.</summary>
    public bool AnswersStart { get; set; } = true;

    /// <summary>Every call the adapter made, in order, as "name(arguments)".</summary>
    public IReadOnlyList<string> Calls => _calls.ToArray();

    /// <summary>The rewarded part, to raise its callbacks by hand.</summary>
    public FullScreen RewardedAds => (FullScreen)Rewarded;

    /// <inheritdoc />
    public IMaxRewardedAds Rewarded { get; }

    /// <inheritdoc />
    public IMaxFullScreenAds Interstitial { get; }

    /// <inheritdoc />
    public IMaxBannerAds Banner { get; }

    /// <summary>The banner part, to raise its callbacks by hand.</summary>
    public Banners BannerAds => (Banners)Banner;

    /// <summary>Scripts an ad unit.</summary>
    public void Script(string adUnitId, FakeAdUnitScript script) => _scripts[adUnitId] = script;

    /// <inheritdoc />
    public void SetExtraParameter(string key, string value) => Record($"SetExtraParameter({key},{value})");

    /// <inheritdoc />
    public void SetUserId(string userId) => Record($"SetUserId({userId})");

    /// <inheritdoc />
    public void SetHasUserConsent(bool consent) => Record($"SetHasUserConsent({consent})");

    /// <inheritdoc />
    public void Initialize(IReadOnlyList<string> adUnitIds)
    {
        Record($"Initialize({string.Join(',', adUnitIds)})");
        if (AnswersStart)
        {
            Deliver(TimeSpan.Zero, () => Initialized?.Invoke());
        }
    }

    private FakeAdUnitScript ScriptOf(string adUnitId) => _scripts.GetValueOrDefault(adUnitId) ?? new FakeAdUnitScript();

    private void Record(string call) => _calls.Enqueue(call);

    private void Deliver(TimeSpan delay, Action callback)
    {
        async Task Later()
        {
            await SdkEnvironment.Time.Delay(delay, CancellationToken.None).ConfigureAwait(false);
            callback();
        }

        switch (CallbackThread)
        {
            case FakeCallbackThread.Inline when delay <= TimeSpan.Zero:
                callback();
                break;
            case FakeCallbackThread.MainThread:
                _ = Task.Run(async () =>
                {
                    await SdkEnvironment.Time.Delay(delay, CancellationToken.None).ConfigureAwait(false);
                    SdkEnvironment.Dispatcher.Post(callback);
                });
                break;
            default:
                _ = Task.Run(Later);
                break;
        }
    }

    private MaxAdInfo InfoOf(string adUnitId, string? placement, FakeAdUnitScript script) =>
        new(adUnitId, script.NetworkName, placement, script.Revenue, "exact", script.Waterfall);

    /// <summary>One full-screen ad type of the fake.</summary>
    public sealed class FullScreen(FakeMediationService owner, string kind, bool rewarded) : IMaxRewardedAds
    {
        private readonly ConcurrentDictionary<string, bool> _ready = new(StringComparer.Ordinal);

        /// <inheritdoc />
        public event Action<string, MaxAdInfo>? Clicked;

        /// <inheritdoc />
        public event Action<string, MaxAdInfo>? Displayed;

        /// <inheritdoc />
        public event Action<string, MaxAdInfo>? Loaded;

        /// <inheritdoc />
        public event Action<string, MaxErrorInfo>? LoadFailed;

        /// <inheritdoc />
        public event Action<string, MaxErrorInfo, MaxAdInfo>? DisplayFailed;

        /// <inheritdoc />
        public event Action<string, MaxAdInfo>? Hidden;

        /// <inheritdoc />
        public event Action<string, MaxAdInfo>? RevenuePaid;

        /// <inheritdoc />
        public event Action<string, MaxReward, MaxAdInfo>? RewardReceived;

        /// <inheritdoc />
        public void SetExtraParameter(string adUnitId, string key, string value) => owner.Record($"{kind}.SetExtraParameter({adUnitId},{key},{value})");

        /// <inheritdoc />
        public void SetLocalExtraParameter(string adUnitId, string key, object value) => owner.Record($"{kind}.SetLocalExtraParameter({adUnitId},{key},{value})");

        /// <inheritdoc />
        public void Load(string adUnitId)
        {
            owner.Record($"{kind}.Load({adUnitId})");
            var script = owner.ScriptOf(adUnitId);
            switch (script.Load)
            {
                case FakeLoadOutcome.Fill:
                    owner.Deliver(script.Delay, () =>
                    {
                        _ready[adUnitId] = true;
                        Loaded?.Invoke(adUnitId, owner.InfoOf(adUnitId, null, script));
                    });
                    break;
                case FakeLoadOutcome.Fail:
                    owner.Deliver(script.Delay, () => LoadFailed?.Invoke(adUnitId, new MaxErrorInfo(script.ErrorCode, "No fill", script.Waterfall)));
                    break;
                case FakeLoadOutcome.Throw:
                    throw new InvalidOperationException($"The service refused to load {adUnitId}.");
            }
        }

        /// <inheritdoc />
        public bool IsReady(string adUnitId) => _ready.GetValueOrDefault(adUnitId);

        /// <inheritdoc />
        public void Show(string adUnitId, string placement, string customData)
        {
            owner.Record($"{kind}.Show({adUnitId},{placement},{customData})");
            var script = owner.ScriptOf(adUnitId);
            var info = owner.InfoOf(adUnitId, placement, script);
            _ready[adUnitId] = false;
            owner.Deliver(TimeSpan.Zero, () =>
            {
                if (script.DisplayFails)
                {
                    DisplayFailed?.Invoke(adUnitId, new MaxErrorInfo(script.ErrorCode, "Display failed"), info);
                    return;
                }

                Displayed?.Invoke(adUnitId, info);
                if (script.Click)
                {
                    Clicked?.Invoke(adUnitId, info);
                }

                if (rewarded && script.Reward is { } reward && !script.RewardAfterHidden)
                {
                    RewardReceived?.Invoke(adUnitId, reward, info);
                }

                RevenuePaid?.Invoke(adUnitId, info);
                Hidden?.Invoke(adUnitId, info);
                if (rewarded && script.Reward is { } late && script.RewardAfterHidden)
                {
                    RewardReceived?.Invoke(adUnitId, late, info);
                }
            });
        }
    }

    /// <summary>The banners of the fake.</summary>
    public sealed class Banners(FakeMediationService owner) : IMaxBannerAds
    {
        private readonly ConcurrentDictionary<string, MaxBannerLayout> _layouts = new(StringComparer.Ordinal);

        /// <inheritdoc />
        public event Action<string, MaxAdInfo>? Clicked;

        /// <inheritdoc />
        public event Action<string, MaxErrorInfo>? LoadFailed;

        /// <inheritdoc />
        public event Action<string, MaxAdInfo>? Loaded;

        /// <inheritdoc />
        public float ScreenDensity { get; set; } = 1f;

        /// <summary>Sets the layout every banner view reports.</summary>
        public MaxBannerLayout Layout { get; set; } = new(0, 0, 320, 50);

        /// <inheritdoc />
        public void Create(string adUnitId, int position)
        {
            owner.Record($"banner.Create({adUnitId},{position})");
            var script = owner.ScriptOf(adUnitId);
            switch (script.Load)
            {
                case FakeLoadOutcome.Fill:
                    owner.Deliver(script.Delay, () => Loaded?.Invoke(adUnitId, owner.InfoOf(adUnitId, null, script)));
                    break;
                case FakeLoadOutcome.Fail:
                    owner.Deliver(script.Delay, () => LoadFailed?.Invoke(adUnitId, new MaxErrorInfo(script.ErrorCode, "No fill", script.Waterfall)));
                    break;
                case FakeLoadOutcome.Throw:
                    throw new InvalidOperationException($"The service refused to create banner {adUnitId}.");
            }
        }

        /// <summary>Raises a click on a banner, as a player's tap would.</summary>
        public void RaiseClick(string adUnitId) => Clicked?.Invoke(adUnitId, owner.InfoOf(adUnitId, null, owner.ScriptOf(adUnitId)));

        /// <inheritdoc />
        public void SetExtraParameter(string adUnitId, string key, string value) => owner.Record($"banner.SetExtraParameter({adUnitId},{key},{value})");

        /// <inheritdoc />
        public void SetLocalExtraParameter(string adUnitId, string key, object value) => owner.Record($"banner.SetLocalExtraParameter({adUnitId},{key},{value})");

        /// <inheritdoc />
        public void SetPlacement(string adUnitId, string placement) => owner.Record($"banner.SetPlacement({adUnitId},{placement})");

        /// <inheritdoc />
        public void SetCustomData(string adUnitId, string customData) => owner.Record($"banner.SetCustomData({adUnitId},{customData})");

        /// <inheritdoc />
        public void SetBackgroundColor(string adUnitId, AdColor color) => owner.Record($"banner.SetBackgroundColor({adUnitId})");

        /// <inheritdoc />
        public void UpdatePosition(string adUnitId, int position) => owner.Record($"banner.UpdatePosition({adUnitId},{position})");

        /// <inheritdoc />
        public void Show(string adUnitId) => owner.Record($"banner.Show({adUnitId})");

        /// <inheritdoc />
        public void Hide(string adUnitId) => owner.Record($"banner.Hide({adUnitId})");

        /// <inheritdoc />
        public void Destroy(string adUnitId) => owner.Record($"banner.Destroy({adUnitId})");

        /// <inheritdoc />
        public MaxBannerLayout GetLayout(string adUnitId) => Layout;
    }
}
