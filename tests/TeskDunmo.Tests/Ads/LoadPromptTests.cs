/*
 * Checks the simulated loading prompt of the test network and the static container that stacks
 * such prompts. Run starts a prompt and returns a task; Update, Skip or Cancel then brings it to
 * an end, with true for a finished load and false for a cancelled one. No real time passes, as the
 * tests feed in the elapsed time themselves.
 */
using TeskDunmo.Ads.TestNetwork;
using TeskDunmo.Tests.Support;

namespace TeskDunmo.Tests.Ads;

public sealed class LoadPromptTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// 1.5 s of 3 s is 50 %. The increase adds one second, so 1.5 of 4 is 37.5 %, shown after an
    /// update of zero length. Another 2.4 s makes 3.9, still short; one 0.1 s frame reaches 4 and
    /// completes the task, which resets the bar and the unit id.
    /// </summary>
    [Fact]
    public async Task AddTime_StretchesTheBar_AndThePromptRunsTheLongerDuration()
    {
        var prompt = new AdLoadPrompt();
        var result = prompt.Run("rewarded", "Rewarded", TimeSpan.FromSeconds(3));
        Assert.Equal("Rewarded loading", prompt.Header);

        prompt.Update(TimeSpan.FromSeconds(1.5));
        Assert.Equal(50f, prompt.ProgressPercent, 3);
        prompt.IncreaseLoadTime();
        prompt.Update(TimeSpan.Zero);
        Assert.Equal(37.5f, prompt.ProgressPercent, 3);

        prompt.Update(TimeSpan.FromSeconds(2.4));
        Assert.False(result.IsCompleted);
        prompt.Update(Frame);
        Assert.True(await result);
        Assert.Equal((0f, string.Empty), (prompt.ProgressPercent, prompt.AdUnitId));
    }

    /// <summary>
    /// A zero duration does not end the prompt inside Run here; the first Update does.
    /// </summary>
    [Theory]
    [InlineData("skip", true)]
    [InlineData("cancel", false)]
    [InlineData("zero", true)]
    public async Task APromptEndsOnce_BySkipCancelOrAZeroDuration(string how, bool expected)
    {
        var prompt = new AdLoadPrompt();
        var result = prompt.Run("unit", "Banner", how == "zero" ? TimeSpan.Zero : TimeSpan.FromSeconds(5));
        switch (how)
        {
            case "skip": prompt.Skip(); break;
            case "cancel": prompt.Cancel(); break;
            default: prompt.Update(Frame); break;
        }

        // Both calls come after the end and must change nothing: a cancelled prompt stays false
        // despite the Skip, and a finished one stays true despite the Cancel.
        prompt.Skip();
        prompt.Cancel();
        Assert.Equal(expected, await result);
    }

    [Fact]
    public async Task Prompts_StackWithPlaceholders_AndTheOverlayGoesWithTheLast_EvenWhenOneFails()
    {
        using var harness = new SdkHarness();
        harness.Install();
        var first = LoadAdPromptContainer.Show("rewarded", "Rewarded", TimeSpan.FromSeconds(1));
        var second = LoadAdPromptContainer.Show("interstitial", "Interstitial", TimeSpan.FromSeconds(5));
        var prompts = LoadAdPromptContainer.Prompts;
        Assert.Equal(["Rewarded loading", "Interstitial loading"], prompts.Select(p => p.Header));

        // One second finishes the first prompt and leaves the second with four to go.
        LoadAdPromptContainer.Tick(TimeSpan.FromSeconds(1));
        Assert.True(await first);
        Assert.Equal(prompts, LoadAdPromptContainer.Prompts); // the finished one keeps its place, unseen
        Assert.False(prompts[0].Visible);
        Assert.True(LoadAdPromptContainer.Exists);

        // Ending the last running prompt, even by a cancel, clears the list together with the
        // placeholder and removes the overlay.
        prompts[1].Cancel();
        Assert.False(await second);
        Assert.Empty(LoadAdPromptContainer.Prompts);
        Assert.False(LoadAdPromptContainer.Exists);
    }

    /// <summary>
    /// The safe area is measured from the bottom edge. Its y of 131 is the bottom padding, and 2400
    /// - (131 + 2219) = 50 is left for the top.
    /// </summary>
    [Fact]
    public void Padding_KeepsClearOfTheBannerAdjustedSafeArea()
    {
        // A 2400-pixel screen, a 50-pixel cut-out at the top and a 131-pixel banner at the bottom.
        Assert.Equal((50f, 131f), LoadAdPromptContainer.PaddingFor(new System.Drawing.RectangleF(0, 131, 1080, 2219), 2400));
    }
}
