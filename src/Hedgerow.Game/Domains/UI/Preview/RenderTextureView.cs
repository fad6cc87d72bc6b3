using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.UI.Preview;

/// <summary>An image showing a turning weapon from a borrowed preview station; a finger turns it.</summary>
public sealed class RenderTextureView : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public bool isInteractable = true;
    public float autoRotateSpeed = 40f;
    /// <summary>The pools it borrows from; by default the running engine's provider.</summary>
    public RenderSourceProvider? provider;

    private WeaponRenderSource? _rifleRenderSource;
    private WeaponRenderSource? _sniperRenderSource;
    private WeaponRenderSource? _machineGunRenderSource;
    private RawImage? _rawImage;
    private IRenderView? _activeRenderer;

    public GameObject? CurrentRenderObject => _activeRenderer?.RenderObject;
    public IRenderView? Active => _activeRenderer;

    protected override void Awake()
    {
        _rawImage = GetComponent<RawImage>() ?? gameObject.AddComponent<RawImage>();
        _rawImage.raycastTarget = isInteractable;
    }

    public void ShowRifle(string key) => Show(WeaponType.Rifle, key);
    public void ShowSniper(string key) => Show(WeaponType.Sniper, key);
    public void ShowMachineGun(string key) => Show(WeaponType.MachineGun, key);

    public void Show(WeaponType type, string key)
    {
        ref var cached = ref Cached(type);
        if (_activeRenderer != null && ReferenceEquals(_activeRenderer, cached))
        {
            cached!.StartRender(key, autoRotateSpeed);
            return;
        }
        _activeRenderer?.StopRender();
        _activeRenderer = null;
        var pools = provider ?? RenderSourceProvider.Instance;
        var station = type switch
        {
            WeaponType.Sniper => pools?.GetSniperSource(key),
            WeaponType.MachineGun => pools?.GetMachineGunSource(key),
            _ => pools?.GetRifleSource(key),
        };
        // A pool run dry leaves the image blank; the pools are sized so that it should not happen.
        if (station == null)
        {
            if (_rawImage != null) _rawImage.texture = null;
            return;
        }
        cached = station;
        if (_rawImage != null) _rawImage.texture = station.Texture;
        _activeRenderer = station;
        station.AddReceiver();
        station.StartRender(key, autoRotateSpeed);
    }

    private SoldierRenderSource? _agentRenderSource;

    /// <summary>Shows an agent holding the weapon model at the path (none: empty hands).</summary>
    public void ShowAgent(string agentKey, string? weaponModelPath)
    {
        if (_activeRenderer != null && ReferenceEquals(_activeRenderer, _agentRenderSource))
        {
            _agentRenderSource!.StartRender(agentKey, weaponModelPath, autoRotateSpeed);
            return;
        }
        _activeRenderer?.StopRender();
        _activeRenderer = null;
        var station = (provider ?? RenderSourceProvider.Instance)?.GetAgentSource(agentKey);
        if (station == null)
        {
            if (_rawImage != null) _rawImage.texture = null;
            return;
        }
        _agentRenderSource = station;
        if (_rawImage != null) _rawImage.texture = station.Texture;
        _activeRenderer = station;
        station.AddReceiver();
        station.StartRender(agentKey, weaponModelPath, autoRotateSpeed);
    }

    private ref WeaponRenderSource? Cached(WeaponType type)
    {
        switch (type)
        {
            case WeaponType.Sniper: return ref _sniperRenderSource;
            case WeaponType.MachineGun: return ref _machineGunRenderSource;
            default: return ref _rifleRenderSource;
        }
    }

    public void Hide()
    {
        if (_activeRenderer == null) return;
        _activeRenderer.StopRender();
        _activeRenderer = null;
    }

    protected override void OnDestroy() => Hide();

    public void OnPointerDown(PointerEventData eventData) => _activeRenderer?.Rotator.Hold();
    public void OnPointerUp(PointerEventData eventData) => _activeRenderer?.Rotator.Release();
    public void OnDrag(PointerEventData eventData) => _activeRenderer?.Rotator.Drag(new Vector3(-eventData.delta.X, -eventData.delta.Y, 0f));
}
