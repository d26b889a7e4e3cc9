namespace BackendAPI.Domain.HttpClientWrapper;

/// <summary>The one kind of HTTP exchange the backend client needs: a JSON POST under a time limit.</summary>
public interface IHttpClientWrapper
{
    /// <summary>Remembers a content header; no request uses it.</summary>
    void SetContentHeader(string name, string value);

    /// <summary>Sets a default request header of the shared HTTP client, sent with every later request.</summary>
    void SetRequestHeader(string name, string value);

    /// <summary>Posts <paramref name="postContent"/> (or "{}") and decodes the answer as <typeparamref name="T"/>.</summary>
    Task<T> DoPostAsync<T>(Uri fullUri, object? postContent, string? authToken, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null);

    /// <summary>Posts <paramref name="postContent"/> (or "{}"); the body of a successful answer is not read.</summary>
    Task DoPostAsync(Uri fullUri, object? postContent, string? authToken, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null);
}
