using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.AI;

/// <summary>The detection meter over an enemy's head: it fills yellow while the enemy makes sure, then turns red.</summary>
public sealed class DetectionEffect : MonoBehaviour
{
    public const float StartPause = 0.2f;
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>The enemy's health: a dead enemy's meter hides.</summary>
    public IntVariable? health;
    /// <summary>Raised when the fill starts: the music "tension" starts.</summary>
    public GameEvent onTensionStart = new("tension");
    /// <summary>Raised when the meter is full: "tension" stops and the sound "alarm" plays.</summary>
    public GameEvent onFull = new("alarm");
    /// <summary>Raised when the meter hides: "tension" stops.</summary>
    public GameEvent onHide = new("hide");

    private Coroutine? _sequence;
    private readonly ReusableSubscription<int> _healthWatch;

    public DetectionEffect() => _healthWatch = new(OnHealthChanged);

    /// <summary>The meter as drawn: a dark frame and the fill that grows in it; both face the camera.</summary>
    public ShapeRenderer? frame;
    public ShapeRenderer? fill;
    public const float BarWidth = 0.6f;

    public bool IsShown { get; private set; }
    public float FillAmount { get; private set; }
    public Color FillColor { get; private set; } = Yellow;

    protected override void LateUpdate()
    {
        bool show = IsShown && FillAmount > 0f;
        if (frame != null && frame.enabled != show) frame.enabled = show;
        if (fill == null) return;
        if (fill.enabled != show) fill.enabled = show;
        if (!show) return;
        fill.color = FillColor;
        fill.size = new System.Numerics.Vector3(BarWidth * FillAmount, 0.08f, 0.02f);
        fill.center = new System.Numerics.Vector3(-BarWidth * 0.5f * (1f - FillAmount), 0f, -0.01f);
        if (Camera.main is { } cam)
        {
            var look = transform.position - cam.transform.position;
            if (look.LengthSquared() > 1e-6f) transform.rotation = Engine.Mathematics.MathUtil.LookRotation(System.Numerics.Vector3.Normalize(look), System.Numerics.Vector3.UnitY);
        }
    }

    protected override void Start()
    {
        if (health != null) Subscriptions.Add(health.Subscribe(_healthWatch));
    }

    public void Show(float duration)
    {
        IsShown = true;
        if (_sequence != null) StopCoroutine(_sequence);
        _sequence = isActiveAndEnabled ? StartCoroutine(Sequence(duration)) : null;
    }

    public void Hide()
    {
        if (_sequence != null) StopCoroutine(_sequence);
        _sequence = null;
        bool wasShown = IsShown;
        IsShown = false;
        if (wasShown) onHide.Raise();
    }

    private IEnumerator Sequence(float duration)
    {
        yield return new WaitForSeconds(StartPause);
        FillAmount = 0f;
        FillColor = Yellow;
        onTensionStart.Raise();
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Engine.Timing.Time.deltaTime;
            FillAmount = duration <= 0f ? 1f : Math.Min(elapsed / duration, 1f);
        }
        FillAmount = 1f;
        FillColor = Red;
        onFull.Raise();
        _sequence = null;
    }

    // A meter taken away mid-fill (the level unloads, restarts or is left) hides, so its tension does not play on.
    protected override void OnDestroy()
    {
        if (IsShown) Hide();
    }

    private void OnHealthChanged(int value)
    {
        if (value <= 0) Hide();
    }
}
