using System.Numerics;
using Hedgerow.Bench;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.UI;
using Hedgerow.Engine.Storage;
using Hedgerow.Game.ABTest;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.Login;
using Hedgerow.Game.UI.PanelSystem;
using Hedgerow.Game.Scenes;
using Hedgerow.Game.Scripts;
using TeskDunmo.Facade;

namespace Hedgerow.Game.Tests.Playthrough;

/// <summary>The real game booted on the headless host from "LoginScene", with the shipped content.</summary>
public sealed class GameRun : IDisposable
{
    private readonly HashSet<EnemyController> _seen = new();
    private readonly IDisposable? _sdkScope;
    // A player's finger past the pages between fights, as the bench's scripted player passes them.
    private readonly PagePasser _pages;

    /// <param name="frameMs">Uneven frame lengths in milliseconds, drawn from a seeded source; a fixed 1/60 s step when null.</param>
    /// <param name="newTutorial">The remote "NEW_TUTORIAL_ENABLED": a new player starts with the training level; off, mission 0 starts at once.</param>
    public GameRun(MemoryPreferenceStore? prefs = null, bool configReady = true, bool developer = false, Ads.FakeAds? ads = null,
        (int Min, int Max)? frameMs = null, bool newTutorial = false)
    {
        // The remote switch is set before the engine starts, in the SDK scope the run then keeps.
        _sdkScope = TeskDunmo.Foundation.SdkScope.IsIsolated ? null : TeskDunmo.Foundation.SdkScope.Isolate();
        SetNewTutorial(newTutorial);
        Test = new GameTestEngine(prefs, shippedContent: true);
        _pages = new PagePasser(Test.Engine.Input);
        if (frameMs is { } ms) Test.Host.UseFrameSteps(ms.Min / 1000f, ms.Max / 1000f, seed: 7);
        Status = new FakeRemoteStatus { Initialized = configReady };
        Systems = GameScenes.Register(new GameBootOptions
        {
            RemoteStatus = Status, Analytics = Analytics, LevelCompleteDelay = 0.5f, Developer = developer,
            AdsSource = ads, AdsInitialization = ads, Banner = ads,
        });
        Test.Engine.LoadSceneNow(ChapterManager.LoginSceneName);
    }

    public GameTestEngine Test { get; }
    public FakeRemoteStatus Status { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public GameSystems Systems { get; }
    public MemoryPreferenceStore Prefs => Test.Prefs;
    public ChapterManager Chapters => ChapterManager.Instance ?? throw new InvalidOperationException("no chapter manager");
    public LoginManager Login => FindLogin();
    public IFlowPages Pages => Systems.Pages;
    /// <summary>The navigation bar's selected tab; -1 while it is hidden.</summary>
    public int Tab => Hedgerow.Game.UI.Navigation.UiVariables.Current.currentNavbarIndex.Value;
    public int Mission => Systems.Variables.currentMissionIndex.Value;

    /// <summary>Runs frames until the condition holds; a player's finger collects the result panel's reward when it shows.</summary>
    public bool RunUntil(Func<bool> condition, float seconds = 120f) => Test.Host.RunUntil(() =>
    {
        LiftOrCollect();
        return condition();
    }, (int)(seconds * 60));

    /// <summary>Whether <see cref="RunUntil"/> presses "Collect" on the result panel.</summary>
    public bool AutoCollect { get; set; } = true;

    private Vector2? _pressed;
    private readonly Vector3[] _corners = new Vector3[4];

    private void LiftOrCollect()
    {
        var input = Test.Engine.Input;
        if (_pressed is { } at)
        {
            input.Release(at);
            _pressed = null;
            return;
        }
        if (AutoCollect) _pages.Step(Systems);
        else _pages.Lift();
    }

    /// <summary>Puts the finger down on the middle of a UI object; the next frame of <see cref="RunUntil"/> lifts it.</summary>
    public bool Tap(GameObject target)
    {
        if (target.transform is not RectTransform rt || !target.activeInHierarchy) return false;
        rt.GetWorldCorners(_corners);
        var at = new Vector2((_corners[0].X + _corners[2].X) * 0.5f, (_corners[0].Y + _corners[2].Y) * 0.5f);
        Test.Engine.Input.Press(at);
        _pressed = at;
        return true;
    }

    public static string Progression(int mission, int completed) =>
        $"{{\"completedMissionCount\":{completed},\"currentMissionIndex\":{mission}}}";

    /// <summary>A returning player at the mission, booted to the home page (its pop-ups passed); the finger is off from here.</summary>
    public static GameRun AtHome(int mission)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(Hedgerow.Game.SaveLoad.SaveLoadManager.ProgressionDataKey, Progression(mission, mission));
        var run = new GameRun(prefs);
        if (!run.RunUntil(() => run.Login.BootEnded && PanelManager.Get<Hedgerow.Game.Menu.MissionPage>() is { View.Visible: true }, 30f))
        {
            string problems = run.Problems();
            run.Dispose();
            throw new InvalidOperationException($"mission {mission}: the home page did not show\n{problems}");
        }
        run.AutoCollect = false;
        return run;
    }

    /// <summary>Plays the loaded level to its win by killing each step's enemies through their damage receivers.</summary>
    public bool PlayLevel(float seconds = 240f)
    {
        if (!RunUntil(() => Chapters.IsLevelLoaded && Game.GameManagement.GlobalBinder.Instance!.isPlaying.Value, 30f))
            return false;
        var level = Chapters.CurrentLevelController!;
        return RunUntil(() =>
        {
            KillSeenEnemies(level.StepController?.CurrentStep?.Targets);
            return level.IsFinished;
        }, seconds);
    }

    /// <summary>Kills the enemies seen a frame before: an enemy counts its death only once it has started.</summary>
    public void KillSeenEnemies(List<EnemyController>? targets)
    {
        if (targets == null) return;
        var copy = targets.ToArray();
        foreach (var enemy in copy)
        {
            if (!_seen.Add(enemy)) Kill(enemy);
        }
    }

    public static void Kill(EnemyController enemy)
    {
        var receiver = enemy.GetComponent<DamageReceiver>()!;
        if (receiver.IsAlive) receiver.BulletHit(receiver.health.Value, enemy.transform.position, System.Numerics.Vector3.UnitZ, false, System.Numerics.Vector3.UnitZ);
    }

    /// <summary>Wins the level and waits until the menu is back.</summary>
    public bool WinAndReturn()
    {
        int mission = Mission;
        int queues = Systems.UpsellManager.Runs.Count;
        if (Login.IsMenuLoaded) Chapters.PlayProgressionLevel();
        // Back at the menu once the after-level pop-up queue has run and the pages it opened are passed.
        return PlayLevel() && RunUntil(() => Mission == mission + 1 && Systems.UpsellManager.Runs.Count == queues + 1 && !PagePasser.AnyOpen(Systems), 30f)
            && Login.IsMenuLoaded && SceneManager.GetSceneByName(ChapterManager.GameSceneName) == null;
    }

    /// <summary>The warnings and errors logged so far, for a failing test's message.</summary>
    public string Problems() => string.Join("\n", Test.Log.Lines.Where(l => l.Level >= Engine.Logging.LogLevel.Warning).Select(l => $"{l.Category}: {l.Message}"));

    public void Dispose()
    {
        Test.Dispose();
        // A test that shares its scope with later runs gets the built-in value back.
        SetNewTutorial(true);
        _sdkScope?.Dispose();
    }

    private static void SetNewTutorial(bool on) =>
        TeskDunmo.Parvex.Config.DvrDatabase.Update([new KeyValuePair<string, Newtonsoft.Json.Linq.JToken>("NEW_TUTORIAL_ENABLED", on)]);

    private static LoginManager FindLogin() =>
        GameObject.Find("LoginManager")?.GetComponent<LoginManager>() ?? throw new InvalidOperationException("no login manager");
}

public sealed class FakeRemoteStatus : IRemoteConfigStatus
{
    public bool Initialized { get; set; }
    public event Action? OnInitialized;

    public void MakeReady()
    {
        Initialized = true;
        OnInitialized?.Invoke();
    }
}

/// <summary>Records the flow's analytics events in order.</summary>
public sealed class RecordingAnalytics : IFlowAnalytics
{
    public List<string> Events { get; } = new();

    public void GameplayStarted() => Events.Add("GameplayStarted");
    public void LevelStarted(int levelId) => Events.Add($"LevelStarted {levelId}");
    public EventId? LevelCompleted()
    {
        Events.Add("LevelCompleted");
        return EventId.New();
    }
    public EventId? CustomEvent(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        Events.Add($"{eventName} {string.Join(",", parameters.Values)}");
        return EventId.New();
    }
    public void CurrencySource(string currency, int amount, int balance, string itemType, string itemId, EventId? triggeredBy) =>
        Events.Add($"Source {currency} {amount} {balance} {itemId}");
    public void DesignEvent(string eventName) => Events.Add(eventName);
    public void TrackAttributionEvent(string eventName) => Events.Add(eventName);
}
