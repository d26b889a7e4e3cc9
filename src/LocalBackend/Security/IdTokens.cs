using System.Security.Claims;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Tidecall.LocalBackend.Security;

/// <summary>
/// The tokens of the local sign-in service: signed JWTs (HMAC-SHA256 with the installation's signing key)
/// whose subject is the player id. ID tokens are the bearer tokens every cloud function that needs a player
/// checks here; custom tokens (minted for a device id, exchanged once for an ID token) and refresh tokens
/// (which renew an expired ID token) carry their own audience, so no kind of token passes for another.
/// </summary>
public sealed class IdTokens
{
    internal const string Issuer = "tidecall-local-backend";
    internal const string Audience = "tidecall-client";
    internal const string CustomTokenAudience = "tidecall-sign-in";
    internal const string RefreshTokenAudience = "tidecall-refresh";
    internal const string HubTokenAudience = "tidecall-hub";

    /// <summary>How long an ID token opens the cloud functions.</summary>
    public static readonly TimeSpan IdTokenLifetime = TimeSpan.FromHours(1);

    /// <summary>How long a custom token can be exchanged: only for the sign-in that asked for it.</summary>
    public static readonly TimeSpan CustomTokenLifetime = TimeSpan.FromMinutes(5);

    /// <summary>How long a signed-in device can renew its ID token without signing in again.</summary>
    public static readonly TimeSpan RefreshTokenLifetime = TimeSpan.FromDays(90);

    /// <summary>How long a hub access token opens new hub connections; the client renews its connection by then.</summary>
    public static readonly TimeSpan HubTokenLifetime = TimeSpan.FromHours(12);

    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly SymmetricSecurityKey _key;
    private readonly TimeProvider _clock;
    private readonly TokenValidationParameters _validation;
    private readonly TokenValidationParameters _customTokenValidation;
    private readonly TokenValidationParameters _refreshTokenValidation;
    private readonly TokenValidationParameters _hubTokenValidation;

    public IdTokens(InstallationSecrets secrets, TimeProvider clock)
    {
        _key = new SymmetricSecurityKey(secrets.SigningKey);
        _clock = clock;
        _validation = new TokenValidationParameters
        {
            ValidIssuer = Issuer,
            ValidAudience = Audience,
            IssuerSigningKey = _key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            RequireExpirationTime = true,
            RequireSignedTokens = true,
            ClockSkew = TimeSpan.FromSeconds(30),
            LifetimeValidator = ValidateLifetime,
        };
        _customTokenValidation = _validation.Clone();
        _customTokenValidation.ValidAudience = CustomTokenAudience;
        _refreshTokenValidation = _validation.Clone();
        _refreshTokenValidation.ValidAudience = RefreshTokenAudience;
        _hubTokenValidation = _validation.Clone();
        _hubTokenValidation.ValidAudience = HubTokenAudience;
    }

    /// <summary>An ID token for <paramref name="playerId"/> valid for <paramref name="lifetime"/> from now.</summary>
    public string Issue(Guid playerId, TimeSpan lifetime) => Issue(playerId, lifetime, Audience);

    /// <summary>A custom token for <paramref name="playerId"/>, to be exchanged for an ID token.</summary>
    public string IssueCustomToken(Guid playerId) => Issue(playerId, CustomTokenLifetime, CustomTokenAudience);

    /// <summary>A refresh token for <paramref name="playerId"/>.</summary>
    public string IssueRefreshToken(Guid playerId) => Issue(playerId, RefreshTokenLifetime, RefreshTokenAudience);

    /// <summary>
    /// A hub access token for <paramref name="playerId"/>, handed out by "Negotiate". Each one carries its own
    /// id, so that two clients negotiating in the same second never hold the same token.
    /// </summary>
    public string IssueHubToken(Guid playerId) => Issue(playerId, HubTokenLifetime, HubTokenAudience, tokenId: Guid.NewGuid().ToString("N"));

    /// <summary>The player of a valid ID token; null for a forged, expired or malformed one, or another kind of token.</summary>
    public Task<Guid?> ValidateAsync(string token) => ValidateAsync(token, _validation);

    /// <summary>The player of a valid custom token, or null.</summary>
    public Task<Guid?> ValidateCustomTokenAsync(string token) => ValidateAsync(token, _customTokenValidation);

    /// <summary>The player of a valid refresh token, or null.</summary>
    public Task<Guid?> ValidateRefreshTokenAsync(string token) => ValidateAsync(token, _refreshTokenValidation);

    /// <summary>The player of a valid hub access token, or null.</summary>
    public Task<Guid?> ValidateHubTokenAsync(string token) => ValidateAsync(token, _hubTokenValidation);

    private string Issue(Guid playerId, TimeSpan lifetime, string audience, string? tokenId = null)
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = audience,
            Subject = new ClaimsIdentity([new Claim(JwtRegisteredClaimNames.Sub, playerId.ToString("D"))]),
            IssuedAt = now,
            NotBefore = now,
            Expires = now + lifetime,
            SigningCredentials = new SigningCredentials(_key, SecurityAlgorithms.HmacSha256),
            Claims = tokenId == null ? null : new Dictionary<string, object> { [JwtRegisteredClaimNames.Jti] = tokenId },
        });
    }

    private async Task<Guid?> ValidateAsync(string? token, TokenValidationParameters validation)
    {
        if (string.IsNullOrWhiteSpace(token) || token.Length > 8192)
        {
            return null;
        }
        var result = await _handler.ValidateTokenAsync(token, validation).ConfigureAwait(false);
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt)
        {
            return null;
        }
        return Guid.TryParseExact(jwt.Subject, "D", out var playerId) && playerId != Guid.Empty ? playerId : null;
    }

    private bool ValidateLifetime(DateTime? notBefore, DateTime? expires, SecurityToken token, TokenValidationParameters parameters)
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        var skew = parameters.ClockSkew;
        return expires is { } end && now <= end.ToUniversalTime() + skew &&
               (notBefore is not { } start || now + skew >= start.ToUniversalTime());
    }
}
