using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Widgets;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Armory;

/// <summary>One weapon card of the armory list, on the shared item card: how it sorts, locks and fills.</summary>
public sealed class WeaponUIItem : MonoBehaviour
{
    public ScrollUIItem? item;
    public WeaponSystem? weaponSystem;

    public WeaponModel? Model { get; private set; }
    public int OrderRank { get; private set; }
    public string Key => item?.Key ?? Model?.key ?? "";
    public RectTransform Rect => (RectTransform)transform;

    /// <summary>Locked: neither premium nor an event reward and not yet unlocked for purchase.</summary>
    public static bool IsLocked(WeaponModel model, IReadOnlyCollection<string> unlockedWeaponKeys) =>
        !model.premium && !model.IsRewardOnly && !unlockedWeaponKeys.Contains(model.key);

    /// <summary>Owned first (−3), then what can be bought or won (−1), then the locked ones by missions left.</summary>
    public static int Rank(bool owned, bool locked, int missionsLeft) => owned ? -3 : locked ? missionsLeft : -1;

    public void Init(WeaponModel model, string weaponKey, bool isEquipped, bool isOwned, bool isLocked, int currentCardCount, int targetCardCount,
        string? selectedItemKey, Action<string> onSelected)
    {
        Model = model;
        var w = weaponSystem;
        int left = isLocked && w != null ? Math.Max(0, w.CalculateRemainingLevelCount(weaponKey)) : 0;
        // A weapon that is locked by the bar but has no missions left to count is at least one mission away.
        if (isLocked && left == 0) left = 1;
        OrderRank = Rank(isOwned, isLocked, left);
        bool isMax = isOwned && w != null && w.IsMaxLevel(weaponKey);
        if (item == null) return;
        item.ShowName(model.name);
        item.Init(GetIcon(), model.price, model.currencyType, weaponKey, isEquipped, isOwned, isMax, left, currentCardCount, targetCardCount,
            selectedItemKey, model.premium, model.eventReward, onSelected);
    }

    public void ShowLevelInfo(int level, int currentCard, int targetCard) =>
        item?.ShowLevelInfo(level, weaponSystem != null && weaponSystem.IsMaxLevel(Key), currentCard, targetCard);

    public void HideLevelInfo() => item?.HideLevelInfo();
    public void SetSelected(string? key) => item?.SetSelected(key);
    public void SetEquip(bool equipped) => item?.SetEquip(equipped);
    public void SetOwned() => item?.SetOwned();

    /// <summary>The sprite at the model's icon path; none when it is not there.</summary>
    public Sprite? GetIcon()
    {
        if (Model == null || string.IsNullOrEmpty(Model.iconPath) || !Engine.Engine.HasCurrent) return null;
        return Resources.LoadIfExists<Sprite>(Model.iconPath);
    }
}
