using System.Numerics;
using Hedgerow.Engine.Effects2D;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Text;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.UI.Navigation;

/// <summary>The menu's bottom bar. It only writes the shared tab index; each section opens its page from its tab's events.</summary>
public sealed class NavigationBarView : MonoBehaviour
{
    /// <summary>A tab's value is its place in the bar.</summary>
    public enum Tab
    {
        Store = 0,
        Weapon = 1,
        Mission = 2,
        Soldier = 3,
        League = 4,
    }

    public IntVariable? currentNavbarIndex;
    public Transform? missionItemPointTarget;
    /// <summary>Missions played so far, for the tabs that open with progress (the mission counter).</summary>
    public IntVariable? missionIndex;
    /// <summary>The mission counter from which each tab opens, unless its section decides; 0 is open from the start.</summary>
    public int[] unlockLevels = [0, 0, 0, 0, 0];
    private readonly List<NavBarItem> _items = new();

    private PanelView? _view;
    private bool _ready;

    public PanelView View
    {
        get
        {
            Ready();
            return _view!;
        }
    }

    public IReadOnlyList<NavBarItem> Items
    {
        get
        {
            Ready();
            return _items;
        }
    }

    protected override void Awake() => Ready();

    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        _view = GetComponent<PanelView>()!;
        currentNavbarIndex ??= UiVariables.Current.currentNavbarIndex;
        Subscriptions.Add(_view.onShow.Subscribe(RefreshLocks));
        GetComponentsInChildren(_items);
    }

    protected override void Start() => RefreshLocks();

    public void Show(Tab targetTab)
    {
        View.Show();
        RefreshLocks();
        // Tabs built in the same pass may not listen yet; they take the current value when they awake.
        currentNavbarIndex!.Value = (int)targetTab;
    }

    /// <summary>Back to the home page: the bar shows on the Mission tab, when the menu has its bar.</summary>
    public static void BackToMissions()
    {
        if (PanelManager.IsLoaded<NavigationBarView>()) PanelManager.Get<NavigationBarView>()?.Show(Tab.Mission);
    }

    public void Hide()
    {
        View.Hide(true);
        if (_sectionHolds > 0) return;
        currentNavbarIndex!.Value = -1;
    }

    private int _sectionHolds;

    /// <summary>
    /// While held, hiding the bar only hides it: the selected tab and its section page stay, for a page that lies a
    /// moment over a pop-up opened on that section (a crate opened from the store pop-up over the agent page).
    /// </summary>
    public Subscription HoldSection()
    {
        _sectionHolds++;
        bool released = false;
        return Subscription.Of(() =>
        {
            if (released) return;
            released = true;
            _sectionHolds--;
        });
    }

    public NavBarItem? GetItem(Tab tab)
    {
        foreach (var item in _items) if (item.transform.GetSiblingIndex() == (int)tab) return item;
        return null;
    }

    /// <summary>Sets each tab's lock from the mission counter; a section not in this build refuses presses with a toast.</summary>
    public void RefreshLocks()
    {
        Ready();
        int played = missionIndex?.Value ?? 0;
        foreach (var item in _items)
        {
            int tab = item.transform.GetSiblingIndex();
            var section = item.GetComponent<SectionNavigationItem>();
            section?.Refresh();
            bool built = section == null || section.IsAvailable;
            var disabled = item.GetComponent<DisabledNavBarItem>();
            if (!built)
            {
                if (disabled == null)
                {
                    disabled = item.gameObject.AddComponent<DisabledNavBarItem>();
                    disabled.itemButton = item.itemButton;
                    disabled.featureTerm = tab < TabTerms.Length ? TabTerms[tab] : "";
                }
                item.IsLocked = true;
                continue;
            }
            if (disabled != null) Destroy(disabled);
            if (section != null && section.RefreshOwnLock()) continue;
            var locked = item.GetComponent<LockedNavbarItem>();
            int level = section?.UnlockLevelOverride ?? (tab < unlockLevels.Length ? unlockLevels[tab] : 0);
            if (locked != null) locked.Show(played < level, level - played);
            else item.IsLocked = false;
        }
    }

    private void GetComponentsInChildren(List<NavBarItem> into)
    {
        into.Clear();
        into.AddRange(gameObject.GetComponentsInChildren<NavBarItem>(true));
    }

    private static readonly string[] TabTerms = ["tab_store", "tab_weapon", "tab_mission", "tab_soldier", "tab_league"];

    /// <summary>
    /// The bar's template, registered under "NavigationBarView"; a scene page that stays once built. Each place is
    /// filled by the feature that registers a slot for it; a place nobody fills is a tab whose section is not built.
    /// </summary>
    public static Template CreateTemplate(Func<Tab, NavigationTabSlot?> slots) => new(nameof(NavigationBarView), parent =>
    {
        var view = UiKit.Page(nameof(NavigationBarView), parent, nameof(NavigationBarView));
        var root = (RectTransform)view.transform;
        root.anchorMin = Vector2.Zero;
        root.anchorMax = new Vector2(1f, 0f);
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = new Vector2(0f, 300f);
        root.anchoredPosition = Vector2.Zero;
        var back = UiKit.Rect("Background", root);
        back.Stretch();
        back.gameObject.AddComponent<Image>().sprite = Sprite.Create(Texture2D.VerticalGradient(32, UiKit.OliveDark, UiKit.Night));
        var rim = UiKit.Span("Rim", root, new Vector2(0f, 1f), new Vector2(1f, 1f));
        rim.sizeDelta = new Vector2(0f, 8f);
        UiKit.Fill(rim, UiKit.Brass.WithAlpha(0.7f));

        var layout = UiKit.Rect("Tabs", root);
        layout.Stretch();
        var row = layout.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(16, 16, 12, 12);
        row.spacing = 8f;
        row.childForceExpandWidth = true;
        row.childForceExpandHeight = true;

        var bar = view.gameObject.AddComponent<NavigationBarView>();
        var highlight = Sprite.Create(Texture2D.VerticalGradient(32, UiKit.Olive, UiKit.OliveDark));
        for (int i = 0; i < TabTerms.Length; i++)
        {
            var tab = UiKit.Rect(((Tab)i).ToString(), layout);
            var background = UiKit.Fill(tab, UiKit.Olive.WithAlpha(0f), ImageShape.RoundedRectangle, 36f);
            var button = tab.gameObject.AddComponent<Button>();
            button.targetGraphic = background;
            var item = tab.gameObject.AddComponent<NavBarItem>();
            item.navigationBarParent = layout;
            item.itemButton = button;
            item.background = background;
            item.highlightSprite = highlight;

            var iconRt = UiKit.Rect("Icon", tab, new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), Vector2.Zero);
            item.icon = UiKit.Fill(iconRt, UiKit.Night.WithAlpha(0.6f), ImageShape.Circle);
            item.icon.raycastTarget = false;
            var glyphRt = UiKit.Rect("Glyph", iconRt, new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), Vector2.Zero);
            var glyph = glyphRt.gameObject.AddComponent<Image>();
            glyph.raycastTarget = false;
            ShowIcon(glyph, Art.Icons.TabIcons.ByTab[i]);

            var labelRt = UiKit.Rect("Label", tab, new Vector2(0.5f, 0f), new Vector2(260f, 70f), new Vector2(0f, 40f));
            item.infoText = UiKit.Label(labelRt, GameText.Get(TabTerms[i]), 44f, UiKit.Ink.WithAlpha(0f));
            var tabLabel = labelRt.gameObject.AddComponent<LocalizedLabel>();
            tabLabel.term = TabTerms[i];

            var lockRt = UiKit.Rect("UnlockInfo", tab, new Vector2(0.5f, 0.5f), new Vector2(200f, 110f), Vector2.Zero);
            UiKit.Fill(lockRt, UiKit.Night.WithAlpha(0.85f), ImageShape.RoundedRectangle, 30f).raycastTarget = false;
            var lockText = UiKit.Label(lockRt, "Text", "", 46f, UiKit.InkDim);
            lockRt.gameObject.SetActive(false);
            var locked = tab.gameObject.AddComponent<LockedNavbarItem>();
            locked.unlockInfo = lockRt.gameObject;
            locked.infoText = lockText;
            button.onClick.AddListener(locked.OnClick);

            var fill = slots((Tab)i);
            if (fill != null) fill(new NavigationTabCell(tab, layout, item, glyph, tabLabel, locked));
            else tab.gameObject.AddComponent<SectionNavigationItem>();
            if ((Tab)i == Tab.Mission)
            {
                var point = UiKit.Rect("PointTarget", tab, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 60f));
                bar.missionItemPointTarget = point;
            }
        }
        return view.gameObject;
    });

    /// <summary>Shows a tab's mark; before the marks are registered (a bare test canvas) the circle stays plain.</summary>
    public static void ShowIcon(Image image, string path)
    {
        var sprite = Engine.Resources.Resources.LoadIfExists<Sprite>(path);
        image.sprite = sprite;
        image.enabled = sprite != null;
    }

    /// <summary>A dimmed, silent cell that takes a hidden tab's place in the row.</summary>
    internal static GameObject ComingSoon(RectTransform row)
    {
        var cell = UiKit.Rect("ComingSoon", row);
        UiKit.Fill(cell, UiKit.Night.WithAlpha(0.35f), ImageShape.RoundedRectangle, 36f).raycastTarget = false;
        var labelRt = UiKit.Rect("Label", cell, new Vector2(0.5f, 0.5f), new Vector2(240f, 150f), Vector2.Zero);
        UiKit.Term(labelRt, "coming_soon", 40f, UiKit.InkDim).raycastTarget = false;
        cell.gameObject.SetActive(false);
        return cell.gameObject;
    }

    /// <summary>The red dot at a tab's corner, hidden until its owner lights it.</summary>
    internal static GameObject Badge(RectTransform tab)
    {
        var dot = UiKit.Rect("ActionIndicator", tab, new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), new Vector2(52f, 52f));
        UiKit.Fill(dot, UiKit.Alert, ImageShape.Circle).raycastTarget = false;
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }
}
