using System.Collections;
using System.Globalization;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;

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

    public int GetReward()
    {
        switch (calculationType)
        {
            case CalculationType.FixedReward:
                Percentage = CalculatePercentage();
                _reward = (int)Math.Round(Percentage / 100f * maximumReward.Value, MidpointRounding.ToEven);
                break;
            case CalculationType.PerUnit:
                switch (viewType)
                {
                    case ViewType.Percentage:
                        Percentage = CalculatePercentage();
                        _reward = checked(Percentage * rewardPerUnit.Value);
                        break;
                    case ViewType.NumberWithMax:
                    case ViewType.OnlyNumber:
                        int perUnit = rewardPerUnit.Value;
                        Percentage = perUnit == 0 ? 0 : (int)((float)current.Value / perUnit * 100f);
                        _reward = checked(current.Value * perUnit);
                        break;
                    default:
                        throw new ArgumentOutOfRangeException(nameof(viewType), viewType, "unknown view type");
                }
                break;
        }
        return _reward;
    }

    /// <summary>Counts the completion and the reward up together over the duration of unscaled time.</summary>
    public IEnumerator UpdateView(float duration)
    {
        int target = viewType switch
        {
            ViewType.Percentage => Percentage,
            ViewType.NumberWithMax or ViewType.OnlyNumber => current.Value,
            _ => throw new ArgumentOutOfRangeException(nameof(viewType), viewType, "unknown view type"),
        };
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
        yield return new WaitForSecondsRealtime(duration);
    }

    private int CalculatePercentage()
    {
        int max = maximum.Value;
        return max == 0 ? 0 : (int)((long)current.Value * 100 / max);
    }
}
