/*
 * Carries weapon progress as JSON from WeaponSystem's SaveData to its LoadData.
 */
namespace Hedgerow.Game.Weapon;

/// <summary>The record under "weapon_data".</summary>
public sealed class WeaponSaveData
{
    public int weaponUnlockStep;
    /// <summary>
    /// Saved without lent weapons; null loads as an empty list.
    /// </summary>
    public List<WeaponInfo>? availableWeapons;
    public List<string>? unlockedWeaponKeys;
    public string? currentRifleKey;
    public string? currentSniperKey;
    public string? currentMachineGunKey;
}
