/*
 * Gives named messages and fishing states one shared spelling each. A gameplay or screen name is
 * the key under which MessageManager stores listeners, and a broadcast of the same string calls
 * them. The bus compares names ordinally and sees only the string, not the class it came from, so
 * a value used in both message classes would reach the listeners of both. Broadcasting a name
 * without listeners returns silently, so a mistyped literal goes unnoticed; use these properties
 * on both sides.
 */
namespace InGameMessages;

/// <summary>Named messages of the fishing game itself.</summary>
public static class GameplayMessages
{
    public static string ReelingEnded => "ReelingEnded";
    public static string FishInCameraFocus => "FishInCameraFocus";
    public static string SlowMotionStarted => "SlowMotionStarted";
    public static string SlowMotionEnded => "SlowMotionEnded";
    public static string BigHook => "BigHook";
    public static string RequestTimedOut => "RequestTimedOut";
    public static string InvalidActionState => "InvalidActionState";
}

/// <summary>Named messages raised by the screens.</summary>
public static class UIMessageNames
{
    public static string Cast => "Cast";
    public static string Hook => "Hook";
    public static string ReelPressed => "ReelPressed";
    public static string ReelReleased => "ReelReleased";
    public static string FishingEnded => "FishingEnded";
    /// <summary>
    /// The value ends in "Click", not "Clicked" as the property does, so a listener registered with
    /// the property's name as a literal would not hear this message.
    /// </summary>
    public static string DuelEndCollectButtonClicked => "DuelEndCollectButtonClick";
    public static string DuelIntroAnimationEnded => "DuelIntroAnimationEnded";
}

/// <summary>Names of the fishing states, as written into the state-transition record.</summary>
public static class StateTransitionMessageNames
{
    /// <summary>
    /// With nameof the property's name is its value, here "FishingStateIdle", so renaming a
    /// property in this class also changes the text that is written and must suit whatever reads
    /// it.
    /// </summary>
    public static string FishingStateIdle => nameof(FishingStateIdle);
    public static string FishingStateIdleRanked => nameof(FishingStateIdleRanked);
    public static string FishingStateIdleOnboarding => nameof(FishingStateIdleOnboarding);
    public static string FishingStateCast => nameof(FishingStateCast);
    public static string FishingStateCastRanked => nameof(FishingStateCastRanked);
    public static string FishingStateCastOnboarding => nameof(FishingStateCastOnboarding);
    public static string FishingStateHook => nameof(FishingStateHook);
    public static string FishingStateHookOnboarding => nameof(FishingStateHookOnboarding);
    public static string FishingStateHookRanked => nameof(FishingStateHookRanked);
    public static string FishingStateAutoHook => nameof(FishingStateAutoHook);
    public static string FishingStateAutoHookOnboarding => nameof(FishingStateAutoHookOnboarding);
    public static string FishingStateAutoHookRanked => nameof(FishingStateAutoHookRanked);
    public static string FishingStateReel => nameof(FishingStateReel);
    public static string FishingStateReelRanked => nameof(FishingStateReelRanked);
    public static string FishingStateReelOnboarding => nameof(FishingStateReelOnboarding);
    public static string FishingStateReelToHook => nameof(FishingStateReelToHook);
    public static string FishingStateReelToHookRanked => nameof(FishingStateReelToHookRanked);
    public static string FishingStateReelToHookOnboarding => nameof(FishingStateReelToHookOnboarding);
    public static string FishingStateCatch => nameof(FishingStateCatch);
    public static string FishingStateCatchRanked => nameof(FishingStateCatchRanked);
    public static string FishingStateCatchOnboarding => nameof(FishingStateCatchOnboarding);
    public static string FishingStateNoCatch => nameof(FishingStateNoCatch);
    public static string FishingStateNoCatchRanked => nameof(FishingStateNoCatchRanked);
    public static string FishingStateNoCatchOnboarding => nameof(FishingStateNoCatchOnboarding);
    public static string FishingStatePullFish => nameof(FishingStatePullFish);
    public static string FishingStatePullFishRanked => nameof(FishingStatePullFishRanked);
    public static string FishingStatePullFishOnboarding => nameof(FishingStatePullFishOnboarding);
    /// <summary>
    /// The one state here without Ranked and Onboarding forms; code that pairs each state with its
    /// variants has to treat it separately.
    /// </summary>
    public static string FishingStateDuelEnded => nameof(FishingStateDuelEnded);
}
