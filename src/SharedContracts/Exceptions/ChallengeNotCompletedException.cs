namespace SharedContracts.Exceptions;

/// <summary>A challenge reward was asked for before the challenge was completed.</summary>
public class ChallengeNotCompletedException : BaseApiException
{
    public ChallengeNotCompletedException()
    {
    }
}
