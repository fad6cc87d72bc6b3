using System.Numerics;
using Hedgerow.Engine.Animation;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Engine.Models;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.ChapterManagement;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;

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
    private static readonly int Dead = Animator.StringToHash("dead");
    private static readonly int Alarm = Animator.StringToHash("alarm");

    public static Template Template(string path, LevelData data, IReadOnlyList<EnemyConfig> enemies) =>
        new(path, parent => Build(data, enemies, parent));

    public static GameObject Build(LevelData data, IReadOnlyList<EnemyConfig> enemies, Transform? parent = null)
    {
        var root = new GameObject("Level", parent) { tag = "Level" };
        var level = root.AddComponent<CoverShooterLevelController>();
        level.WeaponToUse = data.WeaponToUse;
        level.SuggestionWeapon = data.SuggestionWeapon;
        level.player = PlayerStandIn.Instance;
        var spawn = new GameObject("Player Spawn Point", root.transform);
        spawn.transform.position = data.playerSpawnPoint;
        level.playerSpawnPoint = spawn.transform;

        var steps = new GameObject("Steps", root.transform);
        var stepController = steps.AddComponent<StepController>();
        for (int s = 0; s < data.steps.Count; s++) BuildStep(data.steps[s], s, steps.transform, stepController, enemies);
        return root;
    }

    private static void BuildStep(LevelStepData data, int index, Transform parent, StepController controller, IReadOnlyList<EnemyConfig> enemies)
    {
        var go = new GameObject($"Step {index + 1}", parent);
        var step = go.AddComponent<LevelStep>();
        step.stepController = controller;
        var subs = new List<CoverShooterSubStep>();
        for (int c = 0; c < data.subSteps.Count; c++)
        {
            var subData = data.subSteps[c];
            var subGo = new GameObject($"Cover {c + 1}", go.transform);
            var sub = subGo.AddComponent<CoverShooterSubStep>();
            sub.coverModel = subData.coverModel;
            sub.customFarCameraOffset = subData.customFarCameraOffset;
            sub.shouldUseCutForStepCamera = subData.shouldUseCutForStepCamera;
            for (int p = 0; p < subData.movementPoints.Count; p++)
            {
                var point = new GameObject($"Point {p + 1}", subGo.transform);
                point.transform.position = subData.movementPoints[p];
                sub.movementPoints.Add(point.transform);
            }
            if (sub.LastMovementPoint is { } cover) PlaceCover(subData.coverModel, cover.position, subGo.transform);
            subs.Add(sub);
        }
        for (int e = 0; e < data.enemySpawners.Count; e++)
        {
            var spawnerData = data.enemySpawners[e];
            var owner = NearestCover(subs, spawnerData.position);
            var spawnerGo = new GameObject($"Enemy Spawner {e + 1}", owner?.transform ?? go.transform);
            spawnerGo.transform.SetPositionAndRotation(spawnerData.position, MathUtil.Euler(0f, 180f, 0f));
            var spawner = spawnerGo.AddComponent<EnemySpawner>();
            spawner.data = spawnerData;
            var config = FindEnemy(enemies, spawnerData.enemyKey);
            spawner.build = sp => BuildEnemy(sp, config);
            // Each enemy holds a low wall between itself and the player.
            PlaceProp("Models/Cover/Sandbags", spawnerData.position - new Vector3(0f, 0f, CoverDepth), 0f, go.transform);
        }
    }

    /// <summary>The cover from whose point the enemy is nearest: the fight it belongs to.</summary>
    private static CoverShooterSubStep? NearestCover(List<CoverShooterSubStep> subs, Vector3 position)
    {
        CoverShooterSubStep? best = null;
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
        return enemies.Count > 0 ? enemies[0] : null;
    }

    /// <summary>An enemy as a still target: the soldier model, body and head colliders, health and the death it reports.</summary>
    public static EnemyController? BuildEnemy(EnemySpawner spawner, EnemyConfig? config)
    {
        var template = Engine.Resources.Resources.Load<Template>(ModelLibrary.EnemySoldier);
        if (template == null) return null;
        var go = template.Instantiate(spawner.transform);
        go.name = $"Enemy {spawner.data.enemyKey}";
        go.tag = "Target";
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        SetLayer(go.transform, LayerMask.Enemy);

        var body = go.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, 0.85f, 0f);
        body.radius = 0.3f;
        body.height = 1.5f;
        var model = go.GetComponent<SoldierModel>();
        if (model != null)
        {
            var head = new GameObject("head_collider", model.Head) { layer = LayerMask.Enemy };
            head.transform.localPosition = Vector3.Zero;
            head.AddComponent<SphereCollider>().radius = 0.16f;
            model.animator.SetBool(Alarm, true);
        }

        var binder = GlobalBinder.Instance;
        var step = config?.GetStep(binder?.levelDifficulty.Value ?? 0, binder?.globalLevelDifficulty.Value ?? 0);
        int health = step is { baseHealth: > 0 } ? step.baseHealth : 100;
        var receiver = go.AddComponent<DamageReceiver>();
        receiver.health = new Engine.Variables.IntVariable(health, "health");
        var enemy = go.AddComponent<EnemyController>();
        enemy.health = receiver.health;
        receiver.OnBulletHit += hit => enemy.OnBulletHit(hit.kill, hit.headshot);
        enemy.onDead.AddListener(() => model?.animator.SetBool(Dead, true));
        return enemy;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i], layer);
    }
}
