using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.UI.Preview;

/// <summary>An image showing a turning model from a station borrowed from a pool; a finger turns it.</summary>
public sealed class RenderTextureView : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public bool isInteractable = true;
    public float autoRotateSpeed = 40f;
    /// <summary>The pools it borrows from; by default the running engine's provider.</summary>
    public RenderSourceProvider? provider;

    // The station last borrowed from each pool, reused while it is the active one.
    private readonly Dictionary<string, PreviewStation> _cached = new(StringComparer.Ordinal);
    private RawImage? _rawImage;
    private IRenderView? _activeRenderer;

    public GameObject? CurrentRenderObject => _activeRenderer?.RenderObject;
    public IRenderView? Active => _activeRenderer;

    protected override void Awake()
    {
        _rawImage = GetComponent<RawImage>() ?? gameObject.AddComponent<RawImage>();
        _rawImage.raycastTarget = isInteractable;
    }

    /// <summary>Shows the key's model from the pool's station, holding what held names (for a model that holds something).</summary>
    public void Show(string pool, string key, string? held)
    {
        _cached.TryGetValue(pool, out var cached);
        if (_activeRenderer != null && ReferenceEquals(_activeRenderer, cached))
        {
            cached!.StartRender(key, held, autoRotateSpeed);
            return;
        }
        _activeRenderer?.StopRender();
        _activeRenderer = null;
        var station = (provider ?? RenderSourceProvider.Instance)?.Borrow(pool, key);
        // A pool run dry leaves the image blank; the pools are sized so that it should not happen.
        if (station == null)
        {
            if (_rawImage != null) _rawImage.texture = null;
            return;
        }
        _cached[pool] = station;
        if (_rawImage != null) _rawImage.texture = station.Texture;
        _activeRenderer = station;
        station.AddReceiver();
        station.StartRender(key, held, autoRotateSpeed);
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
