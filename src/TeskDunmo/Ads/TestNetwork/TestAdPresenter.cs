using TeskDunmo.Facade;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.TestNetwork;

/// <summary>Which page a test ad request opens.</summary>
public enum TestAdKind
{
    /// <summary>A rewarded ad: the page offers "grant reward".</summary>
    Rewarded = 0,
    /// <summary>An interstitial: the page offers close and fail only.</summary>
    Interstitial = 1,
}

/// <summary>What the tester did on a test ad page.</summary>
public enum TestAdOutcome
{
    /// <summary>Closed the page: no reward.</summary>
    Close = 0,
    /// <summary>Granted the reward, then the page closes.</summary>
    GrantReward = 1,
    /// <summary>Made the show fail.</summary>
    Fail = 2,
}

/// <summary>One show of the "test ad" page: what to show and the reward the tester may edit before granting it.</summary>
public sealed record TestAdRequest(int RequestId, TestAdKind Kind, string AdUnitId, string? PlacementName, string RewardName, int RewardAmount);

/// <summary>The tester's answer to one request. A grant carries the reward name and amount as entered.</summary>
public sealed record TestAdChoice(TestAdOutcome Outcome, string? RewardName = null, int RewardAmount = 0)
{
    /// <summary>The answer "closed, no reward".</summary>
    public static TestAdChoice Close { get; } = new(TestAdOutcome.Close);

    /// <summary>The answer "the show failed".</summary>
    public static TestAdChoice Fail { get; } = new(TestAdOutcome.Fail);

    /// <summary>The answer "reward granted", with the reward as the tester entered it.</summary>
    public static TestAdChoice Grant(string rewardName, int rewardAmount) => new(TestAdOutcome.GrantReward, rewardName, rewardAmount);
}

/// <summary>The test banner strip as the host should draw it.</summary>
public sealed record TestBannerState(bool Visible, BannerPosition Position, AdColor BackgroundColor);

/// <summary>
/// The host's screens for the test ad network, so the SDK stays free of any UI toolkit: a page with "grant reward",
/// "close" and "fail" for a full-screen ad, and a banner strip.
/// </summary>
public interface ITestAdPresenter
{
    /// <summary>Opens the page; <paramref name="onChoice"/> is to be called once, from any thread.</summary>
    void Show(TestAdRequest request, Action<TestAdChoice> onChoice);

    /// <summary>Shows, moves or hides the test banner strip; called whenever its state changes.</summary>
    void SetBanner(TestBannerState state);

    /// <summary>Where the shown strip is drawn; zero when the host draws none.</summary>
    AdRect BannerRect { get; }

    /// <summary>Whether the host draws the load prompts and ticks them once a frame; without it loads run unprompted.</summary>
    bool DrawsLoadPrompts => false;
}

/// <summary>Stands in when no host page is installed: every show closes at once, so the game never waits on a missing page.</summary>
public sealed class ClosingTestAdPresenter : ITestAdPresenter
{
    private readonly ILogger _logger = LoggerFactory.Create(nameof(ClosingTestAdPresenter));

    /// <summary>Always zero: no strip is drawn.</summary>
    public AdRect BannerRect => AdRect.Zero;

    /// <summary>Closes at once without a reward, with a warning.</summary>
    public void Show(TestAdRequest request, Action<TestAdChoice> onChoice)
    {
        _logger.LogWarning($"No test ad page is installed; the {request.Kind} ad for \"{request.PlacementName}\" closes at once without a reward.");
        onChoice(TestAdChoice.Close);
    }

    /// <summary>Does nothing: no strip is drawn.</summary>
    public void SetBanner(TestBannerState state)
    {
    }
}

/// <summary>A headless presenter a test or tool scripts: queued answers are given at once, otherwise requests wait for <see cref="Answer"/>.</summary>
public sealed class ScriptedTestAdPresenter : ITestAdPresenter
{
    private readonly Queue<TestAdChoice> _script = new();
    private readonly List<(TestAdRequest Request, Action<TestAdChoice> OnChoice)> _open = [];

    /// <summary>Every request shown, in order.</summary>
    public IReadOnlyList<TestAdRequest> Requests => _requests;

    /// <summary>The banner state last set, or null before one.</summary>
    public TestBannerState? Banner { get; private set; }

    /// <summary>The strip's rectangle; a test sets it.</summary>
    public AdRect BannerRect { get; set; }

    /// <summary>The requests waiting for an answer.</summary>
    public IReadOnlyList<TestAdRequest> Open => _open.Select(o => o.Request).ToArray();

    private readonly List<TestAdRequest> _requests = [];

    /// <summary>Queues the answer for the next show.</summary>
    public void Enqueue(TestAdChoice choice) => _script.Enqueue(choice);

    /// <summary>Answers with the next queued answer at once, or keeps the request open for <see cref="Answer"/>.</summary>
    public void Show(TestAdRequest request, Action<TestAdChoice> onChoice)
    {
        _requests.Add(request);
        if (_script.TryDequeue(out var choice))
        {
            onChoice(choice);
            return;
        }

        _open.Add((request, onChoice));
    }

    /// <summary>Answers an open request; the request stays answerable, so a test can also give a second, stray answer.</summary>
    public void Answer(TestAdRequest request, TestAdChoice choice)
    {
        var index = _open.FindIndex(o => o.Request == request);
        if (index < 0)
        {
            throw new InvalidOperationException($"Request {request.RequestId} was never shown.");
        }

        _open[index].OnChoice(choice);
    }

    /// <summary>Keeps the state, for a test to read as <see cref="Banner"/>.</summary>
    public void SetBanner(TestBannerState state) => Banner = state;
}
