namespace SharedContracts.Enums;

/// <summary>Which season a season-pass call is about.</summary>
public enum SeasonActiveStatus
{
    Active = 0,
    Upcoming = 1,
    Previous = 2,
}
