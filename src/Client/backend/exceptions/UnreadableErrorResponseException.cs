using System.Net;

namespace BackendAPI.Infrastructure.Http;

/// <summary>
/// An error answer of the backend whose body names no server exception (null, an unknown "_type", a type
/// that is not a server exception, or not JSON at all). It is an HTTP request failure that keeps the status
/// and the function name, so callers' general handling of request failures sees it.
/// </summary>
public sealed class UnreadableErrorResponseException : HttpRequestException
{
    public UnreadableErrorResponseException(HttpStatusCode statusCode, string functionName, Exception? innerException)
        : base($"The backend answered \"{functionName}\" with {(int)statusCode} ({statusCode}) and a body that names no server exception.",
            innerException, statusCode)
    {
        FunctionName = functionName;
    }

    public string FunctionName { get; }
}
