using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.UI;

namespace Hedgerow.Engine.Effects2D;

/// <summary>A slanted band of light that sweeps across its object's rectangle (a button that wants attention).</summary>
public sealed class UIShine : MonoBehaviour
{
    private float _t = -1f;
    private bool _loop;
    private float _wait;

    public Color color { get; set; } = new(1f, 1f, 1f, 0.45f);
    /// <summary>Seconds of one sweep.</summary>
    public float duration { get; set; } = 0.6f;
    /// <summary>Seconds between sweeps when playing on.</summary>
    public float interval { get; set; } = 1.2f;
    /// <summary>Band width as a share of the rectangle's width.</summary>
    public float width { get; set; } = 0.25f;
    /// <summary>Whether the sweep runs on unscaled time (menus while the game is paused).</summary>
    public bool unscaledTime { get; set; } = true;

    public bool isPlaying => _t >= 0f;

    /// <summary>Sweeps once.</summary>
    public void PlayOnce()
    {
        _loop = false;
        _t = 0f;
        _wait = 0f;
    }

    /// <summary>Sweeps again and again until stopped.</summary>
    public void Play()
    {
        _loop = true;
        _t = 0f;
        _wait = 0f;
    }

    public void Stop()
    {
        _loop = false;
        _t = -1f;
    }

    protected override void Update()
    {
        if (_t < 0f) return;
        float dt = unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (_wait > 0f)
        {
            _wait -= dt;
            if (_wait <= 0f) _t = 0f;
            return;
        }
        _t += dt / MathF.Max(duration, 0.01f);
        if (_t < 1f) return;
        if (_loop) { _t = 0f; _wait = interval; }
        else _t = -1f;
    }

    internal void Emit(UiDrawList list, in UiPlacement place)
    {
        if (_t < 0f || _wait > 0f) return;
        ref var c = ref list.Add(UiDrawKind.Shine);
        c.rect = place.screenRect;
        c.color = color with { a = color.a * place.alpha };
        c.amount = _t;
        c.uv = new Rect(0f, 0f, Math.Clamp(width, 0.02f, 1f), 1f);
    }
}
