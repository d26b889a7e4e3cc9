using SharedContracts.DTOs;

namespace SharedContracts.Requests;

/// <summary>Starts play and asks for the player's whole state.</summary>
public class StartGameRequest
{
    public StartGameRequest(ClientInfoDto? clientInfo)
    {
        ClientInfo = clientInfo;
    }

    /// <summary>The device and attribution facts of this client.</summary>
    public ClientInfoDto? ClientInfo { get; }
}
