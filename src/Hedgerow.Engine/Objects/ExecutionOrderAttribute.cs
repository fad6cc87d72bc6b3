namespace Hedgerow.Engine.Objects;

/// <summary>Components with a lower order are created, started and updated before those with a higher one.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
