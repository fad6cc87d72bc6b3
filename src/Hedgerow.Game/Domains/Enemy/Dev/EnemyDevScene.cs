/*
 * Sets up a small test fight in code: camera, light, ground, three sandbag covers, a dummy in the
 * player's place and two enemies. Build runs in order of need: templates and binder come first,
 * then the navigation mesh and the target, then the enemies, and last the alarm and the start of
 * their step. TargetDummy stands in for the player through EnemyTargetSystem, so the enemies run
 * their ordinary code against it.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Mathematics;
using Hedgerow.Game.Art.Models;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Rendering;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Art;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Enemy.Dev;

/// <summary>
/// A yard for working on enemies: sandbag covers, a rifleman and a flamethrower that fight a target dummy which
/// always aims. The alarm goes on at once, as in an ordinary level.
/// </summary>
public static class EnemyDevScene
{
    public static void Build()
    {
        EffectLibrary.Register();
        // Must come before the spawning below, as the configs name their bodies by the paths
        // registered here.
        EnemyBuilder.Register(Engine.Engine.Current.Resources);
        var binder = GlobalBinder.Instance ?? new GameObject("GlobalBinder").AddComponent<GlobalBinder>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 60f;
        cam.transform.position = new Vector3(0f, 6f, -9f);
        cam.transform.LookAt(new Vector3(0f, 0.5f, 5f));
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = MathUtil.Euler(42f, -70f, 0f);

        var ground = new GameObject("Ground") { layer = GameLayers.Ground };
        var g = ground.AddComponent<ShapeRenderer>();
        g.shape = Shape.Plane;
        g.color = Color.Hex("#6E8B4E");
        ground.transform.localScale = new Vector3(30f, 1f, 30f);
        // A separate object from the drawn plane, so the plane's scale of 30 does not touch the
        // collider. Its centre at -0.5 and height of 1 put the top at y 0, where covers and dummy
        // stand.
        var groundCollider = new GameObject("Ground collider") { layer = GameLayers.Ground };
        groundCollider.transform.position = new Vector3(0f, -0.5f, 0f);
        groundCollider.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 30f);

        var coverSpots = new[] { new Vector3(-3f, 0f, 8f), new Vector3(3f, 0f, 9f), new Vector3(-1f, 0f, 11f) };
        var obstacles = new List<(Vector3, Vector3, float)>();
        foreach (var c in coverSpots)
        {
            var bags = EnvironmentModels.Sandbags(null);
            // The bags stand 0.8 from the cover spot on the dummy's side: the spot at z 8 has its
            // bags at z 7.2, between it and the dummy at z -1.
            bags.transform.position = c - new Vector3(0f, 0f, 0.8f);
            var col = new GameObject("Sandbag collider", bags.transform) { layer = GameLayers.Environment };
            col.transform.localPosition = new Vector3(0f, 0.4f, 0f);
            col.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.8f, 0.5f);
            // Repeats the bags' position and footprint for the navigation mesh, so a change to the
            // bags or their collider has to be made here too.
            obstacles.Add((c - new Vector3(0f, 0f, 0.8f), new Vector3(1.6f, 1f, 0.5f), 0f));
        }
        NavMesh.Build(Vector3.Zero, new Vector2(30f, 30f), obstacles);

        var dummy = new GameObject("Target dummy") { layer = GameLayers.Player, tag = "Player" };
        dummy.transform.position = new Vector3(0f, 0f, -1f);
        var soldier = SoldierBuilder.Build(SoldierUniform.Player, dummy.transform);
        dummy.AddComponent<CapsuleCollider>().height = 1.8f;
        var receiver = dummy.AddComponent<DamageReceiver>();
        receiver.health.Value = 5000;
        var player = dummy.AddComponent<TargetDummy>();
        player.head = soldier.Head;
        player.receiver = receiver;
        var targets = EnemyTargetSystem.Current;
        targets.Player = player;
        targets.PlayerHead = soldier.Head;
        // Nothing in this scene changes the state again, so the enemies face a player who is
        // aiming throughout.
        targets.PlayerState = new Variable<CharacterState>(CharacterState.Aim, "playerState");

        var step = new GameObject("Dev step").transform;
        var configs = new[]
        {
            Config("default_enemy", EnemyKind.Rifleman, 150, 10),
            Config("flamethrower_enemy", EnemyKind.Flamethrower, 260, 5),
        };
        var enemies = new List<EnemyController>();
        var starts = new[] { new Vector3(-6f, 0f, 13f), new Vector3(6f, 0f, 13f) };
        for (int i = 0; i < configs.Length; i++)
        {
            // Each enemy gets a cover of its own and shares the third: the first has x -3 and x
            // -1, the second x 3 and x -1. Starts and covers are picked by the config's index, so
            // a third config needs a third start.
            var data = new EnemySpawnerData { enemyKey = configs[i].key, position = starts[i], coverPoints = [coverSpots[i], coverSpots[2]] };
            var enemy = EnemySpawner.Create(step, data, configs[i]).Spawn();
            if (enemy != null) enemies.Add(enemy);
        }
        binder.alarm.Value = true;
        // A second loop, because each enemy is handed the whole list and it is complete only after
        // the last spawn.
        for (int i = 0; i < enemies.Count; i++) enemies[i].OnStepBegin(enemies);
    }

    /// <summary>
    /// One step is enough for any difficulty, since EnemyConfig caps the index at the last step: a
    /// sum of 3 with one step gives index 0. Values not set here keep the defaults of a new step,
    /// such as a fire count of 5.
    /// </summary>
    private static EnemyConfig Config(string key, EnemyKind kind, int health, int damage) => new()
    {
        key = key,
        difficultyStep = [new() { baseHealth = health, damage = damage, resourcesPath = EnemyBuilder.PathOf(kind), coverSwapShootLimit = 2, coverLoop = true }],
    };

    /// <summary>The player's stand-in for enemy work: always aiming, its meter fills in a second.</summary>
    private sealed class TargetDummy : MonoBehaviour, IEnemyTarget
    {
        public Transform? head;
        public DamageReceiver? receiver;
        private DamageReceiverShotTarget? _shots;

        public Vector3 TargetPosition => head?.position ?? transform.position;
        public bool IsAiming => true;
        public Variable<float>? SpotPercent { get; } = new(0f, "spotPercent");
        /// <summary>
        /// The wrapper is made at the first request and then reused; without a receiver the answer
        /// is null.
        /// </summary>
        public IEnemyShotReceiver? DamageReceiver => receiver == null ? null : _shots ??= new DamageReceiverShotTarget(receiver);

        protected override void Update()
        {
            if (SpotPercent != null) SpotPercent.Value = SpotMeter.Fill(SpotPercent.Value, Engine.Timing.Time.deltaTime, 1f, true, true, true);
        }
    }
}
