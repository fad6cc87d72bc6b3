using System.Globalization;
using Hedgerow.Engine.Objects;
using System.Numerics;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;

namespace Hedgerow.Game.RewardCalculation;

/// <summary>One bonus line: a fixed amount per unit counted during the level.</summary>
public sealed class RewardItemInfo
{
    /// <summary>The amount survives the reset at the end of a result.</summary>
    public bool alwaysInclude;
    public IntReference baseReward = 0;
    public IntReference amount = 0;
    /// <summary>Description, or the term of one; "{x}" stands for the amount.</summary>
    public string rewardText = "";

    public int GetReward() => checked(amount.Value * baseReward.Value);

    public string GetRewardText()
    {
        var text = GameText.Get(rewardText);
        return text.Contains("{x}", StringComparison.Ordinal) ? text.Replace("{x}", amount.Value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : text;
    }

    public void ResetValue()
    {
        if (!alwaysInclude) amount.Value = 0;
    }
}

/// <summary>The bonus lines of a level and the views made of them.</summary>
public sealed class BonusRewardCalculator
{
    public List<RewardItemInfo> rewards = new();
    /// <summary>Builds one bonus line view under the parent; none: no views are made.</summary>
    public Func<Transform?, BonusRewardItem>? template;
    public Transform? viewParent;

    private readonly List<BonusRewardItem> _activeRewardItems = new();

    public int GetTotalReward()
    {
        int total = 0;
        foreach (var line in rewards)
            if (line.amount.Value != 0) total = checked(total + line.GetReward());
        return total;
    }

    public void ResetValues()
    {
        foreach (var line in rewards) line.ResetValue();
    }

    public List<BonusRewardItem> GenerateRewardViews()
    {
        foreach (var line in rewards)
        {
            if (line.amount.Value == 0) continue;
            if (template == null) break;
            var view = template(viewParent);
            view.Init(line.GetRewardText(), line.GetReward());
            line.ResetValue();
            view.gameObject.SetActive(false);
            _activeRewardItems.Add(view);
        }
        return _activeRewardItems;
    }

    public void DestroyActiveRewards()
    {
        foreach (var view in _activeRewardItems)
            if (view != null) Hedgerow.Engine.Objects.Object.Destroy(view.gameObject);
        _activeRewardItems.Clear();
    }
}

/// <summary>The view of one bonus line.</summary>
public sealed class BonusRewardItem : MonoBehaviour
{
    public Text? rewardDescription;
    public Text? rewardValue;
    public int reward;

    public void Init(string description, int value)
    {
        reward = value;
        if (rewardDescription != null) rewardDescription.text = description;
        if (rewardValue != null) rewardValue.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One bonus line under the parent: its description on the left, its reward on the right.</summary>
    public static BonusRewardItem Build(Transform? parent)
    {
        var row = UiKit.Rect("BonusLine", parent);
        row.sizeDelta = new Vector2(1100f, 70f);
        var le = row.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 70f;
        var item = row.gameObject.AddComponent<BonusRewardItem>();
        item.rewardDescription = UiKit.Label(UiKit.Rect("Description", row, new Vector2(0.35f, 0.5f), new Vector2(760f, 70f), Vector2.Zero), "", 52f, UiKit.InkDim, TextAnchor.MiddleLeft);
        item.rewardValue = UiKit.Label(UiKit.Rect("Value", row, new Vector2(0.86f, 0.5f), new Vector2(300f, 70f), Vector2.Zero), "", 56f, UiKit.Brass, TextAnchor.MiddleRight);
        return item;
    }
}
