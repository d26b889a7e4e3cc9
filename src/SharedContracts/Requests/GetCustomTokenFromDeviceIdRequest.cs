namespace SharedContracts.Requests;

/// <summary>Asks for a sign-in token for a device identity.</summary>
public class GetCustomTokenFromDeviceIdRequest
{
    public GetCustomTokenFromDeviceIdRequest(string? deviceId)
    {
        DeviceId = deviceId;
    }

    /// <summary>The device identifier used as a sign-in identity.</summary>
    public string? DeviceId { get; }
}
