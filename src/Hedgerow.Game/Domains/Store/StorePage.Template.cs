/*
 * Builds the store page's object tree in code: backdrop, title, scrolling list with three empty
 * sections, and the factories for its tiles. Create makes no tiles itself; it stores the factories
 * on StorePage, which calls them on the first show, sets each tile's page and then runs its Init.
 * FreeTile and GoldTile both start from Card, which makes the shared plate, texts and icon, and
 * add their own button. Sizes come from StorePage's constants, because StorePage.Layout positions
 * sections and tiles by the same numbers.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Layout;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.Login;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Store;

public static class StorePageTemplate
{
    /// <summary>The page's template, registered under "StorePage" and loaded when the Store tab or a pop-up opens it.</summary>
    public static Template Create(GameSystems? systems) => new(nameof(StorePage), parent =>
    {
        var view = UiKit.Page(nameof(StorePage), parent, nameof(StorePage), canLoad: true);
        var root = (RectTransform)view.transform;
        root.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#3A3F2A"), UiKit.Night));
        var page = root.gameObject.AddComponent<StorePage>();
        // Without systems both stay null: the page still opens, but CreateProducts makes no tiles,
        // and a rewarded ad is answered with false unless showRewarded is set.
        page.storeSystem = systems?.Store;
        page.ads = systems?.Ads;

        page.backButton = TitleAndBack(root, "store");

        // The list: from under the title down to the bottom (the tab leaves room for the bar).
        var viewport = UiKit.Rect("Viewport", root);
        viewport.Stretch();
        // This is the tab's value; StorePage resets the bottom on each Show or ShowAsPopup call,
        // to 0 for the pop-up, which has no bar to clear.
        viewport.offsetMin = new Vector2(0f, StorePage.TabBottomOffset);
        viewport.offsetMax = new Vector2(0f, -360f);
        viewport.gameObject.AddComponent<RectMask2D>();
        // All but invisible at 1% alpha, it gives drags a surface to hit between the buttons,
        // since the tile plates and headers have raycasts off.
        viewport.gameObject.AddComponent<Image>().color = UiKit.Night.WithAlpha(0.01f);
        // Anchored and pivoted at the top centre, so it grows downwards when Layout replaces the
        // 3000 with the real height, and its y position equals the distance scrolled, which
        // SetFocus relies on.
        var content = UiKit.Rect("Content", viewport, new Vector2(0.5f, 1f), new Vector2(1440f, 3000f), Vector2.Zero, new Vector2(0.5f, 1f));
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        page.scrollRect = scroll;
        page.layoutGroup = content;
        // These are the sections' inner Items rects, not the sections; Layout reaches each section
        // through the parent. StorePage.Awake empties them, and CreateProducts takes an empty
        // crate rect as the sign that the tiles are still to be made, so put no decoration in
        // them.
        page.chestContentParent = Section(content, "CrateSection", "store_crates");
        page.consumableContentParent = Section(content, "SupplySection", "store_supplies");
        page.coinContentParent = Section(content, "MoneySection", "store_money");

        page.freeChestTemplate = p => FreeTile<ChestRewardedItem>(p, "FreeCrate");
        // Each gold tile class declares its own purchaseButton field, which GoldTile cannot reach
        // through StoreTile, so the lambda does the assignment.
        page.crateProductTemplate = p => GoldTile<CrateProductItem>(p, "CrateForGold", (t, b) => t.purchaseButton = b);
        page.freeConsumableTemplate = p => FreeTile<ConsumableRewardedItem>(p, "FreeSupplies");
        page.consumableProductTemplate = p => GoldTile<ConsumableProductItem>(p, "SupplyPack", (t, b) => t.purchaseButton = b);
        page.freeMoneyTemplate = p =>
        {
            var tile = FreeTile<CoinCurrencyRewardedItem>(p, "FreeMoney");
            // Card has already set iconImage, so the null-forgiving mark holds.
            tile.objectFlow = Flow((RectTransform)tile.iconImage!.transform);
            return tile;
        };
        return view.gameObject;
    });

    /// <summary>A page's title and, beside it, its back button (hidden until a pop-up form shows it).</summary>
    public static Button TitleAndBack(RectTransform root, string titleTerm)
    {
        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.905f), new Vector2(1000f, 130f), Vector2.Zero);
        UiKit.Term(title, titleTerm, 96f, UiKit.Brass);
        // Anchored to the left edge and centred 140 in, so at 200 wide it spans 40 to 240.
        // StorePage.Show switches it on for the pop-up and off for the tab.
        var back = UiKit.Rect("BackButton", root, new Vector2(0f, 0.905f), new Vector2(200f, 130f), new Vector2(140f, 0f));
        var button = UiKit.Button(back, UiKit.OliveDark, 50f);
        UiKit.Label(back, "Glyph", "<", 80f, UiKit.Ink);
        back.gameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Returns the rect the tiles go into. The 800 height is provisional: Layout sets it from the
    /// tile count, for example 3 tiles make 2 rows and 150 + 2 * (660 + 40) = 1550.
    /// </summary>
    private static RectTransform Section(RectTransform content, string name, string term)
    {
        var section = UiKit.Rect(name, content, new Vector2(0.5f, 1f), new Vector2(1360f, 800f), Vector2.Zero, new Vector2(0.5f, 1f));
        var header = UiKit.Rect("Header", section, new Vector2(0.5f, 1f), new Vector2(1360f, StorePage.HeaderHeight - 30f), Vector2.Zero, new Vector2(0.5f, 1f));
        UiKit.Fill(header, UiKit.OliveDark.WithAlpha(0.85f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var rule = UiKit.Rect("Rule", header, new Vector2(0.5f, 0f), new Vector2(1300f, 6f), Vector2.Zero);
        UiKit.Fill(rule, UiKit.Brass.WithAlpha(0.6f)).raycastTarget = false;
        var label = UiKit.Rect("Label", header);
        label.Stretch();
        label.offsetMin = new Vector2(50f, 0f);
        UiKit.Term(label, term, 64f, UiKit.Brass, TextAnchor.MiddleLeft).raycastTarget = false;
        // Starts HeaderHeight below the section's top, 30 under the 120-high header. Its own
        // height of 10 is never used for layout; tiles hang from its top edge and overflow it.
        var items = UiKit.Rect("Items", section, new Vector2(0.5f, 1f), new Vector2(1360f, 10f), new Vector2(0f, -StorePage.HeaderHeight), new Vector2(0.5f, 1f));
        return items;
    }

    /// <summary>
    /// Heights are fractions of the 660-high tile: the amount line at 0.31 reaches down to about
    /// 170, and the callers' buttons at 0.13 reach up to about 156. Moving either one, or enlarging
    /// the button, uses up that 14-unit gap. The texts stay blank until the tile's Init fills them.
    /// </summary>
    private static (RectTransform tile, T item) Card<T>(RectTransform parent, string name) where T : StoreTile, new()
    {
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 1f), new Vector2(StorePage.TileWidth, StorePage.TileHeight), Vector2.Zero);
        UiKit.Fill(rt, UiKit.OliveDark, ImageShape.RoundedRectangle, 44f).raycastTarget = false;
        var glow = UiKit.Rect("Stage", rt, new Vector2(0.5f, 0.56f), new Vector2(560f, 330f), Vector2.Zero);
        UiKit.Fill(glow, Color.Hex("#222A1C"), ImageShape.RoundedRectangle, 36f).raycastTarget = false;
        var item = rt.gameObject.AddComponent<T>();
        var titleRt = UiKit.Rect("Title", rt, new Vector2(0.5f, 0.9f), new Vector2(600f, 90f), Vector2.Zero);
        item.titleText = UiKit.Label(titleRt, "", 52f, UiKit.Ink);
        item.titleText.raycastTarget = false;
        var icon = UiKit.Rect("Icon", glow, new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        item.iconImage = icon.gameObject.AddComponent<Image>();
        item.iconImage.raycastTarget = false;
        var amountRt = UiKit.Rect("Amount", rt, new Vector2(0.5f, 0.31f), new Vector2(600f, 70f), Vector2.Zero);
        item.amountText = UiKit.Label(amountRt, "", 46f, UiKit.InkDim);
        item.amountText.raycastTarget = false;
        return (rt, item);
    }

    /// <summary>A free tile: the watch-ad button, and the countdown in its place while the reward waits.</summary>
    private static T FreeTile<T>(RectTransform parent, string name) where T : RewardedStoreTile, new()
    {
        var (rt, item) = Card<T>(parent, name);
        var badge = UiKit.Rect("FreeBadge", rt, new Vector2(0.2f, 0.74f), new Vector2(150f, 64f), Vector2.Zero);
        UiKit.Fill(badge, UiKit.Alert, ImageShape.RoundedRectangle, 32f).raycastTarget = false;
        UiKit.Term(badge, "Label", "free", 36f, UiKit.Ink).raycastTarget = false;
        var buttonRt = UiKit.Rect("Claim", rt, new Vector2(0.5f, 0.13f), new Vector2(540f, 140f), Vector2.Zero);
        var rewarded = RewardedButton.Create(buttonRt, UiKit.Olive, "store_watch_ad", 50f, UiKit.Ink, 50f);
        // A child of the button stretched over it, so while it shows, its plate and clock hide the
        // ad caption.
        var timerRt = UiKit.Rect("Timer", buttonRt);
        timerRt.Stretch();
        var plate = UiKit.Rect("Plate", timerRt);
        plate.Stretch();
        UiKit.Fill(plate, UiKit.Night.WithAlpha(0.92f), ImageShape.RoundedRectangle, 50f);
        var clock = UiKit.Label(timerRt, "Time", "", 64f, UiKit.Brass);
        clock.raycastTarget = false;
        timerRt.gameObject.SetActive(false);
        // Sits on the tile, not on the Timer rect: that rect is switched off while the reward is
        // ready, and a component on an inactive object gets no Update.
        var timer = rt.gameObject.AddComponent<RewardTimer>();
        timer.rewardedButton = rewarded;
        // Only the badge is swapped against the countdown; the button itself stays visible and is
        // made non-interactable while waiting.
        timer.adViewParent = badge.gameObject;
        timer.remainingTimeText = clock;
        // The whole rect, so that plate and clock appear and vanish together; with no timerView
        // set, only the text would be toggled.
        timer.timerView = timerRt.gameObject;
        item.timer = timer;
        return item;
    }

    private static T GoldTile<T>(RectTransform parent, string name, Action<T, PurchaseButton> bind) where T : StoreTile, new()
    {
        var (rt, item) = Card<T>(parent, name);
        var buttonRt = UiKit.Rect("Buy", rt, new Vector2(0.5f, 0.13f), new Vector2(540f, 140f), Vector2.Zero);
        UiKit.Button(buttonRt, UiKit.Amber, 50f);
        var coin = UiKit.Rect("Coin", buttonRt, new Vector2(0.5f, 0.5f), new Vector2(76f, 76f), new Vector2(-100f, 0f));
        UiKit.Fill(coin, Color.Hex("#F2D36B"), ImageShape.Circle).raycastTarget = false;
        UiKit.Label(coin, "Glyph", "G", 46f, UiKit.Brown).raycastTarget = false;
        // Left-aligned from 84 - 120 = -36, while the coin ends at -100 + 38 = -62, so a longer
        // price grows to the right, away from the coin.
        var priceRt = UiKit.Rect("Price", buttonRt, new Vector2(0.5f, 0.5f), new Vector2(240f, 120f), new Vector2(84f, 0f));
        var price = UiKit.Label(priceRt, "", 64f, UiKit.Brown, TextAnchor.MiddleLeft);
        price.raycastTarget = false;
        var purchase = buttonRt.gameObject.AddComponent<PurchaseButton>();
        purchase.priceLabel = price;
        bind(item, purchase);
        return item;
    }

    private static ObjectFlow Flow(RectTransform icon)
    {
        var flow = icon.gameObject.AddComponent<ObjectFlow>();
        // A factory for the flying coins; the null-forgiving mark means that ObjectFlow has to
        // pass a parent.
        flow.Projectile = new Template("Coin Icon", p =>
        {
            var coin = UiKit.Rect("Coin Icon", p!, new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), Vector2.Zero);
            UiKit.Fill(coin, UiKit.Brass, ImageShape.Circle).raycastTarget = false;
            return coin.gameObject;
        });
        return flow;
    }
}
