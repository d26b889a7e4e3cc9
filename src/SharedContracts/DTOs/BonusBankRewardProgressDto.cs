/*
 * Carries a bonus bank's step settings and reward together with how far the player has come, as
 * one object that can't be reassigned after construction. The constructor copies its arguments
 * unchecked; the limits stand in attributes, which act only when a validator is run over the
 * object.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>The player's progress in a season's bonus bank.</summary>
public class BonusBankRewardProgressDto
{
    /// <summary>
    /// Parameter names mirror the property names. JSON libraries that build objects through a
    /// constructor match the two by name, so rename both together.
    /// </summary>
    public BonusBankRewardProgressDto(
        int stepsCount,
        int tokensStepLimit,
        int freeRewardAmountPerStep,
        int premiumRewardAmountPerStep,
        VirtualItemReferenceDto rewardDto,
        int currentStepIndex,
        int tokensInCurrentStep,
        bool isClaimed)
    {
        StepsCount = stepsCount;
        TokensStepLimit = tokensStepLimit;
        FreeRewardAmountPerStep = freeRewardAmountPerStep;
        PremiumRewardAmountPerStep = premiumRewardAmountPerStep;
        RewardDto = rewardDto;
        CurrentStepIndex = currentStepIndex;
        TokensInCurrentStep = tokensInCurrentStep;
        IsClaimed = isClaimed;
    }

    [Range(0, int.MaxValue)]
    public int StepsCount { get; }

    [Range(0, int.MaxValue)]
    public int TokensStepLimit { get; }

    [Range(0, int.MaxValue)]
    public int FreeRewardAmountPerStep { get; }

    [Range(0, int.MaxValue)]
    public int PremiumRewardAmountPerStep { get; }

    [Required]
    [ValidateObject]
    public VirtualItemReferenceDto RewardDto { get; }

    /// <summary>
    /// The range covers this value alone: 0 passes and -1 fails, but no attribute compares it with
    /// StepsCount.
    /// </summary>
    [Range(0, int.MaxValue)]
    public int CurrentStepIndex { get; }

    [Range(0, int.MaxValue)]
    public int TokensInCurrentStep { get; }

    public bool IsClaimed { get; }
}
