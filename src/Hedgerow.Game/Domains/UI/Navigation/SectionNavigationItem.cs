using Hedgerow.Engine.Objects;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.UI.Navigation;

/// <summary>Opens its section's page (by page key) while its tab is selected and closes it when the tab is left.</summary>
public class SectionNavigationItem : MonoBehaviour
{
    public string pageKey = "";
    protected NavBarItem? _navBarItem;
    private PanelView? _page;

    /// <summary>The mission counter from which the tab opens, when the section decides it rather than the bar.</summary>
    public virtual int? UnlockLevelOverride => null;

    /// <summary>Brings the tab's page and look up to date; the bar calls it each time it sets its locks.</summary>
    public virtual void Refresh() { }

    /// <summary>Sets the tab's lock itself and says so, for a section whose lock is more than a mission count.</summary>
    public virtual bool RefreshOwnLock() => false;

    /// <summary>One shine sweep over the tab, for a section that has something new to upgrade; most have none.</summary>
    public virtual void ShowUpgradeAnimation() { }

    /// <summary>Whether the page can be had: already in the registry or loadable by its key.</summary>
    public bool IsAvailable => !string.IsNullOrEmpty(pageKey) && (PanelManager.IsLoaded<PanelView>(pageKey) || Engine.Engine.Current.Resources.Exists(pageKey));

    protected override void Awake()
    {
        _navBarItem = GetComponent<NavBarItem>();
        if (_navBarItem != null)
        {
            Subscriptions.Add(_navBarItem.onShowCallback.Subscribe(OnShow));
            Subscriptions.Add(_navBarItem.onHideCallback.Subscribe(OnHide));
        }
        // The tab may have been selected before this awoke (a bar shown while its scene was still being built).
        if (_navBarItem != null && _navBarItem.IsSelected) OnShow();
    }

    public virtual void OnShow()
    {
        if (!IsAvailable) return;
        _page = PanelManager.Get(pageKey);
        if (_page == null) return;
        // Section pages sit behind the bar so its tabs stay on top.
        var bar = GetComponentInParent<NavigationBarView>();
        if (bar != null && _page.transform.parent == bar.transform.parent) _page.SetBehindOf(bar.transform);
        if (_page.GetComponent<ISectionPage>() is { } section) section.Show();
        else _page.Show();
    }

    public virtual void OnHide()
    {
        if (!_page)
        {
            _page = null;
            return;
        }
        if (_page!.GetComponent<ISectionPage>() is { } section) section.Hide();
        else _page.Hide();
        _page = null;
    }
}
