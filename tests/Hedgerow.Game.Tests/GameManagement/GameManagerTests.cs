/*
 * Tests GameManager together with a GlobalBinder on a bare test engine, without a loaded level.
 * The constructor hands the manager the binder's own observables and event, so a change on either
 * side reaches the other. Calls to the rest of the game go to a recording Services object, whose
 * list shows what was called and in which order. The tests cover starting, winning, pausing,
 * restarting, leaving for the menu and destruction.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Storage;
using Hedgerow.Engine.Timing;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.SaveLoad;

namespace Hedgerow.Game.Tests.GameManagement;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists before the first
    /// GameObject is made. xUnit builds a new instance for each test, so no calls or state carry
    /// over in these fields.
    /// </summary>
    private readonly GameTestEngine _game = new();
    private readonly Services _services = new();
    private readonly GlobalBinder _binder;
    private readonly GameManager _manager;

    public GameManagerTests()
    {
        _binder = new GameObject("LoginScene objects").AddComponent<GlobalBinder>();
        _manager = new GameObject("GameScene objects").AddComponent<GameManager>();
        _manager.services = _services;
        _manager.isPlaying = _binder.isPlaying;
        _manager.levelCompleteEvent = _binder.levelCompletedEvent;
        _manager.bannerVisibility = _binder.bannerVisibility;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Returns fixed values that turn up in the expected strings: level 6 in LevelStarted:6, Bronze
    /// and Silver in the two retry events.
    /// </summary>
    private sealed class Services : IGameManagerServices
    {
        public readonly List<string> Calls = new();
        public bool IsOperationShockwaveStarted => true;
        public bool IsFlashPointStarted => true;
        public string OperationShockwaveLeagueName => "Bronze";
        public string FlashPointLeagueName => "Silver";
        public int CurrentLevelID => 6;
        public void StartFirstStep() => Calls.Add("first step");
        public void OperationShockwaveDesignEvent(string e) => Calls.Add("OS " + e);
        public void FlashPointDesignEvent(string e) => Calls.Add("OF " + e);
        public void HideHud() => Calls.Add("hide hud");
        public void ShowHud() => Calls.Add("show hud");
        public void RestartLevel() => Calls.Add("restart level");
        public void BackToMenu(bool afterWin) => Calls.Add($"back to menu {afterWin}");
    }

    [Fact]
    public void GlobalBinder_FixesTheFrameRate()
    {
        Assert.Same(_binder, GlobalBinder.Instance);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(0, QualitySettings.vSyncCount);
    }

    [Fact]
    public void Play_StartsTheLevel_AndAWinHidesTheBannerAndHud()
    {
        _manager.Play();
        Assert.True(_binder.isPlaying.Value);
        Assert.Equal(["first step", "OS LevelStarted:6", "OF LevelStarted:6"], _services.Calls);
        _binder.bannerVisibility.Value = true;

        _binder.levelCompletedEvent.Raise();

        Assert.False(_binder.bannerVisibility.Value);
        Assert.Equal("hide hud", _services.Calls[^1]);
    }

    [Fact]
    public void PauseThenContinue_KeepsTimeStillOneMoreFrame()
    {
        _manager.PauseGame();
        Assert.Equal(0f, Time.timeScale);

        _manager.UnpauseGame();
        // Unpausing does not restore the time scale by itself; the frame that follows does.
        Assert.Equal(0f, Time.timeScale);
        _game.RunFrames(1);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Restart_StopsPlay_SendsBothRetryEvents_AndEndsThePause()
    {
        int restarts = 0;
        _manager.restartEvent.AddListener(() => restarts++);
        _manager.Play();
        _manager.PauseGame();
        // Drops the calls made by Play, so the list below holds the restart's alone, in exact
        // order.
        _services.Calls.Clear();

        _manager.RestartLevel();

        Assert.False(_binder.isPlaying.Value);
        Assert.Equal(1, restarts);
        Assert.Equal(["hide hud", "OF LeagueRetry:Silver", "OS LeagueRetry:Bronze", "restart level"], _services.Calls);
        // Unlike UnpauseGame, a restart has time running again before another frame passes.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void BackToMenu_RaisesItsEventFirst_AndLeavesWithoutThePopUps()
    {
        var order = new List<string>();
        // Records isPlaying at the moment of the event: True shows that listeners are called
        // before play stops. Single also fails if the event is raised twice.
        _manager.backToMenuEvent.AddListener(() => order.Add($"event playing={_binder.isPlaying.Value}"));
        _manager.Play();

        _manager.BackToMenu();

        Assert.Equal("event playing=True", order.Single());
        Assert.Contains("back to menu False", _services.Calls);
        Assert.False(_binder.isPlaying.Value);
    }

    [Fact]
    public void DestroyedGameManager_SavesOnce_AndNoLongerHearsWins()
    {
        var store = (MemoryPreferenceStore)_game.Engine.Prefs;
        _manager.saveLoadManager = new SaveLoadManager(new SaveLoadVariables());
        _manager.Play();
        // Taken after Play, so only saves made from the destruction onwards are counted.
        int before = store.SaveCount;

        Hedgerow.Engine.Objects.Object.Destroy(_manager.gameObject);
        _game.RunFrames(1);
        _services.Calls.Clear();
        // A manager still listening would answer this win with "hide hud", as in the test of a win
        // above.
        _binder.levelCompletedEvent.Raise();

        Assert.Equal(before + 1, store.SaveCount);
        Assert.Empty(_services.Calls);
        Assert.Null(GameManager.Instance);
    }
}
