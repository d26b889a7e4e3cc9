using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>One duel.</summary>
public class GetDuelByIdResponse
{
    public GetDuelByIdResponse(DuelDto? duel)
    {
        Duel = duel;
    }

    /// <summary>The duel; null when not found.</summary>
    [ValidateObject]
    public DuelDto? Duel { get; }
}
