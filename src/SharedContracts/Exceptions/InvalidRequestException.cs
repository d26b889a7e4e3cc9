namespace SharedContracts.Exceptions;

/// <summary>The request is malformed.</summary>
public class InvalidRequestException : BaseApiException
{
    public InvalidRequestException()
    {
    }
}
