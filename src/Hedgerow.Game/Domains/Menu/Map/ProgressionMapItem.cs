/*
 * Shows one chapter area as two opposite fills: a cover for the share still to play and a line
 * that grows as the cover shrinks. ProgressionMapView uses the short Fill for areas set at once
 * and the long Fill for the area in play, then Complete when a chapter has just ended. Their
 * tweens all have this item as target, so KillFills stops them together; Complete must therefore
 * come after Fill, or Fill would cancel its flash.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.Menu.Map;

/// <summary>One chapter area of the map: a cover that shrinks mission by mission, a path line, and a lock with the missions left.</summary>
public sealed class ProgressionMapItem : MonoBehaviour
{
    public Image? completedImage;
    public Image? frontFillItem;
    public Image? line;
    public Vector2 pivotPoint;
    public Color lockedColor = Color.Hex("#1E2418").WithAlpha(0.92f);
    public Color unlockedColor = Color.Hex("#3E4A30").WithAlpha(0.78f);
    public Text? nameInfo;
    public GameObject? lockIcon;
    public Text? lockInfo;

    /// <summary>The chapter whose name the area shows (the term "chapter_" + key).</summary>
    public string chapterKey = "";

    public bool Locked { get; private set; }

    public void RefreshName()
    {
        if (nameInfo != null) nameInfo.text = GameText.Get("chapter_" + chapterKey).ToUpperInvariant();
    }
    public int RemainingLevel { get; private set; }

    /// <summary>
    /// RemainingLevel outlives the call to Fill so that the lock text can be written again in the
    /// new language.
    /// </summary>
    protected override void Start() =>
        Subscriptions.Add(LocalizationManager.LanguageChanged.Subscribe(_ => WriteLockText()));

    public void Fill(float value, int remainingLevel)
    {
        KillFills();
        RemainingLevel = remainingLevel;
        if (frontFillItem != null) frontFillItem.fillAmount = value;
        if (line != null) line.fillAmount = 1f - value;
        // Only a full cover locks the area: 1 shows the lock and count, while 0.9 shows the name.
        Locked = value >= 1f;
        if (frontFillItem != null) frontFillItem.color = Locked ? lockedColor : unlockedColor;
        lockIcon?.SetActive(Locked);
        lockInfo?.gameObject.SetActive(Locked);
        nameInfo?.gameObject.SetActive(!Locked);
        WriteLockText();
    }

    /// <summary>
    /// With 3 of 10 missions done, the plan passes 0.8, 0.7 and 0.6: the cover shrinks from 0.8 to
    /// 0.7 and the line then grows from 0.3 to 0.4.
    /// </summary>
    public void Fill(float pastValue, float currentValue, float nextValue, float duration, float delay)
    {
        KillFills();
        Locked = false;
        if (frontFillItem != null)
        {
            frontFillItem.fillAmount = pastValue;
            frontFillItem.color = unlockedColor;
            if (duration <= 0f && delay <= 0f) frontFillItem.fillAmount = currentValue;
            else frontFillItem.DOFillAmount(currentValue, duration).SetDelay(delay).SetTarget(this).SetLink(gameObject);
        }
        if (line != null)
        {
            line.fillAmount = 1f - currentValue;
            // The line waits for the delay plus the cover's own duration, so with 1.5 and 0.3
            // seconds it starts at 1.8, just as the cover stops.
            if (duration <= 0f && delay <= 0f) line.fillAmount = 1f - nextValue;
            else line.DOFillAmount(1f - nextValue, duration).SetDelay(duration + delay).SetTarget(this).SetLink(gameObject);
        }
        lockIcon?.SetActive(false);
        lockInfo?.gameObject.SetActive(false);
        nameInfo?.gameObject.SetActive(true);
    }

    public void Complete()
    {
        if (completedImage == null) return;
        // Read before the fade starts, so the flash returns to the image's own alpha.
        float rest = completedImage.color.a;
        Tweens.Sequence().AppendInterval(1.8f).Append(completedImage.DOFade(1f, 0.5f)).AppendInterval(0.2f)
            .Append(completedImage.DOFade(rest, 0.5f)).SetTarget(this).SetLink(gameObject);
    }

    private void KillFills() => Tweens.Kill(this);

    /// <summary>The lock text: the count with "missions_left", or "mission_left" for one.</summary>
    public static string LockText(int remaining) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", remaining, GameText.Get(remaining > 1 ? "missions_left" : "mission_left"));

    private void WriteLockText()
    {
        if (lockInfo != null) lockInfo.text = LockText(RemainingLevel);
    }
}
