namespace SharedContracts.Requests;

/// <summary>Changes the player's language.</summary>
public class ChangePlayerLanguageRequest
{
    public ChangePlayerLanguageRequest(string? languageCode)
    {
        LanguageCode = languageCode;
    }

    /// <summary>The new language code.</summary>
    public string? LanguageCode { get; }
}
