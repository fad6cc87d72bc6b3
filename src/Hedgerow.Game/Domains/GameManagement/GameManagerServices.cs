/*
 * Forwards the game manager's requests to the chapter manager, the game systems, the camera brain
 * and the static tween and sound calls, keeping no state beyond its constructor arguments.
 * Interface members with no body here, such as ShowHud, run the interface's empty default and can
 * be called only through an IGameManagerServices reference. A missing level controller or music
 * system turns its call into a no-op.
 */
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Tweens;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Login;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.GameManagement;

/// <summary>The game manager's reach into the chapter manager, analytics, the camera brain and the live events.</summary>
public sealed class GameManagerServices(ChapterManager chapterManager, GameSystems systems, CameraBrain? cameraBrain) : IGameManagerServices
{
    public int CurrentLevelID => chapterManager.CurrentLevelID;
    public bool IsOperationShockwaveStarted => systems.LiveEvents.OperationShockwaveStarted;
    public bool IsFlashPointStarted => systems.LiveEvents.FlashPointStarted;
    public bool IsAlliesChallengeOperationCreated => systems.LiveEvents.AlliesChallengeIsOperationCreated;

    public void StartFirstStep() => chapterManager.CurrentLevelController?.StartFirstStep();
    public void LevelStarted(int levelId) => systems.Analytics.LevelStarted(levelId);
    public void DesignEvent(string eventName) => systems.Analytics.DesignEvent(eventName);

    public void SetCameraBrainFixedStep(bool fixedStep)
    {
        // Without a camera brain the request is dropped, not remembered for a brain that comes
        // later.
        if (cameraBrain != null) cameraBrain.UpdateMethod = fixedStep ? BrainUpdateMethod.FixedUpdate : BrainUpdateMethod.LateUpdate;
    }

    public void RestartLevel() => chapterManager.RestartLevel();
    public void BackToMenu(bool afterWin) => chapterManager.BackToMenu(afterWin);
    public void KillAllTweens() => Tweens.KillAll();
    public void PlaySoundEffect(string key) => SoundManager.PlaySoundEffect(key);
    public void PlayMenuMusic() => systems.MusicSystem?.PlayMenuMusic();
}
