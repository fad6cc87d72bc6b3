/*
 * Draws a comparison of two stat values as two overlaid bars and a text. Fill asks Read for the
 * text, both fractions and the back bar's colour, then sets the bars at once or animates them. The
 * front bar takes the smaller fraction and the back bar the larger, so the part between them is
 * the difference.
 */
using System.Globalization;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Result;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.UI.Widgets;

/// <summary>A bar comparing a current value with a next one: the gain or loss shows in the back bar's colour.</summary>
public sealed class StatBar : MonoBehaviour
{
    public StatPanelConfiguration statPanelConfiguration = new();
    public Image? frontBar;
    public Image? backBar;
    public Text? statValue;

    /// <summary>
    /// The latest bar animation, killed by the next Fill before it sets the bars.
    /// </summary>
    private Sequence? _fill;

    /// <summary>The bar text and the two fractions (front, back) for a comparison.</summary>
    public readonly record struct Reading(string text, float front, float back, Color? backTint);

    /// <summary>
    /// From 40 to 55 in a range of 0 to 100, the front is 0.4 and the back 0.55; an upgrade reads
    /// 40 and a coloured +15, otherwise just a coloured 55. Equal values give a plain number and no
    /// tint.
    /// </summary>
    public static Reading Read(int current, int next, int minValue, int maxValue, bool isUpgrade, StatPanelConfiguration config)
    {
        var inv = CultureInfo.InvariantCulture;
        string text;
        Color? tint = null;
        if (current < next)
        {
            tint = config.betterColor;
            text = isUpgrade
                ? string.Format(inv, "{0:0} <color=#{1}>+{2:0}</color>", current, Hex(config.betterColor), next - current)
                : string.Format(inv, "<color=#{0}>{1:0}</color>", Hex(config.betterColor), next);
        }
        else if (next < current)
        {
            tint = config.worseColor;
            // No sign is written here, since next - current is already negative: 40 to 30 prints
            // -10.
            text = isUpgrade
                ? string.Format(inv, "{0:0} <color=#{1}>{2:0}</color>", current, Hex(config.worseColor), next - current)
                : string.Format(inv, "<color=#{0}>{1:0}</color>", Hex(config.worseColor), next);
        }
        else text = current.ToString("0", inv);

        float cur = Fraction(current, minValue, maxValue), nxt = Fraction(next, minValue, maxValue);
        return current < next ? new Reading(text, cur, nxt, tint) : new Reading(text, nxt, cur, tint);
    }

    // A range of zero width would divide by zero; such a bar shows full.
    private static float Fraction(int v, int min, int max) => max <= min ? 1f : Math.Clamp((v - min) / (float)(max - min), 0f, 1f);

    /// <summary>
    /// Six hex digits for the colour tag, alpha dropped; X2 pads each byte, so 143, 194, 90 becomes
    /// 8FC25A.
    /// </summary>
    private static string Hex(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", r, g, b);
    }

    public void Fill(int currentStatValue, int nextStatValue, int minValue, int maxValue, bool isAnimated, bool isUpgrade)
    {
        var reading = Read(currentStatValue, nextStatValue, minValue, maxValue, isUpgrade, statPanelConfiguration);
        if (statValue != null) statValue.text = reading.text;
        if (reading.backTint is { } tint && backBar != null) backBar.color = tint;
        // Killed even when not animating, or the old animation would move the bars away from the
        // values set below.
        _fill?.Kill();
        _fill = null;
        if (!isAnimated || frontBar == null || backBar == null)
        {
            if (frontBar != null) frontBar.fillAmount = reading.front;
            if (backBar != null) backBar.fillAmount = reading.back;
            return;
        }
        var seq = Tweens.Sequence();
        float d = statPanelConfiguration.fillDuration;
        // Compared with where the bar stands now, even if stopped midway. A gap of 0.01 or less
        // gets no animation, and for the front bar no pause either, so the back bar starts at
        // once.
        if (MathF.Abs(frontBar.fillAmount - reading.front) > 0.01f)
        {
            seq.Append(frontBar.DOFillAmount(reading.front, d));
            seq.AppendInterval(0.2f);
        }
        if (MathF.Abs(backBar.fillAmount - reading.back) > 0.01f) seq.Append(backBar.DOFillAmount(reading.back, d));
        seq.SetLink(gameObject);
        _fill = seq;
    }
}
