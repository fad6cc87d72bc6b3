using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Color = Hedgerow.Engine.Rendering.Color;

namespace Hedgerow.Game.UI.Widgets;

/// <summary>One step of the level row: full, blinking (the next level) or empty.</summary>
public sealed class UpgradeBarItem : MonoBehaviour
{
    public enum State
    {
        Active = 0,
        Blink = 1,
        Disable = 2,
    }

    public Image? background;
    public GameObject? line;
    public Color currentItemColor = Color.Hex("#E8B84A");

    public State Current { get; private set; } = State.Disable;

    public void Init()
    {
        SetState(State.Disable);
        gameObject.SetActive(true);
    }

    public void SetState(State state)
    {
        Current = state;
        if (background != null)
        {
            Tweens.Kill(background);
            background.enabled = false;
        }
        line?.SetActive(false);
        switch (state)
        {
            case State.Active:
                line?.SetActive(true);
                break;
            case State.Blink when background != null:
                background.enabled = true;
                background.color = background.color.WithAlpha(1f);
                background.DOColor(currentItemColor, 0.25f).SetTarget(background).SetLink(gameObject);
                background.DOFade(0f, 0.75f).SetLoops(-1, LoopType.Yoyo).SetTarget(background).SetLink(gameObject);
                break;
        }
    }
}

/// <summary>The row of level steps beside the upgrade block; the steps repeat every <see cref="visualStepCount"/> levels.</summary>
public sealed class UpgradeBar : MonoBehaviour
{
    public RectTransform? contentParent;
    /// <summary>Builds one step under a parent; by default a plain bar with a lit line.</summary>
    public Func<Transform, UpgradeBarItem> barItem = DefaultStep;
    public int visualStepCount = 5;
    public int maxLevel;
    public readonly List<UpgradeBarItem> barItems = new();

    /// <summary>Makes the steps; each call adds another row of them, as the pages call it once per page.</summary>
    public void Init(int maxLevel)
    {
        this.maxLevel = maxLevel;
        var parent = contentParent != null ? contentParent : transform;
        for (int i = 0; i < visualStepCount; i++)
        {
            var item = barItem(parent);
            item.Init();
            barItems.Add(item);
        }
    }

    public static UpgradeBarItem DefaultStep(Transform parent)
    {
        var rt = Components.UiKit.Rect("Step", parent);
        var back = Components.UiKit.Fill(rt, Components.UiKit.OliveDark, ImageShape.RoundedRectangle, 14f);
        back.raycastTarget = false;
        var lineRt = Components.UiKit.Rect("Line", rt);
        lineRt.Stretch();
        Components.UiKit.Fill(lineRt, Components.UiKit.Brass, ImageShape.RoundedRectangle, 14f).raycastTarget = false;
        var item = rt.gameObject.AddComponent<UpgradeBarItem>();
        var backRt = Components.UiKit.Rect("Blink", rt);
        backRt.Stretch();
        item.background = Components.UiKit.Fill(backRt, Components.UiKit.Brass, ImageShape.RoundedRectangle, 14f);
        item.background.raycastTarget = false;
        item.line = lineRt.gameObject;
        return item;
    }

    /// <summary>The state of step i for a level: every step full at the maximum, else full below level mod steps, blinking at it.</summary>
    public static UpgradeBarItem.State StepState(int i, int level, int maxLevel, int steps)
    {
        if (level == maxLevel) return UpgradeBarItem.State.Active;
        int s = steps <= 0 ? 0 : ((level % steps) + steps) % steps;
        return i < s ? UpgradeBarItem.State.Active : i == s ? UpgradeBarItem.State.Blink : UpgradeBarItem.State.Disable;
    }

    public void UpdateView(int level)
    {
        for (int i = 0; i < barItems.Count; i++)
            barItems[i].SetState(StepState(i % Math.Max(1, visualStepCount), level, maxLevel, visualStepCount));
    }
}
