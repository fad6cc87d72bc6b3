using TeskDunmo.Configuration;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.TestNetwork;

/// <summary>Load times of the test ad network; a negative time counts as none.</summary>
[Config("sdk-ads-dummy")]
public sealed class DummyAdsConfig
{
    /// <summary>Loads go through an on-screen prompt instead of a plain wait.</summary>
    public bool ShowAdPrompts { get; set; }

    /// <summary>Simulated load time of a banner.</summary>
    public float BannerLoadDurationInSeconds { get; set; } = 2f;

    /// <summary>Simulated load time of an interstitial.</summary>
    public float InterstitialLoadDurationInSeconds { get; set; } = 2f;

    /// <summary>Simulated load time of a rewarded ad.</summary>
    public float RewardedLoadDurationInSeconds { get; set; } = 3f;

    /// <summary>The banner's load time; zero for a negative or non-finite setting.</summary>
    public TimeSpan BannerLoadDuration => Seconds(BannerLoadDurationInSeconds);

    /// <summary>The interstitial's load time; zero for a negative or non-finite setting.</summary>
    public TimeSpan InterstitialLoadDuration => Seconds(InterstitialLoadDurationInSeconds);

    /// <summary>The rewarded ad's load time; zero for a negative or non-finite setting.</summary>
    public TimeSpan RewardedLoadDuration => Seconds(RewardedLoadDurationInSeconds);

    private static TimeSpan Seconds(float seconds) => seconds > 0f && float.IsFinite(seconds) ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
}

/// <summary>Settings and the host's page for the test ad network; both may be changed while the game runs.</summary>
public static class TestAdNetwork
{
    private static readonly ITestAdPresenter Fallback = new ClosingTestAdPresenter();
    private static readonly ScopedStatic<ITestAdPresenter?> ScopedPresenter = new(() => null);
    private static Tuple<IConfigService, IConfigHandle<DummyAdsConfig>>? _handle;
    private static int _nextRequestId;

    /// <summary>The host's page; with none installed every show closes at once.</summary>
    public static ITestAdPresenter? Presenter
    {
        get => ScopedPresenter.Value;
        set => ScopedPresenter.Value = value;
    }

    /// <summary>The newest test network settings of the catalog, read afresh at each load; defaults before the configuration exists.</summary>
    public static DummyAdsConfig Config
    {
        get
        {
            if (Configuration.Config.Service is not { } service)
            {
                return new DummyAdsConfig();
            }

            var held = Volatile.Read(ref _handle);
            if (held is null || !ReferenceEquals(held.Item1, service))
            {
                held = Tuple.Create(service, service.GetHandle<DummyAdsConfig>());
                Volatile.Write(ref _handle, held);
            }

            held.Item2.UpdateConfig();
            return held.Item2.Config;
        }
    }

    internal static ITestAdPresenter ActivePresenter => Presenter ?? Fallback;

    internal static int NextRequestId() => Interlocked.Increment(ref _nextRequestId);

    /// <summary>The test banner provider the host's strip reports to.</summary>
    internal static DummyBannerAdProvider? Banner { get; set; }

    /// <summary>The host's strip was clicked: the shown banner raises its click with its load's unit and placement.</summary>
    public static void ClickBanner() => Banner?.Click();

    /// <summary>The screen height in pixels, for the prompt overlay's padding.</summary>
    public static Func<float> ScreenHeight { get; set; } = () => 0f;

    /// <summary>
    /// The simulated load: with prompts on and a host that draws them, a prompt the tester can stretch, skip or cancel;
    /// otherwise the kind's load time on the SDK clock, always succeeding.
    /// </summary>
    internal static async Task<bool> SimulateLoad(string adUnitId, string adName, TimeSpan duration)
    {
        if (Config.ShowAdPrompts && ActivePresenter.DrawsLoadPrompts)
        {
            return await LoadAdPromptContainer.Show(adUnitId, adName, duration).ConfigureAwait(true);
        }

        await SdkEnvironment.Time.Delay(duration, CancellationToken.None).ConfigureAwait(true);
        return true;
    }

    /// <summary>
    /// Wraps a page answer so that only the first one counts and it is handled on the main thread, whatever thread the
    /// host answers from.
    /// </summary>
    internal static Action<TestAdChoice> OnceOnMainThread(TestAdRequest request, ILogger logger, Action<TestAdChoice> handle)
    {
        var answered = 0;
        return choice =>
        {
            if (Interlocked.Exchange(ref answered, 1) != 0)
            {
                logger.LogWarning($"Test ad request {request.RequestId} was already answered; the later answer {choice.Outcome} is ignored.");
                return;
            }

            if (SdkEnvironment.Dispatcher.IsMainThread)
            {
                handle(choice);
            }
            else
            {
                SdkEnvironment.Dispatcher.Post(() => handle(choice));
            }
        };
    }
}

/// <summary>The test network's record of one load or show (its own name, so it never clashes with the game's AdInfo).</summary>
public sealed record TestAdInfo(string AdUnitId, string? PlacementName) : IAdInfo;

/// <summary>A reward the test network grants, as the tester entered it on the page.</summary>
/// <param name="Name">What the reward is, as the tester entered it.</param>
/// <param name="Amount">How much of it.</param>
/// <param name="AdPlacementName">The placement the ad was shown for, if known.</param>
public sealed record AdReward(string Name, int Amount, string? AdPlacementName) : IAdReward
{
    /// <summary>The reward in record form, for logs and test messages.</summary>
    public override string ToString() => $"AdReward {{ Name = {Name}, Amount = {Amount}, AdPlacementName = {AdPlacementName} }}";
}
