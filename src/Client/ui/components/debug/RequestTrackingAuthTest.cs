using Kavel.iOS;
using Tidecall.Engine;

namespace Tidecall.Client.Ui.Components.Debug;

/// <summary>Asks for the tracking authorisation and logs the answer; the desktop's stand-in answers at once.</summary>
public class RequestTrackingAuthTest : Behaviour
{
    public void RequestTrackingAuth()
    {
        iOSTransparency.RequestTrackingAuthorization();
        TrackingStatusCallback(iOSTransparency.TrackingStatus);
    }

    public void TrackingStatusCallback(ATTrackingStatus status) => Runtime.Log.Info("ATTStatus received:" + status);
}
