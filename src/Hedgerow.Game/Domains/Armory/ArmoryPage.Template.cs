/*
 * Builds the armory page in code and hands its widgets to the ArmoryPage component, which gets its
 * systems and currencies from the same place. Create returns a template whose builder makes the
 * page from top to bottom and returns its root object. The stage, stat rows, upgrade steps,
 * upgrade block and item list come from public helpers, each of which builds its objects under the
 * given parent and returns the component that drives them. These helpers know nothing of
 * ArmoryPage, so a change to one reaches every page that uses it.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Preview;
using Hedgerow.Game.UI.Widgets;
using Hedgerow.Game.Login;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Armory;

/// <summary>
/// The bands of the page sit at fractions of its height: title 0.905, tabs 0.85, stage 0.69, name
/// 0.54, stats 0.49 to 0.414, actions 0.335, upgrade steps 0.275 and list 0.175. The helpers fix
/// some of these themselves, so check the neighbours before moving or resizing a band.
/// </summary>
public static class ArmoryPageTemplate
{
    /// <summary>
    /// The position in this array is the tab's index in tabButtons and tabLabels. The loops over
    /// this array and StatTerms run to a fixed 3, so a new term needs a new bound and a new spacing
    /// too.
    /// </summary>
    private static readonly string[] TabTerms = ["tab_rifle", "tab_sniper", "tab_machinegun"];
    private static readonly string[] StatTerms = ["stat_damage", "stat_magazine", "stat_fire_rate"];

    /// <summary>The page's template, registered under "ArmoryPage" and loaded when the Weapon tab opens.</summary>
    public static Template Create(GameSystems? systems) => new(nameof(ArmoryPage), parent =>
    {
        var view = UiKit.Page(nameof(ArmoryPage), parent, nameof(ArmoryPage), canLoad: true);
        var root = (RectTransform)view.transform;
        root.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#39432C"), UiKit.Night));
        var page = root.gameObject.AddComponent<ArmoryPage>();
        // Without systems the whole chain after each ?. is skipped and these fields become null,
        // so the page can still be built.
        page.weaponSystem = systems?.WeaponSystem;
        page.money = systems?.Variables.money;
        page.gold = systems?.Variables.goldCurrency;
        page.battlePassSystem = systems?.BattlePass;
        page.alliesChallenge = systems?.AlliesChallenge;

        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.905f), new Vector2(1200f, 130f), Vector2.Zero);
        UiKit.Term(title, "armory", 96f, UiKit.Brass);

        for (int i = 0; i < 3; i++)
        {
            // The tab centres fall at 0.2, 0.5 and 0.8 of the width.
            var tab = UiKit.Rect("Tab" + i, root, new Vector2(0.2f + 0.3f * i, 0.85f), new Vector2(410f, 120f), Vector2.Zero);
            page.tabButtons[i] = UiKit.Button(tab, UiKit.OliveDark, 40f);
            page.tabLabels[i] = UiKit.Term(tab, "Label", TabTerms[i], 46f, UiKit.InkDim);
        }

        page.renderTextureView = PreviewStage(root, 900f, 0.16f, 35f);

        var nameRt = UiKit.Rect("WeaponName", root, new Vector2(0.5f, 0.54f), new Vector2(1300f, 120f), Vector2.Zero);
        page.weaponNameLabel = UiKit.Label(nameRt, "", 84f, UiKit.Ink);

        // The order of StatTerms fixes the indices: 0 is damage, 1 magazine and 2 fire rate. Code
        // that fills statPanels must use the same order.
        for (int i = 0; i < 3; i++) page.statPanels[i] = StatRow(root, i, StatTerms[i]);

        // The action row: one of buy, equip, the upgrade block or the way a special weapon is won.
        var actions = UiKit.Rect("Actions", root, new Vector2(0.5f, 0.335f), new Vector2(1300f, 200f), Vector2.Zero);
        // The alternatives of this row overlap, so two shown together would cover each other.
        // BuildUpgradeBlock switches its own block off; buy, equip and special are left active
        // here.
        var buy = UiKit.Rect("Buy", actions, new Vector2(0.5f, 0.5f), new Vector2(720f, 180f), Vector2.Zero);
        page.buyButton = UiKit.Button(buy, UiKit.Amber, 60f);
        page.buyPurchase = buy.gameObject.AddComponent<PurchaseButton>();
        UiKit.Term(buy, "Label", "buy", 64f, UiKit.Brown).rectTransform.anchoredPosition = new Vector2(0f, 30f);
        page.buyPrice = UiKit.Label(buy, "Price", "", 52f, UiKit.Brown);
        page.buyPrice.rectTransform.anchoredPosition = new Vector2(0f, -40f);
        var equip = UiKit.Rect("Equip", actions, new Vector2(0.5f, 0.5f), new Vector2(720f, 180f), Vector2.Zero);
        page.equipButton = UiKit.Button(equip, UiKit.Olive, 60f);
        UiKit.Term(equip, "Label", "equip", 72f, UiKit.Ink);
        var special = UiKit.Rect("Special", actions, new Vector2(0.5f, 0.5f), new Vector2(1000f, 160f), Vector2.Zero);
        var specialBack = UiKit.Fill(special, UiKit.Night.WithAlpha(0.7f), ImageShape.RoundedRectangle, 50f);
        // This button is put together by hand on a translucent plate, so the plate has to be set
        // as its target graphic explicitly.
        page.specialButton = special.gameObject.AddComponent<Button>();
        page.specialButton.targetGraphic = specialBack;
        page.specialText = UiKit.Label(special, "Text", "", 56f, UiKit.InkDim);
        page.specialInfo = special.gameObject;
        page.upgradeView = BuildUpgradeBlock(actions);
        // Upgrade ads go through the ads service's single open request, so another rewarded
        // request made meanwhile answers this one with false. Without systems the delegate is not
        // set here.
        if (systems != null) page.upgradeView.showRewarded = systems.Ads.ShowCustomReward;

        page.upgradeBar = UpgradeSteps(root);

        page.scrollRect = ItemList(root, "List");
        // Cards must go under the scroll content, not the list itself, or they would not move with
        // it.
        page.itemParent = page.scrollRect.content;
        return view.gameObject;
    });

    /// <summary>The preview stage of an item page: a dark plate, a floor shadow and the turning preview.</summary>
    public static RenderTextureView PreviewStage(RectTransform root, float floorWidth, float floorY, float rotateSpeed)
    {
        var stage = UiKit.Rect("Stage", root, new Vector2(0.5f, 0.69f), new Vector2(1320f, 760f), Vector2.Zero);
        // The plate and the floor shadow are decoration; with raycasts off they don't catch
        // pointer input.
        UiKit.Fill(stage, Color.Hex("#222A1C"), ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        // floorY is a fraction of the stage height: 0.16 of 760 puts the shadow's centre about 122
        // units above the bottom edge.
        var floor = UiKit.Rect("Floor", stage, new Vector2(0.5f, floorY), new Vector2(floorWidth, 90f), Vector2.Zero);
        UiKit.Fill(floor, Color.Hex("#151A11"), ImageShape.Circle).raycastTarget = false;
        var preview = UiKit.Rect("Preview", stage, new Vector2(0.5f, 0.5f), new Vector2(760f, 760f), Vector2.Zero);
        // Added first, so the image is already on the object when the view is added to it.
        preview.gameObject.AddComponent<RawImage>();
        var view = preview.gameObject.AddComponent<RenderTextureView>();
        view.autoRotateSpeed = rotateSpeed;
        return view;
    }

    /// <summary>The row of level steps under an item page's upgrade block.</summary>
    public static UpgradeBar UpgradeSteps(RectTransform root)
    {
        var steps = UiKit.Rect("UpgradeSteps", root, new Vector2(0.5f, 0.275f), new Vector2(700f, 34f), Vector2.Zero);
        var bar = steps.gameObject.AddComponent<UpgradeBar>();
        // The bar makes its steps through this factory, which replaces the default placement with
        // five columns.
        bar.barItem = parentT =>
        {
            var item = UpgradeBar.DefaultStep(parentT);
            // The new step is already a child of the bar at this point, so the first one gets
            // index 0. Were it not yet parented, the index would be -1 and the step would land
            // left of the bar.
            int index = ((RectTransform)parentT).childCount - 1;
            var rt = (RectTransform)item.transform;
            // Indices 0 to 4 sit at 0.1, 0.3, 0.5, 0.7 and 0.9; index 5 returns to 0.1. On the
            // 700-wide bar the centres are 140 apart, which leaves gaps of 20 between steps 120
            // wide.
            rt.anchorMin = rt.anchorMax = new Vector2(0.1f + 0.2f * (index % 5), 0.5f);
            rt.sizeDelta = new Vector2(120f, 30f);
            rt.anchoredPosition = Vector2.Zero;
            return item;
        };
        return bar;
    }

    /// <summary>The sideways list of item cards at the foot of an item page; its content holds the cards.</summary>
    public static ScrollRect ItemList(RectTransform root, string name)
    {
        var list = UiKit.Rect(name, root, new Vector2(0.5f, 0.175f), new Vector2(1440f, 430f), Vector2.Zero);
        list.gameObject.AddComponent<RectMask2D>();
        // Almost invisible, but it gives the list a graphic of its own, so a drag can also start
        // between the cards.
        list.gameObject.AddComponent<Image>().color = UiKit.Night.WithAlpha(0.01f);
        // Anchored and pivoted at the left middle, so a wider content grows to the right and the
        // first card keeps its place. It starts as wide as the list.
        var content = UiKit.Rect("Content", list, new Vector2(0f, 0.5f), new Vector2(1440f, 420f), Vector2.Zero, new Vector2(0f, 0.5f));
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        // The masked list serves as its own viewport; there is no separate object between it and
        // the content.
        scroll.viewport = list;
        scroll.vertical = false;
        return scroll;
    }

    /// <summary>Stat row i of an item page: its name, the compared bar and the value.</summary>
    public static StatBar StatRow(RectTransform root, int i, string term)
    {
        // The rows step down by 0.038 of the page height: 0.49, 0.452, 0.414.
        var row = UiKit.Rect("Stat" + i, root, new Vector2(0.5f, 0.49f - 0.038f * i), new Vector2(1260f, 90f), Vector2.Zero);
        var labelRt = UiKit.Rect("Label", row, new Vector2(0f, 0.5f), new Vector2(400f, 90f), Vector2.Zero, new Vector2(0f, 0.5f));
        UiKit.Term(labelRt, term, 46f, UiKit.InkDim, TextAnchor.MiddleLeft);
        var back = UiKit.Rect("Track", row, new Vector2(0.6f, 0.5f), new Vector2(560f, 36f), Vector2.Zero);
        UiKit.Fill(back, UiKit.Night, ImageShape.RoundedRectangle, 18f).raycastTarget = false;
        var bar = row.gameObject.AddComponent<StatBar>();
        // Both bars cover the whole track, so their order matters: Back is made first and Front
        // lies over it.
        bar.backBar = FilledBar(back, "Back", UiKit.Brass);
        bar.frontBar = FilledBar(back, "Front", UiKit.Ink);
        var value = UiKit.Rect("Value", row, new Vector2(0.95f, 0.5f), new Vector2(220f, 90f), Vector2.Zero);
        bar.statValue = UiKit.Label(value, "", 46f, UiKit.Ink);
        return bar;
    }

    /// <summary>
    /// Stretches the bar over its track and makes it a filled image, so a value changes the part
    /// that is drawn while the rectangle keeps its size. The corner radius of 18 is half the height
    /// of the 36-high stat track.
    /// </summary>
    public static Image FilledBar(RectTransform track, string name, Color color)
    {
        var rt = UiKit.Rect(name, track);
        rt.Stretch();
        var img = UiKit.Fill(rt, color, ImageShape.RoundedRectangle, 18f);
        img.type = ImageType.Filled;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>The upgrade block the item pages share: level, money button, ad button, card gate and maximum mark.</summary>
    public static UpgradeView BuildUpgradeBlock(RectTransform actions)
    {
        var block = UiKit.Rect("Upgrade", actions);
        // Fills the action row, so the positions below are fractions of that row.
        block.Stretch();
        // The money button, the ad button and the card gate share this place and size, so only one
        // of them can be seen properly at a time.
        var up = UiKit.Rect("UpgradeButton", block, new Vector2(0.62f, 0.5f), new Vector2(680f, 180f), Vector2.Zero);
        UiKit.Button(up, UiKit.Amber, 60f);
        var purchase = up.gameObject.AddComponent<PurchaseButton>();
        UiKit.Term(up, "Label", "upgrade", 60f, UiKit.Brown).rectTransform.anchoredPosition = new Vector2(0f, 32f);
        var price = UiKit.Label(up, "Price", "", 50f, UiKit.Brown);
        price.rectTransform.anchoredPosition = new Vector2(0f, -40f);
        var shine = up.gameObject.AddComponent<Hedgerow.Engine.Effects2D.UIShine>();
        var ad = UiKit.Rect("RewardedButton", block, new Vector2(0.62f, 0.5f), new Vector2(680f, 180f), Vector2.Zero);
        // Must come before the RewardedButton is added: that component looks for a Button when it
        // awakes and would add a bare one if none were there.
        UiKit.Button(ad, UiKit.Olive, 60f);
        UiKit.Term(ad, "Label", "upgrade", 60f, UiKit.Ink).rectTransform.anchoredPosition = new Vector2(0f, 32f);
        UiKit.Label(ad, "Ad", "AD", 46f, UiKit.Brass).rectTransform.anchoredPosition = new Vector2(0f, -40f);
        // Its ready and loading faces are not linked here, unlike in RewardedButton.Create, so
        // with them unset a change of state swaps the click action and not the look.
        var rewarded = ad.gameObject.AddComponent<RewardedButton>();
        // In the 1300-wide row this spans about 38 to 378 and the buttons start at 466, so the
        // level stays visible beside any of them.
        var level = UiKit.Rect("Level", block, new Vector2(0.16f, 0.5f), new Vector2(340f, 160f), Vector2.Zero);
        var levelText = UiKit.Label(level, "", 72f, UiKit.Brass);
        // Centred and 900 wide, the maximum mark covers parts of both the level and the button, so
        // it is meant to replace them.
        var maxRt = UiKit.Rect("Max", block, new Vector2(0.5f, 0.5f), new Vector2(900f, 160f), Vector2.Zero);
        UiKit.Fill(maxRt, UiKit.Night.WithAlpha(0.7f), ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        var maxLabel = UiKit.Label(maxRt, "MaxLabel", "", 64f, UiKit.Brass);
        // The card gate: the cards still missing for the next level, in place of the upgrade button.
        var cards = UiKit.Rect("Cards", block, new Vector2(0.62f, 0.5f), new Vector2(680f, 180f), Vector2.Zero);
        var cardButton = UiKit.Button(cards, UiKit.OliveDark, 60f);
        var cardTrack = UiKit.Rect("Track", cards, new Vector2(0.5f, 0.3f), new Vector2(560f, 34f), Vector2.Zero);
        UiKit.Fill(cardTrack, UiKit.Night, ImageShape.RoundedRectangle, 17f).raycastTarget = false;
        var cardFill = FilledBar(cardTrack, "Fill", Color.Hex("#5AA0C2"));
        var cardLabel = UiKit.Label(cards, "Label", "", 50f, UiKit.Ink);
        cardLabel.rectTransform.anchoredPosition = new Vector2(0f, 30f);
        // The component exists before its fields are filled, so its Awake cannot count on the
        // links made below.
        var view = block.gameObject.AddComponent<UpgradeView>();
        view.cardButton = cardButton;
        view.cardFillImage = cardFill;
        view.cardLabel = cardLabel;
        view.cardViewParent = cards.gameObject;
        view.upgradeButton = purchase;
        // The same label is linked again as priceText, so a write through either one shows in the
        // other.
        view.upgradeButton.priceLabel = price;
        view.upgradeButtonShiny = shine;
        view.rewardedButton = rewarded;
        view.levelText = levelText;
        view.priceText = price;
        view.maxLevelLabel = maxLabel;
        view.maxButton = maxRt.gameObject;
        // Switched off on its own, so that activating the block later does not bring up the
        // maximum mark with it.
        maxRt.gameObject.SetActive(false);
        // The block is returned inactive; whoever shows it has to activate it and choose among the
        // buttons that share one place.
        block.gameObject.SetActive(false);
        return view;
    }
}
