using BackendAPI.Domain.Exceptions;
using Tidecall.Client.Backend.Auth;

namespace Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;

/// <summary>The source of the bearer token of a backend call.</summary>
public interface IJWTTokenHandler
{
    /// <summary>The signed-in player's ID token, or null when nobody is signed in.</summary>
    Task<string?> GetTokenAsync();
}

/// <summary>
/// Hands out the signed-in player's ID token from the hosted authentication service. It caches nothing:
/// the service keeps the token and renews an expired one.
/// </summary>
public sealed class AuthIdTokenHandler : IJWTTokenHandler
{
    private readonly IAuthInstance _auth;

    public AuthIdTokenHandler(IAuthInstance auth)
    {
        _auth = auth ?? throw new InvalidOperationException("The authentication instance cannot be null.");
    }

    public async Task<string?> GetTokenAsync()
    {
        var user = _auth.CurrentUser;
        if (user == null)
        {
            return null;
        }
        try
        {
            return await user.GetIdTokenAsync(forceRefresh: false).ConfigureAwait(false);
        }
        catch (AuthException failure) when (failure.ErrorCode == AuthError.NetworkRequestFailed)
        {
            throw new NetworkRequestFailedException(failure.Message, failure);
        }
        catch (AuthException)
        {
            // The call goes out unsigned and the backend answers it.
            return null;
        }
    }
}
