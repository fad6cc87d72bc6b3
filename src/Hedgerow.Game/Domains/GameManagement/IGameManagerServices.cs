namespace Hedgerow.Game.GameManagement;

/// <summary>
/// What the game manager asks of systems that are wired in later (sound, HUD, cameras, analytics, live events,
/// the chapter manager's scene changes); every member does nothing until its system is connected.
/// </summary>
public interface IGameManagerServices
{
    /// <summary>The mission counter + 1.</summary>
    int CurrentLevelID => 0;
    bool IsOperationShockwaveStarted => false;
    bool IsFlashPointStarted => false;
    bool IsAlliesChallengeOperationCreated => false;
    string OperationShockwaveLeagueName => "";
    string FlashPointLeagueName => "";

    void PlaySoundEffect(string key) { }
    /// <summary>Builds the key's sound ahead (while the level loads), so its first play in the fight builds nothing.</summary>
    void PrewarmSound(string key) { }
    void ClearAllSoldiers() { }
    void StartFirstStep() { }
    void LevelStarted(int levelId) { }
    /// <summary>A design event; the live-event variants add their own prefix.</summary>
    void DesignEvent(string eventName) { }
    void OperationShockwaveDesignEvent(string eventName) { }
    void FlashPointDesignEvent(string eventName) { }
    void InitHud() { }
    void ShowHud() { }
    void HideHud() { }
    void ResetBullet() { }
    /// <summary>True: the camera brain steps with the fixed step (still while time is frozen); false: automatic.</summary>
    void SetCameraBrainFixedStep(bool fixedStep) { }
    void ResetPlayerStates() { }
    /// <summary>The chapter manager's restart: reloads the level scenes.</summary>
    void RestartLevel() { }
    /// <summary>The chapter manager's return to the menu; false: without the after-level pop-ups.</summary>
    void BackToMenu(bool afterWin) { }
    void PlayMenuMusic() { }
    void KillAllTweens() { }
}

/// <summary>No systems connected.</summary>
public sealed class NoGameManagerServices : IGameManagerServices
{
    public static readonly NoGameManagerServices Instance = new();
}
