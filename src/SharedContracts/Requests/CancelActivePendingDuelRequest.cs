namespace SharedContracts.Requests;

/// <summary>Cancels the player's pending duel.</summary>
public class CancelActivePendingDuelRequest
{
}
