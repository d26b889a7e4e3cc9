using System.Net;
using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Exceptions;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Services.Serialization;
using SharedContracts.Requests;
using SharedContracts.Responses;

namespace Tidecall.Client.Tests.Backend.CloudFunctions;

public sealed class HostedFunctionContextTests
{
    private readonly RecordingLogger _logger = new();
    private readonly FakeTokenHandler _tokens = new();
    private readonly FakeOverride _override = new();

    private sealed class FakeTokenHandler : IJWTTokenHandler
    {
        public Func<Task<string?>> Next { get; set; } = () => Task.FromResult<string?>(null);

        public Task<string?> GetTokenAsync() => Next();
    }

    private sealed class FakeOverride : IAddressOverrideService
    {
        public string? Address { get; set; }

        public void SetBaseAddressOverride(string? baseAddress) => Address = baseAddress;

        public void ClearBaseAddressOverride() => Address = null;

        public string? GetBaseAddressOverride() => Address;

        public bool HasOverride() => Address != null;
    }

    private sealed class FixedClientInfo : IClientInfoService
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.4.2" };
    }

    private static FunctionsAddressMapping Mapping() => new()
    {
        EnvironmentConfigurations =
        [
            new FunctionEnvironmentConfiguration { Environment = EnvironmentType.Production, BaseAddress = "https://prod.test", MasterKey = "prod-key" },
            new FunctionEnvironmentConfiguration { Environment = EnvironmentType.Local, BaseAddress = "http://127.0.0.1:5100", MasterKey = "local-key" },
            new FunctionEnvironmentConfiguration { Environment = EnvironmentType.Local, BaseAddress = "http://127.0.0.1:9999", MasterKey = "second-key" },
        ],
        Functions =
        [
            new FunctionAdressMapping { FunctionName = "GetAnonymousData", Version = 1 },
            new FunctionAdressMapping { FunctionName = "EventReloadTimer", Version = 4 },
        ],
    };

    private HostedFunctionContext Context(StubHttpHandler handler, EnvironmentType environment = EnvironmentType.Local) =>
        new(Mapping(), new EnvironmentConfiguration { Environment = environment }, _tokens, _logger, new FixedClientInfo(),
            new HttpClientWrapper(_logger, new HttpClient(handler), new SerializationService()), _override);

    private static GetAnonymousDataRequest Request => new("Desktop", "1.4.2");

    [Theory]
    [InlineData(EnvironmentType.Local, null, "http://127.0.0.1:5100/v4/GetAnonymousData?code=local-key")]
    [InlineData(EnvironmentType.Production, null, "https://prod.test/v4/GetAnonymousData?code=prod-key")]
    [InlineData(EnvironmentType.Production, "https://staging.test", "https://staging.test/v4/GetAnonymousData?code=prod-key")]
    public async Task A_call_goes_to_the_environments_first_entry_or_the_override_with_the_environments_key(
        EnvironmentType environment, string? overrideAddress, string expected)
    {
        _override.Address = overrideAddress;
        var handler = new StubHttpHandler(HttpStatusCode.OK, "{}");

        await Context(handler, environment).ExecuteFunctionAsync("GetAnonymousData", Request);

        Assert.Equal(expected, Assert.Single(handler.Requests).Message.RequestUri!.ToString());
        Assert.Equal(overrideAddress ?? new Uri(expected).GetLeftPart(UriPartial.Authority), Context(handler, environment).GetServerAddress());
    }

    [Fact]
    public async Task Every_call_carries_the_compression_platform_and_version_headers_and_the_token()
    {
        _tokens.Next = () => Task.FromResult<string?>("id-token");
        var handler = new StubHttpHandler(HttpStatusCode.OK, """{"Url":"http://127.0.0.1:5000/hub","AccessToken":"hub-token"}""");

        await Context(handler).ExecuteFunctionAsync<GetAnonymousDataRequest, NegotiateResponse>("GetAnonymousData", Request);

        var request = Assert.Single(handler.Requests);
        Assert.Equal("gzip", request.Header("Accept-Encoding"));
        Assert.Equal("Desktop", request.Header("X-Platform"));
        Assert.Equal("1.4.2", request.Header("X-App-Version"));
        Assert.Equal("Bearer id-token", request.Header("Authorization"));
        Assert.Equal(["Log Executing GetAnonymousData"], _logger.Lines);
    }

    [Theory]
    [InlineData("getanonymousdata")]
    [InlineData("Cast")]
    public async Task A_function_missing_from_the_mapping_fails_before_anything_is_sent(string functionName)
    {
        var handler = new StubHttpHandler(HttpStatusCode.OK, "{}");

        var failure = await Assert.ThrowsAsync<KeyNotFoundException>(
            () => Context(handler).ExecuteFunctionAsync<GetAnonymousDataRequest, NegotiateResponse>(functionName, Request));

        Assert.EndsWith(" " + functionName, failure.Message);
        Assert.Empty(handler.Requests);
        Assert.Equal(["Log Executing " + functionName], _logger.Lines);
    }

    [Fact]
    public async Task A_missing_request_is_refused_and_nothing_is_logged()
    {
        var failure = await Assert.ThrowsAsync<ArgumentNullException>(
            () => Context(new StubHttpHandler(HttpStatusCode.OK)).ExecuteFunctionAsync<GetAnonymousDataRequest>("GetAnonymousData", null!));

        Assert.Equal("request", failure.ParamName);
        Assert.Empty(_logger.Lines);
    }

    [Fact]
    public async Task A_time_out_becomes_a_timeout_exception_whose_message_is_the_function_name()
    {
        var never = new TaskCompletionSource<HttpResponseMessage>();

        var failure = await Assert.ThrowsAsync<TimeoutException>(() =>
            Context(new StubHttpHandler(_ => never.Task)).ExecuteFunctionAsync<GetAnonymousDataRequest, NegotiateResponse>("GetAnonymousData", Request, 1));

        Assert.Equal("GetAnonymousData", failure.Message);
        Assert.IsType<TimeoutException>(failure.InnerException);
    }

    [Fact]
    public async Task A_network_failure_while_fetching_the_token_becomes_the_same_time_out()
    {
        var cause = new NetworkRequestFailedException("offline");
        _tokens.Next = () => Task.FromException<string?>(cause);
        var handler = new StubHttpHandler(HttpStatusCode.OK);

        var failure = await Assert.ThrowsAsync<TimeoutException>(() => Context(handler).ExecuteFunctionAsync("EventReloadTimer", Request));

        Assert.Equal("EventReloadTimer", failure.Message);
        Assert.Same(cause, failure.InnerException);
        Assert.Empty(handler.Requests);
    }

    [Fact]
    public async Task Other_failures_pass_unchanged()
    {
        var handler = new StubHttpHandler(HttpStatusCode.NotFound);

        await Assert.ThrowsAsync<HttpRequestException>(() => Context(handler).ExecuteFunctionAsync("GetAnonymousData", Request));
    }

    [Theory]
    [InlineData("null", "$")]
    [InlineData("""{"Duel":{"Id":"6f1c2a0e-8a55-4d8e-9f55-0c7c1b7f2d11","StarterUserId":"00000000-0000-0000-0000-0000000000aa","CurrentState":42}}""", "Duel.CurrentState")]
    public async Task An_answer_that_breaks_its_contract_fails_with_one_error_naming_the_function_and_the_field_and_is_logged(string body, string field)
    {
        var handler = new StubHttpHandler(HttpStatusCode.OK, body);

        var failure = await Assert.ThrowsAsync<InvalidResponseException>(() =>
            Context(handler).ExecuteFunctionAsync<GetAnonymousDataRequest, GetActiveDuelResponse>("GetAnonymousData", Request));

        Assert.Equal(("GetAnonymousData", field), (failure.FunctionName, failure.Field));
        Assert.Equal(["Log Executing GetAnonymousData", "Error " + failure.Message], _logger.Lines);
    }

    [Fact]
    public void An_environment_without_an_entry_has_no_address()
    {
        Assert.Throws<InvalidOperationException>(() => Context(new StubHttpHandler(HttpStatusCode.OK), EnvironmentType.Qa).GetServerAddress());
    }
}
