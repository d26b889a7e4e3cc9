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

/// <summary>Decodes a gzip body (RFC 1952) straight into the record.</summary>
public sealed class GZipResponseProcessor(ILogger logger, ISerializationService serializationService)
    : BaseResponseProcessor(logger, serializationService)
{
    public override string ContentEncoding => "gzip";

    protected override async Task<T> ProcessResponseInternalAsync<T>(HttpResponseMessage httpResponse)
    {
        await using var body = await httpResponse.Content.ReadAsStreamAsync().ConfigureAwait(false);
        await using var decompressed = new GZipStream(body, CompressionMode.Decompress);
        // A JSON null body reads as null, as the serialiser gives it.
        return (await SerializationService.DeserializeAsync<T>(decompressed, CancellationToken.None).ConfigureAwait(false))!;
    }
}

/// <summary>Decodes a raw deflate body (RFC 1951) straight into the record.</summary>
public sealed class DeflateResponseProcessor(ILogger logger, ISerializationService serializationService)
    : BaseResponseProcessor(logger, serializationService)
{
    public override string ContentEncoding => "deflate";

    protected override async Task<T> ProcessResponseInternalAsync<T>(HttpResponseMessage httpResponse)
    {
        await using var body = await httpResponse.Content.ReadAsStreamAsync().ConfigureAwait(false);
        await using var decompressed = new DeflateStream(body, CompressionMode.Decompress);
        // A JSON null body reads as null, as the serialiser gives it.
        return (await SerializationService.DeserializeAsync<T>(decompressed, CancellationToken.None).ConfigureAwait(false))!;
    }
}

/// <summary>Reads an uncompressed body straight into the record.</summary>
public sealed class StringResponseProcessor(ILogger logger, ISerializationService serializationService)
    : BaseResponseProcessor(logger, serializationService)
{
    public override string ContentEncoding => "none";

    protected override async Task<T> ProcessResponseInternalAsync<T>(HttpResponseMessage httpResponse)
    {
        var body = await httpResponse.Content.ReadAsStreamAsync().ConfigureAwait(false);
        // A JSON null body reads as null, as the serialiser gives it.
        return (await SerializationService.DeserializeAsync<T>(body, CancellationToken.None).ConfigureAwait(false))!;
    }
}
