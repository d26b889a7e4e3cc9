namespace SharedContracts.Requests;

/// <summary>Changes the player's display name.</summary>
public class ChangePlayerDisplayNameRequest
{
    public ChangePlayerDisplayNameRequest(string? displayName)
    {
        DisplayName = displayName;
    }

    /// <summary>The new display name.</summary>
    public string? DisplayName { get; }
}
