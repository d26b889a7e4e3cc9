using System.Collections;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;

namespace KavelUtility;

/// <summary>
/// The review request as a frame-driven routine: ask the review service for a flow, then launch it with the
/// ticket. The service's client is made at the first request of a game and kept for the life of that game (games
/// side by side in one process each have their own, as they have their own ticket); the store decides whether a
/// dialog is shown. Main thread only.
/// </summary>
public static class AndroidReviewProvider
{
    private static RuntimeLocal<IReviewClient> _reviewManagers = new();
    private static RuntimeLocal<ReviewInfo> _playReviewInfos = new();

    /// <summary>Makes the review client at a game's first request; the desktop's opens the game's page.</summary>
    internal static Func<EngineRuntime, IReviewClient> ReviewClientFactory { get; set; } = DefaultClient;

    /// <summary>The ticket of the request in progress in <paramref name="runtime"/>; none between requests.</summary>
    internal static ReviewInfo? PendingReviewInfoIn(EngineRuntime runtime) => _playReviewInfos.In(runtime);

    internal static IReviewClient? ReviewManagerIn(EngineRuntime runtime) => _reviewManagers.In(runtime);

    /// <summary>Forgets the clients and the factory, for a test that starts from no request made.</summary>
    internal static void Reset()
    {
        _reviewManagers = new RuntimeLocal<IReviewClient>();
        _playReviewInfos = new RuntimeLocal<ReviewInfo>();
        ReviewClientFactory = DefaultClient;
    }

    /// <summary>One run of the review request; run it as a routine of a behaviour.</summary>
    public static IEnumerator RequestForReviews()
    {
        var runtime = EngineRuntime.Current
                      ?? throw new InvalidOperationException("The review request runs on the main thread of a running engine.");
        var log = runtime.Log;
        var reviewManager = _reviewManagers.GetOrCreate(runtime, ReviewClientFactory);

        log.Info("ReviewAppManager-requestFlowOperation");
        var requestFlowOperation = reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => requestFlowOperation.IsDone);
        log.Info("ReviewAppManager-requestFlowOperation END");
        if (requestFlowOperation.Error != ReviewErrorCode.NoError)
        {
            yield break;
        }

        log.Info("ReviewAppManager-_playReviewInfo GET");
        var playReviewInfo = requestFlowOperation.Result;
        if (playReviewInfo != null)
        {
            _playReviewInfos.Set(runtime, playReviewInfo);
        }
        log.Info("ReviewAppManager-_playReviewInfo END");

        log.Info("ReviewAppManager-launchFlowOperation GET");
        var launchFlowOperation = reviewManager.LaunchReviewFlow(playReviewInfo!);
        yield return new WaitUntil(() => launchFlowOperation.IsDone);
        log.Info("ReviewAppManager-launchFlowOperation END");
        // The launch's own outcome is the store's business; the ticket is spent either way.
        if (playReviewInfo != null)
        {
            _playReviewInfos.Clear(runtime, playReviewInfo);
        }
    }

    private static IReviewClient DefaultClient(EngineRuntime runtime) => new StorePageReviewClient(runtime.Application);
}

/// <summary>Starts the review request on its object; a control in a scene can be bound to <see cref="RequestForReviews"/>.</summary>
public sealed class ReviewAppManager : Behaviour
{
    public void RequestForReviews() => StartRoutine(AndroidReviewProvider.RequestForReviews());
}
