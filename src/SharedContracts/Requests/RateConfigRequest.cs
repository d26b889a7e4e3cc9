namespace SharedContracts.Requests;

/// <summary>Asks when the game should ask to be rated.</summary>
public class RateConfigRequest
{
}
