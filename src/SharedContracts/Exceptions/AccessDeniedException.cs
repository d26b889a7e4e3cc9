namespace SharedContracts.Exceptions;

/// <summary>The player may not perform the call.</summary>
public class AccessDeniedException : BaseApiException
{
    public AccessDeniedException()
    {
    }
}
