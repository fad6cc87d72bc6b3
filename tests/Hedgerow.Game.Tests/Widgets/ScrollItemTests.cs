/*
 * Checks the scrolling item card and the functions that bring a card into view. The card tests
 * build a card through one helper, then read its child objects and the keys its select callback
 * recorded. The scroll tests build a horizontal list and compare normalized positions, where 0 is
 * the left end and 1 the right. Pages and coroutines advance only when the fixture's engine runs
 * frames, so anything spread over time is read after RunFrames.
 */
using System.Numerics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Tests.UI;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Widgets;

namespace Hedgerow.Game.Tests.Widgets;

public sealed class ScrollItemTests : IDisposable
{
    private readonly PageFixture _f = new(shippedContent: true);
    /// <summary>
    /// Receives the key of a card each time its select callback fires.
    /// </summary>
    private readonly List<string> _selected = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The defaults give an unowned, ordinary card with no missions left, priced at 150 money. The
    /// key is "k" for each card, so a test with two cards has to tell them apart by how often the
    /// callback ran.
    /// </summary>
    private ScrollUIItem Card(int unlockLevelCount, bool owned = false, bool premium = false, bool eventReward = false,
        int cards = 0, int target = 0, bool max = false, int price = 150)
    {
        var card = ScrollUIItem.Create(_f.Canvas.transform, "Card", new Vector2(330f, 400f));
        card.Init(null, price, CurrencyType.Money, "k", false, owned, max, unlockLevelCount, cards, target, null, premium, eventReward, _selected.Add);
        return card;
    }

    /// <summary>
    /// Missions left lock a card unless it is premium or an event reward: 5 left locks the ordinary
    /// card but leaves the other two open. One mission takes the singular term, five the plural.
    /// </summary>
    [Theory]
    // missions left, premium, event -> locked, shown text
    [InlineData(1, false, false, true, "1 mission_left")]
    [InlineData(5, false, false, true, "5 missions_left")]
    [InlineData(5, true, false, false, "")]
    [InlineData(5, false, true, false, "")]
    [InlineData(0, false, false, false, "")]
    public void Init_LocksOnlyOrdinaryItemsWithMissionsLeft(int left, bool premium, bool eventReward, bool locked, string text)
    {
        var card = Card(left, premium: premium, eventReward: eventReward);

        Assert.Equal(locked, card.isLocked);
        Assert.Equal(locked, card.lockedObjects!.activeSelf);
        if (locked) Assert.Equal(Localize(text), card.remainingMissionInfo!.text);
        // Premium and event items show their mark and never a price.
        Assert.Equal(!locked && !premium && !eventReward, card.priceParent!.activeSelf);
        Assert.Equal(premium && !locked, card.premiumObject!.activeSelf);
        Assert.Equal(eventReward && !locked, card.eventObject!.activeSelf);
    }

    /// <summary>
    /// The price of 0 hides the price display even though the card is open and not owned.
    /// </summary>
    [Theory]
    [InlineData(150, true)]
    [InlineData(0, false)]
    public void AnOpenCardShowsItsPriceOnlyWhenItIsSoldForCoins(int price, bool shown)
    {
        var card = Card(0, price: price);
        Assert.Equal(shown, card.priceParent!.activeSelf);
    }

    /// <summary>
    /// Splits "5 missions_left" into the number and the term and translates only the term, so the
    /// expected text follows the loaded language.
    /// </summary>
    private static string Localize(string text)
    {
        var parts = text.Split(' ');
        return parts[0] + " " + GameText.Get(parts[1]);
    }

    [Fact]
    public void PressingALockedCard_ToastsTheMissionsAndNeverSelects()
    {
        var locked = Card(3);
        var open = Card(0);

        locked.ButtonSelect();
        open.ButtonSelect();

        // Both cards carry the key "k", so it is the single entry that shows the locked card
        // stayed silent.
        Assert.Equal(new[] { "k" }, _selected);
        // Exactly one line also means that the open card raised no toast.
        var line = Assert.Single(LineInfoManager.Instance!.GetComponentsInChildren<LineInfoItem>());
        Assert.Equal("3 " + GameText.Get("missions_left"), line.Message);
    }

    /// <summary>
    /// The fill is cards over target, held at 1: 2 of 5 gives 0.4, and 9 of 5 gives 1 and not 1.8.
    /// A target of 0 counts as reached for the text but leaves the fill at 0. The maximum level
    /// overrides both, so 0 of 5 still shows a full bar.
    /// </summary>
    [Theory]
    // cards, target, max -> text term or literal, fill
    [InlineData(2, 5, false, "2/5", 0.4f)]
    [InlineData(5, 5, false, "upgrade", 1f)]
    [InlineData(0, 0, false, "upgrade", 0f)]
    [InlineData(9, 5, false, "upgrade", 1f)]
    [InlineData(0, 5, true, "max_level", 1f)]
    public void CardProgress_TextAndFill(int cards, int target, bool max, string expected, float fill)
    {
        var card = Card(0, owned: true, cards: cards, target: target, max: max);
        // The bar is read after 40 frames, which gives a fill that moves over time the chance to
        // settle.
        _f.Game.RunFrames(40);

        string text = expected.Contains('/') ? expected + " " + GameText.Get("cards") : GameText.Get(expected);
        Assert.Equal(text, card.cardsText!.text);
        Assert.Equal(fill, card.cardFillImage!.fillAmount, 3);
        Assert.True(card.cardViewParent!.activeSelf);
    }

    [Fact]
    public void SelectionEquipAndOwnership_RepaintTheCard()
    {
        var card = Card(0);
        // SetSelected takes the key now selected and compares it with the card's own, so "k" marks
        // this card and "other" clears it.
        card.SetSelected("k");
        card.SetEquip(true);
        Assert.True(card.selectedItemBorder!.activeSelf && card.equipCheck!.activeSelf && card.IsEquip);
        Assert.Equal(card.selectedBackgroundColor, card.background!.color);

        card.SetSelected("other");
        // Owning the card swaps its price for the card progress view.
        card.SetOwned();
        Assert.False(card.selectedItemBorder.activeSelf || card.priceParent!.activeSelf);
        Assert.True(card.cardViewParent!.activeSelf);
        Assert.Equal(card.emptyBackgroundColor, card.background.color);
    }

    // A horizontal list: a viewport of 1000 wide over a content of the given width, left-pivoted like the armory's.
    private (ScrollRect scroll, RectTransform content) NewList(float contentWidth, float contentScale = 1f)
    {
        // One rect serves as both the scroll view and its viewport.
        var view = UiKit.Rect("List", _f.Canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(1000f, 400f), Vector2.Zero);
        // With anchor and pivot on the left edge, a position of zero shows the start of the list,
        // at normalized x 0.
        var content = UiKit.Rect("Content", view, new Vector2(0f, 0.5f), new Vector2(contentWidth, 400f), Vector2.Zero, new Vector2(0f, 0.5f));
        content.localScale = new Vector3(contentScale, 1f, 1f);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.vertical = false;
        return (scroll, content);
    }

    /// <summary>
    /// The point is centred in the 1000 wide viewport, over a travel of 3000 - 1000 = 2000: x 1000
    /// gives (1000 - 500) / 2000 = 0.25. Near the ends the result is clamped, so x 100 gives 0
    /// instead of -0.2 and x 2900 gives 1 instead of 1.2.
    /// </summary>
    [Theory]
    // content width, point x -> normalized x
    [InlineData(3000f, 1500f, 0.5f)]
    [InlineData(3000f, 500f, 0f)]
    [InlineData(3000f, 100f, 0f)]
    [InlineData(3000f, 2900f, 1f)]
    [InlineData(3000f, 1000f, 0.25f)]
    public void FocusPoint_CentresAndClampsAtTheEnds(float width, float x, float expected)
    {
        var (scroll, _) = NewList(width);
        Assert.Equal(expected, ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, new Vector2(x, 200f)).X, 3);
    }

    [Fact]
    public void FocusInsideAContentNoLargerThanItsViewport_LeavesThatAxis()
    {
        // Content of 800 in a viewport of 1000 has no travel, so the formula's divisor would not
        // be positive and the current position is kept.
        var (scroll, content) = NewList(800f);
        content.anchoredPosition = new Vector2(60f, 0f);
        var before = scroll.normalizedPosition;

        var target = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, new Vector2(700f, 200f));

        Assert.Equal(before.X, target.X, 3);
    }

    [Fact]
    public void FocusOnItem_BringsTheCardToTheMiddle_ScaleIncluded()
    {
        // Scaled by 1.5 the content is 3000 wide and has 2000 of travel; ignoring the scale would
        // give 1000 and miss the middle. The card lies far enough from both ends for clamping not
        // to interfere.
        var (scroll, content) = NewList(2000f, contentScale: 1.5f);
        var item = UiKit.Rect("Item", content, new Vector2(0f, 0.5f), new Vector2(200f, 300f), new Vector2(1100f, 0f));

        ScrollViewFocusFunctions.FocusOnItem(scroll, item);

        var corners = new Vector3[4];
        item.GetWorldCorners(corners);
        var viewCorners = new Vector3[4];
        ((RectTransform)scroll.transform).GetWorldCorners(viewCorners);
        Assert.Equal((viewCorners[0].X + viewCorners[2].X) / 2f, (corners[0].X + corners[2].X) / 2f, 1);
    }

    /// <summary>
    /// Speed 2 means an arrival after 0.5 seconds. Near half of that time the linear mover has
    /// covered half of the 0.8, about 0.4, and the ease-out 1 - 0.5 * 0.5 = 0.75 of it, about 0.6,
    /// which is where the two ranges lie.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMovers_ArriveExactlyAfterOneOverSpeedSeconds(bool easeOut)
    {
        var (scroll, _) = NewList(3000f);
        var target = new Vector2(0.8f, scroll.normalizedPosition.Y);
        var routine = easeOut
            ? ScrollViewFocusFunctions.QuadraticEaseOutToScrollPositionRoutine(scroll, target, 2f)
            : ScrollViewFocusFunctions.LerpToScrollPositionRoutine(scroll, target, 2f);
        scroll.StartCoroutine(routine);

        _f.Game.RunFrames(16);
        float halfway = scroll.normalizedPosition.X;
        _f.Game.RunFrames(20);

        Assert.InRange(halfway, easeOut ? 0.55f : 0.35f, easeOut ? 0.65f : 0.45f);
        Assert.Equal(0.8f, scroll.normalizedPosition.X, 4);
    }
}
