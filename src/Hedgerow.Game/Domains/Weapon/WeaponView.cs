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

    // Weapons built ahead for a switch in the fight (the training's sniper lesson): awake, their model loaded, put away.
    private readonly List<(string Key, GameObject Weapon)> _ready = new(1);

    public void Equip(string weaponKey)
    {
        if (WeaponKey == weaponKey && _weaponObject != null) return;
        UnEquip();
        var weapon = TakeReady(weaponKey);
        if (weapon == null)
        {
            weapon = Build(weaponKey);
            if (weapon == null) return;
        }
        _weaponObject = weapon;
        WeaponKey = weaponKey;
        CurrentFireController = _weaponObject.GetComponent<PlayerFireController>();
    }

    /// <summary>
    /// Builds the weapon of the key while a level loads, so that equipping it in the fight only switches to it: it
    /// wakes and loads its model now, then waits put away until <see cref="Equip"/> takes it.
    /// </summary>
    public void Prepare(string weaponKey)
    {
        if (WeaponKey == weaponKey && _weaponObject != null) return;
        for (int i = 0; i < _ready.Count; i++)
            if (_ready[i].Key == weaponKey && !_ready[i].Weapon.IsDestroyed) return;
        var weapon = Build(weaponKey);
        if (weapon == null) return;
        weapon.GetComponentInChildren<AddressableMeshLoader>()?.LoadNow();
        weapon.SetActive(false);
        _ready.Add((weaponKey, weapon));
    }

    /// <summary>Drops the weapons built ahead: a new level's equipment may have changed since they were built.</summary>
    public void DropPrepared()
    {
        for (int i = 0; i < _ready.Count; i++)
            if (!_ready[i].Weapon.IsDestroyed) Destroy(_ready[i].Weapon);
        _ready.Clear();
    }

    private GameObject? TakeReady(string weaponKey)
    {
        for (int i = 0; i < _ready.Count; i++)
        {
            var (key, weapon) = _ready[i];
            if (key != weaponKey) continue;
            _ready.RemoveAt(i);
            if (weapon.IsDestroyed) return null;
            weapon.SetActive(true);
            return weapon;
        }
        return null;
    }

    private GameObject? Build(string weaponKey)
    {
        WeaponModel? model = null;
        for (int i = 0; i < weaponModels.Count; i++)
            if (weaponModels[i].key == weaponKey) model = weaponModels[i];
        if (model == null)
        {
            Engine.Engine.Current.Log.Error($"Weapon \"{weaponKey}\" has no definition; the hands stay empty");
            return null;
        }
        var template = string.IsNullOrEmpty(model.prefabPath) ? null : Resources.Load<Template>(model.prefabPath);
        return template != null ? template.Instantiate(transform) : WeaponObjects.Build(model, transform);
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
