using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Armory;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Preview;
using Hedgerow.Game.UI.Widgets;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Soldier;

public static class SoldierPageTemplate
{
    private static readonly string[] StatTerms = ["stat_health", "stat_reload_speed", "stat_stability"];

    /// <summary>The page's template, registered under "SoldierPage" and loaded when the Soldier tab opens.</summary>
    public static Template Create() => new(nameof(SoldierPage), parent =>
    {
        var view = UiKit.Page(nameof(SoldierPage), parent, nameof(SoldierPage), canLoad: true);
        var root = (RectTransform)view.transform;
        root.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#33402F"), UiKit.Night));
        var page = root.gameObject.AddComponent<SoldierPage>();

        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.905f), new Vector2(1000f, 130f), Vector2.Zero);
        UiKit.Term(title, "tab_soldier", 96f, UiKit.Brass);
        var back = UiKit.Rect("BackButton", root, new Vector2(0f, 0.905f), new Vector2(200f, 130f), new Vector2(140f, 0f));
        page.backButton = UiKit.Button(back, UiKit.OliveDark, 50f);
        UiKit.Label(back, "Glyph", "<", 80f, UiKit.Ink);
        back.gameObject.SetActive(false);

        var stage = UiKit.Rect("Stage", root, new Vector2(0.5f, 0.69f), new Vector2(1320f, 760f), Vector2.Zero);
        UiKit.Fill(stage, Color.Hex("#222A1C"), ImageShape.RoundedRectangle, 60f).raycastTarget = false;
        var floor = UiKit.Rect("Floor", stage, new Vector2(0.5f, 0.1f), new Vector2(700f, 80f), Vector2.Zero);
        UiKit.Fill(floor, Color.Hex("#151A11"), ImageShape.Circle).raycastTarget = false;
        var preview = UiKit.Rect("Preview", stage, new Vector2(0.5f, 0.5f), new Vector2(760f, 760f), Vector2.Zero);
        preview.gameObject.AddComponent<RawImage>();
        page.renderTextureView = preview.gameObject.AddComponent<RenderTextureView>();
        page.renderTextureView.autoRotateSpeed = 30f;

        var nameRt = UiKit.Rect("AgentName", root, new Vector2(0.5f, 0.54f), new Vector2(1300f, 120f), Vector2.Zero);
        page.agentNameLabel = UiKit.Label(nameRt, "", 84f, UiKit.Ink);

        var stats = UiKit.Rect("Stats", root);
        stats.Stretch();
        page.statsParent = stats.gameObject;
        page.healthStatBar = ArmoryPageTemplate.StatRow(stats, 0, StatTerms[0]);
        page.reloadSpeedBar = ArmoryPageTemplate.StatRow(stats, 1, StatTerms[1]);
        page.stability = ArmoryPageTemplate.StatRow(stats, 2, StatTerms[2]);

        // The action row: buy for gold, equip, or the upgrade block of the equipped agent.
        var actions = UiKit.Rect("Actions", root, new Vector2(0.5f, 0.335f), new Vector2(1300f, 200f), Vector2.Zero);
        var buy = UiKit.Rect("Buy", actions, new Vector2(0.5f, 0.5f), new Vector2(720f, 180f), Vector2.Zero);
        UiKit.Button(buy, UiKit.Amber, 60f);
        page.buyButton = buy.gameObject.AddComponent<PurchaseButton>();
        UiKit.Term(buy, "Label", "buy", 64f, UiKit.Brown).rectTransform.anchoredPosition = new Vector2(0f, 30f);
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
        var upgradeView = upgrade.gameObject.AddComponent<SoldierUpgradeView>();
        upgradeView.upgradeView = upgrade;
        page.soldierUpgradeView = upgradeView;

        var steps = UiKit.Rect("UpgradeSteps", root, new Vector2(0.5f, 0.275f), new Vector2(700f, 34f), Vector2.Zero);
        page.upgradeBar = steps.gameObject.AddComponent<UpgradeBar>();
        page.upgradeBar.barItem = parentT =>
        {
            var item = UpgradeBar.DefaultStep(parentT);
            int index = ((RectTransform)parentT).childCount - 1;
            var rt = (RectTransform)item.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.1f + 0.2f * (index % 5), 0.5f);
            rt.sizeDelta = new Vector2(120f, 30f);
            rt.anchoredPosition = Vector2.Zero;
            return item;
        };

        var list = UiKit.Rect("Roster", root, new Vector2(0.5f, 0.175f), new Vector2(1440f, 430f), Vector2.Zero);
        list.gameObject.AddComponent<RectMask2D>();
        list.gameObject.AddComponent<Image>().color = UiKit.Night.WithAlpha(0.01f);
        var content = UiKit.Rect("Content", list, new Vector2(0f, 0.5f), new Vector2(1440f, 420f), Vector2.Zero, new Vector2(0f, 0.5f));
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = list;
        scroll.vertical = false;
        page.agentScroll = scroll;
        page.parent = content;
        page.uiItemPrefab = p =>
        {
            var card = ScrollUIItem.Create(p, "Agent", new Vector2(SoldierPage.RowWidth, 400f));
            card.useCards = false;
            card.cardViewParent?.SetActive(false);
            // A portrait, not a weapon's long strip: a square picture under the name.
            if (card.iconImage != null)
            {
                var icon = card.iconImage.rectTransform;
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
