using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Tweens;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Sound;
using Hedgerow.Game.UI.LineInfo;
using Resources = Hedgerow.Engine.Resources.Resources;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Login;

/// <summary>
/// Starts the game in the first scene: loads every record, waits up to 10 s for the remote configuration, starts
/// the systems in their fixed order and sends the player to the menu or into mission 0. Loads and unloads the menu
/// for the chapter manager and saves everything when the application pauses or quits.
/// </summary>
public sealed class LoginManager : MonoBehaviour
{
    public const string MenuSceneName = "MenuScene";
    public const float ConfigWaitSeconds = 10f;
    public const int MissionTab = 2;

    /// <summary>The systems started after the wait, in order; those not built yet only take their place.</summary>
    public static readonly IReadOnlyList<string> InitOrder =
    [
        "AdsSystem", "WeaponSystem", "BaseBuildingSystem", "ChestRoomSystem", "SlowMotionController", "LeagueSystem",
        "BattlePassSystem", "OperationShockwaveSystem", "FlashPointSystem", "HeadshotHavocSystem", "AlliesChallengeBinder",
        "EasterEventBinder",
    ];

    public GameSystems? systems;

    private readonly Logger _log = Logger.For<LoginManager>();
    private AsyncOperation? _menuSceneInstance;
    private bool _isMenuLoaded;

    public bool IsMenuLoaded => _isMenuLoaded;
    public AsyncOperation? MenuSceneOperation => _menuSceneInstance;
    /// <summary>Game time (seconds) at which the boot left its wait for the remote configuration; -1 before.</summary>
    public float ConfigWaitEndedAt { get; private set; } = -1f;
    public bool BootEnded { get; private set; }

    private GameSystems Systems => systems ?? throw new InvalidOperationException("LoginManager has no systems wired");

    /// <summary>How long the message about a failed save stays up.</summary>
    public const float SaveFailedMessageSeconds = 4f;

    // Released before the save at quit, whose failure the exit reports itself.
    private readonly SubscriptionBag _saveFailed = new();

    protected override void Start() => StartCoroutine(Boot());

    private IEnumerator Boot()
    {
        var s = Systems;
        // A save that fails during play is told to the player, not only to the log.
        if (_saveFailed.Count == 0)
        {
            Action<string> onSaveFailed = _ => LineInfoManager.Show(GameText.Get("save_failed"), SaveFailedMessageSeconds);
            var saves = s.SaveLoadManager;
            saves.SaveFailed += onSaveFailed;
            _saveFailed.Add(Subscription.Of(() => saves.SaveFailed -= onSaveFailed));
        }
        // One pointer is the only touch there is on the desktop, so multi-touch stays off by itself.
        s.SaveLoadManager.Init();
        s.AbTestSystem.Init();
        s.Notifications.Init(this);
        _ = new SoundManager(s.Variables.isMusicOn, s.Variables.isSoundOn);
        s.MusicSystem?.Init();
        s.Analytics.GameplayStarted();
        s.Pages.ShowLoading("connecting");

        float start = Time.time;
        yield return new WaitForSeconds(1f);
        // Waits of one second add up to ten only within float rounding.
        while (Time.time - start < ConfigWaitSeconds - 1e-3f && !s.RemoteStatus.Initialized)
            yield return new WaitForSeconds(1f);
        ConfigWaitEndedAt = Time.time - start;

        s.AbTestSystem.SetConfigs();
        for (int i = 0; i < InitOrder.Count; i++) InitSystem(InitOrder[i]);

        if (s.Variables.currentMissionIndex.Value != 0)
        {
            yield return LoadMenuScene();
            s.Pages.HideLoading(3f);
            yield return null;
            s.Pages.ShowTab(MissionTab);
            yield return s.UpsellManager.ShowUpsell(true);
            yield return new WaitWhile(() => s.Pages.IsLoadingVisible);
        }
        else
        {
            var chapters = ChapterManager.Instance;
            if (chapters == null) _log.Error("The first scene holds no chapter manager; mission 0 cannot start");
            else if (chapters.NewTutorialEnabled.Value && !s.Variables.isTrainingCompleted.Value) chapters.PlayTutorialLevel();
            else chapters.PlayProgressionLevel();
        }
        BootEnded = true;
    }

    private void InitSystem(string name)
    {
        var s = Systems;
        try
        {
            if (name == "AdsSystem") s.Ads.Init();
            else if (name == "WeaponSystem") s.WeaponSystem.Init();
            else if (name == "LeagueSystem") s.League.Init(this);
            else if (name == "OperationShockwaveSystem") s.OperationShockwave?.Init(GameManagement.GlobalBinder.Instance?.levelCompletedEvent);
            else if (name == "FlashPointSystem") s.FlashPoint?.Init(GameManagement.GlobalBinder.Instance?.levelCompletedEvent);
            else if (name == "HeadshotHavocSystem") s.HeadshotHavocBinder?.Init(GameManagement.GlobalBinder.Instance?.levelCompletedEvent);
            else if (name == "AlliesChallengeBinder") s.AlliesChallengeBinder?.Init(GameManagement.GlobalBinder.Instance?.levelCompletedEvent);
            else if (name == "EasterEventBinder") s.EasterEventBinder.Init(GameManagement.GlobalBinder.Instance?.levelCompletedEvent);
            else if (name == "SlowMotionController")
            {
                if (GameManagement.GlobalBinder.Instance is { } b) s.SlowMotion.Init(this, b.enemyKillWithBulletEvent, b.isBulletTime);
            }
            else if (name == "BaseBuildingSystem") s.BaseBuilding.Init();
            else if (name == "BattlePassSystem")
            {
                if (GameManagement.GlobalBinder.Instance is { } b)
                    s.BattlePass.BindLevelEvents(b.levelCreateEvent, b.levelCompletedEvent, b.completeLevelUnder40SecEvent, b.completeLevelUnderOneMinuteEvent);
                s.BattlePass.Init(this);
            }
            else if (name == "ChestRoomSystem") s.ChestRoom.Init();
            else _log.Warning($"The boot has no system named {name} to start");
        }
        catch (Exception e) { _log.Exception(e, $"starting {name} (the game goes on without it)"); }
    }

    public IEnumerator LoadMenuScene()
    {
        var op = SceneManager.LoadSceneAsync(MenuSceneName);
        _menuSceneInstance = op;
        Systems.Pages.ShowProgress("menu_loading", op);
        yield return op;
        if (SceneManager.GetSceneByName(MenuSceneName) is { } menu) SceneManager.SetActiveScene(menu);
        _isMenuLoaded = true;
        yield return null;
    }

    public IEnumerator UnLoadMenuScene()
    {
        if (!_isMenuLoaded) yield break;
        var op = SceneManager.UnloadSceneAsync(MenuSceneName);
        Systems.Pages.ShowProgress("menu_loading", op);
        yield return op;
        yield return Resources.UnloadUnusedAssets();
        Systems.Pages.HideMenu();
        _isMenuLoaded = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        Systems.SaveLoadManager.Save();
        Systems.Notifications.ScheduleAllNotifications();
    }

    protected override void OnDestroy()
    {
        Tweens.KillAll();
        // The save at quit is reported by the exit itself; the toast layer is going away.
        _saveFailed.Dispose();
        systems?.SaveLoadManager.Save();
    }
}
