using Hedgerow.Engine.Objects;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Player;

namespace Hedgerow.Bench;

/// <summary>
/// Plays missions one frame at a time, the same way on the headless and the desktop host: starts each mission from
/// the menu (again after a lost try), lets the scripted finger act, and counts the wins.
/// </summary>
public sealed class MissionDriver(GameSystems systems, ScriptedPlayer script, int missions, int maxFramesPerMission)
{
    private int _mission = -1;
    private bool _startedFromMenu;
    private int _idleMenuFrames;
    private int _framesThisMission;
    private int _played;

    public int Won { get; private set; }
    public long Frames { get; private set; }
    public bool Done => _played >= missions;
    public ScriptedPlayer Script => script;

    /// <summary>What the finger does before the next frame runs.</summary>
    public void BeforeFrame()
    {
        if (Done) return;
        if (_mission < 0) _mission = systems.Variables.currentMissionIndex.Value;
        var chapters = ChapterManager.Instance;
        var login = GameObject.Find("LoginManager")?.GetComponent<LoginManager>();
        // A page of the after-level queue (the base form, a crate it opens) is finished before the next level, as a player would.
        if (chapters != null && login is { IsMenuLoaded: true, BootEnded: true } && !chapters.IsLevelLoaded
            && SceneManager.GetSceneByName(ChapterManager.GameSceneName) == null && !systems.UpsellManager.upsellLock.Value)
        {
            if (!_startedFromMenu || ++_idleMenuFrames > 30)
            {
                chapters.PlayProgressionLevel();
                _startedFromMenu = true;
                _idleMenuFrames = 0;
            }
        }
        else _idleMenuFrames = 0;
        if (!script.Collect(systems.ResultPanel)) script.Decide(PlayerController.Instance);
    }

    /// <summary>After a frame: a mission counts as won once the counter moved on and the menu is back.</summary>
    public void AfterFrame()
    {
        if (Done || _mission < 0) return;
        Frames++;
        _framesThisMission++;
        var login = GameObject.Find("LoginManager")?.GetComponent<LoginManager>();
        bool won = systems.Variables.currentMissionIndex.Value > _mission && login is { IsMenuLoaded: true }
            && ChapterManager.Instance is { IsLevelLoaded: false };
        if (!won && _framesThisMission < maxFramesPerMission) return;
        if (won) Won++;
        else Console.Error.WriteLine($"mission {_mission + 1} was not won in {maxFramesPerMission} frames ({script.Deaths} deaths so far)");
        _played++;
        _mission = -1;
        _startedFromMenu = false;
        _idleMenuFrames = 0;
        _framesThisMission = 0;
    }
}
