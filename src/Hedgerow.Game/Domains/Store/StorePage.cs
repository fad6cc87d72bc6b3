using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Ads;
using Hedgerow.Game.Chest;
using Hedgerow.Game.Layout;
using Hedgerow.Game.Loot;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.UI.Widgets;

namespace Hedgerow.Game.Store;

/// <summary>
/// The store: the Store tab's page and, with a back button, the pop-up other pages open for money or supplies.
/// Its sections, in order: crates (the free ones, then those for gold), supplies (the free grenades, then the
/// packs for gold) and money (the free money).
/// </summary>
public sealed class StorePage : MonoBehaviour, ISectionPage
{
    /// <summary>The sections a caller can scroll to.</summary>
    public enum Category
    {
        Chest = 0,
        Consumable = 1,
        Money = 2,
    }

    /// <summary>Room left under the list for the navigation bar when the page is the tab.</summary>
    public const float TabBottomOffset = 300f;

    public StoreSystem? storeSystem;
    public AdsSystem? ads;
    /// <summary>The rewarded call the tiles ask; none: the ads service's.</summary>
    public Action<string, Action<bool>>? showRewarded;
    public Func<RectTransform, ChestRewardedItem>? freeChestTemplate;
    public Func<RectTransform, CrateProductItem>? crateProductTemplate;
    public Func<RectTransform, ConsumableRewardedItem>? freeConsumableTemplate;
    public Func<RectTransform, ConsumableProductItem>? consumableProductTemplate;
    public Func<RectTransform, CoinCurrencyRewardedItem>? freeMoneyTemplate;
    public RectTransform? chestContentParent;
    public RectTransform? consumableContentParent;
    public RectTransform? coinContentParent;
    /// <summary>The page's content, holding the three sections one below the other.</summary>
    public RectTransform? layoutGroup;
    public ScrollRect? scrollRect;
    public Button? backButton;
    public ObjectFlow? coinFlow;

    public readonly List<CrateProductItem> CrateProducts = new();
    private readonly List<ChestRewardedItem> _chestRewardedItems = new();
    private ConsumableRewardedItem? _consumableRewardedItem;
    private CoinCurrencyRewardedItem? _coinRewardedItem;
    private bool _isPopup;

    public PanelView View => GetComponent<PanelView>()!;
    public bool IsPopup => _isPopup;
    public IReadOnlyList<ChestRewardedItem> FreeCrates => _chestRewardedItems;
    public ConsumableRewardedItem? FreeConsumable => _consumableRewardedItem;
    public CoinCurrencyRewardedItem? FreeMoney => _coinRewardedItem;

    protected override void Awake()
    {
        if (backButton != null) Subscriptions.Add(backButton.onClick.Subscribe(OnBackClick));
        // The sections start empty; the tiles are made on the first show.
        foreach (var section in Sections())
            for (int i = section.childCount - 1; i >= 0; i--) Destroy(section.GetChild(i).gameObject);
    }

    private IEnumerable<RectTransform> Sections()
    {
        if (chestContentParent != null) yield return chestContentParent;
        if (consumableContentParent != null) yield return consumableContentParent;
        if (coinContentParent != null) yield return coinContentParent;
    }

    /// <summary>Opens the page as the store tab.</summary>
    public void Show()
    {
        SetBottomOffset(TabBottomOffset);
        Show(false, false);
    }

    /// <summary>
    /// Opens the page as a pop-up with a back button, on a section. The caller puts it in front of the navigation
    /// bar and waits until it is hidden.
    /// </summary>
    public void ShowAsPopup(Category category)
    {
        SetBottomOffset(0f);
        Show(true, false);
        SetFocus(category, false);
    }

    /// <summary>
    /// The pop-up on a section, in front of the navigation bar with the currency bar above it, until it closes
    /// (bounded, so a store that never closes frees the caller).
    /// </summary>
    public static System.Collections.IEnumerator PopupProgress(Category category)
    {
        var store = PanelManager.Get<StorePage>();
        if (store == null) yield break;
        store.ShowAsPopup(category);
        if (PanelManager.IsLoaded<NavigationBarView>() && PanelManager.Get<NavigationBarView>() is { } bar && bar.transform.parent == store.transform.parent)
            store.View.SetFrontOf(bar.transform);
        if (PanelManager.IsLoaded<CurrencyView>() && PanelManager.Get<CurrencyView>() is { } currency && currency.transform.parent == store.transform.parent)
            currency.View.SetFrontOf(store.transform);
        float since = Engine.Timing.Time.unscaledTime;
        while (!store.IsDestroyed && store.View.Visible && Engine.Timing.Time.unscaledTime - since < 600f) yield return null;
    }

    private void Show(bool withBackButton, bool withShowSequence)
    {
        if (View.Visible) return;
        _isPopup = withBackButton;
        if (PanelManager.IsLoaded<NavigationBarView>() && PanelManager.Get<NavigationBarView>() is { } bar && bar.transform.parent == transform.parent)
            View.SetBehindOf(bar.transform);
        View.Show();
        backButton?.gameObject.SetActive(withBackButton);
        CreateProducts();
        if (scrollRect != null)
        {
            scrollRect.StopMovement();
            scrollRect.verticalNormalizedPosition = 1f;
        }
        PanelManager.Get<CurrencyView>()?.Show();
    }

    public void Hide()
    {
        _isPopup = false;
        View.Hide(true);
    }

    private void OnBackClick()
    {
        SoundManager.PlaySoundEffect("ui_click");
        Hide();
    }

    private void SetBottomOffset(float bottom)
    {
        if (scrollRect?.viewport is { } viewport) viewport.offsetMin = new Vector2(viewport.offsetMin.X, bottom);
    }

    /// <summary>Makes the tiles on the first call; later calls only lay them out again.</summary>
    public void CreateProducts()
    {
        if (chestContentParent != null && chestContentParent.childCount == 0 && storeSystem != null)
        {
            var content = storeSystem.Content;
            for (int i = 0; i < content.freeChests.Count; i++)
            {
                if (Make(freeChestTemplate, chestContentParent) is not { } tile) break;
                tile.Init(content.freeChests[i].chestKey, i, ReturnToStoreTab);
                _chestRewardedItems.Add(tile);
            }
            foreach (var product in content.chestProducts)
            {
                if (Make(crateProductTemplate, chestContentParent) is not { } tile) break;
                tile.Init(product);
                CrateProducts.Add(tile);
            }
            if (consumableContentParent != null && !string.IsNullOrEmpty(content.freeConsumable.key))
            {
                _consumableRewardedItem = Make(freeConsumableTemplate, consumableContentParent);
                _consumableRewardedItem?.Init(content.freeConsumable.key, content.freeConsumable.amount);
            }
            if (consumableContentParent != null)
                foreach (var pack in content.consumableProducts)
                    Make(consumableProductTemplate, consumableContentParent)?.Init(pack);
            if (coinContentParent != null)
            {
                _coinRewardedItem = Make(freeMoneyTemplate, coinContentParent);
                _coinRewardedItem?.Init(coinFlow);
            }
        }
        Layout();
    }

    private T? Make<T>(Func<RectTransform, T>? template, RectTransform parent) where T : StoreTile
    {
        if (template == null) return null;
        var tile = template(parent);
        tile.page = this;
        return tile;
    }

    // ---- layout ----

    public const float TileWidth = 640f;
    public const float TileHeight = 660f;
    public const float Gap = 40f;
    public const float HeaderHeight = 150f;

    /// <summary>Two tiles a row under each section's header, the sections one below the other.</summary>
    private void Layout()
    {
        if (layoutGroup == null) return;
        float y = -Gap;
        foreach (var items in Sections())
        {
            var section = (RectTransform)items.parent!;
            int n = items.childCount;
            int rows = (n + 1) / 2;
            float height = HeaderHeight + rows * (TileHeight + Gap);
            section.anchoredPosition = new Vector2(0f, y);
            section.sizeDelta = new Vector2(section.sizeDelta.X, height);
            for (int i = 0; i < n; i++)
            {
                var tile = (RectTransform)items.GetChild(i);
                int row = i / 2, col = i % 2;
                float x = n - row * 2 == 1 ? 0f : (col == 0 ? -1f : 1f) * (TileWidth + Gap) / 2f;
                tile.anchoredPosition = new Vector2(x, -row * (TileHeight + Gap) - TileHeight / 2f);
            }
            y -= height + Gap;
        }
        layoutGroup.sizeDelta = new Vector2(layoutGroup.sizeDelta.X, -y);
    }

    /// <summary>Scrolls so that the section's header is at the top of the list; at once, or eased when in sequence.</summary>
    public void SetFocus(Category category, bool isSequence)
    {
        var items = category switch
        {
            Category.Consumable => consumableContentParent,
            Category.Money => coinContentParent,
            _ => chestContentParent,
        };
        if (items?.parent is not RectTransform section || layoutGroup == null || scrollRect?.viewport is not { } viewport) return;
        float viewHeight = viewport.rect.height;
        float max = Math.Max(0f, layoutGroup.sizeDelta.Y - viewHeight);
        float target = Math.Clamp(-section.anchoredPosition.Y - Gap, 0f, max);
        scrollRect.StopMovement();
        if (!isSequence)
        {
            layoutGroup.anchoredPosition = new Vector2(layoutGroup.anchoredPosition.X, target);
            return;
        }
        StartCoroutine(ScrollTo(target));
    }

    private System.Collections.IEnumerator ScrollTo(float target)
    {
        float start = layoutGroup!.anchoredPosition.Y, t = 0f;
        while (t < 1f)
        {
            t = Math.Min(1f, t + Engine.Timing.Time.unscaledDeltaTime);
            float eased = 1f - (1f - t) * (1f - t);
            layoutGroup.anchoredPosition = new Vector2(layoutGroup.anchoredPosition.X, start + (target - start) * eased);
            yield return null;
        }
    }

    // ---- what the tiles ask of the page ----

    /// <summary>The ads service's rewarded call; with no ads running the answer is "not shown".</summary>
    public void ShowRewarded(string placement, Action<bool> answer)
    {
        if (showRewarded != null)
        {
            showRewarded(placement, answer);
            return;
        }
        if (ads == null)
        {
            answer(false);
            return;
        }
        ads.ShowCustomReward(placement, answer);
    }

    /// <summary>The crate tiles' return from a crate opened on the tab: the bar again, on the Store tab.</summary>
    public void ReturnToStoreTab() => PanelManager.Get<NavigationBarView>()?.Show(NavigationBarView.Tab.Store);

    /// <summary>
    /// Shows a crate that is already rolled and credited. From the tab it returns to the Store tab; from the pop-up
    /// the page under it stays open and its tab stays selected, and the pop-up keeps its back button.
    /// </summary>
    public void OpenCrate((string key, IChestRewardData[]? rewards) reward, Action? onTabHide)
    {
        var bar = PanelManager.IsLoaded<NavigationBarView>() ? PanelManager.Get<NavigationBarView>() : null;
        Action? onHide = onTabHide;
        if (_isPopup && bar != null)
        {
            var hold = bar.HoldSection();
            int tab = UiVariables.Current.currentNavbarIndex.Value;
            onHide = () =>
            {
                hold.Dispose();
                if (tab >= 0) bar.Show((NavigationBarView.Tab)tab);
            };
        }
        var page = PanelManager.Get<ChestPage>();
        if (page == null)
        {
            onHide?.Invoke();
            return;
        }
        page.Show(reward, _ => onHide?.Invoke(), null);
    }

    /// <summary>The loot page over the store with one record; returned so a tile can wait for it.</summary>
    public LootPage? ShowLoot(string title, ILootData loot)
    {
        var page = PanelManager.Get<LootPage>();
        if (page == null) return null;
        page.View.transform.SetAsLastSibling();
        page.ShowLoots(title, null, [loot]);
        return page;
    }

    /// <summary>An offer that cannot be had right now (supplies while they are switched off): said, nothing taken.</summary>
    public void Unavailable() => Toast.ShowTerm("store_item_unavailable", 1f);
}
