using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.UI.Preview;

namespace Hedgerow.Game.Weapon;

/// <summary>A weapon station: the weapon slot under its turning root.</summary>
public sealed class WeaponRenderSource : PreviewStation
{
    public WeaponView View { get; private set; } = null!;
    public string? Key { get; private set; }

    public override GameObject? RenderObject => View.WeaponObject;

    public override void Init()
    {
        base.Init();
        View = gameObject.GetComponentInChildren<WeaponView>(true)!;
    }

    public override void StartRender(string key, string? held, float autoRotateSpeed) => StartRender(key, autoRotateSpeed);

    public void StartRender(string key, float autoRotateSpeed)
    {
        Key = key;
        Source.StartRender(key);
        Source.rotator.Reset();
        Source.rotator.autoRotateSpeed = autoRotateSpeed;
        View.Equip(key);
    }

    public override void StopRender()
    {
        Source.StopRender();
        if (Source.RenderReceiverCount == 0) View.UnEquip();
    }
}

/// <summary>The weapon previews: one pool of stations per weapon class, and an image showing a weapon from its class's pool.</summary>
public static class WeaponPreviews
{
    // The square picture must hold the weapon whole as it turns: a hand weapon reaches about a metre from its grip to
    // the muzzle, and a mounted gun stands on its tripod about a metre tall, so its camera sits higher as well.
    private static readonly Vector3 HandWeaponCamera = new(0f, 0.12f, -3.4f);
    private static readonly Vector3 MountedWeaponCamera = new(0f, 0.62f, -3.3f);

    public static string PoolOf(WeaponType type) => type switch
    {
        WeaponType.Sniper => "Sniper",
        WeaponType.MachineGun => "MachineGun",
        _ => "Rifle",
    };

    /// <summary>Builds a provider with its weapon stations; each station draws the weapons of the given definitions.</summary>
    public static RenderSourceProvider Create(IReadOnlyList<WeaponModel> models, int poolSize = RenderSourceProvider.DefaultPoolSize, int textureSize = 512)
    {
        var provider = RenderSourceProvider.Create();
        foreach (var (type, cameraAt) in new[] { (WeaponType.Rifle, HandWeaponCamera), (WeaponType.Sniper, HandWeaponCamera), (WeaponType.MachineGun, MountedWeaponCamera) })
        {
            var pool = PoolOf(type);
            for (int i = 0; i < poolSize; i++)
                provider.AddStation<WeaponRenderSource>(pool, pool + " render source is not enough for weaponIndex:", "Station", textureSize, cameraAt, 32f, 0f,
                    slot => slot.AddComponent<WeaponView>().weaponModels = models);
        }
        return provider;
    }

    /// <summary>The class's station at the index.</summary>
    public static WeaponRenderSource Station(this RenderSourceProvider provider, WeaponType type, int index) =>
        (WeaponRenderSource)provider.Pool(PoolOf(type))[index];

    public static void Show(this RenderTextureView view, WeaponType type, string key) => view.Show(PoolOf(type), key, null);
    public static void ShowRifle(this RenderTextureView view, string key) => view.Show(WeaponType.Rifle, key);
    public static void ShowSniper(this RenderTextureView view, string key) => view.Show(WeaponType.Sniper, key);
    public static void ShowMachineGun(this RenderTextureView view, string key) => view.Show(WeaponType.MachineGun, key);
}
