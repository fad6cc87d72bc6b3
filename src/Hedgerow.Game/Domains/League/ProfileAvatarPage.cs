/*
 * Fills a grid with one cell per sprite in the avatar list and passes each pick to the callback
 * given to Show. The cells live from Show to Hide: both start from or end with ClearItems, so
 * reopening builds a fresh set. A tap runs the cell's Pick, which calls OnPick here; that moves
 * the mark, stores the id and then informs the caller. An avatar's id is its index in the sprite
 * list and also in _items.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.League;

/// <summary>The avatar chooser: one cell per portrait, the current one marked; it stays open after a pick.</summary>
public sealed class ProfileAvatarPage : MonoBehaviour
{
    public SpriteList? avatarList;
    public RectTransform? avatarParent;
    public Button? closeButton;
    public Button? backgroundButton;

    private readonly List<ProfileAvatarItem> _items = new();
    private Action<int>? _callback;
    private int _currentAvatarID;

    public PanelView View => GetComponent<PanelView>()!;
    public IReadOnlyList<ProfileAvatarItem> Items => _items;
    public int CurrentAvatarID => _currentAvatarID;

    protected override void Awake()
    {
        if (closeButton != null) Subscriptions.Add(closeButton.onClick.Subscribe(Close));
        if (backgroundButton != null) Subscriptions.Add(backgroundButton.onClick.Subscribe(Close));
    }

    private void Close()
    {
        SoundManager.PlaySoundEffect("ui_click");
        Hide();
    }

    /// <summary>
    /// Clears the old cells first, so a second call without Hide leaves no duplicates. The callback
    /// replaces the previous one.
    /// </summary>
    public void Show(int currentAvatarID, Action<int> callback)
    {
        transform.SetAsLastSibling();
        View.Show();
        ClearItems();
        _currentAvatarID = currentAvatarID;
        var template = Engine.Resources.Resources.Load<Template>(ProfileAvatarItem.TemplateKey);
        int count = avatarList?.Count ?? 0;
        // Without a sprite list, a template or a parent the loop makes no cells, and the page
        // opens empty.
        for (int i = 0; i < count && template != null && avatarParent != null; i++)
        {
            var item = template.Instantiate(avatarParent)!.GetComponent<ProfileAvatarItem>()!;
            item.Init(i, avatarList!.Get(i), i == currentAvatarID, OnPick);
            PlaceInGrid((RectTransform)item.transform, i);
            // Cells are added in id order, which OnPick relies on when it uses an id as an index
            // here.
            _items.Add(item);
        }
        _callback = callback;
    }

    public const int Columns = 3;
    private const float Step = ProfileAvatarItem.Size + 40f;

    // Rows of three from the grid's top edge, centred.
    private static void PlaceInGrid(RectTransform cell, int index)
    {
        cell.anchorMin = cell.anchorMax = new Vector2(0.5f, 1f);
        cell.pivot = new Vector2(0.5f, 1f);
        // Columns lie 370 apart and rows 340. Index 5 is column 2 of row 1: x = (2 - 1) * 370 =
        // 370 and y = -340. The integer division gives the row.
        cell.anchoredPosition = new Vector2((index % Columns - (Columns - 1) / 2f) * (Step + 30f), -(index / Columns) * Step);
    }

    private void OnPick(int id)
    {
        // The old id may lie outside the list, since Show takes it unchecked, hence the range
        // test. Going from 2 to 5 unmarks cell 2; picking 2 again skips this and still calls back.
        if (id != _currentAvatarID && _currentAvatarID >= 0 && _currentAvatarID < _items.Count) _items[_currentAvatarID].SetSelected(false);
        _currentAvatarID = id;
        if (id >= 0 && id < _items.Count) _items[id].SetSelected(true);
        _callback?.Invoke(id);
    }

    public void Hide()
    {
        View.Hide();
        ClearItems();
    }

    private void ClearItems()
    {
        foreach (var item in _items) Destroy(item.gameObject);
        _items.Clear();
    }

    /// <summary>The page's template, registered under "ProfileAvatarPage".</summary>
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(ProfileAvatarPage), parent =>
    {
        var view = UiKit.Page(nameof(ProfileAvatarPage), parent, nameof(ProfileAvatarPage), canLoad: true);
        var root = (RectTransform)view.transform;
        var page = root.gameObject.AddComponent<ProfileAvatarPage>();
        page.avatarList = systems?.Avatars;
        var (background, card, close) = ProfileCard.Build(root, "avatar_title", new Vector2(0.5f, 0.5f), new Vector2(1300f, 1700f));
        page.backgroundButton = UI.PanelSystem.PopupBackground.On(background);
        page.closeButton = close;
        var grid = UiKit.Rect("Grid", card, new Vector2(0.5f, 1f), new Vector2(1200f, 1400f), new Vector2(0f, -220f), new Vector2(0.5f, 1f));
        page.avatarParent = grid;
        return view.gameObject;
    });
}
