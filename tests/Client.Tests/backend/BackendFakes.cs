using System.IO.Compression;
using System.Net;
using System.Text;
using BackendAPI.Domain.Logging;

namespace Tidecall.Client.Tests.Backend;

/// <summary>Keeps every line and exception logged through it, in order.</summary>
internal sealed class RecordingLogger : ILogger
{
    public List<string> Lines { get; } = [];

    public List<Exception> HandledExceptions { get; } = [];

    public List<Exception> UnhandledExceptions { get; } = [];

    public void Log(string message) => Lines.Add("Log " + message);

    public void LogWarning(string message) => Lines.Add("Warning " + message);

    public void LogError(string message) => Lines.Add("Error " + message);

    public void LogHandledException(Exception exception) => HandledExceptions.Add(exception);

    public void LogUnhandledException(Exception exception) => UnhandledExceptions.Add(exception);

    /// <summary>The operations whose unawaited work failed, in order; their exceptions are in <see cref="UnhandledExceptions"/>.</summary>
    public List<string> FailedOperations { get; } = [];

    public void LogUnhandledException(Exception exception, string operation)
    {
        FailedOperations.Add(operation);
        UnhandledExceptions.Add(exception);
    }
}

/// <summary>One request as the stub handler saw it, with its body read before the request was released.</summary>
internal sealed record SeenRequest(HttpRequestMessage Message, string Body, string? ContentType)
{
    public string? Header(string name) =>
        Message.Headers.TryGetValues(name, out var values) ? string.Join(",", values) : null;
}

/// <summary>An HTTP handler that answers from a function of the request and records what it was sent.</summary>
internal sealed class StubHttpHandler(Func<HttpRequestMessage, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    public List<SeenRequest> Requests { get; } = [];

    public StubHttpHandler(HttpStatusCode status, string body = "{}", params string[] contentEncodings)
        : this(_ => Task.FromResult(Respond(status, Encoding.UTF8.GetBytes(body), contentEncodings)))
    {
    }

    public static HttpResponseMessage Respond(HttpStatusCode status, byte[] body, params string[] contentEncodings)
    {
        var response = new HttpResponseMessage(status) { Content = new ByteArrayContent(body) };
        foreach (var encoding in contentEncodings)
        {
            response.Content.Headers.ContentEncoding.Add(encoding);
        }
        return response;
    }

    public static byte[] Gzip(string text)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest))
        {
            gzip.Write(Encoding.UTF8.GetBytes(text));
        }
        return buffer.ToArray();
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content == null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
        Requests.Add(new SeenRequest(request, body, request.Content?.Headers.ContentType?.ToString()));
        return await answer(request);
    }
}
