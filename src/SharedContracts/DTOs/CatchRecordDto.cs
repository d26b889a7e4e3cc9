using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>One catch of the player.</summary>
public class CatchRecordDto
{
    public CatchRecordDto(
        Guid id,
        Guid userId,
        string caughtFishConfigId,
        List<VirtualItemReferenceDto> catchRewardsDto,
        float weight,
        float length,
        int level,
        int points,
        float morphingFishValue)
    {
        Id = id;
        UserId = userId;
        CaughtFishConfigId = caughtFishConfigId;
        CatchRewardsDto = catchRewardsDto;
        Weight = weight;
        Length = length;
        Level = level;
        Points = points;
        MorphingFishValue = morphingFishValue;
    }

    /// <summary>Record id.</summary>
    public Guid Id { get; }

    /// <summary>The player.</summary>
    [RequiredGuid]
    public Guid UserId { get; }

    /// <summary>The fish's virtual-item configuration id.</summary>
    [Required]
    [ValidateObject]
    public string CaughtFishConfigId { get; }

    /// <summary>Rewards of this catch.</summary>
    [Required]
    [ValidateObject]
    public List<VirtualItemReferenceDto> CatchRewardsDto { get; }

    /// <summary>Fish weight.</summary>
    public float Weight { get; }

    /// <summary>Fish length.</summary>
    public float Length { get; }

    /// <summary>Fish level.</summary>
    public int Level { get; }

    /// <summary>Points scored.</summary>
    public int Points { get; }

    /// <summary>The fish's shape value.</summary>
    public float MorphingFishValue { get; }
}
