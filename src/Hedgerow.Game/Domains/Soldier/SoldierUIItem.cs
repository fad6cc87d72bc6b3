/*
 * Binds one agent to a shared item card and passes later changes of selection, level and ownership
 * on to it. The owner sets soldierSystem before Init, because without it the card shows neither a
 * maximum level nor an upgrade mark.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.UI.Widgets;

namespace Hedgerow.Game.Soldier;

/// <summary>One roster row: the shared item card filled for an agent.</summary>
public sealed class SoldierUIItem : MonoBehaviour
{
    public ScrollUIItem? item;
    public SoldierSystem? soldierSystem;

    public string Key { get; private set; } = "";
    public SoldierModel? Model { get; private set; }

    public void Init(SoldierModel model, string key, bool isEquipped, bool isOwned, string? selectedItemKey, Action<string>? onSelected)
    {
        // Stored before the card check, so the page can find and refill a row that has no card.
        Model = model;
        Key = key;
        if (item == null) return;
        var icon = Engine.Resources.Resources.LoadIfExists<Sprite>(model.iconPath);
        // An agent with five upgradeStats entries is at the maximum from level 5; one not owned
        // never is.
        bool maxLevel = isOwned && soldierSystem != null && soldierSystem.IsMaxLevel(key);
        item.Init(icon, model.price, CurrencyType.Gold, key, isEquipped, isOwned, maxLevel, 0, 3, 5, selectedItemKey, false, false, onSelected);
        item.ShowName(DisplayName(model));
        UpdateIndicator(key, isOwned);
    }

    /// <summary>The agent's name in the player's language, else its authored name.</summary>
    public static string DisplayName(SoldierModel model)
    {
        // An empty text, or the key handed back unchanged, counts as no translation.
        var text = Scripts.GameText.Get(model.key);
        return string.IsNullOrEmpty(text) || text == model.key ? model.name : text;
    }

    /// <summary>The card's upgrade mark: an owned agent whose next level can be paid now.</summary>
    public void UpdateIndicator(string soldierKey, bool isOwned) =>
        item?.UpdateActionIndicator(isOwned && soldierSystem != null && soldierSystem.IsUpgradeAvailable(soldierKey));

    public void SetSelected(string? key) => item?.SetSelected(key);

    /// <summary>
    /// Uses the row's own Key, so Init must have run first.
    /// </summary>
    public void ShowLevelInfo(int level) => item?.ShowLevelInfo(level, soldierSystem != null && soldierSystem.IsMaxLevel(Key), 0, 0);

    public void HideLevelInfo() => item?.HideLevelInfo();

    public void SetOwned() => item?.SetOwned();

    public void SetEquip(bool isEquipped) => item?.SetEquip(isEquipped);

    public Sprite? GetIcon() => item?.iconImage?.sprite;
}
