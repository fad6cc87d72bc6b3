using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.GameManagement;

namespace Hedgerow.Game.LevelManagement;

/// <summary>The level controller of cover-shooter levels: resets the level's counters and turns the alarm on.</summary>
public sealed class CoverShooterLevelController : LevelController
{
    public BoolVariable shouldBlockBulletTime = new(false, "shouldBlockBulletTime");
    public IntVariable currentStepIndex = new(0, "currentStepIndex");
    /// <summary>Start without the alarm, so the enemies have to detect the player.</summary>
    public bool startQuiet;

    /// <summary>Shows the index of the current step; the HUD's step indicator hooks here.</summary>
    public event Action<int>? StepInfoChanged;

    public override void Init()
    {
        base.Init();
        var binder = GlobalBinder.Instance;
        if (binder != null)
        {
            binder.currentHeadshotCount.Value = 0;
            binder.alarm.Value = !startQuiet;
            binder.currentKillCount.Value = 0;
        }
        if (binder != null) shouldBlockBulletTime = binder.shouldBlockBulletTime;
        shouldBlockBulletTime.Value = false;
        StepInfoView.Instance?.InitializePoints(StepController?.Steps.Count ?? 0);
        currentStepIndex.Value = 0;
        OnStepStarted -= UpdateStepInfo;
        OnStepStarted += UpdateStepInfo;
        onLevelInit.Raise();
    }

    private void UpdateStepInfo(LevelStep step)
    {
        var steps = StepController;
        if (steps?.CurrentStep == null) return;
        int index = steps.Steps.IndexOf(steps.CurrentStep);
        StepInfoView.Instance?.UpdateView(index);
        StepInfoChanged?.Invoke(index);
    }

    protected override void OnDestroy() => OnStepStarted -= UpdateStepInfo;
}
