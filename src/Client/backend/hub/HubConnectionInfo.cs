namespace BackendAPI.Infrastructure.HubCloudMessage;

/// <summary>Where the hub connection goes and the token that lets it in, as "Negotiate" answers.</summary>
public class HubConnectionInfo
{
    /// <summary>The hub endpoint address.</summary>
    public string? Url { get; set; }

    /// <summary>The token that authorises the connection.</summary>
    public string? AccessToken { get; set; }
}
