using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>What a purchase granted.</summary>
public class PurchaseProductResponse
{
    public PurchaseProductResponse(bool isValidatedAgainstProduction, ClaimedRewardDataDto? claimedRewardDataDto)
    {
        this.isValidatedAgainstProduction = isValidatedAgainstProduction;
        ClaimedRewardDataDto = claimedRewardDataDto;
    }

    /// <summary>The purchase was validated against the store's production service; the name starts with a lower-case letter on the wire.</summary>
    public bool isValidatedAgainstProduction { get; }

    /// <summary>What the purchase granted.</summary>
    [ValidateObject]
    public ClaimedRewardDataDto? ClaimedRewardDataDto { get; }
}
