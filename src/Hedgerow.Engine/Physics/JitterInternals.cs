using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hedgerow.Engine.Physics;

/// <summary>
/// The few fields of the pinned Jitter2 that its API does not reach: a shape's id, the sets a body and an island grow
/// as contacts and joints come and go, and the pools and lists a world's step grows. Used only to make at load what a
/// fight would otherwise make mid-frame. Each call says whether it worked; if the library ever moves these fields,
/// callers take their ordinary path.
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

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> ShapesOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIslandOf(World world);

    // Of private types, so found by name: the step's sorted solve lists, its arbiter lists and bags, and the arbiter
    // table's shards; the broad phase's list of moved shapes.
    private static readonly string[] SolveLists = ["sortedContacts", "sortedSmallConstraints", "sortedConstraints", "islandRanges",
        "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters"];
    // The island split's search lists, one set per thread, made on the first split.
    private static readonly string[] SplitQueues = ["leftSearchQueue", "rightSearchQueue"];
    private static readonly string[] SplitLists = ["visitedBodiesLeft", "visitedBodiesRight"];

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

    /// <summary>
    /// Starts an empty world's table of overlapping shape pairs at the given number of slots (a power of two) instead
    /// of the library's 16,384: every step walks the whole table, and a fight keeps well under a hundred pairs. The
    /// table still doubles as the library grows it, to the library's own size at the first growth.
    /// </summary>
    internal static bool ShrinkPairTable(World world, int slots)
    {
        if (world.DynamicTree.HashSetInfo.Count != 0 || !BitOperations.IsPow2(slots)) return false;
        try
        {
            // Of an internal type, so found by name.
            var pairs = Field(typeof(DynamicTree), "potentialPairs", Own).GetValue(world.DynamicTree)!;
            var slotsField = pairs.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public)
                ?? throw new MissingFieldException(pairs.GetType().FullName, "Slots");
            if (slotsField.GetValue(pairs) is not Array table || table.GetType().GetElementType() is not { } pair) return false;
            if (slots >= table.Length) return false;
            slotsField.SetValue(pairs, Array.CreateInstance(pair, slots));
            return true;
        }
        catch (Exception e) when (e is MissingMemberException or ArgumentException or TargetException) { return false; }
    }

    /// <summary>Sizes a body's shape, contact and connection sets, and its island's body set, for what it will hold.</summary>
    internal static bool Presize(JBody body, int shapes, int contacts, int connections, int islandBodies)
    {
        try
        {
            ShapesOf(body).EnsureCapacity(shapes);
            ContactsOf(body).EnsureCapacity(contacts);
            ConnectionsOf(body).EnsureCapacity(connections);
            BodiesOf(body.Island).EnsureCapacity(islandBodies);
            return true;
        }
        catch (MissingMemberException) { return false; }
    }

    /// <summary>Sizes a body's contact set alone (a static body, which joins no island).</summary>
    internal static bool PresizeContacts(JBody body, int contacts)
    {
        try
        {
            ContactsOf(body).EnsureCapacity(contacts);
            return true;
        }
        catch (MissingMemberException) { return false; }
    }

    /// <summary>
    /// Sizes what a world's step grows with the contacts in play: its spare islands and arbiters, its arbiter table,
    /// its solve lists and, on this thread, its island split's search lists.
    /// </summary>
    internal static bool PresizeWorld(World world, int contacts)
    {
        try
        {
            IslandPoolOf(world).EnsureCapacity(contacts);
            HandleToIslandOf(world).EnsureCapacity(contacts);
            var arbiterPool = ArbiterPoolOf(world);
            arbiterPool.EnsureCapacity(contacts);
            // Spare arbiters are plain empty ones, as the step gives back.
            while (arbiterPool.Count < contacts) arbiterPool.Push(new Arbiter());
            foreach (var name in SolveLists) EnsureCapacity(Field(typeof(World), name, Own).GetValue(world), contacts);
            EnsureCapacity(Field(typeof(DynamicTree), "movedProxies", Own).GetValue(world.DynamicTree), contacts);
            var table = Field(typeof(World), "arbiters", Own).GetValue(world)!;
            if (Field(table.GetType(), "dictionaries", Own).GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards) return false;
            foreach (var shard in shards) shard.EnsureCapacity(2 * contacts / shards.Length + 8);
            var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper", throwOnError: true)!;
            foreach (var name in SplitQueues)
                if (Field(helper, name, Shared) is var f && f.GetValue(null) == null) f.SetValue(null, new Queue<JBody>(contacts));
            foreach (var name in SplitLists)
                if (Field(helper, name, Shared) is var f && f.GetValue(null) == null) f.SetValue(null, new List<JBody>(contacts));
            return true;
        }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException or ArgumentException or TargetException or TargetInvocationException)
        {
            return false;
        }
    }

    private const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic;
    private const BindingFlags Shared = BindingFlags.Static | BindingFlags.NonPublic;

    private static FieldInfo Field(Type type, string name, BindingFlags flags) =>
        type.GetField(name, flags) ?? throw new MissingFieldException(type.FullName, name);

    // A list's public EnsureCapacity, or the library's bag's own.
    private static void EnsureCapacity(object? collection, int capacity)
    {
        var method = collection?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])
            ?? throw new MissingMethodException("EnsureCapacity");
        method.Invoke(collection, [capacity]);
    }
}
