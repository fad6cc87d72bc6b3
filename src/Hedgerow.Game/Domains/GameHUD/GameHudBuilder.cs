/*
 * Builds the HUD's object tree in code and wires each view to the player, the weapons and the
 * level-wide variables. Build runs Assemble through a Template and returns the Hud record that
 * Assemble fills at its end. Assemble adds full-screen effect pages first and the HUD page after
 * them, since sibling order decides what lies on top and gets a press first. The small helpers
 * below make the repeated parts: consumable buttons, step dots and crosshairs. Views receive their
 * references by field assignment, so a new view field has to be set here as well.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Layout;
using Hedgerow.Game.Player;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.GameHUD;

/// <summary>The HUD pages a level needs, built on their own canvas: HUD panel, aim and reload buttons, health,
/// spot meter, hurt flash, heal effect, crosshair and scope.</summary>
public static class GameHudBuilder
{
    /// <summary>
    /// The aim button's centre from the screen's bottom-right corner, in reference pixels. A finger pressed on it has
    /// 450 reference pixels to drag right and 500 down before the 200-pixel border that keeps turning the view, so a
    /// low or right-hand target is reached without the border spinning the view past it.
    /// </summary>
    public static readonly Vector2 AimButtonPosition = new(-650f, 700f);
    /// <summary>
    /// With a radius of 190 the button's edge lies 460 from the right side and 510 above the
    /// bottom. The drag room is measured from the centre, so a new size leaves it unchanged.
    /// </summary>
    public const float AimButtonSize = 380f;

    /// <summary>
    /// The views a caller needs to drive or wire further. The spot meter, the kill flash and the
    /// consumable buttons are built but not handed out here.
    /// </summary>
    public sealed record Hud(GameHudManager Manager, AimButtonView AimButton, ReloadButton Reload, PlayerHealthView Health,
        CrosshairView Crosshair, ScopeView Scope, DamageEffect Damage, PanelView HealEffect, StepInfoView Steps,
        ReloadView ReloadProgress, BulletView Bullets);

    /// <summary>One step dot: a ring with a fill that the step's start tweens to full.</summary>
    public static readonly Template StepPoint = new("StepPoint", BuildStepPoint);

    /// <summary>
    /// Builds the fight's HUD. Without consumables it has no consumable panel; the panels others put beside the pause
    /// button (the events' counters) are built by the caller, in their place in the HUD's page.
    /// </summary>
    /// <param name="binder">The level-wide flags and events the HUD's views follow; without it they follow none.</param>
    public static Hud Build(PlayerController player, WeaponSystem weapons, Transform? parent = null, Consumable.ConsumableWiring? consumables = null,
        Action<Transform>? panels = null, GlobalBinder? binder = null)
    {
        // Filled by the lambda's out argument while Instantiate runs. Build depends on that
        // happening before Instantiate returns; otherwise the result would be null.
        Hud? hud = null;
        new Template("GameHUD", p => Assemble(p, player, weapons, consumables, panels, binder, out hud)).Instantiate(parent);
        return hud!;
    }

    private static GameObject Assemble(Transform? parent, PlayerController player, WeaponSystem weapons, Consumable.ConsumableWiring? consumables,
        Action<Transform>? panels, GlobalBinder? binder, out Hud hud)
    {
        var canvasGo = new GameObject("GameHUD Canvas", parent, new RectTransform());
        canvasGo.AddComponent<Canvas>().sortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        var c = canvasGo.transform;

        // Unlike the other pages, this one is passed initialState true and register false:
        // DamageEffect works its group's alpha directly, 0 from Start and 1 at each hit.
        var damagePanel = UiKit.Page("DamageEffect", c, "DamageEffect", initialState: true, register: false);
        damagePanel.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        // The group's alpha multiplies this colour, so the flash peaks at 0.35 opacity and the
        // scene stays visible through it.
        UiKit.Fill((RectTransform)damagePanel.transform, new Color(0.8f, 0f, 0f, 0.35f)).raycastTarget = false;
        var damage = damagePanel.gameObject.AddComponent<DamageEffect>();
        damage.damagePanel = damagePanel.gameObject.GetComponent<CanvasGroup>();

        var crosshairPage = UiKit.Page("CrosshairView", c, "CrosshairView");
        var crosshair = crosshairPage.gameObject.AddComponent<CrosshairView>();
        crosshair.weaponSystem = weapons;
        // Without a binder these three are null and CrosshairView skips them. Without the level
        // event it also never subscribes to the aim state, the target or the shots.
        crosshair.levelCreateEvent = binder?.levelCreateEvent;
        crosshair.targetReceiveHit = binder?.targetReceiveHit;
        crosshair.isBulletTime = binder?.isBulletTime;
        // The order is fixed: CrosshairView reaches these by AimContainer (0) and
        // MachineGunContainer (1), and a rifle's rifleCrosshairIndex counts in the same list.
        crosshair.containers.Add(Crosshair(crosshairPage.transform, "AimCrosshair", 60f, 14f));
        crosshair.containers.Add(Crosshair(crosshairPage.transform, "MachineGunCrosshair", 90f, 22f));
        var marker = UiKit.Rect("HitMarker", crosshairPage.transform, new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), Vector2.Zero);
        UiKit.Fill(marker, new Color(1f, 0.3f, 0.2f, 0.9f), ImageShape.Circle).raycastTarget = false;
        var markerGroup = marker.gameObject.AddComponent<CanvasGroup>();
        // Invisible until CrosshairView's OnHit raises it to 1 and fades it back.
        markerGroup.alpha = 0f;
        crosshair.hitFeedback = markerGroup;

        var scopePage = UiKit.Page("ScopeView", c, "ScopeView");
        // The scope covers the full screen, so its group and both images are kept out of raycasts;
        // otherwise they could take presses meant for the view.
        scopePage.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        var scopeRt = UiKit.Span("Scope", scopePage.transform, Vector2.Zero, Vector2.One);
        var scopeImage = UiKit.Fill(scopeRt, new Color(0f, 0f, 0f, 0.55f));
        scopeImage.raycastTarget = false;
        var dot = UiKit.Rect("Dot", scopeRt, new Vector2(0.5f, 0.5f), new Vector2(26f, 26f), Vector2.Zero);
        var dotImage = UiKit.Fill(dot, new Color(0f, 0f, 0f, 1f), ImageShape.Circle);
        dotImage.raycastTarget = false;
        var scope = scopePage.gameObject.AddComponent<ScopeView>();
        scope.aimImage = scopeImage;
        scope.dotImage = dotImage;
        scope.isBulletTime = binder?.isBulletTime;

        // Hidden at alpha 0; the kill slow motion flashes its group.
        var killFlash = UiKit.Page("KillEffect", c, "KillEffect");
        UiKit.Fill((RectTransform)killFlash.transform, new Color(1f, 1f, 1f, 0.45f)).raycastTarget = false;

        var healPage = UiKit.Page("HealEffectView", c, "HealEffectView");
        healPage.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        UiKit.Fill((RectTransform)healPage.transform, new Color(0.1f, 0.8f, 0.2f, 0.3f)).raycastTarget = false;

        var hudPage = UiKit.Page("GameHudManager", c, "GameHudManager");
        // Added to the page's own object, so its Awake finds the PanelView made by Page instead of
        // adding another. What is parented to hudPage from here on belongs to the panel it shows
        // and hides; the crosshair, the scope and the flashes are siblings and keep their own
        // visibility.
        var manager = hudPage.gameObject.AddComponent<GameHudManager>();
        // The manager hides the HUD when bullet time starts and, when it ends, shows it only while
        // isPlaying is true. With no binder it follows neither.
        manager.isBulletTime = binder?.isBulletTime;
        manager.isPlaying = binder?.isPlaying;
        // Anchored to the top-left corner, 120 right and 140 down, which leaves a margin of 40 at
        // the side and 60 at the top.
        var pauseRt = UiKit.Rect("PauseButton", hudPage.transform, new Vector2(0f, 1f), new Vector2(160f, 160f), new Vector2(120f, -140f));
        // GameHudManager attaches its click handler in Awake, so this field has to be set before
        // Awake runs.
        manager.pauseButton = UiKit.Button(pauseRt, UiKit.OliveDark, 40f);
        UiKit.Label(pauseRt, "Label", "II", 70f, UiKit.Ink);

        // Called at this point so the caller's panels come after the pause button and before the
        // health box among the page's children. Moving the call changes what they cover.
        panels?.Invoke(hudPage.transform);

        var healthRt = UiKit.Rect("Health", hudPage.transform, new Vector2(0.5f, 1f), new Vector2(300f, 120f), new Vector2(0f, -140f));
        var healthBack = UiKit.Fill(healthRt, UiKit.OliveDark, ImageShape.RoundedRectangle, 30f);
        var healthText = UiKit.Label(healthRt, "Value", "", 72f, UiKit.Ink);
        // Ten presses on the health box open the developer page in a level too (developer builds only).
        healthRt.gameObject.AddComponent<Button>();
        healthRt.gameObject.AddComponent<Hedgerow.Game.Developer.DeveloperPageButton>();
        var health = healthRt.gameObject.AddComponent<PlayerHealthView>();
        health.backgroundImage = healthBack;
        health.healthValueText = healthText;

        var spotRt = UiKit.Rect("Spot", hudPage.transform, new Vector2(0.5f, 1f), new Vector2(120f, 120f), new Vector2(0f, -300f));
        var spotGroup = spotRt.gameObject.AddComponent<CanvasGroup>();
        var spotImage = UiKit.Fill(spotRt, UiKit.Alert, ImageShape.Circle);
        // Set up as a circular sweep, so the meter can be drawn as a part of the full circle.
        spotImage.type = ImageType.Filled;
        spotImage.fillMethod = FillMethod.Radial360;
        // A child of the page and not of the spot circle, so fading the circle's CanvasGroup
        // leaves the exclamation mark alone; the view gets it as a separate object.
        var spotInfo = UiKit.Label(hudPage.transform, "SpotInfo", "!", 90f, UiKit.Alert);
        var spot = spotRt.gameObject.AddComponent<PlayerSpotView>();
        spot.spotImageCanvas = spotGroup;
        spot.spotImage = spotImage;
        spot.spotInfo = spotInfo.gameObject;
        spot.alarm = binder?.alarm;
        spot.isPlaying = binder?.isPlaying;

        var reloadRt = UiKit.Rect("ReloadButton", hudPage.transform, new Vector2(0f, 0f), new Vector2(260f, 260f), new Vector2(220f, 420f));
        var reloadButton = UiKit.Button(reloadRt, UiKit.OliveDark, 130f);
        // Holds the count and the arrow under one object, so the button's content can be switched
        // without touching the button itself.
        var content = UiKit.Rect("Content", reloadRt);
        content.Stretch();
        var ammo = UiKit.Label(content, "Ammo", "", 80f, UiKit.Ink);
        var arrow = UiKit.Rect("Arrow", content, new Vector2(0.5f, 1f), new Vector2(60f, 20f), new Vector2(0f, -30f));
        UiKit.Fill(arrow, UiKit.Brass);
        var reload = reloadRt.gameObject.AddComponent<ReloadButton>();
        reload.contentParent = content.gameObject;
        reload.ammoCountLabel = ammo;
        reload.arrowParent = arrow;
        reload.playerController = player;
        reload.isPlaying = binder?.isPlaying;
        // Read once, here: the player must have its weapon controller before Build, and one
        // assigned to the player later does not reach this button.
        reload.weaponController = player.weaponController;
        reload.currentMachineGun = ReloadButton.CurrentSubStepGun;

        var stepsRt = UiKit.Rect("StepInfo", hudPage.transform, new Vector2(0.5f, 1f), new Vector2(600f, 60f), new Vector2(0f, -420f));
        var stepsLayout = stepsRt.gameObject.AddComponent<HorizontalLayoutGroup>();
        stepsLayout.spacing = 24f;
        stepsLayout.childAlignment = TextAnchor.MiddleCenter;
        // With size control and forced expansion off, the dots keep their own 44 pixels and stand
        // 24 apart around the centre. Nine dots take 588 of the 600 wide row; ten would need 656.
        stepsLayout.childControlWidth = false;
        stepsLayout.childControlHeight = false;
        stepsLayout.childForceExpandWidth = false;
        stepsLayout.childForceExpandHeight = false;
        var steps = stepsRt.gameObject.AddComponent<StepInfoView>();
        steps.contentParent = stepsRt;
        steps.pointPrefab = StepPoint;

        var reloadViewRt = UiKit.Rect("ReloadView", hudPage.transform, new Vector2(0.5f, 0.5f), new Vector2(420f, 40f), new Vector2(0f, -260f));
        var reloadGroup = reloadViewRt.gameObject.AddComponent<CanvasGroup>();
        UiKit.Fill(reloadViewRt, UiKit.OliveDark, ImageShape.RoundedRectangle, 20f).raycastTarget = false;
        var reloadFillRt = UiKit.Rect("Fill", reloadViewRt);
        reloadFillRt.Stretch();
        var reloadFill = UiKit.Fill(reloadFillRt, UiKit.Brass, ImageShape.RoundedRectangle, 20f);
        reloadFill.raycastTarget = false;
        // Fills sideways over the dark bar of the same size, so the brass part reads as progress.
        // The label is added after it and stays readable on top.
        reloadFill.type = ImageType.Filled;
        reloadFill.fillMethod = FillMethod.Horizontal;
        var reloadInfo = UiKit.Label(reloadViewRt, "ReloadInfo", "RELOADING", 44f, UiKit.Ink);
        var reloadView = reloadViewRt.gameObject.AddComponent<ReloadView>();
        reloadView.canvasGroup = reloadGroup;
        reloadView.fillImage = reloadFill;
        reloadView.reloadInfo = reloadInfo.gameObject;
        reloadView.isPlaying = binder?.isPlaying;

        // The same corner, offset and width as the reload button, so the count appears in one
        // place whichever of the two shows it.
        var bulletsRt = UiKit.Rect("BulletView", hudPage.transform, new Vector2(0f, 0f), new Vector2(260f, 120f), new Vector2(220f, 420f));
        var bulletsText = UiKit.Label(bulletsRt, "Value", "", 80f, UiKit.Ink);
        // The label lies over the middle of the reload button and comes later in the page, so as a
        // raycast target it would take that button's presses.
        bulletsText.raycastTarget = false;
        var bullets = bulletsRt.gameObject.AddComponent<BulletView>();
        bullets.valueText = bulletsText;

        var aimPage = UiKit.Page("AimButtonView", hudPage.transform, "AimButtonView");
        var aimRt = UiKit.Rect("AimButton", aimPage.transform, new Vector2(1f, 0f), new Vector2(AimButtonSize, AimButtonSize), AimButtonPosition);
        // Left as a raycast target, unlike the decorative fills: a press has to land on it before
        // it can bubble up to AimButtonView.
        UiKit.Fill(aimRt, UiKit.Olive, ImageShape.Circle);
        UiKit.Label(aimRt, "Label", "AIM", 80f, UiKit.Ink);
        // Beside its page, so it shows and hides the page; presses on the round button bubble up to it.
        var aimButton = aimPage.gameObject.AddComponent<AimButtonView>();
        aimButton.pressArea = aimRt;
        // Above the aim page, so its presses reach these buttons first.
        if (consumables != null) BuildConsumables(hudPage.transform, player, consumables);

        hud = new Hud(manager, aimButton, reload, health, crosshair, scope, damage, healPage, steps, reloadView, bullets);
        return canvasGo;
    }

    /// <summary>
    /// Makes the page with the two buttons, and gives the view and the buttons the variables of the
    /// same system. The buttons are 200 wide with centres 230 apart, which leaves 30 between them.
    /// They reach 270 in from the right side, clear of the aim button, whose edge is 460 in.
    /// </summary>
    private static void BuildConsumables(Transform parent, PlayerController player, Consumable.ConsumableWiring w)
    {
        var page = UiKit.Page("ConsumableView", parent, "ConsumableView");
        var view = page.gameObject.AddComponent<Consumable.ConsumableView>();
        view.consumableStartIndex = w.System.consumableStartIndex;
        view.consumableEnabled = w.System.consumableEnabled;
        view.currentMissionIndex = w.MissionIndex;

        // In the bottom corner, over the foreground of the cover view, where no enemy stands.
        var grenade = ConsumableButton(page.transform, "GrenadeButton", "hud_grenade", new Vector2(-170f, 460f), w, w.System.grenadeAmount, w.System.grenadeRvRewardAmount);
        grenade.gameObject.AddComponent<Consumable.GrenadeConsumableButton>();
        var medkit = ConsumableButton(page.transform, "MedkitButton", "hud_medkit", new Vector2(-170f, 230f), w, w.System.medKitAmount, w.System.medKitRvRewardAmount);
        medkit.gameObject.AddComponent<Consumable.MedKitConsumableButton>().player = player;
    }

    /// <summary>
    /// Makes what both consumables have in common and returns the shared component; the caller then
    /// adds the grenade or medkit component to the same object.
    /// </summary>
    private static Consumable.ConsumableButton ConsumableButton(Transform parent, string name, string captionTerm, Vector2 at, Consumable.ConsumableWiring w,
        Engine.Variables.IntVariable amount, Engine.Variables.IntVariable refill)
    {
        var rt = UiKit.Rect(name, parent, new Vector2(1f, 0f), new Vector2(200f, 200f), at);
        // Everything visible hangs under this child, which becomes viewParent. It can be switched
        // off while the root, with the button and its scripts, stays active.
        var visuals = UiKit.Rect("View", rt);
        visuals.Stretch();
        var back = UiKit.Fill(visuals, Consumable.ConsumableButton.UsableColor, ImageShape.Circle);
        // The press area is fully transparent; the visible circle is the separate background,
        // which starts in the usable colour.
        UiKit.Button(rt, new Color(0f, 0f, 0f, 0f), 100f);
        UiKit.Term(visuals, "Caption", captionTerm, 34f, UiKit.Ink).rectTransform.anchoredPosition = new Vector2(0f, 40f);
        var amountRt = UiKit.Rect("Amount", visuals, new Vector2(0.5f, 0.5f), new Vector2(160f, 90f), new Vector2(0f, -30f));
        var label = UiKit.Label(amountRt, "0", 70f, UiKit.Ink);
        // Takes nearly the same place as the amount, so the two are readable only one at a time;
        // each is passed on as its own object for switching.
        var adRt = UiKit.Rect("Rewarded", visuals, new Vector2(0.5f, 0.5f), new Vector2(150f, 70f), new Vector2(0f, -35f));
        UiKit.Fill(adRt, UiKit.Brass, ImageShape.RoundedRectangle, 20f).raycastTarget = false;
        UiKit.Label(adRt, "Label", "AD +", 40f, UiKit.Brown).raycastTarget = false;
        var button = rt.gameObject.AddComponent<Consumable.ConsumableButton>();
        button.adsSystem = w.Ads;
        button.consumableAmount = amount;
        button.consumableRVRewardAmount = refill;
        button.isPlaying = w.IsPlaying;
        button.background = back;
        button.viewParent = visuals.gameObject;
        button.amountSection = amountRt.gameObject;
        button.amountLabel = label;
        button.rewardedIcon = adRt.gameObject;
        return button;
    }

    /// <summary>
    /// The factory behind StepPoint. The brass fill has the same size as the dark disc, so an empty
    /// dot is all dark and a full one all brass. FillItem starts it at 0.
    /// </summary>
    private static GameObject BuildStepPoint(Transform? parent)
    {
        var rt = UiKit.Rect("StepPoint", parent);
        rt.sizeDelta = new Vector2(44f, 44f);
        UiKit.Fill(rt, UiKit.OliveDark, ImageShape.Circle).raycastTarget = false;
        var fillRt = UiKit.Rect("Fill", rt);
        fillRt.Stretch();
        var fill = UiKit.Fill(fillRt, UiKit.Brass, ImageShape.Circle);
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        var item = rt.gameObject.AddComponent<FillItem>();
        item.fillImage = fill;
        item.startFillAmount = 0f;
        return rt.gameObject;
    }

    /// <summary>
    /// Builds four bars around the centre, up, down, right and left. Size sets their length and
    /// resting distance, spread their distance at full spread. For 60 and 14 the bars are 30.8
    /// long, rest 21 from the centre and move out to 60.
    /// </summary>
    private static CrosshairItemContainer Crosshair(Transform parent, string name, float spread, float size)
    {
        // The machine gun's bars reach about 114 from the centre at full spread, inside the 150 of
        // this box.
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        var container = rt.gameObject.AddComponent<CrosshairItemContainer>();
        var dirs = new[] { new Vector2(0f, 1f), new Vector2(0f, -1f), new Vector2(1f, 0f), new Vector2(-1f, 0f) };
        foreach (var d in dirs)
        {
            // The long side follows the direction. Half a length is 1.1 times size and the resting
            // distance 1.5 times, so a gap of 0.4 times size stays open in the middle: 5.6 for
            // size 14.
            var pieceSize = d.X == 0f ? new Vector2(8f, size * 2.2f) : new Vector2(size * 2.2f, 8f);
            var piece = UiKit.Rect("Piece", rt, new Vector2(0.5f, 0.5f), pieceSize, d * size * 1.5f);
            var image = UiKit.Fill(piece, CrosshairItemContainer.OffTarget);
            image.raycastTarget = false;
            var part = piece.gameObject.AddComponent<CrosshairPart>();
            // A spread of 0 gives endPosition and 1 gives startPosition, so 0.5 puts a 60/14 bar
            // at 40.5. The end equals the position the piece was created at, so it does not jump
            // on its first Update.
            part.endPosition = d * size * 1.5f;
            part.startPosition = d * spread;
            // Each bar goes into both lists: SetSpread moves only what is in pieces, and
            // SetOnTarget colours only what is in crosshairImages.
            container.pieces.Add(part);
            container.crosshairImages.Add(image);
        }
        return container;
    }
}
