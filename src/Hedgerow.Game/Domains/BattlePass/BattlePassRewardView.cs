using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Widgets;

namespace Hedgerow.Game.BattlePass;

/// <summary>The rewards tab: a scrolling column of the season's steps; a tap on a reached reward claims it.</summary>
public sealed class BattlePassRewardView : MonoBehaviour
{
    public ScrollRect? scrollView;
    public RectTransform? contentParent;
    public float autoFocusSpeed = 1f;
    public readonly List<PassStepItem> steps = new();

    public BattlePassSystem? battlePassSystem;
    /// <summary>The claim of a tapped reward; the page's.</summary>
    public Action<PassRewardItem>? onRewardClicked;

    public void Show()
    {
        gameObject.SetActive(true);
        UpdateStepItems();
        StartCoroutine(FocusItem());
    }

    public void Hide()
    {
        StopAllCoroutines();
        gameObject.SetActive(false);
    }

    /// <summary>Builds the rows the first time (and again when the step list changed), else refreshes them.</summary>
    public void UpdateStepItems()
    {
        var system = battlePassSystem;
        if (system == null || contentParent == null) return;
        if (steps.Count != system.passModelList.Count)
        {
            foreach (var s in steps) Destroy(s.gameObject);
            steps.Clear();
            for (int i = 0; i < system.passModelList.Count; i++) steps.Add(PassStepItem.Build(contentParent, i));
            contentParent.sizeDelta = new Vector2(contentParent.sizeDelta.X, steps.Count * PassStepItem.Height + 40f);
        }
        for (int i = 0; i < steps.Count; i++) steps[i].Init(i, system, OnRewardClicked);
    }

    public void OnRewardClicked(PassRewardItem item) => onRewardClicked?.Invoke(item);

    /// <summary>The row of the step in progress (the last reached while at the top).</summary>
    public PassStepItem? GetCurrentStep()
    {
        if (steps.Count == 0 || battlePassSystem == null) return null;
        return steps[Math.Clamp(battlePassSystem.passLevel.Value, 0, steps.Count - 1)];
    }

    /// <summary>Scrolls the step in progress into the middle.</summary>
    public IEnumerator FocusItem() => FocusItemAt(battlePassSystem?.passLevel.Value ?? 0);

    /// <summary>Scrolls the row of a step into the middle.</summary>
    public IEnumerator FocusItemAt(int level)
    {
        yield return null;
        if (steps.Count == 0 || scrollView == null) yield break;
        var row = steps[Math.Clamp(level, 0, steps.Count - 1)];
        yield return ScrollViewFocusFunctions.FocusOnItemQuadraticRoutine(scrollView, (RectTransform)row.transform, autoFocusSpeed * 2f);
    }

    /// <summary>
    /// Shows the rows from <paramref name="level"/> on as they stood with <paramref name="exp"/> in that step, before
    /// experience already in the pass is counted into them.
    /// </summary>
    public void ShowStepsAsOf(int level, int exp)
    {
        var system = battlePassSystem;
        if (system == null) return;
        int reachedNow = Math.Min(system.unlockedPassStepData.Count, steps.Count - 1);
        for (int i = Math.Max(0, level); i < steps.Count && i <= reachedNow; i++)
        {
            int requirement = system.passModelList[i].expRequirement;
            steps[i].ShowBefore(i == level && requirement > 0 ? Math.Clamp((float)exp / requirement, 0f, 1f) : 0f);
        }
    }

    /// <summary>Scrolls to the first step whose free reward waits, and nudges its rewards.</summary>
    public void FocusFirstUnclaimedItem()
    {
        foreach (var row in steps)
            if (row.freeItem is { ItemState: PassRewardState.Available } && scrollView != null)
            {
                StartCoroutine(FocusAndShake(row));
                return;
            }
    }

    private IEnumerator FocusAndShake(PassStepItem row)
    {
        yield return null;
        yield return ScrollViewFocusFunctions.FocusOnItemQuadraticRoutine(scrollView!, (RectTransform)row.transform, autoFocusSpeed * 2f);
        row.ShakeReward();
    }
}
