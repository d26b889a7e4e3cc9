using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Sys.Validators;

namespace SharedContracts.Responses;

/// <summary>What the end of a fishing attempt brought.</summary>
public class EndFishingResponse
{
    public EndFishingResponse(
        ClaimedRewardDataDto? claimedRewardDataDto,
        List<VirtualItemReferenceDto>? eventRewardsToDisplayDto,
        InventoryItemLicenseDto? licenseRewardDto,
        UserProgressDto userProgressDto,
        EventProgressDto? eventProgressDto)
    {
        ClaimedRewardDataDto = claimedRewardDataDto;
        EventRewardsToDisplayDto = eventRewardsToDisplayDto;
        LicenseRewardDto = licenseRewardDto;
        UserProgressDto = userProgressDto;
        EventProgressDto = eventProgressDto;
    }

    /// <summary>Rewards granted for the catch.</summary>
    [ValidateObject]
    public ClaimedRewardDataDto? ClaimedRewardDataDto { get; }

    /// <summary>Event rewards to show.</summary>
    [ValidateObject]
    public List<VirtualItemReferenceDto>? EventRewardsToDisplayDto { get; }

    /// <summary>The licence item after the catch.</summary>
    [ValidateObject]
    public InventoryItemLicenseDto? LicenseRewardDto { get; }

    /// <summary>The player's progress after the catch.</summary>
    [Required]
    [ValidateObject]
    public UserProgressDto UserProgressDto { get; }

    /// <summary>The event progress after the catch; null outside events.</summary>
    [ValidateObject]
    public EventProgressDto? EventProgressDto { get; }
}
