using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// The few fields of the pinned Jitter2 that its API does not reach: a shape's id, and the sets a body and an island
/// grow as contacts and joints come and go. Used only to make at load what a fight would otherwise make mid-frame.
/// Each call says whether it worked; if the library ever moves these fields, callers take their ordinary path.
/// </summary>
internal static class JitterInternals
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    /// <summary>
    /// Gives a shape made ahead the next id, as if it were made now: the solver orders contacts by shape id, so a
    /// shape must take its place in that order when it joins the world, not when it was made.
    /// </summary>
    internal static bool Renumber(Shape shape)
    {
        try
        {
            ShapeIdOf(shape) = World.RequestId();
            return true;
        }
        catch (MissingMemberException) { return false; }
    }

    /// <summary>Sizes a body's contact and connection sets, and its island's body set, for what it will touch.</summary>
    internal static bool Presize(JBody body, int contacts, int connections, int islandBodies)
    {
        try
        {
            ContactsOf(body).EnsureCapacity(contacts);
            ConnectionsOf(body).EnsureCapacity(connections);
            BodiesOf(body.Island).EnsureCapacity(islandBodies);
            return true;
        }
        catch (MissingMemberException) { return false; }
    }

    /// <summary>Sizes the world's pool of spare islands, which merging bodies fill.</summary>
    internal static bool PresizeIslandPool(World world, int islands)
    {
        try
        {
            IslandPoolOf(world).EnsureCapacity(islands);
            return true;
        }
        catch (MissingMemberException) { return false; }
    }
}
