/*
 * Holds the variables and events that a level's systems share, so that they can meet through one
 * object instead of knowing each other. Awake publishes the binder twice, as Instance for code
 * that needs the fields and as LevelBinder.Current for code that knows just the ILevelBinder
 * interface; OnDestroy withdraws both. Kill reports arrive through that interface and become
 * counter changes and raised events on the same fields. FindEvent offers a third way in, by field
 * name.
 */
using Hedgerow.Engine;
using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.LevelManagement;

namespace Hedgerow.Game.GameManagement;

/// <summary>The first scene's holder of the level-wide shared variables and events, reached through <see cref="Instance"/>.</summary>
public sealed class GlobalBinder : MonoBehaviour, Scripts.ILevelBinder
{
    private static readonly EngineLocal<GlobalBinder> _instance = new();
    public static GlobalBinder? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>
    /// The C# field name, not the string given to the constructor, is what FindEvent matches.
    /// Renaming an event field therefore breaks data that names it, even if the string stays the
    /// same.
    /// </summary>
    public GameEvent languageChanged = new("languageChanged");
    public GameEvent levelCompletedEvent = new("levelCompletedEvent");
    public FloatVariable headshotDamageBoost = new(0f, "headshotDamageBoost");
    public BoolVariable isLastShotHit = new(false, "isLastShotHit");
    public IntVariable levelDifficulty = new(0, "levelDifficulty");
    /// <summary>Grows after the last unique level and each pass through the loop chapters; never saved.</summary>
    public IntVariable globalLevelDifficulty = new(0, "globalLevelDifficulty");
    public IntVariable currentHeadshotCount = new(0, "currentHeadshotCount");
    public IntVariable currentKillCount = new(0, "currentKillCount");
    public BoolVariable isPlaying = new(false, "isPlaying");
    public BoolVariable isBulletTime = new(false, "isBulletTime");
    /// <summary>Set by base-defense levels until their last enemy has come.</summary>
    public BoolVariable shouldBlockBulletTime = new(false, "shouldBlockBulletTime");
    public BoolVariable alarm = new(false, "alarm");
    /// <summary>
    /// Starts at the origin, so a reader that comes before the first write gets a zero vector and
    /// no sign that nothing has been stored yet.
    /// </summary>
    public Variable<Vector3> lastEnemyPosition = new(Vector3.Zero, "lastEnemyPosition");
    public BoolVariable bannerVisibility = new(false, "bannerVisibility");
    /// <summary>
    /// Null is a normal value here and the starting one, so readers must test it before using the
    /// cover.
    /// </summary>
    public Variable<CoverModel?> currentCover = new(null, "currentCover");
    public FloatVariable playerCoverTime = new(3f, "playerCoverTime");
    public GameEvent targetReceiveHit = new("targetReceiveHit");
    /// <summary>Carries the mission counter when a level has been created.</summary>
    public GameEvent<int> levelCreateEvent = new("levelCreateEvent");
    public GameEvent explosionEvent = new("explosionEvent");
    public BoolVariable equipTutorial = new(false, "equipTutorial");
    public IntVariable maxHeadshotCount = new(0, "maxHeadshotCount");
    public IntVariable totalKillCount = new(0, "totalKillCount");
    public List<EnemyConfig> enemyConfigs = new();
    public GameEvent playerHeadshotEvent = new("playerHeadshotEvent");
    public FloatVariable headshotMultiplier = new(1f, "headshotMultiplier");
    /// <summary>The blend into a cover view.</summary>
    public CameraBlend defaultBlend = new(BlendStyle.EaseInOut, 0.8f);
    /// <summary>The cut a sub-step asks for instead of the blend.</summary>
    public CameraBlend cutBlend = CameraBlend.Cut;
    public GameEvent enemyKillEvent = new("enemyKillEvent");
    public GameEvent enemyKillWithBulletEvent = new("enemyKillWithBulletEvent");
    public GameEvent destroyCarEvent = new("destroyCarEvent");
    public GameEvent destroyToxicBarrelEvent = new("destroyToxicBarrelEvent");
    public GameEvent destroyExplosiveBarrelEvent = new("destroyExplosiveBarrelEvent");
    public GameEvent killEnemyWithHeadshotEvent = new("killEnemyWithHeadshotEvent");
    public GameEvent killEnemyWithSniperEvent = new("killEnemyWithSniperEvent");
    public GameEvent headshotWithSniperEvent = new("headshotWithSniperEvent");
    public GameEvent killEnemyWithRifleEvent = new("killEnemyWithRifleEvent");
    public GameEvent headshotWithRifleEvent = new("headshotWithRifleEvent");
    public GameEvent killEnemyWithMachineGunEvent = new("killEnemyWithMachineGunEvent");
    public GameEvent headshotWithMachineGunEvent = new("headshotWithMachineGunEvent");
    public GameEvent killEnemyWithExplosiveBarrelEvent = new("killEnemyWithExplosiveBarrelEvent");
    public GameEvent killEnemyWithToxicBarrelEvent = new("killEnemyWithToxicBarrelEvent");
    public GameEvent shootSniperEvent = new("shootSniperEvent");
    public GameEvent shootRifleEvent = new("shootRifleEvent");
    public GameEvent shootMachineGunEvent = new("shootMachineGunEvent");
    public GameEvent perfectRifleAccuracyEvent = new("perfectRifleAccuracyEvent");
    public GameEvent perfectSniperAccuracyEvent = new("perfectSniperAccuracyEvent");
    public GameEvent finishLevelWithPerfectAccuracyEvent = new("finishLevelWithPerfectAccuracyEvent");
    public GameEvent finishLevelWithFullHealthEvent = new("finishLevelWithFullHealthEvent");
    public GameEvent completeLevelUnderOneMinuteEvent = new("completeLevelUnderOneMinuteEvent");
    public GameEvent completeLevelUnder40SecEvent = new("completeLevelUnder40SecEvent");
    /// <summary>
    /// Shots and hits are separate counters for each weapon, and nothing in this class ties them
    /// together or resets them. They start at 0, so a reader that divides hits by shots has to
    /// handle zero shots first.
    /// </summary>
    public IntVariable rifleShootCount = new(0, "rifleShootCount");
    public IntVariable rifleHitCount = new(0, "rifleHitCount");
    public IntVariable sniperShootCount = new(0, "sniperShootCount");
    public IntVariable sniperHitCount = new(0, "sniperHitCount");
    public IntVariable machineGunShootCount = new(0, "machineGunShootCount");
    public IntVariable machineGunHitCount = new(0, "machineGunHitCount");

    protected override void Awake()
    {
        // The binder that wakes last wins: it replaces an earlier one in both places without a
        // check.
        Instance = this;
        Scripts.LevelBinder.Current = this;
        // These two settings belong to the whole application and OnDestroy does not restore them.
        // A target of 60 frames a second leaves about 16.7 ms for each frame.
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = 60;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here. If binder B wakes before binder A is
        // destroyed, Instance is already B, and an unconditional null would cut the new level off
        // from its binder. The next line makes the same test for LevelBinder.Current.
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(Scripts.LevelBinder.Current, this)) Scripts.LevelBinder.Current = null;
    }

    bool Scripts.ILevelBinder.IsBulletTime => isBulletTime.Value;

    void Scripts.ILevelBinder.HeadshotKill()
    {
        // The counter goes up before the event is raised, so a listener reading it sees the new
        // total: with 2 headshots so far, it finds 3. Neither currentKillCount nor enemyKillEvent
        // is touched by this report.
        currentHeadshotCount.Value += 1;
        killEnemyWithHeadshotEvent.Raise();
    }

    void Scripts.ILevelBinder.ExplosiveBarrelKill() => killEnemyWithExplosiveBarrelEvent.Raise();

    void Scripts.ILevelBinder.ToxicBarrelKill() => killEnemyWithToxicBarrelEvent.Raise();

    /// <summary>A level-wide event by its field name (a plain or an integer event), for data that names the event it follows; null when none.</summary>
    public object? FindEvent(string name)
    {
        // GetField finds public fields only and is case-sensitive: "levelCreateEvent" is found,
        // "LevelCreateEvent" gives null. An empty or unknown name gives null as well, but a null
        // name throws.
        var field = typeof(GlobalBinder).GetField(name);
        // Compares the declared type exactly, so "alarm" is found yet rejected, being a
        // BoolVariable. The caller must still test which of the two event types it received.
        if (field == null || (field.FieldType != typeof(GameEvent) && field.FieldType != typeof(GameEvent<int>))) return null;
        // Returns the object the field holds now; a caller that keeps it will not follow a later
        // assignment to the field.
        return field.GetValue(this);
    }
}
