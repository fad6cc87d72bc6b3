/*
 * Gives the game manager one interface to the rest of the game, with nearly every member
 * forwarding a single call. Level flow goes to the chapter manager, analytics and live events to
 * the run's systems, and HUD and player calls to the objects set at construction. Parts that may
 * be missing, such as a live event, the HUD or the camera brain, turn a call into no action and a
 * query into false or an empty string.
 */
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Tweens;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.Login;
using Hedgerow.Game.Player;
using Hedgerow.Game.Sound;

namespace Hedgerow.Game.Scenes;

/// <summary>The game manager's reach into the chapter manager, analytics, the camera brain and the live events.</summary>
public sealed class GameManagerServices(ChapterManager chapterManager, GameSystems systems, CameraBrain? cameraBrain) : IGameManagerServices
{
    public int CurrentLevelID => chapterManager.CurrentLevelID;
    /// <summary>
    /// Without the event the left side is null, which doesn't equal Started, so the answer is
    /// false.
    /// </summary>
    public bool IsOperationShockwaveStarted => systems.OperationShockwave?.State == LiveEvents.OperationState.Started;
    public bool IsFlashPointStarted => systems.FlashPoint?.State == LiveEvents.OperationState.Started;
    /// <summary>
    /// Empty both when there is no event and when the event has no current league, so callers never
    /// get null from a missing one.
    /// </summary>
    public string OperationShockwaveLeagueName => systems.OperationShockwave?.CurrentLeague?.leagueName ?? "";
    public string FlashPointLeagueName => systems.FlashPoint?.CurrentLeague?.leagueName ?? "";
    public void OperationShockwaveDesignEvent(string eventName) => systems.OperationShockwave?.Track(eventName);
    public void FlashPointDesignEvent(string eventName) => systems.FlashPoint?.Track(eventName);
    /// <summary>
    /// Comparing with true folds the null of a missing event into false.
    /// </summary>
    public bool IsAlliesChallengeOperationCreated => systems.AlliesChallenge?.IsOperationCreated == true;

    /// <summary>The level's HUD; none in scenes without one.</summary>
    public GameHudManager? Hud { get; init; }
    public PlayerController? Player { get; init; }

    public void ClearAllSoldiers() => EnemyTargetSystem.Current.ClearAllSoldiers();
    public void ResetBullet() => SpecialBullet.BulletManager.Instance?.ResetBullet();
    public void InitHud() => Hud?.Init();
    public void ShowHud() => Hud?.Show();

    public void HideHud()
    {
        // The reference can outlive the object, and a plain null-conditional call would still
        // reach a destroyed HUD, hence the explicit IsDestroyed test.
        if (Hud != null && !Hud.IsDestroyed) Hud.Hide();
    }

    public void ResetPlayerStates()
    {
        // Guarded like HideHud, since the player may be destroyed while this object still holds
        // it.
        if (Player != null && !Player.IsDestroyed) Player.ResetStates();
    }

    /// <summary>
    /// Does nothing while the chapter manager has no current level controller.
    /// </summary>
    public void StartFirstStep() => chapterManager.CurrentLevelController?.StartFirstStep();
    public void LevelStarted(int levelId) => systems.Analytics.LevelStarted(levelId);
    public void DesignEvent(string eventName) => systems.Analytics.DesignEvent(eventName);

    public void SetCameraBrainFixedStep(bool fixedStep)
    {
        // Switches the camera between physics steps and the late frame update; without a brain the
        // request is dropped.
        if (cameraBrain != null) cameraBrain.UpdateMethod = fixedStep ? BrainUpdateMethod.FixedUpdate : BrainUpdateMethod.LateUpdate;
    }

    public void RestartLevel() => chapterManager.RestartLevel();
    public void BackToMenu(bool afterWin) => chapterManager.BackToMenu(afterWin);
    public void KillAllTweens() => Tweens.KillAll();
    public void PlaySoundEffect(string key) => SoundManager.PlaySoundEffect(key);

    public void PrewarmSound(string key) => SoundManager.Prewarm(key, 1);
    public void PlayMenuMusic() => systems.MusicSystem?.PlayMenuMusic();
}
