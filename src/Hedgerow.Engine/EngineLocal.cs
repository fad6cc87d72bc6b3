namespace Hedgerow.Engine;

/// <summary>
/// A static slot that holds one value per running engine, such as a scene singleton's <c>Instance</c>: each engine
/// sees only what was set while it ran, and a new engine starts empty.
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    private readonly int _slot = Engine.NewLocalSlot();

    /// <summary>The running engine's value; null when none was set or no engine runs on this thread.</summary>
    public T? Value
    {
        get => Engine.CurrentOrNull?.GetLocal(_slot) as T;
        set
        {
            var engine = Engine.CurrentOrNull;
            if (engine != null) engine.SetLocal(_slot, value);
            else if (value != null) throw new InvalidOperationException("No engine is running");
        }
    }
}
