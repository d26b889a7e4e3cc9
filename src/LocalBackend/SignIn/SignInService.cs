/*
 * Answers the local backend's sign-in requests, carrying each from the path test to one JSON reply
 * or a bare status. Handles claims the request, then HandleAsync checks the function key, the HTTP
 * method and the operation name, in that order. The helpers read the body, resolve the player and
 * write the answer; they signal an expected failure by throwing Refusal, which HandleAsync alone
 * turns into a reply. The service keeps no state of its own between requests: accounts live in
 * PlayerAccounts and tokens come from IdTokens.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;
using Tidecall.LocalBackend.Hosting;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.SignIn;

/// <summary>
/// The local sign-in service, answering <c>POST /auth/v1/{operation}?code=KEY</c>:
/// "exchangeCustomToken" turns a custom token into an ID token and a refresh token, "refreshIdToken" renews
/// the ID token, "lookup" (bearer ID token) gives the account's times and linked providers, and
/// "unlinkProvider" (bearer ID token) removes a linked provider. A wrong key is 401; every other refusal is
/// 400 with <c>{"errorCode", "message"}</c>, the codes of <see cref="SignInErrors"/>. Tokens are never logged.
/// </summary>
internal sealed class SignInService
{
    public const string PathPrefix = "/auth/v1/";

    /// <summary>
    /// Web defaults write camelCase names and read them without regard to case, so ErrorCode
    /// travels as "errorCode". Renaming a property of the records below therefore changes the wire
    /// format.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly InstallationSecrets _secrets;
    private readonly IdTokens _tokens;
    private readonly PlayerAccounts _players;
    private readonly Action<string> _log;

    public SignInService(InstallationSecrets secrets, IdTokens tokens, PlayerAccounts players, Action<string> log)
    {
        _secrets = secrets;
        _tokens = tokens;
        _players = players;
        _log = log;
    }

    /// <summary>
    /// The trailing slash is trimmed because StartsWithSegments compares whole segments: "/auth/v1"
    /// and "/auth/v1/lookup" match, "/auth/v1x" does not. Ordinal makes the match case-sensitive.
    /// </summary>
    public static bool Handles(HttpRequest request) => request.Path.StartsWithSegments(PathPrefix.TrimEnd('/'), StringComparison.Ordinal);

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        // The prefix is 9 characters long, so "/auth/v1/lookup" gives "lookup". The bare
        // "/auth/v1" (8) and "/auth/v1/" (9) give an empty operation, which ends in the 404 of the
        // switch.
        var operation = (request.Path.Value ?? string.Empty).Length > PathPrefix.Length ? request.Path.Value![PathPrefix.Length..] : string.Empty;
        // The key comes first, so a request with a wrong key gets 401 even if it is also a GET or
        // names an unknown operation.
        if (!_secrets.IsFunctionKey(FunctionPipeline.FunctionKeyOf(request)))
        {
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        // This answer and the 401 and 404 carry a status but no JSON body, so a client can't
        // expect an errorCode in them.
        if (!HttpMethods.IsPost(request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = HttpMethods.Post;
            return;
        }
        // Refusals become 400 with their own code. A cancellation caused by the client hanging up
        // is dropped, as nobody is left to answer. Other exceptions are answered only while the
        // response has not started; after that the status can't change, so they leave this method.
        try
        {
            switch (operation)
            {
                case "exchangeCustomToken":
                {
                    var body = await ReadAsync<TokenRequest>(context);
                    var playerId = await _tokens.ValidateCustomTokenAsync(body.CustomToken ?? string.Empty);
                    await AnswerTokensAsync(context, playerId, SignInErrors.InvalidCustomToken, "The custom token is not valid.");
                    return;
                }
                case "refreshIdToken":
                {
                    var body = await ReadAsync<TokenRequest>(context);
                    var playerId = await _tokens.ValidateRefreshTokenAsync(body.RefreshToken ?? string.Empty);
                    await AnswerTokensAsync(context, playerId, SignInErrors.InvalidUserToken, "The refresh token is not valid.");
                    return;
                }
                case "lookup":
                {
                    var account = await SignedInAccountAsync(context);
                    await WriteAsync(context, StatusCodes.Status200OK, AccountAnswer.Of(account));
                    return;
                }
                case "unlinkProvider":
                {
                    // The token is checked before the body is read, so a bad token is reported as
                    // such even when the body is malformed too.
                    var account = await SignedInAccountAsync(context);
                    var body = await ReadAsync<UnlinkRequest>(context);
                    // An empty id is refused before the accounts are touched, with the same code
                    // as a provider that UnlinkProvider reports as not removed.
                    if (string.IsNullOrEmpty(body.ProviderId) || !_players.UnlinkProvider(account.PlayerId, body.ProviderId))
                    {
                        throw new Refusal(SignInErrors.NoSuchProvider, "The provider is not linked to this account.");
                    }
                    // The account is looked up again after the change, so the answer does not rely
                    // on the record fetched before it.
                    await WriteAsync(context, StatusCodes.Status200OK, AccountAnswer.Of(_players.Find(account.PlayerId)!));
                    return;
                }
                default:
                    context.Response.StatusCode = StatusCodes.Status404NotFound;
                    return;
            }
        }
        catch (Refusal refusal)
        {
            await WriteAsync(context, StatusCodes.Status400BadRequest, new ErrorAnswer(refusal.Code, refusal.Message));
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception failure) when (!context.Response.HasStarted)
        {
            // The exception's type and message go to the log, while the client gets a fixed text
            // that reveals neither.
            _log($"[{nameof(SignInService)}] {operation} failed: {failure.GetType().Name}: {failure.Message}");
            await WriteAsync(context, StatusCodes.Status400BadRequest, new ErrorAnswer(SignInErrors.Failure, "The request could not be served."));
        }
    }

    /// <summary>
    /// Shared end of both token operations; the caller supplies the code and message for a null
    /// player id, since a bad custom token and a bad refresh token are reported differently.
    /// </summary>
    private async Task AnswerTokensAsync(HttpContext context, Guid? playerId, int invalidCode, string invalidMessage)
    {
        if (playerId is not { } id)
        {
            throw new Refusal(invalidCode, invalidMessage);
        }
        // Recording comes before issuing, so a valid token whose account is gone yields
        // UserNotFound and no new tokens. A refresh counts as a sign-in here as well.
        if (!_players.RecordSignIn(id))
        {
            throw new Refusal(SignInErrors.UserNotFound, "There is no account for this user.");
        }
        await WriteAsync(context, StatusCodes.Status200OK, new TokenAnswer(
            id.ToString("D"), _tokens.Issue(id, IdTokens.IdTokenLifetime), _tokens.IssueRefreshToken(id), (long)IdTokens.IdTokenLifetime.TotalSeconds));
    }

    /// <summary>
    /// Separates two failures: a token that does not validate gives InvalidUserToken, a valid one
    /// without an account gives UserNotFound.
    /// </summary>
    private async Task<PlayerAccount> SignedInAccountAsync(HttpContext context)
    {
        var playerId = await _tokens.ValidateAsync(FunctionPipeline.ReadBearer(context.Request) ?? string.Empty);
        if (playerId is not { } id)
        {
            throw new Refusal(SignInErrors.InvalidUserToken, "The ID token is not valid.");
        }
        return _players.Find(id) ?? throw new Refusal(SignInErrors.UserNotFound, "There is no account for this user.");
    }

    private static async Task<T> ReadAsync<T>(HttpContext context) where T : class
    {
        try
        {
            using var limited = new MemoryStream();
            await context.Request.Body.CopyToAsync(limited, context.RequestAborted);
            // A body of exactly 65,536 bytes passes; 65,537 bytes or an empty body is refused.
            if (limited.Length is 0 or > 64 * 1024)
            {
                throw new Refusal(SignInErrors.Failure, "The request body is missing or too large.");
            }
            // Copying left the position at the end; without the rewind the deserializer would find
            // no JSON. A body holding just the literal null parses, and is refused by the null
            // check.
            limited.Position = 0;
            return await JsonSerializer.DeserializeAsync<T>(limited, Json, context.RequestAborted)
                   ?? throw new Refusal(SignInErrors.Failure, "The request body is null.");
        }
        catch (JsonException)
        {
            throw new Refusal(SignInErrors.Failure, "The request body is not valid JSON.");
        }
    }

    private static async Task WriteAsync<T>(HttpContext context, int status, T answer)
    {
        // Status and headers are set before serializing, because they are fixed once the body
        // starts to be sent. The no-store header keeps tokens and account data out of caches.
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        await JsonSerializer.SerializeAsync(context.Response.Body, answer, Json, context.RequestAborted);
    }

    /// <summary>
    /// Its message is sent to the client as it stands, so it must never contain tokens or internal
    /// details.
    /// </summary>
    private sealed class Refusal(int code, string message) : Exception(message)
    {
        public int Code { get; } = code;
    }

    /// <summary>
    /// Serves both token operations, each reading just its own field; the other may be missing and
    /// is then null.
    /// </summary>
    private sealed record TokenRequest(string? CustomToken, string? RefreshToken);

    private sealed record UnlinkRequest(string? ProviderId);

    private sealed record TokenAnswer(string UserId, string IdToken, string RefreshToken, long ExpiresIn);

    private sealed record ErrorAnswer(int ErrorCode, string Message);

    private sealed record AccountAnswer(string UserId, long CreatedAt, long LastSignInAt, IReadOnlyList<string> Providers)
    {
        public static AccountAnswer Of(PlayerAccount account) =>
            new(account.PlayerId.ToString("D"), account.CreatedAt, account.LastSignInAt, account.Providers);
    }
}

/// <summary>The error codes of the sign-in service's refusals, the ones its client library reports.</summary>
internal static class SignInErrors
{
    /// <summary>
    /// These numbers are sent as errorCode, so changing one changes what clients receive. Failure
    /// covers unusable bodies and unexpected exceptions.
    /// </summary>
    public const int Failure = 1;
    public const int InvalidCustomToken = 2;
    public const int UserNotFound = 14;
    public const int NoSuchProvider = 16;
    /// <summary>
    /// Used for rejected refresh tokens as well as rejected ID tokens.
    /// </summary>
    public const int InvalidUserToken = 17;
}
