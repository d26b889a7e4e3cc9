namespace SharedContracts.Exceptions;

/// <summary>The display name asked for belongs to another player.</summary>
public class DisplayNameAlreadyExistsException : BaseApiException
{
    public DisplayNameAlreadyExistsException()
    {
    }
}
