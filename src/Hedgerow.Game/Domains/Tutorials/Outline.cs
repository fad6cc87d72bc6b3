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

    // Filled again at each enable (the shapes may have changed), into the same lists: a target glows on every cover.
    private readonly List<ShapeRenderer> _shapes = new();
    private Color[] _colors = [];

    protected override void OnEnable()
    {
        gameObject.GetComponentsInChildren(_shapes);
        if (_colors.Length < _shapes.Count) _colors = new Color[_shapes.Capacity];
        for (int i = 0; i < _shapes.Count; i++) _colors[i] = _shapes[i].color;
    }

    protected override void Update()
    {
        float k = 0.35f + 0.2f * MathF.Sin(Time.time * PulseSpeed);
        for (int i = 0; i < _shapes.Count; i++)
            if (_shapes[i] != null) _shapes[i].color = Color.Lerp(_colors[i], Glow, k);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _shapes.Count; i++)
            if (_shapes[i] != null) _shapes[i].color = _colors[i];
    }
}
