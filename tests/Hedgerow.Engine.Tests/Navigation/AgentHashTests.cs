/*
 * Checks the agent grid's neighbour search against a plain scan of the agent list, and against
 * agents that move or appear after the grid is prepared. Crowd scatters agents from a fixed seed
 * so that each run sees the same layout, and the tests call Prepare once before they move anything
 * and query with Near.
 */
using System.Numerics;
using Hedgerow.Engine.Navigation;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Engine.Tests.Navigation;

public sealed class AgentHashTests
{
    /// <summary>
    /// Positions fill a square centred on the origin, so a side of 60 gives X and Z from -30 to 30.
    /// Speeds run from 1 to 5 and radii from 0.2 to 0.6.
    /// </summary>
    private static List<NavMeshAgent> Crowd(int count, int seed, float side = 60f)
    {
        var rng = new Random(seed);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Agent" + i);
            go.transform.position = new Vector3((rng.NextSingle() - 0.5f) * side, 0f, (rng.NextSingle() - 0.5f) * side);
            var a = go.AddComponent<NavMeshAgent>();
            a.speed = 1f + rng.NextSingle() * 4f;
            a.radius = 0.2f + rng.NextSingle() * 0.4f;
            agents.Add(a);
        }
        return agents;
    }

    /// <summary>
    /// Distance over the ground, with height left out.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // Sparse enough at the short ranges that every agent within one is found, crowded enough at the long one that
    // only the nearest are. The wide grounds need more cells than the grid starts with, and the widest coarser cells.
    [Theory]
    [InlineData(0.8f, 60f)]
    [InlineData(3f, 60f)]
    [InlineData(12f, 60f)]
    [InlineData(20f, 200f)]
    [InlineData(2500f, 20000f)]
    public void Hash_FindsEveryAgentWithinRange_UnlessTheNearestFillItsRoom_InListOrder_AfterTheyWalk(float range, float side)
    {
        using var t = new TestEngine();
        var agents = Crowd(150, 3, side);
        var world = NavWorld.Current;
        var hash = world.AgentHash;
        const float dt = 1f / 60f;
        hash.Prepare(world.Agents, 1, dt);
        // Kept from the moment of Prepare, because the choice of nearest is judged below by where
        // agents stood then, not where they have walked to.
        var stood = agents.ToDictionary(a => a, a => a.transform.position);

        // Each walks up to a frame's stride after the grid was made, as agents do during their updates.
        var rng = new Random(4);
        foreach (var a in agents)
        {
            var dir = new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f);
            // The stride is at most speed times dt: about 0.083 for a speed of 5.
            a.transform.position += Vector3.Normalize(dir) * a.speed * dt;
        }

        bool filled = false;
        foreach (var self in agents)
        {
            var pos = self.transform.position;
            var near = hash.Near(world.Agents, self, pos, range, 1, dt).ToList();
            Assert.True(near.Count <= AgentHash.MaxNeighbours);
            filled |= near.Count == AgentHash.MaxNeighbours;
            foreach (var other in world.Agents)
            {
                if (ReferenceEquals(other, self) || Flat(other.transform.position, pos) > range || near.Contains(other)) continue;
                // Left out only for as many that stood nearer.
                float its = Flat(stood[other], pos);
                // The count reaches the maximum only if the result is full and each agent in it
                // stood no farther away than the one left out.
                Assert.Equal(AgentHash.MaxNeighbours, near.Count(a => Flat(stood[a], pos) <= its));
            }
            Assert.DoesNotContain(self, near);
            var order = near.Select(a => world.Agents.IndexOf(a)).ToList();
            Assert.Equal(order.OrderBy(i => i), order);
        }
        // Keeps the long ranges from passing without the full case ever being met.
        if (range > 10f) Assert.True(filled, "a crowd fills some agent's room");
    }

    [Fact]
    public void Hash_FollowsAnAgentThatWarpsOrArrives_WithinTheFrame()
    {
        using var t = new TestEngine();
        var ground = new GameObject("Ground");
        ground.AddComponent<NavMeshSurface>().size = new Vector2(80f, 80f);
        t.RunFrames(1);
        var agents = Crowd(40, 8);
        var world = NavWorld.Current;
        world.AgentHash.Prepare(world.Agents, 5, 1f / 60f);

        var mover = agents[0];
        // The crowd lies within 30 of the origin on each axis, so at (35, 35) the warped agent has
        // left its prepared place far behind. The newcomer stands 0.3 away, well inside the query
        // range of 1.
        Assert.True(mover.Warp(new Vector3(35f, 0f, 35f)));
        var late = new GameObject("Late");
        late.transform.position = new Vector3(35.3f, 0f, 35f);
        var newcomer = late.AddComponent<NavMeshAgent>();

        var near = world.AgentHash.Near(world.Agents, newcomer, newcomer.transform.position, 1f, 5, 1f / 60f);
        Assert.Contains(mover, near);
    }
}
