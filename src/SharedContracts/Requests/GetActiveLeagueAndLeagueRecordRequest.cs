namespace SharedContracts.Requests;

/// <summary>Asks for a league and the player's record in it.</summary>
public class GetActiveLeagueAndLeagueRecordRequest
{
    public int LeagueNumber { get; set; }
}
