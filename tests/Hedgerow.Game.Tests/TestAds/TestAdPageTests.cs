/*
 * Drives the test ad page as a player would, with clicks and keys, and checks the answers it hands
 * back, then checks the geometry of its page and banner. The interactive tests share a fixture
 * that installs the page, opens requests on it and collects the answers in a list. The layout
 * tests call the page's static functions with plain numbers, and two further tests confirm that a
 * page on screen uses the same geometry.
 */
using System.Drawing;
using System.Numerics;
using Hedgerow.Engine.Input;
using Hedgerow.Engine.UI;
using Hedgerow.Game.TestAds;
using TeskDunmo.Ads.TestNetwork;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.TestAds;

public sealed class TestAdPageTests
{
    /// <summary>
    /// Owns the engine and the page for one test. Choices keeps the answers in the order they came,
    /// so a test can see a missing answer as well as a surplus one.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly GameTestEngine Game = new(shippedContent: true);
        public readonly TestAdPage Page;
        public readonly List<TestAdChoice> Choices = new();

        public Fixture()
        {
            Page = TestAdPage.Install();
            Game.RunFrames(1);
        }

        public void Open(TestAdKind kind, string? placement = "revive", string rewardName = "coins", int amount = 10)
        {
            // The list's own Add is the answer callback: whatever the page reports lands in
            // Choices.
            Page.Show(new TestAdRequest(7, kind, "test-unit-7", placement, rewardName, amount), Choices.Add);
            Game.RunFrames(2);
        }

        /// <summary>
        /// Goes through the host's input at the middle of the control instead of invoking its
        /// handler, so the control has to be laid out where it can be hit.
        /// </summary>
        public void Click(Hedgerow.Engine.Objects.Component target) => Game.Host.Click(((RectTransform)target.transform).WorldRect().center);

        public void Dispose()
        {
            // Presenter is static; clearing it keeps this page from being used after its engine is
            // gone.
            TestAdNetwork.Presenter = null;
            Game.Dispose();
        }
    }

    [Fact]
    public void RewardedPage_ShowsUnitAndPlacement_AndGrantsExactlyTheTypedReward_Once()
    {
        using var f = new Fixture();
        f.Open(TestAdKind.Rewarded);

        Assert.Equal("revive", f.Page.placementLabel!.text);
        Assert.Equal("test-unit-7", f.Page.adUnitLabel!.text);
        Assert.Equal("coins", f.Page.rewardNameField!.text);
        Assert.Equal("10", f.Page.rewardAmountField!.text);

        // The player clears the preset name and types another; the amount is typed without ending the edit.
        f.Click(f.Page.rewardNameField);
        // One backspace for each letter of the preset "coins".
        for (int i = 0; i < 5; i++) f.Game.Host.TapKey(KeyCode.Backspace);
        f.Game.Host.Type("Goldmünzen");
        f.Click(f.Page.rewardAmountField);
        f.Game.Host.TapKey(KeyCode.Backspace);
        f.Game.Host.TapKey(KeyCode.Backspace);
        // The two backspaces removed "10". The trailing x must not get into the amount, which is
        // expected to be -25.
        f.Game.Host.Type("-25x");
        // The field still has the focus, so the grant has to read text whose edit was never ended.
        Assert.True(f.Page.rewardAmountField.isFocused);
        f.Click(f.Page.grantButton!);
        // The second click falls where the button was; the single entry in Choices shows that it
        // gave no second reward.
        f.Click(f.Page.grantButton!);

        var choice = Assert.Single(f.Choices);
        Assert.Equal(TestAdChoice.Grant("Goldmünzen", -25), choice);
        Assert.False(f.Page.page!.activeSelf);
        Assert.Null(f.Page.OpenRequest);
    }

    [Fact]
    public void NextRewardedShow_StartsFromItsOwnPreset_NotTheLastTypedValues()
    {
        using var f = new Fixture();
        f.Open(TestAdKind.Rewarded);
        f.Click(f.Page.rewardAmountField!);
        // Alters the amount so that there is a typed value which could leak into the next request.
        f.Game.Host.Type("0");
        f.Page.Answer(TestAdOutcome.Close);

        f.Open(TestAdKind.Rewarded, "cash_multiplier", "gold", 3);
        Assert.Equal("3", f.Page.rewardAmountField!.text);
        Assert.Equal("gold", f.Page.rewardNameField!.text);
        f.Page.Answer(TestAdOutcome.GrantReward);
        // Close comes first and carries no reward, though the amount had been edited; the grant
        // carries the second request's preset.
        Assert.Equal([TestAdChoice.Close, TestAdChoice.Grant("gold", 3)], f.Choices);
    }

    [Fact]
    public void InterstitialPage_HidesTheReward_AndItsFailButtonFails()
    {
        using var f = new Fixture();
        f.Open(TestAdKind.Interstitial, placement: null);

        // Checked in the hierarchy, since a row can be hidden through its parent while its own
        // flag stays on.
        Assert.False(f.Page.rewardRows!.activeInHierarchy);
        Assert.False(f.Page.grantButton!.gameObject.activeInHierarchy);
        Assert.Equal(Hedgerow.Game.Scripts.GameText.Get("test_ad_no_placement"), f.Page.placementLabel!.text);
        f.Click(f.Page.failButton!);

        Assert.Equal([TestAdChoice.Fail], f.Choices);
    }

    /// <summary>
    /// Each anchor is an edge of the area divided by the screen size. For the second row the bottom
    /// is 100 / 2000 = 0.05 and the top (100 + 1800) / 2000 = 0.95. An empty area means the full
    /// screen, not a page of no size.
    /// </summary>
    public static TheoryData<RectangleF, float, float, float, float> SafeAreas => new()
    {
        // area (x, y from the bottom, w, h) on a 1000 x 2000 screen -> anchor min x, min y, max x, max y
        { new RectangleF(0, 0, 1000, 2000), 0f, 0f, 1f, 1f },
        { new RectangleF(0, 100, 1000, 1800), 0f, 0.05f, 1f, 0.95f },
        { new RectangleF(50, 0, 900, 1900), 0.05f, 0f, 0.95f, 0.95f },
        { RectangleF.Empty, 0f, 0f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void SafeAreaMargins_InsetThePageByEachEdge(RectangleF area, float minX, float minY, float maxX, float maxY)
    {
        var (min, max) = TestAdPage.SafeAreaAnchors(area, 1000f, 2000f);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
    }

    [Fact]
    public void OpeningThePage_AppliesTheCurrentSafeArea()
    {
        using var f = new Fixture();
        // The screen here is 1440 x 2960. The bottom inset is 296 / 2960 = 0.1; the area ends at
        // 296 + 2516 = 2812, which leaves 148 at the top, or 0.05. The area is replaced before
        // opening because that is when it must be applied.
        f.Page.screenSafeArea = () => new RectangleF(0, 296, 1440, 2516);
        f.Open(TestAdKind.Rewarded);
        Assert.Equal(0.1f, f.Page.pageFrame!.anchorMin.Y, 4);
        Assert.Equal(1f - 148f / 2960f, f.Page.pageFrame.anchorMax.Y, 4);
    }

    /// <summary>
    /// The strip grows by the inset of its own edge and the banner keeps clear of that part. In the
    /// second row the inset is 40 / 2000 = 0.02, so the strip is 0.02 taller and the banner starts
    /// at 0.02 divided by the strip's height. In the last row the inset lies at the bottom, so a
    /// top banner ignores it.
    /// </summary>
    public static TheoryData<BannerPosition, RectangleF, float, float, float, float> BannerInsets => new()
    {
        // position, safe area on a 1000 x 2000 screen -> strip min y, strip max y, banner min y, banner max y (shares)
        { BannerPosition.Bottom, new RectangleF(0, 0, 1000, 2000), 0f, TestAdPage.BannerShare, 0f, 1f },
        { BannerPosition.Bottom, new RectangleF(0, 40, 1000, 1960), 0f, TestAdPage.BannerShare + 0.02f, 0.02f / (TestAdPage.BannerShare + 0.02f), 1f },
        { BannerPosition.Top, new RectangleF(0, 0, 1000, 1900), 1f - TestAdPage.BannerShare - 0.05f, 1f, 0f, 1f - 0.05f / (TestAdPage.BannerShare + 0.05f) },
        { BannerPosition.Top, new RectangleF(0, 40, 1000, 1960), 1f - TestAdPage.BannerShare, 1f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(BannerInsets))]
    public void BannerStrip_IsPaddedByTheInsetOfItsEdge_AndNotTheOther(BannerPosition position, RectangleF area,
        float stripMinY, float stripMaxY, float bannerMinY, float bannerMaxY)
    {
        var (stripMin, stripMax, bannerMin, bannerMax) = TestAdPage.BannerLayout(position, area, 1000f, 2000f);
        Assert.Equal(stripMinY, stripMin.Y, 5);
        Assert.Equal(stripMaxY, stripMax.Y, 5);
        Assert.Equal(bannerMinY, bannerMin.Y, 5);
        Assert.Equal(bannerMaxY, bannerMax.Y, 5);
        // The strip spans the full width at either edge.
        Assert.Equal((0f, 1f), (stripMin.X, stripMax.X));
    }

    /// <summary>
    /// A half goes to the even neighbour: 0.5 becomes 0 and 2268.5 becomes 2268, while 1.5 becomes
    /// 2 and 2269.5 becomes 2270. Rounding halves up would give 1 and 2269 in the first row.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2268.5f, 840f, 130.5f, 0, 2268, 840, 130)]
    [InlineData(1.5f, 2269.5f, 839.5f, 131.5f, 2, 2270, 840, 132)]
    public void BannerRect_RoundsHalvesToEven(float x, float y, float w, float h, int rx, int ry, int rw, int rh) =>
        Assert.Equal(new TeskDunmo.Ads.AdRect(rx, ry, rw, rh), TestAdPage.RectFromGeometry(new Engine.UI.Rect(x, y, w, h)));

    [Theory]
    [InlineData(BannerPosition.Bottom)]
    [InlineData(BannerPosition.Top)]
    public void ShownBanner_ReportsItsRectangleFromWhereItIsDrawn_YFromTheBottom(BannerPosition position)
    {
        using var f = new Fixture();
        f.Page.SetBanner(new TestBannerState(true, position, default));
        // The rectangle comes from the drawn banner, so frames must pass before it can be read.
        f.Game.RunFrames(3);

        var rect = f.Page.BannerRect;
        int height = (int)Math.Round(2960 * TestAdPage.BannerShare, MidpointRounding.ToEven);
        // Y counts from the bottom of the screen: a bottom banner starts at 0, a top one at the
        // screen height less its own.
        Assert.Equal(new TeskDunmo.Ads.AdRect(0, position == BannerPosition.Top ? 2960 - height : 0, 1440, height), rect);

        f.Page.SetBanner(new TestBannerState(false, position, default));
        f.Game.RunFrames(1);
        // A hidden banner must report no area, not the last place it was drawn.
        Assert.Equal(TeskDunmo.Ads.AdRect.Zero, f.Page.BannerRect);
    }
}
