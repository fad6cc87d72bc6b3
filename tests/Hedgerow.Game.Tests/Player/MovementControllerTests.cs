/*
 * Runs a soldier across a 20 by 40 ground in the test engine and checks that obstacles neither
 * trap him nor keep a run from ending. The constructor builds the ground, the agent and the
 * controller and lets one frame pass. The tests then place obstacles with Obstacle and start runs,
 * mostly through RunTo. A run counts as over once the controller has disabled itself, so the waits
 * watch for enabled to turn false.
 */
using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Player;

public sealed class MovementControllerTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly PlayerVariables _v = new();
    private readonly MovementController _movement;

    public MovementControllerTests()
    {
        var ground = new GameObject("Ground").AddComponent<NavMeshSurface>();
        ground.size = new Vector2(20f, 40f);
        var soldier = new GameObject("Player");
        soldier.AddComponent<NavMeshAgent>();
        _movement = soldier.AddComponent<MovementController>();
        _movement.variables = _v;
        _game.RunFrames(1);
    }

    public void Dispose() => _game.Dispose();

    private static GameObject Obstacle(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Obstacle");
        go.transform.position = at;
        go.AddComponent<NavMeshObstacle>().size = size;
        return go;
    }

    private static Transform Point(Vector3 at)
    {
        var go = new GameObject("Point");
        go.transform.position = at;
        return go.transform;
    }

    private Vector3 Position => _movement.transform.position;

    /// <summary>
    /// Sets the state to Running before the run starts. The default limit is 1200 frames, 20
    /// seconds at 60 Hz; false means the controller was still enabled by then.
    /// </summary>
    private bool RunTo(Vector3 at, bool cover, int frames = 60 * 20)
    {
        _v.characterState.Value = CharacterState.Running;
        _movement.Run([Point(at)], 4.5f, cover);
        return _game.Host.RunUntil(() => !_movement.enabled, frames);
    }

    [Fact]
    public void ACoverPointUnderAnObstacle_ParksTheSoldierOnFreeGroundBesideIt_AndHeRunsOnFromThere()
    {
        // Sandbags whose grown footprint covers the cover point, as an enemy's in front of a player's cover did.
        var cover = new Vector3(-3f, 0f, 8.25f);
        // Taken as full extents, the box spans x from -3.51 to -1.01 and z from 8.0 to 8.6, so the
        // cover point lies inside it near its left end.
        Obstacle(new Vector3(-2.26f, 0f, 8.3f), new Vector3(2.5f, 0.9f, 0.6f));
        _game.RunFrames(1);
        var grid = NavWorld.Current.Grid!;
        Assert.False(grid.IsWalkable(cover));

        Assert.True(RunTo(cover, cover: true), $"never reached the cover, at {Position}");
        Assert.Equal(CharacterState.Cover, _v.characterState.Value);
        Assert.True(grid.IsWalkable(Position), $"parked in the sandbags at {Position}");
        // Height is left out of the distance: only the offset on the ground has to stay within the
        // agent's snap radius.
        Assert.True(Vector2.Distance(new Vector2(Position.X, Position.Z), new Vector2(cover.X, cover.Z)) <= NavMeshAgent.DestinationSnapRadius);

        var ahead = new Vector3(0.75f, 0f, 16f);
        Assert.True(RunTo(ahead, cover: true), $"stuck at {Position}");
        Assert.True(Vector3.Distance(Position, ahead) < 0.01f);
    }

    [Fact]
    public void ASoldierSetDownInsideAnObstacle_WalksOutOfIt()
    {
        var inside = new Vector3(0f, 0f, 5f);
        // He is set down first and the obstacle is put around him. The frame that follows lets the
        // grid take it in, which the next assertion confirms.
        _movement.transform.position = inside;
        Obstacle(inside, new Vector3(2.5f, 0.9f, 0.6f));
        _game.RunFrames(1);
        Assert.False(NavWorld.Current.Grid!.IsWalkable(inside));

        var ahead = new Vector3(0f, 0f, 15f);
        Assert.True(RunTo(ahead, cover: true, frames: 60 * 5), $"stuck at {Position}");
        Assert.True(Vector3.Distance(Position, ahead) < 0.01f);
        // He has to get out by ordinary walking; this log line would show that the run had stalled
        // and needed the straight-on fallback.
        Assert.DoesNotContain(_game.Log.Lines, l => l.Message.Contains("no headway"));
    }

    [Fact]
    public void ARunThatMakesNoHeadway_GoesOnStraight_AndArrives()
    {
        var target = new Vector3(0f, 0f, 15f);
        _v.characterState.Value = CharacterState.Running;
        _movement.Run([Point(target)], 4.5f, true);
        // Ten frames get the run under way before the wall exists. The wall is 30 wide on ground
        // that is 20 wide, so there is no way round it.
        _game.RunFrames(10);
        // A wall across the whole ground comes down on the way: the path still leads through it, every step is refused.
        Obstacle(new Vector3(0f, 0f, 8f), new Vector3(30f, 2f, 0.5f));

        Assert.True(_game.Host.RunUntil(() => !_movement.enabled, 60 * 10), $"stuck at {Position}");
        Assert.Equal(CharacterState.Cover, _v.characterState.Value);
        Assert.True(Vector3.Distance(Position, target) < 0.01f);
        // Arriving alone could also mean that the wall never held him up; the log line shows that
        // the fallback was used.
        Assert.Contains(_game.Log.Lines, l => l.Message.Contains("no headway"));
    }
}
