namespace SharedContracts.Requests;

/// <summary>Asks for the game's configuration, before the player's own data.</summary>
public class GetAnonymousDataRequest
{
    public GetAnonymousDataRequest(string? platform, string? appVersion)
    {
        Platform = platform;
        AppVersion = appVersion;
    }

    /// <summary>The client's platform name, as in the platform header.</summary>
    public string? Platform { get; }

    /// <summary>The application version, as in the version header.</summary>
    public string? AppVersion { get; }
}
