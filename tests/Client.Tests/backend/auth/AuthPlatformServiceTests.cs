/*
 * Checks how the authentication platform service starts, follows the signed-in user and passes the
 * user id on to the crash reporter and to analytics. Starting it through CheckDependencies
 * subscribes it to the fake instance's state notification. From then on a test sets CurrentUser
 * first and raises the notification second, since the service learns of a user through that
 * notification. The fake waits for the handlers to finish, so results can be asserted straight
 * after.
 */
using BackendAPI.Services.Authentication;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine.Device;

namespace Tidecall.Client.Tests.Backend.Auth;

public sealed class AuthPlatformServiceTests
{
    private readonly RecordingLogger _logger = new();
    private readonly FakeAuthInstance _auth = new();
    private readonly FakeCrashReporter _crashReporter = new();

    /// <summary>
    /// Gives a service that is already subscribed but has not yet been notified, so a request for
    /// the platform user is still pending.
    /// </summary>
    private AuthPlatformService Started()
    {
        var service = new AuthPlatformService(_logger, new AuthPlatform(_auth, () => DependencyStatus.Available), _crashReporter);
        service.CheckDependencies().GetAwaiter().GetResult();
        return service;
    }

    [Fact]
    public async Task The_platform_user_is_awaited_until_the_first_notification_and_is_none_when_it_brings_no_valid_user()
    {
        var service = Started();
        // Requested before any notification, to show that the wait ends with the first one even
        // though it brings no usable user.
        var waiting = service.GetAuthPlatformUserAsync();
        Assert.False(waiting.IsCompleted);

        _auth.CurrentUser = new FakeAuthUser("not valid") { Valid = false };
        _auth.RaiseStateChanged();

        Assert.Null(await waiting);
        // A request made after the first notification does not wait for another.
        Assert.Null(await service.GetAuthPlatformUserAsync());
        Assert.Null(service.UserID);
        Assert.Null(_crashReporter.UserId);
        Assert.Contains("Warning [AuthPlatformService] The current user is not valid", _logger.Lines);
    }

    [Fact]
    public async Task The_first_valid_user_sets_the_user_id_and_a_later_change_is_followed_without_touching_the_wait()
    {
        var service = Started();
        var first = new FakeAuthUser("first");
        _auth.CurrentUser = first;
        _auth.RaiseStateChanged();
        Assert.Same(first, await service.GetAuthPlatformUserAsync());
        Assert.Equal("first", service.UserID);
        Assert.Equal("first", _crashReporter.UserId);

        // The earlier user is made invalid before the switch, so the change concerns a user who
        // can no longer be used.
        first.Valid = false;
        _auth.CurrentUser = new FakeAuthUser("second");
        _auth.RaiseStateChanged();
        // Signing out raises one more notification, this time with no user; the ids checked below
        // must stay at "second".
        _auth.SignOut();

        Assert.Equal("second", service.UserID);
        Assert.Equal("second", _crashReporter.UserId);
        // One warning names both the old and the new id, and the sign-out adds no second one of
        // that kind.
        Assert.Single(_logger.Lines, line => line.StartsWith("Warning [AuthPlatformService] ") && line.Contains("first") && line.Contains("second"));
        Assert.Null(await service.GetAuthPlatformUserAsync());
    }

    [Fact]
    public void The_user_id_also_tags_later_analytics_events()
    {
        // A directory of its own per run, so the first two lines of the event file are the two
        // events sent here.
        var root = Path.Combine(Path.GetTempPath(), "tidecall-analytics-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The shared identity object is the link between the two services: the id set on one
            // is read by the other when it sends an event.
            var identity = new AnalyticsUserIdentity();
            var outlet = new AnalyticsServiceContext(new DataPaths(root), TimeProvider.System, identity);
            var service = new AuthPlatformService(_logger, new AuthPlatform(_auth, () => DependencyStatus.Available), _crashReporter, identity);
            outlet.SendEvent("before", new Dictionary<string, string>());

            service.SetUserId("player-9");
            outlet.SendEvent("after", new Dictionary<string, string>());

            Assert.Equal(new string?[] { null, "player-9" }, outlet.Sink.Events.Select(e => e.UserId));
            var lines = File.ReadAllLines(outlet.Sink.FilePath);
            // An event sent before the id is known leaves the field out of its line, and setting
            // the id later does not rewrite it.
            Assert.DoesNotContain("\"user\"", lines[0]);
            Assert.Contains("\"user\":\"player-9\"", lines[1]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public async Task The_start_switches_on_fatal_reports_of_uncaught_exceptions_before_it_checks_the_library(DependencyStatus status)
    {
        // The assertion sits inside the status check, so it runs at the moment the service asks
        // and proves the order, not just the final value.
        var service = new AuthPlatformService(_logger, new AuthPlatform(_auth, () =>
        {
            Assert.True(_crashReporter.ReportUncaughtExceptionsAsFatal);
            return status;
        }), _crashReporter);
        // Creating the service must not switch the reports on; starting it does.
        Assert.False(_crashReporter.ReportUncaughtExceptionsAsFatal);

        var start = service.CheckDependencies();
        if (status != DependencyStatus.Available)
        {
            // Awaiting the cancelled start keeps its exception from ending the test before the
            // last assertion.
            await Assert.ThrowsAsync<OperationCanceledException>(() => start);
        }

        Assert.True(_crashReporter.ReportUncaughtExceptionsAsFatal);
    }

    [Fact]
    public async Task Unavailable_dependencies_cancel_the_start_and_an_empty_user_id_is_refused()
    {
        var service = new AuthPlatformService(_logger, new AuthPlatform(_auth, () => DependencyStatus.UnavailableMissing), _crashReporter);

        var failure = await Assert.ThrowsAsync<OperationCanceledException>(service.CheckDependencies);

        Assert.EndsWith(nameof(DependencyStatus.UnavailableMissing), failure.Message);
        Assert.Null(service.Auth);
        // With the library unavailable the start ends before it subscribes, so nothing is left to
        // undo.
        Assert.Equal(0, _auth.Subscribers);
        Assert.Equal("userId can not be null or empty", Assert.Throws<ArgumentException>(() => service.SetUserId("")).Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void A_refused_user_id_leaves_the_crash_reporters_id_as_it_was(string? refused)
    {
        var service = Started();
        // A known id is set first, so a refused one that was passed on before the check would show
        // as a change.
        service.SetUserId("kept");

        Assert.Equal("userId can not be null or empty", Assert.Throws<ArgumentException>(() => service.SetUserId(refused!)).Message);

        Assert.Equal("kept", _crashReporter.UserId);
    }

    [Fact]
    public void Disposing_stops_following_the_platform()
    {
        var service = Started();
        // Confirms the subscription exists; otherwise the zero after disposal would prove nothing.
        Assert.Equal(1, _auth.Subscribers);

        service.Dispose();

        Assert.Equal(0, _auth.Subscribers);
    }
}
