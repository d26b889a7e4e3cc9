/*
 * Tests the Android version values, the iOS tracking status and the store review flow against an
 * engine runtime that is ticked by hand. Each test gets a fresh runtime with a recording URL
 * opener, a captured log and a ReviewAppManager in a scene, with the static state reset before and
 * after. InFrames runs an action on the main thread and ticks on so that the review routine can
 * advance; the tests then read the log lines, the opened addresses and the pending review ticket.
 */
using Kavel.Android;
using Kavel.iOS;
using KavelUtility;
using Tidecall.Engine;
using Tidecall.Engine.Device;

namespace Tidecall.Client.Tests.Core.Utilities.Platform;

/// <summary>
/// The platform wrappers keep process-wide state; this one class touches it, and its tests run one after
/// another and put it back.
/// </summary>
[Collection(nameof(PlatformWrapperTests))]
public sealed class PlatformWrapperTests : IDisposable
{
    private readonly RecordingUrlOpener _opener = new();
    private readonly EngineRuntime _runtime;
    private readonly List<LogEntry> _lines = new();
    private readonly ReviewAppManager _reviews;

    public PlatformWrapperTests()
    {
        AndroidReviewProvider.Reset();
        iOSTransparency.Reset();
        // The random folder name gives each test its own data, and the recording opener notes an
        // address instead of opening it.
        _runtime = new EngineRuntime(new EngineOptions
        {
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-platform-tests", Guid.NewGuid().ToString("N")),
            UrlOpener = _opener,
            OperatingSystem = "TestOS 7.1",
        });
        _runtime.Log.LineLogged += _lines.Add;
        var scene = _runtime.Scenes.CreateScene("Reviews");
        _reviews = scene.CreateObject("ReviewAppManager").AddComponent<ReviewAppManager>();
    }

    public void Dispose()
    {
        AndroidReviewProvider.Reset();
        iOSTransparency.Reset();
        _runtime.Dispose();
    }

    /// <summary>
    /// Keeps only the review manager's lines, so other messages cannot disturb the exact sequences
    /// compared below.
    /// </summary>
    private IEnumerable<string> ReviewLines() =>
        _lines.Where(line => line.Message.StartsWith("ReviewAppManager", StringComparison.Ordinal)).Select(line => line.Message);

    /// <summary>Runs <paramref name="action"/> on the main thread in a frame, then a few more frames.</summary>
    private void InFrames(Action action, int frames = 4)
    {
        // The posted action runs in the first tick, and the remaining ticks carry on whatever it
        // started. With one frame a test sees only the beginning.
        _runtime.MainThread.Post(_ => action(), null);
        for (int i = 0; i < frames; i++)
        {
            _runtime.Tick(1f / 60f);
        }
    }

    [Fact]
    public void The_release_is_the_engine_s_operating_system_on_its_main_thread()
    {
        string? release = null;
        InFrames(() => release = AndroidVersion.RELEASE, 1);

        Assert.Equal("TestOS 7.1", release);
        // Read outside a frame this time: the release is compared with the host's operating
        // system, not with the value given to the runtime.
        Assert.Equal(Application.HostOperatingSystem, AndroidVersion.RELEASE);
        Assert.Equal(0, AndroidVersion.SDK_INT);
        Assert.Equal(string.Empty, AndroidVersion.CODENAME);
    }

    [Fact]
    public void Tracking_is_undetermined_until_requested_then_authorized_and_each_request_logs_that_it_is_unsupported()
    {
        Assert.Equal(ATTrackingStatus.NOT_DETERMINED, iOSTransparency.TrackingStatus);

        InFrames(iOSTransparency.RequestTrackingAuthorization, 1);
        InFrames(iOSTransparency.RequestTrackingAuthorization, 1);

        Assert.Equal(ATTrackingStatus.AUTHORIZED, iOSTransparency.TrackingStatus);
        // The second request logs the line as well, although the status is already authorized by
        // then.
        Assert.Equal(2, _lines.Count(line => line is { Level: LogLevel.Info, Message: iOSTransparency.NotSupportedMessage }));
    }

    [Fact]
    public void A_review_request_logs_its_six_steps_and_opens_the_game_s_page()
    {
        // The default four frames are enough for the whole flow, from the request through the
        // ticket to the launch.
        InFrames(_reviews.RequestForReviews);

        Assert.Equal(
        [
            "ReviewAppManager-requestFlowOperation", "ReviewAppManager-requestFlowOperation END",
            "ReviewAppManager-_playReviewInfo GET", "ReviewAppManager-_playReviewInfo END",
            "ReviewAppManager-launchFlowOperation GET", "ReviewAppManager-launchFlowOperation END",
        ], ReviewLines());
        Assert.All(_lines, line => Assert.Equal(LogLevel.Info, line.Level));
        Assert.Equal([new Uri(BackendAPI.Services.CloudFunctionService.StorePageAddress)], _opener.Opened);
        // The launch uses the ticket up, so nothing is pending for a later request.
        Assert.Null(AndroidReviewProvider.PendingReviewInfoIn(_runtime));
    }

    [Fact]
    public void Two_review_requests_share_one_client()
    {
        var made = 0;
        // Must be set before the first request, since the client is made on first use. The counter
        // shows how often the factory really runs.
        AndroidReviewProvider.ReviewClientFactory = runtime =>
        {
            made++;
            return new StorePageReviewClient(runtime.Application);
        };

        InFrames(_reviews.RequestForReviews);
        var first = AndroidReviewProvider.ReviewManagerIn(_runtime);
        InFrames(_reviews.RequestForReviews);

        Assert.Equal(1, made);
        Assert.Same(first, AndroidReviewProvider.ReviewManagerIn(_runtime));
        // Sharing the client does not merge the requests: each one opens the page again.
        Assert.Equal(2, _opener.Opened.Count);
    }

    [Fact]
    public void A_request_that_fails_logs_two_lines_keeps_no_ticket_and_launches_nothing()
    {
        var client = new FailingClient();
        AndroidReviewProvider.ReviewClientFactory = _ => client;

        // One frame starts the request, which stays open until the test finishes it by hand.
        InFrames(_reviews.RequestForReviews, 1);
        // The request is still running: the routine waits for it frame by frame.
        Assert.Equal(["ReviewAppManager-requestFlowOperation"], ReviewLines());
        // Finished with an error between two frames; the routine notices in the ticks that follow.
        // The empty action there serves only to let those frames run.
        client.Request.Finish(ReviewErrorCode.NoActiveNetwork);
        InFrames(() => { }, 3);

        // Four of the six lines are absent, because the routine stops after the failed request and
        // never asks for the ticket.
        Assert.Equal(["ReviewAppManager-requestFlowOperation", "ReviewAppManager-requestFlowOperation END"], ReviewLines());
        Assert.Null(AndroidReviewProvider.PendingReviewInfoIn(_runtime));
        Assert.Equal(0, client.Launches);
        Assert.Empty(_opener.Opened);
    }

    private sealed class FailingClient : IReviewClient
    {
        /// <summary>
        /// Created once and never finished by the client itself, so the test holds the same
        /// operation that the routine is waiting for.
        /// </summary>
        public ReviewOperation<ReviewInfo> Request { get; } = new();

        public int Launches { get; private set; }

        public ReviewOperation<ReviewInfo> RequestReviewFlow() => Request;

        /// <summary>
        /// Only the count matters: a failed request must never get this far. The operation returned
        /// is left unfinished.
        /// </summary>
        public ReviewOperation LaunchReviewFlow(ReviewInfo reviewInfo)
        {
            Launches++;
            return new ReviewOperation();
        }
    }
}
