using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using BackendAPI.Domain.Logging;
using Kavel.Services.Serialization;

namespace BackendAPI.Infrastructure.Http;

/// <summary>One link of the chain that decodes a successful answer according to its Content-Encoding.</summary>
public interface IHttpResponseProcessor
{
    Task<T> ProcessResponseAsync<T>(HttpResponseMessage httpResponse);

    /// <summary>Appends <paramref name="next"/> at the end of the chain.</summary>
    void SetNext(IHttpResponseProcessor next);

    /// <summary>Switches the response-size line of this one processor.</summary>
    void EnableLogging(bool enable);
}

/// <summary>
/// A processor takes an answer whose Content-Encoding values hold its <see cref="ContentEncoding"/> exactly
/// (or, for "none", an answer without Content-Encoding) and hands any other answer down the chain.
/// </summary>
public abstract class BaseResponseProcessor : IHttpResponseProcessor
{
    private readonly ILogger _logger;
    private IHttpResponseProcessor? _nextProcessor;
    private bool _enableLogging;

    protected BaseResponseProcessor(ILogger logger, ISerializationService serializationService)
    {
        _logger = logger;
        SerializationService = serializationService;
    }

    protected ISerializationService SerializationService { get; }

    public abstract string ContentEncoding { get; }

    public virtual Task<T> ProcessResponseAsync<T>(HttpResponseMessage httpResponse)
    {
        ArgumentNullException.ThrowIfNull(httpResponse);
        var encodings = httpResponse.Content.Headers.ContentEncoding;
        var takes = encodings.Count == 0
            ? ContentEncoding == "none"
            : encodings.Any(encoding => string.Equals(encoding, ContentEncoding, StringComparison.Ordinal));
        if (takes)
        {
            if (_enableLogging)
            {
                LogResponseSize(httpResponse);
            }
            return ProcessResponseInternalAsync<T>(httpResponse);
        }
        if (_nextProcessor != null)
        {
            return _nextProcessor.ProcessResponseAsync<T>(httpResponse);
        }
        throw new InvalidOperationException("No processor found for " + string.Join(", ", encodings) + " encoding");
    }

    public virtual void SetNext(IHttpResponseProcessor next)
    {
        if (_nextProcessor != null)
        {
            _nextProcessor.SetNext(next);
        }
        else
        {
            _nextProcessor = next;
        }
    }

    public virtual void EnableLogging(bool enable) => _enableLogging = enable;

    protected abstract Task<T> ProcessResponseInternalAsync<T>(HttpResponseMessage httpResponse);

    /// <summary>Smallest buffer the decoded body is read into; bodies of a few kilobytes fit it whole.</summary>
    private const int MinimumBodyBuffer = 16 * 1024;

    /// <summary>Largest first buffer, whatever the headers announce; a larger body grows it as it arrives.</summary>
    private const int MaximumFirstBodyBuffer = 4 * 1024 * 1024;

    /// <summary>A compressed game-data reply is about a sixth of its JSON: the buffer starts near the decoded size.</summary>
    protected const int ExpectedCompressionRatio = 6;

    /// <summary>
    /// Reads the decoded body whole into one pooled buffer, then the record from it in one synchronous pass: reading
    /// straight from the stream, the serialiser refills its own buffer piece by piece and reads every polymorphic
    /// record ahead once before its converter may read it, which costs more than the single copy made here.
    /// A JSON null body reads as null, as the serialiser gives it.
    /// </summary>
    protected async Task<T> DeserializeBodyAsync<T>(Stream decoded, long? expectedLength)
    {
        long expected = expectedLength ?? 0;
        // A large body's readers are woken now, to be up by the time it has been received and inflated.
        SerializationService.ExpectText<T>(expected);
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(expected, MinimumBodyBuffer, MaximumFirstBodyBuffer));
        int filled = 0;
        try
        {
            while (true)
            {
                if (filled == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(checked(buffer.Length * 2));
                    buffer.AsSpan(0, filled).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int read = await decoded.ReadAsync(buffer.AsMemory(filled)).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }
                filled += read;
            }
            return SerializationService.Deserialize<T>(new ReadOnlyMemory<byte>(buffer, 0, filled))!;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void LogResponseSize(HttpResponseMessage httpResponse)
    {
        if (httpResponse.Content.Headers.ContentLength is { } length)
        {
            _logger.Log("Response size: " + (length / 1024.0).ToString("F2", CultureInfo.InvariantCulture) + "Kb");
        }
        else if (httpResponse.Headers.TransferEncodingChunked == true)
        {
            _logger.Log("Response size: The response is chunked, so the size is not known in advance.");
        }
        else
        {
            _logger.Log("Response size: Content-Length header is missing and the response is not chunked.");
        }
    }
}

/// <summary>Decodes a gzip body (RFC 1952) into the record.</summary>
public sealed class GZipResponseProcessor(ILogger logger, ISerializationService serializationService)
    : BaseResponseProcessor(logger, serializationService)
{
    public override string ContentEncoding => "gzip";

    protected override async Task<T> ProcessResponseInternalAsync<T>(HttpResponseMessage httpResponse)
    {
        await using var body = await httpResponse.Content.ReadAsStreamAsync().ConfigureAwait(false);
        await using var decompressed = new GZipStream(body, CompressionMode.Decompress);
        return await DeserializeBodyAsync<T>(decompressed, httpResponse.Content.Headers.ContentLength * ExpectedCompressionRatio).ConfigureAwait(false);
    }
}

/// <summary>Decodes a raw deflate body (RFC 1951) into the record.</summary>
public sealed class DeflateResponseProcessor(ILogger logger, ISerializationService serializationService)
    : BaseResponseProcessor(logger, serializationService)
{
    public override string ContentEncoding => "deflate";

    protected override async Task<T> ProcessResponseInternalAsync<T>(HttpResponseMessage httpResponse)
    {
        await using var body = await httpResponse.Content.ReadAsStreamAsync().ConfigureAwait(false);
        await using var decompressed = new DeflateStream(body, CompressionMode.Decompress);
        return await DeserializeBodyAsync<T>(decompressed, httpResponse.Content.Headers.ContentLength * ExpectedCompressionRatio).ConfigureAwait(false);
    }
}

/// <summary>Reads an uncompressed body into the record.</summary>
public sealed class StringResponseProcessor(ILogger logger, ISerializationService serializationService)
    : BaseResponseProcessor(logger, serializationService)
{
    public override string ContentEncoding => "none";

    protected override async Task<T> ProcessResponseInternalAsync<T>(HttpResponseMessage httpResponse)
    {
        await using var body = await httpResponse.Content.ReadAsStreamAsync().ConfigureAwait(false);
        return await DeserializeBodyAsync<T>(body, httpResponse.Content.Headers.ContentLength).ConfigureAwait(false);
    }
}
