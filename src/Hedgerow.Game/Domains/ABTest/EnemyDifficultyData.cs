namespace Hedgerow.Game.ABTest;

/// <summary>The parsed form of "ENEMY_CONFIG": values that replace four fields of the enemies' difficulty steps.</summary>
public sealed class EnemyDifficultyData
{
    public List<Enemy>? EnemyDifficultyList { get; set; }

    public sealed class Enemy
    {
        public string? Key { get; set; }
        public List<DiffLevelData>? Difficulty { get; set; }
    }

    public sealed class DiffLevelData
    {
        /// <summary>1-based step number.</summary>
        public int Level { get; set; }
        public int BaseHealth { get; set; }
        public int Damage { get; set; }
        public float CoverOffWaitDuration { get; set; }
        public float CoverInWaitDuration { get; set; }
    }
}
