/*
 * Checks the rules behind the upgrade widgets and the weapon upgrade they offer. The view's face,
 * the bar's step states and the stat bar's text and fractions come from static functions, tested
 * directly with plain numbers. The purchase rules run on a weapon system built for each case, with
 * its own money and its card switch set before the call.
 */
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Result;
using Hedgerow.Game.Tests.Weapon;
using Hedgerow.Game.UI.Widgets;
using Face = Hedgerow.Game.UI.Widgets.UpgradeView.Face;
using State = Hedgerow.Game.UI.Widgets.UpgradeBarItem.State;

namespace Hedgerow.Game.Tests.Widgets;

public sealed class UpgradeWidgetTests : IDisposable
{
    private readonly GameTestEngine _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The order of the checks matters: the maximum level wins first, even when exceeded (12 of
    /// 10). Next, too few cards hide the offer whether or not the money is there, but only with
    /// cards switched on. What remains is decided by canPurchase alone.
    /// </summary>
    [Theory]
    // level, max, canPurchase, cards, target, cardsOn -> face
    [InlineData(3, 10, true, 2, 5, true, Face.Cards)]
    [InlineData(3, 10, false, 2, 5, true, Face.Cards)]
    [InlineData(3, 10, true, 5, 5, true, Face.Purchase)]
    [InlineData(3, 10, false, 5, 5, true, Face.Rewarded)]
    [InlineData(3, 10, true, 0, 5, false, Face.Purchase)]
    [InlineData(3, 10, false, 0, 5, false, Face.Rewarded)]
    [InlineData(10, 10, true, 0, 5, true, Face.Max)]
    [InlineData(12, 10, false, 0, 5, false, Face.Max)]
    public void Decide_CardsGateOnlyWhenSwitchedOn(int level, int max, bool canPurchase, int cards, int target, bool cardsOn, Face expected) =>
        Assert.Equal(expected, UpgradeView.Decide(level, max, canPurchase, cards, target, cardsOn));

    /// <summary>
    /// The upgrade costs 750, so 750 is enough and 749 is not. With cards on, the same 750 is
    /// refused at 0 cards and accepted at 10.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 750, true)]
    [InlineData(false, 0, 749, false)]
    [InlineData(true, 0, 750, false)]
    [InlineData(true, 10, 750, true)]
    public void WeaponUpgrade_WithCardsOffMoneyAloneDecides(bool cardsOn, int cards, int money, bool expected)
    {
        var system = WeaponFixture.NewSystem(money: new IntVariable(money));
        system.isUpgradeCardsEnabled.Value = cardsOn;
        system.GetWeaponInfo("rifle")!.cardCount = cards;
        Assert.Equal(expected, system.CanPurchaseUpgrade("rifle"));
    }

    /// <summary>
    /// With cards on an upgrade takes 10 cards and stops at zero: 14 leaves 4, and 3 leaves 0. With
    /// cards off the count is untouched. The level reaches 2 in each case, so Upgrade itself does
    /// not turn down a short card count.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 3)]
    [InlineData(true, 3, 0)]
    [InlineData(true, 14, 4)]
    public void WeaponUpgrade_NeverLeavesANegativeCardCount(bool cardsOn, int cards, int left)
    {
        var system = WeaponFixture.NewSystem(money: new IntVariable(99999));
        system.isUpgradeCardsEnabled.Value = cardsOn;
        system.GetWeaponInfo("rifle")!.cardCount = cards;

        system.Upgrade("rifle");

        Assert.Equal((2, left), (system.GetWeaponInfo("rifle")!.level, system.GetWeaponInfo("rifle")!.cardCount));
    }

    /// <summary>
    /// The lit steps are level modulo 5 and the next one blinks: 7 gives two lit and the third
    /// blinking, while 5 starts again with none lit. At the maximum the remainder is ignored, so 9
    /// of 9 is full and not four lit with one blinking.
    /// </summary>
    [Theory]
    [InlineData(1, 10, "ABDDD")]
    [InlineData(5, 10, "BDDDD")]
    [InlineData(0, 10, "BDDDD")]
    [InlineData(7, 10, "AABDD")]
    [InlineData(10, 10, "AAAAA")]
    [InlineData(9, 9, "AAAAA")]
    public void UpgradeBar_StepsRepeatEveryFiveAndFillAtTheMaximum(int level, int max, string expected)
    {
        var text = string.Concat(Enumerable.Range(0, 5).Select(i => UpgradeBar.StepState(i, level, max, 5) switch
        {
            State.Active => 'A',
            State.Blink => 'B',
            _ => 'D',
        }));
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// Init appends five steps without clearing earlier ones, so two calls leave ten. UpdateView
    /// needs the steps and the maximum that Init sets up.
    /// </summary>
    [Fact]
    public void UpgradeBar_EachInitAddsARowOfSteps()
    {
        var go = new Hedgerow.Engine.Objects.GameObject("Bar", null, new Hedgerow.Engine.UI.RectTransform());
        var bar = go.AddComponent<UpgradeBar>();
        bar.Init(10);
        bar.Init(10);
        bar.UpdateView(2);
        Assert.Equal(10, bar.barItems.Count);
        Assert.Equal([State.Active, State.Active, State.Blink, State.Disable, State.Disable], bar.barItems.Take(5).Select(b => b.Current));
    }

    /// <summary>
    /// On a range of 0 to 10 the front bar takes the smaller value and the back bar the larger, so
    /// the gap between them is the change. An upgrade shows the current value with the signed
    /// difference; otherwise only the next value appears, coloured by direction.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true, "5", 0.5f, 0.5f)]
    [InlineData(5, 8, true, "5 <color=#8FC25A>+3</color>", 0.5f, 0.8f)]
    [InlineData(5, 8, false, "<color=#8FC25A>8</color>", 0.5f, 0.8f)]
    [InlineData(5, 3, true, "5 <color=#C8473A>-2</color>", 0.3f, 0.5f)]
    [InlineData(5, 3, false, "<color=#C8473A>3</color>", 0.3f, 0.5f)]
    public void StatBar_TextAndFractions(int current, int next, bool isUpgrade, string text, float front, float back)
    {
        var r = StatBar.Read(current, next, 0, 10, isUpgrade, new StatPanelConfiguration());
        Assert.Equal(text, r.text);
        Assert.Equal(front, r.front, 3);
        Assert.Equal(back, r.back, 3);
    }

    /// <summary>
    /// With minimum and maximum both 4 the fraction would be 0 / 0, so both bars are set to 1.
    /// </summary>
    [Fact]
    public void StatBar_AnEmptyRangeShowsFullInsteadOfDividingByZero()
    {
        var r = StatBar.Read(4, 4, 4, 4, false, new StatPanelConfiguration());
        Assert.Equal((1f, 1f), (r.front, r.back));
    }
}
