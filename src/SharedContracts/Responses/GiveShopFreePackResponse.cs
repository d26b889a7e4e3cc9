using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>The shop's free pack after claiming it.</summary>
public class GiveShopFreePackResponse
{
    public GiveShopFreePackResponse(ShopFreePackDataDto shopFreePackDataDto, ClaimedRewardDataDto claimedRewardDataDto)
    {
        ShopFreePackDataDto = shopFreePackDataDto;
        ClaimedRewardDataDto = claimedRewardDataDto;
    }

    /// <summary>The shop free-pack state after giving.</summary>
    [Required]
    [ValidateObject]
    public ShopFreePackDataDto ShopFreePackDataDto { get; }

    /// <summary>The pack's contents.</summary>
    [Required]
    [ValidateObject]
    public ClaimedRewardDataDto ClaimedRewardDataDto { get; }
}
