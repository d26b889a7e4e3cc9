namespace SharedContracts.Enums;

/// <summary>Where a challenge stands.</summary>
public enum ChallengeStatus
{
    Active = 0,
    Completed = 1,
    Collected = 2,
}
