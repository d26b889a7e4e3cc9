/*
 * Checks that /health, called without a key, answers GET and HEAD with 204, POST with 405 and a
 * longer path with 404, and that none of these calls adds a log line.
 */
using System.Net;

namespace Tidecall.LocalBackend.Tests.Hosting;

public sealed class HealthCheckTests
{
    [Fact]
    public async Task The_health_page_answers_204_with_no_key_no_token_and_no_log_line()
    {
        await using var backend = await RunningBackend.StartAsync();
        int linesBefore;
        // Requests are served on other threads, so the count is taken under a lock on the list
        // itself.
        lock (backend.LogLines)
        {
            linesBefore = backend.LogLines.Count;
        }

        using var get = await backend.Http.GetAsync("/health");
        using var head = await backend.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/health"));
        using var post = await backend.Http.PostAsync("/health", new StringContent("{}"));
        using var nested = await backend.Http.GetAsync("/health/deep");

        Assert.Equal(HttpStatusCode.NoContent, get.StatusCode);
        Assert.Empty(await get.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NoContent, head.StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, nested.StatusCode);
        lock (backend.LogLines)
        {
            Assert.Equal(linesBefore, backend.LogLines.Count);
        }
    }
}
