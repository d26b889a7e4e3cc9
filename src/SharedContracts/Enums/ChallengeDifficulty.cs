namespace SharedContracts.Enums;

/// <summary>How hard a challenge is.</summary>
public enum ChallengeDifficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
