namespace SharedContracts.Requests;

/// <summary>Deletes the signed-in player's account.</summary>
public class DeletePlayerRequest
{
}
