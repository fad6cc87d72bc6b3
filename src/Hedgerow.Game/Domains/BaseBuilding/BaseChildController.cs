using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.BaseBuilding;

/// <summary>
/// One part of a base. Its fill look: the part rises from the ground to its full height as it fills, over a pale
/// marking of its footprint that stays until the part is complete; the rise eases toward the fill each frame.
/// </summary>
public sealed class BaseChildController : MonoBehaviour
{
    public const float EaseRate = 3f;
    public static readonly Color FootprintColor = Color.Hex("#A9BFCC");

    private readonly List<ShapeRenderer> _renderers = new();
    private GameObject? _footprint;
    private float _targetRate;
    private float _currentRate;
    private bool _ready;
    private bool _isFull;

    public float FillRate { get; private set; }
    public float CurrentRate => _currentRate;

    /// <summary>Raised when the part shows full.</summary>
    public event Action? OnActive;

    /// <summary>Where the price label and the effects go: the top of the part.</summary>
    public Vector3 priceViewSnapTarget => transform.position + Vector3.UnitY * (_height + 0.3f);

    private float _height = 1f;

    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        _renderers.AddRange(gameObject.GetComponentsInChildren<ShapeRenderer>(true));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in _renderers)
        {
            var p = r.transform.localPosition;
            var half = Vector3.Abs(r.size) * 0.5f;
            // Spheres, capsules and cylinders are 1 m across; a cylinder or capsule 2 m tall.
            if (r.shape is Shape.Capsule or Shape.Cylinder) half.Y *= 2f;
            min = Vector3.Min(min, p - half);
            max = Vector3.Max(max, p + half);
        }
        if (_renderers.Count == 0) return;
        _height = Math.Max(0.2f, max.Y);
        var marker = ShapeRenderer.AddPart(transform.parent ?? transform, name + " Footprint", Shape.Box, FootprintColor,
            transform.localPosition + Vector3.Transform(new Vector3((min.X + max.X) * 0.5f, 0.02f, (min.Z + max.Z) * 0.5f), transform.localRotation),
            new Vector3(Math.Max(0.2f, max.X - min.X), 0.03f, Math.Max(0.2f, max.Z - min.Z)), transform.localRotation);
        marker.castShadows = false;
        _footprint = marker.gameObject;
    }

    /// <summary>Sets the fill; a part turning full plays its completion effect when <paramref name="playEffect"/>.</summary>
    public void Fill(float fillRate, bool playEffect)
    {
        Ready();
        FillRate = fillRate;
        if (fillRate >= 0.99f)
        {
            bool turnsFull = !_isFull;
            _isFull = true;
            if (turnsFull && playEffect)
            {
                EffectPool.Current.Spawn(EffectLibrary.BasePartCompleted, priceViewSnapTarget - Vector3.UnitY * 0.3f, Quaternion.Identity, null, 5f);
                OnActive?.Invoke();
            }
            _targetRate = 1f;
            if (!playEffect) _currentRate = 1f;
        }
        else
        {
            _isFull = false;
            _targetRate = fillRate;
            if (fillRate <= 0f || !playEffect) _currentRate = fillRate;
        }
        Apply();
    }

    protected override void Update()
    {
        if (MathF.Abs(_targetRate - _currentRate) <= 0.001f) return;
        _currentRate += (_targetRate - _currentRate) * Math.Clamp(Time.deltaTime * EaseRate, 0f, 1f);
        if (MathF.Abs(_targetRate - _currentRate) <= 0.001f) _currentRate = _targetRate;
        Apply();
    }

    private void Apply()
    {
        float rate = Math.Clamp(_currentRate, 0f, 1f);
        bool shown = rate > 0.002f;
        foreach (var r in _renderers) r.enabled = shown;
        transform.localScale = new Vector3(1f, Math.Max(0.002f, rate), 1f);
        _footprint?.SetActive(_targetRate < 0.99f);
    }
}
