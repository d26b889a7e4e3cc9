namespace SharedContracts.Requests;

/// <summary>Asks for the home screen's free-pack state.</summary>
public class LoadHomeFreePackRequest
{
}
