namespace SharedContracts.Responses;

/// <summary>Whether a pending duel was cancelled.</summary>
public class CancelActivePendingDuelResponse
{
    public CancelActivePendingDuelResponse(bool isSuccess)
    {
        IsSuccess = isSuccess;
    }

    /// <summary>A pending duel was cancelled.</summary>
    public bool IsSuccess { get; }
}
