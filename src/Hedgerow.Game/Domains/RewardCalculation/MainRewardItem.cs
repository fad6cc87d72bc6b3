/*
 * Turns one measured value of a level into a percentage and a reward, and shows both as texts that
 * count up. Init writes the zero state, then GetReward measures through Calculate and stores the
 * pair, or SetResult stores a given pair. UpdateView animates towards what is stored, so one of
 * those two has to run before it. Calculate is static and touches no instance state, so the
 * arithmetic works without a view.
 */
using System.Collections;
using System.Globalization;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.RewardCalculation;

/// <summary>One main line of the result page: a measured value of the level turned into a percentage and a reward.</summary>
public sealed class MainRewardItem : MonoBehaviour
{
    public enum ViewType
    {
        Percentage = 0,
        NumberWithMax = 1,
        OnlyNumber = 2,
    }

    public enum CalculationType
    {
        FixedReward = 0,
        PerUnit = 1,
    }

    public ViewType viewType;
    public CalculationType calculationType;
    public IntReference maximumReward = 0;
    public IntReference maximum = 0;
    public IntReference rewardPerUnit = 0;
    public IntReference current = 0;
    public Text? completionText;
    public Text? rewardText;

    private int _reward;

    public int Percentage { get; private set; }

    /// <summary>
    /// Writes texts only; a stored percentage and reward stay in place. The switch runs before the
    /// null checks, so an unknown view type throws even when no text is attached.
    /// </summary>
    public void Init()
    {
        var completion = viewType switch
        {
            ViewType.Percentage => "% 0",
            ViewType.NumberWithMax => string.Format(CultureInfo.InvariantCulture, "{0} / {1}", 0, maximum.Value),
            ViewType.OnlyNumber => "0",
            _ => throw new ArgumentOutOfRangeException(nameof(viewType), viewType, "unknown view type"),
        };
        if (completionText != null) completionText.text = completion;
        if (rewardText != null) rewardText.text = "0";
    }

    /// <summary>
    /// Reads the references anew on each call and overwrites the stored pair. The old reward goes
    /// in as the fallback for an unknown calculation type.
    /// </summary>
    public int GetReward()
    {
        (Percentage, _reward) = Calculate(viewType, calculationType, current.Value, maximum.Value, maximumReward.Value, rewardPerUnit.Value, _reward);
        return _reward;
    }

    /// <summary>Shows a result measured earlier instead of measuring now.</summary>
    public void SetResult(int percentage, int reward)
    {
        Percentage = percentage;
        _reward = reward;
    }

    /// <summary>A line's percentage and reward; a calculation type outside the two keeps the previous reward.</summary>
    public static (int percentage, int reward) Calculate(ViewType viewType, CalculationType calculationType, int current, int maximum,
        int maximumReward, int rewardPerUnit, int previousReward = 0)
    {
        switch (calculationType)
        {
            case CalculationType.FixedReward:
            {
                int percentage = Percent(current, maximum);
                // The reward follows the whole percentage, not the exact ratio: 1 of 3 with a
                // maximum reward of 200 gives 33 and 66. Halves go to the even number, so 50
                // percent of 25 is 12.
                return (percentage, (int)Math.Round(percentage / 100f * maximumReward, MidpointRounding.ToEven));
            }
            case CalculationType.PerUnit:
                switch (viewType)
                {
                    case ViewType.Percentage:
                    {
                        int percentage = Percent(current, maximum);
                        // Multiplying as long keeps a large product from wrapping before it is
                        // clamped.
                        return (percentage, Amounts.Clamp((long)percentage * rewardPerUnit, Amounts.MaxReward));
                    }
                    case ViewType.NumberWithMax:
                    case ViewType.OnlyNumber:
                        int share = rewardPerUnit == 0 ? 0 : (int)Math.Clamp((float)current / rewardPerUnit * 100f, int.MinValue, int.MaxValue);
                        return (share, Amounts.Clamp((long)current * rewardPerUnit, Amounts.MaxReward));
                    default:
                        throw new ArgumentOutOfRangeException(nameof(viewType), viewType, "unknown view type");
                }
            default:
                return (Percent(current, maximum), previousReward);
        }
    }

    /// <summary>
    /// A zero maximum gives 0 instead of a division error. The long product avoids overflow and the
    /// division drops the fraction: 7 of 9 gives 77. Nothing caps it, so 12 of 10 gives 120.
    /// </summary>
    private static int Percent(int current, int maximum) => maximum == 0 ? 0 : (int)((long)current * 100 / maximum);

    /// <summary>Counts the completion and the reward up together over the duration of unscaled time.</summary>
    public IEnumerator UpdateView(float duration)
    {
        // Being an iterator, this body starts only when the routine is first advanced. Percentage
        // views count to the stored value, the other two to the live one.
        int target = viewType switch
        {
            ViewType.Percentage => Percentage,
            ViewType.NumberWithMax or ViewType.OnlyNumber => current.Value,
            _ => throw new ArgumentOutOfRangeException(nameof(viewType), viewType, "unknown view type"),
        };
        // Read once, so the text after the slash stays the same during the count.
        int max = maximum.Value;
        int completion = 0;
        Tweens.To(() => completion, v =>
        {
            completion = v;
            if (completionText == null) return;
            completionText.text = viewType switch
            {
                ViewType.Percentage => string.Format(CultureInfo.InvariantCulture, "% {0}", v),
                ViewType.NumberWithMax => string.Format(CultureInfo.InvariantCulture, "{0} / {1}", v, max),
                _ => v.ToString(CultureInfo.InvariantCulture),
            };
        }, target, duration).SetUpdate(true).SetLink(gameObject);
        int reward = 0;
        Tweens.To(() => reward, v =>
        {
            reward = v;
            if (rewardText != null) rewardText.text = v.ToString(CultureInfo.InvariantCulture);
        }, _reward, duration).SetUpdate(true).SetLink(gameObject);
        // Waits in real time to match the unscaled tweens; a scaled wait would hang while time is
        // paused.
        yield return new WaitForSecondsRealtime(duration);
    }
}
