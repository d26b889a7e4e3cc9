namespace Tidecall.Engine.Animation;

/// <summary>The kinds of animator parameters; a trigger is a bool that a transition consumes.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One condition of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>An event of a state: at <see cref="NormalizedTime"/> the animator calls the named method of its object's components.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string FunctionName, string StringParameter = "");

/// <summary>Curves that a state applies while it plays, each through its own setter, sampled at the state's time in seconds.</summary>
public sealed class AnimationClip
{
    private readonly List<(AnimationCurve Curve, Action<float> Apply)> _tracks = new();

    public ReadOnlyListView<(AnimationCurve Curve, Action<float> Apply)> Tracks => new(_tracks);

    /// <summary>The time of the latest key over all tracks.</summary>
    public float Length
    {
        get
        {
            // Read every frame by the animator: a loop, not a query, so it allocates nothing.
            if (_tracks.Count == 0)
            {
                return 0f;
            }
            float length = _tracks[0].Curve.LastKeyTime;
            foreach (var (curve, _) in _tracks)
            {
                if (curve.LastKeyTime > length)
                {
                    length = curve.LastKeyTime;
                }
            }
            return length;
        }
    }

    public AnimationClip AddTrack(AnimationCurve curve, Action<float> apply)
    {
        _tracks.Add((curve, apply));
        return this;
    }

    public void Sample(float seconds)
    {
        foreach (var (curve, apply) in _tracks)
        {
            apply(curve.Evaluate(seconds));
        }
    }
}

/// <summary>A move from one state to another when every condition holds (and, with an exit time, once the state has played that far).</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(string destination)
    {
        Destination = destination;
    }

    public string Destination { get; }

    public ReadOnlyListView<AnimatorCondition> Conditions => new(_conditions);

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state after which the transition may start.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds during which both states play (the animator is in transition).</summary>
    public float Duration { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }
}

/// <summary>A named state of a layer: its length in seconds, whether it loops, its events, clip and transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimationEvent> _events = new();
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(string name, float duration, bool loop)
    {
        Name = name;
        Duration = duration > 0f ? duration : 1f;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds at speed 1.</summary>
    public float Duration { get; set; }

    public bool Loop { get; set; }

    /// <summary>Speed multiplier of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter whose value also multiplies this state's speed, or none.</summary>
    public string? SpeedParameter { get; set; }

    public AnimationClip? Clip { get; set; }

    public ReadOnlyListView<AnimationEvent> Events => new(_events);

    public ReadOnlyListView<AnimatorTransition> Transitions => new(_transitions);

    public AnimatorState AddEvent(float normalizedTime, string functionName, string stringParameter = "")
    {
        _events.Add(new AnimationEvent(normalizedTime, functionName, stringParameter));
        return this;
    }

    public AnimatorTransition AddTransition(string destination)
    {
        var transition = new AnimatorTransition(destination);
        _transitions.Add(transition);
        return transition;
    }
}

/// <summary>An independent state machine of an animator.</summary>
public sealed class AnimatorLayer
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = new();

    internal AnimatorLayer(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public float Weight { get; set; } = 1f;

    /// <summary>The state entered first; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyCollection<AnimatorState> States => _states.Values;

    public ReadOnlyListView<AnimatorTransition> AnyStateTransitions => new(_anyState);

    public AnimatorState AddState(string name, float duration = 1f, bool loop = false)
    {
        var state = new AnimatorState(name, duration, loop);
        _states.Add(name, state);
        DefaultState ??= name;
        return state;
    }

    /// <summary>A transition taken from whatever state plays.</summary>
    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var transition = new AnimatorTransition(destination);
        _anyState.Add(transition);
        return transition;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);
}

/// <summary>What a layer plays: its state, normalized time (past 1 for a looping state in its later loops) and length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    /// <summary><see cref="Animator.StringToHash"/> of the state's name; 0 when no state plays.</summary>
    public int ShortNameHash => Name == null ? 0 : Animator.StringToHash(Name);
}
