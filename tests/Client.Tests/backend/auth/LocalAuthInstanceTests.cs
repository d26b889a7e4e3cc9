/*
 * Drives LocalAuthInstance through stubbed HTTP handlers and a headless host, so that no sign-in
 * service has to run. Instance builds a client around a given handler, and Answering builds on it
 * with one body for the account lookup and another for the remaining requests. The clients of a
 * test share the host's preferences, where a sign-in is saved under SignedInUserKey, so what one
 * client saves is visible to the next. xUnit creates the class anew for each test case and
 * disposes it afterwards, which gives every case its own host.
 */
using System.Net;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Auth;

/// <summary>The desktop's authentication client where no backend is needed: stored sign-ins, refusals and unavailable methods.</summary>
public sealed class LocalAuthInstanceTests : IDisposable
{
    // The notifications come from the thread pool, which a loaded machine running other tests can keep busy for seconds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default endpoint only has to be filled in, because the handler answers in place of a
    /// real connection. A test passes its own endpoint when the endpoint itself is the subject.
    /// </summary>
    private LocalAuthInstance Instance(HttpMessageHandler handler, SignInEndpoint? endpoint = null) =>
        new(new HttpClient(handler), () => endpoint ?? new SignInEndpoint("http://127.0.0.1:9", "key"), _host.Runtime.Preferences, TimeProvider.System);

    /// <summary>
    /// The rows fail at different stages: text that does not parse, a parsed record whose user id
    /// is empty, and valid JSON that yields no object at all.
    /// </summary>
    [Theory]
    [InlineData("{ damaged")]
    [InlineData("""{"userId":"","refreshToken":"r"}""")]
    [InlineData("null")]
    public void A_damaged_stored_sign_in_counts_as_signed_out_and_is_removed(string stored)
    {
        // Stored before the client exists, so that the client meets the damaged text when it first
        // looks for a saved sign-in.
        _host.Runtime.Preferences.SetString(LocalAuthInstance.SignedInUserKey, stored);

        var instance = Instance(new StubHttpHandler(HttpStatusCode.OK));

        Assert.Null(instance.CurrentUser);
        Assert.False(_host.Runtime.Preferences.HasKey(LocalAuthInstance.SignedInUserKey));
    }

    /// <summary>
    /// Complete answers that sign in successfully. They are constants because the theory's
    /// attributes below can only take constant arguments.
    /// </summary>
    private const string Tokens = """{"userId":"u1","idToken":"id","refreshToken":"refresh","expiresIn":3600}""";
    private const string Account = """{"userId":"u1","createdAt":1,"lastSignInAt":2,"providers":[]}""";

    /// <summary>The sign-in service answering each operation with its own body.</summary>
    private LocalAuthInstance Answering(string tokens, string account) => Instance(new StubHttpHandler(request =>
        Task.FromResult(StubHttpHandler.Respond(HttpStatusCode.OK,
            System.Text.Encoding.UTF8.GetBytes(request.RequestUri!.AbsolutePath.EndsWith("/lookup", StringComparison.Ordinal) ? account : tokens)))));

    /// <summary>
    /// Each row spoils one of the two answers and leaves the other complete, so the refusal can
    /// only come from the named defect. The last two rows pass the token step and fail on the
    /// account.
    /// </summary>
    [Theory]
    [InlineData("no user id", """{"idToken":"id","refreshToken":"refresh","expiresIn":3600}""", Account)]
    [InlineData("an empty user id", """{"userId":"","idToken":"id","refreshToken":"refresh","expiresIn":3600}""", Account)]
    [InlineData("no ID token", """{"userId":"u1","idToken":null,"refreshToken":"refresh","expiresIn":3600}""", Account)]
    [InlineData("no refresh token", """{"userId":"u1","idToken":"id","expiresIn":3600}""", Account)]
    [InlineData("an account of no user", Tokens, """{"createdAt":1,"lastSignInAt":2,"providers":[]}""")]
    [InlineData("a provider without a name", Tokens, """{"userId":"u1","createdAt":1,"lastSignInAt":2,"providers":["password",null]}""")]
    public async Task A_sign_in_answer_that_lacks_what_the_session_needs_is_refused_and_nobody_is_signed_in_or_saved(string what, string tokens, string account)
    {
        // Proves first that the complete answers do sign in, so a refusal below is not caused by
        // the stub. The sign-out must follow, because a sign-in left in the shared preferences
        // would make the final HasKey check fail.
        var whole = Answering(Tokens, Account);
        Assert.Equal("u1", (await whole.SignInWithCustomTokenAsync("token")).User.UserId);
        whole.SignOut();

        var failure = await Assert.ThrowsAsync<AuthException>(() => Answering(tokens, account).SignInWithCustomTokenAsync("token"));

        // Assert.True is used for its message, which names the failing row and the code that came
        // instead.
        Assert.True(failure.ErrorCode == AuthError.Failure, $"{what}: {failure.ErrorCode} {failure.Message}");
        Assert.False(_host.Runtime.Preferences.HasKey(LocalAuthInstance.SignedInUserKey), what);
    }

    [Fact]
    public async Task The_services_refusal_keeps_its_code_and_an_unreachable_service_is_a_network_failure()
    {
        var refusing = Instance(new StubHttpHandler(HttpStatusCode.BadRequest, """{"errorCode":2,"message":"The custom token is not valid."}"""));
        var unreadable = Instance(new StubHttpHandler(HttpStatusCode.BadGateway, "<html>"));
        var unreachable = Instance(new StubHttpHandler(_ => throw new HttpRequestException("connection refused")));
        // The handler would answer OK here, so the network failure expected below stems from the
        // blank endpoint alone.
        var unconfigured = Instance(new StubHttpHandler(HttpStatusCode.OK), new SignInEndpoint("", ""));

        var refused = await Assert.ThrowsAsync<AuthException>(() => refusing.SignInWithCustomTokenAsync("token"));
        Assert.Equal((AuthError.InvalidCustomToken, "The custom token is not valid."), (refused.ErrorCode, refused.Message));
        // A body that is not the service's JSON carries no code to keep, so it ends as the general
        // Failure, unlike the refusal above.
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
        // Starts at zero and gains one count per notification, while each successful wait takes
        // one away.
        var notified = new SemaphoreSlim(0);
        instance.StateChanged += (_, _) => notified.Release();
        // A first notification arrives before anything is signed in or out. It has to be consumed
        // here, or the wait after SignOut could be satisfied by it and prove nothing.
        Assert.True(await notified.WaitAsync(Patience));

        instance.SignOut();

        Assert.True(await notified.WaitAsync(Patience));
        var failure = await Assert.ThrowsAsync<AuthException>(() => instance.SignInWithCredentialAsync(new GoogleCredential("id token", null)));
        Assert.Equal(AuthError.OperationNotAllowed, failure.ErrorCode);
    }
}
