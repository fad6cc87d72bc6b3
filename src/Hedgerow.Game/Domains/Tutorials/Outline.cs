using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Timing;

namespace Hedgerow.Game.Tutorials;

/// <summary>
/// Highlights a training target while enabled: its shapes glow toward a bright colour in a slow pulse, and take their
/// own colours back when it is disabled.
/// </summary>
public sealed class Outline : MonoBehaviour
{
    public static readonly Color Glow = Color.Hex("#FFE27A");
    public const float PulseSpeed = 4f;

    private ShapeRenderer[] _shapes = [];
    private Color[] _colors = [];

    protected override void OnEnable()
    {
        _shapes = GetComponentsInChildren<ShapeRenderer>();
        if (_colors.Length != _shapes.Length) _colors = new Color[_shapes.Length];
        for (int i = 0; i < _shapes.Length; i++) _colors[i] = _shapes[i].color;
    }

    protected override void Update()
    {
        float k = 0.35f + 0.2f * MathF.Sin(Time.time * PulseSpeed);
        for (int i = 0; i < _shapes.Length; i++)
            if (_shapes[i] != null) _shapes[i].color = Color.Lerp(_colors[i], Glow, k);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _shapes.Length; i++)
            if (_shapes[i] != null) _shapes[i].color = _colors[i];
    }
}
