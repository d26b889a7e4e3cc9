namespace Tidecall.Client.Backend.Auth;

/// <summary>
/// The hosted authentication service's client, as the backend client sees it: who is signed in, how to sign
/// in and out, and when that changes. <see cref="LocalAuthInstance"/> provides it against the local
/// backend's sign-in service.
/// </summary>
public interface IAuthInstance
{
    /// <summary>The signed-in user, or none.</summary>
    IAuthUser? CurrentUser { get; }

    /// <summary>
    /// Raised, possibly on a worker thread, once for each handler as it subscribes (telling it the state at that
    /// time) and whenever the signed-in user changes; a sign-out raises it also when nobody was signed in.
    /// </summary>
    event EventHandler? StateChanged;

    /// <summary>Signs in with a custom token minted by the backend. Fails with <see cref="AuthException"/>.</summary>
    Task<AuthResult> SignInWithCustomTokenAsync(string customToken);

    /// <summary>Signs in with a credential of a sign-in provider. Fails with <see cref="AuthException"/>.</summary>
    Task<IAuthUser> SignInWithCredentialAsync(Credential credential);

    /// <summary>Forgets the signed-in user on this device.</summary>
    void SignOut();
}

/// <summary>A user of the hosted authentication service.</summary>
public interface IAuthUser
{
    string UserId { get; }

    /// <summary>The sign-in providers linked to the user, in the service's order.</summary>
    IReadOnlyList<ProviderInfo> ProviderData { get; }

    /// <summary>The account's creation and last sign-in times, as of the last sign-in or reload.</summary>
    UserMetadata Metadata { get; }

    /// <summary>False once the user is no longer the signed-in one (signed out, or replaced by another sign-in).</summary>
    bool IsValid();

    /// <summary>
    /// The user's ID token. Without <paramref name="forceRefresh"/> the service returns its cached token and
    /// renews an expired one by itself. Fails with <see cref="AuthException"/>.
    /// </summary>
    Task<string> GetIdTokenAsync(bool forceRefresh);

    /// <summary>Fetches the user's profile and providers from the service again.</summary>
    Task ReloadAsync();

    /// <summary>Removes a linked sign-in provider; one that is not linked fails with <see cref="AuthError.NoSuchProvider"/>.</summary>
    Task UnlinkAsync(string providerId);

    /// <summary>Links a provider's credential to the user. Fails with <see cref="AccountLinkException"/> or <see cref="AuthException"/>.</summary>
    Task<AuthResult> LinkWithCredentialAsync(Credential credential);
}

/// <summary>One sign-in provider linked to a user.</summary>
public sealed record ProviderInfo(string ProviderId);

/// <summary>Milliseconds since 1970-01-01 00:00 UTC of the account's last sign-in and of its creation.</summary>
public sealed record UserMetadata(long LastSignInTimestamp, long CreationTimestamp);

/// <summary>The outcome of a sign-in or a link: the user it left signed in.</summary>
public sealed class AuthResult
{
    public AuthResult(IAuthUser user)
    {
        User = user ?? throw new ArgumentNullException(nameof(user));
    }

    public IAuthUser User { get; }
}

/// <summary>What a sign-in provider vouches for, handed to the service to sign in or to link.</summary>
public abstract class Credential
{
    protected Credential(string provider)
    {
        Provider = provider;
    }

    /// <summary>The provider identifier (<see cref="AuthProviderIds"/>).</summary>
    public string Provider { get; }
}

/// <summary>A Google sign-in: the ID token of the player's Google account, and optionally an access token.</summary>
public sealed class GoogleCredential(string idToken, string? accessToken) : Credential(AuthProviderIds.Google)
{
    public string IdToken { get; } = idToken;

    public string? AccessToken { get; } = accessToken;
}

/// <summary>An OpenID sign-in of another provider (Sign in with Apple): identity token, raw nonce and authorization code.</summary>
public sealed class OAuthCredential(string providerId, string idToken, string rawNonce, string authorizationCode) : Credential(providerId)
{
    public string IdToken { get; } = idToken;

    public string RawNonce { get; } = rawNonce;

    public string AuthorizationCode { get; } = authorizationCode;
}

/// <summary>The hosted service's provider identifiers.</summary>
public static class AuthProviderIds
{
    public const string Google = "google.com";

    public const string Apple = "apple.com";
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

/// <summary>A link refused because the credential or its e-mail address belongs to another account.</summary>
public class AccountLinkException : AuthException
{
    public AccountLinkException(int errorCode, string message, Exception? innerException = null)
        : base(errorCode, message, innerException)
    {
    }
}

/// <summary>Error codes of the hosted authentication service that the client tells apart.</summary>
public static class AuthError
{
    /// <summary>Any failure without a code of its own.</summary>
    public const int Failure = 1;

    /// <summary>The custom token is forged, expired or of another kind.</summary>
    public const int InvalidCustomToken = 2;

    /// <summary>The sign-in method is not available on this device.</summary>
    public const int OperationNotAllowed = 7;

    /// <summary>The credential's e-mail address belongs to another account.</summary>
    public const int EmailAlreadyInUse = 8;

    /// <summary>The credential belongs to another account.</summary>
    public const int CredentialAlreadyInUse = 10;

    /// <summary>The service no longer knows the user.</summary>
    public const int UserNotFound = 14;

    /// <summary>The provider to unlink is not linked.</summary>
    public const int NoSuchProvider = 16;

    /// <summary>The user's session is no longer accepted; the user has to sign in again.</summary>
    public const int InvalidUserToken = 17;

    /// <summary>The service could not be reached.</summary>
    public const int NetworkRequestFailed = 19;

    private static readonly Dictionary<int, string> Names = new()
    {
        [Failure] = nameof(Failure),
        [InvalidCustomToken] = nameof(InvalidCustomToken),
        [OperationNotAllowed] = nameof(OperationNotAllowed),
        [EmailAlreadyInUse] = nameof(EmailAlreadyInUse),
        [CredentialAlreadyInUse] = nameof(CredentialAlreadyInUse),
        [UserNotFound] = nameof(UserNotFound),
        [NoSuchProvider] = nameof(NoSuchProvider),
        [InvalidUserToken] = nameof(InvalidUserToken),
        [NetworkRequestFailed] = nameof(NetworkRequestFailed),
    };

    /// <summary>The name of an error code; a code without a name is written as its number.</summary>
    public static string NameOf(int errorCode) =>
        Names.TryGetValue(errorCode, out var name) ? name : errorCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The outcome of the client library's start-up check.</summary>
public enum DependencyStatus
{
    Available = 0,

    /// <summary>The sign-in service's address or key is not configured.</summary>
    UnavailableMissing = 1,
}

/// <summary>
/// The authentication client library as the game starts it: its default instance and its start-up check.
/// </summary>
public sealed class AuthPlatform
{
    private readonly Func<DependencyStatus> _checkDependencies;

    public AuthPlatform(IAuthInstance defaultInstance, Func<DependencyStatus> checkDependencies)
    {
        DefaultInstance = defaultInstance ?? throw new ArgumentNullException(nameof(defaultInstance));
        _checkDependencies = checkDependencies ?? throw new ArgumentNullException(nameof(checkDependencies));
    }

    public IAuthInstance DefaultInstance { get; }

    /// <summary>The library over the local backend's sign-in service: ready once the service's address and key are known.</summary>
    public static AuthPlatform Local(LocalAuthInstance instance) =>
        new(instance, () => instance.HasEndpoint ? DependencyStatus.Available : DependencyStatus.UnavailableMissing);

    /// <summary>Checks that the library can work; nothing is installed or repaired on this desktop.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(_checkDependencies());
}
