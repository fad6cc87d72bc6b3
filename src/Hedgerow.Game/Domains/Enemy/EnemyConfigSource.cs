using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.Enemy;

/// <summary>Holds one enemy's private copy of its difficulty step, so later remote or difficulty changes spare living enemies.</summary>
/// <remarks>Starts before the enemy's other parts: the health bar takes its base from the health at its own start.</remarks>
[ExecutionOrder(-100)]
public sealed class EnemyConfigSource : MonoBehaviour
{
    /// <summary>The enemy's health, shared with its damage receiver.</summary>
    public IntVariable healthReference = new(0, "health");
    public EnemyConfig? configData;
    /// <summary>Set by a base-defense wave that gives the enemy its own health.</summary>
    public bool keepHealth;

    private EnemyConfig.Step? _currentStep;

    /// <summary>The private copy, made at the first read.</summary>
    public EnemyConfig.Step Config => _currentStep ??= configData?.GetStep()?.CopyForEnemy() ?? new EnemyConfig.Step();

    /// <summary>Makes the copy now at the given difficulties (for enemies built outside a level).</summary>
    public EnemyConfig.Step TakeStep(int levelDifficulty, int globalLevelDifficulty) =>
        _currentStep ??= configData?.GetStep(levelDifficulty, globalLevelDifficulty)?.CopyForEnemy() ?? new EnemyConfig.Step();

    protected override void Start()
    {
        if (!keepHealth) healthReference.Value = Config.baseHealth;
    }
}
