namespace SharedContracts.Requests;

/// <summary>Asks for a ranked duel.</summary>
public class RequestDuelRequest
{
}
