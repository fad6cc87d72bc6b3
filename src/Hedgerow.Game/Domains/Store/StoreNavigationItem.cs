using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Game.UI.Navigation;

namespace Hedgerow.Game.Store;

/// <summary>The Store tab: opens the store page and lights its badge while the free money or a free crate waits.</summary>
public sealed class StoreNavigationItem : SectionNavigationItem
{
    public StoreSystem? storeSystem;
    public GameObject? label;

    private WaitForSeconds? _wait;

    /// <summary>The store's place in the bar.</summary>
    public static void Fill(NavigationTabCell cell, StoreSystem? storeSystem)
    {
        var store = cell.Tab.gameObject.AddComponent<StoreNavigationItem>();
        store.pageKey = nameof(StorePage);
        store.storeSystem = storeSystem;
        store.label = cell.Badge();
    }

    protected override void Awake()
    {
        pageKey = string.IsNullOrEmpty(pageKey) ? nameof(StorePage) : pageKey;
        base.Awake();
    }

    protected override void Start()
    {
        _wait = new WaitForSeconds(1f);
        StartCoroutine(Badge());
    }

    public bool IsBadgeShown => label != null && label.activeSelf;

    private IEnumerator Badge()
    {
        while (true)
        {
            UpdateBadge();
            yield return _wait;
        }
    }

    public void UpdateBadge() => label?.SetActive(storeSystem != null && storeSystem.HasFreeRewardWaiting());
}
