/*
 * Checks enemy gunfire from the shooting loop down to the single shot: what a burst does to the
 * player, and whether bursts and loops keep their counts when they are stopped, overlapped or
 * started again. Player publishes a dummy target in EnemyTargetSystem.Current, where the enemies
 * look for it, so it is called before an enemy is spawned. Rifleman spawns an enemy with fixed
 * burst settings. Tests then step the engine and read BurstsFired on the enemy and ShotsFired on
 * its muzzle.
 */
using System.Numerics;
using Hedgerow.Engine.Effects;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;
using Hedgerow.Game.Art;
using Hedgerow.Game.Art.Effects;

namespace Hedgerow.Game.Tests.Enemy;

public sealed class EnemyFireTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);
    private readonly GlobalBinder _binder;

    public EnemyFireTests()
    {
        _binder = new GameObject("LoginScene objects").AddComponent<GlobalBinder>();
        EffectLibrary.Register();
        EnemyBuilder.Register(_game.Engine.Resources);
        NavMesh.Build(Vector3.Zero, new Vector2(40f, 40f));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The least an enemy needs to shoot at. Aiming can be switched by a test, and the spot meter
    /// starts full at 1, so the first burst has a guaranteed shot to give.
    /// </summary>
    private sealed class PlayerDummy(DamageReceiver receiver, Transform head) : IEnemyTarget
    {
        public bool Aiming = true;
        public Vector3 TargetPosition => head.position;
        public bool IsAiming => Aiming;
        public Variable<float>? SpotPercent { get; } = new(1f, "spotPercent");
        public IEnemyShotReceiver? DamageReceiver { get; } = new DamageReceiverShotTarget(receiver);
    }

    private PlayerDummy Player(Vector3 at)
    {
        var go = new GameObject("Player") { layer = GameLayers.Player, tag = "Player" };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        var receiver = go.AddComponent<DamageReceiver>();
        receiver.health.Value = 1000;
        var head = new GameObject("Head", go.transform).transform;
        // The head sits 0.6 above the root, inside the body's box, which is 1.8 high.
        head.localPosition = new Vector3(0f, 0.6f, 0f);
        var player = new PlayerDummy(receiver, head);
        // These three are shared state that enemies read when they aim, so a second call replaces
        // the player for all of them.
        EnemyTargetSystem.Current.Player = player;
        EnemyTargetSystem.Current.PlayerHead = head;
        EnemyTargetSystem.Current.PlayerState = new Variable<CharacterState>(CharacterState.Aim, "playerState");
        return player;
    }

    /// <summary>
    /// The one cover point is the spawn position itself, so the enemy has nowhere to run before it
    /// shoots. Bursts are three shots, 0.1 seconds apart.
    /// </summary>
    private EnemyController Rifleman(Vector3 at, int damage)
    {
        var config = new EnemyConfig
        {
            key = "test_enemy",
            difficultyStep = [new() { baseHealth = 100, damage = damage, fireCount = 3, fireInterval = 0.1f, sprayAngle = 3f, coverSwapShootLimit = -1, resourcesPath = EnemyBuilder.PathOf(EnemyKind.Rifleman) }],
        };
        var spawner = EnemySpawner.Create(new GameObject("Step").transform, new EnemySpawnerData { position = at, coverPoints = [at] }, config);
        return spawner.Spawn()!;
    }

    /// <summary>
    /// Three shots are fired but the player loses 25 and not 75, so a single shot of the burst does
    /// damage. Against a player who is not aiming, even that one does none.
    /// </summary>
    [Theory]
    [InlineData(true, 1000 - 25)]
    [InlineData(false, 1000)]
    public void AFullMeter_GivesOneGuaranteedShotPerBurst_ThatHurtsOnlyAnAimingPlayer(bool aiming, int expectedHealth)
    {
        var player = Player(new Vector3(0f, 0f, 10f));
        player.Aiming = aiming;
        var enemy = Rifleman(Vector3.Zero, damage: 25);
        _binder.alarm.Value = true;
        _game.RunFrames(2);
        enemy.OnStepBegin([enemy]);
        var rifle = enemy.GetComponent<RifleEnemyController>()!;

        // Long enough for the first burst, short of the second.
        for (int i = 0; i < 600 && rifle.BurstsFired == 0; i++) _game.RunFrames(1);

        Assert.Equal(1, rifle.BurstsFired);
        // The meter is spent in both cases, whether or not the shot hurt the player.
        Assert.Equal(0f, player.SpotPercent!.Value);
        var receiver = ((DamageReceiverShotTarget)player.DamageReceiver!).Receiver;
        Assert.Equal(expectedHealth, receiver.health.Value);
        var muzzle = enemy.GetComponentInChildren<EnemyFireController>()!;
        Assert.Equal(3, muzzle.ShotsFired);
    }

    // A burst's routine is kept and started again: a burst cut short, or one started while another still runs, must
    // not take shots from the next.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryBurst_FiresItsOwnCount_WhenOneIsStoppedOrTwoOverlap(bool stopFirst)
    {
        Player(new Vector3(0f, 0f, 10f));
        var enemy = Rifleman(Vector3.Zero, damage: 0);
        var weapon = enemy.GetComponent<EnemyWeaponController>()!;
        var muzzle = enemy.GetComponentInChildren<EnemyFireController>()!;
        // All three bursts share this one object, and its count is changed between their starts.
        var info = new EnemyGunFireInfo { FireCount = 3, FireInterval = 0.1f, Target = EnemyTargetSystem.Current.GetTargetInfo(_game.Engine.Random) };

        var first = weapon.StartCoroutine(weapon.Fire(info));
        _game.RunFrames(1);
        if (stopFirst) weapon.KillAllCoroutines();
        // A stopped burst counts for what it had fired by then. One left running is still owed its
        // full three.
        int firstShots = stopFirst ? muzzle.ShotsFired : 3;
        Assert.InRange(firstShots, 1, 3);

        // The first burst may still be running here and must keep its three, so a burst has to
        // take its count when it starts and not read it again later.
        info.FireCount = 4;
        var second = weapon.StartCoroutine(weapon.Fire(info));
        var third = weapon.StartCoroutine(weapon.Fire(info));
        // The limit of 300 frames turns a burst that never ends into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 300 && (first.IsRunning || second.IsRunning || third.IsRunning); i++) _game.RunFrames(1);

        Assert.False(first.IsRunning || second.IsRunning || third.IsRunning);
        // Left running, the total is 3 + 4 + 4 = 11. Stopped after a single shot, it is 1 + 4 + 4
        // = 9.
        Assert.Equal(firstShots + 4 + 4, muzzle.ShotsFired);
    }

    /// <summary>
    /// Each answer depends on the bounds alone and not on earlier draws, so two enemies sharing
    /// this source cannot drift apart through the order in which they ask.
    /// </summary>
    private sealed class Midpoint : Hedgerow.Engine.Timing.IRandomSource
    {
        public int Range(int min, int maxExclusive) => min;
        public int RangeInclusive(int min, int maxInclusive) => min;
        public float Range(float a, float b) => (a + b) / 2f;
    }

    // The shooting loop, its burst and each muzzle's burst are kept and started again: a loop stopped mid-burst must
    // start over exactly as a first one does.
    [Fact]
    public void AnEnemyStoppedMidBurst_ShootsAgainFrameForFrameLikeOneShootingForTheFirstTime()
    {
        _game.Engine.Random = new Midpoint();
        Player(new Vector3(0f, 0f, 10f));
        // The two stand at x = -2 and x = 2, mirrored about the player at x = 0, so distance gives
        // neither an advantage.
        var fresh = Rifleman(new Vector3(-2f, 0f, 0f), damage: 0);
        var again = Rifleman(new Vector3(2f, 0f, 0f), damage: 0);
        _game.RunFrames(2);
        var againBrain = again.GetComponent<Hedgerow.Game.AI.EnemyAIController>()!;
        var againMuzzle = again.GetComponentInChildren<EnemyFireController>()!;
        againBrain.ChangeState(Hedgerow.Game.AI.EnemyAIController.AIState.Shooting);
        for (int i = 0; i < 600 && againMuzzle.ShotsFired == 0; i++) _game.RunFrames(1);
        Assert.Equal(1, againMuzzle.ShotsFired);

        // No frame runs between these changes, so the old loop is stopped mid-burst and the new
        // one starts in the same frame as the fresh enemy's.
        againBrain.ChangeState(Hedgerow.Game.AI.EnemyAIController.AIState.MoveToCover);
        againBrain.ChangeState(Hedgerow.Game.AI.EnemyAIController.AIState.Shooting);
        fresh.GetComponent<Hedgerow.Game.AI.EnemyAIController>()!.ChangeState(Hedgerow.Game.AI.EnemyAIController.AIState.Shooting);
        var enemies = new[] { fresh, again };
        var timelines = new[] { new List<string>(), new List<string>() };
        // The stopped enemy has already fired once, so both are measured from their counts at this
        // point.
        var start = enemies.Select(e => (e.GetComponent<RifleEnemyController>()!.BurstsFired, e.GetComponentInChildren<EnemyFireController>()!.ShotsFired)).ToArray();
        for (int frame = 0; frame < 480; frame++)
        {
            _game.RunFrames(1);
            for (int i = 0; i < 2; i++)
            {
                int bursts = enemies[i].GetComponent<RifleEnemyController>()!.BurstsFired - start[i].Item1;
                int shots = enemies[i].GetComponentInChildren<EnemyFireController>()!.ShotsFired - start[i].Item2;
                // The frame number goes into each entry, so a failed comparison shows when the two
                // parted.
                timelines[i].Add($"{frame}: {bursts} bursts, {shots} shots");
            }
        }

        Assert.Equal(timelines[0], timelines[1]);
        // Two timelines in which nothing happens would also be equal. This asks for two full
        // bursts of three shots within the 480 frames.
        Assert.EndsWith("2 bursts, 6 shots", timelines[0][^1]);
    }
}
