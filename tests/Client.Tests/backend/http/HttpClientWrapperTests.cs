/*
 * Drives HttpClientWrapper through a stub handler that stands where the network would be, so that
 * requests can be inspected and answers scripted. The tests follow a post from its JSON body and
 * headers, through the signal that it was sent, to the handling of the answer. A success is
 * decoded by its content encoding, a bad request is turned into the server exception its body
 * names, and other failing statuses are logged and passed on as HttpRequestException. The logger
 * is a field of the test class, so a test can check afterwards what was or was not written.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using BackendAPI.Domain.HttpClientWrapper;
using BackendAPI.Infrastructure.Http;
using Kavel.Services.Serialization;
using SharedContracts.Exceptions;

namespace Tidecall.Client.Tests.Backend.Http;

public sealed class HttpClientWrapperTests
{
    /// <summary>
    /// The query holds a key that must stay out of the log, and the last path segment,
    /// GetAnonymousData, is the function name expected in error reports.
    /// </summary>
    private static readonly Uri FunctionUri = new("https://functions.test/v4/GetAnonymousData?code=secret-key");

    private sealed record Probe(string Name, int Count);

    private readonly RecordingLogger _logger = new();

    /// <summary>
    /// Builds a new wrapper and HttpClient at each call, so headers set on one wrapper do not reach
    /// another. Tests that need several calls on the same wrapper keep it in a variable.
    /// </summary>
    private HttpClientWrapper Wrapper(StubHttpHandler handler) =>
        new(_logger, new HttpClient(handler), new SerializationService());

    /// <summary>
    /// Null and empty tokens both lead to no Authorization header at all, rather than to a "Bearer
    /// " with nothing behind it.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("id-token", "Bearer id-token")]
    public async Task Post_sends_json_in_utf8_with_a_bearer_header_only_for_a_token(string? token, string? expectedAuthorization)
    {
        var handler = new StubHttpHandler(HttpStatusCode.OK, """{"Name":"back","Count":2}""");

        var answer = await Wrapper(handler).DoPostAsync<Probe>(FunctionUri, new Probe("out", 1), token);

        var request = Assert.Single(handler.Requests);
        Assert.Equal(HttpMethod.Post, request.Message.Method);
        Assert.Equal(FunctionUri, request.Message.RequestUri);
        Assert.Equal("""{"Name":"out","Count":1}""", request.Body);
        Assert.Equal("application/json; charset=utf-8", request.ContentType);
        Assert.Equal(expectedAuthorization, request.Header("Authorization"));
        Assert.Equal(new Probe("back", 2), answer);
    }

    [Fact]
    public async Task A_missing_request_is_sent_as_an_empty_object()
    {
        var handler = new StubHttpHandler(HttpStatusCode.OK);

        await Wrapper(handler).DoPostAsync(FunctionUri, null, null);

        Assert.Equal("{}", Assert.Single(handler.Requests).Body);
    }

    [Fact]
    public async Task Setting_a_default_header_twice_keeps_one_value_the_last()
    {
        var handler = new StubHttpHandler(HttpStatusCode.OK);
        var wrapper = Wrapper(handler);

        // The second call must replace the first value. If it added to it, the request would carry
        // both 1.0.0 and 1.2.0.
        wrapper.SetRequestHeader("X-App-Version", "1.0.0");
        wrapper.SetRequestHeader("X-App-Version", "1.2.0");
        await wrapper.DoPostAsync(FunctionUri, null, null);

        Assert.Equal("1.2.0", Assert.Single(handler.Requests).Header("X-App-Version"));
    }

    [Fact]
    public async Task The_awaiter_learns_of_the_send_before_the_answer_arrives_even_when_the_answer_is_an_error()
    {
        // Continuations are run asynchronously so that SetResult below does not run the wrapper's
        // remaining work inline on the test's own thread.
        var release = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        var handler = new StubHttpHandler(_ => release.Task);
        var awaiter = new HttpRequestAwaiter();

        var call = Wrapper(handler).DoPostAsync<Probe>(FunctionUri, null, null, awaiter: awaiter);
        // The 30 seconds only bound a hang: if the signal never came, the test would fail instead
        // of waiting for ever.
        var sent = await awaiter.RequestSentTcs!.Task.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(sent);
        // This must be checked before the answer is released. It shows that the signal came while
        // the exchange was still open.
        Assert.False(call.IsCompleted);
        release.SetResult(StubHttpHandler.Respond(HttpStatusCode.BadRequest,
            Encoding.UTF8.GetBytes("""{"_type":"SharedContracts.Exceptions.InvalidRequestException"}""")));
        // The signal speaks of the send alone, so it stays true although the call itself ends in
        // the server's exception.
        await Assert.ThrowsAsync<InvalidRequestException>(() => call);
        Assert.True(awaiter.RequestSentTcs.Task.Result);
    }

    [Fact]
    public async Task An_awaiter_that_was_already_completed_fails_the_call()
    {
        var awaiter = new HttpRequestAwaiter();
        // A completion source can be completed once; a further SetResult throws
        // InvalidOperationException, the type the call is expected to fail with. An awaiter
        // therefore serves one call and cannot be reused.
        awaiter.RequestSentTcs!.SetResult(true);

        await Assert.ThrowsAsync<InvalidOperationException>(
            () => Wrapper(new StubHttpHandler(HttpStatusCode.OK)).DoPostAsync(FunctionUri, null, null, awaiter: awaiter));
    }

    [Fact]
    public async Task A_cleared_awaiter_source_is_left_alone()
    {
        // With the source set to null there is nothing to signal, and the call must still succeed
        // without creating a new one.
        var awaiter = new HttpRequestAwaiter { RequestSentTcs = null };

        await Wrapper(new StubHttpHandler(HttpStatusCode.OK)).DoPostAsync(FunctionUri, null, null, awaiter: awaiter);

        Assert.Null(awaiter.RequestSentTcs);
    }

    /// <summary>
    /// In the second row the body is compressed with gzip alone although the header also lists br.
    /// The presence of gzip among the values is enough to choose the decoder, and the other value
    /// is not acted on.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "gzip" })]
    [InlineData(true, new[] { "gzip", "br" })]
    [InlineData(false, new string[0])]
    public async Task A_success_is_decoded_by_its_content_encoding(bool gzipped, string[] encodings)
    {
        const string json = """{"Name":"fish","Count":36}""";
        var body = gzipped ? StubHttpHandler.Gzip(json) : Encoding.UTF8.GetBytes(json);
        var handler = new StubHttpHandler(_ => Task.FromResult(StubHttpHandler.Respond(HttpStatusCode.OK, body, encodings)));

        Assert.Equal(new Probe("fish", 36), await Wrapper(handler).DoPostAsync<Probe>(FunctionUri, null, null));
    }

    /// <summary>
    /// The match is by exact case, so GZIP is refused where gzip is read. Even identity, which
    /// means no encoding, is refused: plain text is accepted when the header has no values. Several
    /// values are joined with a comma and a space in the message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "GZIP" }, "No processor found for GZIP encoding")]
    [InlineData(new[] { "identity" }, "No processor found for identity encoding")]
    [InlineData(new[] { "deflate", "br" }, "No processor found for deflate, br encoding")]
    public async Task A_success_in_an_encoding_the_chain_does_not_list_fails_naming_the_values(string[] encodings, string message)
    {
        var handler = new StubHttpHandler(HttpStatusCode.OK, "{}", encodings);

        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Wrapper(handler).DoPostAsync<Probe>(FunctionUri, null, null));

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public async Task An_empty_success_body_fails_in_the_json_reader_only_when_a_result_is_read()
    {
        // The same empty answer serves both calls. The generic one has to parse a result and an
        // empty text is not valid JSON; the other has no result to parse and succeeds.
        var wrapper = Wrapper(new StubHttpHandler(HttpStatusCode.NoContent, string.Empty));

        await Assert.ThrowsAsync<JsonException>(() => wrapper.DoPostAsync<Probe>(FunctionUri, null, null));
        await wrapper.DoPostAsync(FunctionUri, null, null);
    }

    /// <summary>
    /// The body is plain JSON in both rows, even when the header claims gzip. Sending it through
    /// the gzip decoder would fail, so the error path has to read the text directly.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Bad_request_is_rethrown_as_the_named_server_exception_read_as_plain_json(bool claimsGzip)
    {
        var handler = new StubHttpHandler(HttpStatusCode.BadRequest,
            """{"_type":"SharedContracts.Exceptions.UpdateRequiredException"}""", claimsGzip ? ["gzip"] : []);

        await Assert.ThrowsAsync<UpdateRequiredException>(() => Wrapper(handler).DoPostAsync<Probe>(FunctionUri, null, null));
        await Assert.ThrowsAsync<UpdateRequiredException>(() => Wrapper(handler).DoPostAsync(FunctionUri, null, null));
        // A bad request is an answer the caller handles by its exception type, so nothing is
        // logged for it.
        Assert.Empty(_logger.Lines);
    }

    /// <summary>
    /// The rows cover a JSON null, an absent name, a null name, an unknown name, an exception from
    /// outside the server's contracts, a contract type that is no exception, and text that is no
    /// JSON. A name in the body must not be enough to have just any type created.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("""{"_type":null}""")]
    [InlineData("""{"_type":"SharedContracts.Exceptions.NoSuchException"}""")]
    [InlineData("""{"_type":"System.InvalidOperationException"}""")]
    [InlineData("""{"_type":"SharedContracts.DTOs.MinMaxDto"}""")]
    [InlineData("Internal error")]
    public async Task Bad_request_that_names_no_server_exception_fails_with_the_status_and_function_name(string body)
    {
        var handler = new StubHttpHandler(HttpStatusCode.BadRequest, body);

        var failure = await Assert.ThrowsAsync<UnreadableErrorResponseException>(
            () => Wrapper(handler).DoPostAsync<Probe>(FunctionUri, null, null));

        Assert.Equal(HttpStatusCode.BadRequest, failure.StatusCode);
        // The name is the last segment of the path without the query, so the key does not come
        // along with it.
        Assert.Equal("GetAnonymousData", failure.FunctionName);
        Assert.Contains("GetAnonymousData", failure.Message);
    }

    /// <summary>
    /// The status appears as number and name. 599 has no name in the enumeration, so its text form
    /// is the number again and the result is "599(599)".
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.Unauthorized, "401(Unauthorized)")]
    [InlineData(HttpStatusCode.NotFound, "404(NotFound)")]
    [InlineData(HttpStatusCode.InternalServerError, "500(InternalServerError)")]
    [InlineData(HttpStatusCode.ServiceUnavailable, "503(ServiceUnavailable)")]
    [InlineData((HttpStatusCode)599, "599(599)")]
    public async Task Other_unsuccessful_statuses_are_logged_without_the_key_and_passed_on(HttpStatusCode status, string statusText)
    {
        // The header claims gzip while the body is plain text, so decoding it would raise a
        // different error from the one expected here.
        var handler = new StubHttpHandler(status, "{}", "gzip");

        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => Wrapper(handler).DoPostAsync<Probe>(FunctionUri, null, null));

        Assert.Equal(status, failure.StatusCode);
        var line = Assert.Single(_logger.Lines);
        // The address is logged up to the question mark; the query with the key is left out.
        Assert.Equal($"Error Error:HttpRequestException {statusText}: https://functions.test/v4/GetAnonymousData", line);
        Assert.DoesNotContain("secret-key", line);
    }

    [Fact]
    public async Task A_failed_send_passes_the_http_clients_error_on_unlogged()
    {
        // Here no answer exists at all, so there is no status to report. The error reaches the
        // caller unchanged, unlike an unsuccessful status, which is logged first.
        var handler = new StubHttpHandler(_ => Task.FromException<HttpResponseMessage>(new HttpRequestException("Connection refused")));

        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => Wrapper(handler).DoPostAsync(FunctionUri, null, null));

        Assert.Equal("Connection refused", failure.Message);
        Assert.Empty(_logger.Lines);
    }

    [Fact]
    public async Task The_time_limit_abandons_an_exchange_that_does_not_answer()
    {
        // This task stays open for the whole call, so the time limit is what ends it.
        var never = new TaskCompletionSource<HttpResponseMessage>();
        var awaiter = new HttpRequestAwaiter();

        var started = DateTime.UtcNow;
        await Assert.ThrowsAsync<TimeoutException>(
            () => Wrapper(new StubHttpHandler(_ => never.Task)).DoPostAsync<Probe>(FunctionUri, null, null, timeoutInSeconds: 1, awaiter));

        // Not before the limit; how long after it depends on how busy the machine is.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(0.9));
        // The send was signalled before the limit ran out. A caller can thus tell a request that
        // went out unanswered from one that was never sent.
        Assert.True(awaiter.RequestSentTcs!.Task.Result);
        // Completing the source lets the abandoned exchange finish instead of staying pending
        // after the test.
        never.SetResult(StubHttpHandler.Respond(HttpStatusCode.OK, []));
    }
}
