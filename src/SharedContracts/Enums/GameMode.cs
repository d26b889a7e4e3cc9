namespace SharedContracts.Enums;

/// <summary>The mode a fishing attempt is played in.</summary>
public enum GameMode
{
    None = 0,
    Casual = 1,
    Ranked = 2,
    Event = 3,
    Tour = 4,
}
