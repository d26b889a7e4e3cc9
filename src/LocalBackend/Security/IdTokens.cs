using System.Security.Claims;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Tidecall.LocalBackend.Security;

/// <summary>
/// The ID tokens of the local sign-in service: signed JWTs (HMAC-SHA256 with the installation's signing key)
/// whose subject is the player id. Every cloud function that needs a player checks the bearer token here.
/// </summary>
public sealed class IdTokens
{
    internal const string Issuer = "tidecall-local-backend";
    internal const string Audience = "tidecall-client";

    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly SymmetricSecurityKey _key;
    private readonly TimeProvider _clock;
    private readonly TokenValidationParameters _validation;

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
    }

    /// <summary>A token for <paramref name="playerId"/> valid for <paramref name="lifetime"/> from now.</summary>
    public string Issue(Guid playerId, TimeSpan lifetime)
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = Audience,
            Subject = new ClaimsIdentity([new Claim(JwtRegisteredClaimNames.Sub, playerId.ToString("D"))]),
            IssuedAt = now,
            NotBefore = now,
            Expires = now + lifetime,
            SigningCredentials = new SigningCredentials(_key, SecurityAlgorithms.HmacSha256),
        });
    }

    /// <summary>The player of a valid token; null for a forged, expired or malformed one.</summary>
    public async Task<Guid?> ValidateAsync(string token)
    {
        if (string.IsNullOrWhiteSpace(token) || token.Length > 8192)
        {
            return null;
        }
        var result = await _handler.ValidateTokenAsync(token, _validation).ConfigureAwait(false);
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
