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

    // Made with the enemy and filled at the first read, so that an enemy built while the level loads takes its
    // values when it comes in without making the copy then.
    private readonly EnemyConfig.Step _copy = new();
    private bool _taken;

    /// <summary>The private copy, taken at the first read.</summary>
    public EnemyConfig.Step Config => _taken ? _copy : Take(configData?.GetStep());

    /// <summary>Takes the copy now at the given difficulties (for enemies built outside a level).</summary>
    public EnemyConfig.Step TakeStep(int levelDifficulty, int globalLevelDifficulty) =>
        _taken ? _copy : Take(configData?.GetStep(levelDifficulty, globalLevelDifficulty));

    private EnemyConfig.Step Take(EnemyConfig.Step? step)
    {
        step?.CopyForEnemy(_copy);
        _taken = true;
        return _copy;
    }

    protected override void Start()
    {
        if (!keepHealth) healthReference.Value = Config.baseHealth;
    }
}
