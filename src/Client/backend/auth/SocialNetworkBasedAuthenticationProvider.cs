using System.Security.Cryptography;
using System.Text;
using BackendAPI.Services_Abstraction.Authentication;
using SharedContracts.Enums;
using Tidecall.Client.Backend.Auth;

namespace BackendAPI.Services.Authentication;

/// <summary>
/// Base of the providers that sign in with a credential the player obtains from a social account. A
/// credential already held by the interaction's context is used again instead of asking the player twice.
/// </summary>
public abstract class SocialNetworkBasedAuthenticationProvider : IAuthenticationProvider
{
    private readonly IAuthPlatformService _authPlatformService;

    protected SocialNetworkBasedAuthenticationProvider(IAuthPlatformService authPlatformService)
    {
        _authPlatformService = authPlatformService;
    }

    public abstract AuthenticationMethod AuthenticationMethod { get; }

    public virtual async Task<IAuthUser> SignInAsync(IAuthenticationProvider.AuthenticationContext? context)
    {
        var auth = Auth;
        var credential = await GetCredentialAsync(context);
        return await auth.SignInWithCredentialAsync(credential);
    }

    /// <summary>Links the credential to the signed-in user; taking a credential over from another player is not possible.</summary>
    public virtual async Task<IAuthUser> LinkAuthenticationAsync(bool overwrite, IAuthenticationProvider.AuthenticationContext? context)
    {
        if (overwrite)
        {
            throw new NotImplementedException();
        }
        var user = Auth.CurrentUser ?? throw new InvalidOperationException("Nobody is signed in to link the account to.");
        var credential = await GetCredentialAsync(context);
        var result = await user.LinkWithCredentialAsync(credential);
        return result.User;
    }

    /// <summary>Asks the player for a new credential.</summary>
    protected abstract Task<Credential> GetFreshCredentialAsync();

    private IAuthInstance Auth => _authPlatformService.Auth ?? throw new InvalidOperationException("The authentication library has not been started.");

    private async Task<Credential> GetCredentialAsync(IAuthenticationProvider.AuthenticationContext? context)
    {
        var credential = context?.Credential ?? await GetFreshCredentialAsync();
        if (context != null)
        {
            context.Credential = credential;
        }
        return credential;
    }
}

/// <summary>
/// Google sign-in. The Google account picker belongs to the phone platforms; on this desktop there is
/// none, so asking the player fails with <see cref="SignInMethodNotSupportedException"/>.
/// </summary>
public sealed class GoogleAuthenticationProvider : SocialNetworkBasedAuthenticationProvider
{
    public GoogleAuthenticationProvider(IAuthPlatformService authPlatformService)
        : base(authPlatformService)
    {
    }

    public override AuthenticationMethod AuthenticationMethod => AuthenticationMethod.Google;

    protected override async Task<Credential> GetFreshCredentialAsync()
    {
        var idToken = await GetGoogleIdTokenAsync();
        return new GoogleCredential(idToken, accessToken: null);
    }

    private static Task<string> GetGoogleIdTokenAsync() =>
        Task.FromException<string>(new SignInMethodNotSupportedException(AuthenticationMethod.Google));

    /// <summary>A failure status of Google's sign-in.</summary>
    public sealed class GoogleApiException : Exception
    {
        public GoogleApiException(int statusCode, string message)
            : base(string.Format("Status code: {0} message: {1}", statusCode, message))
        {
            StatusCode = statusCode;
        }

        public int StatusCode { get; }
    }
}

/// <summary>
/// Sign in with Apple: a nonce for the request, then Apple's identity token and authorization code. Apple's
/// sign-in exists only on Apple's platforms; on this desktop the request fails with
/// <see cref="SignInMethodNotSupportedException"/>.
/// </summary>
public sealed class AppleAuthenticationProvider : SocialNetworkBasedAuthenticationProvider
{
    /// <summary>The characters of a raw nonce: digits, upper-case letters without W, lower-case letters, "-", "." and "_".</summary>
    public const string NonceCharacters = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    public AppleAuthenticationProvider(IAuthPlatformService authPlatformService)
        : base(authPlatformService)
    {
    }

    public override AuthenticationMethod AuthenticationMethod => AuthenticationMethod.Apple;

    /// <summary>
    /// A nonce of <paramref name="length"/> characters of <see cref="NonceCharacters"/>, drawn from a
    /// cryptographic source in groups of 16 bytes; bytes of 64 and above are skipped.
    /// </summary>
    public static string GenerateRandomNonce(int length = 32)
    {
        if (length < 1)
        {
            throw new ArgumentException("Expected nonce to have positive length");
        }
        var nonce = new StringBuilder(length);
        Span<byte> group = stackalloc byte[16];
        while (nonce.Length < length)
        {
            RandomNumberGenerator.Fill(group);
            foreach (var value in group)
            {
                if (nonce.Length == length)
                {
                    break;
                }
                if (value < NonceCharacters.Length)
                {
                    nonce.Append(NonceCharacters[value]);
                }
            }
        }
        return nonce.ToString();
    }

    /// <summary>The SHA-256 of the raw nonce's UTF-8 bytes as 64 lower-case hexadecimal digits.</summary>
    public static string GenerateSha256NonceFromRawNonce(string rawNonce) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));

    protected override async Task<Credential> GetFreshCredentialAsync()
    {
        var rawNonce = GenerateRandomNonce();
        var (identityToken, authorizationCode) = await GetAppleIdTokenAsync(GenerateSha256NonceFromRawNonce(rawNonce));
        return new OAuthCredential(AuthProviderIds.Apple, identityToken, rawNonce, authorizationCode);
    }

    private static Task<(string IdentityToken, string AuthorizationCode)> GetAppleIdTokenAsync(string hashedNonce) =>
        Task.FromException<(string, string)>(new SignInMethodNotSupportedException(AuthenticationMethod.Apple));
}
