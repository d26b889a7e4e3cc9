/*
 * Gathers one user's season pass state: status, dates, the season's definition, the current tier
 * and the rewards. The constructor stores each value as passed, and no property has a setter, so
 * new progress means a new object.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.Enums;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>The player's progress in one season pass.</summary>
public class SeasonPassProgressDto
{
    public SeasonPassProgressDto(
        Guid id,
        Guid userId,
        SeasonActiveStatus activeStatus,
        DateTime? startDate,
        DateTime? endDate,
        SeasonDataDto seasonDataDto,
        SeasonType seasonType,
        int tokensInCurrentTier,
        int currentSeasonTier,
        List<SeasonPassRewardDto> rewardProgressDto,
        BonusBankRewardProgressDto bonusBankRewardProgressDto)
    {
        Id = id;
        UserId = userId;
        ActiveStatus = activeStatus;
        StartDate = startDate;
        EndDate = endDate;
        SeasonDataDto = seasonDataDto;
        SeasonType = seasonType;
        // Tokens and tier are stored side by side as given; nothing here moves surplus tokens into
        // the next tier or compares them with TokensTierLimit.
        TokensInCurrentTier = tokensInCurrentTier;
        CurrentSeasonTier = currentSeasonTier;
        RewardProgressDto = rewardProgressDto;
        BonusBankRewardProgressDto = bonusBankRewardProgressDto;
    }

    /// <summary>
    /// A Guid is never null, so a plain Required could not fail on it; RequiredGuid is used for
    /// both ids instead.
    /// </summary>
    [RequiredGuid]
    public Guid Id { get; }

    [RequiredGuid]
    public Guid UserId { get; }

    public SeasonActiveStatus ActiveStatus { get; }

    /// <summary>
    /// Either date may be null, so test both before comparing them or computing a duration.
    /// </summary>
    public DateTime? StartDate { get; }

    public DateTime? EndDate { get; }

    [Required]
    [ValidateObject]
    public SeasonDataDto SeasonDataDto { get; }

    public SeasonType SeasonType { get; }

    public int TokensInCurrentTier { get; }

    public int CurrentSeasonTier { get; }

    [Required]
    [ValidateObject]
    public List<SeasonPassRewardDto> RewardProgressDto { get; }

    [Required]
    [ValidateObject]
    public BonusBankRewardProgressDto BonusBankRewardProgressDto { get; }
}
