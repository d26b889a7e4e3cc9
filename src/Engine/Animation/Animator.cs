/*
 * Runs a state machine per layer and calls methods by name when playback passes an event. Update
 * hands scaled or unscaled frame time to Advance, which goes through the layers in index order: it
 * moves the current state on, fires its events, samples its clip, then either continues a running
 * transition or looks for a new one. Play and CrossFade change the same per-layer playback record
 * from outside. Ensure enters a layer's default state lazily, so states can be added after the
 * layer exists. Parameters sit in one dictionary shared by the layers, so a trigger consumed by a
 * lower layer is already cleared when a higher one is evaluated.
 */
using System.Reflection;

namespace Tidecall.Engine.Animation;

/// <summary>
/// Plays named states on layers, each layer a state machine driven by bool, float, int and trigger parameters.
/// Each frame (scaled time times <see cref="Speed"/>) the states advance, due animation events call the named
/// method (with the event's text when it takes one) on the object's components, and the first transition whose
/// conditions hold starts; the triggers it used are consumed. A disabled animator stands still.
/// </summary>
public class Animator : Behaviour
{
    private readonly List<AnimatorLayer> _layers = new();
    /// <summary>
    /// Parallel to _layers: the same index gives a layer and its playback, so both lists must grow
    /// together, as AddLayer does.
    /// </summary>
    private readonly List<LayerPlayback> _playback = new();
    /// <summary>
    /// Bools and triggers are stored as 0 or 1 and ints as floats, so whole numbers are exact only
    /// up to 16,777,216.
    /// </summary>
    private readonly Dictionary<string, (AnimatorParameterType Type, float Value)> _parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// Method names already warned about, so that an event without a receiver in a looping state
    /// logs once per animator and not on each loop.
    /// </summary>
    private readonly HashSet<string> _missingReceivers = new(StringComparer.Ordinal);

    public Animator()
    {
        // Gives the default layer argument of 0 in Play and CrossFade something to refer to.
        AddLayer("Base Layer");
    }

    public float Speed { get; set; } = 1f;

    /// <summary>When set the animator runs on unscaled time.</summary>
    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public int LayerCount => _layers.Count;

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        _layers.Add(layer);
        _playback.Add(new LayerPlayback());
        return layer;
    }

    public AnimatorLayer GetLayer(int index) => _layers[index];

    /// <summary>
    /// Gives the first layer with that name, or -1 when none matches.
    /// </summary>
    public int GetLayerIndex(string name) => _layers.FindIndex(l => l.Name == name);

    /// <summary>
    /// Adding a name again replaces its type and resets its value to the default.
    /// </summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f) =>
        _parameters[name] = (type, defaultValue);

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    public void SetBool(string name, bool value) => SetParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => GetParameter(name) != 0f;

    public void SetFloat(string name, float value) => SetParameter(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => GetParameter(name);

    public void SetInteger(string name, int value) => SetParameter(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)GetParameter(name);

    /// <summary>
    /// The trigger stays set until a transition that names it starts or ResetTrigger clears it; it
    /// does not expire at the end of the frame.
    /// </summary>
    public void SetTrigger(string name) => SetParameter(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => SetParameter(name, AnimatorParameterType.Trigger, 0f);

    public bool HasState(int layer, string stateName) => _layers[layer].GetState(stateName) != null;

    /// <summary>Jumps to a state at a normalized time, ending any transition.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var state = _layers[layer].GetState(stateName)
            ?? throw new ArgumentException($"Animator on \"{GameObject.Name}\" has no state \"{stateName}\" on layer {layer}.",
                nameof(stateName));
        var playback = _playback[layer];
        playback.Current = state;
        playback.Time = normalizedTime;
        // Lets the next Advance fire an event lying exactly at the start time, which it would
        // otherwise count as already passed.
        playback.Fresh = true;
        playback.Next = null;
        // Applies the pose at once, so the object does not show the old one until the next
        // Advance.
        state.Clip?.Sample(ClipTime(state, normalizedTime));
    }

    /// <summary>Jumps to the state whose short-name hash (<see cref="StringToHash"/> of its name) is given.</summary>
    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        // Hashes the names on each call and takes the first match, so of two names with equal
        // hashes only the first can be reached this way.
        var state = _layers[layer].States.FirstOrDefault(s => StringToHash(s.Name) == stateNameHash)
            ?? throw new ArgumentException(
                $"Animator on \"{GameObject.Name}\" has no state with hash {stateNameHash} on layer {layer}.", nameof(stateNameHash));
        Play(state.Name, layer, normalizedTime);
    }

    /// <summary>
    /// The short-name hash of a state name: the same for the same text in every run (FNV-1a over its UTF-16 units),
    /// so callers can keep state ids as numbers.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The multiplication is meant to wrap modulo 2^32, and hashes above int.MaxValue become
        // negative ids; checked arithmetic would throw on both.
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ c) * 16777619;
            }
            return (int)hash;
        }
    }

    /// <summary>Starts a transition to a state lasting <paramref name="durationSeconds"/>.</summary>
    public void CrossFade(string stateName, float durationSeconds, int layer = 0)
    {
        var state = _layers[layer].GetState(stateName)
            ?? throw new ArgumentException($"Animator on \"{GameObject.Name}\" has no state \"{stateName}\" on layer {layer}.",
                nameof(stateName));
        // Enters the default state if nothing plays yet, so a fade requested before the first
        // Advance still has a state to start from.
        var playback = Ensure(layer);
        // With no state to leave or no time to fade, this becomes a plain jump, which also applies
        // the destination's pose immediately.
        if (playback.Current == null || durationSeconds <= 0f)
        {
            Play(stateName, layer);
            return;
        }
        StartTransition(playback, state, durationSeconds);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var playback = Ensure(layer);
        return Info(playback.Current, playback.Time);
    }

    /// <summary>The state a transition goes to, or an empty info when the layer is not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var playback = Ensure(layer);
        return Info(playback.Next, playback.NextTime);
    }

    public bool IsInTransition(int layer) => Ensure(layer).Next != null;

    protected internal override void Update()
    {
        var time = Time;
        Advance((UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * Speed);
    }

    /// <summary>Advances every layer by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        for (int layer = 0; layer < _layers.Count; layer++)
        {
            var playback = Ensure(layer);
            // A layer without states, or whose DefaultState names none of them, has nothing to
            // play and is passed over.
            if (playback.Current is not { } current)
            {
                continue;
            }
            playback.Time = AdvanceState(current, playback.Time, seconds, playback.Fresh);
            playback.Fresh = false;
            current.Clip?.Sample(ClipTime(current, playback.Time));
            if (playback.Next is { } next)
            {
                playback.NextTime = AdvanceState(next, playback.NextTime, seconds, playback.NextFresh);
                playback.NextFresh = false;
                // Counts animator time, which includes Speed but not the states' own speeds: at
                // Speed 2 a transition of 0.5 seconds ends after 0.25.
                playback.TransitionElapsed += seconds;
                if (playback.TransitionElapsed >= playback.TransitionDuration)
                {
                    playback.Current = next;
                    // The destination keeps the time it gained during the transition. Fresh stays
                    // false because its start events were already handled under NextFresh; setting
                    // it could fire an event twice.
                    playback.Time = playback.NextTime;
                    playback.Next = null;
                    next.Clip?.Sample(ClipTime(next, playback.Time));
                }
                // No transition is evaluated while one is running, nor in the step that completes
                // it, so triggers set meanwhile wait for the next Advance.
                continue;
            }
            EvaluateTransitions(layer, playback);
        }
    }

    /// <summary>
    /// Returns a layer's playback, entering the default state first when nothing plays. The state
    /// queries go through here too, so they report the default state even before the first Advance.
    /// </summary>
    private LayerPlayback Ensure(int layer)
    {
        var playback = _playback[layer];
        if (playback.Current == null && _layers[layer].DefaultState is { } name)
        {
            playback.Current = _layers[layer].GetState(name);
            playback.Time = 0f;
            playback.Fresh = true;
        }
        return playback;
    }

    /// <summary>
    /// Moves a normalized time, where 1 is one full play, and fires the events passed on the way. A
    /// step of 0.1 seconds at state speed 2 with a duration of 4 adds 0.05. A speed parameter that
    /// was never added reads 0 and holds the state still. Looping states keep counting past 1; the
    /// others stop at 0 or 1.
    /// </summary>
    private float AdvanceState(AnimatorState state, float normalizedTime, float seconds, bool fresh)
    {
        float multiplier = state.SpeedParameter is { } parameter ? GetParameter(parameter) : 1f;
        float next = normalizedTime + seconds * state.Speed * multiplier / state.Duration;
        if (!state.Loop)
        {
            next = Math.Clamp(next, 0f, 1f);
        }
        FireEvents(state, normalizedTime, next, fresh);
        return next;
    }

    /// <summary>
    /// Fires events in the range after from up to and including to, so two adjoining steps never
    /// share an event. includeStart adds the point from itself for a state just entered. Backward
    /// steps fire nothing. Events go out in list order, not by time.
    /// </summary>
    private void FireEvents(AnimatorState state, float from, float to, bool includeStart)
    {
        if (state.Events.Count == 0 || (to <= from && !includeStart))
        {
            return;
        }
        foreach (var animationEvent in state.Events)
        {
            float e = animationEvent.NormalizedTime;
            if (!state.Loop)
            {
                if ((e > from || (includeStart && e >= from)) && e <= to)
                {
                    Dispatch(animationEvent);
                }
                continue;
            }
            // Every loop crosses the event once: at loop k it sits at k + e.
            float fraction = e - MathF.Floor(e);
            // Stepping from 0.9 to 2.1, an event at 0.05 is tried at 0.05, 1.05 and 2.05 and fires
            // for the last two, while one at 0.25 fires only at 1.25. An event at 1 has fraction 0
            // and so fires at loop starts.
            for (float k = MathF.Floor(from); k <= to; k++)
            {
                float at = k + fraction;
                if ((at > from || (includeStart && at >= from)) && at <= to)
                {
                    Dispatch(animationEvent);
                }
            }
        }
    }

    /// <summary>
    /// Calls only the first live component, in component order, that has the method. Within a
    /// component the overload taking a string wins over the one without parameters. Private methods
    /// count if declared on the component's own class, since reflection does not return a base
    /// class's private ones.
    /// </summary>
    private void Dispatch(AnimationEvent animationEvent)
    {
        foreach (var component in GameObject.Components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var type = component.GetType();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var withText = type.GetMethod(animationEvent.FunctionName, flags, null, new[] { typeof(string) }, null);
            var plain = withText == null ? type.GetMethod(animationEvent.FunctionName, flags, null, Type.EmptyTypes, null) : null;
            var method = withText ?? plain;
            if (method == null)
            {
                continue;
            }
            try
            {
                method.Invoke(component, withText != null ? new object[] { animationEvent.StringParameter } : null);
            }
            catch (TargetInvocationException error)
            {
                // Invoke wraps whatever the method throws, so the inner exception is what gets
                // logged; the animator then carries on with its other events.
                GameObject.Runtime?.Log.Unhandled(error.InnerException ?? error,
                    $"Animation event {animationEvent.FunctionName} on \"{GameObject.Name}\" failed");
            }
            return;
        }
        if (_missingReceivers.Add(animationEvent.FunctionName))
        {
            GameObject.Runtime?.Log.Warning(
                $"Animation event {animationEvent.FunctionName} on \"{GameObject.Name}\" has no receiver.");
        }
    }

    /// <summary>
    /// Takes at most one transition per step: any-state transitions come first, then the state's
    /// own, both in the order they were added.
    /// </summary>
    private void EvaluateTransitions(int layer, LayerPlayback playback)
    {
        var current = playback.Current!;
        foreach (var transition in _layers[layer].AnyStateTransitions)
        {
            // A condition that stays true, such as a bool, would restart the current state on each
            // step. A trigger is consumed when taken, so it restarts the state once and is let
            // through.
            if (transition.Destination == current.Name && !UsesTrigger(transition))
            {
                continue;
            }
            if (TryTake(layer, playback, transition))
            {
                return;
            }
        }
        foreach (var transition in current.Transitions)
        {
            if (TryTake(layer, playback, transition))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Checks everything before changing anything, so a transition that is refused, even for a
    /// missing destination, leaves its triggers set.
    /// </summary>
    private bool TryTake(int layer, LayerPlayback playback, AnimatorTransition transition)
    {
        // Looping time runs past 1, so an exit time of 0.75 also holds at 1.2, in the second loop.
        // A state that does not loop stops at 1 and cannot reach a later exit time.
        if (transition.HasExitTime && playback.Time < transition.ExitTime)
        {
            return false;
        }
        // With neither an exit time nor conditions nothing would hold the transition back, so it
        // is never taken by itself.
        if (!transition.HasExitTime && transition.Conditions.Count == 0)
        {
            return false;
        }
        foreach (var condition in transition.Conditions)
        {
            if (!Holds(condition))
            {
                return false;
            }
        }
        var destination = _layers[layer].GetState(transition.Destination);
        if (destination == null)
        {
            return false;
        }
        foreach (var condition in transition.Conditions)
        {
            if (_parameters.TryGetValue(condition.Parameter, out var parameter) && parameter.Type == AnimatorParameterType.Trigger)
            {
                _parameters[condition.Parameter] = (parameter.Type, 0f);
            }
        }
        if (transition.Duration <= 0f)
        {
            playback.Current = destination;
            playback.Time = 0f;
            playback.Fresh = true;
            destination.Clip?.Sample(0f);
        }
        else
        {
            StartTransition(playback, destination, transition.Duration);
        }
        return true;
    }

    private static void StartTransition(LayerPlayback playback, AnimatorState destination, float duration)
    {
        playback.Next = destination;
        playback.NextTime = 0f;
        playback.NextFresh = true;
        playback.TransitionElapsed = 0f;
        playback.TransitionDuration = duration;
    }

    private bool UsesTrigger(AnimatorTransition transition) =>
        transition.Conditions.Any(c => _parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger);

    /// <summary>
    /// An unknown parameter fails in each mode, IfNot included. Equals and NotEqual compare floats
    /// exactly, which suits ints better than computed values.
    /// </summary>
    private bool Holds(AnimatorCondition condition)
    {
        if (!_parameters.TryGetValue(condition.Parameter, out var parameter))
        {
            return false;
        }
        float value = parameter.Value;
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equals => value == condition.Threshold,
            AnimatorConditionMode.NotEqual => value != condition.Threshold,
            _ => false,
        };
    }

    /// <summary>
    /// A wrong name or type is logged and ignored rather than thrown, and the parameter keeps its
    /// value and type.
    /// </summary>
    private void SetParameter(string name, AnimatorParameterType type, float value)
    {
        if (!_parameters.TryGetValue(name, out var parameter))
        {
            GameObject.Runtime?.Log.Warning($"Animator on \"{GameObject.Name}\" has no parameter \"{name}\".");
            return;
        }
        if (parameter.Type != type)
        {
            GameObject.Runtime?.Log.Warning(
                $"Animator parameter \"{name}\" on \"{GameObject.Name}\" is a {parameter.Type}, not a {type}.");
            return;
        }
        _parameters[name] = (type, value);
    }

    private float GetParameter(string name) => _parameters.TryGetValue(name, out var parameter) ? parameter.Value : 0f;

    private static AnimatorStateInfo Info(AnimatorState? state, float time) =>
        state == null ? default : new AnimatorStateInfo(state.Name, time, state.Duration, state.Loop, state.Speed);

    /// <summary>
    /// Turns normalized time into clip seconds. The clip is stretched over the state's duration: at
    /// 2.25 in a loop, a clip of 2 seconds is sampled at 0.5, whatever the duration. At exactly 1 a
    /// loop wraps to the start, while other states hold the end.
    /// </summary>
    private static float ClipTime(AnimatorState state, float normalizedTime)
    {
        float fraction = state.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        return fraction * (state.Clip?.Length ?? state.Duration);
    }

    /// <summary>
    /// Time and NextTime are normalized, the two transition fields are in seconds. Next is null
    /// outside a transition, and the fields after it mean something only while it is set.
    /// </summary>
    private sealed class LayerPlayback
    {
        public AnimatorState? Current;
        public float Time;
        public bool Fresh;
        public AnimatorState? Next;
        public float NextTime;
        public bool NextFresh;
        public float TransitionElapsed;
        public float TransitionDuration;
    }
}
