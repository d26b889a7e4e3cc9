namespace SharedContracts.Requests;

/// <summary>Reports the end of a fishing attempt.</summary>
public class EndFishingRequest
{
    public EndFishingRequest(Guid catchId, bool success)
    {
        CatchId = catchId;
        Success = success;
    }

    /// <summary>The id of the catch that the cast returned.</summary>
    public Guid CatchId { get; }

    /// <summary>The player landed the fish.</summary>
    public bool Success { get; }
}
