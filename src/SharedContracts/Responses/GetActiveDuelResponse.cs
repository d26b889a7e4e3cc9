using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>The player's running duel.</summary>
public class GetActiveDuelResponse
{
    public GetActiveDuelResponse(DuelDto? duel)
    {
        Duel = duel;
    }

    /// <summary>The player's running duel; null when none.</summary>
    [ValidateObject]
    public DuelDto? Duel { get; }
}
