using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.Weapon;

/// <summary>The per-weapon shot settings beside its <see cref="PlayerFireController"/>.</summary>
public sealed class GunConfig : MonoBehaviour
{
    public WeaponType weaponType;
    public string shootSoundKey = "";
    public float hitDelay;
    public bool isLogger;
    public bool canHitPiercingShot;
    /// <summary>Greatest gap between two pierced enemies' hit points.</summary>
    public float piercingShotDistance = 4f;
    public Transform? muzzlePoint;

    /// <summary>Invoked at every shot start.</summary>
    public event Action? FireEvent;

    public void RaiseFireEvent() => FireEvent?.Invoke();

    public void Apply(WeaponType type, GunConfigData data)
    {
        weaponType = type;
        shootSoundKey = data.shootSoundKey;
        hitDelay = data.hitDelay;
        isLogger = data.isLogger;
        canHitPiercingShot = data.canHitPiercingShot;
        piercingShotDistance = data.piercingShotDistance;
    }
}
