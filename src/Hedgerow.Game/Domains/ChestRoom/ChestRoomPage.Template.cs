/*
 * Builds the room's object tree in code and hands the finished pieces to the components that run
 * it. Create returns a template whose callback lays out the page from top to bottom, then adds
 * ChestRoomPage and fills its references. Chest gives the page a second template for the single
 * chests, while BigPrize builds the prize panel straight into the page. Siblings added later are
 * drawn over earlier ones, so the order of creation is also the order of layers.
 */
using Hedgerow.Game.Art.Effects;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Layout;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Login;

namespace Hedgerow.Game.ChestRoom;

/// <summary>The chest room's layout: the big prize banner, the key slots, the nine chests, the offers and the prize panel.</summary>
public static class ChestRoomPageTemplate
{
    public static readonly Color Wood = Color.Hex("#3A2A1A");

    /// <summary>
    /// Takes no presses, so a picture lying on a button or a chest does not block it.
    /// </summary>
    private static Image Picture(RectTransform rt, string path)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        RewardIcons.Show(image, path);
        return image;
    }

    /// <summary>A key picture in its slot.</summary>
    public static KeySlotView KeySlot(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var rt = UiKit.Rect(name, parent, anchor, new Vector2(size, size), position);
        UiKit.Fill(rt, UiKit.Night.WithAlpha(0.7f), ImageShape.Circle).raycastTarget = false;
        // The key covers 80 percent of the slot: a slot of 170 holds a key of 136, which leaves a
        // dark rim of 17 around it.
        var key = UiKit.Rect("Key", rt, new Vector2(0.5f, 0.5f), new Vector2(size * 0.8f, size * 0.8f), Vector2.Zero);
        var slot = rt.gameObject.AddComponent<KeySlotView>();
        slot.keyImage = Picture(key, RewardIcons.Key);
        // Flying keys aim at the slot itself, not at the key picture inside it.
        slot.flowTarget = rt;
        slot.SetFilled(false);
        return slot;
    }

    /// <summary>
    /// Makes the pieces that ObjectFlow launches. The path is part of the template's name, which
    /// keeps the four kinds of a chest apart.
    /// </summary>
    private static Template Fly(string path) => new("Fly " + path, p =>
    {
        var rt = UiKit.Rect("Fly", p!, new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), Vector2.Zero);
        Picture(rt, path);
        return rt.gameObject;
    });

    public static Template Chest() => new("ChestRoomItem", parent =>
    {
        var root = UiKit.Rect("Chest", parent!, new Vector2(0.5f, 0.5f), new Vector2(380f, 380f), Vector2.Zero);
        var button = root.gameObject.AddComponent<Button>();
        // Fully transparent but still open to raycasts, this image gives the whole 380 square to
        // the button; the pictures and fills above it have raycasts turned off.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0f);
        button.targetGraphic = hit;
        // ChestRoomItemView scales and shakes this node alone. The badge, the reward and the key
        // hang on the root instead, so they stay upright and keep their own scale.
        var content = UiKit.Rect("Content", root, new Vector2(0.5f, 0.5f), new Vector2(380f, 380f), Vector2.Zero);
        // Comes before the closed and open pictures so that the glow lies behind them.
        var glow = UiKit.Rect("OpenGlow", content, new Vector2(0.5f, 0.5f), new Vector2(380f, 380f), Vector2.Zero);
        UiKit.Fill(glow, Color.Hex("#FFE7A0").WithAlpha(0.22f), ImageShape.Circle).raycastTarget = false;
        var closed = UiKit.Rect("Closed", content, new Vector2(0.5f, 0.5f), new Vector2(340f, 340f), Vector2.Zero);
        Picture(closed, RewardIcons.RoomChestClosed);
        var open = UiKit.Rect("Open", content, new Vector2(0.5f, 0.5f), new Vector2(340f, 340f), Vector2.Zero);
        Picture(open, RewardIcons.RoomChestOpen);

        // Anchored to the chest's top right corner and drawn in by 40 each way.
        var multiplier = UiKit.Rect("Multiplier", root, new Vector2(1f, 1f), new Vector2(130f, 90f), new Vector2(-40f, -40f));
        UiKit.Fill(multiplier, UiKit.Alert, ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var multiplierLabel = UiKit.Label(multiplier, "Label", "", 56f, UiKit.Ink);

        var reward = UiKit.Rect("Reward", root, new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), new Vector2(0f, 40f));
        var rewardIcon = UiKit.Rect("Icon", reward, new Vector2(0.5f, 0.5f), new Vector2(190f, 190f), new Vector2(0f, 30f));
        var icon = Picture(rewardIcon, "");
        var amount = UiKit.Rect("Amount", reward, new Vector2(0.5f, 0f), new Vector2(340f, 90f), new Vector2(0f, 20f));
        UiKit.Fill(amount, UiKit.Night.WithAlpha(0.75f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var amountLabel = UiKit.Label(amount, "Label", "", 62f, UiKit.Brass);

        var keyRt = UiKit.Rect("KeyIcon", root, new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), Vector2.Zero);
        Picture(keyRt, RewardIcons.Key);
        // The group lets OpenChest fade the key in from alpha 0. Blocking is off because the key
        // lies over the middle of the chest and would otherwise catch its presses, even while
        // invisible.
        var key = keyRt.gameObject.AddComponent<CanvasGroup>();
        key.alpha = 0f;
        key.blocksRaycasts = false;

        // The view's chestRoomSystem, bigPrizeFoundEvent and consumableView are not filled here.
        // They have to be set on the created chest: without the system a press does nothing, and
        // Start subscribes to the loot step only if the system is there by then.
        var view = root.gameObject.AddComponent<ChestRoomItemView>();
        view.button = button;
        view.contentParent = content;
        view.chestClosedObject = closed.gameObject;
        view.chestOpenObject = open.gameObject;
        // The glow doubles as the particle parent, so switching this one object brings up both the
        // disc and the sparkle. SetClosed switches it off and OpenChest on.
        view.chestOpenParticleParent = glow.gameObject;
        UiParticlePresets.Add(glow, UiParticlePresets.Sparkle).burstOnEnable = 14;
        view.multiplierSection = multiplier;
        view.multiplierLabel = multiplierLabel;
        view.rewardSection = reward;
        view.rewardIcon = icon;
        view.rewardAmountLabel = amountLabel;
        view.keyIcon = key;
        // Each chest has its own flow, because Fly overwrites the projectile, target and amount;
        // chests opened in quick succession do not disturb each other's settings.
        view.objectFlow = root.gameObject.AddComponent<ObjectFlow>();
        view.moneyFly = Fly(RewardIcons.Money);
        view.goldFly = Fly(RewardIcons.Gold);
        view.medkitFly = Fly(RewardIcons.Medkit);
        view.grenadeFly = Fly(RewardIcons.Grenade);
        // Leaves the chest in the closed look that Show sets too; OnPress swaps the two pictures.
        open.gameObject.SetActive(false);
        return root.gameObject;
    });

    /// <summary>
    /// Without systems the layout is still built, but the references taken from them stay null.
    /// </summary>
    public static Template Create(GameSystems? systems) => new(nameof(ChestRoomPage), parent =>
    {
        var view = UiKit.Page(nameof(ChestRoomPage), parent, nameof(ChestRoomPage), canLoad: true);
        var root = (RectTransform)view.transform;
        root.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(64, Color.Hex("#4A3620"), Color.Hex("#17120C")));

        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.905f), new Vector2(1300f, 130f), Vector2.Zero);
        UiKit.Term(title, "chest_room", 90f, UiKit.Brass);

        // The big prize banner.
        var prize = UiKit.Rect("BigPrize", root, new Vector2(0.5f, 0.8f), new Vector2(1300f, 300f), Vector2.Zero);
        // At 1360 by 360 against the banner's 1300 by 300, it stands out by 30 on each side. It is
        // made before the wooden back so that only this rim shows as a glow.
        var glowRt = UiKit.Rect("Announce", prize, new Vector2(0.5f, 0.5f), new Vector2(1360f, 360f), Vector2.Zero);
        UiKit.Fill(glowRt, UiKit.Brass.WithAlpha(0.35f), ImageShape.RoundedRectangle, 70f).raycastTarget = false;
        UiKit.Fill(UiKit.Span("Back", prize, Vector2.Zero, Vector2.One), Wood, ImageShape.RoundedRectangle, 56f).raycastTarget = false;
        var prizeIconRt = UiKit.Rect("Icon", prize, new Vector2(0f, 0.5f), new Vector2(420f, 240f), new Vector2(250f, 0f));
        var prizeIcon = Picture(prizeIconRt, RewardIcons.MoneyPile(3));
        var prizeTitle = UiKit.Rect("Heading", prize, new Vector2(0.5f, 0.5f), new Vector2(760f, 100f), new Vector2(220f, 60f));
        UiKit.Term(prizeTitle, "big_prize", 58f, UiKit.InkDim);
        var prizeText = UiKit.Rect("Description", prize, new Vector2(0.5f, 0.5f), new Vector2(760f, 120f), new Vector2(220f, -45f));
        var prizeLabel = UiKit.Label(prizeText, "", 76f, UiKit.Brass);

        // The keys held.
        var slots = UiKit.Rect("KeySlots", root, new Vector2(0.5f, 0.685f), new Vector2(700f, 180f), Vector2.Zero);
        var keySlots = new List<KeySlotView>();
        // The offset puts slots 0, 1 and 2 at -210, 0 and 210, with gaps of 40 between circles of
        // 170. Subtracting 1 centres exactly three slots, so another key count needs another
        // offset.
        for (int i = 0; i < ChestRoomSystem.KeyCountToShowRoom; i++)
            keySlots.Add(KeySlot(slots, "Slot" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 210f, 0f), 170f));

        // Stays empty here; the page gets it along with the chest template. Three chests of 380
        // side by side take 1140 of its 1300.
        var grid = UiKit.Rect("Chests", root, new Vector2(0.5f, 0.42f), new Vector2(1300f, 1300f), Vector2.Zero);

        // More keys for an ad, or no thanks.
        var group = UiKit.Rect("MoreKeys", root, new Vector2(0.5f, 0.12f), new Vector2(1100f, 360f), Vector2.Zero);
        var more = UiKit.Rect("Watch", group, new Vector2(0.5f, 1f), new Vector2(820f, 200f), new Vector2(0f, -100f));
        var rewarded = RewardedButton.Create(more, UiKit.Amber, "more_keys", 64f, UiKit.Brown);
        var keysRow = UiKit.Rect("Keys", more, new Vector2(1f, 0.5f), new Vector2(200f, 90f), new Vector2(-120f, 0f));
        var row = keysRow.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 6f;
        row.childAlignment = TextAnchor.MiddleCenter;
        // Expansion and size control are off so that the keys keep their own 60 by 60. Three of
        // them with two gaps of 6 take 192 of the row's 200.
        row.childForceExpandWidth = false;
        row.childControlWidth = false;
        row.childControlHeight = false;
        rewarded.ads = systems?.AdsSource;
        var moreKeys = more.gameObject.AddComponent<ChestRoomRewardedButton>();
        // The two components take different objects: the button gets the ad source, the room's
        // wrapper around it the ad system.
        moreKeys.adsSystem = systems?.Ads;
        moreKeys.rewardedButton = rewarded;
        moreKeys.rewardedButtonKeysParent = keysRow;
        moreKeys.keyTemplate = new Template("RewardedKey", p =>
        {
            var k = UiKit.Rect("Key", p!, new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), Vector2.Zero);
            Picture(k, RewardIcons.Key);
            return k.gameObject;
        });
        var noThanks = UiKit.Rect("NoThanks", group, new Vector2(0.5f, 0f), new Vector2(520f, 120f), new Vector2(0f, 60f));
        var noThanksButton = UiKit.Button(noThanks, UiKit.OliveDark, 40f);
        UiKit.Term(noThanks, "Label", "no_thanks", 56f, UiKit.InkDim);

        // Hangs on the root, outside the MoreKeys group, but uses the same strip at the bottom;
        // shown together, the two would overlap.
        var cont = UiKit.Rect("Continue", root, new Vector2(0.5f, 0.1f), new Vector2(700f, 190f), Vector2.Zero);
        var continueButton = UiKit.Button(cont, UiKit.Olive);
        UiKit.Term(cont, "Label", "continue", 72f, UiKit.Ink);

        // Grenades and medkits slide in at the right edge when a chest gives them.
        var items = UiKit.Rect("Consumables", root, new Vector2(1f, 0.62f), new Vector2(300f, 300f), new Vector2(-150f, 0f));
        // Builds one counter and hands its label back through the out parameter. With centres at
        // 70 and -80 and a height of 130, the two counters are 20 apart.
        RectTransform Counter(string name, string path, float y, out Text label)
        {
            var rt = UiKit.Rect(name, items, new Vector2(0.5f, 0.5f), new Vector2(280f, 130f), new Vector2(0f, y));
            UiKit.Fill(rt, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 50f).raycastTarget = false;
            Picture(UiKit.Rect("Icon", rt, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(70f, 0f)), path);
            label = UiKit.Label(UiKit.Rect("Count", rt, new Vector2(1f, 0.5f), new Vector2(150f, 110f), new Vector2(-85f, 0f)), "", 64f, UiKit.Ink);
            return rt;
        }
        // The layout gives the visible places, which the view's Start reads before moving the
        // counters aside. The centre lies 150 inside the right edge and a counter is 280 wide, so
        // a shift of 300 puts its left side 10 beyond the edge.
        var consumables = items.gameObject.AddComponent<ChestRoomConsumableView>();
        consumables.grenadeContent = Counter("Grenades", RewardIcons.Grenade, 70f, out var grenadeLabel);
        consumables.medkitContent = Counter("Medkits", RewardIcons.Medkit, -80f, out var medkitLabel);
        consumables.grenadeLabel = grenadeLabel;
        consumables.medkitLabel = medkitLabel;
        // The target is the sliding counter itself, so it moves along with the slide.
        consumables.grenadeTarget = consumables.grenadeContent;
        consumables.medkitTarget = consumables.medkitContent;

        // Added to the root after the room's other sections, so it covers them. Its
        // chestRoomSystem and bigPrizeFoundEvent are left unset here and need values before Init,
        // which takes the weapon's key from the one and subscribes to the other.
        var panel = BigPrize(root);
        panel.weaponSystem = systems?.WeaponSystem;
        if (systems != null)
        {
            consumables.grenadeAmount = systems.Variables.grenadeAmount;
            // The medkit counter follows the variable named reviveKitAmount.
            consumables.medKitAmount = systems.Variables.reviveKitAmount;
        }

        // Added once all sections exist, since it only collects references to them.
        var page = root.gameObject.AddComponent<ChestRoomPage>();
        page.chestRoomSystem = systems?.ChestRoom;
        page.chestTemplate = Chest();
        page.chestGrid = grid;
        page.keySlotParent = slots;
        page.keySlots = keySlots;
        page.bigPrizeSection = prize;
        page.bigPrizeIcon = prizeIcon;
        page.bigPrizeDescriptionLabel = prizeLabel;
        page.bestPrizeAnnounceParticle = glowRt.gameObject;
        // Tied to enabling, so the page can start the effect by activating the announce object.
        UiParticlePresets.Add(glowRt, UiParticlePresets.Win).playOnEnable = true;
        page.rewardedButtonGroup = group;
        page.moreKeysRewardedButton = moreKeys;
        page.noThanksButton = noThanksButton;
        page.continueButton = continueButton;
        page.bigPrizePanel = panel;
        page.consumableView = consumables;
        return root.gameObject;
    });

    /// <summary>
    /// Builds the panel over the full page and returns it with its layout references set; Create
    /// adds the weapon system.
    /// </summary>
    private static BigPrizePanel BigPrize(RectTransform root)
    {
        var rt = UiKit.Span("BigPrizePanel", root, Vector2.Zero, Vector2.One);
        rt.gameObject.AddComponent<CanvasGroup>();
        var view = rt.gameObject.AddComponent<PanelView>();
        view.key = "BigPrizePanel";
        // Unlike the decorative fills, this one keeps raycasts on, so presses beside the buttons
        // do not reach the chests behind the panel.
        UiKit.Fill(rt, UiKit.Night.WithAlpha(0.92f));
        // BigPrizePanel.Show pops this section as a whole. The buttons are kept outside it, so
        // they stay at full size meanwhile.
        var section = UiKit.Rect("Reward", rt, new Vector2(0.5f, 0.56f), new Vector2(1200f, 1000f), Vector2.Zero);
        var shine = UiKit.Rect("Shine", section, new Vector2(0.5f, 0.6f), new Vector2(900f, 900f), Vector2.Zero);
        UiKit.Fill(shine, UiKit.Brass.WithAlpha(0.18f), ImageShape.Circle).raycastTarget = false;
        var heading = UiKit.Rect("Heading", section, new Vector2(0.5f, 1f), new Vector2(1200f, 130f), new Vector2(0f, -60f));
        UiKit.Term(heading, "big_prize", 96f, UiKit.Brass);
        var weapon = UiKit.Rect("Weapon", section, new Vector2(0.5f, 0.6f), new Vector2(960f, 360f), Vector2.Zero);
        var weaponIcon = Picture(weapon, "");
        // Shares its anchor with the weapon picture; Init hides both and then brings back the one
        // that fits the reward.
        var currency = UiKit.Rect("Currency", section, new Vector2(0.5f, 0.6f), new Vector2(420f, 420f), Vector2.Zero);
        var currencyIcon = Picture(currency, "");
        var name = UiKit.Rect("Name", section, new Vector2(0.5f, 0f), new Vector2(1200f, 140f), new Vector2(0f, 150f));
        var nameLabel = UiKit.Label(name, "", 84f, UiKit.Ink);

        // Takes the same place as CollectSection below, and Init activates one of the two. Its
        // buttons of 600 at -320 and 320 leave a gap of 40 between them.
        var equipSection = UiKit.Rect("EquipSection", rt, new Vector2(0.5f, 0.18f), new Vector2(1300f, 200f), Vector2.Zero);
        var equip = UiKit.Rect("Equip", equipSection, new Vector2(0.5f, 0.5f), new Vector2(600f, 180f), new Vector2(320f, 0f));
        var equipButton = UiKit.Button(equip, UiKit.Amber);
        UiKit.Term(equip, "Label", "equip", 72f, UiKit.Brown);
        var cont = UiKit.Rect("Continue", equipSection, new Vector2(0.5f, 0.5f), new Vector2(600f, 180f), new Vector2(-320f, 0f));
        var continueButton = UiKit.Button(cont, UiKit.Olive);
        UiKit.Term(cont, "Label", "continue", 72f, UiKit.Ink);
        var collectSection = UiKit.Rect("CollectSection", rt, new Vector2(0.5f, 0.18f), new Vector2(700f, 200f), Vector2.Zero);
        // The section is itself the button, so activating it is enough to offer collecting.
        var collectButton = UiKit.Button(collectSection, UiKit.Olive);
        UiKit.Term(collectSection, "Label", "collect", 72f, UiKit.Ink);

        var panel = rt.gameObject.AddComponent<BigPrizePanel>();
        panel.panelView = view;
        panel.rewardSection = section;
        panel.weaponIcon = weaponIcon;
        panel.currencyIcon = currencyIcon;
        panel.rewardNameLabel = nameLabel;
        panel.equipSection = equipSection.gameObject;
        panel.collectSection = collectSection.gameObject;
        panel.equipButton = equipButton;
        panel.continueButton = continueButton;
        panel.collectButton = collectButton;
        return panel;
    }
}
