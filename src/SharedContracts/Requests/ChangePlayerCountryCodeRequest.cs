namespace SharedContracts.Requests;

/// <summary>Changes the player's country.</summary>
public class ChangePlayerCountryCodeRequest
{
    public ChangePlayerCountryCodeRequest(string? countryCode)
    {
        CountryCode = countryCode;
    }

    /// <summary>The new country code.</summary>
    public string? CountryCode { get; }
}
