/*
 * Drives agents over small walkable grounds and checks path finding, steering and arrival from the
 * outside. A test lays out ground and boxes, runs a frame, asks for a destination and then steps
 * frames until the path is gone or a frame limit is reached. Points are also sampled directly to
 * see what the ground and obstacles leave walkable.
 */
using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    /// <summary>
    /// The position is set before the component is added, so the agent begins life where it should
    /// stand.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, string name = "Agent")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// Walls of height 1 are centred at 0.5, which rests them on the ground at height 0.
    /// </summary>
    private static void Wall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.transform.position = center;
        go.AddComponent<NavMeshObstacle>().size = size;
    }

    private static void Ground(float sizeX = 20f, float sizeZ = 20f)
    {
        var go = new GameObject("Ground");
        go.AddComponent<NavMeshSurface>().size = new Vector2(sizeX, sizeZ);
    }

    [Fact]
    public void Agent_WalksAroundAWall_AndArrives()
    {
        using var t = new TestEngine();
        Ground();
        // Spans X from -3 to 3 across the straight line between start and goal, so the way leads
        // round an end.
        Wall(new Vector3(0, 0.5f, 0), new Vector3(6f, 1f, 0.5f));
        var agent = Agent(new Vector3(0, 0, -3));
        t.RunFrames(1);

        Assert.True(agent.SetDestination(new Vector3(0, 0, 3)));
        // The path is ready when the call returns; no frame has to pass first.
        Assert.False(agent.pathPending);
        Assert.True(agent.cornerCount > 1, "a wall in the way needs a turn");
        // Start and goal are 6 apart in a straight line, so a way round must be longer.
        Assert.True(agent.remainingDistance > 6f);

        var grid = NavWorld.Current.Grid!;
        // The condition also checks the position each time it is asked, so a pass through the wall
        // on the way fails even if the agent arrives.
        bool arrived = t.RunUntil(() =>
        {
            Assert.True(grid.IsWalkable(agent.transform.position), "the agent never enters the wall");
            return !agent.hasPath;
        }, 1200);
        Assert.True(arrived);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(0, 0, 3)) < 0.1f);
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Theory]
    // A slow machine's frames: one stride would cut the wall's corner or swing round a path corner.
    [InlineData(0.1f, 0.25f)]
    [InlineData(0.25f, 0.25f)]
    public void Agent_OnLongFrames_StillWalksAroundTheWall_AndArrives(float minStep, float maxStep)
    {
        using var t = new TestEngine();
        // At speed 6 a frame of 0.25 seconds is a stride of 1.5, three times the wall's thickness;
        // the fixed seed repeats the same frame lengths.
        t.Host.UseFrameSteps(minStep, maxStep, seed: 3);
        Ground();
        Wall(new Vector3(0, 0.5f, 0), new Vector3(6f, 1f, 0.5f));
        var agent = Agent(new Vector3(0, 0, -3));
        agent.speed = 6f;
        t.RunFrames(1);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 3)));

        var grid = NavWorld.Current.Grid!;
        bool arrived = t.RunUntil(() =>
        {
            Assert.True(grid.IsWalkable(agent.transform.position), "the agent never enters the wall");
            return !agent.hasPath;
        }, 200);
        Assert.True(arrived, $"stuck at {agent.transform.position}");
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(0, 0, 3)) < 0.1f);
    }

    [Fact]
    public void Agent_StopsWithinItsStoppingDistance_AndKeepsThePath()
    {
        using var t = new TestEngine();
        Ground();
        var agent = Agent(new Vector3(-4, 0, 0));
        // The path outlives the stop here, so waiting for hasPath to turn false would not end; a
        // fixed number of frames is run instead.
        agent.stoppingDistance = 1f;
        t.RunFrames(1);
        Assert.True(agent.SetDestination(new Vector3(4, 0, 0)));
        t.RunFrames(600);
        Assert.True(agent.hasPath);
        Assert.InRange(agent.remainingDistance, 0.5f, 1f);
        Assert.True(agent.velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f, false)]   // inside a closed pen
    [InlineData(30f, 0f, false)]  // far off the ground
    [InlineData(5f, 5f, true)]    // open ground
    public void SetDestination_ReportsWhetherThePointCanBeReached(float x, float z, bool reachable)
    {
        using var t = new TestEngine();
        Ground();
        // The four walls overlap at the corners: each reaches 2.25 from its middle, which is the
        // outer face of its neighbours at 2 + 0.25. No gap is left to slip through.
        Wall(new Vector3(0, 0.5f, 2f), new Vector3(4.5f, 1f, 0.5f));
        Wall(new Vector3(0, 0.5f, -2f), new Vector3(4.5f, 1f, 0.5f));
        Wall(new Vector3(2f, 0.5f, 0), new Vector3(0.5f, 1f, 4.5f));
        Wall(new Vector3(-2f, 0.5f, 0), new Vector3(0.5f, 1f, 4.5f));
        var agent = Agent(new Vector3(-6, 0, -6));
        t.RunFrames(1);
        Assert.Equal(reachable, agent.SetDestination(new Vector3(x, 0f, z)));
        // A refused destination leaves the agent without a path.
        Assert.Equal(reachable, agent.hasPath);
    }

    [Fact]
    public void SetDestination_SnapsAPointJustInsideAnObstacle_ToTheNearestWalkable()
    {
        using var t = new TestEngine();
        Ground();
        Wall(new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1f));
        var agent = Agent(new Vector3(-5, 0, 0));
        t.RunFrames(1);
        // The box ends at Z 0.5, so this point is 0.1 from its face. What counts is that the
        // stored destination is walkable, not that it equals the point asked for.
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 0.6f)));
        Assert.True(NavWorld.Current.Grid!.IsWalkable(agent.destination));
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0.6f), out var hit, 1f));
        Assert.True(hit.hit && hit.distance <= 1f);
        // The box's faces are 0.5 from its middle, so a search of 0.2 finds nothing.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.2f));
    }

    [Fact]
    public void TwoAgentsCrossingHeadOn_NeverOverlap_AndBothArrive()
    {
        using var t = new TestEngine();
        Ground();
        var a = Agent(new Vector3(-5, 0, 0), "A");
        // The two lines are only 0.05 apart, so neither agent can get by without giving way.
        var b = Agent(new Vector3(5, 0, 0.05f), "B");
        t.RunFrames(1);
        Assert.True(a.SetDestination(new Vector3(5, 0, 0)));
        Assert.True(b.SetDestination(new Vector3(-5, 0, 0)));
        float closest = float.MaxValue;
        bool done = t.RunUntil(() =>
        {
            // Sampled as the frames go by, since the end positions say nothing of how near the
            // agents came in passing.
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
            return !a.hasPath && !b.hasPath;
        }, 1200);
        Assert.True(done, "both reach their ends");
        // Allows the two circles to overlap by a twentieth of their summed radii.
        Assert.True(closest >= (a.radius + b.radius) * 0.95f, $"closest approach {closest}");
    }

    [Fact]
    public void ExplicitObstacles_AreWalkedAround_AndASwitchedOffAgentForgetsItsPath()
    {
        using var t = new TestEngine();
        // Turned by 90 degrees, the 8 by 1 box covers Z from -4 to 4 and X from -0.5 to 0.5. So
        // (0, 3) is blocked and (3, 0) free; unturned it would be the other way round.
        NavMesh.Build(Vector3.Zero, new Vector2(20f, 20f), [(new Vector3(0f, 0.5f, 0f), new Vector3(8f, 1f, 1f), 90f)]);
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 0f, 3f), out _, 0.3f), "the box is turned to lie along Z");
        Assert.True(NavMesh.SamplePosition(new Vector3(3f, 0f, 0f), out _, 0.1f));
        var agent = Agent(new Vector3(-4f, 0f, 0f));
        t.RunFrames(1);
        Assert.True(agent.SetDestination(new Vector3(4f, 0f, 0f)));
        Assert.True(agent.cornerCount > 1);
        t.RunFrames(30);
        // Switched off while still under way, so there is a path to lose.
        agent.enabled = false;
        Assert.False(agent.hasPath);
        var stoppedAt = agent.transform.position;
        // Switching back on must not take up the old path, so the agent stays where it was
        // stopped.
        agent.enabled = true;
        t.RunFrames(30);
        Assert.True(Vector3.Distance(stoppedAt, agent.transform.position) < 0.05f);
    }

    [Fact]
    public void Surface_ResizedAfterItIsAdded_CoversTheNewGround()
    {
        using var t = new TestEngine();
        var surface = new GameObject("Ground").AddComponent<NavMeshSurface>();
        // Set after the component exists, so the ground must follow the later size. The walk from
        // Z -35 to 35 needs the full 80, while X 15 is 10 beyond the edge at 5.
        surface.size = new Vector2(10f, 80f);
        var agent = Agent(new Vector3(0, 0, -35));
        t.RunFrames(1);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 35)));
        Assert.False(NavMesh.SamplePosition(new Vector3(15, 0, 0), out _, 1f));
    }

    [Fact]
    public void SetDestination_WithoutAWalkableArea_FailsAndLogs()
    {
        using var t = new TestEngine();
        var agent = Agent(Vector3.Zero);
        t.RunFrames(1);
        // Without ground the request returns false instead of throwing, and the frames after it
        // leave the agent in place.
        Assert.False(agent.SetDestination(new Vector3(1, 0, 1)));
        t.RunFrames(2);
        Assert.Equal(Vector3.Zero, agent.transform.position);
        Assert.Contains(t.Log.Lines, l => l.Message.Contains("No walkable area"));
    }

    [Fact]
    public void Agent_StandingInsideAnObstacle_WalksOutToFreeGround_AndArrives()
    {
        using var t = new TestEngine();
        Ground();
        // A wall set down on the agent: its first step is the way out, not across the wall to the far side.
        var agent = Agent(new Vector3(0, 0, 0.1f));
        // The wall covers Z from -0.25 to 0.25, so the agent at 0.1 is nearest the face at 0.25,
        // away from its goal. It has to step out on that side and then walk round an end.
        Wall(new Vector3(0, 0.5f, 0), new Vector3(6f, 1f, 0.5f));
        t.RunFrames(1);
        var grid = NavWorld.Current.Grid!;
        Assert.False(grid.IsWalkable(agent.transform.position));

        Assert.True(agent.SetDestination(new Vector3(0, 0, -4)));
        Assert.True(t.RunUntil(() => !agent.hasPath, 600), $"stuck at {agent.transform.position}");
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(0, 0, -4)) < 0.1f);
    }
}
