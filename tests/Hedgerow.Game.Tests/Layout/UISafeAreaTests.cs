/*
 * Checks that a page's bottom anchor follows the banner's visibility on a screen that does not
 * change size. The test flips the shared BoolVariable and runs one frame for UISafeArea to apply
 * it.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Layout;
using Screen = Hedgerow.Engine.Input.Screen;

namespace Hedgerow.Game.Tests.Layout;

public sealed class UISafeAreaTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void BannerShownOnAStillScreen_RaisesTheBottomEdge_AndHidingItLowersItAgain()
    {
        var banner = new BoolVariable(false);
        var rt = (RectTransform)new GameObject("Page", null, new RectTransform()).transform;
        var area = rt.gameObject.AddComponent<UISafeArea>();
        area.safeAreaSide = UISafeArea.SafeAreaSide.None;
        area.bannerSide = UISafeArea.BannerSide.Bot;
        area.bannerVisibility = banner;
        _game.RunFrames(1);
        Assert.Equal(0f, rt.anchorMin.Y);

        banner.Value = true;
        _game.RunFrames(1);
        // Anchors are fractions of the screen, so the banner's height plus 5 dp becomes pixels and
        // is divided by the screen height. At density 2, a 50 dp banner on 1100 pixels would give
        // 2 * 55 / 1100 = 0.1.
        float expected = BannerMetrics.Density * (BannerMetrics.AdaptiveBannerHeightDp + 5f) / Screen.height;
        Assert.Equal(expected, rt.anchorMin.Y, 4);
        Assert.Equal((0f, 1f, 1f), (rt.anchorMin.X, rt.anchorMax.X, rt.anchorMax.Y));

        banner.Value = false;
        _game.RunFrames(1);
        Assert.Equal(0f, rt.anchorMin.Y);
    }
}
