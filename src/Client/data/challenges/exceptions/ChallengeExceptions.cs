/*
 * Two exception types that add no state to Exception, so a catch block tells the failures apart by
 * type alone. The token handler chain throws the first when no handler takes a token, with the
 * token's type and value in the message.
 */
namespace Helpers.Challenges.Exceptions;

/// <summary>No handler takes a challenge description token.</summary>
public class TranslationNotFoundException : Exception
{
    public TranslationNotFoundException()
    {
    }

    public TranslationNotFoundException(string message)
        : base(message)
    {
    }

    public TranslationNotFoundException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>A challenge reward could not be given.</summary>
public class ChallengeGiveRewardException : Exception
{
    public ChallengeGiveRewardException()
    {
    }

    public ChallengeGiveRewardException(string message)
        : base(message)
    {
    }

    public ChallengeGiveRewardException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
