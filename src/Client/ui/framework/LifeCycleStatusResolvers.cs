/*
 * Answers whether a view should be active, either with a constant or by comparing stored
 * play-mode, tour and tour-record data. The answer comes from GetCurrentLifecycleStatusAsync as an
 * already completed task, worked out during the call. The subscribe and unsubscribe methods are
 * empty, so they can be called in any order or repeatedly.
 */
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace UI.MVVM;

/// <summary>Always active; watches nothing.</summary>
public sealed class DefaultTrueLifeCycleStatusResolver : IViewLifeCyclestatusResolver
{
    public Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

    /// <summary>
    /// The answer is constant, so there is no change to report and the callback is not kept.
    /// </summary>
    public void SubscribeActiveStatusListeners(Action activationCallback)
    {
    }

    public void SubscribeInactiveStatusListeners(Action deActivationCallback)
    {
    }

    public void UnsubscribeActiveStatusListeners()
    {
    }

    public void UnsubscribeInactiveStatusListeners()
    {
    }
}

/// <summary>Never active; watches nothing.</summary>
public sealed class DefaultFalseLifeCycleStatusResolver : IViewLifeCyclestatusResolver
{
    public Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    public void SubscribeActiveStatusListeners(Action activationCallback)
    {
    }

    public void SubscribeInactiveStatusListeners(Action deActivationCallback)
    {
    }

    public void UnsubscribeActiveStatusListeners()
    {
    }

    public void UnsubscribeInactiveStatusListeners()
    {
    }
}

/// <summary>
/// Active when the location being played is the player's location in the running tour. The status is taken
/// only when the screen enables its sub-views; nothing is watched.
/// </summary>
public sealed class TourTabViewLifecycleResolver : IViewLifeCyclestatusResolver
{
    private readonly IRepository<PlayModeInfoData> _playModeInfoDataRepository;
    private readonly IRepository<LiveOpTour> _liveOpTourRepository;
    private readonly IRepository<UserTourRecord> _userTourRecordRepository;

    public TourTabViewLifecycleResolver(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _playModeInfoDataRepository = repositoryFactory.RepositoryOf<PlayModeInfoData>();
        _liveOpTourRepository = repositoryFactory.RepositoryOf<LiveOpTour>();
        _userTourRecordRepository = repositoryFactory.RepositoryOf<UserTourRecord>();
    }

    /// <summary>
    /// Each lookup depends on the one before, and a missing play mode, tour or record gives false.
    /// The method is not async, so a repository exception is thrown at the call itself, not through
    /// the returned task.
    /// </summary>
    public Task<bool> GetCurrentLifecycleStatusAsync()
    {
        var playMode = _playModeInfoDataRepository.Get(_ => true).FirstOrDefault();
        if (playMode == null)
        {
            return Task.FromResult(false);
        }
        // With several tours in progress, only the first one returned counts; the others' records
        // are not consulted.
        var tour = _liveOpTourRepository.Get(t => t.EventState == LiveOpBase.LiveOpState.InProgress).FirstOrDefault();
        if (tour == null)
        {
            return Task.FromResult(false);
        }
        var record = _userTourRecordRepository.Get(r => r.TourId == tour.Id).FirstOrDefault();
        // The comparison is case-sensitive: "harbor" against "Harbor" gives false.
        return Task.FromResult(record != null && string.Equals(playMode.LocationId, record.LocationId, StringComparison.Ordinal));
    }

    /// <summary>
    /// The callback is dropped, so a later change of tour or location goes unnoticed until the
    /// status is queried again.
    /// </summary>
    public void SubscribeActiveStatusListeners(Action activationCallback)
    {
    }

    public void SubscribeInactiveStatusListeners(Action deActivationCallback)
    {
    }

    public void UnsubscribeActiveStatusListeners()
    {
    }

    public void UnsubscribeInactiveStatusListeners()
    {
    }
}
