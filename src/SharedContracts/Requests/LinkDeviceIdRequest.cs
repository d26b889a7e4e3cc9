namespace SharedContracts.Requests;

/// <summary>Links a device identity to the signed-in player.</summary>
public class LinkDeviceIdRequest
{
    public LinkDeviceIdRequest(string? deviceId, bool overwrite)
    {
        DeviceId = deviceId;
        Overwrite = overwrite;
    }

    /// <summary>The device identifier to link to the signed-in player.</summary>
    public string? DeviceId { get; }

    /// <summary>Replace an existing link.</summary>
    public bool Overwrite { get; }
}
