using Hedgerow.Engine.Objects;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Player;

namespace Hedgerow.Bench;

/// <summary>
/// Plays missions one frame at a time, the same way on the headless and the desktop host: starts each mission from
/// the menu (again after a lost try), lets the scripted finger act, and counts the wins. A mission not won within its
/// time is reported with where its fight stood, left for the menu and skipped, and the run goes on with the next one.
/// </summary>
public sealed class MissionDriver(GameSystems systems, ScriptedPlayer script, int missions, float maxSecondsPerMission)
{
    // Seconds the way back to the menu may take after a time-out before the driver goes on regardless.
    private const float LeaveSeconds = 60f;

    private int _mission = -1;
    private bool _startedFromMenu;
    private int _idleMenuFrames;
    private float _missionSeconds;
    private int _deathsAtStart;
    private int _played;
    private float _leavingSeconds = -1f;

    public int Won { get; private set; }
    public long Frames { get; private set; }
    public bool Done => _played >= missions;
    public ScriptedPlayer Script => script;
    /// <summary>Each mission not won, with where its fight stood when its time ran out.</summary>
    public List<string> NotWon { get; } = new();
    /// <summary>The mission numbers (1-based) that were not won.</summary>
    public List<int> NotWonMissions { get; } = new();
    /// <summary>Called with each time-out's report as it happens; the bench prints it.</summary>
    public Action<string>? Report { get; init; }
    /// <summary>
    /// A save past the first mission is played on as by the session that won its way there: the global difficulty,
    /// which a new launch starts afresh, is raised as those wins raised it.
    /// </summary>
    public bool ContinuesSession { get; init; }

    private bool Leaving => _leavingSeconds >= 0f;

    /// <summary>What the finger does before the next frame runs.</summary>
    public void BeforeFrame()
    {
        if (Done) return;
        var chapters = ChapterManager.Instance;
        var login = GameObject.Find("LoginManager")?.GetComponent<LoginManager>();
        // The mission is read once the boot has loaded the save.
        if (_mission < 0 && login is { BootEnded: true })
        {
            _mission = systems.Variables.currentMissionIndex.Value;
            _deathsAtStart = script.Deaths;
            if (ContinuesSession && _played == 0 && systems.ChapterRules is { } rules && GlobalBinder.Instance is { } binder)
                binder.globalLevelDifficulty.Value = SessionDifficulty(rules, _mission);
        }
        if (Leaving)
        {
            Leave();
            return;
        }
        // The pages of the menu's queue (the base form, a crate it opens, an event's page) are finished before the next
        // level, as a player would: the play button is under them.
        if (chapters != null && login is { IsMenuLoaded: true, BootEnded: true } && !chapters.IsLevelLoaded
            && SceneManager.GetSceneByName(ChapterManager.GameSceneName) == null && !systems.UpsellManager.upsellLock.Value
            && !PagePasser.AnyOpen(systems))
        {
            if (!_startedFromMenu || ++_idleMenuFrames > 30)
            {
                chapters.PlayProgressionLevel();
                _startedFromMenu = true;
                _idleMenuFrames = 0;
            }
        }
        else _idleMenuFrames = 0;
        if (!script.Collect()) script.Decide(PlayerController.Instance);
    }

    /// <summary>After a frame: a mission counts as won once the counter moved on and the menu is back.</summary>
    public void AfterFrame()
    {
        if (Done || _mission < 0) return;
        Frames++;
        float dt = Hedgerow.Engine.Timing.Time.unscaledDeltaTime;
        if (Leaving)
        {
            _leavingSeconds += dt;
            return;
        }
        _missionSeconds += dt;
        var login = GameObject.Find("LoginManager")?.GetComponent<LoginManager>();
        bool won = systems.Variables.currentMissionIndex.Value > _mission && login is { IsMenuLoaded: true }
            && ChapterManager.Instance is { IsLevelLoaded: false };
        if (won)
        {
            Won++;
            Next();
            return;
        }
        if (_missionSeconds < maxSecondsPerMission) return;
        string report = $"{FightReport.Describe(systems, _mission)}; not won in {maxSecondsPerMission:F0} s ({script.Deaths - _deathsAtStart} deaths)";
        NotWon.Add(report);
        NotWonMissions.Add(_mission + 1);
        Report?.Invoke(report);
        _leavingSeconds = 0f;
    }

    // Leaves the level as the pause page's menu button does, then skips the mission once the menu is back.
    private void Leave()
    {
        var chapters = ChapterManager.Instance;
        var login = GameObject.Find("LoginManager")?.GetComponent<LoginManager>();
        bool inMenu = login is { IsMenuLoaded: true } && chapters is { IsLevelLoaded: false } && SceneManager.GetSceneByName(ChapterManager.GameSceneName) == null;
        if (!inMenu && _leavingSeconds < LeaveSeconds)
        {
            if (!_leaveAsked)
            {
                if (GameManager.Instance is { } game && chapters is { IsLevelLoaded: true }) game.BackToMenu();
                else chapters?.BackToMenu(false);
                _leaveAsked = true;
            }
            return;
        }
        // A stuck result page may already have counted the win; only a mission still current is skipped.
        var counter = systems.Variables.currentMissionIndex;
        if (counter.Value == _mission)
        {
            // The skipped mission moves the difficulty on as its win would have, so later missions are played as in the game.
            if (systems.ChapterRules is { } rules && GlobalBinder.Instance is { } binder && rules.RaisesGlobalDifficulty(_mission, rules.GetLevelInfo(_mission)))
                binder.globalLevelDifficulty.Value += 1;
            counter.Value = _mission + 1;
        }
        Next();
    }

    private bool _leaveAsked;

    /// <summary>The global difficulty after winning every mission before the given one in one session.</summary>
    public static int SessionDifficulty(ChapterRules rules, int mission)
    {
        int difficulty = 0;
        for (int m = 0; m < mission; m++)
            if (rules.RaisesGlobalDifficulty(m, rules.GetLevelInfo(m))) difficulty++;
        return difficulty;
    }

    private void Next()
    {
        _played++;
        _mission = -1;
        _startedFromMenu = false;
        _idleMenuFrames = 0;
        _missionSeconds = 0f;
        _leavingSeconds = -1f;
        _leaveAsked = false;
    }
}
