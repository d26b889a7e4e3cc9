using Tidecall.Engine;

namespace Kavel.iOS;

/// <summary>Ad-tracking authorization states.</summary>
public enum ATTrackingStatus
{
    NOT_DETERMINED = 0,
    RESTRICTED = 1,
    DENIED = 2,
    AUTHORIZED = 3,
}

/// <summary>
/// The ad-tracking authorization request. A desktop has no such dialog: the request is not supported here,
/// logs so and reports authorized. (The client information still reports tracking as denied: nothing on a
/// desktop tracks the player.)
/// </summary>
public static class iOSTransparency
{
    public const string NotSupportedMessage = "RequestTrackingAuthorization not supported on this platform";

    private static ATTrackingStatus _trackingStatus = ATTrackingStatus.NOT_DETERMINED;

    public static ATTrackingStatus TrackingStatus => _trackingStatus;

    public static void RequestTrackingAuthorization()
    {
        EngineRuntime.Current?.Log.Info(NotSupportedMessage);
        _trackingStatus = ATTrackingStatus.AUTHORIZED;
    }

    /// <summary>Back to no request made, for a test that starts from there.</summary>
    internal static void Reset() => _trackingStatus = ATTrackingStatus.NOT_DETERMINED;
}
