/*
 * Gives the base tab a default page key and finds the store system, then asks the store once a
 * second whether a free reward waits and shows or hides the badge object to match.
 */
using System.Collections;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Game.Login;
using Hedgerow.Game.Store;

namespace Hedgerow.Game.UI.Navigation;

/// <summary>The Store tab: opens the store page and lights its badge while the free money or a free crate waits.</summary>
public sealed class StoreNavigationItem : SectionNavigationItem
{
    public StoreSystem? storeSystem;
    public GameObject? label;

    private WaitForSeconds? _wait;

    protected override void Awake()
    {
        // Must come before base.Awake, which opens the page at once for an already selected tab
        // and does nothing while the key is empty.
        pageKey = string.IsNullOrEmpty(pageKey) ? nameof(StorePage) : pageKey;
        storeSystem ??= Engine.Engine.Current.GetService<GameSystems>()?.Store;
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
