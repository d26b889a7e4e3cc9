using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>A challenge's definition.</summary>
public class ChallengeDataDto
{
    public ChallengeDataDto(
        string? id,
        int stepsCount,
        string localizationKey,
        IReadOnlyDictionary<string, object?> taskSpecification,
        List<VirtualItemReferenceDto> rewardDtos)
    {
        Id = id;
        StepsCount = stepsCount;
        LocalizationKey = localizationKey;
        TaskSpecification = taskSpecification;
        RewardDtos = rewardDtos;
    }

    /// <summary>Challenge id.</summary>
    public string? Id { get; }

    /// <summary>Steps to complete.</summary>
    public int StepsCount { get; }

    /// <summary>Description text key.</summary>
    [Required]
    public string LocalizationKey { get; }

    /// <summary>The task's parameters, keys and values as the backend sends them.</summary>
    [Required]
    [ValidateObject]
    public IReadOnlyDictionary<string, object?> TaskSpecification { get; }

    /// <summary>The rewards.</summary>
    [Required]
    [ValidateObject]
    public List<VirtualItemReferenceDto> RewardDtos { get; }
}
