namespace SharedContracts.Exceptions;

/// <summary>The event named by the call is not running.</summary>
public class EventIsInactiveException : BaseApiException
{
    public EventIsInactiveException()
    {
    }
}
