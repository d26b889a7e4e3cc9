namespace SharedContracts.Responses;

/// <summary>The device identity was linked.</summary>
public class LinkDeviceIdResponse
{
}
