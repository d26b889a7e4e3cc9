namespace SharedContracts.Enums;

/// <summary>Phase of a live operation.</summary>
public enum LiveOpState
{
    Awaiting = 0,
    Upcoming = 1,
    InProgress = 2,
    Finished = 3,
}
