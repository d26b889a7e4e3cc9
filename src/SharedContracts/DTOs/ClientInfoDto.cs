namespace SharedContracts.DTOs;

/// <summary>The device and attribution facts of the calling client.</summary>
public class ClientInfoDto
{
    public ClientInfoDto(
        ClientInfoDto.AuthStatus authorizationStatus,
        string? appsflyerId,
        string? advertisingId,
        bool limitAdTrackingEnabled,
        string? vendorIdentifier,
        string? osVersion)
    {
        AuthorizationStatus = authorizationStatus;
        AppsflyerId = appsflyerId;
        AdvertisingId = advertisingId;
        LimitAdTrackingEnabled = limitAdTrackingEnabled;
        VendorIdentifier = vendorIdentifier;
        OsVersion = osVersion;
    }

    /// <summary>The device's advertising-tracking authorisation.</summary>
    public ClientInfoDto.AuthStatus AuthorizationStatus { get; }

    /// <summary>The attribution service's id of this install.</summary>
    public string? AppsflyerId { get; }

    /// <summary>The device's advertising id.</summary>
    public string? AdvertisingId { get; }

    /// <summary>The user limits ad tracking.</summary>
    public bool LimitAdTrackingEnabled { get; }

    /// <summary>The device's vendor identifier.</summary>
    public string? VendorIdentifier { get; }

    /// <summary>Operating-system version.</summary>
    public string? OsVersion { get; }

    /// <summary>The player's answer to advertising tracking.</summary>
    public enum AuthStatus
    {
        NotDetermined = 0,
        Restricted = 1,
        Denied = 2,
        Authorized = 3,
    }
}
