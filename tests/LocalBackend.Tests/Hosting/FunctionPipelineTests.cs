/*
 * Drives the backend's request pipeline over real HTTP, from the key, path, method and content
 * type through body, version and token to the answer. xUnit creates a new instance of the class
 * per test, so each test starts its own backend in InitializeAsync and disposes it afterwards.
 * WhoAmI and Failing are registered at that start to make the token check and the handling of
 * failures visible in an answer. Requests are built with the backend's Call, or sent by
 * RawStatusAsync where HttpClient would alter them or could not express them. Refusals take two
 * forms: a bare status code, or a 400 whose body is a serialized exception, which
 * AssertServerException checks.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using SharedContracts.Serialization;
using Tidecall.LocalBackend.Functions;

namespace Tidecall.LocalBackend.Tests.Hosting;

public sealed class FunctionPipelineTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test method.
    /// </summary>
    private RunningBackend _backend = null!;
    /// <summary>
    /// The backend runs on this clock, which moves only through Advance. Server times can therefore
    /// be compared exactly, and tokens expire without waiting.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));

    /// <summary>A function that needs a player and answers with the player id it was given.</summary>
    private sealed class WhoAmI : CloudFunction<NegotiateRequest, NegotiateResponse>
    {
        public override string Name => "WhoAmI";

        /// <summary>
        /// The player id comes back as the answer's Url, where the token test reads it.
        /// </summary>
        protected override Task<NegotiateResponse> ExecuteAsync(NegotiateRequest request, FunctionCall call, CancellationToken cancellation) =>
            Task.FromResult(new NegotiateResponse(call.PlayerId.ToString(), call.Platform));
    }

    /// <summary>A function that fails the way a game rule or a bug would.</summary>
    private sealed class Failing : CloudFunction<NegotiateRequest, NegotiateResponse>
    {
        public override string Name => "Failing";

        /// <summary>
        /// Lets the call through without a token, so the answer comes from the throw below and not
        /// from the token check.
        /// </summary>
        public override bool RequiresPlayer => false;

        /// <summary>
        /// The X-Platform header picks the failure: "rule" throws an API exception that is meant
        /// for the client, anything else an ordinary one. The method is not async, so the exception
        /// leaves the call itself instead of a faulted task.
        /// </summary>
        protected override Task<NegotiateResponse> ExecuteAsync(NegotiateRequest request, FunctionCall call, CancellationToken cancellation) =>
            throw (call.Platform == "rule" ? new InsufficientFundsException() : new InvalidOperationException("bug with secret detail"));
    }

    public async Task InitializeAsync() =>
        _backend = await RunningBackend.StartAsync(services =>
        {
            // Several registrations of one service type add up instead of replacing each other, so
            // both functions are served.
            services.AddSingleton<ICloudFunction, WhoAmI>();
            services.AddSingleton<ICloudFunction, Failing>();
        }, _clock);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task GetAnonymousData_answers_the_game_data_and_the_server_time_without_a_player()
    {
        using var response = await _backend.Http.SendAsync(_backend.Call("GetAnonymousData", """{"Platform":"Desktop","AppVersion":"1.0.0"}"""));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Empty(response.Content.Headers.ContentEncoding);
        var data = await response.Content.ReadFromJsonAsync<GetAnonymousDataResponse>(WireJsonOptions.Shared);
        // Equal to the millisecond, with no tolerance, because the fake clock stands still during
        // the call.
        Assert.Equal(_clock.GetUtcNow().ToUnixTimeMilliseconds(), data!.ServerTime);
        Assert.Equal("mainStore", data.MainStore.Name);
        // Compared with the data the host has loaded, so that adding a region or an item does not
        // break the test.
        Assert.Equal(_backend.Host.GameData.Regions.Count, data.Regions.Count);
        Assert.Equal(_backend.Host.GameData.VirtualItems.Count, data.VirtualItems.Count);
        Assert.NotEmpty(data.LiveOps);
    }

    /// <summary>
    /// The coding's name is matched in any case, a q of 0 refuses it, and no header means a plain
    /// answer. In "br;q=1.0, GZIP;q=0.5" gzip is used although br is preferred.
    /// </summary>
    [Theory]
    [InlineData("gzip", true)]
    [InlineData("gzip, deflate, br", true)]
    [InlineData("br;q=1.0, GZIP;q=0.5", true)]
    [InlineData("gzip;q=0", false)]
    [InlineData("deflate, br", false)]
    [InlineData(null, false)]
    public async Task Answers_are_gzip_when_accepted_and_plain_otherwise(string? acceptEncoding, bool gzipped)
    {
        var request = _backend.Call("GetAnonymousData");
        if (acceptEncoding != null)
        {
            request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        }

        using var response = await _backend.Http.SendAsync(request);
        // Read as raw bytes. The test client must not decompress by itself, since that would strip
        // the Content-Encoding header checked next.
        var bytes = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(gzipped ? ["gzip"] : Array.Empty<string>(), response.Content.Headers.ContentEncoding);
        var json = gzipped ? new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress) : (Stream)new MemoryStream(bytes);
        var data = await JsonSerializer.DeserializeAsync<GetAnonymousDataResponse>(json, WireJsonOptions.Shared);
        // Counting by derived type shows that the items keep their concrete type through the JSON.
        // The 36 is a literal, so it has to follow a change in the number of fish in the game
        // data.
        Assert.Equal(36, data!.VirtualItems.Count(item => item is SharedContracts.DTOs.VirtualItems.VirtualItemFishDto));
    }

    /// <summary>
    /// The last case fixes the order of the checks: with a wrong key even an unknown function gives
    /// 401, so 404 is seen only by callers with the key. The other 404 cases show that names are
    /// case-sensitive and that the whole path has to match.
    /// </summary>
    [Theory]
    [InlineData("/v4/GetAnonymousData?code=wrong", HttpStatusCode.Unauthorized)]
    [InlineData("/v4/GetAnonymousData", HttpStatusCode.Unauthorized)]
    [InlineData("/v4/NoSuchFunction?code={key}", HttpStatusCode.NotFound)]
    [InlineData("/v4/getanonymousdata?code={key}", HttpStatusCode.NotFound)]
    [InlineData("/v3/GetAnonymousData?code={key}", HttpStatusCode.NotFound)]
    [InlineData("/v4/GetAnonymousData/extra?code={key}", HttpStatusCode.NotFound)]
    [InlineData("/v4/NoSuchFunction?code=wrong", HttpStatusCode.Unauthorized)]
    public async Task Calls_with_a_wrong_key_or_an_unknown_function_are_refused(string path, HttpStatusCode status)
    {
        // Attribute arguments must be constants and the key is known only once the backend runs,
        // so {key} is filled in here.
        using var request = new HttpRequestMessage(HttpMethod.Post, path.Replace("{key}", _backend.Host.FunctionKey))
        {
            Content = new StringContent("{}"),
        };
        // A current version keeps the version check out of play, leaving key and path as the only
        // grounds for refusal.
        request.Headers.Add("X-App-Version", "1.0.0");

        using var response = await _backend.Http.SendAsync(request);

        Assert.Equal(status, response.StatusCode);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("PUT")]
    [InlineData("post")]
    [InlineData("Post")]
    public async Task Only_post_is_answered_and_methods_are_case_sensitive(string method)
    {
        // The client library spells the known methods in capitals whatever it is given, so this goes as raw bytes.
        var status = await RawStatusAsync($"{method} {CallPath("GetAnonymousData")} HTTP/1.1\r\nContent-Type: application/json\r\n" +
                                          "X-App-Version: 1.0.0\r\nContent-Length: 2\r\n\r\n{}");

        Assert.Equal(HttpStatusCode.MethodNotAllowed, status);
    }

    /// <summary>
    /// The media type is compared without regard to case or parameters, and a "+json" suffix counts
    /// as JSON. "application/jsonp" shows that merely starting with "application/json" is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.UnsupportedMediaType)]
    [InlineData("text/plain", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/jsonp", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("multipart/form-data; boundary=x", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("not a media type", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/json", HttpStatusCode.OK)]
    [InlineData("application/json; charset=utf-8", HttpStatusCode.OK)]
    [InlineData("APPLICATION/JSON", HttpStatusCode.OK)]
    [InlineData("application/problem+json", HttpStatusCode.OK)]
    public async Task A_body_that_is_not_json_by_its_content_type_is_refused_unread(string? contentType, HttpStatusCode status)
    {
        var request = _backend.Call("GetAnonymousData", """{"Platform":"Desktop","AppVersion":"1.0.0"}""");
        // Unlike StringContent, ByteArrayContent sets no Content-Type of its own, so the null case
        // really sends none.
        request.Content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes("""{"Platform":"Desktop","AppVersion":"1.0.0"}"""));
        if (contentType != null)
        {
            // Added without validation because the typed header would reject "not a media type"
            // before it was sent.
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }

        using var response = await _backend.Http.SendAsync(request);

        Assert.Equal(status, response.StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("""{"Platform":5}""")]
    public async Task A_malformed_body_is_answered_with_the_plain_invalid_request_exception(string body)
    {
        var request = _backend.Call("GetAnonymousData", body);
        // Gzip is offered on purpose: AssertServerException requires an empty Content-Encoding, so
        // this shows that exceptions are sent plain even to a client that accepts gzip.
        request.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip");

        using var response = await _backend.Http.SendAsync(request);

        await AssertServerException<InvalidRequestException>(response);
    }

    [Fact]
    public async Task A_body_over_the_size_limit_is_refused_as_too_large_by_its_length_or_as_it_is_read()
    {
        // 2,097,152 characters plus 15 of JSON around them. The JSON is well formed, so only its
        // size can be the reason for the refusal.
        var body = "{\"Platform\":\"" + new string('x', 2 * 1024 * 1024) + "\"}";
        using (var response = await _backend.Http.SendAsync(_backend.Call("GetAnonymousData", body)))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }

        // 50 MB announced: refused on its length, before a byte of it is read.
        var head = $"POST {CallPath("GetAnonymousData")} HTTP/1.1\r\nContent-Type: application/json\r\nX-App-Version: 1.0.0\r\n";
        // No body follows the head, so a server that tried to read it first would leave this call
        // waiting.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await RawStatusAsync(head + $"Content-Length: {50 * 1024 * 1024}\r\n\r\n"));

        // Sent in chunks without a length: refused once more than the limit has come.
        var chunk = new string('x', (int)Tidecall.LocalBackend.Hosting.FunctionPipeline.MaxRequestBytes + 1);
        // The chunk size is written in hexadecimal, as chunked encoding demands. The closing
        // zero-length chunk is never sent, so the refusal has to come before the body ends.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge,
            await RawStatusAsync(head + $"Transfer-Encoding: chunked\r\n\r\n{chunk.Length:x}\r\n{chunk}\r\n"));
    }

    /// <summary>
    /// Escaped because characters such as + or &amp; in the key would change the meaning of the
    /// query string.
    /// </summary>
    private string CallPath(string function) => $"/v4/{function}?code={Uri.EscapeDataString(_backend.Host.FunctionKey)}";

    /// <summary>Sends <paramref name="request"/> as it stands (plus the Host header) and returns the status of the answer.</summary>
    private async Task<HttpStatusCode> RawStatusAsync(string request)
    {
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(System.Net.IPAddress.Loopback, _backend.Host.Port);
        var stream = client.GetStream();
        // The position just after the request line, where the Host header goes in: for "GET /x
        // HTTP/1.1" the line break is at 15, giving 17. The request must contain a line break, or
        // IndexOf returns -1 and the split falls after the first character.
        var firstLineEnd = request.IndexOf("\r\n", StringComparison.Ordinal) + 2;
        var bytes = System.Text.Encoding.ASCII.GetBytes(request[..firstLineEnd] + $"Host: 127.0.0.1:{_backend.Host.Port}\r\n" + request[firstLineEnd..]);
        await stream.WriteAsync(bytes);
        using var reader = new StreamReader(stream, System.Text.Encoding.ASCII);
        var statusLine = await reader.ReadLineAsync() ?? throw new IOException("The backend closed the connection without an answer.");
        // "HTTP/1.1 405 Method Not Allowed" splits into parts of which the second is "405". The
        // rest of the answer is not read.
        return (HttpStatusCode)int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A missing, an older and an unparseable version are all answered alike.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("0.9.12")]
    [InlineData("not-a-version")]
    public async Task A_client_older_than_the_minimum_version_is_told_to_update(string? appVersion)
    {
        using var response = await _backend.Http.SendAsync(_backend.Call("GetAnonymousData", appVersion: appVersion));

        await AssertServerException<UpdateRequiredException>(response);
    }

    [Fact]
    public async Task A_function_that_needs_a_player_takes_only_a_valid_token()
    {
        var player = _backend.Host.Players.FindOrCreateByDeviceId("device-of-the-player").PlayerId;
        var valid = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
        var expired = _backend.Host.Tokens.Issue(player, TimeSpan.FromMinutes(5));
        // Ten minutes on, the five-minute token has run out while the one-hour token has fifty
        // minutes left.
        _clock.Advance(TimeSpan.FromMinutes(10));
        var parts = valid.Split('.');
        // Keeps the first two parts and the length of the third, so that only the content of the
        // third part can give the token away.
        var forged = parts[0] + "." + parts[1] + "." + new string('A', parts[2].Length);

        foreach (var token in new[] { null, "garbage", forged, expired })
        {
            using var refused = await _backend.Http.SendAsync(_backend.Call("WhoAmI", token: token));
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        }
        using var answered = await _backend.Http.SendAsync(_backend.Call("WhoAmI", token: valid));
        var body = await answered.Content.ReadFromJsonAsync<NegotiateResponse>(WireJsonOptions.Shared);
        Assert.Equal(player.ToString(), body!.Url);
    }

    [Fact]
    public async Task Failures_of_a_function_are_400_answers_never_500()
    {
        var rule = _backend.Call("Failing");
        // Call has already set this header, and Add would append a second value instead of
        // replacing the first.
        rule.Headers.Remove("X-Platform");
        rule.Headers.Add("X-Platform", "rule");

        using var ruleAnswer = await _backend.Http.SendAsync(rule);
        using var bugAnswer = await _backend.Http.SendAsync(_backend.Call("Failing"));

        await AssertServerException<InsufficientFundsException>(ruleAnswer);
        await AssertServerException<InvalidRequestException>(bugAnswer);
        // The client sees only a general InvalidRequestException for the bug, so the log line is
        // where a maintainer learns which function failed.
        Assert.Contains(_backend.LogLines, line => line.Contains("Failing failed"));
    }

    [Fact]
    public async Task The_log_never_holds_the_function_key_or_a_token()
    {
        // The three calls below cover a success, a failure and a refused key. The wrong key
        // contains the real one, so logging the refused address would be caught too.
        var token = _backend.Host.Tokens.Issue(Guid.NewGuid(), TimeSpan.FromHours(1));
        (await _backend.Http.SendAsync(_backend.Call("GetAnonymousData", token: token))).Dispose();
        (await _backend.Http.SendAsync(_backend.Call("Failing", token: token))).Dispose();
        (await _backend.Http.SendAsync(_backend.Call("GetAnonymousData", key: _backend.Host.FunctionKey + "x"))).Dispose();

        // Without any lines the next check would pass without proving anything.
        Assert.NotEmpty(_backend.LogLines);
        Assert.DoesNotContain(_backend.LogLines, line => line.Contains(_backend.Host.FunctionKey) || line.Contains(token));
    }

    /// <summary>
    /// Reads the body as the base Exception and leaves the concrete type to the wire options.
    /// IsType wants exactly T, so a derived exception fails as well.
    /// </summary>
    private static async Task AssertServerException<T>(HttpResponseMessage response) where T : BaseApiException
    {
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(response.Content.Headers.ContentEncoding);
        var exception = await JsonSerializer.DeserializeAsync<Exception>(await response.Content.ReadAsStreamAsync(), WireJsonOptions.Shared);
        Assert.IsType<T>(exception);
    }
}
