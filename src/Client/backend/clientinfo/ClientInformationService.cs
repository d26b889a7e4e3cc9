using BackendAPI.Domain.Entities;
using Kavel.Android;
using Tidecall.Engine.Device;

namespace BackendAPI.Services_Abstraction;

/// <summary>Hands out the one client-information record of this run.</summary>
public interface IClientInfoService
{
    ClientInfo GetClientInfo();
}

/// <summary>The platform-specific source of the client information.</summary>
public interface IClientInformationProvider
{
    ClientInfo GetClientInfo();
}

/// <summary>Returns what its provider returns: the provider's one record, the same object on every call.</summary>
public sealed class ClientInformationService : IClientInfoService
{
    private readonly IClientInformationProvider _clientInformationProvider;

    public ClientInformationService(IClientInformationProvider clientInformationProvider)
    {
        _clientInformationProvider = clientInformationProvider;
    }

    public ClientInfo GetClientInfo() => _clientInformationProvider.GetClientInfo();
}

/// <summary>
/// The client information of the desktop program: the engine's platform name and version and the operating
/// system's description (<see cref="AndroidVersion.RELEASE"/>). A desktop has no advertising id, vendor id or
/// tracking consent: the ids are the all-zero GUID text, tracking is limited and its status denied, as for a
/// development machine.
/// </summary>
public sealed class DesktopClientInformationProvider : IClientInformationProvider
{
    private const string NoDeviceId = "00000000-0000-0000-0000-000000000000";
    private readonly ClientInfo _clientInfo;

    public DesktopClientInformationProvider(Application application)
    {
        _clientInfo = new ClientInfo
        {
            AdvertisingId = NoDeviceId,
            LimitAdTrackingEnabled = true,
            AttributionId = null,
            AppVersion = application.Version,
            AuthorizationStatus = ClientInfo.AuthStatus.Denied,
            OsVersion = AndroidVersion.RELEASE,
            Platform = application.PlatformName,
            VendorIdentifier = NoDeviceId,
        };
    }

    public ClientInfo GetClientInfo() => _clientInfo;
}
