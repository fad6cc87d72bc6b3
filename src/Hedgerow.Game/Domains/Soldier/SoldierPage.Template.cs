/*
 * Builds the agent page in code: background, title, status, preview, stats, action row, upgrade
 * steps and roster, storing the pieces the page works with in SoldierPage's fields. The work sits
 * in the delegate given to Template, so nothing is built until the template is instantiated under
 * a parent. Much of the layout comes from ArmoryPageTemplate helpers, so a change to those also
 * reaches this page. Roster cards are not made here; the page receives a factory for them.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Armory;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Preview;
using Hedgerow.Game.UI.Widgets;
using Hedgerow.Game.Login;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Soldier;

public static class SoldierPageTemplate
{
    /// <summary>
    /// The order matters: entries 0, 1 and 2 label the rows bound to healthStatBar, reloadSpeedBar
    /// and stability.
    /// </summary>
    private static readonly string[] StatTerms = ["stat_health", "stat_reload_speed", "stat_stability"];

    /// <summary>The page's template, registered under "SoldierPage" and loaded when the Soldier tab opens.</summary>
    public static Template Create(GameSystems? systems) => new(nameof(SoldierPage), parent =>
    {
        var view = UiKit.Page(nameof(SoldierPage), parent, nameof(SoldierPage), canLoad: true);
        var root = (RectTransform)view.transform;
        root.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#33402F"), UiKit.Night));
        var page = root.gameObject.AddComponent<SoldierPage>();
        // Without systems the page is still built, with these references null and the rewarded
        // hook further down left untouched.
        page.soldierSystem = systems?.Soldiers;
        page.weaponSystem = systems?.WeaponSystem;

        page.backButton = Store.StorePageTemplate.TitleAndBack(root, "tab_soldier");

        var status = UiKit.Rect("AgentStatus", root, new Vector2(0.5f, 0.85f), new Vector2(700f, 100f), Vector2.Zero);
        UiKit.Fill(status, UiKit.OliveDark, ImageShape.RoundedRectangle, 50f).raycastTarget = false;
        page.agentStatusLabel = UiKit.Label(status, "Text", "", 52f, UiKit.Ink);
        page.agentStatusLabel.raycastTarget = false;
        page.renderTextureView = ArmoryPageTemplate.PreviewStage(root, 700f, 0.1f, 30f);

        var nameRt = UiKit.Rect("AgentName", root, new Vector2(0.5f, 0.54f), new Vector2(1300f, 120f), Vector2.Zero);
        page.agentNameLabel = UiKit.Label(nameRt, "", 84f, UiKit.Ink);

        var stats = UiKit.Rect("Stats", root);
        // The group fills the whole page, so the rows are laid out against the page's area, while
        // statsParent gives one object that holds all three.
        stats.Stretch();
        page.statsParent = stats.gameObject;
        page.healthStatBar = ArmoryPageTemplate.StatRow(stats, 0, StatTerms[0]);
        page.reloadSpeedBar = ArmoryPageTemplate.StatRow(stats, 1, StatTerms[1]);
        page.stability = ArmoryPageTemplate.StatRow(stats, 2, StatTerms[2]);

        // The action row: buy for gold, equip, or the upgrade block of the equipped agent.
        var actions = UiKit.Rect("Actions", root, new Vector2(0.5f, 0.335f), new Vector2(1300f, 200f), Vector2.Zero);
        // Buy and equip have the same centre and size within the row, so they overlap whenever
        // both are active.
        var buy = UiKit.Rect("Buy", actions, new Vector2(0.5f, 0.5f), new Vector2(720f, 180f), Vector2.Zero);
        UiKit.Button(buy, UiKit.Amber, 60f);
        page.buyButton = buy.gameObject.AddComponent<PurchaseButton>();
        UiKit.Term(buy, "Label", "buy", 64f, UiKit.Brown).rectTransform.anchoredPosition = new Vector2(0f, 30f);
        // Coin and price sit side by side below the label: around their centres the coin spans x
        // -120 to -60 and the price -50 to 210, leaving a gap of 10. Widening either one closes
        // it.
        var coin = UiKit.Rect("Coin", buy, new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), new Vector2(-90f, -40f));
        UiKit.Fill(coin, Color.Hex("#F2D36B"), ImageShape.Circle).raycastTarget = false;
        UiKit.Label(coin, "Glyph", "G", 40f, UiKit.Brown).raycastTarget = false;
        var priceRt = UiKit.Rect("Price", buy, new Vector2(0.5f, 0.5f), new Vector2(260f, 80f), new Vector2(80f, -40f));
        page.buyPrice = UiKit.Label(priceRt, "", 56f, UiKit.Brown, TextAnchor.MiddleLeft);
        page.buyPrice.raycastTarget = false;
        var equip = UiKit.Rect("Equip", actions, new Vector2(0.5f, 0.5f), new Vector2(720f, 180f), Vector2.Zero);
        page.equipButton = UiKit.Button(equip, UiKit.Olive, 60f);
        UiKit.Term(equip, "Label", "equip", 72f, UiKit.Ink);
        var upgrade = ArmoryPageTemplate.BuildUpgradeBlock(actions);
        // Wraps the shared upgrade block in the agents' own view; the page keeps the wrapper, and
        // the wrapper reaches the block through upgradeView.
        var upgradeView = upgrade.gameObject.AddComponent<SoldierUpgradeView>();
        upgradeView.upgradeView = upgrade;
        if (systems != null) upgrade.showRewarded = systems.Ads.ShowCustomReward;
        page.soldierUpgradeView = upgradeView;

        page.upgradeBar = ArmoryPageTemplate.UpgradeSteps(root);

        page.agentScroll = ArmoryPageTemplate.ItemList(root, "Roster");
        // The roster's cards belong under the scroll's content, so that they move with it.
        page.parent = page.agentScroll.content;
        // A factory, not a finished object: each call builds a new card under the given parent and
        // returns its SoldierUIItem.
        page.uiItemPrefab = p =>
        {
            var card = ScrollUIItem.Create(p, "Agent", new Vector2(SoldierPage.RowWidth, 400f));
            // Agents do not use the card display of the shared list item, so it is switched off
            // and its view hidden if there is one.
            card.useCards = false;
            card.cardViewParent?.SetActive(false);
            // A portrait, not a weapon's long strip: a square picture under the name.
            if (card.iconImage != null)
            {
                var icon = card.iconImage.rectTransform;
                // With both anchors on one point, sizeDelta is the picture's actual size; with
                // anchors apart it would be added to the parent's span and the picture would not
                // stay 170 square.
                icon.anchorMin = icon.anchorMax = new Vector2(0.5f, 0.5f);
                icon.sizeDelta = new Vector2(170f, 170f);
            }
            var row = card.gameObject.AddComponent<SoldierUIItem>();
            row.item = card;
            return row;
        };
        return view.gameObject;
    });
}
