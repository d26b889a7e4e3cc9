using Microsoft.AspNetCore.Http;

namespace Tidecall.LocalBackend.Hosting;

/// <summary>
/// <c>GET /health</c>: 204 with no body, asking for no key or token and writing no log line; the client's
/// connectivity probe fetches it to learn whether the backend can be reached.
/// </summary>
internal static class HealthCheck
{
    public const string Path = "/health";

    public static bool Handles(HttpRequest request) => request.Path.Equals(Path, StringComparison.Ordinal);

    public static Task HandleAsync(HttpContext context)
    {
        var method = context.Request.Method;
        if (HttpMethods.IsGet(method) || HttpMethods.IsHead(method))
        {
            context.Response.StatusCode = StatusCodes.Status204NoContent;
        }
        else
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "GET, HEAD";
        }
        return Task.CompletedTask;
    }
}
