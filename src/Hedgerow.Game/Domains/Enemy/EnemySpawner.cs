using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.AI;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Sound;
using Hedgerow.Game.Weapon;

namespace Hedgerow.Game.Enemy;

/// <summary>
/// A spawn marker in a level step, with the children "SpawnPoint", "CoverPoints" and "PatrolPoints": when the step
/// begins it brings its enemy in at the spawn point and hands it its covers and patrol.
/// </summary>
public sealed class EnemySpawner : MonoBehaviour
{
    public const string SpawnPointName = "SpawnPoint";
    public const string CoverPointsName = "CoverPoints";
    public const string PatrolPointsName = "PatrolPoints";

    public EnemyConfig? config;
    /// <summary>Whoever brings the enemy in hands it its covers afterwards (a base-defense slot): none here is no fault.</summary>
    public bool coversGivenLater;
    public bool isLoop;
    public float beginDelay;
    public float crossWaitingDuration;

    public const string PreparedName = "Prepared";

    private Logger? _log;
    private GameObject? _prepared;
    private string? _preparedPath;

    /// <summary>Told of each enemy this marker brings in, once it stands with its covers.</summary>
    public Action<EnemyController>? onSpawned;

    /// <summary>Told of the enemy built asleep while the level loads, before it wakes: what it adds wakes with it.</summary>
    public Action<EnemyController>? onPrepared;

    /// <summary>The enemy brought in last, or null.</summary>
    public EnemyController? Spawned { get; private set; }

    /// <summary>Makes a marker from a step's authored entry; each cover point gets the cover kind authored for it (low and left by default).</summary>
    public static EnemySpawner Create(Transform parent, EnemySpawnerData data, EnemyConfig config, IReadOnlyList<Vector3>? patrolPoints = null)
    {
        var marker = new GameObject("EnemySpawner " + data.enemyKey, parent);
        marker.transform.position = data.position;
        var spawner = marker.AddComponent<EnemySpawner>();
        spawner._log = Logger.For<EnemySpawner>();
        spawner.config = config;
        spawner.isLoop = data.isLoop;
        if ((patrolPoints == null || patrolPoints.Count == 0) && data.patrolPoints.Count > 0) patrolPoints = data.patrolPoints;
        new GameObject(SpawnPointName, marker.transform).transform.position = data.position;
        // The containers are made before their points, so listing the points is left to a single later call.
        var covers = new GameObject(CoverPointsName, marker.transform).AddComponent<PointContainer>();
        for (int i = 0; i < data.coverPoints.Count; i++)
        {
            var point = new GameObject("Cover" + i, covers.transform);
            point.transform.position = data.coverPoints[i];
            var cover = point.AddComponent<EnemyCover>();
            if (i < data.coverKinds.Count && data.coverKinds[i] is { } kind)
            {
                cover.isHigh = kind.isHigh;
                cover.isRight = kind.isRight;
                cover.isStand = kind.isStand;
                cover.isRun = kind.isRun;
            }
        }
        covers.RegisterPoints();
        if (patrolPoints != null && patrolPoints.Count > 0)
        {
            var patrol = new GameObject(PatrolPointsName, marker.transform).AddComponent<PointContainer>();
            for (int i = 0; i < patrolPoints.Count; i++) new GameObject("Patrol" + i, patrol.transform).transform.position = patrolPoints[i];
            patrol.RegisterPoints();
        }
        return spawner;
    }

    /// <summary>
    /// Builds the enemy this marker will bring in, asleep under the marker, so that the fight only wakes it: called
    /// while the level loads. Nothing of the enemy runs until <see cref="Spawn"/>.
    /// </summary>
    public void Prepare()
    {
        if (_prepared != null) return;
        var step = config?.GetStep();
        if (step == null || Engine.Engine.Current.Resources.Load<Template>(step.resourcesPath) is not { } template) return;
        var holder = new GameObject(PreparedName, transform);
        holder.SetActive(false);
        _prepared = template.Prepare(holder.transform);
        _preparedPath = step.resourcesPath;
        PrepareParts(_prepared);
        PrewarmSounds(_prepared);
        if (onPrepared != null && _prepared.GetComponent<EnemyController>() is { } enemy) onPrepared(enemy);
        // What bringing it in would otherwise make in the fight: the log, and the spawn point's room for it.
        _log ??= Logger.For<EnemySpawner>();
        if (transform.Find(SpawnPointName) is { } spawnPoint) spawnPoint.EnsureChildCapacity(spawnPoint.childCount + 1);
    }

    /// <summary>What an enemy built asleep would otherwise look up or make when it wakes in the fight.</summary>
    public static void PrepareParts(GameObject enemy, int comrades = 0)
    {
        enemy.GetComponent<EnemyWeaponController>()?.PrepareMuzzles();
        enemy.GetComponent<Flamethrower.FlamethrowerEnemyController>()?.Prepare();
        enemy.GetComponentInChildren<Flamethrower.FlamethrowerTankController>(true)?.Prepare();
        if (comrades > 0) enemy.GetComponent<EnemyAIController>()?.PrepareComrades(comrades);
    }

    // Enough idle copies of each sound the enemy makes for a few to overlap without building any in the fight.
    private const int SoundCopies = 3;
    // Shots overlap most: up to nine were heard at once in the scripted missions.
    private const int ShotSoundCopies = 9;
    // However many meters fill together, one tension loop plays.
    private const int TensionCopies = 1;

    private static void PrewarmSounds(GameObject enemy)
    {
        foreach (var vfx in enemy.GetComponentsInChildren<EnemyVFXController>(true))
        {
            SoundManager.Prewarm(vfx.deadSoundKey, SoundCopies);
            SoundManager.Prewarm(vfx.headshotSoundKey, SoundCopies);
            SoundManager.Prewarm(vfx.bodyShotSoundKey, SoundCopies);
        }
        foreach (var gun in enemy.GetComponentsInChildren<GunConfig>(true)) SoundManager.Prewarm(gun.shootSoundKey, ShotSoundCopies);
        SoundManager.Prewarm(EnemyFireController.HitSoundKey, SoundCopies);
        SoundManager.Prewarm(EnemyBuilder.TensionSoundKey, TensionCopies);
        SoundManager.Prewarm(EnemyBuilder.AlarmSoundKey, 1);
    }

    /// <summary>
    /// Puts a marker made earlier (while the level loaded) where <see cref="Create"/> would make one now, for an enemy
    /// of this type: under the parent, at the position, with its spawn point there too.
    /// </summary>
    public void MoveTo(Transform parent, Vector3 position, EnemyConfig enemy, string markerName)
    {
        gameObject.name = markerName;
        config = enemy;
        transform.SetParent(parent, false);
        transform.position = position;
        if (transform.Find(SpawnPointName) is { } spawnPoint) spawnPoint.position = position;
    }

    /// <summary>Lets the enemy prepared here make room for the comrades of its step (this many enemies in all).</summary>
    public void PrepareForStep(int stepEnemies)
    {
        if (_prepared != null && !_prepared.IsDestroyed) _prepared.GetComponent<EnemyAIController>()?.PrepareComrades(stepEnemies);
    }

    /// <summary>Hands the marker an enemy prepared elsewhere (built from <paramref name="path"/>), to wake at <see cref="Spawn"/>.</summary>
    public void UsePrepared(GameObject prepared, string path)
    {
        if (_prepared != null && _prepared != prepared && !_prepared.IsDestroyed) Destroy(_prepared);
        _prepared = prepared;
        _preparedPath = path;
    }

    /// <summary>Brings the enemy in; null, with the reason logged, when the marker or the content is incomplete.</summary>
    public EnemyController? Spawn()
    {
        _log ??= Logger.For<EnemySpawner>();
        var spawnPoint = transform.Find(SpawnPointName);
        var coverPoints = transform.Find(CoverPointsName);
        var patrolPoints = transform.Find(PatrolPointsName);
        if (spawnPoint == null)
        {
            _log.Error($"Spawner '{name}' has no \"{SpawnPointName}\" child; no enemy comes from it");
            return null;
        }
        var step = config?.GetStep();
        if (config == null || step == null)
        {
            _log.Error($"Spawner '{name}' has no enemy type with difficulty steps; no enemy comes from it");
            return null;
        }
        var template = Engine.Engine.Current.Resources.Load<Template>(step.resourcesPath);
        if (template == null)
        {
            _log.Error($"Enemy type '{config.key}' names the template \"{step.resourcesPath}\", which does not exist; no enemy comes from '{name}'");
            return null;
        }
        var go = TakePrepared(step.resourcesPath, spawnPoint) ?? template.Instantiate(spawnPoint.position, spawnPoint.rotation, spawnPoint);
        var enemy = go.GetComponent<EnemyController>();
        if (enemy == null)
        {
            _log.Error($"Template \"{step.resourcesPath}\" makes no enemy; it is removed");
            Destroy(go);
            return null;
        }
        // The health is there before anything that shows it reads it.
        if (go.GetComponent<EnemyConfigSource>() is { } source)
        {
            source.configData = config;
            if (!source.keepHealth) source.healthReference.Value = source.Config.baseHealth;
        }
        if (!coversGivenLater && (coverPoints == null || coverPoints.GetComponent<PointContainer>() is not { List.Count: > 0 }))
            _log.Warning($"Spawner '{name}' gives its enemy no cover point; it fights where it stands");
        enemy.SetPatrolAndCoverPoints(patrolPoints, coverPoints, isLoop, beginDelay, crossWaitingDuration);
        Spawned = enemy;
        onSpawned?.Invoke(enemy);
        return enemy;
    }

    // The prepared enemy when it is of the template the step asks for now (the difficulty may have moved since the
    // level loaded); otherwise it is dropped and a fresh one is built.
    private GameObject? TakePrepared(string path, Transform spawnPoint)
    {
        var prepared = _prepared;
        _prepared = null;
        if (prepared == null || prepared.IsDestroyed) return null;
        if (path == _preparedPath && Template.Place(prepared, spawnPoint, spawnPoint.position, spawnPoint.rotation)) return prepared;
        Destroy(prepared);
        return null;
    }
}
