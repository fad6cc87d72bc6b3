using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.UI.Preview;

/// <summary>The pools of preview stations, one per weapon class; an image asking for a key on show shares its station.</summary>
public sealed class RenderSourceProvider : MonoBehaviour
{
    /// <summary>Stations per pool when the provider builds its own.</summary>
    public const int DefaultPoolSize = 2;

    // Far below every level and out of reach of the main camera's far plane, so no level camera sees a preview.
    private static readonly Vector3 StationOrigin = new(0f, -4000f, 0f);

    private readonly Logger _log = Logger.For<RenderSourceProvider>();

    public readonly List<WeaponRenderSource> rifleSources = new();
    public readonly List<WeaponRenderSource> sniperSources = new();
    public readonly List<WeaponRenderSource> machineGunSources = new();
    public readonly List<SoldierRenderSource> agentSources = new();
    private int _stationCount;

    /// <summary>The running engine's provider, or none before one is made.</summary>
    public static RenderSourceProvider? Instance
    {
        get
        {
            var p = Hedgerow.Engine.Engine.Current.GetService<RenderSourceProvider>();
            return p == null || p.IsDestroyed ? null : p;
        }
    }

    protected override void Awake() => Hedgerow.Engine.Engine.Current.SetService(this);

    /// <summary>Builds a provider with its stations; each station draws the weapons of the given definitions.</summary>
    public static RenderSourceProvider Create(IReadOnlyList<WeaponModel> models, int poolSize = DefaultPoolSize, int textureSize = 512)
    {
        var go = new GameObject("RenderSourceProvider");
        GameObject.DontDestroyOnLoad(go);
        var provider = go.AddComponent<RenderSourceProvider>();
        foreach (var (pool, cameraAt) in new[] { (provider.rifleSources, HandWeaponCamera), (provider.sniperSources, HandWeaponCamera), (provider.machineGunSources, MountedWeaponCamera) })
            for (int i = 0; i < poolSize; i++)
                pool.Add(BuildWeaponStation(go.transform, models, provider._stationCount++, textureSize, cameraAt));
        return provider;
    }

    /// <summary>
    /// One station in the far-off row: a camera at the given place drawing into its own texture, a light, and the
    /// turning root with the slot the model goes in. The station starts free (inactive).
    /// </summary>
    private static (GameObject station, GameObject slot) BuildStation(Transform parent, string name, int index, int textureSize,
        Vector3 cameraAt, float fieldOfView, float pitch = 0f)
    {
        var station = new GameObject(name + " " + index, parent);
        station.transform.position = StationOrigin + new Vector3(index * 60f, 0f, 0f);
        var camGo = new GameObject("Camera", station.transform);
        camGo.transform.localPosition = cameraAt;
        if (pitch != 0f) camGo.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0f, pitch, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = 12f;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.clearColor = true;
        var lightGo = new GameObject("Light", station.transform);
        lightGo.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.7f, 0f);
        lightGo.AddComponent<Light>().shadows = false;
        var root = new GameObject("Model", station.transform);
        var rotator = root.AddComponent<ModelViewRotator>();
        var slot = new GameObject("Slot", root.transform);
        var source = station.AddComponent<RenderTextureSource>();
        source.texture = new RenderTexture(textureSize, textureSize);
        source.rotator = rotator;
        // The camera is linked on creation.
        source.LinkCamera();
        return (station, slot);
    }

    // The square picture must hold the weapon whole as it turns: a hand weapon reaches about a metre from its grip to
    // the muzzle, and a mounted gun stands on its tripod about a metre tall, so its camera sits higher as well.
    private static readonly Vector3 HandWeaponCamera = new(0f, 0.12f, -3.4f);
    private static readonly Vector3 MountedWeaponCamera = new(0f, 0.62f, -3.3f);

    private static WeaponRenderSource BuildWeaponStation(Transform parent, IReadOnlyList<WeaponModel> models, int index, int textureSize, Vector3 cameraAt)
    {
        var (station, slot) = BuildStation(parent, "Station", index, textureSize, cameraAt, 32f);
        slot.AddComponent<WeaponView>().weaponModels = models;
        var weapon = station.AddComponent<WeaponRenderSource>();
        weapon.Init();
        station.SetActive(false);
        return weapon;
    }

    /// <summary>Builds the agent stations once: a standing soldier framed whole, in the same far-off row as the weapons.</summary>
    public void EnsureAgentPool(IReadOnlyList<Soldier.SoldierModel> agents, int poolSize = DefaultPoolSize, int textureSize = 512)
    {
        if (agentSources.Count > 0) return;
        for (int i = 0; i < poolSize; i++)
        {
            var (station, slot) = BuildStation(transform, "Agent Station", _stationCount++, textureSize, new Vector3(0f, 1.05f, -4.6f), 28f, 0.04f);
            slot.AddComponent<Soldier.SoldierView>().soldierModels = agents;
            var agent = station.AddComponent<SoldierRenderSource>();
            agent.Init();
            station.SetActive(false);
            agentSources.Add(agent);
        }
    }

    /// <summary>The agent station showing the key, else a free one, else none (logged).</summary>
    public SoldierRenderSource? GetAgentSource(string key)
    {
        foreach (var s in agentSources)
            if (s.gameObject.activeSelf && s.Key == key) return s;
        foreach (var s in agentSources)
            if (!s.gameObject.activeSelf) return s;
        _log.Error("Agent render source is not enough for agent:[" + key + "]");
        return null;
    }

    public WeaponRenderSource? GetRifleSource(string key) => Lookup(rifleSources, key, "Rifle render source is not enough for weaponIndex:");
    public WeaponRenderSource? GetSniperSource(string key) => Lookup(sniperSources, key, "Sniper render source is not enough for weaponIndex:");
    public WeaponRenderSource? GetMachineGunSource(string key) => Lookup(machineGunSources, key, "MachineGun render source is not enough for weaponIndex:");

    /// <summary>The station showing the key, else the first free one, else none (logged).</summary>
    private WeaponRenderSource? Lookup(List<WeaponRenderSource> pool, string key, string error)
    {
        foreach (var s in pool)
            if (string.Equals(s.Source.Key, key, StringComparison.Ordinal)) return s;
        foreach (var s in pool)
            if (!s.gameObject.activeSelf) return s;
        _log.Error(error + key + "]");
        return null;
    }
}
