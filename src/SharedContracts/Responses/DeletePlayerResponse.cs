namespace SharedContracts.Responses;

/// <summary>The account was deleted.</summary>
public class DeletePlayerResponse
{
}
