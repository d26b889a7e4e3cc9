using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs.Perks;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>The catch the backend decided for a cast.</summary>
public class CurrentCatchDto
{
    public CurrentCatchDto(
        Guid id,
        Guid userId,
        bool hasEventTickets,
        bool firstTimeCatch,
        CatchRecordDto baseCatchDto,
        CatchRecordDto boostedCatchDto,
        List<VirtualItemReferenceDto> rewardDtos,
        List<PerkBaseDto> appliedPerkDtos)
    {
        Id = id;
        UserId = userId;
        HasEventTickets = hasEventTickets;
        FirstTimeCatch = firstTimeCatch;
        BaseCatchDto = baseCatchDto;
        BoostedCatchDto = boostedCatchDto;
        RewardDtos = rewardDtos;
        AppliedPerkDtos = appliedPerkDtos;
    }

    /// <summary>The catch id that the end of fishing names back.</summary>
    [Required]
    public Guid Id { get; }

    /// <summary>The player.</summary>
    [Required]
    public Guid UserId { get; }

    /// <summary>The player holds event tickets.</summary>
    public bool HasEventTickets { get; }

    /// <summary>First catch of this fish.</summary>
    public bool FirstTimeCatch { get; }

    /// <summary>The catch before perks.</summary>
    [Required]
    [ValidateObject]
    public CatchRecordDto BaseCatchDto { get; }

    /// <summary>The catch after perks.</summary>
    [Required]
    [ValidateObject]
    public CatchRecordDto BoostedCatchDto { get; }

    /// <summary>Rewards of the catch.</summary>
    [Required]
    [ValidateObject]
    public List<VirtualItemReferenceDto> RewardDtos { get; }

    /// <summary>Perks that boosted it.</summary>
    [Required]
    [ValidateObject]
    public List<PerkBaseDto> AppliedPerkDtos { get; }
}
