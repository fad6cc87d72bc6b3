using System.Drawing;
using TeskDunmo.Facade;
using TeskDunmo.Foundation;

namespace TeskDunmo.Ads.TestNetwork;

/// <summary>One load prompt: the tester watches a simulated load and may stretch, skip or cancel it.</summary>
public sealed class AdLoadPrompt
{
    private readonly TaskCompletionSource<bool> _tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>"Rewarded loading", "Interstitial loading" or "Banner loading".</summary>
    public string Header { get; private set; } = string.Empty;

    /// <summary>The ad unit being loaded; empty once the prompt has finished.</summary>
    public string AdUnitId { get; private set; } = string.Empty;

    /// <summary>The prompt's total duration; grows with <see cref="IncreaseLoadTime"/>.</summary>
    public TimeSpan LoadTime { get; private set; }

    /// <summary>Real time run so far.</summary>
    public TimeSpan ElapsedTime { get; private set; }

    /// <summary>The bar's fill in percent, 0 to 100; 0 once finished.</summary>
    public float ProgressPercent { get; private set; }

    /// <summary>Whether the prompt has finished.</summary>
    public bool Completed { get; private set; }

    /// <summary>False once finished: the prompt stays as an invisible placeholder while a later one runs.</summary>
    public bool Visible { get; internal set; } = true;

    /// <summary>Starts the prompt; true when the load is to succeed.</summary>
    public Task<bool> Run(string adUnitId, string adName, TimeSpan loadTime)
    {
        LoadTime = loadTime;
        Completed = false;
        Header = adName + " loading";
        AdUnitId = adUnitId;
        ProgressPercent = 0f;
        return _tcs.Task;
    }

    /// <summary>Runs one frame of real time (the unscaled frame delta, so a paused game still runs the prompt).</summary>
    public void Update(TimeSpan unscaledDelta)
    {
        if (Completed)
        {
            return;
        }

        ElapsedTime += unscaledDelta;
        ProgressPercent = LoadTime <= TimeSpan.Zero ? 100f : Math.Clamp((float)(ElapsedTime / LoadTime), 0f, 1f) * 100f;
        if (ElapsedTime >= LoadTime)
        {
            CompletePrompt(true);
        }
    }

    /// <summary>The add-time button: one more second.</summary>
    public void IncreaseLoadTime() => LoadTime += TimeSpan.FromSeconds(1);

    /// <summary>The skip button: the load succeeds at once.</summary>
    public void Skip() => CompletePrompt(true);

    /// <summary>The cancel button: the load fails at once.</summary>
    public void Cancel() => CompletePrompt(false);

    private void CompletePrompt(bool success)
    {
        if (Completed)
        {
            return;
        }

        Completed = true;
        ProgressPercent = 0f;
        AdUnitId = string.Empty;
        _tcs.TrySetResult(success);
    }
}

/// <summary>The overlay of load prompts: stacked top-down, kept clear of the banner-adjusted safe area, gone with the last prompt.</summary>
public static class LoadAdPromptContainer
{
    /// <summary>How often the overlay's padding follows the safe area.</summary>
    public static readonly TimeSpan SafeAreaRefresh = TimeSpan.FromMilliseconds(300);

    private static readonly Lock Gate = new();
    private static readonly List<AdLoadPrompt> StackOfPrompts = [];
    private static int _usageCounter;
    private static CancellationTokenSource? _safeAreaUpdater;

    /// <summary>Whether the overlay exists.</summary>
    public static bool Exists { get; private set; }

    /// <summary>Padding of the prompt stack in screen pixels: from the top and from the bottom edge.</summary>
    public static (float Top, float Bottom) Padding { get; private set; }

    /// <summary>The prompts in the order they started, invisible placeholders included.</summary>
    public static IReadOnlyList<AdLoadPrompt> Prompts
    {
        get
        {
            lock (Gate)
            {
                return StackOfPrompts.ToArray();
            }
        }
    }

    /// <summary>Shows a prompt for one load and gives its result; the overlay comes with the first prompt and goes with the last.</summary>
    public static async Task<bool> Show(string adUnitId, string adName, TimeSpan adLoadDuration)
    {
        lock (Gate)
        {
            if (!Exists)
            {
                Exists = true;
                Padding = (0f, 0f);
                _safeAreaUpdater = new CancellationTokenSource();
                _ = StartSafeAreaUpdater(_safeAreaUpdater.Token);
            }

            _usageCounter++;
        }

        try
        {
            return await PromptAdLoad(adUnitId, adName, adLoadDuration).ConfigureAwait(true);
        }
        finally
        {
            // In a finally, so a prompt that fails cannot keep the overlay up for good.
            lock (Gate)
            {
                if (--_usageCounter == 0)
                {
                    Exists = false;
                    _safeAreaUpdater?.Cancel();
                    _safeAreaUpdater = null;
                    StackOfPrompts.Clear();
                }
            }
        }
    }

    /// <summary>Runs one frame of every running prompt; the host calls it with the unscaled frame delta.</summary>
    public static void Tick(TimeSpan unscaledDelta)
    {
        foreach (var prompt in Prompts)
        {
            prompt.Update(unscaledDelta);
        }
    }

    /// <summary>The padding from the banner-adjusted safe area, in screen pixels.</summary>
    public static (float Top, float Bottom) PaddingFor(RectangleF bannerAdjustedSafeArea, float screenHeight) =>
        (screenHeight - (bannerAdjustedSafeArea.Height + bannerAdjustedSafeArea.Y), bannerAdjustedSafeArea.Y);

    /// <summary>Forgets every prompt, for a new install.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _safeAreaUpdater?.Cancel();
            (_safeAreaUpdater, _usageCounter, Exists) = (null, 0, false);
            StackOfPrompts.Clear();
        }
    }

    private static async Task<bool> PromptAdLoad(string adUnitId, string adName, TimeSpan loadTime)
    {
        var prompt = new AdLoadPrompt();
        lock (Gate)
        {
            StackOfPrompts.Add(prompt);
        }

        var result = await prompt.Run(adUnitId, adName, loadTime).ConfigureAwait(true);
        lock (Gate)
        {
            prompt.Visible = false;
            while (StackOfPrompts.Count > 0 && !StackOfPrompts[^1].Visible)
            {
                StackOfPrompts.RemoveAt(StackOfPrompts.Count - 1);
            }
        }

        return result;
    }

    private static async Task StartSafeAreaUpdater(CancellationToken cancellation)
    {
        try
        {
            while (!cancellation.IsCancellationRequested)
            {
                await SdkEnvironment.Time.Delay(SafeAreaRefresh, cancellation).ConfigureAwait(true);
                var screenHeight = TestAdNetwork.ScreenHeight();
                Padding = PaddingFor(BannerSafeAreaHelper.GetBannerAdjustedSafeArea(), screenHeight);
            }
        }
        catch (OperationCanceledException)
        {
            // The overlay went; the loop ends quietly.
        }
    }
}
