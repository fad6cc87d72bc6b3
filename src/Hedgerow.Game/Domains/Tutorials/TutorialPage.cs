using System.Collections;
using System.Numerics;
using System.Text;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.Tutorials;

/// <summary>
/// The intro card of the first levels: a date and a place typed out like a war diary, held a moment, then faded.
/// </summary>
public sealed class TutorialPage : MonoBehaviour
{
    public const float Speed = 25f;
    public const float LocationDelay = 0.5f;
    public const float HoldSeconds = 1.5f;
    public const float HideDelay = 0.5f;
    public const string TypewriterSound = "typewriter";

    public Text? dayText;
    public Text? locationText;
    public PanelView? View;
    /// <summary>Where the per-letter pace comes from; the engine's random source when not set.</summary>
    public IRandomSource? random;

    /// <summary>Shows the card and ends when both lines are typed and held; the card fades half a second later.</summary>
    public IEnumerator Show(string day, string location)
    {
        View ??= GetComponent<PanelView>();
        View?.Show();
        if (dayText != null) dayText.text = "";
        if (locationText != null) locationText.text = "";
        return ShowSequence(day, location);
    }

    private IEnumerator ShowSequence(string day, string location)
    {
        var rng = random ?? Engine.Engine.Current.Random;
        yield return WriteSequence(dayText, day, Speed, 0f, rng);
        yield return WriteSequence(locationText, location, Speed, LocationDelay, rng);
        yield return new WaitForSeconds(HoldSeconds);
        // The caller goes on while the card is still up: the level starts behind the fading card.
        Tweens.DelayedCall(HideDelay, Hide).SetUpdate(true).SetLink(gameObject);
    }

    /// <summary>Types a text into a widget at one pace drawn for the whole line; spaces take three letters' time.</summary>
    public static IEnumerator WriteSequence(Text? text, string data, float speed, float delay, IRandomSource random)
    {
        // Letters fall due on one clock, so a line lasts its sum of waits whatever the frame length.
        float due = Time.time + delay;
        while (Time.time < due) yield return null;
        if (string.IsNullOrEmpty(data)) yield break;
        float interval = 1f / speed + random.Range(0.01f, 0.05f);
        var buffer = new StringBuilder(data.Length);
        for (int i = 0; i < data.Length; i++)
        {
            char c = data[i];
            due += char.IsWhiteSpace(c) ? 3f * interval : interval;
            while (Time.time < due) yield return null;
            buffer.Append(c);
            if (text != null) text.text = buffer.ToString();
            SoundManager.PlaySoundEffect(TypewriterSound);
        }
    }

    public void Hide() => (View ?? GetComponent<PanelView>())?.Hide(true);

    /// <summary>The card's template, registered under "TutorialPage": a dark diary page with the two lines.</summary>
    public static Template CreateTemplate() => new(nameof(TutorialPage), parent =>
    {
        var view = UiKit.Page(nameof(TutorialPage), parent, nameof(TutorialPage));
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night);
        var rule = UiKit.Rect("Rule", root, new Vector2(0.5f, 0.5f), new Vector2(900f, 6f), new Vector2(0f, 10f));
        UiKit.Fill(rule, UiKit.Brass.WithAlpha(0.6f)).raycastTarget = false;
        var dayRt = UiKit.Rect("Day", root, new Vector2(0.5f, 0.5f), new Vector2(1300f, 160f), new Vector2(0f, 120f));
        var day = UiKit.Label(dayRt, "", 96f, UiKit.Brass);
        var placeRt = UiKit.Rect("Location", root, new Vector2(0.5f, 0.5f), new Vector2(1300f, 260f), new Vector2(0f, -130f));
        var place = UiKit.Label(placeRt, "", 70f, UiKit.Ink);
        var page = root.gameObject.AddComponent<TutorialPage>();
        page.dayText = day;
        page.locationText = place;
        page.View = view;
        return root.gameObject;
    });
}
