using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.UI.Preview;

/// <summary>The named pools of preview stations (the features fill them); an image asking for a key on show shares its station.</summary>
public sealed class RenderSourceProvider : MonoBehaviour
{
    /// <summary>Stations per pool when the provider builds its own.</summary>
    public const int DefaultPoolSize = 2;

    // Far below every level and out of reach of the main camera's far plane, so no level camera sees a preview.
    private static readonly Vector3 StationOrigin = new(0f, -4000f, 0f);

    private readonly Logger _log = Logger.For<RenderSourceProvider>();

    private readonly Dictionary<string, (List<PreviewStation> Stations, string Shortage)> _pools = new(StringComparer.Ordinal);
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

    /// <summary>Builds a provider with no stations yet.</summary>
    public static RenderSourceProvider Create()
    {
        var go = new GameObject("RenderSourceProvider");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<RenderSourceProvider>();
    }

    /// <summary>The pool's stations, in the order they were added; none for a pool nobody filled.</summary>
    public IReadOnlyList<PreviewStation> Pool(string pool) => _pools.TryGetValue(pool, out var p) ? p.Stations : [];

    /// <summary>
    /// Adds a free station to the pool: its slot is filled with the model's view, and the station component added.
    /// The shortage starts the line logged when the pool runs dry.
    /// </summary>
    public T AddStation<T>(string pool, string shortage, string name, int textureSize, Vector3 cameraAt, float fieldOfView, float pitch,
        Action<GameObject> fillSlot) where T : PreviewStation, new()
    {
        var (station, slot) = BuildStation(transform, name, _stationCount++, textureSize, cameraAt, fieldOfView, pitch);
        fillSlot(slot);
        var source = station.AddComponent<T>();
        source.Init();
        station.SetActive(false);
        if (!_pools.TryGetValue(pool, out var p)) _pools[pool] = p = (new List<PreviewStation>(), shortage);
        p.Stations.Add(source);
        return source;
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

    /// <summary>The pool's station showing the key, else its first free one, else none (logged).</summary>
    public PreviewStation? Borrow(string pool, string key)
    {
        if (!_pools.TryGetValue(pool, out var p)) p = ([], pool + " render source is not enough for:[");
        foreach (var s in p.Stations)
            if (string.Equals(s.Source.Key, key, StringComparison.Ordinal)) return s;
        foreach (var s in p.Stations)
            if (!s.gameObject.activeSelf) return s;
        _log.Error(p.Shortage + key + "]");
        return null;
    }
}
