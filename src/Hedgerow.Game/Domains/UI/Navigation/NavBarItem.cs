/*
 * Tabs coordinate only through the shared index: a press writes this tab's sibling index, and each
 * tab compares the new value with its own place to become active or passive. A value no tab has,
 * such as the -1 the bar writes when it hides, deselects them all.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Tweens;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.UI.Navigation;

/// <summary>One tab of the bar: selected exactly when the shared tab index equals its place in the bar.</summary>
public sealed class NavBarItem : MonoBehaviour
{
    private const float AnimationTime = 0.15f;
    private const float SelectedScale = 1.1f;
    private const float SelectedIconY = 60f;

    public RectTransform? navigationBarParent;
    public Button? itemButton;
    public Image? background;
    public Text? infoText;
    public Image? icon;
    public IntVariable? currentNavBarIndex;
    public Sprite? highlightSprite;
    public GameEvent onShowCallback = new("onShowCallback");
    public GameEvent onHideCallback = new("onHideCallback");
    private bool _isSelected;
    private Action? _rebuild;

    public bool IsLocked { get; set; }

    public bool IsSelected => _isSelected;

    protected override void Awake()
    {
        currentNavBarIndex ??= UiVariables.Current.currentNavbarIndex;
        // Must be set before OnItemSwitched can run, since that may start a tween which takes this
        // delegate.
        _rebuild = RebuildBar;
        Subscriptions.Add(currentNavBarIndex.Subscribe(OnItemSwitched));
        itemButton?.onClick.AddListener(OnItemSelected);
        // Catches up with an index chosen before this tab was listening.
        if (currentNavBarIndex.Value >= 0) OnItemSwitched(currentNavBarIndex.Value);
    }

    public void OnItemSelected()
    {
        // The lock stops presses only; an index written from code still selects a locked tab.
        if (IsLocked || currentNavBarIndex == null) return;
        // The third child writes 2, so an object placed before the tabs in their row would shift
        // their numbers.
        currentNavBarIndex.Value = transform.GetSiblingIndex();
        SoundManager.PlaySoundEffect("ui_click");
    }

    public void OnItemSwitched(int currentBarIndex)
    {
        if (currentBarIndex == transform.GetSiblingIndex()) Active();
        else Passive();
    }

    public void Active()
    {
        // A repeated index neither raises the event nor restarts the animation. Handlers run
        // before the flag changes: IsSelected is still false for them here, and still true in
        // Passive.
        if (_isSelected) return;
        onShowCallback.Raise();
        _isSelected = true;
        if (background != null)
        {
            background.sprite = highlightSprite;
            background.color = background.color with { a = 1f };
        }
        Animate(SelectedScale, 1f, SelectedIconY);
    }

    public void Passive()
    {
        if (!_isSelected) return;
        onHideCallback.Raise();
        _isSelected = false;
        if (background != null)
        {
            background.sprite = null;
            background.color = background.color with { a = 0f };
        }
        Animate(1f, 0f, 0f);
    }

    private void Animate(float scale, float labelAlpha, float iconY)
    {
        // Ends the previous switch's tween first; otherwise a quick change would leave two tweens
        // pulling the scale towards 1.1 and 1 at once. The label and icon are handled the same
        // way, each by its own target.
        Tweens.Kill(transform);
        transform.DOScale(scale, AnimationTime).OnUpdate(_rebuild).SetLink(gameObject);
        if (infoText != null)
        {
            Tweens.Kill(infoText);
            infoText.DOFade(labelAlpha, AnimationTime).SetLink(gameObject);
        }
        if (icon != null)
        {
            Tweens.Kill(icon.rectTransform);
            icon.rectTransform.DOAnchorPosY(iconY, AnimationTime).SetLink(gameObject);
        }
    }

    private void RebuildBar()
    {
        if (navigationBarParent != null) LayoutRebuilder.ForceRebuildLayoutImmediate(navigationBarParent);
    }
}
