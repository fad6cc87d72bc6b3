using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Enemy;

/// <summary>An enemy type with its difficulty steps; index 0 is difficulty 0.</summary>
public sealed class EnemyConfig
{
    public string key = "";
    public List<Step> difficultyStep = new();
    /// <summary>The weapon kind of the type's muzzles: chooses the animation, tracer and shot sound.</summary>
    public WeaponType weaponType = WeaponType.Rifle;
    /// <summary>True for the flamethrower, which has its own shooting controller.</summary>
    public bool isFlamethrower;
    public string shootSoundKey = "";
    public string deadSoundKey = "enemy_dead";
    public string headshotSoundKey = "headshot";
    public string bodyShotSoundKey = "hit";

    /// <summary>
    /// The step index for a difficulty sum: capped at the last step, since the global difficulty has no upper bound.
    /// A negative sum (never authored) takes the first step. -1 when there are no steps.
    /// </summary>
    public static int DifficultyIndex(int levelDifficulty, int globalLevelDifficulty, int stepCount)
    {
        if (stepCount <= 0) return -1;
        long sum = (long)levelDifficulty + globalLevelDifficulty;
        if (sum < 0) return 0;
        return (int)Math.Min(sum, stepCount - 1);
    }

    /// <summary>The asset's own step at the given difficulties; null when the type has no steps.</summary>
    public Step? GetStep(int levelDifficulty, int globalLevelDifficulty)
    {
        int index = DifficultyIndex(levelDifficulty, globalLevelDifficulty, difficultyStep.Count);
        return index < 0 ? null : difficultyStep[index];
    }

    /// <summary>The asset's own step at the level-wide difficulties of <c>GlobalBinder</c> (0 and 0 without one).</summary>
    public Step? GetStep()
    {
        var binder = GameManagement.GlobalBinder.Instance;
        return binder == null ? GetStep(0, 0) : GetStep(binder.levelDifficulty.Value, binder.globalLevelDifficulty.Value);
    }

    /// <summary>One difficulty step; the defaults are those of a new step.</summary>
    public sealed class Step
    {
        public int baseHealth;
        public int damage = 10;
        public int fireCount = 5;
        public float sprayAngle = 3f;
        public float fireInterval = 0.1f;
        public float coverOffWaitDuration = 2f;
        public float coverInWaitDuration = 2f;
        /// <summary>Bursts before the enemy changes cover; -1 never.</summary>
        public int coverSwapShootLimit = 1;
        public bool coverLoop;
        public string resourcesPath = "";

        /// <summary>A private copy for one enemy: every value but the resource path, which only the spawner needs.</summary>
        public Step CopyForEnemy() => CopyForEnemy(new Step());

        /// <summary>Fills an enemy's own step, made with the enemy, with this one's values: the copy that costs nothing.</summary>
        public Step CopyForEnemy(Step into)
        {
            into.baseHealth = baseHealth;
            into.damage = damage;
            into.fireCount = fireCount;
            into.sprayAngle = sprayAngle;
            into.fireInterval = fireInterval;
            into.coverOffWaitDuration = coverOffWaitDuration;
            into.coverInWaitDuration = coverInWaitDuration;
            into.coverSwapShootLimit = coverSwapShootLimit;
            into.coverLoop = coverLoop;
            return into;
        }
    }
}
