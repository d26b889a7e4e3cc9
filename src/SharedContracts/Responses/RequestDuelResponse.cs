namespace SharedContracts.Responses;

/// <summary>The duel request was taken.</summary>
public class RequestDuelResponse
{
}
