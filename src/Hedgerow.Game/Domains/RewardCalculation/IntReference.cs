using Hedgerow.Engine.Variables;

namespace Hedgerow.Game.RewardCalculation;

/// <summary>An integer that is either a constant or read from a shared variable at the moment it is asked.</summary>
public sealed class IntReference
{
    private readonly int _constant;
    private readonly IntVariable? _variable;

    public IntReference(int constant) => _constant = constant;

    public IntReference(IntVariable variable) => _variable = variable;

    public int Value
    {
        get => _variable?.Value ?? _constant;
        set { if (_variable != null) _variable.Value = value; }
    }

    public IntVariable? Variable => _variable;

    public static implicit operator IntReference(int constant) => new(constant);
}
