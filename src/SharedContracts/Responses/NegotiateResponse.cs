using System.ComponentModel.DataAnnotations;
namespace SharedContracts.Responses;

/// <summary>Where and how to connect to the real-time hub.</summary>
public class NegotiateResponse
{
    public NegotiateResponse(string? url, string? accessToken)
    {
        Url = url;
        AccessToken = accessToken;
    }

    /// <summary>Address of the real-time hub endpoint.</summary>
    [Required]
    public string? Url { get; }

    /// <summary>Access token for the hub connection.</summary>
    [Required]
    public string? AccessToken { get; }
}
