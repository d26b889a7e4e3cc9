namespace SharedContracts.Exceptions;

/// <summary>The named challenge does not exist for the player.</summary>
public class ChallengeMissingException : BaseApiException
{
    public ChallengeMissingException()
    {
    }
}
