namespace SharedContracts.Responses;

/// <summary>A sign-in token for a device identity.</summary>
public class GetCustomTokenFromDeviceIdResponse
{
    public GetCustomTokenFromDeviceIdResponse(Guid userId, string? customToken)
    {
        UserId = userId;
        CustomToken = customToken;
    }

    /// <summary>The player bound to the device identifier.</summary>
    public Guid UserId { get; }

    /// <summary>A sign-in token for the authentication platform.</summary>
    public string? CustomToken { get; }
}
