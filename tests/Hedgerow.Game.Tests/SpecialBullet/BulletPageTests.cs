/*
 * Checks the two pages that offer a special bullet by building each from its template on the
 * fixture's canvas, tapping its buttons and reading the bullet that BulletManager then holds. Both
 * page types are handed the same _tutorial flag, which starts true and makes the offer free, so
 * the tests also read it to see whether the free offer has been spent. Pages change over time, so
 * a test must step frames or seconds between showing a page and judging it.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SpecialBullet;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.UI.LineInfo;
using BulletType = Hedgerow.Game.SpecialBullet.BulletContainer.BulletType;

namespace Hedgerow.Game.Tests.SpecialBullet;

public sealed class BulletPageTests : IDisposable
{
    private readonly PageFixture _pages = new(shippedContent: true);
    private readonly BulletManager _bullets;
    /// <summary>
    /// True means the next offer is free. The elemental page clears it just by being shown, while
    /// the special page clears it on a collect and leaves it set on a skip.
    /// </summary>
    private readonly BoolVariable _tutorial = new(true, "tutorial");

    public BulletPageTests()
    {
        _bullets = new GameObject("Bullets").AddComponent<BulletManager>();
        _pages.Game.RunFrames(1);
    }

    public void Dispose() => _pages.Dispose();

    /// <summary>
    /// Read afresh on each use, so an assertion sees the container in force at that moment and not
    /// one captured before a tap.
    /// </summary>
    private BulletType Current => _bullets.CurrentBulletContainer!.bulletType;

    /// <summary>
    /// Showing the page spends the free offer before this returns, so two calls in one test give a
    /// free page and then a paid one.
    /// </summary>
    private ElementalBulletPage Elemental()
    {
        var page = ElementalBulletPage.CreateTemplate(null, _tutorial).Instantiate(_pages.Canvas.transform).GetComponent<ElementalBulletPage>()!;
        _pages.Game.RunFrames(1);
        page.Show();
        _pages.Game.RunFrames(20);
        return page;
    }

    /// <summary>
    /// Free needs both halves, the claim button on and the ad button off, so the negation already
    /// holds when either half fails.
    /// </summary>
    private static bool IsFree(ElementalBulletItem card) => card.claimButton!.activeSelf && !card.rewardedButton!.gameObject.activeSelf;

    [Fact]
    public void TheFirstElementalPage_IsFree_AndClosingItWithoutATake_LeavesTheNextOnePaid()
    {
        var first = Elemental();
        Assert.Equal([BulletType.Fire, BulletType.Ice, BulletType.Lighting], first.Items.Select(c => c.RelatedButtonController!.bulletType));
        Assert.All(first.Items, c => Assert.True(IsFree(c)));
        Assert.False(_tutorial.Value);

        first.continueButton!.onClick.Invoke();
        _pages.Game.RunFrames(30);
        Assert.False(first.View.Visible);
        Assert.Equal(BulletType.Default, Current);

        var second = Elemental();
        Assert.All(second.Items, c => Assert.False(IsFree(c)));
    }

    [Fact]
    public void ATakenCard_IsTheLevelsBullet_TheOthersLock_AndEveryLaterTapOnlySaysSo()
    {
        var page = Elemental();
        // Index 1 is the Ice card, by the Fire, Ice, Lighting order that the first test pins.
        page.Items[1].OnButtonClick();

        Assert.Equal(BulletType.Ice, Current);
        Assert.True(page.Items[1].IsClaimed);
        Assert.True(page.Items[1].claimInfo!.activeSelf);
        Assert.False(page.Items[1].lockedEffect!.activeSelf);
        Assert.All(new[] { page.Items[0], page.Items[2] }, c => Assert.True(c.IsLocked && c.lockedEffect!.activeSelf && !c.IsClaimed));

        // These taps go through the Button component, so they also cover the wiring from click to
        // handler. One lands on a locked card and one on the card already claimed, and neither may
        // change the bullet.
        page.Items[0].GetComponent<Button>()!.onClick.Invoke();
        page.Items[1].GetComponent<Button>()!.onClick.Invoke();
        _pages.Game.RunFrames(2);

        Assert.Equal(BulletType.Ice, Current);
        Assert.False(page.Items[0].IsClaimed);
        var lines = LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>();
        Assert.Contains(lines, l => l.Message == Hedgerow.Game.Scripts.GameText.Get("bullet_already_selected"));
    }

    /// <summary>
    /// Returns the page built but not shown, so each test picks its bullet type. The switch and the
    /// 3 s skip delay are fresh variables for each page, while _tutorial carries over from one page
    /// to the next.
    /// </summary>
    private SpecialBulletUpsellPage Special(bool enabled = true)
    {
        var page = SpecialBulletUpsellPage.CreateTemplate(null, _tutorial, new BoolVariable(enabled, "enabled"), new FloatVariable(3f, "delay"))
            .Instantiate(_pages.Canvas.transform).GetComponent<SpecialBulletUpsellPage>()!;
        _pages.Game.RunFrames(1);
        return page;
    }

    /// <summary>
    /// A missing component counts as not shown, and only the object's own active flag is read, not
    /// its parents'.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.gameObject.activeSelf;

    [Fact]
    public void WithTheSwitchOff_TheSpecialPageShowsAndGrantsNothing()
    {
        var page = Special(enabled: false);
        page.Show(BulletType.RapidFire);
        _pages.Game.RunFrames(60);

        Assert.False(page.View.Visible);
        Assert.Equal(BulletType.Default, Current);
    }

    [Fact]
    public void AFreeReveal_ShowsItsSkipOnlyAfterTheDelay_StaysFreeWhenSkipped_AndACollectGrantsTheBullet()
    {
        var page = Special();
        page.Show(BulletType.Explosive);
        _pages.Game.Host.RunSeconds(1f);
        Assert.True(Shown(page.collectButton));
        Assert.False(Shown(page.rewardedButton));
        Assert.False(Shown(page.freeSkipButton));
        // The delay runs from the end of the 0.6 s reveal.
        _pages.Game.Host.RunSeconds(2.4f);
        // 1 + 2.4 = 3.4 s have run, which is 2.8 s after the reveal ended and still short of the 3
        // s delay.
        Assert.False(Shown(page.freeSkipButton));
        // This brings the total to 3.8 s, or 3.2 s past the reveal, so the delay has run out.
        _pages.Game.Host.RunSeconds(0.4f);
        Assert.True(Shown(page.freeSkipButton));

        page.freeSkipButton!.onClick.Invoke();
        _pages.Game.RunFrames(30);
        Assert.False(page.View.Visible);
        Assert.True(_tutorial.Value);
        Assert.Equal(BulletType.Default, Current);

        var again = Special();
        again.Show(BulletType.Explosive);
        _pages.Game.Host.RunSeconds(1f);
        // No frame is stepped after this click, so the grant, the flag and the button swap must
        // all happen inside the handler.
        again.collectButton!.onClick.Invoke();

        Assert.Equal(BulletType.Explosive, Current);
        Assert.False(_tutorial.Value);
        Assert.True(Shown(again.tapToContinueButton));
        Assert.False(Shown(again.collectButton));
        Assert.True(again.claimedInfo!.activeSelf);
    }

    [Fact]
    public void APaidReveal_OffersTheAdAndItsSkipAtOnce()
    {
        // Cleared before the page is built and shown, so this reveal takes the paid branch.
        _tutorial.Value = false;
        var page = Special();
        page.Show(BulletType.RapidFire);
        // One second is past the 0.6 s reveal but well inside the 3 s delay, which shows that the
        // paid skip does not wait for it.
        _pages.Game.Host.RunSeconds(1f);

        Assert.True(Shown(page.rewardedButton));
        Assert.True(Shown(page.rvSkipButton));
        Assert.False(Shown(page.collectButton));
        Assert.Equal(BulletType.Default, Current);
    }
}
