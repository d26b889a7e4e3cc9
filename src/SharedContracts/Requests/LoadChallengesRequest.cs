namespace SharedContracts.Requests;

/// <summary>Asks for the player's challenges.</summary>
public class LoadChallengesRequest
{
}
