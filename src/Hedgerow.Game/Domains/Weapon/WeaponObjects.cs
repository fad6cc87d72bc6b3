using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;

namespace Hedgerow.Game.Weapon;

/// <summary>
/// Builds the object of a player weapon: its shot settings and fire controller, a muzzle, the effects and a mesh
/// loader that brings the model from the local store. Registered as templates under each weapon's prefab path.
/// </summary>
public static class WeaponObjects
{
    public const string DefaultModelPath = "Models/Weapons/Rifle";

    private const int MachineGunKicks = 8;

    /// <summary>The procedural model that stands for a weapon of the type.</summary>
    public static string ModelPath(WeaponType type) => type switch
    {
        WeaponType.Sniper => "Models/Weapons/SniperRifle",
        WeaponType.MachineGun => "Models/Weapons/MountedMachineGun",
        _ => "Models/Weapons/SubmachineGun",
    };

    /// <summary>The weapon's own model, or its type's when it has none.</summary>
    public static string ModelPath(WeaponModel model) =>
        Art.Models.WeaponModels.HasOwnModel(model.key) ? Art.Models.WeaponModels.PathOf(model.key) : ModelPath(model.type);

    /// <summary>Registers a template for every model whose prefab path is not registered yet.</summary>
    public static void Register(IEnumerable<WeaponModel> models)
    {
        var resources = Engine.Engine.Current.Resources;
        // The models and effects the weapons show, once per engine.
        if (!resources.Exists(DefaultModelPath)) Art.Models.ModelLibrary.Register(resources);
        if (!resources.Exists(Art.Effects.EffectLibrary.MuzzleFlash)) Art.Effects.EffectLibrary.Register();
        foreach (var m in models)
        {
            if (string.IsNullOrEmpty(m.prefabPath) || resources.Exists(m.prefabPath)) continue;
            var model = m;
            Resources.Register(m.prefabPath, () => new Template(model.prefabPath, p => Build(model, p)));
        }
    }

    public static GameObject Build(WeaponModel model, Transform? parent)
    {
        var go = new GameObject(model.key, parent);
        var config = go.AddComponent<GunConfig>();
        config.Apply(model.type, model.gunConfig);
        var response = go.AddComponent<GunResponseController>();
        // A mounted gun at full rate fires every few frames, and each kick lasts about a third of a second.
        if (model.type == WeaponType.MachineGun) response.PrepareKicks(MachineGunKicks);
        var fire = go.AddComponent<PlayerFireController>();
        fire.recoilX = model.gunConfig.recoilX;
        fire.recoilY = model.gunConfig.recoilY;
        fire.canTriggerBulletTime = model.gunConfig.canTriggerBulletTime;
        if (model.gunConfig.fireOnAim)
        {
            var v = Player.PlayerVariables.Current;
            fire.customFireBehaviour = new Player.FireOnAimBehaviour(v.isTouching, v.aimOnTarget);
        }
        fire.playSoundEffect = Sound.SoundManager.PlaySoundEffect;
        // A couple of shots can ring at once; their sounds are built with the weapon, not on its first shots.
        Sound.SoundManager.Prewarm(model.gunConfig.shootSoundKey, 2);
        Sound.SoundManager.Prewarm(Player.PlayerController.ReloadSoundKey(model.type), 1);
        var muzzle = new GameObject("Muzzle", go.transform);
        muzzle.transform.localPosition = new System.Numerics.Vector3(0f, 0.03f, model.type == WeaponType.Sniper ? 0.93f : 0.6f);
        config.muzzlePoint = muzzle.transform;
        go.AddComponent<WeaponEffects>();
        if (model.type == WeaponType.Sniper)
        {
            go.AddComponent<ScopeDataContainer>().scope = ScopeDataContainer.PictureFor(model.key);
        }
        var mesh = new GameObject("Mesh", go.transform);
        var loader = mesh.AddComponent<AddressableMeshLoader>();
        var store = LocalAssetStore.Current;
        loader.assetRef = store.Reference(ModelPath(model));
        loader.defaultAssetRef = store.Reference(DefaultModelPath);
        return go;
    }
}
