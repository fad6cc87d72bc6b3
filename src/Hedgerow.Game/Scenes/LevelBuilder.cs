using System.Numerics;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Machinegun;
using Hedgerow.Game.Player;
using Hedgerow.Game.Weapon;
using Hedgerow.Game.Art;

namespace Hedgerow.Game.Scenes;

/// <summary>
/// Builds a level template from its authored data: the level controller, the steps with a sub-step per cover, the
/// cover models just in front of each cover point, and the enemy spawners under the cover whose fight they belong to.
/// </summary>
public static class LevelBuilder
{
    /// <summary>How far in front of its cover point (towards the enemy) a cover model stands.</summary>
    public const float CoverDepth = 0.9f;
    /// <summary>How far a high cover (3 m wide) stands to the side of its cover point.</summary>
    public const float HighCoverShift = 1.3f;
    /// <summary>How far in front of an enemy's cover point (towards the player) its sandbags stand.</summary>
    public const float EnemyCoverDepth = 0.8f;

    public static Template Template(string path, LevelData data, IReadOnlyList<EnemyConfig> enemies, WeaponSystem? weapons = null,
        Action<EnemyController>? onEnemySpawned = null, ChestRoom.ChestRoomSystem? chestRoom = null, Engine.Variables.IntVariable? currentMissionIndex = null) =>
        new(path, parent => Build(data, enemies, parent, weapons, onEnemySpawned, chestRoom, currentMissionIndex));

    /// <param name="weapons">Mans the mounted guns of machine-gun covers; without it they stay still props.</param>
    /// <param name="onEnemySpawned">Told of each enemy the level's steps bring in, and of each built ahead as it is built.</param>
    /// <param name="chestRoom">Decides whether the level's key crate shows and pays its key, with the mission it is played at.</param>
    public static GameObject Build(LevelData data, IReadOnlyList<EnemyConfig> enemies, Transform? parent = null, WeaponSystem? weapons = null,
        Action<EnemyController>? onEnemySpawned = null, ChestRoom.ChestRoomSystem? chestRoom = null, Engine.Variables.IntVariable? currentMissionIndex = null)
    {
        // What the fight adds later (tracers, effects, a weapon handed over in a step) is then known to the engine.
        Behaviour.PrepareTypes(typeof(LevelBuilder).Assembly);
        Behaviour.PrepareTypes(typeof(Behaviour).Assembly);
        var root = new GameObject("Level", parent) { tag = "Level" };
        LevelController level = data.baseDefense != null ? root.AddComponent<BaseDefense.BaseDefenseLevelController>() : root.AddComponent<CoverShooterLevelController>();
        level.WeaponToUse = data.WeaponToUse;
        if (level is CoverShooterLevelController cover) cover.startQuiet = data.startQuiet;
        level.SuggestionWeapon = data.SuggestionWeapon;
        level.player = PlayerController.Instance;
        var spawn = new GameObject("Player Spawn Point", root.transform);
        spawn.transform.position = data.playerSpawnPoint;
        level.playerSpawnPoint = spawn.transform;

        var steps = new GameObject("Steps", root.transform);
        var stepController = steps.AddComponent<StepController>();
        for (int s = 0; s < data.steps.Count; s++) BuildStep(data.steps[s], s, steps.transform, stepController, enemies, weapons, data.baseDefense != null, onEnemySpawned);
        if (data.baseDefense != null) BuildBaseDefense((BaseDefense.BaseDefenseLevelController)level, data.baseDefense, root.transform, enemies);
        if (data.train != null) Train.TrainBuilder.Build(data.train, root.transform, data.playerSpawnPoint);
        if (data.keyCrate != null)
        {
            var crate = ChestRoom.KeyCrateController.Build(data.keyCrate, root.transform).GetComponent<ChestRoom.KeyCrateController>()!;
            crate.chestRoomSystem = chestRoom;
            crate.currentMissionIndex = currentMissionIndex;
        }
        if (data.props.Count > 0)
        {
            var props = new GameObject("Props", root.transform);
            for (int i = 0; i < data.props.Count; i++) Props.PropBuilder.Build(data.props[i], props.transform);
        }
        return root;
    }

    private static void BuildStep(LevelStepData data, int index, Transform parent, StepController controller, IReadOnlyList<EnemyConfig> enemies,
        WeaponSystem? weapons, bool baseDefense, Action<EnemyController>? onEnemySpawned)
    {
        var go = new GameObject($"Step {index + 1}", parent);
        var step = go.AddComponent<LevelStep>();
        step.stepController = controller;
        var subs = new List<SubStep>();
        for (int c = 0; c < data.subSteps.Count; c++)
        {
            var subData = data.subSteps[c];
            var subGo = new GameObject($"Cover {c + 1}", go.transform);
            SubStep sub = baseDefense ? subGo.AddComponent<BaseDefense.BaseDefenseSubStep>() : subGo.AddComponent<CoverShooterSubStep>();
            sub.coverModel = subData.coverModel;
            sub.customFarCameraOffset = subData.customFarCameraOffset;
            sub.shouldUseCutForStepCamera = subData.shouldUseCutForStepCamera;
            for (int p = 0; p < subData.movementPoints.Count; p++)
            {
                var point = new GameObject($"Point {p + 1}", subGo.transform);
                point.transform.position = subData.movementPoints[p];
                sub.movementPoints.Add(point.transform);
            }
            if (sub.LastMovementPoint is { } cover)
            {
                var at = cover.position + new Vector3(0f, 0f, CoverDepth);
                if (subData.coverModel.isMachinegun && weapons != null) MountedGunStation.Build(sub, at, weapons, new FireRateCalculator(weapons));
                else PlaceCover(subData.coverModel, cover.position, subGo.transform);
            }
            subs.Add(sub);
        }
        for (int e = 0; e < data.enemySpawners.Count; e++)
        {
            var spawnerData = data.enemySpawners[e];
            var config = FindEnemy(enemies, spawnerData.enemyKey);
            if (config == null)
            {
                Logger.For<CoverShooterSubStep>().Error($"Step {index + 1} names the enemy type \"{spawnerData.enemyKey}\", which does not exist; that enemy is left out");
                continue;
            }
            // The spawner sits under the cover whose fight it belongs to, so that cover counts its enemy.
            var owner = NearestCover(subs, spawnerData.position);
            var spawner = EnemySpawner.Create(owner?.transform ?? go.transform, spawnerData, config);
            spawner.onSpawned = onEnemySpawned;
            spawner.onPrepared = onEnemySpawned;
            spawner.Prepare();
            // Enemies come in facing the player's side of the field, so a quiet level's sentries can see him coming.
            if (spawner.transform.Find(EnemySpawner.SpawnPointName) is { } spawnPoint)
                spawnPoint.rotation = MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
            // Each of the enemy's cover points has a low wall between it and the player.
            for (int c = 0; c < spawnerData.coverPoints.Count; c++) PlaceEnemyCover(spawnerData.coverPoints[c], go.transform);
        }
        for (int i = 0; i < data.supportSoldiers.Count; i++)
        {
            var ally = data.supportSoldiers[i];
            var cover = CoverPoint(go.transform, "Support Cover " + (i + 1), ally.coverPoint, ally.isHigh, ally.isRight);
            SupportSoldierSystem.SupportSoldierBuilder.Place(go.transform, ally.spawnPoint, cover, ally.deadTimer);
        }
    }

    /// <summary>The cover from whose point the enemy is nearest: the fight it belongs to.</summary>
    private static SubStep? NearestCover(List<SubStep> subs, Vector3 position)
    {
        SubStep? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < subs.Count; i++)
        {
            var point = subs[i].LastMovementPoint;
            if (point == null) continue;
            float d = Vector3.DistanceSquared(point.position, position);
            if (d < bestDistance) (best, bestDistance) = (subs[i], d);
        }
        return best;
    }

    private static void PlaceCover(CoverModel model, Vector3 coverPoint, Transform parent)
    {
        var path = model.isMachinegun ? "Models/Weapons/MountedMachineGun" : model.isHigh ? "Models/Cover/Wall" : "Models/Cover/Sandbags";
        // A high cover stands beside the side the soldier leans out of, so the cover view looks past its edge.
        float side = model.isHigh ? (model.isRight ? -HighCoverShift : HighCoverShift) : 0f;
        PlaceProp(path, coverPoint + new Vector3(side, 0f, CoverDepth), 0f, parent);
    }

    private static void PlaceProp(string path, Vector3 at, float yaw, Transform parent)
    {
        var template = Engine.Resources.Resources.Load<Template>(path);
        if (template == null) return;
        template.Instantiate(at, MathUtil.Euler(0f, yaw, 0f), parent);
    }

    private static EnemyConfig? FindEnemy(IReadOnlyList<EnemyConfig> enemies, string key)
    {
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].key == key) return enemies[i];
        return null;
    }

    /// <summary>A one-point list holding a cover point, for a soldier to run to.</summary>
    private static AI.PointContainer CoverPoint(Transform parent, string name, Vector3 at, bool isHigh, bool isRight)
    {
        var holder = new GameObject(name, parent).AddComponent<AI.PointContainer>();
        holder.List.Clear();
        var point = new GameObject("Point", holder.transform);
        point.transform.position = at;
        var cover = point.AddComponent<EnemyCover>();
        cover.isHigh = isHigh;
        cover.isRight = isRight;
        holder.RegisterPoints();
        return holder;
    }

    private static void BuildBaseDefense(BaseDefense.BaseDefenseLevelController level, BaseDefense.BaseDefenseData data, Transform root,
        IReadOnlyList<EnemyConfig> enemies)
    {
        level.betweenWaveWaitDuration = data.betweenWaveWaitDuration;
        level.waveInfo.AddRange(data.waves);
        level.enemyCoverPointContainer = Slots(root, "Enemy Slots", data.enemySlots, true);
        level.supportCoverPointContainer = Slots(root, "Support Slots", data.supportSlots, false);
        for (int i = 0; i < data.enemies.Count; i++)
        {
            var config = FindEnemy(enemies, data.enemies[i].enemyKey);
            if (config == null) Logger.For<BaseDefense.BaseDefenseLevelController>().Error($"A base-defense level names the enemy type \"{data.enemies[i].enemyKey}\", which does not exist; it is left out");
            else level.coverEnemyPair.Add((config, data.enemies[i].distance));
        }
        level.PrepareEnemies();
    }

    private static AI.PointContainer Slots(Transform root, string name, List<BaseDefense.BaseDefenseSlotData> slots, bool sandbags)
    {
        var container = new GameObject(name, root).AddComponent<AI.PointContainer>();
        container.List.Clear();
        for (int i = 0; i < slots.Count; i++)
        {
            var point = new GameObject("Slot " + (i + 1), container.transform);
            point.transform.position = slots[i].position;
            var cover = point.AddComponent<EnemyCover>();
            cover.isHigh = slots[i].isHigh;
            cover.isRight = slots[i].isRight;
            var info = point.AddComponent<BaseDefense.BaseDefenseCoverInfo>();
            info.coverDistance = slots[i].coverDistance;
            var spawn = new GameObject("SpawnPoint", root);
            spawn.transform.position = slots[i].spawnPoint;
            info.spawnPoint = spawn.transform;
            if (sandbags) PlaceEnemyCover(slots[i].position, root);
        }
        container.RegisterPoints();
        return container;
    }

    /// <summary>Sandbags in front of an enemy's cover point, with a collider that stops sight and shots.</summary>
    private static void PlaceEnemyCover(Vector3 coverPoint, Transform parent)
    {
        var at = coverPoint - new Vector3(0f, 0f, EnemyCoverDepth);
        var template = Engine.Resources.Resources.Load<Template>("Models/Cover/Sandbags");
        if (template == null) return;
        var bags = template.Instantiate(at, Quaternion.Identity, parent);
        var collider = new GameObject("Sandbag collider", bags.transform) { layer = GameLayers.Environment };
        collider.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        collider.AddComponent<BoxCollider>().size = new Vector3(2.4f, 0.8f, 0.5f);
    }
}
