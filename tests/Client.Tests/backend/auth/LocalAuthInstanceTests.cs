using System.Net;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Auth;

/// <summary>The desktop's authentication client where no backend is needed: stored sign-ins, refusals and unavailable methods.</summary>
public sealed class LocalAuthInstanceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private LocalAuthInstance Instance(HttpMessageHandler handler, SignInEndpoint? endpoint = null) =>
        new(new HttpClient(handler), () => endpoint ?? new SignInEndpoint("http://127.0.0.1:9", "key"), _host.Runtime.Preferences, TimeProvider.System);

    [Theory]
    [InlineData("{ damaged")]
    [InlineData("""{"userId":"","refreshToken":"r"}""")]
    [InlineData("null")]
    public void A_damaged_stored_sign_in_counts_as_signed_out_and_is_removed(string stored)
    {
        _host.Runtime.Preferences.SetString(LocalAuthInstance.SignedInUserKey, stored);

        var instance = Instance(new StubHttpHandler(HttpStatusCode.OK));

        Assert.Null(instance.CurrentUser);
        Assert.False(_host.Runtime.Preferences.HasKey(LocalAuthInstance.SignedInUserKey));
    }

    [Fact]
    public async Task The_services_refusal_keeps_its_code_and_an_unreachable_service_is_a_network_failure()
    {
        var refusing = Instance(new StubHttpHandler(HttpStatusCode.BadRequest, """{"errorCode":2,"message":"The custom token is not valid."}"""));
        var unreadable = Instance(new StubHttpHandler(HttpStatusCode.BadGateway, "<html>"));
        var unreachable = Instance(new StubHttpHandler(_ => throw new HttpRequestException("connection refused")));
        var unconfigured = Instance(new StubHttpHandler(HttpStatusCode.OK), new SignInEndpoint("", ""));

        var refused = await Assert.ThrowsAsync<AuthException>(() => refusing.SignInWithCustomTokenAsync("token"));
        Assert.Equal((AuthError.InvalidCustomToken, "The custom token is not valid."), (refused.ErrorCode, refused.Message));
        Assert.Equal(AuthError.Failure, (await Assert.ThrowsAsync<AuthException>(() => unreadable.SignInWithCustomTokenAsync("token"))).ErrorCode);
        Assert.Equal(AuthError.NetworkRequestFailed, (await Assert.ThrowsAsync<AuthException>(() => unreachable.SignInWithCustomTokenAsync("token"))).ErrorCode);
        Assert.Equal(AuthError.NetworkRequestFailed, (await Assert.ThrowsAsync<AuthException>(() => unconfigured.SignInWithCustomTokenAsync("token"))).ErrorCode);
        Assert.False(unconfigured.HasEndpoint);
        Assert.Null(refusing.CurrentUser);
    }

    [Fact]
    public async Task Social_credentials_are_not_available_and_a_sign_out_notifies_also_when_nobody_was_signed_in()
    {
        var instance = Instance(new StubHttpHandler(HttpStatusCode.OK));
        var notified = new SemaphoreSlim(0);
        instance.StateChanged += (_, _) => notified.Release();
        Assert.True(await notified.WaitAsync(TimeSpan.FromSeconds(5)));

        instance.SignOut();

        Assert.True(await notified.WaitAsync(TimeSpan.FromSeconds(5)));
        var failure = await Assert.ThrowsAsync<AuthException>(() => instance.SignInWithCredentialAsync(new GoogleCredential("id token", null)));
        Assert.Equal(AuthError.OperationNotAllowed, failure.ErrorCode);
    }
}
