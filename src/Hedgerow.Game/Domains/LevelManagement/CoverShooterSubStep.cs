using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;

namespace Hedgerow.Game.LevelManagement;

/// <summary>A cover of a cover-shooter level: done when none of its enemies has health left.</summary>
public sealed class CoverShooterSubStep : SubStep
{
    // Sized while the level loads for the enemies of this cover's spawners; the fight's Init only fills it.
    private readonly List<EnemyController> _targets = new();

    public override void Prepare() => _targets.EnsureCapacity(GetComponentsInChildren<EnemySpawner>(true).Length);

    public override void Init()
    {
        gameObject.GetComponentsInChildren(_targets, true);
        Targets = _targets;
        if (GlobalBinder.Instance is { } binder)
        {
            binder.maxHeadshotCount.Value += Targets.Count;
            binder.totalKillCount.Value += Targets.Count;
        }
    }

    // The mounted machine gun of a machine-gun cover comes with its own controller; until then these only signal.
    public override void Begin() => RaiseBegin();

    public override void Arrive() { }

    public override bool IsDone()
    {
        var targets = Targets;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].health.Value > 0) return false;
        return true;
    }
}
