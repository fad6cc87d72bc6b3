using Hedgerow.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Hedgerow.Engine.Tests.Physics;

/// <summary>
/// The preparations that keep a fight frame free of garbage reach a few fields of the pinned physics library; if an
/// upgrade moves one, they quietly fall back to making things mid-fight. These say so at once instead.
/// </summary>
public sealed class JitterInternalsTests
{
    [Fact]
    public void EveryFieldThePreparationsReach_IsWhereTheyLookForIt()
    {
        using var world = new World();
        var body = world.CreateRigidBody();
        var shape = new SphereShape(0.5f);
        ulong madeWith = shape.ShapeId;

        Assert.True(JitterInternals.Renumber(shape));
        Assert.True(shape.ShapeId > madeWith, "a renumbered shape takes an id after every one made before");
        Assert.True(JitterInternals.Presize(body, 4, 8, 8, 8));
        Assert.True(JitterInternals.PresizeContacts(body, 16));
        Assert.True(JitterInternals.PresizeWorld(world, 64));

        // A renumbered shape still joins a body and a step as any other.
        body.AddShape(shape);
        world.Step(1f / 60f, false);
        Assert.Single(body.Shapes);
    }
}
