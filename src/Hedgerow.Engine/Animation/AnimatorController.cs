namespace Hedgerow.Engine.Animation;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>How a transition's condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue)
{
    public string name { get; } = name;
    public int nameHash { get; } = Animator.StringToHash(name);
    public AnimatorControllerParameterType type { get; } = type;
    public float defaultValue { get; } = defaultValue;
}

public readonly record struct AnimatorCondition(int parameterHash, AnimatorConditionMode mode, float threshold);

/// <summary>A move from one state to another when its conditions hold (and its exit time has passed, when it has one).</summary>
public sealed class AnimatorStateTransition(AnimatorState destination)
{
    internal readonly List<AnimatorCondition> conditions = new();

    public AnimatorState destinationState { get; } = destination;
    /// <summary>Cross-fade length in seconds.</summary>
    public float duration { get; set; } = 0.15f;
    public bool hasExitTime { get; set; }
    /// <summary>Normalized time of the source state after which the transition may happen.</summary>
    public float exitTime { get; set; } = 1f;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Adds a condition on a parameter; all must hold.</summary>
    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(Animator.StringToHash(parameter), mode, threshold));
        return this;
    }

    public AnimatorStateTransition Over(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorStateTransition AfterExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>A state of the machine: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState(string name, AnimationClip clip)
{
    internal readonly List<AnimatorStateTransition> transitions = new();

    public string name { get; } = name;
    public int nameHash { get; } = Animator.StringToHash(name);
    public AnimationClip motion { get; } = clip;
    public float speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    public AnimatorStateTransition AddTransition(AnimatorState to)
    {
        var t = new AnimatorStateTransition(to);
        transitions.Add(t);
        return t;
    }
}

/// <summary>A parameter-driven state machine shared by every animator that uses it.</summary>
public sealed class AnimatorController(string name)
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _stateByHash = new();
    internal readonly List<AnimatorStateTransition> anyStateTransitions = new();

    public string name { get; } = name;
    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorState> states => _states;
    /// <summary>The state an animator starts in: the first added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorController AddParameter(string parameter, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorControllerParameter(parameter, type, defaultValue);
        if (_parameterIndex.ContainsKey(p.nameHash)) throw new ArgumentException($"Parameter '{parameter}' is already in controller '{name}'");
        _parameterIndex[p.nameHash] = _parameters.Count;
        _parameters.Add(p);
        return this;
    }

    public AnimatorState AddState(string state, AnimationClip clip)
    {
        var s = new AnimatorState(state, clip);
        if (!_stateByHash.TryAdd(s.nameHash, s)) throw new ArgumentException($"State '{state}' is already in controller '{name}'");
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A transition that may leave whichever state is playing.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorStateTransition(to);
        anyStateTransitions.Add(t);
        return t;
    }

    internal int ParameterIndex(int hash) => _parameterIndex.TryGetValue(hash, out var i) ? i : -1;

    public AnimatorState? FindState(int hash) => _stateByHash.GetValueOrDefault(hash);
}
