using System.Net;
using System.Text;
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Domain.Logging;
using Kavel.Services.Serialization;
using SharedContracts.Exceptions;

namespace BackendAPI.Infrastructure.Http;

/// <summary>
/// Posts JSON to a function address over the one shared HTTP client under a pessimistic time limit, then
/// turns the answer into the record (decoded by the processor chain), the server exception of an HTTP 400,
/// or the HTTP client's request failure for any other unsuccessful status.
/// </summary>
public sealed class HttpClientWrapper : IHttpClientWrapper
{
    private const int _defaultTimout = 10;

    private readonly HttpClient _httpClient;
    private readonly Dictionary<string, string> _headers = new(StringComparer.Ordinal);
    private readonly object _headerLock = new();
    private readonly IHttpResponseProcessor _responseProcessor;
    private readonly ILogger _logger;
    private readonly ISerializationService _serializationService;

    public HttpClientWrapper(ILogger logger, HttpClient httpClient, ISerializationService serializationService)
    {
        _logger = logger;
        _httpClient = httpClient;
        _serializationService = serializationService;
        _responseProcessor = new GZipResponseProcessor(logger, serializationService);
        _responseProcessor.SetNext(new StringResponseProcessor(logger, serializationService));
        _responseProcessor.EnableLogging(false);
    }

    public void SetContentHeader(string name, string value) => _headers[name] = value;

    public void SetRequestHeader(string name, string value)
    {
        lock (_headerLock)
        {
            _httpClient.DefaultRequestHeaders.Remove(name);
            _httpClient.DefaultRequestHeaders.Add(name, value);
        }
    }

    public async Task<T> DoPostAsync<T>(Uri fullUri, object? postContent, string? authToken, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
    {
        using var response = await ExchangeAsync(fullUri, postContent, authToken, timeoutInSeconds, awaiter).ConfigureAwait(false);
        await ThrowOnErrorStatusAsync(response, fullUri).ConfigureAwait(false);
        return await _responseProcessor.ProcessResponseAsync<T>(response).ConfigureAwait(false);
    }

    public async Task DoPostAsync(Uri fullUri, object? postContent, string? authToken, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null)
    {
        using var response = await ExchangeAsync(fullUri, postContent, authToken, timeoutInSeconds, awaiter).ConfigureAwait(false);
        await ThrowOnErrorStatusAsync(response, fullUri).ConfigureAwait(false);
    }

    /// <summary>
    /// Sends and receives under the time limit. When the limit expires the wait is abandoned with a
    /// <see cref="TimeoutException"/>; the exchange runs on and its late outcome is dropped.
    /// </summary>
    private async Task<HttpResponseMessage> ExchangeAsync(Uri fullUri, object? postContent, string? authToken, int? timeoutInSeconds, HttpRequestAwaiter? awaiter)
    {
        var limit = TimeSpan.FromSeconds(timeoutInSeconds ?? _defaultTimout);
        var exchange = SendAsync(fullUri, postContent, authToken, awaiter);
        try
        {
            return await exchange.WaitAsync(limit).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            DropLateOutcome(exchange);
            throw;
        }
    }

    private Task<HttpResponseMessage> SendAsync(Uri fullUri, object? postContent, string? authToken, HttpRequestAwaiter? awaiter)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, fullUri);
        Task<HttpResponseMessage> sending;
        try
        {
            if (!string.IsNullOrEmpty(authToken))
            {
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", authToken);
            }
            var body = postContent != null ? _serializationService.Serialize(postContent) : "{}";
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            sending = _httpClient.SendAsync(request);
        }
        catch
        {
            request.Dispose();
            throw;
        }
        // The request is released once the response has arrived or the send has failed, not before.
        _ = sending.ContinueWith(static (_, message) => ((HttpRequestMessage)message!).Dispose(), request,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

        // Strict: an awaiter completed before fails this call, while the request that has gone out runs on.
        if (awaiter?.RequestSentTcs is { } sent && !sent.TrySetResult(true))
        {
            DropLateOutcome(sending);
            return Task.FromException<HttpResponseMessage>(
                new InvalidOperationException("The request-sent signal of this call had already been completed."));
        }
        return sending;
    }

    private async Task ThrowOnErrorStatusAsync(HttpResponseMessage response, Uri fullUri)
    {
        if (response.StatusCode == HttpStatusCode.BadRequest)
        {
            throw await ReadServerExceptionAsync(response, fullUri).ConfigureAwait(false);
        }
        try
        {
            response.EnsureSuccessStatusCode();
        }
        catch (HttpRequestException)
        {
            var code = (int)response.StatusCode;
            _logger.LogError(string.Format("Error:{0} {1}({2}): {3}",
                nameof(HttpRequestException), code, response.StatusCode, fullUri.GetLeftPart(UriPartial.Path)));
            throw;
        }
    }

    /// <summary>
    /// The server exception an HTTP 400 body names. A body that names none (JSON null, an unknown or
    /// non-exception "_type", not JSON at all) becomes an <see cref="UnreadableErrorResponseException"/>
    /// carrying the status and the function name, never a null reference.
    /// </summary>
    private async Task<Exception> ReadServerExceptionAsync(HttpResponseMessage response, Uri fullUri)
    {
        var functionName = fullUri.Segments.Length > 0 ? Uri.UnescapeDataString(fullUri.Segments[^1]) : fullUri.AbsolutePath;
        try
        {
            var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var exception = await _serializationService.DeserializeAsync<Exception>(body, CancellationToken.None).ConfigureAwait(false);
            return exception is BaseApiException
                ? exception
                : new UnreadableErrorResponseException(response.StatusCode, functionName, exception);
        }
        catch (Exception failure) when (failure is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            return new UnreadableErrorResponseException(response.StatusCode, functionName, failure);
        }
    }

    private static void DropLateOutcome(Task<HttpResponseMessage> exchange) =>
        _ = exchange.ContinueWith(
            static late =>
            {
                if (late.IsCompletedSuccessfully)
                {
                    late.Result.Dispose();
                }
                else
                {
                    _ = late.Exception;
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
}
