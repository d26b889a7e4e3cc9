namespace SharedContracts.Messaging;

/// <summary>The backend asks the player to confirm a duel.</summary>
public class CloudMessageRequestDuelConfirmationMessage : CloudMessageBase
{
    public CloudMessageRequestDuelConfirmationMessage(Guid duelId)
    {
        DuelId = duelId;
    }

    public Guid DuelId { get; }
}
