namespace SharedContracts.Requests;

/// <summary>Claims the home screen's free pack.</summary>
public class GiveHomeFreePackRequest
{
}
