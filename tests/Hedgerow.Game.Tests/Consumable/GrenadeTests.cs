/*
 * Covers a grenade throw from picking a target to the blast, including throws that lose their
 * target or are broken off. A throw has two calls: StartGrenadeThrowProcess marks it active and
 * puts the character in the Grenade state, and ThrowGrenade releases it along a computed path.
 * Frames then carry it until IsGrenadeActive clears. The controller reads its enemies through a
 * delegate over the test's own list, so a change to that list takes effect in the middle of a
 * throw.
 */
using System.Numerics;
using Hedgerow.Engine.Objects;
using Hedgerow.Engine.Physics;
using Hedgerow.Engine.Variables;
using Hedgerow.Game.Consumable;
using Hedgerow.Game.Enemy;
using Hedgerow.Game.GameManagement;
using Hedgerow.Game.Player;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.Consumable;

public sealed class GrenadeTests : IDisposable
{
    private readonly GameTestEngine _game = new(shippedContent: true);
    private readonly GrenadeController _controller;
    private readonly List<EnemyController> _targets = new();
    private readonly Variable<CharacterState> _state = new(CharacterState.Cover, "state");
    private readonly IntVariable _grenades = new(2, "grenades");

    public GrenadeTests()
    {
        new GameObject("Binder").AddComponent<GlobalBinder>();
        Hedgerow.Game.Art.Effects.EffectLibrary.Register();
        var view = new GameObject("View").transform;
        view.position = new Vector3(0f, 1.5f, 0f);
        _controller = new GameObject("Grenades").AddComponent<GrenadeController>();
        _controller.view = view;
        _controller.targets = () => _targets;
        _controller.characterState = _state;
        _controller.grenadeAmount = _grenades;
        _game.RunFrames(1);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The enemy and its damage receiver share one health variable, so blast damage taken by the
    /// receiver can be read from the enemy. The collider sits on a spine child one unit above the
    /// root.
    /// </summary>
    private EnemyController Enemy(Vector3 at)
    {
        var go = new GameObject("Enemy") { tag = "Target" };
        go.transform.position = at;
        var enemy = go.AddComponent<EnemyController>();
        enemy.health = new IntVariable(100, "health");
        go.AddComponent<DamageReceiver>().health = enemy.health;
        var body = new GameObject("mixamorig:Spine", go.transform) { tag = "Target" };
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<BoxCollider>().size = new Vector3(0.4f, 1.6f, 0.3f);
        _targets.Add(enemy);
        return enemy;
    }

    /// <summary>
    /// The first two enemies mirror each other at x -3 and 3, so they tie and the later one wins.
    /// The third stands about 76 degrees off the view; once it is alone, finding nothing proves it
    /// is excluded and not merely outranked.
    /// </summary>
    [Fact]
    public void TheTarget_IsTheEnemyMostAlongTheView_LaterWinningATie_AndNeverOneOutsideTheCone()
    {
        Enemy(new Vector3(-3f, -0.1f, 20f));
        var second = Enemy(new Vector3(3f, -0.1f, 20f));
        Enemy(new Vector3(12f, -0.1f, 3f));
        var (found, at) = _controller.TryGetTarget();
        Assert.True(found);
        Assert.Equal(second.transform.position.X, at.X, 3);

        _targets.RemoveRange(0, 2);
        Assert.False(_controller.TryGetTarget().found);
    }

    /// <summary>
    /// The loop stops on the frame that clears the flag and health is read at once, so the blast
    /// must land in that same frame. The grenade count stays at 2 because the controller does not
    /// charge for a throw.
    /// </summary>
    [Fact]
    public void AThrow_ExplodesAtTheLastPointOfItsArc_AfterClearingTheActiveFlag()
    {
        var enemy = Enemy(new Vector3(0f, 0f, 12f));
        _controller.StartGrenadeThrowProcess();
        Assert.True(_controller.IsGrenadeActive);
        Assert.Equal(CharacterState.Grenade, _state.Value);

        _controller.ThrowGrenade();
        Assert.Equal(CharacterState.Cover, _state.Value);
        var path = _controller.Path;
        Assert.Equal(_controller.pathResolution, path.Count);
        Assert.True(path[^1].Z < 12f, "the arc stops one step short of the head");
        for (int i = 0; i < 300 && _controller.IsGrenadeActive; i++) _game.RunFrames(1);

        Assert.False(_controller.IsGrenadeActive);
        Assert.True(enemy.health.Value <= 0);
        Assert.Equal(2, _grenades.Value);
    }

    /// <summary>
    /// The list is emptied between start and release. The limit of 300 frames turns a throw that
    /// never ends into a failure instead of a hang.
    /// </summary>
    [Fact]
    public void AThrowWhoseTargetIsGoneAtTheRelease_StillFliesAndEnds()
    {
        Enemy(new Vector3(0f, 0f, 12f));
        _controller.StartGrenadeThrowProcess();
        _targets.Clear();
        _controller.ThrowGrenade();
        Assert.False(_controller.isGrenadeTargetAvailable.Value);
        for (int i = 0; i < 300 && _controller.IsGrenadeActive; i++) _game.RunFrames(1);
        Assert.False(_controller.IsGrenadeActive);
    }

    /// <summary>
    /// The test takes the grenade itself, 2 down to 1, as the controller does not. Leaving the
    /// Grenade state before the release must end the throw and restore the count to 2, without
    /// putting the new Running state back to Cover.
    /// </summary>
    [Fact]
    public void AThrowWhoseReleaseNeverComes_EndsAndGivesTheGrenadeBack()
    {
        Enemy(new Vector3(0f, 0f, 12f));
        _grenades.Value -= 1;
        _controller.StartGrenadeThrowProcess();
        _game.RunFrames(5);
        // The player is sent running mid-throw.
        _state.Value = CharacterState.Running;
        _game.RunFrames(2);

        Assert.False(_controller.IsGrenadeActive);
        Assert.Equal(2, _grenades.Value);
        Assert.Equal(CharacterState.Running, _state.Value);
        // A late release of that throw throws nothing.
        _controller.ThrowGrenade();
        Assert.False(_controller.IsGrenadeActive);
    }
}
