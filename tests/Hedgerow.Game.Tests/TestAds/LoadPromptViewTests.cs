/*
 * Follows two loading prompts on the test ad page while game time stands still. The first runs out
 * its one second and answers true; the second, with thirty seconds to go, is cancelled by a click
 * and answers false. The page's views are checked between these steps, so the frames run before
 * each check matter.
 */
using Hedgerow.Game.TestAds;
using TeskDunmo.Ads.TestNetwork;

namespace Hedgerow.Game.Tests.TestAds;

public sealed class LoadPromptViewTests
{
    [Fact]
    public async System.Threading.Tasks.Task PromptsAreDrawnStacked_RunWhilePaused_AndTheirButtonsAnswer()
    {
        using var game = new GameTestEngine();
        var page = TestAdPage.Install();
        try
        {
            var first = LoadAdPromptContainer.Show("rewarded", "Rewarded", TimeSpan.FromSeconds(1));
            var second = LoadAdPromptContainer.Show("interstitial", "Interstitial", TimeSpan.FromSeconds(30));
            // With scaled time stopped, the first prompt can only finish if its countdown follows
            // real time.
            Engine.Timing.Time.timeScale = 0f;
            game.Host.RunFrames(2);

            Assert.True(page.DrawsLoadPrompts);
            Assert.Equal(["Rewarded loading", "Interstitial loading"], page.PromptViews.Take(2).Select(v => v.Header.text));
            // Anchor Y grows upwards, so the larger value puts the first prompt above the second.
            Assert.True(page.PromptViews[0].Root.anchorMin.Y > page.PromptViews[1].Root.anchorMin.Y);
            Assert.Equal(Hedgerow.Game.Scripts.GameText.Get("test_ad_skip"), page.PromptViews[1].Skip.GetComponentInChildren<Engine.UI.Text>()!.text);

            game.Host.RunFrames(70); // a little over a second of real time, the game paused
            // The limit makes a prompt that never answers fail the test instead of hanging it.
            Assert.True(await first.WaitAsync(TimeSpan.FromSeconds(5)));
            game.Host.RunFrames(1);
            Assert.False(page.PromptViews[0].Root.gameObject.activeSelf);
            Assert.True(page.PromptViews[1].Root.gameObject.activeSelf);

            game.Host.Click(((Engine.UI.RectTransform)page.PromptViews[1].Cancel.transform).WorldRect().center);
            game.Host.RunFrames(1);
            Assert.False(await second.WaitAsync(TimeSpan.FromSeconds(5)));
            Assert.False(LoadAdPromptContainer.Exists);
        }
        finally
        {
            // Both values are static and would carry over into later tests, so they are reset even
            // when an assertion fails.
            Engine.Timing.Time.timeScale = 1f;
            TestAdNetwork.Presenter = null;
        }
    }
}
