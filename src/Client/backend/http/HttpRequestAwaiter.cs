namespace BackendAPI.Domain.HttpClientWrapper;

/// <summary>
/// Optional send-awaiter of a backend call: <see cref="RequestSentTcs"/> completes with true once the POST has
/// been handed to the HTTP client, and with the call's failure when the call fails before that.
/// </summary>
public sealed class HttpRequestAwaiter
{
    public TaskCompletionSource<bool>? RequestSentTcs { get; set; } = new();
}
