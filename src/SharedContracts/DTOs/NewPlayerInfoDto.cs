namespace SharedContracts.DTOs;

/// <summary>Whether the player is new.</summary>
public class NewPlayerInfoDto
{
    public NewPlayerInfoDto(bool isNewPlayer)
    {
        IsNewPlayer = isNewPlayer;
    }

    /// <summary>The player has just been created.</summary>
    public bool IsNewPlayer { get; }
}
