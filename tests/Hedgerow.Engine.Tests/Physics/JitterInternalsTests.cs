using Hedgerow.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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
        Assert.True(JitterInternals.ShrinkPairTable(world, 64));
        Assert.Equal(64, world.DynamicTree.HashSetInfo.TotalSize);

        // A renumbered shape still joins a body and a step as any other.
        body.AddShape(shape);
        world.Step(1f / 60f, false);
        Assert.Single(body.Shapes);
    }

    // A row of spheres each pressed into the next: few enough pairs for the small table, and enough to outgrow it.
    [Theory]
    [InlineData(12)]
    [InlineData(120)]
    public void ASmallPairTable_StepsEveryBodyAsTheLibrarysOwnTableDoes(int spheres)
    {
        using var small = Row(spheres, shrink: true);
        using var ordinary = Row(spheres, shrink: false);
        for (int step = 0; step < 30; step++)
        {
            small.Step(1f / 60f, false);
            ordinary.Step(1f / 60f, false);
        }

        var a = small.RigidBodies;
        var b = ordinary.RigidBodies;
        Assert.Equal(b.Count, a.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(b[i].Position, a[i].Position);
            Assert.Equal(b[i].Contacts.Count, a[i].Contacts.Count);
        }
        Assert.True(a[1].Contacts.Count > 0, "pressed spheres touch");
        Assert.Equal(ordinary.DynamicTree.HashSetInfo.Count, small.DynamicTree.HashSetInfo.Count);
    }

    private static World Row(int spheres, bool shrink)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
        if (shrink) Assert.True(JitterInternals.ShrinkPairTable(world, 64));
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(500f, 1f, 2f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < spheres; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            b.Position = new JVector(i * 0.9f - spheres * 0.45f, 0.5f, 0f);
        }
        return world;
    }
}
