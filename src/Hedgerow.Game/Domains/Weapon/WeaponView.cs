using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;

namespace Hedgerow.Game.Weapon;

/// <summary>The slot that holds the object of the weapon shown in the soldier's hands.</summary>
public sealed class WeaponView : MonoBehaviour
{
    private GameObject? _weaponObject;

    /// <summary>The definitions the slot builds weapons from.</summary>
    public IReadOnlyList<WeaponModel> weaponModels = Array.Empty<WeaponModel>();

    public string? WeaponKey { get; private set; }
    public PlayerFireController? CurrentFireController { get; private set; }
    public GameObject? WeaponObject => _weaponObject;

    public void Equip(string weaponKey)
    {
        if (WeaponKey == weaponKey && _weaponObject != null) return;
        UnEquip();
        WeaponModel? model = null;
        for (int i = 0; i < weaponModels.Count; i++)
            if (weaponModels[i].key == weaponKey) model = weaponModels[i];
        if (model == null)
        {
            Engine.Engine.Current.Log.Error($"Weapon \"{weaponKey}\" has no definition; the hands stay empty");
            return;
        }
        var template = string.IsNullOrEmpty(model.prefabPath) ? null : Resources.Load<Template>(model.prefabPath);
        _weaponObject = template != null ? template.Instantiate(transform) : WeaponObjects.Build(model, transform);
        WeaponKey = weaponKey;
        CurrentFireController = _weaponObject.GetComponent<PlayerFireController>();
    }

    public void UnEquip()
    {
        if (WeaponKey == null) return;
        if (_weaponObject != null) Destroy(_weaponObject);
        _weaponObject = null;
        CurrentFireController = null;
        WeaponKey = null;
    }
}
