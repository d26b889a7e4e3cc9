namespace SharedContracts.Exceptions;

/// <summary>The identity to link is already linked to another player.</summary>
public class LinkedToOtherUserException : BaseApiException
{
    public LinkedToOtherUserException()
    {
    }
}
