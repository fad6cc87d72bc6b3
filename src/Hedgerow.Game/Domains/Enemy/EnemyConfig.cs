namespace Hedgerow.Game.Enemy;

/// <summary>An enemy type with its difficulty steps; index 0 is difficulty 0.</summary>
public sealed class EnemyConfig
{
    public string key = "";
    public List<Step> difficultyStep = new();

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
    }
}
