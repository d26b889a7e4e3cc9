/*
 * Tests the Negotiate call, which turns a signed-in player's id token into the address of the
 * local hub and an access token for it. The answers are checked with the host's own token
 * validators, and a call without a token must be refused.
 */
using System.Net;
using System.Text.Json;
using SharedContracts.Responses;
using SharedContracts.Serialization;

namespace Tidecall.LocalBackend.Tests.Functions;

public sealed class NegotiateFunctionTests : IAsyncLifetime
{
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private async Task<NegotiateResponse> NegotiateAsync(string idToken)
    {
        // Goes through raw HTTP so that the status code can be checked before the body is read
        // with the shared wire options.
        using var answer = await _backend.Http.SendAsync(_backend.Call("Negotiate", token: idToken));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return JsonSerializer.Deserialize<NegotiateResponse>(await answer.Content.ReadAsStringAsync(), WireJsonOptions.Shared)!;
    }

    [Fact]
    public async Task A_signed_in_player_gets_the_loopback_hub_and_a_token_of_the_hub_alone()
    {
        var player = _backend.Host.Players.FindOrCreateByDeviceId("negotiating-device").PlayerId;
        var idToken = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));

        var first = await NegotiateAsync(idToken);
        var second = await NegotiateAsync(idToken);

        Assert.Equal($"http://127.0.0.1:{_backend.Host.Port}/hub", first.Url);
        Assert.Equal(player, await _backend.Host.Tokens.ValidateHubTokenAsync(first.AccessToken!));
        // The two kinds of token must not stand in for each other: each validator answers null for
        // the other kind.
        Assert.Null(await _backend.Host.Tokens.ValidateAsync(first.AccessToken!));
        Assert.Null(await _backend.Host.Tokens.ValidateHubTokenAsync(idToken));
        // Two calls with one id token must still give different access tokens.
        Assert.NotEqual(first.AccessToken, second.AccessToken);
    }

    [Fact]
    public async Task Negotiate_without_a_signed_in_player_is_refused()
    {
        using var answer = await _backend.Http.SendAsync(_backend.Call("Negotiate"));

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
    }
}
