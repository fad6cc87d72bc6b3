namespace Hedgerow.Engine.Objects;

/// <summary>
/// Components of a type marked so are made 64 at a time, so that they lie side by side in memory instead of each
/// among its object's other parts: for small ones a frame touches many of, such as the graphics it repaints. They are
/// made before they are added, so their constructors must not depend on when they run.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class MadeInBlocksAttribute : Attribute;

/// <summary>One engine's components made ahead, by type.</summary>
internal sealed class ComponentBlocks
{
    private const int Block = 64;
    private readonly Dictionary<Type, Made> _made = new();

    public static bool Marked<T>() where T : Component => MarkOf<T>.Value;

    public T Make<T>() where T : Component, new()
    {
        if (!_made.TryGetValue(typeof(T), out var made)) _made[typeof(T)] = made = new Made();
        if (made.next == Block)
        {
            for (int i = 0; i < Block; i++) made.items[i] = new T();
            made.next = 0;
        }
        var c = (T)made.items[made.next];
        made.items[made.next++] = null!;
        return c;
    }

    // The ones of a type still waiting to be added, from next on.
    private sealed class Made
    {
        public readonly Component[] items = new Component[Block];
        public int next = Block;
    }

    private static class MarkOf<T>
    {
        public static readonly bool Value = typeof(T).IsDefined(typeof(MadeInBlocksAttribute), inherit: true);
    }
}
