namespace SharedContracts.Exceptions;

/// <summary>
/// Base of the exceptions the backend names in the body of a failed call. Each carries no data: the client
/// tells them apart by type alone.
/// </summary>
public abstract class BaseApiException : Exception
{
    protected BaseApiException()
    {
    }
}
