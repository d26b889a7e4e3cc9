using System.Collections;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;

namespace KavelUtility;

/// <summary>
/// The review request as a frame-driven routine: ask the review service for a flow, then launch it with the
/// ticket. The service's client is made at the first request and kept for the life of the application; the
/// store decides whether a dialog is shown. Main thread only.
/// </summary>
public static class AndroidReviewProvider
{
    private static IReviewClient? _reviewManager;
    private static ReviewInfo? _playReviewInfo;

    /// <summary>Makes the review client at the first request; the desktop's opens the game's page.</summary>
    internal static Func<EngineRuntime, IReviewClient> ReviewClientFactory { get; set; } = DefaultClient;

    /// <summary>The ticket of the request in progress; none between requests.</summary>
    internal static ReviewInfo? PendingReviewInfo => _playReviewInfo;

    internal static IReviewClient? ReviewManager => _reviewManager;

    /// <summary>Forgets the client and the factory, for a test that starts from no request made.</summary>
    internal static void Reset()
    {
        _reviewManager = null;
        _playReviewInfo = null;
        ReviewClientFactory = DefaultClient;
    }

    /// <summary>One run of the review request; run it as a routine of a behaviour.</summary>
    public static IEnumerator RequestForReviews()
    {
        var runtime = EngineRuntime.Current
                      ?? throw new InvalidOperationException("The review request runs on the main thread of a running engine.");
        var log = runtime.Log;
        _reviewManager ??= ReviewClientFactory(runtime);

        log.Info("ReviewAppManager-requestFlowOperation");
        var requestFlowOperation = _reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => requestFlowOperation.IsDone);
        log.Info("ReviewAppManager-requestFlowOperation END");
        if (requestFlowOperation.Error != ReviewErrorCode.NoError)
        {
            yield break;
        }

        log.Info("ReviewAppManager-_playReviewInfo GET");
        _playReviewInfo = requestFlowOperation.Result;
        log.Info("ReviewAppManager-_playReviewInfo END");

        log.Info("ReviewAppManager-launchFlowOperation GET");
        var launchFlowOperation = _reviewManager.LaunchReviewFlow(_playReviewInfo!);
        yield return new WaitUntil(() => launchFlowOperation.IsDone);
        log.Info("ReviewAppManager-launchFlowOperation END");
        // The launch's own outcome is the store's business; the ticket is spent either way.
        _playReviewInfo = null;
    }

    private static IReviewClient DefaultClient(EngineRuntime runtime) => new StorePageReviewClient(runtime.Application);
}

/// <summary>Starts the review request on its object; a control in a scene can be bound to <see cref="RequestForReviews"/>.</summary>
public sealed class ReviewAppManager : Behaviour
{
    public void RequestForReviews() => StartRoutine(AndroidReviewProvider.RequestForReviews());
}
