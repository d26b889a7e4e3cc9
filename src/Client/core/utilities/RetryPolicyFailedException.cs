namespace RetryManager;

/// <summary>Raised when an operation kept failing with a handled exception type after every allowed retry.</summary>
public class RetryPolicyFailedException : Exception
{
    public RetryPolicyFailedException()
    {
    }

    public RetryPolicyFailedException(string message)
        : base(message)
    {
    }

    public RetryPolicyFailedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
