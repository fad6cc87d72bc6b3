using Hedgerow.Engine;
using System.Collections;
using System.Globalization;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.GameManagement;

/// <summary>The game scene's manager: starts play, pauses and resumes, restarts, leaves the level and saves when the scene unloads.</summary>
public sealed class GameManager : MonoBehaviour
{
    private static readonly EngineLocal<GameManager> _instance = new();
    public static GameManager? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public CameraBrain? cameraBrain;
    /// <summary>The cover view of the step being played.</summary>
    public VirtualCamera? stepCamera;
    /// <summary>Frames the last kill after the last step.</summary>
    public VirtualCamera? endCamera;
    public SaveLoadManager? saveLoadManager;
    /// <summary>The first scene's <see cref="GlobalBinder"/> flag, handed by the level scene's builder; a private one without it.</summary>
    public BoolVariable? isPlaying;
    public GameEvent backToMenuEvent = new("backToMenuEvent");
    public GameEvent restartEvent = new("restartEvent");
    public GameEvent? levelCompleteEvent;
    /// <summary>The banner's flag, put down when the player leaves or wins a level.</summary>
    public BoolVariable? bannerVisibility;
    public IGameManagerServices services = NoGameManagerServices.Instance;

    private BoolVariable IsPlaying => isPlaying ??= new BoolVariable(false, "isPlaying");

    private readonly SubscriptionBag _levelComplete = new();

    protected override void Awake()
    {
        Instance = this;
    }

    // The services are handed over after Awake.
    protected override void Start() => services.PrewarmSound(StartSoundKey);

    private const string StartSoundKey = "mission_start";

    public void Play()
    {
        services.PlaySoundEffect(StartSoundKey);
        services.ClearAllSoldiers();
        IsPlaying.Value = true;
        // Play runs once per level; releasing first keeps a stray second call from hearing the win twice.
        _levelComplete.Dispose();
        if (levelCompleteEvent != null) _levelComplete.Add(levelCompleteEvent.Subscribe(OnLevelCompleted));
        services.StartFirstStep();
        int levelId = services.CurrentLevelID;
        services.LevelStarted(levelId);
        var started = string.Format(CultureInfo.InvariantCulture, "LevelStarted:{0}", levelId);
        if (services.IsOperationShockwaveStarted) services.OperationShockwaveDesignEvent(started);
        if (services.IsFlashPointStarted) services.FlashPointDesignEvent(started);
        if (services.IsAlliesChallengeOperationCreated) services.DesignEvent("AC:" + started);
        services.InitHud();
    }

    public void PauseGame()
    {
        services.SetCameraBrainFixedStep(true);
        TimeManager.SetConstTimeScale(0f);
    }

    public void UnpauseGame()
    {
        services.SetCameraBrainFixedStep(false);
        services.ShowHud();
        StartCoroutine(ResetTimeNextFrame());
    }

    public void RestartLevel()
    {
        IsPlaying.Value = false;
        restartEvent.Raise();
        services.HideHud();
        if (services.IsFlashPointStarted) services.FlashPointDesignEvent("LeagueRetry:" + services.FlashPointLeagueName);
        if (services.IsOperationShockwaveStarted) services.OperationShockwaveDesignEvent("LeagueRetry:" + services.OperationShockwaveLeagueName);
        TimeManager.ResetTime();
        services.RestartLevel();
    }

    /// <summary>Leaving a level that was not won.</summary>
    public void BackToMenu()
    {
        backToMenuEvent.Raise();
        if (bannerVisibility != null) bannerVisibility.Value = false;
        services.ResetPlayerStates();
        services.HideHud();
        services.BackToMenu(false);
        IsPlaying.Value = false;
        TimeManager.ResetTime();
        services.ResetBullet();
        services.PlayMenuMusic();
    }

    private void OnLevelCompleted()
    {
        if (bannerVisibility != null) bannerVisibility.Value = false;
        services.ResetBullet();
        services.HideHud();
    }

    private static IEnumerator ResetTimeNextFrame()
    {
        yield return null;
        TimeManager.ResetTime();
    }

    protected override void OnDestroy()
    {
        services.KillAllTweens();
        // Whatever changed since the last commit (the level's own counters) goes with the unload.
        saveLoadManager?.Save();
        _levelComplete.Dispose();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
