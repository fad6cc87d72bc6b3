using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.UI.Components;
using Hedgerow.Game.UI.Currency;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Developer;

/// <summary>The hidden page for testing a build: currencies, the mission index, the running level, the player, weapon unlocks.</summary>
public sealed class DeveloperPage : MonoBehaviour
{
    public const int LastMissionIndex = 69;
    /// <summary>A button's width; the two columns leave a gap between them.</summary>
    public const float ButtonWidth = 620f;

    public Button? creditButton, goldButton, clearCurrencyButton, nextLevelButton, previousLevelButton, nextChapterButton,
        previousChapterButton, endButton, dieButton, unlockWeaponsButton, nextWeaponRewardButton, exitButton, openCrateButton, addKeyButton, missionMapButton,
        clockHourButton, clockDayButton, clockResetButton, endSeasonButton, endLeagueSeasonButton, eventWindowsButton, eventWindowsBackButton;

    /// <summary>Ends the league's running season at the watcher's next poll; wired by the boot.</summary>
    public Action? endLeagueSeason;

    /// <summary>The weekly events whose windows the clock can jump to; wired by the boot.</summary>
    public List<DeveloperEventWindow> eventWindows = new();

    /// <summary>The panel of window jumps over the page, and the list its rows are built in.</summary>
    public GameObject? eventWindowsPanel;
    public RectTransform? eventWindowsList;

    /// <summary>The clock section's line: how far the game clock is moved.</summary>
    public Text? clockText;

    /// <summary>The same line on the event-window panel, which lies over the page's own.</summary>
    public Text? eventWindowsClockText;

    /// <summary>Ends the battle pass's season now; wired by the boot.</summary>
    public Action? endSeason;

    public IntVariable money = new(0, "money");
    public IntVariable gold = new(0, "gold");
    public IntVariable currentLevelIndex = new(0, "currentLevelIndex");
    /// <summary>The player's health (the running engine's player variables unless wired).</summary>
    public IntVariable playerHealth = PlayerVariables.Current.playerHealth;
    public BoolVariable isPlaying = new(false, "isPlaying");
    public WeaponSystem? weaponSystem;
    public Text? infoLevelText, infoChapterText;

    /// <summary>The weapon-unlock page for a key (its old step set to 4); wired by whoever owns that page.</summary>
    public Action<string>? showWeaponUnlock;

    /// <summary>Opens the next crate of the crate table on the crate page; wired by the boot.</summary>
    public Action? openCrate;

    /// <summary>Gives one chest-room key; wired by the boot.</summary>
    public Action? addKey;

    /// <summary>The armory page's refresh.</summary>
    public Action? refreshArmory;

    /// <summary>The running level's finish; by default the chapter manager's current level.</summary>
    public Action? finishLevel;

    // Follows the level index handed in last.
    private readonly SubscriptionBag _levelIndex = new();

    public PanelView View { get; private set; } = null!;

    // The game never opens the 3D map; here it can be seen, on the mission to play next within its chapter.
    private void OpenMissionMap()
    {
        Hide();
        PanelManager.Get<Menu.MissionMap.MissionMapPage>()?.Show(currentLevelIndex.Value % Menu.MissionMap.MissionMapPage.MissionsPerMap);
    }

    protected override void Awake()
    {
        View = GetComponent<PanelView>()!;
        Bind(exitButton, Hide);
        Bind(creditButton, IncreaseCredit);
        Bind(goldButton, IncreaseGold);
        Bind(clearCurrencyButton, ClearAllCurrency);
        Bind(nextLevelButton, NextLevel);
        Bind(previousLevelButton, PreviousLevel);
        Bind(nextChapterButton, NextChapter);
        Bind(previousChapterButton, PreviousChapter);
        Bind(endButton, EndLevel);
        Bind(dieButton, PlayerDie);
        Bind(unlockWeaponsButton, UnlockAllWeapons);
        Bind(nextWeaponRewardButton, NextWeaponReward);
        Bind(clockHourButton, () => MoveClock(TimeSpan.FromHours(1)));
        Bind(clockDayButton, () => MoveClock(TimeSpan.FromDays(1)));
        Bind(clockResetButton, ResetClock);
        Bind(endSeasonButton, () => endSeason?.Invoke());
        Bind(endLeagueSeasonButton, () => endLeagueSeason?.Invoke());
        Bind(eventWindowsButton, ShowEventWindows);
        Bind(eventWindowsBackButton, () => eventWindowsPanel?.SetActive(false));
        eventWindowsPanel?.SetActive(false);
        Bind(openCrateButton, () =>
        {
            Hide();
            openCrate?.Invoke();
        });
        Bind(addKeyButton, () => addKey?.Invoke());
        Bind(missionMapButton, OpenMissionMap);
        showWeaponUnlock ??= key => PanelManager.Get<Armory.WeaponUnlockPage>()?.Show(key);
        refreshArmory ??= () =>
        {
            if (PanelManager.IsLoaded<Armory.ArmoryPage>()) PanelManager.Get<Armory.ArmoryPage>()?.UpdateState();
        };
        Subscriptions.Add(_levelIndex);
        Wire(currentLevelIndex);
        // A tool over the level it was opened on: a level or menu loading (a restart, the next mission) closes it.
        Action<Scene, LoadSceneMode> onSceneLoaded = (_, _) => Hide();
        SceneManager.sceneLoaded += onSceneLoaded;
        Subscriptions.Add(Subscription.Of(() => SceneManager.sceneLoaded -= onSceneLoaded));
    }

    /// <summary>Points the page at the game's shared variables (the editor's references).</summary>
    public void Wire(IntVariable levelIndex, IntVariable? moneyVariable = null, IntVariable? goldVariable = null,
        IntVariable? health = null, BoolVariable? playing = null, WeaponSystem? weapons = null)
    {
        _levelIndex.Dispose();
        currentLevelIndex = levelIndex;
        money = moneyVariable ?? money;
        gold = goldVariable ?? gold;
        playerHealth = health ?? playerHealth;
        isPlaying = playing ?? isPlaying;
        weaponSystem = weapons ?? weaponSystem;
        _levelIndex.Add(currentLevelIndex.Subscribe(_ => CurrentLevelInfo()));
        CurrentLevelInfo();
    }

    /// <summary>Opens in front of every other page.</summary>
    public void Show()
    {
        _shownAtMission = currentLevelIndex.Value;
        ShowClock();
        transform.SetAsLastSibling();
        View.Show();
    }

    // The page stays in the scene, wired to the game's variables, to be opened again after ten more presses.
    public void Hide()
    {
        if (View.Visible) ClosedFrame = Engine.Timing.Time.frameCount;
        bool jumped = View.Visible && currentLevelIndex.Value != _shownAtMission;
        View.Hide();
        if (jumped) ShowNewMission();
    }

    private int _shownAtMission;

    // A mission jump made from the menu shows on the home page under it: its mission card, map, loadout and tabs.
    private static void ShowNewMission()
    {
        if (PanelManager.IsLoaded<Menu.MissionPage>() && PanelManager.Get<Menu.MissionPage>() is { View.Visible: true } home)
        {
            home.Refresh();
            home.loadout?.Show();
        }
        if (PanelManager.IsLoaded<UI.Navigation.NavigationBarView>()) PanelManager.Get<UI.Navigation.NavigationBarView>()?.RefreshLocks();
    }

    public bool IsOpen => View.Visible;

    /// <summary>The frame the page was last closed on; that frame's Escape belongs to the page.</summary>
    public int ClosedFrame { get; private set; } = -1;

    protected override void Update()
    {
        if (IsOpen && Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Escape)) Hide();
    }

    public void IncreaseCredit()
    {
        money.Value += 100000;
        UpdateCurrencyView();
    }

    public void IncreaseGold()
    {
        gold.Value += 10000;
        UpdateCurrencyView();
    }

    public void ClearAllCurrency()
    {
        money.Value = 0;
        gold.Value = 0;
        UpdateCurrencyView();
    }

    public void NextLevel()
    {
        if (currentLevelIndex.Value < LastMissionIndex) currentLevelIndex.Value += 1;
    }

    public void PreviousLevel()
    {
        if (currentLevelIndex.Value > 0) currentLevelIndex.Value -= 1;
    }

    public void NextChapter()
    {
        if (currentLevelIndex.Value < 60) currentLevelIndex.Value += 10;
    }

    public void PreviousChapter()
    {
        if (currentLevelIndex.Value > 9) currentLevelIndex.Value -= 10;
    }

    // The level's end shows its result: the page steps aside for it.
    public void EndLevel()
    {
        if (!isPlaying.Value) return;
        Hide();
        if (finishLevel != null) finishLevel();
        else ChapterManager.Instance?.CurrentLevelController?.Finish();
    }

    // The revive and fail panels come next: the page steps aside for them.
    public void PlayerDie()
    {
        Hide();
        playerHealth.Value = 0;
    }

    // One offset on the game clock for every timed system; it is kept across restarts of a developer build.
    public void MoveClock(TimeSpan by)
    {
        DeveloperClock.Add(by);
        ShowClock();
    }

    public void ResetClock()
    {
        DeveloperClock.Reset();
        ShowClock();
    }

    /// <summary>
    /// Moves the game clock just inside the event's window (start) or just past it (end). The clock only goes forward:
    /// a moment already past says so on the page.
    /// </summary>
    public bool JumpToWindow(DeveloperEventWindow entry, bool end)
    {
        if (entry.window() is not { } w || w.start == DateTime.MinValue)
        {
            ShowClock(entry.name + ": no window");
            return false;
        }
        var moment = (end ? w.end : w.start).AddSeconds(1);
        bool reached = DeveloperClock.JumpTo(moment);
        ShowClock(entry.name + (reached ? (end ? ": moved past its end" : ": moved into its window") : ": already past"));
        if (eventWindowsPanel is { activeSelf: true }) ShowEventWindows();
        return reached;
    }

    private void ShowEventWindows()
    {
        if (eventWindowsPanel == null || eventWindowsList == null) return;
        eventWindowsPanel.SetActive(true);
        for (int i = eventWindowsList.childCount - 1; i >= 0; i--) Destroy(eventWindowsList.GetChild(i).gameObject);
        for (int i = 0; i < eventWindows.Count; i++)
        {
            var entry = eventWindows[i];
            var row = UiKit.Rect(entry.name, eventWindowsList, new Vector2(0.5f, 1f), new Vector2(1300f, 190f), new Vector2(0f, -100f - i * 210f));
            UiKit.Fill(row, UiKit.OliveDark, ImageShape.RoundedRectangle, 30f).raycastTarget = false;
            var w = entry.window();
            string when = w is { } win && win.start != DateTime.MinValue
                ? win.start.ToString("ddd HH:mm", System.Globalization.CultureInfo.InvariantCulture) + " - " + win.end.ToString("ddd HH:mm", System.Globalization.CultureInfo.InvariantCulture)
                : "no window";
            UiKit.Label(UiKit.Rect("Name", row, new Vector2(0f, 0.5f), new Vector2(620f, 160f), new Vector2(30f, 0f), new Vector2(0f, 0.5f)),
                entry.name + "\n" + when, 44f, UiKit.Ink, TextAnchor.MiddleLeft);
            var start = UiKit.Rect("Start", row, new Vector2(1f, 0.5f), new Vector2(300f, 150f), new Vector2(-490f, 0f));
            Bind(UiKit.Button(start, UiKit.Olive), () => JumpToWindow(entry, false));
            UiKit.Label(start, "Label", "Start", 50f, UiKit.Ink);
            var endRt = UiKit.Rect("End", row, new Vector2(1f, 0.5f), new Vector2(300f, 150f), new Vector2(-170f, 0f));
            Bind(UiKit.Button(endRt, UiKit.Olive), () => JumpToWindow(entry, true));
            UiKit.Label(endRt, "Label", "End", 50f, UiKit.Ink);
        }
    }

    private void ShowClock()
    {
        ShowClock(null);
    }

    private void ShowClock(string? note)
    {
        string line = "Clock " + DeveloperClock.Describe(DeveloperClock.Offset) + (note == null ? "" : "  (" + note + ")");
        if (clockText != null) clockText.text = line;
        if (eventWindowsClockText != null) eventWindowsClockText.text = line;
    }

    public void UnlockAllWeapons()
    {
        if (weaponSystem == null) return;
        var models = weaponSystem.weaponModels;
        for (int i = 0; i < models.Count; i++)
            if (!weaponSystem.unlockedWeaponKeys.Contains(models[i].key)) weaponSystem.unlockedWeaponKeys.Add(models[i].key);
        refreshArmory?.Invoke();
    }

    public void NextWeaponReward()
    {
        if (weaponSystem == null) return;
        var key = weaponSystem.GetUnlockingWeaponKey();
        if (key == null) return;
        weaponSystem.weaponUnlockStep.Value = 5;
        weaponSystem.WeaponUnlockProgression(key);
        showWeaponUnlock?.Invoke(key);
        refreshArmory?.Invoke();
    }

    public void CurrentLevelInfo()
    {
        int index = currentLevelIndex.Value;
        if (infoChapterText != null) infoChapterText.text = "C" + (index / 10 + 1);
        if (infoLevelText != null) infoLevelText.text = " L" + (index % 10 + 1);
    }

    private static void UpdateCurrencyView() => CurrencyView.CountUpAll();

    private void Bind(Button? button, Action action)
    {
        if (button == null) return;
        Subscriptions.Add(button.onClick.Subscribe(action));
    }

    /// <summary>The page's template, registered under "DeveloperPage".</summary>
    public static Template CreateTemplate() => new(nameof(DeveloperPage), parent =>
    {
        var view = UiKit.Page(nameof(DeveloperPage), parent, nameof(DeveloperPage));
        var root = (RectTransform)view.transform;
        UiKit.Fill(root, UiKit.Night.WithAlpha(0.94f));
        var title = UiKit.Rect("Title", root, new Vector2(0.5f, 0.92f), new Vector2(1200f, 140f), Vector2.Zero);
        UiKit.Label(title, "Developer", 90f, UiKit.Brass);
        var page = root.gameObject.AddComponent<DeveloperPage>();
        var chapter = UiKit.Rect("Chapter", root, new Vector2(0.5f, 0.84f), new Vector2(300f, 100f), new Vector2(-150f, 0f));
        page.infoChapterText = UiKit.Label(chapter, "C1", 70f, UiKit.Ink, TextAnchor.MiddleRight);
        var level = UiKit.Rect("Level", root, new Vector2(0.5f, 0.84f), new Vector2(300f, 100f), new Vector2(150f, 0f));
        page.infoLevelText = UiKit.Label(level, " L1", 70f, UiKit.Ink, TextAnchor.MiddleLeft);
        int row = 0;
        static float RowY(float r) => 0.77f - r * 0.062f;
        Button Make(string name, string text, int column)
        {
            // Two columns with a clear gap between them.
            var rt = UiKit.Rect(name, root, new Vector2(column == 0 ? 0.26f : 0.74f, RowY(row)), new Vector2(ButtonWidth, 160f), Vector2.Zero);
            var button = UiKit.Button(rt, UiKit.Olive);
            UiKit.Label(rt, "Label", text, 54f, UiKit.Ink);
            return button;
        }
        page.creditButton = Make("Credit", "+100000 money", 0);
        page.goldButton = Make("Gold", "+10000 gold", 1); row++;
        page.clearCurrencyButton = Make("ClearCurrency", "Clear currency", 0);
        page.endButton = Make("End", "End level", 1); row++;
        page.previousLevelButton = Make("PreviousLevel", "- level", 0);
        page.nextLevelButton = Make("NextLevel", "+ level", 1); row++;
        page.previousChapterButton = Make("PreviousChapter", "- chapter", 0);
        page.nextChapterButton = Make("NextChapter", "+ chapter", 1); row++;
        page.dieButton = Make("Die", "Kill player", 0);
        page.unlockWeaponsButton = Make("UnlockWeapons", "Unlock weapons", 1); row++;
        page.nextWeaponRewardButton = Make("NextWeaponReward", "Next weapon reward", 0);
        page.exitButton = Make("Exit", "Close", 1); row++;
        page.openCrateButton = Make("OpenCrate", "Open a crate", 0);
        page.addKeyButton = Make("AddKey", "+1 key", 1); row++;
        page.missionMapButton = Make("MissionMap", "3D mission map", 0); row++;
        // The clock: one offset on the game clock for everything that runs on time.
        var clock = UiKit.Rect("Clock", root, new Vector2(0.5f, RowY(row)), new Vector2(1200f, 100f), Vector2.Zero);
        page.clockText = UiKit.Label(clock, "Clock +0h", 60f, UiKit.Brass);
        row++;
        page.clockHourButton = Make("ClockHour", "+1 hour", 0);
        page.clockDayButton = Make("ClockDay", "+1 day", 1); row++;
        page.clockResetButton = Make("ClockReset", "Reset clock", 0);
        page.endSeasonButton = Make("EndSeason", "End pass season", 1); row++;
        page.endLeagueSeasonButton = Make("EndLeagueSeason", "End league season", 0);
        page.eventWindowsButton = Make("EventWindows", "Event windows", 1);

        // The window jumps lie over the page while open.
        var panel = UiKit.Rect("EventWindowsPanel", root);
        panel.Stretch();
        UiKit.Fill(panel, UiKit.Night);
        UiKit.Label(UiKit.Rect("Title", panel, new Vector2(0.5f, 0.92f), new Vector2(1200f, 140f), Vector2.Zero), "Event windows", 80f, UiKit.Brass);
        var panelClock = UiKit.Rect("Clock", panel, new Vector2(0.5f, 0.17f), new Vector2(1300f, 100f), Vector2.Zero);
        page.eventWindowsClockText = UiKit.Label(panelClock, "Clock +0h", 50f, UiKit.Brass);
        page.eventWindowsList = UiKit.Rect("List", panel, new Vector2(0.5f, 0.86f), new Vector2(1300f, 1800f), Vector2.Zero, new Vector2(0.5f, 1f));
        var back = UiKit.Rect("Back", panel, new Vector2(0.5f, 0.1f), new Vector2(640f, 160f), Vector2.Zero);
        page.eventWindowsBackButton = UiKit.Button(back, UiKit.Olive);
        UiKit.Label(back, "Label", "Back", 54f, UiKit.Ink);
        page.eventWindowsPanel = panel.gameObject;
        return root.gameObject;
    });
}
