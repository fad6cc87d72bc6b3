using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.LevelManagement;

/// <summary>The parent of the level's steps: begins them in order and finishes the level after the last.</summary>
public sealed class StepController : MonoBehaviour
{
    public LevelController? LevelController { get; private set; }
    public List<LevelStep> Steps { get; } = new();
    public LevelStep? CurrentStep { get; private set; }
    /// <summary>Steps begun so far: while step i runs it holds i + 1.</summary>
    public int CurrentStepIndex { get; private set; }

    public void Init(LevelController levelController)
    {
        LevelController = levelController;
        Steps.Clear();
        Steps.AddRange(gameObject.GetComponentsInDirectChildren<LevelStep>());
        for (int i = 0; i < Steps.Count; i++) Steps[i].stepController ??= this;
        CurrentStepIndex = 0;
        CurrentStep = Steps.Count > 0 ? Steps[0] : null;
    }

    public void GoNextPoint()
    {
        if (CurrentStepIndex >= Steps.Count)
        {
            LevelController?.Finish();
            return;
        }
        CurrentStep = Steps[CurrentStepIndex];
        CurrentStep.Begin();
        CurrentStepIndex += 1;
    }

    /// <summary>Same as <see cref="GoNextPoint"/>.</summary>
    public void PointClear() => GoNextPoint();

    public bool IsLastStep() => Steps.Count > 0 && ReferenceEquals(CurrentStep, Steps[^1]);
}
