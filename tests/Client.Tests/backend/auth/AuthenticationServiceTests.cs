/*
 * Checks the authentication service end to end: first-run reset, sign-in, linking, unlinking,
 * sign-out, account deletion and the user it builds. The service runs over a real platform
 * service, context and preference store, with a fake auth instance, scripted providers and
 * recorded cloud functions at the edges. Two users matter in most tests: the one set on the auth
 * instance, which is already signed in, and the one scripted on a provider, which a fresh sign-in
 * returns. Results are read from the user service, the stored last method and the recorded calls.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Exceptions;
using BackendAPI.Services;
using BackendAPI.Services.Authentication;
using BackendAPI.Services_Abstraction.Authentication;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Enums;
using SharedContracts.Requests;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Auth;

public sealed class AuthenticationServiceTests : IDisposable
{
    /// <summary>
    /// A fixed time in UTC, shared by the host's clock and the account times, so ages come out
    /// exact.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 2, 12, 0, 0, TimeSpan.Zero);

    private readonly HeadlessHost _host = new(new HeadlessHostOptions { TimeProvider = new FakeTimeProvider(Now) });
    private readonly RecordingLogger _logger = new();
    private readonly FakeAuthInstance _auth = new();
    private readonly RecordingCloudFunctions _functions = new();
    private readonly UserService _users = new();
    private readonly ScriptedProvider _device = new(AuthenticationMethod.DeviceId);
    private readonly ScriptedProvider _google = new(AuthenticationMethod.Google);
    private readonly AuthPlatformService _platform;
    private readonly AuthenticationService _service;
    /// <summary>
    /// Counts the updates published by the user service; a test that assigns its own handler
    /// replaces the counting one.
    /// </summary>
    private int _notifications;

    public AuthenticationServiceTests()
    {
        _platform = new AuthPlatformService(_logger, new AuthPlatform(_auth, () => DependencyStatus.Available), new FakeCrashReporter());
        _platform.CheckDependencies().GetAwaiter().GetResult();
        // Delivers the first notification, with nobody signed in. Until it arrives a request for
        // the platform user stays pending, and every sign-in would wait on it.
        _auth.RaiseStateChanged();
        // Two methods have a provider. Apple is left out on purpose, so tests can use it as a
        // method that may be linked but not signed in with.
        var context = new AuthenticationContext([_device, _google], _logger, _host.Runtime.Preferences);
        _service = new AuthenticationService(context, _platform, _functions, _users, _logger, _host.Runtime);
        // Assigned last, so nothing done during construction is counted.
        _users.CurrentUserUpdated = () => _notifications++;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A provider that signs in or links the user a test gives it, or fails as told, and records its contexts.</summary>
    private sealed class ScriptedProvider(AuthenticationMethod method) : IAuthenticationProvider
    {
        public AuthenticationMethod AuthenticationMethod { get; } = method;

        public FakeAuthUser? User { get; set; }

        public Exception? Failure { get; set; }

        public List<string> Calls { get; } = [];

        public List<IAuthenticationProvider.AuthenticationContext?> Contexts { get; } = [];

        public Task<IAuthUser> SignInAsync(IAuthenticationProvider.AuthenticationContext? context) => Answer("sign in", context);

        public Task<IAuthUser> LinkAuthenticationAsync(bool overwrite, IAuthenticationProvider.AuthenticationContext? context) =>
            Answer("link overwrite " + overwrite, context);

        /// <summary>
        /// The call and its context are recorded before the outcome is decided, so a failing call
        /// is visible too. Failure comes back as a faulted task, while a missing user throws at
        /// once to point at an incomplete test.
        /// </summary>
        private Task<IAuthUser> Answer(string call, IAuthenticationProvider.AuthenticationContext? context)
        {
            Calls.Add(call);
            Contexts.Add(context);
            return Failure != null ? Task.FromException<IAuthUser>(Failure) : Task.FromResult<IAuthUser>(User ?? throw new InvalidOperationException("no user scripted"));
        }
    }

    /// <summary>
    /// Gives null when nothing is stored. The service's own property would report the device id in
    /// that case and hide the difference.
    /// </summary>
    private string? StoredLastMethod => _host.Runtime.Preferences.HasKey(AuthenticationContext.LAST_AUTH_METHOD_KEY)
        ? _host.Runtime.Preferences.GetString(AuthenticationContext.LAST_AUTH_METHOD_KEY)
        : null;

    /// <summary>
    /// Runs the sign-in on the host's main thread and steps until it ends.
    /// </summary>
    private User SignIn(AuthenticationMethod method, IAuthenticationProvider.AuthenticationContext? context = null) =>
        _host.Run(() => _service.SignInAsync(method, context));

    /// <summary>
    /// Places a user on the auth instance without raising a notification. The metadata takes the
    /// last sign-in first and the creation second, here now and ten days ago.
    /// </summary>
    private FakeAuthUser SignedIn(string id, params string[] providers)
    {
        var user = new FakeAuthUser(id, providers) { Metadata = new UserMetadata(Now.ToUnixTimeMilliseconds(), Now.AddDays(-10).ToUnixTimeMilliseconds()) };
        _auth.CurrentUser = user;
        return user;
    }

    [Fact]
    public void The_first_run_signs_out_the_previous_installation_and_resets_the_last_method_once()
    {
        SignedIn("left over", AuthProviderIds.Google);
        _service.LastConnectedAuthMethod = AuthenticationMethod.Google;

        _host.Run(() => _service.InitializeAsync());
        // A new user and method are set between the two starts, so a reset that ran again would
        // sign this user out.
        SignedIn("signed in since");
        _service.LastConnectedAuthMethod = AuthenticationMethod.Google;
        _host.Run(() => _service.InitializeAsync());

        Assert.Equal(["sign out"], _auth.Calls);
        Assert.Equal("1", _host.Runtime.Preferences.GetString(AuthenticationService.PLAYER_PREFS_INITIALIZED_KEY));
        // The one subscriber left is the platform service; the subscription used to wait for the
        // sign-out has been removed.
        Assert.Equal(1, _auth.Subscribers);
        Assert.Contains("Log Resetting last authentication method to default (DeviceId)", _logger.Lines);
        Assert.Equal("signed in since", _auth.CurrentUser!.UserId);
    }

    [Fact]
    public void The_first_run_reset_waits_for_the_platform_to_report_that_nobody_is_signed_in()
    {
        SignedIn("left over", AuthProviderIds.Google);
        // With the automatic notification off, the test decides when the sign-out is reported.
        _auth.NotifiesOnSignOut = false;

        // Started without waiting, because the task stays open until the test raises the right
        // notification.
        var reset = _host.Runtime.RunOnMainThread(() => _service.InitializeAsync());
        _host.Step(3);
        Assert.False(reset.IsCompleted);
        // A notice while someone is signed in again does not end the wait.
        SignedIn("someone");
        _auth.RaiseStateChanged();
        _host.Step(3);
        Assert.False(reset.IsCompleted);
        // The marker is written after the wait, so a start interrupted here would do the reset
        // again next time.
        Assert.False(_host.Runtime.Preferences.HasKey(AuthenticationService.PLAYER_PREFS_INITIALIZED_KEY));

        // A notification with no current user is what ends the wait.
        _auth.CurrentUser = null;
        _auth.RaiseStateChanged();
        _host.RunUntil(() => reset.IsCompleted);

        Assert.Equal("1", _host.Runtime.Preferences.GetString(AuthenticationService.PLAYER_PREFS_INITIALIZED_KEY));
        Assert.Equal(1, _auth.Subscribers);
    }

    [Fact]
    public void The_last_method_with_a_signed_in_platform_user_reuses_it_without_asking_a_provider()
    {
        var platformUser = SignedIn("player", AuthProviderIds.Google);
        _service.LastConnectedAuthMethod = AuthenticationMethod.Google;

        // This overload takes no method and uses the stored last one, here Google.
        var user = _host.Run(() => _service.SignInAsync(new IAuthenticationProvider.AuthenticationContext()));

        // The existing user is refreshed once with the platform, which is how a deleted account
        // would be noticed.
        Assert.Equal(["reload"], platformUser.Calls);
        Assert.Empty(_google.Calls);
        Assert.Same(user, _users.CurrentUser);
        // Google comes from the linked provider; the device id is added after it although the
        // platform lists no such provider.
        Assert.Equal([AuthenticationMethod.Google, AuthenticationMethod.DeviceId], user.AuthenticationMethods);
        Assert.Equal(AuthenticationMethod.Google, _service.LastConnectedAuthMethod);
        Assert.Contains("Log [AuthenticationService] Signing in with Google", _logger.Lines);
        Assert.Contains(_logger.Lines, line => line.StartsWith("Log [AuthenticationService] ") && line.EndsWith("UserId: player"));
    }

    [Fact]
    public void A_new_sign_in_goes_through_the_methods_provider_and_becomes_the_last_method()
    {
        // The stored method differs from the one requested, so the change to the device id can be
        // seen.
        _service.LastConnectedAuthMethod = AuthenticationMethod.Google;
        _device.User = new FakeAuthUser("device player");
        var context = new IAuthenticationProvider.AuthenticationContext();

        var user = SignIn(AuthenticationMethod.DeviceId, context);

        Assert.Equal(["sign in"], _device.Calls);
        Assert.Same(context, _device.Contexts.Single());
        Assert.Equal("device player", user.UserId);
        Assert.Equal([AuthenticationMethod.DeviceId], user.AuthenticationMethods);
        Assert.Equal("DeviceId", StoredLastMethod);
        // A complete sign-in publishes the user once, not once per step.
        Assert.Equal(1, _notifications);
    }

    [Fact]
    public void Signing_in_with_the_last_method_passes_no_context_on()
    {
        _device.User = new FakeAuthUser("device player");

        // Nothing is stored, so the last method is the device id.
        _host.Run(() => _service.SignInAsync(new IAuthenticationProvider.AuthenticationContext()));

        // The context given to this overload is dropped, whereas the overload that names a method
        // hands it on unchanged.
        Assert.Null(Assert.Single(_device.Contexts));
    }

    [Fact]
    public void A_platform_user_the_service_no_longer_knows_is_signed_out_and_signed_in_afresh_with_the_same_context()
    {
        var stale = SignedIn("deleted elsewhere", AuthProviderIds.Google);
        // The fake fails one reload and then clears the failure, as a user deleted on another
        // device would be reported once here.
        stale.ReloadFailure = new AuthException(AuthError.UserNotFound, "user not found");
        _service.LastConnectedAuthMethod = AuthenticationMethod.Google;
        _google.User = new FakeAuthUser("fresh", AuthProviderIds.Google);
        var context = new IAuthenticationProvider.AuthenticationContext();

        var user = SignIn(AuthenticationMethod.Google, context);

        Assert.Equal("fresh", user.UserId);
        Assert.Equal(["sign out"], _auth.Calls);
        // The retry after the sign-out must carry the caller's context, not a new or empty one.
        Assert.Same(context, _google.Contexts.Single());
        Assert.Single(_logger.Lines, line => line.StartsWith("Error [AuthenticationService] ") && line.EndsWith(": user not found"));
    }

    [Fact]
    public void Any_other_reload_failure_is_logged_once_and_reaches_the_caller_unchanged()
    {
        var user = SignedIn("player", AuthProviderIds.Google);
        var failure = new AuthException(AuthError.NetworkRequestFailed, "offline");
        user.ReloadFailure = failure;
        _service.LastConnectedAuthMethod = AuthenticationMethod.Google;

        // The exception is caught inside the host's run, so it is compared as the service threw
        // it.
        var thrown = _host.Run(() => Assert.ThrowsAsync<AuthException>(() => _service.SignInAsync(AuthenticationMethod.Google, null)));

        Assert.Same(failure, thrown);
        Assert.Single(_logger.Lines, line => line.StartsWith("Error "));
        Assert.Null(_users.CurrentUser);
        // No sign-out: just a user the platform does not know is discarded, and being offline must
        // not cost the player the session.
        Assert.Empty(_auth.Calls);
    }

    [Fact]
    public void A_method_unlinked_on_another_device_falls_back_to_the_first_supported_method()
    {
        // Apple is still linked but has no provider on this device, so the fallback passes over it.
        SignedIn("player", AuthProviderIds.Apple);
        // The stored method is Google while the signed-in user has Apple alone, which is how an
        // unlink made on another device looks from here.
        _service.LastConnectedAuthMethod = AuthenticationMethod.Google;
        _device.User = new FakeAuthUser("player", AuthProviderIds.Apple);

        var user = SignIn(AuthenticationMethod.Google);

        Assert.Contains("Log [AuthenticationService] Authentication method Google unlinked on another device", _logger.Lines);
        Assert.Equal(["sign in"], _device.Calls);
        // Apple stays in the user's methods: the list shows what is linked, not what this device
        // can sign in with.
        Assert.Equal([AuthenticationMethod.Apple, AuthenticationMethod.DeviceId], user.AuthenticationMethods);
        Assert.Equal("DeviceId", StoredLastMethod);
    }

    [Fact]
    public void A_method_without_a_provider_fails_the_sign_in_with_the_maps_key_not_found_failure()
    {
        _host.Run(() => Assert.ThrowsAsync<KeyNotFoundException>(() => _service.SignInAsync(AuthenticationMethod.Apple, null)));

        // The last method is stored after a successful sign-in, so a failed one leaves it
        // untouched.
        Assert.Null(StoredLastMethod);
    }

    [Fact]
    public void Linking_publishes_the_linked_user_and_switches_the_last_method_when_asked()
    {
        _google.User = new FakeAuthUser("player", AuthProviderIds.Google);

        // Without the switch the user is published but the stored method stays unset.
        _host.Run(() => _service.LinkAsync(AuthenticationMethod.Google, overwrite: false, switchLastConnected: false, context: null));
        Assert.Equal([AuthenticationMethod.Google, AuthenticationMethod.DeviceId], _users.CurrentUser!.AuthenticationMethods);
        // The caller passed null, yet the provider receives a context, so a provider can rely on
        // having one while linking.
        Assert.NotNull(_google.Contexts.Single());
        Assert.Null(StoredLastMethod);

        _host.Run(() => _service.LinkAsync(AuthenticationMethod.Google, overwrite: false, switchLastConnected: true, context: null));
        Assert.Equal("Google", StoredLastMethod);
    }

    /// <summary>
    /// Two error codes mean that the credential belongs to another player, and the second is tried
    /// with both exception types, so the code decides and not the type. The network error is the
    /// contrast that must pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(AuthError.EmailAlreadyInUse, true)]
    [InlineData(AuthError.CredentialAlreadyInUse, true)]
    [InlineData(AuthError.CredentialAlreadyInUse, false)]
    [InlineData(AuthError.NetworkRequestFailed, false)]
    public void A_credential_of_another_player_fails_the_link_with_linked_to_other_user(int errorCode, bool accountLinkFailure)
    {
        var previous = new User();
        _users.CurrentUser = previous;
        _google.Failure = accountLinkFailure ? new AccountLinkException(errorCode, "in use") : new AuthException(errorCode, "in use");

        // Accepts any exception type, since the expected one depends on the case.
        var thrown = _host.Run(() => Assert.ThrowsAnyAsync<Exception>(() =>
            _service.LinkAsync(AuthenticationMethod.Google, overwrite: false, switchLastConnected: true, context: null)));

        if (errorCode == AuthError.NetworkRequestFailed)
        {
            Assert.Same(_google.Failure, thrown);
        }
        else
        {
            Assert.IsType<LinkedToOtherUserException>(thrown);
            // The platform's exception is replaced, not wrapped.
            Assert.Null(thrown.InnerException);
        }
        // The link was asked to switch the last method, so this also shows that a failure changes
        // neither the user nor the stored method.
        Assert.Same(previous, _users.CurrentUser);
        Assert.Null(StoredLastMethod);
    }

    [Fact]
    public void Unlinking_a_method_not_in_use_publishes_the_user_without_it()
    {
        var platformUser = SignedIn("player", AuthProviderIds.Google);
        // The stored method is not the one being unlinked, so the session can go on without a new
        // sign-in.
        _service.LastConnectedAuthMethod = AuthenticationMethod.DeviceId;

        _host.Run(() => _service.UnlinkAsync(AuthenticationMethod.Google));

        Assert.Equal(["unlink google.com"], platformUser.Calls);
        // The list is built after the provider has been removed from the platform user, so Google
        // is gone from it.
        Assert.Equal([AuthenticationMethod.DeviceId], _users.CurrentUser!.AuthenticationMethods);
        Assert.Empty(_device.Calls);
    }

    [Fact]
    public void Unlinking_the_method_in_use_signs_in_again_with_the_first_remaining_supported_method()
    {
        // Apple stays linked but has no provider here: the sign-in after the unlink must not pick it.
        SignedIn("player", AuthProviderIds.Apple, AuthProviderIds.Google);
        // Now the method being unlinked is the one in use, which is what forces the new sign-in.
        _service.LastConnectedAuthMethod = AuthenticationMethod.Google;
        _device.User = new FakeAuthUser("player", AuthProviderIds.Apple);

        _host.Run(() => _service.UnlinkAsync(AuthenticationMethod.Google));

        Assert.Equal(["sign in"], _device.Calls);
        Assert.Equal("DeviceId", StoredLastMethod);
        // The published user is the one the device provider returned, with Apple linked and the
        // device id added at the end.
        Assert.Equal([AuthenticationMethod.Apple, AuthenticationMethod.DeviceId], _users.CurrentUser!.AuthenticationMethods);
    }

    /// <summary>
    /// Google has a provider id but is not linked to this user, so the platform refuses it. The
    /// device id and None match no platform provider, so the lookup fails with LINQ's message for
    /// an element that is not found.
    /// </summary>
    [Theory]
    [InlineData(AuthenticationMethod.Google, "AuthError.NoSuchProvider: ", typeof(AuthException))]
    [InlineData(AuthenticationMethod.DeviceId, "Sequence contains no matching element", typeof(InvalidOperationException))]
    [InlineData(AuthenticationMethod.None, "Sequence contains no matching element", typeof(InvalidOperationException))]
    public void Every_unlink_failure_arrives_as_authentication_failed(AuthenticationMethod method, string message, Type cause)
    {
        SignedIn("player");

        var failure = _host.Run(() => Assert.ThrowsAsync<AuthenticationFailedException>(() => _service.UnlinkAsync(method)));

        // The message is taken from the cause. For Google it ends after the colon: the fake's own
        // text "not linked" does not appear in it.
        Assert.Equal(message, failure.Message);
        Assert.IsType(cause, failure.InnerException);
    }

    [Fact]
    public void Signing_out_clears_the_user_notifies_and_keeps_the_last_method()
    {
        SignedIn("player");
        _users.CurrentUser = new User();
        _service.LastConnectedAuthMethod = AuthenticationMethod.Google;
        // Starts as a real user, so a null seen later proves both that the handler ran and that
        // the user was cleared before it did.
        User? seenInHandler = new();
        _users.CurrentUserUpdated = () => seenInHandler = _users.CurrentUser;

        // Called without the host's loop: the sign-out has to be complete when the method returns.
        var task = _service.SignOutAsync();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Null(seenInHandler);
        Assert.Null(_auth.CurrentUser);
        // The method survives a sign-out, so the next sign-in can offer the same one.
        Assert.Equal("Google", StoredLastMethod);
    }

    [Fact]
    public void Deleting_the_account_deletes_the_player_signs_out_and_erases_the_device_store()
    {
        SignedIn("player");
        _service.LastConnectedAuthMethod = AuthenticationMethod.Google;
        // An entry that has nothing to do with authentication, to show that the whole store is
        // erased.
        _host.Runtime.Preferences.SetString("LocalGameData", "{}");

        _host.Run(() => _service.DeleteAccount());

        // A single cloud call is made, and the local clean-up follows it.
        var (function, request) = Assert.Single(_functions.Calls);
        Assert.Equal("DeletePlayer", function);
        Assert.IsType<DeletePlayerRequest>(request);
        Assert.Null(_auth.CurrentUser);
        Assert.False(_host.Runtime.Preferences.HasKey("LocalGameData"));
        Assert.False(_host.Runtime.Preferences.HasKey(AuthenticationContext.LAST_AUTH_METHOD_KEY));
    }

    [Fact]
    public void A_failed_deletion_signs_nobody_out_and_erases_nothing()
    {
        SignedIn("player");
        _host.Runtime.Preferences.SetString("LocalGameData", "{}");
        // The remote deletion fails first, so the sign-out and the erasing must not have happened
        // yet.
        _functions.Failures["DeletePlayer"] = new TimeoutException("DeletePlayer");

        _host.Run(() => Assert.ThrowsAsync<TimeoutException>(() => _service.DeleteAccount()));

        Assert.NotNull(_auth.CurrentUser);
        Assert.True(_host.Runtime.Preferences.HasKey("LocalGameData"));
    }

    /// <summary>
    /// Whole days are counted: 47 hours is 1 day and still new, 48 hours is 2 days and no longer
    /// new. The last case is 720 hours, or 30 days.
    /// </summary>
    [Theory]
    [InlineData(47, true)]
    [InlineData(48, false)]
    [InlineData(0, true)]
    [InlineData(24 * 30, false)]
    public void An_account_is_newly_created_for_less_than_two_whole_days(int ageInHours, bool newlyCreated)
    {
        var user = new FakeAuthUser("player")
        {
            Metadata = new UserMetadata(Now.AddMinutes(-5).ToUnixTimeMilliseconds(), Now.AddHours(-ageInHours).ToUnixTimeMilliseconds()),
        };

        // Age is measured against the clock, not the last sign-in five minutes earlier: for the
        // 48-hour case that would give 47 hours 55 minutes, one whole day, and the account would
        // wrongly count as new.
        var built = _service.CreateAuthResponse(user);

        Assert.Equal(newlyCreated, built.NewlyCreated);
        Assert.Equal(Now.AddHours(-ageInHours).UtcDateTime, built.CreationDate);
        // Comparing two DateTime values ignores their kind, so the kind is checked separately.
        Assert.Equal(DateTimeKind.Utc, built.CreationDate!.Value.Kind);
        Assert.Equal(Now.AddMinutes(-5).UtcDateTime, built.LastLoginTime);
        Assert.Equal("player", built.UserId);
    }

    /// <summary>
    /// No providers gives the device id alone. "password" is skipped as unknown, and "Google.com"
    /// is not recognised because ids are matched by exact case.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { AuthenticationMethod.DeviceId })]
    [InlineData(new[] { "apple.com", "password", "google.com" }, new[] { AuthenticationMethod.Apple, AuthenticationMethod.Google, AuthenticationMethod.DeviceId })]
    [InlineData(new[] { "Google.com" }, new[] { AuthenticationMethod.DeviceId })]
    public void The_users_methods_are_its_known_providers_in_order_with_the_device_id_last(string[] providers, AuthenticationMethod[] methods)
    {
        Assert.Equal(methods, _service.CreateAuthResponse(new FakeAuthUser("player", providers)).AuthenticationMethods);
    }
}
