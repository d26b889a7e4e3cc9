using System.Buffers;
using System.IO.Compression;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;
using SharedContracts;
using SharedContracts.Exceptions;
using SharedContracts.Serialization;
using Tidecall.LocalBackend.Functions;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Hosting;

/// <summary>
/// Answers <c>POST /v4/{function}?code=KEY</c>: checks the function key, the function name, the client's
/// version and, where the function needs a player, the bearer ID token of an existing player; reads the request record, runs the
/// function and writes its response as JSON, gzip-compressed when the client accepts gzip.
/// Failures are answered, never thrown: a wrong key or a bad token 401, an unknown function 404, a too-old
/// client or a malformed body 400 with the server exception the client rethrows; a method other than POST
/// (methods are case-sensitive) 405, a body that is not JSON by its content type 415, a body over
/// <see cref="MaxRequestBytes"/> 413.
/// </summary>
internal sealed class FunctionPipeline
{
    internal const long MaxRequestBytes = 1024 * 1024;
    private static readonly string PathPrefix = $"/v{Constants.CURRENT_API_VERSION}/";

    private readonly FunctionTable _functions;
    private readonly InstallationSecrets _secrets;
    private readonly IdTokens _tokens;
    private readonly PlayerAccounts _players;
    private readonly Version _minimumAppVersion;
    private readonly Action<string> _log;

    public FunctionPipeline(FunctionTable functions, InstallationSecrets secrets, IdTokens tokens, PlayerAccounts players, Version minimumAppVersion, Action<string> log)
    {
        _functions = functions;
        _secrets = secrets;
        _tokens = tokens;
        _players = players;
        _minimumAppVersion = minimumAppVersion;
        _log = log;
    }

    public async Task HandleAsync(HttpContext context)
    {
        var functionName = "?";
        try
        {
            var request = context.Request;
            var path = request.Path.Value ?? string.Empty;
            if (!path.StartsWith(PathPrefix, StringComparison.Ordinal) || path.Length == PathPrefix.Length ||
                path.IndexOf('/', PathPrefix.Length) >= 0)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            if (!_secrets.IsFunctionKey(FunctionKeyOf(request)))
            {
                context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                return;
            }
            functionName = path[PathPrefix.Length..];
            if (!_functions.TryGet(functionName, out var function))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            // Methods are case-sensitive: "post" is not POST.
            if (!string.Equals(request.Method, HttpMethods.Post, StringComparison.Ordinal))
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = HttpMethods.Post;
                return;
            }
            if (!IsJson(request.ContentType))
            {
                context.Response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
                context.Response.Headers.Accept = "application/json";
                return;
            }
            if (request.ContentLength is > MaxRequestBytes)
            {
                context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }
            if (!Version.TryParse(request.Headers[Constants.Headers.HEADER_APP_VERSION].ToString(), out var appVersion) ||
                appVersion < _minimumAppVersion)
            {
                await WriteServerExceptionAsync(context, new UpdateRequiredException()).ConfigureAwait(false);
                return;
            }

            Guid? playerId = null;
            var bearer = ReadBearer(request);
            if (function.RequiresPlayer)
            {
                playerId = bearer == null ? null : await _tokens.ValidateAsync(bearer).ConfigureAwait(false);
                // The token of a deleted player is refused like a forged one, though its signature still holds.
                if (playerId == null || !_players.Exists(playerId.Value))
                {
                    context.Response.StatusCode = StatusCodes.Status401Unauthorized;
                    context.Response.Headers.WWWAuthenticate = "Bearer";
                    return;
                }
            }

            object? body;
            try
            {
                body = await ReadRequestAsync(context, function).ConfigureAwait(false);
            }
            catch (RequestTooLargeException)
            {
                // A body sent without its length is only found too large while it is read.
                context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }
            if (body == null)
            {
                await WriteServerExceptionAsync(context, new InvalidRequestException()).ConfigureAwait(false);
                return;
            }

            var call = new FunctionCall(playerId, request.Headers[Constants.Headers.HEADER_PLATFORM].ToString(), appVersion);
            object response;
            try
            {
                response = await function.ExecuteAsync(body, call, context.RequestAborted).ConfigureAwait(false);
            }
            catch (BaseApiException serverException)
            {
                await WriteServerExceptionAsync(context, serverException).ConfigureAwait(false);
                return;
            }
            await WriteResponseAsync(context, response, function.ResponseType).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody left to answer.
        }
        catch (Exception failure)
        {
            // Never a 500: an unexpected fault is logged here and answered as a request the backend could not serve.
            _log($"[LocalBackend] {functionName} failed: {failure.GetType().Name}: {failure.Message}");
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await WriteServerExceptionAsync(context, new InvalidRequestException()).ConfigureAwait(false);
            }
        }
    }

    /// <summary>The function key of the call, when it carries exactly one.</summary>
    internal static string? FunctionKeyOf(HttpRequest request) => request.Query["code"].Count == 1 ? request.Query["code"][0] : null;

    /// <summary>The bearer token of the Authorization header, or null.</summary>
    internal static string? ReadBearer(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    /// <summary>
    /// Whether the body is JSON by its content type: "application/json", or a "+json" type of it, whatever its
    /// parameters; a call without a content type is not.
    /// </summary>
    internal static bool IsJson(string? contentType)
    {
        return MediaTypeHeaderValue.TryParse(contentType, out var media) &&
               media.Type.Equals("application", StringComparison.OrdinalIgnoreCase) &&
               (media.SubType.Equals("json", StringComparison.OrdinalIgnoreCase) || media.Suffix.Equals("json", StringComparison.OrdinalIgnoreCase));
    }

    private static async Task<object?> ReadRequestAsync(HttpContext context, ICloudFunction function)
    {
        var request = context.Request;
        try
        {
            using var buffer = new MemoryStream();
            await CopyLimitedAsync(request.Body, buffer, context.RequestAborted).ConfigureAwait(false);
            if (buffer.Length == 0)
            {
                return null;
            }
            buffer.Position = 0;
            return await JsonSerializer.DeserializeAsync(buffer, function.RequestType, WireJsonOptions.Shared, context.RequestAborted)
                .ConfigureAwait(false);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
        catch (BadHttpRequestException refused) when (refused.StatusCode != StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        catch (BadHttpRequestException)
        {
            throw new RequestTooLargeException();
        }
    }

    private sealed class RequestTooLargeException : Exception;

    private static async Task CopyLimitedAsync(Stream source, Stream target, CancellationToken cancellation)
    {
        var chunk = new byte[16 * 1024];
        long total = 0;
        int read;
        while ((read = await source.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > MaxRequestBytes)
            {
                throw new RequestTooLargeException();
            }
            await target.WriteAsync(chunk.AsMemory(0, read), cancellation).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Writes the answer in one piece with its length: the JSON is built in memory (and compressed there), so the
    /// client receives one body rather than many small chunks. A prepared answer brings its own pieces, and its
    /// own gzip members, most of them made once for every answer.
    /// </summary>
    private static async Task WriteResponseAsync(HttpContext context, object response, Type responseType)
    {
        var http = context.Response;
        http.StatusCode = StatusCodes.Status200OK;
        http.ContentType = "application/json; charset=utf-8";
        var gzip = AcceptsGzip(context.Request);
        if (gzip)
        {
            http.Headers.ContentEncoding = "gzip";
            http.Headers.Vary = HeaderNames.AcceptEncoding;
        }
        if (response is IPreparedJsonResponse prepared)
        {
            var pieces = gzip ? prepared.GzipMembers() : prepared.Utf8JsonPieces();
            http.ContentLength = pieces.Sum(piece => (long)piece.Length);
            foreach (var piece in pieces)
            {
                http.BodyWriter.Write(piece.Span);
            }
            await http.BodyWriter.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            return;
        }
        var json = JsonSerializer.SerializeToUtf8Bytes(response, responseType, WireJsonOptions.Shared);
        if (gzip)
        {
            using var compressed = new MemoryStream(json.Length / 4 + 64);
            using (var compressor = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                compressor.Write(json);
            }
            http.ContentLength = compressed.Length;
            await http.Body.WriteAsync(compressed.GetBuffer().AsMemory(0, (int)compressed.Length), context.RequestAborted).ConfigureAwait(false);
        }
        else
        {
            http.ContentLength = json.Length;
            await http.Body.WriteAsync(json, context.RequestAborted).ConfigureAwait(false);
        }
    }

    /// <summary>Writes a server exception as the plain (never compressed) JSON body of an HTTP 400 answer.</summary>
    private static Task WriteServerExceptionAsync(HttpContext context, BaseApiException exception)
    {
        var http = context.Response;
        http.StatusCode = StatusCodes.Status400BadRequest;
        http.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync<Exception>(http.Body, exception, WireJsonOptions.Shared, context.RequestAborted);
    }

    internal static bool AcceptsGzip(HttpRequest request)
    {
        foreach (var value in request.Headers.AcceptEncoding)
        {
            if (value == null)
            {
                continue;
            }
            foreach (var part in value.Split(','))
            {
                if (!StringWithQualityHeaderValue.TryParse(part.Trim(), out var coding) ||
                    !coding.Value.Equals("gzip", StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                return coding.Quality is not { } quality || quality > 0;
            }
        }
        return false;
    }
}
