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
    private readonly Dictionary<Type, Component[]> _made = new();
    private readonly Dictionary<Type, int> _next = new();

    public static bool Marked<T>() where T : Component => MarkOf<T>.Value;

    public T Make<T>() where T : Component, new()
    {
        if (!_made.TryGetValue(typeof(T), out var made)) _made[typeof(T)] = made = new Component[Block];
        _next.TryGetValue(typeof(T), out int next);
        if (next == 0)
            for (int i = 0; i < Block; i++) made[i] = new T();
        var c = (T)made[next];
        made[next] = null!;
        _next[typeof(T)] = (next + 1) % Block;
        return c;
    }

    private static class MarkOf<T>
    {
        public static readonly bool Value = typeof(T).IsDefined(typeof(MadeInBlocksAttribute), inherit: true);
    }
}
