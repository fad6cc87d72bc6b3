using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Navigation;

namespace Hedgerow.Game.Soldier;

/// <summary>
/// The Soldier tab: opens the agent page; locked with the missions left until agents open, unless the page was seen;
/// a first-visit hint once they are open; a badge while the equipped agent's upgrade is affordable.
/// </summary>
public sealed class SoldierNavbarItem : SectionNavigationItem
{
    public SoldierSystem? soldierSystem;
    public GameObject? indicator;
    public LockedNavbarItem? lockedNavbarItem;
    public GameObject? onboardingInfo;
    public UIShine? upgradeInfoShiny;

    /// <summary>The agents' place in the bar, with its first-visit hint above the tab.</summary>
    public static void Fill(NavigationTabCell cell, SoldierSystem? soldierSystem)
    {
        var tab = cell.Tab;
        var agents = tab.gameObject.AddComponent<SoldierNavbarItem>();
        agents.soldierSystem = soldierSystem;
        agents.pageKey = nameof(SoldierPage);
        agents.indicator = cell.Badge();
        agents.lockedNavbarItem = cell.Lock;
        agents.upgradeInfoShiny = tab.gameObject.AddComponent<UIShine>();
        var hint = UiKit.Rect("OnboardingInfo", tab, new Vector2(0.5f, 1f), new Vector2(150f, 64f), new Vector2(0f, 20f));
        UiKit.Fill(hint, UiKit.Alert, ImageShape.RoundedRectangle, 32f).raycastTarget = false;
        UiKit.Term(hint, "Label", "new_item", 36f, UiKit.Ink).raycastTarget = false;
        hint.gameObject.SetActive(false);
        agents.onboardingInfo = hint.gameObject;
    }

    protected override void Awake()
    {
        pageKey = string.IsNullOrEmpty(pageKey) ? nameof(SoldierPage) : pageKey;
        lockedNavbarItem ??= GetComponent<LockedNavbarItem>();
        indicator?.SetActive(false);
        base.Awake();
    }

    protected override void Start()
    {
        if (soldierSystem is { } agents)
        {
            Subscriptions.Add(agents.money.Subscribe(_ => UpdateIndicator()));
            Subscriptions.Add(agents.currentSoldierKey.Subscribe(_ => UpdateIndicator()));
            Subscriptions.Add(agents.soldierUpgradeEvent.Subscribe(UpdateIndicator));
            Subscriptions.Add(agents.agentOnboarding.Subscribe(_ => UpdateView()));
        }
        if (_navBarItem?.itemButton is { } button) Subscriptions.Add(button.onClick.Subscribe(OnClick));
        if (GetComponentInParent<NavigationBarView>()?.View is { } bar)
        {
            Subscriptions.Add(bar.onShow.Subscribe(UpdateView));
            if (bar.Visible) UpdateView();
        }
        UpdateIndicator();
    }

    /// <summary>The lock comes from the agents' start mission and the first visit, once there are agents.</summary>
    public override bool RefreshOwnLock()
    {
        if (soldierSystem == null) return false;
        UpdateView();
        return true;
    }

    public bool IsLocked => lockedNavbarItem != null && lockedNavbarItem.IsLocked;
    public bool IsHintShown => onboardingInfo != null && onboardingInfo.activeSelf;
    public bool IsBadgeShown => indicator != null && indicator.activeSelf;

    public void UpdateIndicator()
    {
        var agents = soldierSystem;
        indicator?.SetActive(agents != null && agents.IsUpgradeAvailable(agents.currentSoldierKey.Value));
    }

    /// <summary>The lock (with the missions left) before agents open and while the page is unseen; the hint once open and unseen.</summary>
    public void UpdateView()
    {
        if (soldierSystem is not { } agents) return;
        bool unseen = agents.agentOnboarding.Value;
        lockedNavbarItem?.Show(!agents.IsActive && unseen, agents.agentStartLevelIndex.Value - agents.currentLevelIndex.Value);
        onboardingInfo?.SetActive(agents.IsActive && unseen);
    }

    private void OnClick() => onboardingInfo?.SetActive(false);

    public override void ShowUpgradeAnimation() => upgradeInfoShiny?.PlayOnce();
}
