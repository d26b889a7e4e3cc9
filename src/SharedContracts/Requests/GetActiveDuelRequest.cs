namespace SharedContracts.Requests;

/// <summary>Asks for the player's running duel.</summary>
public class GetActiveDuelRequest
{
}
