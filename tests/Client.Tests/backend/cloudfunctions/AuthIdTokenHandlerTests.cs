using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Exceptions;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Tests.Backend.Auth;

namespace Tidecall.Client.Tests.Backend.CloudFunctions;

public sealed class AuthIdTokenHandlerTests
{
    private static FakeAuthInstance FakeAuth(IAuthUser? user) => new() { CurrentUser = user };

    private static FakeAuthUser FakeUser(Func<Task<string>> token) => new("player") { IdToken = token };

    [Fact]
    public async Task Nobody_signed_in_gives_no_token()
    {
        Assert.Null(await new AuthIdTokenHandler(FakeAuth(null)).GetTokenAsync());
    }

    [Fact]
    public async Task The_signed_in_users_token_is_asked_for_without_forcing_a_refresh()
    {
        var user = FakeUser(() => Task.FromResult("id-token"));

        Assert.Equal("id-token", await new AuthIdTokenHandler(FakeAuth(user)).GetTokenAsync());
        Assert.Equal([false], user.TokenRequests);
    }

    [Fact]
    public async Task The_services_network_failure_becomes_a_network_request_failure()
    {
        var cause = new AuthException(AuthError.NetworkRequestFailed, "no network");
        var user = FakeUser(() => Task.FromException<string>(cause));

        var failure = await Assert.ThrowsAsync<NetworkRequestFailedException>(() => new AuthIdTokenHandler(FakeAuth(user)).GetTokenAsync());

        Assert.Equal("no network", failure.Message);
        Assert.Same(cause, failure.InnerException);
    }

    [Fact]
    public async Task Other_failures_of_the_service_send_the_call_unsigned_and_foreign_failures_pass()
    {
        var expired = FakeUser(() => Task.FromException<string>(new AuthException(17, "user token expired")));
        var broken = FakeUser(() => Task.FromException<string>(new InvalidOperationException("bug")));

        Assert.Null(await new AuthIdTokenHandler(FakeAuth(expired)).GetTokenAsync());
        await Assert.ThrowsAsync<InvalidOperationException>(() => new AuthIdTokenHandler(FakeAuth(broken)).GetTokenAsync());
    }

    [Fact]
    public void A_missing_authentication_instance_fails_the_construction()
    {
        Assert.Throws<InvalidOperationException>(() => new AuthIdTokenHandler(null!));
    }
}
