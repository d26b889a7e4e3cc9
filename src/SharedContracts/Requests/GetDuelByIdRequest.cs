namespace SharedContracts.Requests;

/// <summary>Asks for one duel.</summary>
public class GetDuelByIdRequest
{
    public GetDuelByIdRequest(Guid duelId)
    {
        DuelId = duelId;
    }

    /// <summary>The duel to fetch.</summary>
    public Guid DuelId { get; set; }
}
