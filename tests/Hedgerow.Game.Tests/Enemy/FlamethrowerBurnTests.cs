/*
 * Spawns a flamethrower enemy in a test engine and counts the burns that reach a stub player. The
 * constructor prepares the binder, effects, enemy templates, NavMesh and target system, which have
 * to be in place before Flamethrower() spawns the enemy. Each test then forces the AI into
 * Shooting, waits for the flame, and controls the burns through _playerState alone. xUnit makes a
 * new instance for each case, so no burns carry over.
 */
using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.Flamethrower;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.LevelManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Art.Effects;
using State = Hedgerow.Game.AI.EnemyAIController.AIState;

namespace Hedgerow.Game.Tests.Enemy;

// The flame burns the player in ticks for as long as he aims out of cover, wherever the sweep points.
public sealed class FlamethrowerBurnTests : IDisposable
{
    private const int Damage = 5;
    /// <summary>
    /// Goes into the enemy's coverOffWaitDuration and into the expected count: at a burn each half
    /// second, 3 / 0.5 gives 6.
    /// </summary>
    private const float FlameSeconds = 3f;

    private readonly GameTestEngine _game = new(shippedContent: true);
    private readonly Variable<CharacterState> _playerState = new(CharacterState.Cover, "characterState");
    private readonly Burned _player = new();

    public FlamethrowerBurnTests()
    {
        new GameObject("LoginScene objects").AddComponent<GlobalBinder>();
        EffectLibrary.Register();
        EnemyBuilder.Register(_game.Engine.Resources);
        NavMesh.Build(Vector3.Zero, new Vector2(30f, 30f));
        var targets = EnemyTargetSystem.Current;
        targets.Player = _player;
        // The enemy and the tests share this one variable, so a value set during a run is what the
        // flame sees next.
        targets.PlayerState = _playerState;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Stands still, reports that it aims and never dies, so only the shared player state can stop
    /// a burn. Bullet hits are ignored and Burns holds flame ticks alone.
    /// </summary>
    private sealed class Burned : IEnemyTarget, IEnemyShotReceiver, IEnemyFlameReceiver
    {
        public List<int> Burns { get; } = new();
        public Vector3 TargetPosition => new(0f, 1.6f, 0f);
        public bool IsAiming => true;
        public Variable<float>? SpotPercent => null;
        public IEnemyShotReceiver? DamageReceiver => this;
        public bool IsDead => false;
        public void BulletHit(int damage, Vector3 hitPosition, Vector3 normal, bool isHeadshot, Vector3 direction) { }
        public void ElementalHit(int damage) => Burns.Add(damage);
    }

    private FlamethrowerEnemyController Flamethrower()
    {
        var config = new EnemyConfig
        {
            key = "flamethrower",
            difficultyStep = [new() { baseHealth = 500, damage = Damage, coverOffWaitDuration = FlameSeconds, coverInWaitDuration = 1f,
                coverSwapShootLimit = -1, resourcesPath = EnemyBuilder.PathOf(EnemyKind.Flamethrower) }],
        };
        var data = new EnemySpawnerData { position = new Vector3(0f, 0f, 8f), coverPoints = [new Vector3(0f, 0f, 8f)] };
        var enemy = EnemySpawner.Create(new GameObject("Step").transform, data, config).Spawn()!;
        _game.RunFrames(2);
        return enemy.GetComponent<FlamethrowerEnemyController>()!;
    }

    /// <summary>
    /// The second row shows that a tick needs an unbroken half second of aim. If aiming time added
    /// up across the breaks, 3 s at four fifths would make 2.4 s and four burns instead of none.
    /// </summary>
    public static TheoryData<string, CharacterState[], int> Players => new()
    {
        // name, the player's state in each tenth of a second (repeating), burns in one flame
        { "aims the whole time", [CharacterState.Aim], (int)(FlameSeconds / 0.5f) },
        { "aims 0.4 s at a time", [.. Enumerable.Repeat(CharacterState.Aim, 4), CharacterState.Cover], 0 },
        { "stays in cover", [CharacterState.Cover], 0 },
        { "mans a mounted gun", [CharacterState.MachineGunIdle], 0 },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void OneFlame_BurnsEveryTickOfAimingOutOfCover(string name, CharacterState[] pattern, int burns)
    {
        var flame = Flamethrower();
        flame.GetComponent<Hedgerow.Game.AI.EnemyAIController>()!.State = State.Shooting;
        Assert.True(_game.Host.RunUntil(() => flame.IsFlaming, 240), "the flame never came");

        int frame = 0;
        Assert.True(_game.Host.RunUntil(() =>
        {
            // Six frames make a tenth of a second, at 60 frames a second. In the five-entry
            // pattern frame 23 gives index 3, still aiming, and frame 24 gives index 4, the moment
            // in cover.
            _playerState.Value = pattern[frame++ / 6 % pattern.Length];
            return !flame.IsFlaming;
        }, 60 * 5), "the flame did not end");

        // A tick may fall a frame either side of the flame's end.
        Assert.InRange(_player.Burns.Count, Math.Max(0, burns - 1), burns);
        Assert.All(_player.Burns, d => Assert.Equal(Damage, d));
        Assert.True(burns == 0 || _player.Burns.Count > 0, name);
    }

    [Fact]
    public void NoBurn_FallsOutsideTheFlame()
    {
        var flame = Flamethrower();
        _playerState.Value = CharacterState.Aim;
        flame.GetComponent<Hedgerow.Game.AI.EnemyAIController>()!.State = State.Shooting;
        Assert.True(_game.Host.RunUntil(() => flame.IsFlaming, 240));
        // The first burn comes a tick after the flame starts, not with it.
        Assert.Empty(_player.Burns);
        Assert.True(_game.Host.RunUntil(() => !flame.IsFlaming, 60 * 5));
        int afterFlame = _player.Burns.Count;

        // The player goes on aiming for another second, the length of two ticks, so a burn timer
        // still running after the flame would show.
        _game.RunFrames(60);
        Assert.False(flame.IsFlaming);
        Assert.Equal(afterFlame, _player.Burns.Count);
    }
}
