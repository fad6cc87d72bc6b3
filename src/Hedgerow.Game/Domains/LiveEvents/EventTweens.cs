using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

namespace Hedgerow.Game.LiveEvents;

/// <summary>
/// The events' small animations, run as routines on game time so they stop with the page that runs them and tests
/// can step them frame by frame.
/// </summary>
public static class EventTweens
{
    /// <summary>Runs <paramref name="apply"/> with the eased progress 0..1 over the time given, ending exactly on 1.</summary>
    public static IEnumerator Run(float seconds, Ease ease, Action<float> apply)
    {
        for (float k = 0f; k < seconds; k += Engine.Timing.Time.deltaTime)
        {
            apply(EaseMath.Evaluate(ease, k / seconds));
            yield return null;
        }
        apply(1f);
    }

    public static IEnumerator Scale(Transform t, float from, float to, float seconds, Ease ease = Ease.Linear) =>
        Run(seconds, ease, p =>
        {
            float s = from + (to - from) * p;
            t.localScale = new Vector3(s, s, 1f);
        });

    public static IEnumerator Fade(CanvasGroup g, float from, float to, float seconds, Ease ease = Ease.Linear) =>
        Run(seconds, ease, p => g.alpha = from + (to - from) * p);

    public static IEnumerator Move(RectTransform rt, Vector2 from, Vector2 to, float seconds, Ease ease = Ease.OutCubic) =>
        Run(seconds, ease, p => rt.anchoredPosition = from + (to - from) * p);

    public static IEnumerator Size(RectTransform rt, Vector2 from, Vector2 to, float seconds, Ease ease = Ease.OutCirc) =>
        Run(seconds, ease, p => rt.sizeDelta = from + (to - from) * p);

    /// <summary>Types a text letter by letter at an even pace; markup is kept whole.</summary>
    public static IEnumerator Type(Text label, string text, float seconds)
    {
        int letters = RichTextTyping.VisibleLength(text);
        yield return Run(seconds, Ease.Linear, p => label.text = RichTextTyping.Prefix(text, (int)(letters * p)));
        label.text = text;
    }

    /// <summary>The call-to-action beat: a swell and back, then a rest, for as long as the button lives.</summary>
    public static IEnumerator Pulse(Transform t, Action? beat = null)
    {
        while (true)
        {
            beat?.Invoke();
            yield return Scale(t, 1f, 1.1f, 0.2f, Ease.InCubic);
            yield return Scale(t, 1.1f, 1f, 0.2f, Ease.OutCubic);
            yield return new WaitForSeconds(2f);
        }
    }

    /// <summary>An entrance in a stagger: after its turn the object fades in while it grows from a little smaller.</summary>
    public static IEnumerator Enter(CanvasGroup g, float delay, float fromScale = 0.9f, float seconds = 0.25f, Ease ease = Ease.OutCubic)
    {
        g.alpha = 0f;
        var t = g.transform;
        t.localScale = new Vector3(fromScale, fromScale, 1f);
        if (delay > 0f) yield return new WaitForSeconds(delay);
        yield return Run(seconds, ease, p =>
        {
            g.alpha = Math.Clamp(p, 0f, 1f);
            float s = fromScale + (1f - fromScale) * p;
            t.localScale = new Vector3(s, s, 1f);
        });
    }

    /// <summary>The object's fade group, added on first use.</summary>
    public static CanvasGroup Group(GameObject o) => o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();
}
