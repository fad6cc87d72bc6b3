/*
 * Equips by key: the weapon system supplies the definition, the animator gets its type, and the
 * slot builds or reuses the object. LateUpdate then moves the slot to the pivot of the hand in
 * use, which SwitchWeaponHand flips.
 */
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Weapon;

/// <summary>Shows the equipped weapon in the soldier's hand and keeps the slot on the hand's pivot after the pose.</summary>
public sealed class WeaponViewController : MonoBehaviour
{
    public static readonly int WeaponTypeAnimationKey = Animator.StringToHash("weapon_type");

    private bool _useRightHand = true;

    public WeaponView? primarySlot;
    public SoldierController? soldierView;
    public WeaponSystem? weaponSystem;

    public WeaponModel? PrimaryWeaponModel { get; private set; }

    public void EquipWeapon(string primaryKey)
    {
        PrimaryWeaponModel = weaponSystem?.GetModel(primaryKey);
        // A failed lookup leaves PrimaryWeaponModel null, while the animator, the hand flag and
        // the slot are not touched.
        if (PrimaryWeaponModel == null)
        {
            Engine.Engine.Current.Log.Error($"Weapon \"{primaryKey}\" has no definition; the hands stay as they are");
            return;
        }
        soldierView?.CurrentSoldier?.animator.SetFloat(WeaponTypeAnimationKey, (float)PrimaryWeaponModel.type);
        _useRightHand = true;
        if (primarySlot == null) return;
        // The slot searches this list when it builds, so it must be set before Equip. A non-null
        // model proves weaponSystem is non-null here.
        primarySlot.weaponModels = weaponSystem!.weaponModels;
        primarySlot.Equip(primaryKey);
        primarySlot.WeaponObject?.GetComponentInChildren<AddressableMeshLoader>()?.LoadDefaultAsset();
    }

    /// <summary>Builds the weapon of the key ahead in the slot, for a switch to it later in the level.</summary>
    public void PrepareWeapon(string key)
    {
        if (primarySlot == null || weaponSystem == null) return;
        primarySlot.weaponModels = weaponSystem.weaponModels;
        primarySlot.Prepare(key);
    }

    public void SwitchWeaponHand()
    {
        var soldier = soldierView?.CurrentSoldier;
        // Going from right to left, the left pivot first takes the slot's present pose, so the
        // weapon doesn't jump at the handover. Going back needs no copy: the slot returns to the
        // right pivot.
        if (_useRightHand && soldier != null && primarySlot != null)
            soldier.primaryLeftWeaponPivot.SetPositionAndRotation(primarySlot.transform.position, primarySlot.transform.rotation);
        _useRightHand = !_useRightHand;
    }

    protected override void LateUpdate()
    {
        var soldier = soldierView?.CurrentSoldier;
        if (soldier == null || primarySlot == null || primarySlot.WeaponKey == null) return;
        var pivot = _useRightHand ? soldier.primaryRightWeaponPivot : soldier.primaryLeftWeaponPivot;
        primarySlot.transform.SetPositionAndRotation(pivot.position, pivot.rotation);
    }
}
