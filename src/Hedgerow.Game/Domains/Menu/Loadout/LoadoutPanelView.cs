/*
 * Builds the loadout row in code, connects its four slots to the game's systems and decides when
 * the row may appear. Create makes the objects and hands each slot item its texts, images and
 * button; Bind then gives the items their data sources and store action; Show fills them. Call
 * them in that order, since the items read their sources in their own Show and the consumables
 * subscribe to their count there. After Bind, the remote switch also shows and hides the row by
 * itself.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Menu.Loadout;

/// <summary>The home page's loadout row: the weapon, the agent and the grenade and medkit counts the next mission is played with.</summary>
public sealed class LoadoutPanelView : MonoBehaviour
{
    public LoadoutWeaponItem? weaponItem;
    public LoadoutSoldierItem? soldierItem;
    public LoadoutConsumableItem? grenadeItem;
    public LoadoutConsumableItem? medkitItem;
    /// <summary>
    /// Bind replaces these three objects with the systems' own variables, so code that subscribed
    /// to the earlier objects would not hear later changes. With the initial values Show does
    /// nothing, since mission 0 is below start level 1.
    /// </summary>
    public BoolVariable loadoutEnabled = new(true, "loadoutEnabled");
    public IntVariable loadoutStartLevel = new(1, "loadoutStartLevel");
    public IntVariable currentMissionIndex = new(0, "currentMissionIndex");

    /// <summary>
    /// Looked up on the same object at each access; Create adds the PanelView there, and Show and
    /// Hide both depend on it.
    /// </summary>
    public PanelView View => GetComponent<PanelView>()!;

    /// <summary>Shows and fills the row once the feature is on and the mission counter has reached its start; otherwise leaves it as it is.</summary>
    public void Show()
    {
        // The start itself counts as reached: with a start of 1, index 0 returns here and index 1
        // shows the row.
        if (!loadoutEnabled.Value || currentMissionIndex.Value < loadoutStartLevel.Value) return;
        View.Show();
        weaponItem?.Show();
        soldierItem?.Show();
        grenadeItem?.Show();
        medkitItem?.Show();
    }

    // The row belongs to the home page: it fades out and stays built for the page's next show.
    public void Hide() => View.Hide();

    /// <summary>Wires the row to the run's systems: remote switch and start, weapons, agents, consumables.</summary>
    public void Bind(GameSystems systems)
    {
        loadoutEnabled = systems.AbTestSystem.Variables.loadoutEnabled;
        loadoutStartLevel = systems.AbTestSystem.Variables.loadoutStartLevel;
        currentMissionIndex = systems.Variables.currentMissionIndex;
        // Turning the switch on still goes through the mission check in Show. The index and the
        // start level have no subscription here, so their changes take effect at the next Show.
        Subscriptions.Add(loadoutEnabled.Subscribe(on =>
        {
            if (on) Show();
            else Hide();
        }));
        if (weaponItem != null)
        {
            weaponItem.weaponSystem = systems.WeaponSystem;
            // Passed as a function, so the weapon slot asks again at each of its own Shows and
            // follows the latest suggestion; no suggestion means Rifle.
            weaponItem.suggestionWeapon = () => systems.UpgradeSuggestion.NextSuggestionWeapon() ?? WeaponType.Rifle;
        }
        if (soldierItem != null) soldierItem.soldierSystem = systems.Soldiers;
        // Both consumables open at the same mission and lead to the same store category; only the
        // count variable differs.
        foreach (var (item, count) in new[] { (grenadeItem, systems.Consumables.grenadeAmount), (medkitItem, systems.Consumables.medKitAmount) })
        {
            if (item == null) continue;
            item.itemCount = count;
            item.currentMissionIndex = systems.Variables.currentMissionIndex;
            item.consumableStartIndex = systems.Consumables.consumableStartIndex;
            // A local of this pass for the lambda to capture, so each slot runs the store
            // coroutine on its own item.
            var slot = item;
            item.openStore = () => slot.StartCoroutine(Armory.ArmoryPage.StoreProgress(Store.StorePage.Category.Consumable));
        }
    }

    /// <summary>Builds the row of four slots under the parent, across the given band of it.</summary>
    public static LoadoutPanelView Create(Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = UiKit.Span("Loadout", parent, anchorMin, anchorMax);
        rt.gameObject.AddComponent<CanvasGroup>();
        var view = rt.gameObject.AddComponent<PanelView>();
        // The key follows the class name, so renaming the class changes the key as well.
        view.key = nameof(LoadoutPanelView);
        var panel = rt.gameObject.AddComponent<LoadoutPanelView>();

        var weapon = Slot(rt, "Weapon", 0, 1.6f, out var wButton, out var wName, out var wLevel, out var wMark);
        var wIconRt = UiKit.Rect("Icon", weapon, new Vector2(0.5f, 0.42f), new Vector2(384f, 144f), Vector2.Zero);
        var wIcon = UiKit.Fill(wIconRt, Color.white);
        // Graphics laid over a slot take no raycasts, so that a tap on them reaches the slot's
        // button.
        wIcon.raycastTarget = false;
        panel.weaponItem = weapon.gameObject.AddComponent<LoadoutWeaponItem>();
        (panel.weaponItem.button, panel.weaponItem.itemNameText, panel.weaponItem.levelInfoText, panel.weaponItem.upgradeInfo, panel.weaponItem.weaponIcon)
            = (wButton, wName, wLevel, wMark, wIcon);

        var agent = Slot(rt, "Agent", 1.6f, 1f, out var aButton, out var aName, out var aLevel, out var aMark);
        // The equipped agent's portrait; the drawn soldier stays behind it until a portrait is set.
        var head = UiKit.Rect("Head", agent, new Vector2(0.5f, 0.64f), new Vector2(56f, 56f), Vector2.Zero);
        UiKit.Fill(head, Color.Hex("#D9B48A"), ImageShape.Circle).raycastTarget = false;
        var helmet = UiKit.Rect("Helmet", head, new Vector2(0.5f, 0.8f), new Vector2(74f, 34f), Vector2.Zero);
        UiKit.Fill(helmet, Color.Hex("#56633A"), ImageShape.RoundedRectangle, 16f).raycastTarget = false;
        var body = UiKit.Rect("Body", agent, new Vector2(0.5f, 0.42f), new Vector2(100f, 60f), Vector2.Zero);
        UiKit.Fill(body, Color.Hex("#56633A"), ImageShape.RoundedRectangle, 24f).raycastTarget = false;
        // Made after the drawn soldier so that it lies over it, and disabled until there is a
        // portrait to show.
        var portraitRt = UiKit.Rect("Portrait", agent, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), Vector2.Zero);
        var aIcon = UiKit.Fill(portraitRt, Color.white);
        aIcon.raycastTarget = false;
        aIcon.enabled = false;
        // The helmet is a child of the head, so switching the head and the body hides or shows the
        // whole drawn figure.
        var drawn = new[] { head.gameObject, body.gameObject };
        var aLock = Lock(agent, out var aLockText);
        panel.soldierItem = agent.gameObject.AddComponent<LoadoutSoldierItem>();
        (panel.soldierItem.button, panel.soldierItem.itemNameText, panel.soldierItem.levelInfoText, panel.soldierItem.upgradeInfo,
            panel.soldierItem.soldierIcon, panel.soldierItem.lockObject, panel.soldierItem.lockInfoText) = (aButton, aName, aLevel, aMark, aIcon, aLock, aLockText);
        panel.soldierItem.placeholder = drawn;

        // Offsets continue the running sum of weights: weapon 0 to 1.6, agent to 2.6, grenade to
        // 3.6, medkit to 4.6. A new or resized slot must shift those after it and change
        // TotalWeight to match.
        panel.grenadeItem = Consumable(rt, "Grenade", 2.6f, Color.Hex("#4F5A33"));
        panel.medkitItem = Consumable(rt, "Medkit", 3.6f, Color.Hex("#E9E2D0"));
        return panel;
    }

    // Slots share the row by weight: the weapon is wider than the others.
    private const float TotalWeight = 4.6f;
    /// <summary>
    /// A fraction of the row's width, taken off both sides of each slot: neighbours stand 0.024
    /// apart and the outer slots 0.012 from the row's ends.
    /// </summary>
    private const float Gap = 0.012f;

    /// <summary>
    /// Makes the frame that the weapon and agent slots share. The caption and level start empty,
    /// and the slot's item writes them in its Show.
    /// </summary>
    private static RectTransform Slot(RectTransform row, string name, float from, float weight, out Button button, out Text caption, out Text level, out GameObject mark)
    {
        // Weights become anchors from 0 to 1. For the agent, 1.6 / 4.6 + 0.012 gives about 0.360
        // on the left and 2.6 / 4.6 - 0.012 about 0.553 on the right.
        var rt = UiKit.Span(name, row, new Vector2(from / TotalWeight + Gap, 0f), new Vector2((from + weight) / TotalWeight - Gap, 1f));
        button = UiKit.Button(rt, UiKit.Night.WithAlpha(0.82f), 40f);
        var cap = UiKit.Rect("Caption", rt, new Vector2(0.5f, 0.86f), new Vector2(420f, 50f), Vector2.Zero);
        caption = UiKit.Label(cap, "", 34f, UiKit.InkDim);
        caption.raycastTarget = false;
        var badge = UiKit.Rect("Level", rt, new Vector2(0.5f, 0.13f), new Vector2(100f, 48f), Vector2.Zero);
        UiKit.Fill(badge, UiKit.OliveDark, ImageShape.RoundedRectangle, 20f).raycastTarget = false;
        level = UiKit.Label(badge, "Text", "", 34f, UiKit.Brass);
        level.raycastTarget = false;
        var dot = UiKit.Rect("UpgradeMark", rt, new Vector2(0.9f, 0.86f), new Vector2(34f, 34f), Vector2.Zero);
        UiKit.Fill(dot, UiKit.Alert, ImageShape.Circle).raycastTarget = false;
        mark = dot.gameObject;
        // Off until the item's Show finds an upgrade available.
        mark.SetActive(false);
        return rt;
    }

    /// <summary>
    /// Covers the whole slot and starts hidden; the item's Show switches it. Callers add it after
    /// the slot's other children so that it lies over them.
    /// </summary>
    private static GameObject Lock(RectTransform slot, out Text text)
    {
        var rt = UiKit.Rect("Lock", slot);
        rt.Stretch();
        // The cover lets taps through as well, which is how a locked slot can still answer with
        // the missions left.
        UiKit.Fill(rt, UiKit.Night.WithAlpha(0.78f), ImageShape.RoundedRectangle, 40f).raycastTarget = false;
        var pad = UiKit.Rect("Padlock", rt, new Vector2(0.5f, 0.6f), new Vector2(60f, 48f), Vector2.Zero);
        UiKit.Fill(pad, UiKit.Brass, ImageShape.RoundedRectangle, 12f).raycastTarget = false;
        var info = UiKit.Rect("Info", rt, new Vector2(0.5f, 0.22f), new Vector2(300f, 50f), Vector2.Zero);
        text = UiKit.Label(info, "", 30f, UiKit.Ink);
        text.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Builds a slot of weight 1 with an icon and a count in place of the caption, level and
    /// upgrade mark. The item comes back without its variables and store action, which Bind
    /// supplies.
    /// </summary>
    private static LoadoutConsumableItem Consumable(RectTransform row, string name, float from, Color tint)
    {
        var rt = UiKit.Span(name, row, new Vector2(from / TotalWeight + Gap, 0f), new Vector2((from + 1f) / TotalWeight - Gap, 1f));
        var button = UiKit.Button(rt, UiKit.Night.WithAlpha(0.82f), 40f);
        var icon = UiKit.Rect("Icon", rt, new Vector2(0.5f, 0.6f), new Vector2(80f, 80f), Vector2.Zero);
        // The name also picks the drawing: "Grenade" gets a circle with a lever, any other name a
        // rounded box with a cross. Renaming the grenade slot would therefore change its icon.
        UiKit.Fill(icon, tint, name == "Grenade" ? ImageShape.Circle : ImageShape.RoundedRectangle, 16f).raycastTarget = false;
        if (name != "Grenade")
        {
            var bar = UiKit.Rect("CrossH", icon, new Vector2(0.5f, 0.5f), new Vector2(50f, 16f), Vector2.Zero);
            UiKit.Fill(bar, UiKit.Alert).raycastTarget = false;
            var bar2 = UiKit.Rect("CrossV", icon, new Vector2(0.5f, 0.5f), new Vector2(16f, 50f), Vector2.Zero);
            UiKit.Fill(bar2, UiKit.Alert).raycastTarget = false;
        }
        else
        {
            var lever = UiKit.Rect("Lever", icon, new Vector2(0.5f, 1f), new Vector2(24f, 24f), Vector2.Zero);
            UiKit.Fill(lever, Color.Hex("#3B3F42"), ImageShape.RoundedRectangle, 6f).raycastTarget = false;
        }
        var countRt = UiKit.Rect("Count", rt, new Vector2(0.5f, 0.16f), new Vector2(200f, 56f), Vector2.Zero);
        var count = UiKit.Label(countRt, "", 42f, UiKit.Ink);
        count.raycastTarget = false;
        var item = rt.gameObject.AddComponent<LoadoutConsumableItem>();
        item.itemButton = button;
        item.countText = count;
        item.lockObject = Lock(rt, out var lockText);
        item.lockInfoText = lockText;
        return item;
    }
}
