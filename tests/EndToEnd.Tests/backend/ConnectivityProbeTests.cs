/*
 * Drives one ConnectivityProbe against small loopback pages and checks three things: the result of
 * a probe, the stored Status and the changes announced through the event. ProbeAt chooses the
 * page, Probe runs a single check to its end, and StartRepeating only launches the loop.
 * Time-dependent tests move _clock and then step the host, because moving the clock alone does not
 * run the frames in which the probe continues. An address must be set before the first probe.
 */
using BackendAPI.Infrastructure;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Backend.Connectivity;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>
/// The connectivity probe against pages on loopback, run on the headless host's main thread. Its time-out and
/// the waits between repeated probes follow a fake clock that only the test moves.
/// </summary>
public sealed class ConnectivityProbeTests : IDisposable
{
    /// <summary>
    /// The host and the probe share this clock, so one Advance moves time for both.
    /// </summary>
    private readonly FakeTimeProvider _clock = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// HttpClient's own time-out runs on real time and is switched off, which leaves the probe's
    /// time-out on the fake clock to end a silent request.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly ConnectivityProbe _probe;
    /// <summary>
    /// Holds the announced changes in order, so a repeated announcement shows up as an extra entry.
    /// </summary>
    private readonly List<InternetStatus> _announced = new();

    public ConnectivityProbeTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = _clock });
        _probe = new ConnectivityProbe(_http, _clock);
        _probe.OnInternetConnectionChanged += _announced.Add;
    }

    public void Dispose()
    {
        // The repeat is stopped before the HttpClient it probes with is disposed.
        _probe.CancleRepeatCheck();
        _http.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The second argument is the backend address to fall back on; the tests that use this helper
    /// pass a web address, which takes precedence.
    /// </summary>
    private void ProbeAt(Uri address) =>
        _probe.SetCheckInternetAddress(new EnvironmentConfiguration { ConnectivityProbeAddress = address.ToString() }, "http://127.0.0.1:1");

    private bool Probe() => _host.Run(() => _probe.CheckForInternet());

    /// <summary>
    /// The callback returns a completed task, so Run comes back once the repeat has been started
    /// and does not wait for a loop that goes on until cancelled.
    /// </summary>
    private void StartRepeating(float repeatTime) =>
        _host.Run(() =>
        {
            _probe.RepeatCheckInternet(repeatTime, _host.Runtime.Log);
            return Task.CompletedTask;
        });

    [Fact]
    public async Task The_backend_s_health_page_makes_the_first_probe_announce_one_connection_and_the_next_nothing()
    {
        await using var backend = await LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "tidecall-e2e", Guid.NewGuid().ToString("N")),
            ContentFolder = _host.Runtime.Content.ContentRoot,
        });
        _probe.SetCheckInternetAddress(EnvironmentConfiguration.LoadConfiguration(_host.Runtime.Content), backend.BaseAddress.ToString());
        Assert.Equal(new Uri(backend.BaseAddress, "/health"), _probe.CheckInternetAddress);
        Assert.False(_probe.HasInternet);
        Assert.Equal(InternetStatus.NOT_DETERMINED, _probe.Status);

        // Both probes succeed, but only the first changes the status, so one announcement is
        // expected for two probes.
        Assert.True(Probe());
        Assert.True(Probe());

        Assert.True(_probe.HasInternet);
        Assert.Equal([InternetStatus.HAS_CONNECTION], _announced);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(301)]
    public void Any_status_a_server_answers_counts_as_online(int status)
    {
        // An answer with an error status still proves that the network reached a server, which is
        // what the probe reports.
        using var page = LoopbackPage.Start(status);
        ProbeAt(page.Address);

        Assert.True(Probe());
        Assert.Equal([InternetStatus.HAS_CONNECTION], _announced);
    }

    [Fact]
    public void A_server_that_stops_is_announced_offline_once_and_back_online_once_when_it_returns()
    {
        using var page = LoopbackPage.Start(204);
        ProbeAt(page.Address);
        Assert.True(Probe());

        page.Stop();
        Assert.False(Probe());
        // The second failed probe finds the status already offline, so the four probes of this
        // test lead to three announcements.
        Assert.False(Probe());
        Assert.False(_probe.HasInternet);

        page.Restart();
        Assert.True(Probe());

        Assert.Equal([InternetStatus.HAS_CONNECTION, InternetStatus.NO_CONNECTION, InternetStatus.HAS_CONNECTION], _announced);
    }

    [Fact]
    public void A_server_that_never_answers_is_offline_after_five_seconds()
    {
        using var page = LoopbackPage.Start(LoopbackPage.Silent);
        ProbeAt(page.Address);
        // Started without waiting for its result: the page stays silent, so the probe can't end
        // until the test moves the clock.
        var probe = _host.Runtime.RunOnMainThread(() => _probe.CheckForInternet());
        // The request must have reached the page before the clock moves, so that the time-out is
        // tested on a probe under way.
        _host.RunUntil(() => page.Requests == 1);

        // One millisecond short of the limit the probe must still be waiting. The three frames
        // give a time-out that came too early the chance to show.
        _clock.Advance(ConnectivityProbe.ProbeTimeout - TimeSpan.FromMilliseconds(1));
        _host.Step(3);
        Assert.False(probe.IsCompleted);
        Assert.Equal(InternetStatus.NOT_DETERMINED, _probe.Status);

        _clock.Advance(TimeSpan.FromMilliseconds(1));
        _host.RunUntil(() => probe.IsCompleted);
        Assert.False(probe.Result);
        Assert.Equal([InternetStatus.NO_CONNECTION], _announced);
    }

    [Fact]
    public void A_repeat_of_2_9_seconds_probes_every_2_seconds()
    {
        using var page = LoopbackPage.Start(204);
        ProbeAt(page.Address);
        // The fraction is dropped, not rounded: 2.9 becomes a wait of 2 seconds, where rounding
        // would give 3.
        StartRepeating(2.9f);

        _clock.Advance(TimeSpan.FromMilliseconds(1999));
        _host.Step(3);
        // No request yet also shows that a repeat begins with a wait and not with a probe.
        Assert.Equal(0, page.Requests);

        _clock.Advance(TimeSpan.FromMilliseconds(1));
        // Waits for the probe's result instead of the request count, which rises before the probe
        // has ended and the next wait has begun.
        _host.RunUntil(() => _probe.HasInternet);
        Assert.Equal(1, page.Requests);

        // The next wait starts when the probe has ended, in the frame that ended it.
        _clock.Advance(TimeSpan.FromMilliseconds(1999));
        _host.Step(3);
        Assert.Equal(1, page.Requests);
        _clock.Advance(TimeSpan.FromMilliseconds(1));
        _host.RunUntil(() => page.Requests == 2);
    }

    [Fact]
    public void A_repeat_under_one_second_probes_again_as_soon_as_the_last_probe_ended()
    {
        using var page = LoopbackPage.Start(204);
        ProbeAt(page.Address);

        // Cut to whole seconds, 0.5 becomes 0, so three requests arrive although the clock is not
        // moved at all.
        StartRepeating(0.5f);

        _host.RunUntil(() => page.Requests >= 3);
    }

    [Fact]
    public void A_cancelled_repeat_probes_no_more_and_a_repeat_started_after_it_runs()
    {
        using var page = LoopbackPage.Start(204);
        ProbeAt(page.Address);
        StartRepeating(1f);
        _clock.Advance(TimeSpan.FromSeconds(1));
        _host.RunUntil(() => _probe.HasInternet);

        _probe.CancleRepeatCheck();
        // Five seconds would cover several one-second waits, so a loop still running would raise
        // the count above 1.
        _clock.Advance(TimeSpan.FromSeconds(5));
        _host.Step(5);
        Assert.Equal(1, page.Requests);

        StartRepeating(1f);
        _clock.Advance(TimeSpan.FromSeconds(1));
        _host.RunUntil(() => page.Requests == 2);
    }

    [Fact]
    public void A_new_repeat_ends_the_one_before()
    {
        using var page = LoopbackPage.Start(204);
        ProbeAt(page.Address);
        StartRepeating(1f);
        StartRepeating(3f);

        // At 2 seconds the first repeat's wait of 1 second would be over, so zero requests show
        // that it was ended. The new one is due at 3 seconds.
        _clock.Advance(TimeSpan.FromSeconds(2));
        _host.Step(5);
        Assert.Equal(0, page.Requests);

        _clock.Advance(TimeSpan.FromSeconds(1));
        _host.RunUntil(() => page.Requests == 1);
        // A few more frames would reveal a second request from a repeat left running.
        _host.Step(3);
        Assert.Equal(1, page.Requests);
    }

    /// <summary>
    /// Null, an empty text, a file address and a text that is no address lead to the backend's
    /// /health page. A slash at the end of the backend address must not be doubled.
    /// </summary>
    [Theory]
    [InlineData(null, "http://127.0.0.1:5000", "http://127.0.0.1:5000/health")]
    [InlineData("", "http://127.0.0.1:5000/", "http://127.0.0.1:5000/health")]
    [InlineData("https://probe.example.org/ok", "http://127.0.0.1:5000", "https://probe.example.org/ok")]
    // Not a web page: the backend's own health page is probed instead.
    [InlineData("file:///etc/passwd", "http://127.0.0.1:5000", "http://127.0.0.1:5000/health")]
    [InlineData("not an address", "https://backend.example.org", "https://backend.example.org/health")]
    public void The_probe_page_is_the_configured_one_else_the_backend_s_health_page(string? configured, string backend, string expected)
    {
        _probe.SetCheckInternetAddress(new EnvironmentConfiguration { ConnectivityProbeAddress = configured }, backend);

        Assert.Equal(new Uri(expected), _probe.CheckInternetAddress);
    }

    [Fact]
    public void A_probe_with_no_address_fails_and_leaves_the_answer_alone()
    {
        // The exception raised inside the probe comes out of Run with its own type, so it can be
        // checked directly.
        var failure = Assert.Throws<InvalidOperationException>(() => Probe());

        // The message has to name the method that must be called first.
        Assert.Contains("SetCheckInternetAddress", failure.Message, StringComparison.Ordinal);
        Assert.Equal(InternetStatus.NOT_DETERMINED, _probe.Status);
        Assert.Empty(_announced);
    }
}
