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

    public bool IsShown { get; private set; }
    public float FillAmount { get; private set; }
    public Color FillColor { get; private set; } = Yellow;

    protected override void Start()
    {
        if (health != null) Subscriptions.Add(health.Subscribe(OnHealthChanged));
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

    private void OnHealthChanged(int value)
    {
        if (value <= 0) Hide();
    }
}
