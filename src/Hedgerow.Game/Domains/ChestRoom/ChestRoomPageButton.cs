using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Resources;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art.Icons;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.LineInfo;
using Hedgerow.Game.UI.Navigation;
using Hedgerow.Game.UI.PanelSystem;

namespace Hedgerow.Game.ChestRoom;

/// <summary>The chest room's button on the home page: its key slots follow the keys, and with three it opens the room.</summary>
public sealed class ChestRoomPageButton : MonoBehaviour
{
    public List<KeySlotView> keySlots = new();
    public IntVariable? playerKeyAmount;
    public IntVariable? currentMissionIndex;
    public ChestRoomSystem? chestRoomSystem;
    public GameObject? actionIndicator;
    /// <summary>The selected tab; the button belongs to the home page only.</summary>
    public IntVariable? currentNavbarIndex;

    private const string HomePageKey = "MissionPage";

    private Button? _button;
    private PanelView _view = null!;

    public PanelView View => _view;
    public bool IsRoomOpening { get; private set; }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _view = GetComponent<PanelView>()!;
        playerKeyAmount ??= chestRoomSystem?.playerKeyAmount;
        currentNavbarIndex ??= UiVariables.Current.currentNavbarIndex;
    }

    protected override void Start()
    {
        if (playerKeyAmount != null) Subscriptions.Add(playerKeyAmount.Subscribe(_ => UpdateKeySlots()));
        if (currentNavbarIndex != null) Subscriptions.Add(currentNavbarIndex.Subscribe(_ => UpdateKeySlots()));
        if (_button != null) Subscriptions.Add(_button.onClick.Subscribe(OnClickButton));
        UpdateKeySlots();
    }

    /// <summary>Whether the room is offered at this mission: from the mission after its first key crate, while it is on.</summary>
    public static bool IsShownAt(int missionIndex, int startLevel, bool enabled) => enabled && startLevel < missionIndex;

    public void UpdateKeySlots()
    {
        int keys = playerKeyAmount?.Value ?? 0;
        for (int i = 0; i < keySlots.Count; i++) keySlots[i].SetFilled(i < keys);
        actionIndicator?.SetActive(keys > ChestRoomSystem.KeyCountToShowRoom - 1);
        bool onHome = currentNavbarIndex == null || currentNavbarIndex.Value == (int)NavigationBarView.Tab.Mission;
        bool shown = chestRoomSystem != null && currentMissionIndex != null
            && IsShownAt(currentMissionIndex.Value, chestRoomSystem.chestRoomConfig.StartLevel, chestRoomSystem.isChestRoomSystemEnabled.Value);
        if (shown && onHome)
        {
            PlaceOverHomePage();
            _view.Show();
        }
        else _view.Hide();
    }

    // The button belongs to the home page: directly in front of it, so every pop-up or page opened over the home
    // page (before or after the button shows) stays in front of the button too.
    protected override void LateUpdate()
    {
        if (_view.Visible) PlaceOverHomePage();
    }

    private void PlaceOverHomePage()
    {
        if (!PanelManager.IsLoaded<PanelView>(HomePageKey) || PanelManager.Get(HomePageKey) is not { } home || home.transform.parent != transform.parent) return;
        int at = home.transform.GetSiblingIndex();
        int mine = transform.GetSiblingIndex();
        if (mine == at + 1) return;
        transform.SetSiblingIndex(mine < at ? at : at + 1);
    }

    public void OnClickButton()
    {
        SoundManager.PlaySoundEffect("ui_click");
        if (chestRoomSystem == null || !chestRoomSystem.IsEnoughKeyCollected)
        {
            LineInfoManager.Show(GameText.Get("need_more_keys"), 1f);
            return;
        }
        if (IsRoomOpening || PanelManager.Get<ChestRoomPage>() is not { } room) return;
        StartCoroutine(Visit(room));
    }

    private System.Collections.IEnumerator Visit(ChestRoomPage room)
    {
        IsRoomOpening = true;
        yield return room.ShowAndWaitUntilClose();
        IsRoomOpening = false;
    }

    /// <summary>The button's template, registered under "ChestRoomPageButton": a chest with its key slots, on the home page's right.</summary>
    // The left column belongs to the events' buttons (the race's LIVE button sits where this one once stood); on the
    // right it takes the free place under the events there.
    public static Template CreateTemplate(GameSystems? systems) => new(nameof(ChestRoomPageButton), parent =>
    {
        var root = UiKit.Rect(nameof(ChestRoomPageButton), parent!, new Vector2(1f, 1f), new Vector2(270f, 330f), new Vector2(-200f, -1332f));
        root.gameObject.AddComponent<CanvasGroup>();
        var view = root.gameObject.AddComponent<PanelView>();
        view.key = nameof(ChestRoomPageButton);
        view.register = true;
        view.canLoad = true;
        var back = UiKit.Fill(root, UiKit.Night.WithAlpha(0.75f), ImageShape.RoundedRectangle, 50f);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        var chest = UiKit.Rect("Chest", root, new Vector2(0.5f, 1f), new Vector2(220f, 220f), new Vector2(0f, -120f));
        var picture = chest.gameObject.AddComponent<Image>();
        picture.sprite = Resources.Load<Sprite>(RewardIcons.RoomChestClosed);
        picture.raycastTarget = false;
        var page = root.gameObject.AddComponent<ChestRoomPageButton>();
        page.chestRoomSystem = systems?.ChestRoom;
        page.currentMissionIndex = systems?.Variables.currentMissionIndex;
        for (int i = 0; i < ChestRoomSystem.KeyCountToShowRoom; i++)
            page.keySlots.Add(ChestRoomPageTemplate.KeySlot(root, "Slot" + i, new Vector2(0.5f, 0f), new Vector2((i - 1) * 80f, 60f), 74f));
        var mark = UiKit.Rect("Attention", root, new Vector2(1f, 1f), new Vector2(70f, 70f), new Vector2(-20f, -20f));
        UiKit.Fill(mark, UiKit.Alert, ImageShape.Circle).raycastTarget = false;
        UiKit.Label(mark, "Label", "!", 52f, UiKit.Ink);
        page.actionIndicator = mark.gameObject;
        return root.gameObject;
    });
}
