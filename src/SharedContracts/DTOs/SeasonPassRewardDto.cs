/*
 * Describes one season pass reward with its index, season type, items and two flags;
 * SeasonPassProgressDto holds a list of these in RewardProgressDto.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.Enums;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>One reward of a season pass.</summary>
public class SeasonPassRewardDto
{
    public SeasonPassRewardDto(
        int rewardIndex,
        SeasonType seasonType,
        bool isFeatured,
        List<VirtualItemReferenceDto> rewardsDto,
        bool isClaimed)
    {
        RewardIndex = rewardIndex;
        SeasonType = seasonType;
        IsFeatured = isFeatured;
        RewardsDto = rewardsDto;
        IsClaimed = isClaimed;
    }

    public int RewardIndex { get; }

    public SeasonType SeasonType { get; }

    public bool IsFeatured { get; }

    /// <summary>
    /// A null list fails Required, while an empty one passes it.
    /// </summary>
    [Required]
    [ValidateObject]
    public List<VirtualItemReferenceDto> RewardsDto { get; }

    /// <summary>
    /// Has no setter, so showing a reward as claimed takes a new object.
    /// </summary>
    public bool IsClaimed { get; }
}
