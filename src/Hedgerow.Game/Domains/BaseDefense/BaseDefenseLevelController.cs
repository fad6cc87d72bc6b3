/*
 * Runs a level that is held in place against numbered waves. PrepareEnemies builds sleeping
 * enemies, spawn markers and support soldiers ahead of play; Init gathers the cover slots, resets
 * the counters and listens for play to start. The first start launches one routine that takes the
 * waves in turn: it fills free enemy slots at the wave's interval, waits until they are empty,
 * then raises waveIndex. Support soldiers come by a second routine beside it. Both share the
 * slots' PlacedSoldier as the record of who is where, and BaseDefenseSubStep reads those slots and
 * waveIndex for its targets and its end.
 */
using System.Collections;
using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Routines;
using Hedgerow.Engine.Timing;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.AI;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameHUD;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.SupportSoldierSystem;

namespace Hedgerow.Game.BaseDefense;

/// <summary>A cover slot of a base-defense level; a placed soldier holds it until he dies.</summary>
public sealed class BaseDefenseCoverInfo : MonoBehaviour
{
    [Flags]
    public enum CoverDistance
    {
        /// <summary>
        /// Each distance is a bit of its own, so an enemy type can allow several at once: Close and
        /// Mid together are 3.
        /// </summary>
        Close = 1,
        Mid = 2,
        Far = 4,
    }

    public Transform? spawnPoint;
    public CoverDistance coverDistance = CoverDistance.Mid;

    /// <summary>
    /// Null while the slot is free. A soldier destroyed without a death event stays here, so
    /// readers also test IsDestroyed.
    /// </summary>
    public GameObject? PlacedSoldier { get; private set; }
    public PointContainer? ParentContainer { get; set; }
    /// <summary>
    /// One delegate kept for the slot's lifetime, so placing a soldier does not make a new one each
    /// time.
    /// </summary>
    private readonly Action _clearCover;

    public BaseDefenseCoverInfo() => _clearCover = ClearCover;

    /// <summary>
    /// The slot must be free when this is called: a death clears it without checking which soldier
    /// died, so an earlier soldier still alive would later empty the slot under the new one.
    /// </summary>
    public void PlaceSoldier(GameObject soldier)
    {
        PlacedSoldier = soldier;
        // Without a spawn point the soldier stays where he already stands.
        if (spawnPoint != null) soldier.transform.position = spawnPoint.position;
        if (ParentContainer != null && soldier.GetComponent<ICoverFeeder>() is { } feeder) feeder.SetCoverPoints(ParentContainer);
        if (soldier.GetComponent<DamageReceiver>() is { } receiver) receiver.OnDead += _clearCover;
    }

    public void ClearCover() => PlacedSoldier = null;
}

/// <summary>
/// A level held at one position while enemies come in numbered waves into free cover slots, with support soldiers
/// in theirs; the level's one sub-step is done after the last wave.
/// </summary>
public sealed class BaseDefenseLevelController : LevelController
{
    public const float MinDeadTime = 10f;
    public const float MaxDeadTime = 40f;

    public float betweenWaveWaitDuration = 3f;
    public List<BaseDefenseWaveInfo> waveInfo = new();
    public PointContainer? enemyCoverPointContainer;
    public PointContainer? supportCoverPointContainer;
    /// <summary>The enemy types with the slot distances each may take.</summary>
    public List<(EnemyConfig config, BaseDefenseCoverInfo.CoverDistance distance)> coverEnemyPair = new();
    /// <summary>
    /// Counts from 0, while waveNumber and the wave events count from 1. Reaching WaveCount is what
    /// ends the level.
    /// </summary>
    public IntVariable waveIndex = new(0, "waveIndex");
    public FloatVariable coverTime = new(3f, "coverTime");
    public GameEvent<int> onWaveStartEvent = new("onWaveStartEvent");
    public GameEvent<int> onWaveEndEvent = new("onWaveEndEvent");

    /// <summary>
    /// Time of the last successful spawn, or of a failed try; the wave's interval is measured from
    /// it and carries over from one wave to the next.
    /// </summary>
    private float _lastSpawnTime;
    private int _spawnedEnemyCount;
    private bool _started;
    // The wave's support soldiers come by a routine kept with its handle, made with the level, and started again each
    // wave unless the last wave's is still under way.
    private Coroutine? _supportRoutine = Coroutine.Unstarted();
    private SupportSpawnRoutine? _supportSpawn;
    private readonly ReusableWait _betweenWaves = new();
    /// <summary>
    /// Scratch list for RandomFree, shared by the enemy and support searches and refilled on each
    /// call, so nothing may rely on it between calls.
    /// </summary>
    private readonly List<BaseDefenseCoverInfo> _free = new();
    private PreparedEnemies? _prepared;
    // The markers the waves bring their enemies in by, and each enemy type's marker name, made while the level loads.
    private readonly Stack<EnemySpawner> _markers = new();
    private readonly Dictionary<EnemyConfig, string> _markerNames = new();
    private readonly Stack<GameObject> _supportSoldiers = new();
    private Transform? _supportHolder;
    private static readonly WaitForSeconds HalfSecond = new(0.5f);
    private static readonly WaitForSeconds OneSecond = new(1f);
    private static readonly WaitForSeconds Short = new(0.2f);

    public List<BaseDefenseCoverInfo> EnemyCovers { get; private set; } = new();
    public List<BaseDefenseCoverInfo> SupportCovers { get; private set; } = new();
    public int WaveRoutinesStarted { get; private set; }
    public int SpawnedEnemyCount => _spawnedEnemyCount;
    public int WaveCount => waveInfo.Count;

    /// <summary>
    /// Looks the wave up by its number, not its place in the list: at waveIndex 1 it wants
    /// waveNumber 2, wherever that stands. Null when no entry has the number; the first one wins
    /// when two do.
    /// </summary>
    public BaseDefenseWaveInfo? CurrentWave
    {
        get
        {
            for (int i = 0; i < waveInfo.Count; i++)
                if (waveInfo[i].waveNumber == waveIndex.Value + 1) return waveInfo[i];
            return null;
        }
    }

    public int TotalEnemyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < waveInfo.Count; i++) n += waveInfo[i].enemyCount;
            return n;
        }
    }

    public override void Init()
    {
        base.Init();
        // Fresh lists, so slots gathered by an earlier Init are not listed twice.
        EnemyCovers = new List<BaseDefenseCoverInfo>();
        SupportCovers = new List<BaseDefenseCoverInfo>();
        if (enemyCoverPointContainer != null) GenerateCoverInfo(enemyCoverPointContainer, EnemyCovers);
        if (supportCoverPointContainer != null) GenerateCoverInfo(supportCoverPointContainer, SupportCovers);
        StepInfoView.Instance?.InitializePoints(waveInfo.Count);
        waveIndex.Value = 0;
        _spawnedEnemyCount = 0;
        var binder = GlobalBinder.Instance;
        if (binder != null)
        {
            binder.currentHeadshotCount.Value = 0;
            binder.alarm.Value = true;
            // Bullet time stays blocked until SpawnEnemy has brought in the last enemy of the last
            // wave.
            binder.shouldBlockBulletTime.Value = true;
            binder.currentKillCount.Value = 0;
            // Both goals count enemies over all the waves; support soldiers are not part of them.
            // Three waves of 3, 4 and 5 enemies give 12.
            binder.maxHeadshotCount.Value = TotalEnemyCount;
            binder.totalKillCount.Value = TotalEnemyCount;
        }
        onLevelInit.Raise();
        // Subscribed last, because a change to playing starts the waves, which need the slots and
        // counters set above.
        if (binder != null) Subscriptions.Add(binder.isPlaying.Subscribe(OnPlayingChanged));
    }

    // Once per level: a revive turns playing on again, and a second routine would place enemies twice and skip waves.
    private void OnPlayingChanged(bool playing)
    {
        if (!playing || _started) return;
        _started = true;
        // Set back by one interval so the first enemy need not wait for it: at time 10 with an
        // interval of 2 this gives 8, and the interval has already passed.
        _lastSpawnTime = Time.time - (CurrentWave?.enemySpawnInterval ?? 0f);
        StartCoroutine(SpawnEnemyCoroutine());
    }

    public void GenerateCoverInfo(PointContainer container, List<BaseDefenseCoverInfo> list)
    {
        // Walks a copy, since the loop moves the points to other parents as it goes.
        var points = new List<Transform>(container.List);
        for (int i = 0; i < points.Count; i++)
        {
            var info = points[i].GetComponent<BaseDefenseCoverInfo>();
            // A point without cover info is no slot and stays under its old parent.
            if (info == null) continue;
            list.Add(info);
            // Each slot gets a container of its own, which PlaceSoldier hands to the soldier as
            // his cover points, so that he is not given the other slots' points.
            var holder = new GameObject("CoverPoints", container.transform).AddComponent<PointContainer>();
            holder.List.Clear();
            points[i].SetParent(holder.transform, true);
            info.ParentContainer = holder;
        }
    }

    /// <summary>
    /// Also true when there is no GlobalBinder; only a binder that says it is not playing holds the
    /// spawning back.
    /// </summary>
    private static bool IsPlaying => GlobalBinder.Instance is not { isPlaying.Value: false };

    public IEnumerator SpawnEnemyCoroutine()
    {
        WaveRoutinesStarted++;
        while (waveIndex.Value < waveInfo.Count)
        {
            var wave = CurrentWave;
            if (wave == null)
            {
                Logger.For<BaseDefenseLevelController>().Error($"Wave {waveIndex.Value + 1} is not in the wave table; the waves end here");
                // Moves the index to the end so that BaseDefenseSubStep.IsDone turns true;
                // otherwise the level would wait forever for a wave that cannot come. No wave-end
                // event is raised here.
                waveIndex.Value = waveInfo.Count;
                yield break;
            }
            yield return HalfSecond;
            onWaveStartEvent.Raise(waveIndex.Value + 1);
            // Runs beside this routine, so support soldiers can arrive while enemies are still
            // being placed.
            _supportRoutine = StartCoroutine(SpawnSupportSoldierCoroutine(wave), _supportRoutine);
            yield return OneSecond;
            coverTime.Value = wave.coverTime;
            if (GlobalBinder.Instance is { } b) b.playerCoverTime.Value = wave.coverTime;
            int placed = 0;
            while (placed < wave.enemyCount)
            {
                // The wait comes before every try, so at most one enemy is placed a frame and a
                // full set of slots is looked at again next frame instead of looping without end.
                yield return null;
                if (!IsPlaying || Time.time - _lastSpawnTime < wave.enemySpawnInterval) continue;
                var slot = RandomFree(EnemyCovers);
                if (slot == null) continue;
                // SpawnEnemy sets the spawn time itself when it succeeds. After a failure the time
                // is set here, so the next try, and its logged error, waits a full interval
                // instead of coming every frame.
                if (SpawnEnemy(slot, wave)) placed++;
                else _lastSpawnTime = Time.time;
            }
            while (AnyPlaced(EnemyCovers)) yield return null;
            // Reached once all the wave's enemies have been placed and no enemy slot holds one any
            // more.
            yield return Short;
            onWaveEndEvent.Raise(waveIndex.Value + 1);
            // Support soldiers who have not arrived by the end of the wave are dropped; those
            // already placed stay.
            if (_supportRoutine != null) StopCoroutine(_supportRoutine);
            // Raised before the pause, so after the last wave the sub-step counts as done without
            // waiting for betweenWaveWaitDuration.
            waveIndex.Value += 1;
            StepInfoView.Instance?.UpdateView(waveIndex.Value);
            yield return _betweenWaves.Scaled(betweenWaveWaitDuration);
        }
    }

    private BaseDefenseCoverInfo? RandomFree(List<BaseDefenseCoverInfo> slots)
    {
        _free.Clear();
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].PlacedSoldier == null || slots[i].PlacedSoldier!.IsDestroyed) _free.Add(slots[i]);
        return _free.Count == 0 ? null : _free[Chance.Range(0, _free.Count)];
    }

    private static bool AnyPlaced(List<BaseDefenseCoverInfo> slots)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].PlacedSoldier is { IsDestroyed: false }) return true;
        return false;
    }

    /// <summary>
    /// Draws evenly among the pairs that allow the slot's distance, or gives null when none does. A
    /// slot of Mid (2) takes a type marked Close and Mid (3), since 3 &amp; 2 is 2, but not one
    /// marked Far, since 4 &amp; 2 is 0. A slot with several bits needs a type that has them all.
    /// </summary>
    private EnemyConfig? GetRandomEnemy(BaseDefenseCoverInfo.CoverDistance distance)
    {
        int count = 0;
        for (int i = 0; i < coverEnemyPair.Count; i++)
            if ((coverEnemyPair[i].distance & distance) == distance) count++;
        if (count == 0) return null;
        // The second pass counts down on matching pairs only: with pick 1 the first match lowers
        // it to 0 and the second match is returned.
        int pick = Chance.Range(0, count);
        for (int i = 0; i < coverEnemyPair.Count; i++)
            if ((coverEnemyPair[i].distance & distance) == distance && pick-- == 0) return coverEnemyPair[i].config;
        return null;
    }

    /// <summary>
    /// Builds, while the level loads, as many sleeping enemies of each type as the waves bring in all together, so the
    /// waves only wake them; a wave that asks for more builds the rest.
    /// </summary>
    public void PrepareEnemies()
    {
        _prepared ??= new PreparedEnemies(transform);
        int total = TotalEnemyCount;
        // The targets at any time are the soldiers in the enemy slots.
        int slots = enemyCoverPointContainer is { List.Count: > 0 } container ? container.List.Count : total;
        // Each type is prepared for the full total, because the random draw may choose the same
        // type every time.
        for (int i = 0; i < coverEnemyPair.Count; i++) _prepared.Prepare(coverEnemyPair[i].config, total, slots);
        if (GetComponentInChildren<LevelStep>(true) is { } step)
        {
            // Room is made now so that the lists need not grow during a wave.
            step.Targets.EnsureCapacity(slots);
            step.transform.EnsureChildCapacity(step.transform.childCount + SupportSoldierTotal);
        }
        PrepareMarkers(total);
        PrepareSupportSoldiers();
    }

    // As many support soldiers as the waves bring in all together, asleep, so that a wave only wakes them.
    private void PrepareSupportSoldiers()
    {
        int count = SupportSoldierTotal;
        if (count == 0) return;
        if (_supportHolder == null)
        {
            var holder = new GameObject("Prepared Support", transform);
            // Switched off before the first soldier is built into it.
            holder.SetActive(false);
            _supportHolder = holder.transform;
        }
        while (_supportSoldiers.Count < count && SupportSoldierBuilder.Prepare(_supportHolder) is { } soldier) _supportSoldiers.Push(soldier);
    }

    private int SupportSoldierTotal
    {
        get
        {
            int n = 0;
            for (int i = 0; i < waveInfo.Count; i++) n += waveInfo[i].supportSoldierCount;
            return n;
        }
    }

    private GameObject? TakeSupportSoldier()
    {
        while (_supportSoldiers.Count > 0)
        {
            // Each soldier is handed out once; those destroyed since loading are passed over.
            var soldier = _supportSoldiers.Pop();
            if (!soldier.IsDestroyed) return soldier;
        }
        return null;
    }

    private void PrepareMarkers(int count)
    {
        if (coverEnemyPair.Count == 0) return;
        for (int i = 0; i < coverEnemyPair.Count; i++)
        {
            var config = coverEnemyPair[i].config;
            if (!_markerNames.ContainsKey(config)) _markerNames[config] = MarkerName(config);
        }
        // The type of a coming spawn is not known yet, so all markers are made with the first
        // type, and MoveTo gives them the real one later.
        var first = coverEnemyPair[0].config;
        while (_markers.Count < count)
        {
            var marker = EnemySpawner.Create(transform, new EnemySpawnerData { enemyKey = first.key }, first);
            // The enemy's cover comes from the slot in PlaceSoldier, not from the marker.
            marker.coversGivenLater = true;
            // Its spawn point takes the enemy a wave wakes there.
            if (marker.transform.Find(EnemySpawner.SpawnPointName) is { } spawnPoint) spawnPoint.EnsureChildCapacity(1);
            _markers.Push(marker);
        }
        // The markers move under the sub-step when they are used, hence the room for them there.
        if (GetComponentInChildren<BaseDefenseSubStep>(true) is { } sub) sub.transform.EnsureChildCapacity(sub.transform.childCount + count);
    }

    private static string MarkerName(EnemyConfig config) => "EnemySpawner " + config.key;

    // A marker made while the level loaded, put where a new one would be made; a fresh one once they run out.
    private EnemySpawner Marker(Transform parent, EnemyConfig config, Vector3 position)
    {
        while (_markers.Count > 0)
        {
            var marker = _markers.Pop();
            if (marker.IsDestroyed) continue;
            marker.MoveTo(parent, position, config, _markerNames.TryGetValue(config, out var name) ? name : MarkerName(config));
            return marker;
        }
        var made = EnemySpawner.Create(parent, new EnemySpawnerData { enemyKey = config.key, position = position }, config);
        made.coversGivenLater = true;
        return made;
    }

    /// <summary>
    /// Returns true only when an enemy stands in the slot and all counts are updated; on false the
    /// slot stays free and the caller tries again.
    /// </summary>
    public bool SpawnEnemy(BaseDefenseCoverInfo slot, BaseDefenseWaveInfo wave)
    {
        var config = GetRandomEnemy(slot.coverDistance);
        var step = StepController?.CurrentStep;
        var sub = step?.CurrentSubStep;
        if (config == null || step == null || sub == null)
        {
            Logger.For<BaseDefenseLevelController>().Error($"No enemy type fits a {slot.coverDistance} slot; the slot stays empty");
            return false;
        }
        var from = slot.spawnPoint?.position ?? slot.transform.position;
        var spawner = Marker(sub.transform, config, from);
        // A sleeping enemy is used when one is left for this path, and must be handed over before
        // Spawn.
        if (config.GetStep()?.resourcesPath is { } path && _prepared?.Take(path) is { } prepared) spawner.UsePrepared(prepared, path);
        var enemy = spawner.Spawn();
        if (enemy == null) return false;
        if (enemy.GetComponent<EnemyConfigSource>() is { } source)
        {
            // Health and damage come from the wave, not from the enemy type, so the same type can
            // be tougher in a later wave.
            source.keepHealth = true;
            source.healthReference.Value = wave.enemyHealth;
            source.Config.damage = wave.enemyDamage;
        }
        // The slot is filled before the step is told, so the sub-step's Targets already include
        // this enemy when OnStepBegin runs.
        slot.PlaceSoldier(enemy.gameObject);
        step.Register(enemy);
        enemy.TargetDeath += step.TargetDeathHandler;
        enemy.OnStepBegin(step.Targets);
        _lastSpawnTime = Time.time;
        _spawnedEnemyCount++;
        // The level's last enemy may end it in bullet time.
        if (_spawnedEnemyCount == TotalEnemyCount && GlobalBinder.Instance is { } b) b.shouldBlockBulletTime.Value = false;
        return true;
    }

    /// <summary>Brings the wave's support soldiers into free support covers, one a frame at most, with the wave's interval between them.</summary>
    public IEnumerator SpawnSupportSoldierCoroutine(BaseDefenseWaveInfo wave)
    {
        // The routine object is reused from wave to wave, but never while it is busy, since Begin
        // would wipe the state it is running on.
        if (_supportSpawn == null || _supportSpawn.Busy) _supportSpawn = new SupportSpawnRoutine(this);
        _supportSpawn.Begin(wave, StepController?.CurrentStep);
        return _supportSpawn;
    }

    private sealed class SupportSpawnRoutine(BaseDefenseLevelController level) : RestartableRoutine
    {
        private readonly ReusableWait _interval = new();
        private BaseDefenseWaveInfo? _wave;
        private LevelStep? _step;
        private int _placed;

        public void Begin(BaseDefenseWaveInfo wave, LevelStep? step)
        {
            _wave = wave;
            _step = step;
            _placed = 0;
            Restart();
        }

        /// <summary>
        /// Step 1 checks whether more soldiers are due and step 2 places one. For two soldiers the
        /// steps run 0, 2, 1, 2, 1, and the last check ends it.
        /// </summary>
        public override bool MoveNext()
        {
            var wave = _wave!;
            switch (Step)
            {
                case 0:
                case 1:
                    if (_placed >= wave.supportSoldierCount) return End();
                    return Yield(2, null);
                case 2:
                    break;
                default:
                    return false;
            }
            // A frame has passed: a soldier comes when a support cover is free.
            End();
            var slot = level.RandomFree(level.SupportCovers);
            // With no free cover it stays on step 2 and looks again next frame; the count is
            // unchanged.
            if (slot == null || _step == null) return Yield(2, null);
            var soldier = SupportSoldierBuilder.Place(_step.transform, slot.spawnPoint?.position ?? slot.transform.position, null,
                Chance.Range(MinDeadTime, MaxDeadTime), level.TakeSupportSoldier());
            // When no soldier can be made, the rest of this wave's support is given up.
            if (soldier == null) return false;
            slot.PlaceSoldier(soldier.gameObject);
            _placed++;
            return Yield(1, _interval.Scaled(wave.supportSoldierSpawnInterval));
        }
    }
}

/// <summary>The one sub-step of a base-defense level: its targets are the soldiers in the enemy slots; done after the last wave.</summary>
public sealed class BaseDefenseSubStep : SubStep
{
    private BaseDefenseLevelController? _level;
    private readonly List<EnemyController> _targets = new();

    /// <summary>
    /// Looked up on first use and then kept; while none is found, each read searches again.
    /// </summary>
    private BaseDefenseLevelController? Level => _level ??= GetComponentInParent<BaseDefenseLevelController>();

    public override List<EnemyController> Targets
    {
        get
        {
            // The same list is cleared and refilled on each read, so a caller who keeps it will
            // see it change.
            _targets.Clear();
            var level = Level;
            if (level == null) return _targets;
            for (int i = 0; i < level.EnemyCovers.Count; i++)
                if (level.EnemyCovers[i].PlacedSoldier is { IsDestroyed: false } s && s.GetComponent<EnemyController>() is { } e) _targets.Add(e);
            return _targets;
        }
        // Assigned lists are ignored, as the slots alone decide the targets.
        set { }
    }

    // A mounted-gun cover is run by its station, which follows this sub-step's begin and done.
    public override void Init() { }

    public override void Begin() => RaiseBegin();

    public override void Arrive() { }

    public override bool IsDone()
    {
        var level = Level;
        // With three waves this turns true when waveIndex reaches 3. A level without waves is done
        // at once, and a sub-step outside a level never is.
        return level != null && level.waveIndex.Value >= level.WaveCount;
    }
}
