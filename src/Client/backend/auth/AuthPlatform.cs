namespace Tidecall.Client.Backend.Auth;

/// <summary>
/// The hosted authentication service's client, as the backend client sees it: who is signed in.
/// The sign-in layer of the desktop provides the instance.
/// </summary>
public interface IAuthInstance
{
    /// <summary>The signed-in user, or none.</summary>
    IAuthUser? CurrentUser { get; }
}

/// <summary>A user of the hosted authentication service.</summary>
public interface IAuthUser
{
    string UserId { get; }

    /// <summary>
    /// The user's ID token. Without <paramref name="forceRefresh"/> the service returns its cached token and
    /// renews an expired one by itself. Fails with <see cref="AuthException"/>.
    /// </summary>
    Task<string> GetIdTokenAsync(bool forceRefresh);
}

/// <summary>A failure reported by the hosted authentication service, with the service's error code.</summary>
public class AuthException : Exception
{
    public AuthException(int errorCode, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        ErrorCode = errorCode;
    }

    public int ErrorCode { get; }
}

/// <summary>Error codes of the hosted authentication service that the client tells apart.</summary>
public static class AuthError
{
    /// <summary>The service could not be reached.</summary>
    public const int NetworkRequestFailed = 19;
}
