namespace SharedContracts.Requests;

/// <summary>Confirms a duel.</summary>
public class ConfirmDuelRequest
{
    public ConfirmDuelRequest(Guid duelId)
    {
        DuelId = duelId;
    }

    /// <summary>The duel the player confirms.</summary>
    public Guid DuelId { get; }
}
