using Hedgerow.Engine;
using System.Collections;
using System.Globalization;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Weapon;
using TeskDunmo.Facade;
using Resources = Hedgerow.Engine.Resources.Resources;

namespace Hedgerow.Game.ChapterManagement;

/// <summary>
/// Takes the player from the menu into the mission the counter selects and back: loads the level scenes and the
/// level, completes a won level (event, counters, bonus, one save, result) and restarts or leaves on request.
/// </summary>
public sealed class ChapterManager : MonoBehaviour, ILevelProgressSource
{
    public const string LoginSceneName = "LoginScene";
    public const string GameSceneName = "GameScene";
    public const string TutorialSceneName = "Tutorial";
    public const int MissionTab = 2;

    private static readonly EngineLocal<ChapterManager> _instance = new();
    public static ChapterManager? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public GameSystems? systems;
    public LoginManager? loginManager;
    /// <summary>The first scene's level-wide flags and events, which the levels it loads raise and follow.</summary>
    public GlobalBinder? globalBinder;
    /// <summary>The menu is about to be loaded again.</summary>
    public GameEvent backToMenuEvent = new("backToMenuEvent");
    /// <summary>Seconds between the win and the result panel.</summary>
    public float levelCompleteDelay = 1.5f;
    public BoolVariable missionComplete = new(false, "missionComplete");
    /// <summary>Show the level interstitial when a level starts instead of when it is left (the ads service sets it).</summary>
    public BoolVariable isInterstitialOnGameStart = new(false, "isInterstitialOnGameStart");
    public Variable<WeaponType> currentWeaponType = new(WeaponType.Rifle, "currentWeaponType");
    /// <summary>Whether a new player starts with the training level ("NEW_TUTORIAL_ENABLED", copied by the tutorial system).</summary>
    public BoolVariable NewTutorialEnabled = new(true, "NewTutorialEnabled");

    private readonly Logger _log = Logger.For<ChapterManager>();
    private LevelConfig? _currentLevelConfig;
    private bool _isTutorialLevel;

    public Scene? LevelScene { get; private set; }
    public ChapterItem? CurrentChapter { get; private set; }
    public LevelController? CurrentLevelController { get; private set; }
    public LevelInfo CurrentLevelInfo { get; private set; }
    public int CurrentLevelID => CurrentMissionIndex.Value + 1;
    /// <summary>The level scenes and the level are loaded and initialised.</summary>
    public bool IsLevelLoaded { get; private set; }
    /// <summary>The level being played is the training level.</summary>
    public bool IsTutorialLevel => _isTutorialLevel;

    private GameSystems Systems => systems ?? throw new InvalidOperationException("ChapterManager has no systems wired");
    private IntVariable CurrentMissionIndex => Systems.Variables.currentMissionIndex;
    private IFlowPages Pages => Systems.Pages;

    (int StepIndex, int StepCount)? ILevelProgressSource.StepProgress =>
        CurrentLevelController?.StepController is { } steps ? (steps.CurrentStepIndex, steps.Steps.Count) : null;

    protected override void Awake()
    {
        Instance = this;
        AnalyticsController.LevelSource = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(AnalyticsController.LevelSource, this)) AnalyticsController.LevelSource = null;
    }

    public LevelInfo GetLevelInfo(bool customLevelIndex, int missionIndex) =>
        Rules().GetLevelInfo(customLevelIndex ? missionIndex : CurrentMissionIndex.Value);

    public ChapterItem GetChapterItem(bool customLevelIndex, int missionIndex) =>
        Rules().GetChapterItem(GetLevelInfo(customLevelIndex, missionIndex));

    /// <summary>Starts the mission the counter selects.</summary>
    public void PlayProgressionLevel()
    {
        StopAllCoroutines();
        _isTutorialLevel = false;
        var rules = Systems.ChapterRules;
        if (rules == null)
        {
            _log.Error("No mission can start: the chapter table is broken (see the content errors); the player stays where they are");
            return;
        }
        CurrentLevelInfo = rules.GetLevelInfo(CurrentMissionIndex.Value);
        _currentLevelConfig = rules.GetLevelConfig(CurrentLevelInfo);
        if (globalBinder is { } binder)
        {
            binder.levelDifficulty.Value = _currentLevelConfig.difficultyLevel;
            binder.playerCoverTime.Value = _currentLevelConfig.coverTime;
        }
        StartCoroutine(SceneRoutine(rules.GetChapterItem(CurrentLevelInfo)));
        if (isInterstitialOnGameStart.Value) ShowProgressionLevelInterstitial();
    }

    /// <summary>Starts the scene routine for a chapter without selecting a level.</summary>
    public void Play(ChapterItem chapter) => StartCoroutine(SceneRoutine(chapter));

    /// <summary>Starts the tutorial level; without a tutorial scene, mission 0 starts instead.</summary>
    public void PlayTutorialLevel()
    {
        if (!SceneManager.IsRegistered(TutorialSceneName))
        {
            _log.Warning("The tutorial level is not built; mission 0 starts instead");
            PlayProgressionLevel();
            return;
        }
        _isTutorialLevel = true;
        StartCoroutine(TutorialRoutine());
    }

    public void RestartLevel() => StartCoroutine(RestartRoutine());

    /// <summary>Returns to the menu; with <paramref name="isCompleted"/> the after-level pop-ups follow.</summary>
    public void BackToMenu(bool isCompleted)
    {
        Systems.MusicSystem?.StopAmbienceSound();
        StartCoroutine(ReturnRoutine(isCompleted));
    }

    /// <summary>Called by the level controller when the last step is done.</summary>
    public void LevelCompleted()
    {
        Systems.MusicSystem?.StopAmbienceSound();
        var binder = globalBinder;
        if (binder != null)
        {
            binder.isPlaying.Value = false;
            // Everyone hears the win while the counters still hold the level just won.
            binder.levelCompletedEvent.Raise();
        }
        if (!_isTutorialLevel)
        {
            LevelComplete();
            missionComplete.Value = true;
        }
        // A player who quits between the training and mission 0 does not train again.
        else Systems.Variables.isTrainingCompleted.Value = true;
        Systems.SaveLoadManager.Save();
    }

    private void LevelComplete()
    {
        var s = Systems;
        var v = s.Variables;
        var rules = Rules();
        int missionIndex = v.currentMissionIndex.Value;
        var difficulty = globalBinder?.globalLevelDifficulty ?? new IntVariable(0, "globalLevelDifficulty");
        var completion = rules.ApplyCompletion(missionIndex, difficulty, v.money);
        if (completion.bonusChapter is { } chapter)
        {
            var id = s.Analytics.CustomEvent("ChapterComplete", new Dictionary<string, object?> { ["chapter_name"] = chapter.key });
            s.Analytics.CurrencySource("soft", chapter.moneyReward, v.money.Value, "cash", "chapter_complete", id);
        }
        var levelCompleteEventId = s.Analytics.LevelCompleted();
        v.completedMissionCount.Value += 1;
        int completed = v.completedMissionCount.Value;
        if (completed is 55 or 65) s.Analytics.TrackAttributionEvent(string.Format(CultureInfo.InvariantCulture, "level_completed_{0}", completed));
        s.SaveLoadManager.CalculatePlayTime();
        v.currentMissionIndex.Value += 1;
        if (v.currentMissionIndex.Value == 39) s.Analytics.TrackAttributionEvent(string.Format(CultureInfo.InvariantCulture, "level_{0}", 40));
        var unlockWeaponKey = s.WeaponSystem.UnlockWeaponKey;
        if (unlockWeaponKey != null) s.WeaponSystem.LevelResultProgression();
        // The reward goes into the same commit as the won mission: the result page only shows what is saved.
        s.ResultPanel.CreditLevelReward();
        StartCoroutine(ResultRoutine(completion.levelInfo, levelCompleteEventId, unlockWeaponKey));
    }

    private IEnumerator ResultRoutine(LevelInfo levelInfo, EventId? levelCompleteEventId, string? unlockWeaponKey)
    {
        var resultPanel = Systems.ResultPanel;
        yield return new WaitForSeconds(levelCompleteDelay);
        resultPanel.Show(levelInfo, levelCompleteEventId);
        yield return new WaitWhile(() => resultPanel.IsVisible);
        if (Systems.ChestRoom.IsEnoughKeyCollected && Pages.ShowChestRoom() is { } room) yield return room;
        if (unlockWeaponKey != null && Pages.ShowWeaponUnlock(unlockWeaponKey) is { } unlock) yield return unlock;
        yield return null;
        BackToMenu(true);
        yield return null;
    }

    private IEnumerator SceneRoutine(ChapterItem chapter)
    {
        CurrentChapter = chapter;
        yield return SceneLoad();
        if (CurrentLevelController == null)
        {
            yield return ReturnRoutine(false);
            yield break;
        }
        if (CurrentLevelController.player?.FarCamera is { } far) far.enabled = true;
        yield return Systems.ProgressionManager.BeforeLevelProgression();
        StartPlay();
        if (globalBinder is { } binder) binder.bannerVisibility.Value = true;
    }

    private void StartPlay()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            _log.Error("\"GameScene\" holds no game manager; the level cannot start and the menu returns");
            StartCoroutine(ReturnRoutine(false));
            return;
        }
        manager.Play();
    }

    private IEnumerator GameSceneRoutine()
    {
        if (loginManager != null) yield return loginManager.UnLoadMenuScene();
        var op = SceneManager.LoadSceneAsync(GameSceneName);
        Pages.ShowProgress("loading_map", op);
        yield return op;
    }

    private IEnumerator SceneLoad()
    {
        CodeWarmUp.Start();
        IsLevelLoaded = false;
        CurrentLevelController = null;
        var first = SceneManager.GetSceneAt(0);
        yield return GameSceneRoutine();
        var chapter = CurrentChapter!;
        if (first.name == LoginSceneName)
        {
            // Downloadable scene bundles do not exist on the desktop: every chapter scene is built in.
            if (!chapter.isLocal) _log.Warning($"Chapter {chapter.key} names a downloadable scene; its built-in scene {chapter.sceneID} is loaded");
            var op = SceneManager.LoadSceneAsync(chapter.sceneID);
            Pages.ShowProgress("mission_starting", op);
            yield return op;
            LevelScene = SceneManager.GetSceneByName(chapter.sceneID);
            if (LevelScene != null) SceneManager.SetActiveScene(LevelScene);
            var path = _currentLevelConfig?.levelPath ?? "";
            var request = Resources.LoadAsync<Template>(path);
            Pages.ShowLoading("mission_starting");
            yield return request;
            if (request.asset == null)
            {
                _log.Error($"Level template \"{path}\" is missing; the menu returns");
                yield break;
            }
            var level = request.asset.Instantiate();
            CurrentLevelController = level.GetComponent<LevelController>();
            if (CurrentLevelController == null)
            {
                _log.Error($"Level template \"{path}\" has no level controller; the menu returns");
                Destroy(level);
                yield break;
            }
            yield return null;
        }
        else
        {
            CurrentLevelController = GameObject.FindWithTag("Level")?.GetComponent<LevelController>();
            LevelScene = first;
            SceneManager.SetActiveScene(first);
            if (CurrentLevelController == null) yield break;
        }
        // A new player who came through the training level lands in Normandy with its diary card.
        if (CurrentMissionIndex.Value == 0 && NewTutorialEnabled.Value && Pages.ShowTutorialIntro("normandy_date", "normandy_landing") is { } card)
            yield return card;
        // Behind the loading panel still: the fight does not start while the warm-up compiles.
        CodeWarmUp.Finish();
        InitLevel();
    }

    private void InitLevel()
    {
        var level = CurrentLevelController!;
        currentWeaponType.Value = level.WeaponToUse;
        Pages.HideLoading(0.2f);
        if (globalBinder is { } binder)
        {
            binder.maxHeadshotCount.Value = 0;
            binder.totalKillCount.Value = 0;
        }
        level.Init();
        globalBinder?.levelCreateEvent.Raise(CurrentMissionIndex.Value);
        Systems.MusicSystem?.PlayAmbienceSound(CurrentChapter);
        if (Systems.HeadshotHavoc is { Enabled: true, IsLive: true, IsOperationCreated: true })
            Systems.Analytics.DesignEvent(string.Format(CultureInfo.InvariantCulture, "HSEvent:Players:Level_{0}", CurrentMissionIndex.Value));
        PrewarmFight();
        IsLevelLoaded = true;
    }

    // The most reusable tweens that ran at once in a fight of the scripted missions: the HUD's fades, zooms, fills and
    // health flash, the scope's slide, the dropped guns' delays, the training's hand, spotlight and dummies.
    private const int FightFloatTweens = 19;
    private const int FightVector2Tweens = 8;
    private const int FightVector3Tweens = 3;
    private const int FightColorTweens = 1;
    private const int FightTurnTweens = 3;
    private const int FightDelayedCalls = 4;
    private const int FightSequences = 3;
    // The most enemies pointed at at once in a level of the scripted missions, and the most hints shown together.
    private const int FightArrows = 5;
    private const int FightToastLines = 2;

    private void PrewarmFight()
    {
        var bullets = SpecialBullet.BulletManager.Instance;
        Art.Effects.EffectLibrary.PrewarmFight(bullets?.CurrentMuzzlePrefab);
        Enemy.EnemyTracer.PrewarmTracers();
        if (bullets != null) Weapon.WeaponEffects.PrewarmTracers(bullets.CurrentBulletPrefab);
        Engine.Tweens.Tweens.Prewarm<float>(FightFloatTweens);
        Engine.Tweens.Tweens.Prewarm<System.Numerics.Vector2>(FightVector2Tweens);
        Engine.Tweens.Tweens.Prewarm<System.Numerics.Vector3>(FightVector3Tweens);
        Engine.Tweens.Tweens.Prewarm<Engine.Rendering.Color>(FightColorTweens);
        Engine.Tweens.Tweens.Prewarm<System.Numerics.Quaternion>(FightTurnTweens);
        Engine.Tweens.Tweens.PrewarmDelayedCalls(FightDelayedCalls);
        Engine.Tweens.Tweens.PrewarmSequences(FightSequences);
        Indicator.OffScreenIndicator.Current.Prepare(FightArrows);
        UI.LineInfo.LineInfoManager.Prepare(FightToastLines);
        // Every enemy's patrol and every ally follow the alarm from the moment they wake in the fight.
        globalBinder?.alarm.EnsureCapacity(FightAlarmHandlers);
        // The pass's missions let go of the kill event inside its raise once done, which copies the list into a spare.
        globalBinder?.enemyKillEvent.EnsureCapacity(FightKillHandlers);
        // A training target lets go of the player's state inside its raise, which copies the list into a spare.
        Player.PlayerVariables.Current.characterState.EnsureCapacity(FightStateHandlers);
    }

    private const int FightAlarmHandlers = 64;
    private const int FightKillHandlers = 32;
    private const int FightStateHandlers = 64;

    private IEnumerator ReturnRoutine(bool isCompleted)
    {
        yield return ClearScenes();
        backToMenuEvent.Raise();
        if (loginManager != null) yield return loginManager.LoadMenuScene();
        Pages.HideLoading(1f);
        Pages.ShowTab(MissionTab);
        // Keys still held (more than the room took after the result) open it again in the menu.
        if (Systems.ChestRoom.IsEnoughKeyCollected && Pages.ShowChestRoom() is { } room)
        {
            yield return room;
            Pages.ShowTab(MissionTab);
        }
        if (!isCompleted) yield break;
        yield return Systems.ProgressionManager.AfterLevelProgression();
        Pages.ShowTab(MissionTab);
        Systems.UpsellManager.missionComplete = missionComplete;
        // The after-level event steps read the won level's own counts.
        if (globalBinder is { } binder)
        {
            Systems.UpsellManager.currentHeadshotCount = binder.currentHeadshotCount;
            Systems.UpsellManager.currentKillCount = binder.currentKillCount;
        }
        yield return Systems.UpsellManager.ShowUpsell(false);
    }

    private IEnumerator ClearScenes()
    {
        if (SceneManager.sceneCount == 1) yield break;
        Pages.ShowLoading("");
        if (!isInterstitialOnGameStart.Value) ShowProgressionLevelInterstitial();
        yield return new WaitForSeconds(0.2f);
        yield return UnloadLevelScenes();
    }

    private IEnumerator UnloadLevelScenes()
    {
        IsLevelLoaded = false;
        if (LevelScene is { isLoaded: true } scene && scene.name != LoginSceneName) yield return SceneManager.UnloadSceneAsync(scene.name);
        LevelScene = null;
        CurrentLevelController = null;
        // The game manager saves everything as this scene unloads.
        if (SceneManager.GetSceneByName(GameSceneName) != null) yield return SceneManager.UnloadSceneAsync(GameSceneName);
        yield return Resources.UnloadUnusedAssets();
    }

    private IEnumerator RestartRoutine()
    {
        Pages.ShowLoading("");
        yield return new WaitForSeconds(0.2f);
        yield return UnloadLevelScenes();
        yield return SceneLoad();
        if (CurrentLevelController == null)
        {
            yield return ReturnRoutine(false);
            yield break;
        }
        Pages.HideLoading(1f);
        StartPlay();
    }

    private IEnumerator TutorialRoutine()
    {
        // A new player's first level is the training: mission 0 then finds the code compiled.
        CodeWarmUp.Start();
        var first = SceneManager.GetSceneAt(0);
        yield return GameSceneRoutine();
        if (first.name == LoginSceneName) yield return SceneManager.LoadSceneAsync(TutorialSceneName);
        CurrentLevelController = GameObject.FindWithTag("Level")?.GetComponent<LevelController>();
        LevelScene = SceneManager.GetSceneByName(TutorialSceneName);
        if (LevelScene != null) SceneManager.SetActiveScene(LevelScene);
        yield return null;
        if (CurrentLevelController == null)
        {
            _log.Error("The tutorial scene holds no level; mission 0 starts instead");
            yield return UnloadLevelScenes();
            PlayProgressionLevel();
            yield break;
        }
        currentWeaponType.Value = CurrentLevelController.WeaponToUse;
        Pages.HideLoading(0.2f);
        if (Pages.ShowTutorialIntro("training_date", "training_camp") is { } card) yield return card;
        CurrentLevelController.Init();
        globalBinder?.levelCreateEvent.Raise(CurrentMissionIndex.Value);
        PrewarmFight();
        IsLevelLoaded = true;
        // The tutorial ends with its win, not with any stop of play (a restart or a return also stop play).
        bool won = false;
        void OnWon() => won = true;
        var winWatch = globalBinder?.levelCompletedEvent.Subscribe(OnWon);
        StartPlay();
        yield return new WaitUntil(() => won);
        winWatch?.Dispose();
        yield return null;
        Pages.ShowLoading("");
        yield return new WaitForSeconds(0.2f);
        yield return UnloadLevelScenes();
        yield return null;
        PlayProgressionLevel();
    }

    private void ShowProgressionLevelInterstitial() => Systems.Ads.ShowProgressionLevelInterstitial(CurrentMissionIndex.Value);

    private ChapterRules Rules() => Systems.ChapterRules ?? throw new InvalidOperationException("The chapter table is broken");
}
