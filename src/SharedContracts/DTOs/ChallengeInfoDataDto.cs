using System.ComponentModel.DataAnnotations;
using SharedContracts.Enums;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>The player's state in one challenge.</summary>
public class ChallengeInfoDataDto
{
    public ChallengeInfoDataDto(
        Guid id,
        Guid userId,
        string? challengeID,
        int currentStep,
        ChallengeStatus currentState,
        long resetTimestamp,
        ChallengeDataDto challengeDataDto)
    {
        Id = id;
        UserId = userId;
        ChallengeID = challengeID;
        CurrentStep = currentStep;
        CurrentState = currentState;
        ResetTimestamp = resetTimestamp;
        ChallengeDataDto = challengeDataDto;
    }

    /// <summary>Record id.</summary>
    [RequiredGuid]
    public Guid Id { get; }

    /// <summary>The player.</summary>
    [RequiredGuid]
    public Guid UserId { get; }

    /// <summary>The challenge's id.</summary>
    public string? ChallengeID { get; }

    /// <summary>Steps done.</summary>
    public int CurrentStep { get; }

    /// <summary>Active, completed or collected.</summary>
    public ChallengeStatus CurrentState { get; }

    /// <summary>Time stamp (milliseconds since 1970-01-01 UTC) at which the challenge resets.</summary>
    public long ResetTimestamp { get; }

    /// <summary>The challenge's definition.</summary>
    [Required]
    [ValidateObject]
    public ChallengeDataDto ChallengeDataDto { get; }
}
