/*
 * Compares enemies built while the level loads with enemies built when their step begins. Arena
 * sets up the engine, templates, ground and player; Fight and BroughtIn then play one scene in
 * either way and write the outcome as text, so a difference in timing, place or health makes the
 * strings unequal. The other tests follow prepared enemies through the pool into a spawner, and
 * check that a weapon finds its muzzles however its enemy was built.
 */
using System.Globalization;
using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Art;
using Hedgerow.Game.Art.Effects;
using Hedgerow.Game.Art.Models;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.Enemy;

/// <summary>An enemy built while the level loads and woken when its step begins fights and dies as one built then.</summary>
public sealed class PreparedEnemyTests
{
    /// <summary>
    /// Passes shots on to a real DamageReceiver, so hits cost health that the trace can show. The
    /// spot meter starts full, which lets the first shot be a guaranteed hit.
    /// </summary>
    private sealed class PlayerDummy(DamageReceiver receiver, Transform head) : IEnemyTarget
    {
        public Vector3 TargetPosition => head.position;
        public bool IsAiming => true;
        public Variable<float>? SpotPercent { get; } = new(1f, "spotPercent");
        public IEnemyShotReceiver? DamageReceiver { get; } = new DamageReceiverShotTarget(receiver);
    }

    private static DamageReceiver Player(Vector3 at)
    {
        var go = new GameObject("Player") { layer = GameLayers.Player, tag = "Player" };
        go.transform.position = at;
        go.AddComponent<Hedgerow.Engine.Physics.BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        var receiver = go.AddComponent<DamageReceiver>();
        // Far more than a fight can use up: even a hit of 7 on each of the 420 frames would take
        // only 2940, so the player outlives the trace.
        receiver.health.Value = 100000;
        var head = new GameObject("Head", go.transform).transform;
        head.localPosition = new Vector3(0f, 0.6f, 0f);
        EnemyTargetSystem.Current.Player = new PlayerDummy(receiver, head);
        EnemyTargetSystem.Current.PlayerHead = head;
        EnemyTargetSystem.Current.PlayerState = new Variable<CharacterState>(CharacterState.Aim, "playerState");
        return receiver;
    }

    // A field with the enemy templates, a walkable ground and a player ten metres off.
    private static GameTestEngine Arena(out GlobalBinder binder, out DamageReceiver player)
    {
        var game = new GameTestEngine(shippedContent: true);
        binder = new GameObject("LoginScene objects").AddComponent<GlobalBinder>();
        EffectLibrary.Register();
        // Spawners and tests load enemies by EnemyBuilder.PathOf, so the templates have to be
        // registered before the first spawn.
        EnemyBuilder.Register(game.Engine.Resources);
        NavMesh.Build(Vector3.Zero, new Vector2(40f, 40f));
        player = Player(new Vector3(0f, 0f, 10f));
        return game;
    }

    // Frame by frame: the player's health, the enemy's bursts and pose, and after the lethal shot its falling body.
    private static List<string> Fight(bool prepared)
    {
        // Each run has an engine of its own, disposed at the end, so the second fight does not
        // inherit objects from the first.
        using var game = Arena(out var binder, out var player);
        var config = new EnemyConfig
        {
            key = "test_enemy",
            difficultyStep = [new() { baseHealth = 100, damage = 7, fireCount = 3, fireInterval = 0.1f, sprayAngle = 3f, coverSwapShootLimit = 1, resourcesPath = EnemyBuilder.PathOf(EnemyKind.Rifleman) }],
        };
        var at = new Vector3(1f, 0f, 0f);
        var spawner = EnemySpawner.Create(new GameObject("Step").transform, new EnemySpawnerData { position = at, coverPoints = [at, new Vector3(-2f, 0f, 1f)] }, config);
        // The only difference between the two runs. The 30 frames that follow are played in both,
        // so the fights begin at the same frame.
        if (prepared) spawner.Prepare();
        game.RunFrames(30);
        // Until the spawn a prepared enemy must be as good as absent: it does no harm, and a
        // search by tag does not find its target.
        Assert.Equal(100000, player.health.Value);
        Assert.Null(GameObject.FindWithTag(EnemyBuilder.TargetTag));

        var enemy = spawner.Spawn()!;
        binder.alarm.Value = true;
        enemy.OnStepBegin([enemy]);
        var rifle = enemy.GetComponent<RifleEnemyController>()!;
        var hips = enemy.GetComponentInChildren<SoldierModel>()!.Hips;
        var trace = new List<string>();
        for (int frame = 0; frame < 420; frame++)
        {
            // A hit of 500 against 100 health is lethal, and the remaining 120 frames record the
            // fall of the body.
            if (frame == 300)
                enemy.GetComponent<DamageReceiver>()!.BulletHit(500, hips.position, Vector3.UnitZ, false, -Vector3.UnitZ);
            game.RunFrames(1);
            var p = hips.position;
            // Three decimals compare positions to the millimetre, and the invariant culture keeps
            // the text independent of the machine's settings.
            trace.Add(string.Create(CultureInfo.InvariantCulture, $"{player.health.Value} {rifle.BurstsFired} {enemy.health.Value} {enemy.transform.position.X:F3} {enemy.transform.position.Z:F3} {p.X:F3} {p.Y:F3} {p.Z:F3}"));
        }
        // Two fights in which nobody was hit could also match, so a trace counts only if the
        // player lost health.
        Assert.True(player.health.Value < 100000, "the enemy never hurt the player, so the fight shows nothing");
        return trace;
    }

    [Fact]
    public void APreparedEnemy_FightsAndDiesFrameForFrameAsOneBuiltAtItsStep()
    {
        var fresh = Fight(prepared: false);
        var prepared = Fight(prepared: true);
        Assert.Equal(fresh, prepared);
    }

    [Fact]
    public void APoolOfPreparedEnemies_HandsEachOutOnce_AndASpawnerWakesTheOneItIsGiven_OrBuildsAFreshOneForAnotherTemplate()
    {
        using var game = Arena(out _, out _);
        string rifleman = EnemyBuilder.PathOf(EnemyKind.Rifleman);
        var config = new EnemyConfig { key = "test_enemy", difficultyStep = [new() { baseHealth = 100, resourcesPath = rifleman }] };
        var level = new GameObject("Level");
        var pool = new PreparedEnemies(level.transform);

        // The number is the total to have ready, not an amount to add: asking for 2 twice leaves
        // 2.
        pool.Prepare(config, 2);
        pool.Prepare(config, 2);
        Assert.Equal(2, pool.Count(rifleman));
        var first = pool.Take(rifleman)!;
        var second = pool.Take(rifleman)!;
        Assert.NotSame(first, second);
        // Taking removes the enemy from the pool, and an empty pool answers null instead of
        // building another.
        Assert.Null(pool.Take(rifleman));
        Assert.False(first.activeInHierarchy);

        var spawner = EnemySpawner.Create(new GameObject("Step").transform, new EnemySpawnerData { position = Vector3.Zero, coverPoints = [Vector3.Zero] }, config);
        // The path passed along tells the spawner which template the object came from. It equals
        // the step's resourcesPath here, so Spawn wakes this very object.
        spawner.UsePrepared(first, rifleman);
        var woken = spawner.Spawn()!;
        Assert.Same(first, woken.gameObject);
        Assert.True(woken.gameObject.activeInHierarchy);
        Assert.Equal(100, woken.health.Value);

        // The step still asks for a rifleman, but this object is announced as a sniper. The
        // spawner goes by the path, builds a fresh enemy and destroys the one it was given, which
        // is checked after a frame has run.
        spawner.UsePrepared(second, EnemyBuilder.PathOf(EnemyKind.Sniper));
        var fresh = spawner.Spawn()!;
        game.RunFrames(1);
        Assert.NotSame(second, fresh.gameObject);
        Assert.True(second.IsDestroyed);
    }

    // Where a base-defense wave's enemy stands and hangs: from a marker made for it, or from one made at load for
    // another enemy type and moved into place.
    private static string BroughtIn(bool markerMadeEarlier)
    {
        using var game = Arena(out _, out _);
        EnemyConfig Config(string key, EnemyKind kind) => new()
        {
            key = key,
            difficultyStep = [new() { baseHealth = 120, resourcesPath = EnemyBuilder.PathOf(kind) }],
        };
        var wanted = Config("wanted", EnemyKind.Rifleman);
        var sub = new GameObject("Sub").transform;
        // The parent is both moved and turned, so mixing up local and world coordinates would
        // change the poses.
        sub.position = new Vector3(3f, 0f, -2f);
        sub.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var at = new Vector3(5f, 0f, 4f);
        EnemySpawner spawner;
        if (markerMadeEarlier)
        {
            var level = new GameObject("Level").transform;
            // The early marker starts under another parent, at an offset and for another enemy
            // type, so whatever MoveTo fails to replace shows up in the text.
            level.position = new Vector3(-4f, 1f, 0f);
            spawner = EnemySpawner.Create(level, new EnemySpawnerData { enemyKey = "other" }, Config("other", EnemyKind.Sniper));
            spawner.MoveTo(sub, at, wanted, "EnemySpawner wanted");
        }
        else spawner = EnemySpawner.Create(sub, new EnemySpawnerData { enemyKey = wanted.key, position = at }, wanted);
        var enemy = spawner.Spawn()!;
        game.RunFrames(2);
        var point = spawner.transform.Find(EnemySpawner.SpawnPointName)!;
        string Pose(Transform t) => string.Create(CultureInfo.InvariantCulture,
            $"{t.position.X:F3} {t.position.Y:F3} {t.position.Z:F3} {t.rotation.Y:F3} {t.rotation.W:F3}");
        // Names, parents and the child count are included beside the poses, so a stray object left
        // under Sub fails the comparison too.
        return $"{spawner.name} under {spawner.transform.parent?.name} at {Pose(spawner.transform)}; point {Pose(point)}; " +
            $"{enemy.name} under {enemy.transform.parent?.name} at {Pose(enemy.transform)}, health {enemy.health.Value}, children {sub.childCount}";
    }

    [Fact]
    public void AMarkerMadeWhileTheLevelLoads_BringsItsEnemyInWhereAFreshMarkerWould()
    {
        Assert.Equal(BroughtIn(markerMadeEarlier: false), BroughtIn(markerMadeEarlier: true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEnemyFindsItsMuzzles_WhetherBuiltAtItsStepOrWhileTheLevelLoads_AndAgainAfterOneIsAdded(bool prepared)
    {
        using var game = Arena(out _, out _);
        var template = game.Engine.Resources.Load<Template>(EnemyBuilder.PathOf(EnemyKind.Rifleman))!;
        var spot = new GameObject("Spot").transform;
        GameObject enemy;
        if (prepared)
        {
            // The inactive holder keeps the enemy asleep while it and its parts are prepared;
            // Place then moves it under the active spot, and its result must be true.
            var holder = new GameObject("Holder");
            holder.SetActive(false);
            enemy = template.Prepare(holder.transform);
            EnemySpawner.PrepareParts(enemy);
            Assert.True(Template.Place(enemy, spot, Vector3.Zero, Quaternion.Identity));
        }
        else enemy = template.Instantiate(Vector3.Zero, Quaternion.Identity, spot);
        game.RunFrames(2);
        var weapon = enemy.GetComponent<EnemyWeaponController>()!;

        // The list must match the hierarchy search in order as well as content. The check below
        // rules out two empty lists that would match.
        Assert.Equal(enemy.GetComponentsInChildren<EnemyFireController>(), weapon.HitSources);
        Assert.NotEmpty(weapon.HitSources);

        // This muzzle is added after the weapon has made its list, so FindMuzzles has to run again
        // to pick it up.
        var extra = new GameObject("Second Muzzle", weapon.HitSources[0].transform.parent).AddComponent<EnemyFireController>();
        weapon.FindMuzzles();
        Assert.Contains(extra, weapon.HitSources);
        // The second search replaces the old list rather than adding to it, or the earlier muzzles
        // would appear twice.
        Assert.Equal(enemy.GetComponentsInChildren<EnemyFireController>(), weapon.HitSources);
    }
}
