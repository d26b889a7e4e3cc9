namespace SharedContracts.Enums;

/// <summary>What a challenge asks the player to do.</summary>
public enum ChallengeActionType
{
    Catch = 0,
    Upgrade = 1,
    Spend = 2,
    Ranked = 3,
    Open = 4,
    Collect = 5,
    Draw = 6,
    Powerup = 7,
    Cast = 8,
}
