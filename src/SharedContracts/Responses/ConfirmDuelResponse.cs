namespace SharedContracts.Responses;

/// <summary>The duel was confirmed.</summary>
public class ConfirmDuelResponse
{
}
