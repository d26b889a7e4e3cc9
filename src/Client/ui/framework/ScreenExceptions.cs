namespace UI.MVVM;

/// <summary>A sub-view lookup found no sub-view of the requested type (or more than one).</summary>
public class SubViewNotFoundException(string message) : Exception(message);

/// <summary>A widget lookup found no widget of the requested type and tag (or more than one).</summary>
public class ViewComponentNotFoundException(string message) : Exception(message);

/// <summary>A sub-view was set up a second time.</summary>
public class SubViewAlreadyInitializedException : Exception
{
    public SubViewAlreadyInitializedException()
    {
    }

    public SubViewAlreadyInitializedException(string message)
        : base(message)
    {
    }

    public SubViewAlreadyInitializedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>A failed review request; kept for the review flow, which raises nothing on the desktop.</summary>
public class IosReviewRequestFailedException : Exception
{
    public IosReviewRequestFailedException()
    {
    }

    public IosReviewRequestFailedException(string message)
        : base(message)
    {
    }

    public IosReviewRequestFailedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>Keeps the message alone; the inner error's text and the stack trace are the platform's and not kept.</summary>
    public IosReviewRequestFailedException(string message, string innerExceptionMessage, string stackTrace)
        : base(message)
    {
    }
}
