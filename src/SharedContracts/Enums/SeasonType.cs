namespace SharedContracts.Enums;

/// <summary>Track of the season pass.</summary>
public enum SeasonType
{
    Free = 0,
    Pro = 1,
    Champion = 2,
}
