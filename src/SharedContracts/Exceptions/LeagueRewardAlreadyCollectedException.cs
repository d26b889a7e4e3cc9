namespace SharedContracts.Exceptions;

/// <summary>The league reward was collected before.</summary>
public class LeagueRewardAlreadyCollectedException : BaseApiException
{
    public LeagueRewardAlreadyCollectedException()
    {
    }
}
