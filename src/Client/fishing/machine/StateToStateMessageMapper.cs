/*
 * Translates a fishing state object into the string that stands for its class in state-transition
 * messages. Callers go through one shared instance, whose table is filled at construction and only
 * read afterwards. A lookup goes by the object's runtime type, and a type without an entry raises
 * an exception instead of yielding a default name.
 */
using Fishing.States;
using Fishing.StateToMessageMapping.Exceptions;
using InGameMessages;

namespace Fishing.StateToMessageMapping;

/// <summary>The name each fishing state class publishes in the state-transition record: its own class name.</summary>
public sealed class StateToStateMessageMapper
{
    /// <summary>
    /// Lazy's default mode runs the factory once even when several threads ask first, so they all
    /// receive the same mapper.
    /// </summary>
    private static readonly Lazy<StateToStateMessageMapper> LazyInstance = new(() => new StateToStateMessageMapper());

    /// <summary>
    /// Keys match exact types, with no fallback to a base class: a ranked state needs its own entry
    /// beside the plain one, and a new state class fails to resolve until it is added here.
    /// </summary>
    private readonly Dictionary<Type, string> _map = new()
    {
        [typeof(FishingStateCast)] = StateTransitionMessageNames.FishingStateCast,
        [typeof(FishingStateCastRanked)] = StateTransitionMessageNames.FishingStateCastRanked,
        [typeof(FishingStateCatch)] = StateTransitionMessageNames.FishingStateCatch,
        [typeof(FishingStateCatchRanked)] = StateTransitionMessageNames.FishingStateCatchRanked,
        [typeof(FishingStateIdle)] = StateTransitionMessageNames.FishingStateIdle,
        [typeof(FishingStateIdleRanked)] = StateTransitionMessageNames.FishingStateIdleRanked,
        [typeof(FishingStateNoCatch)] = StateTransitionMessageNames.FishingStateNoCatch,
        [typeof(FishingStateNoCatchRanked)] = StateTransitionMessageNames.FishingStateNoCatchRanked,
        [typeof(FishingStatePullFish)] = StateTransitionMessageNames.FishingStatePullFish,
        [typeof(FishingStatePullFishRanked)] = StateTransitionMessageNames.FishingStatePullFishRanked,
        [typeof(FishingStateReel)] = StateTransitionMessageNames.FishingStateReel,
        [typeof(FishingStateReelRanked)] = StateTransitionMessageNames.FishingStateReelRanked,
        [typeof(FishingStateReelToHook)] = StateTransitionMessageNames.FishingStateReelToHook,
        [typeof(FishingStateReelToHookRanked)] = StateTransitionMessageNames.FishingStateReelToHookRanked,
        [typeof(FishingStateDuelEnded)] = StateTransitionMessageNames.FishingStateDuelEnded,
    };

    /// <summary>
    /// Private, so code outside the class can't build a second table and has to use Instance.
    /// </summary>
    private StateToStateMessageMapper()
    {
    }

    /// <summary>The mapper of the process, created on first use.</summary>
    public static StateToStateMessageMapper Instance => LazyInstance.Value;

    /// <summary>The published name of the state's class; an unknown class fails with <see cref="StateMapResolveException"/>.</summary>
    public string ResolveStateMaping(FishingState state)
    {
        // Rejects null before GetType is called on it, so a missing state surfaces as
        // ArgumentNullException and stays distinct from an unmapped class.
        ArgumentNullException.ThrowIfNull(state);
        return _map.TryGetValue(state.GetType(), out var name)
            ? name
            : throw new StateMapResolveException($"There is no known mapping for state {state.GetType().FullName}");
    }
}
