namespace SharedContracts.Requests;

/// <summary>Asks for the player's league record.</summary>
public class GetUserLeagueRecordRequest
{
}
