/*
 * Stamps session starts and ends into one stored record and compares start dates to detect a new
 * day. The constructor subscribes to pause notifications, which lead to the two stamping methods,
 * and Dispose unsubscribes. Each operation reads the record from the repository again, so no
 * session times live in fields. The day check describes the current session only once its start
 * has been stored.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;

namespace BackendAPI.Services;

/// <summary>
/// A session runs from the game's return to the foreground to its next trip to the background; the pause
/// notifications start and end them, and the record on the device keeps the current and previous one.
/// </summary>
public sealed class SessionInfoService : ISessionInfoService, IApplicationPauseObserver, IDisposable
{
    private readonly IRepository<SessionInfo> _sessionInfoRepository;
    private readonly IApplicationStateService _appStateService;
    private readonly TimeProvider _timeProvider;

    public SessionInfoService(IRepository<SessionInfo> sessionInfoRepository, IApplicationStateService appStateService, TimeProvider timeProvider)
    {
        ArgumentNullException.ThrowIfNull(sessionInfoRepository);
        ArgumentNullException.ThrowIfNull(appStateService);
        ArgumentNullException.ThrowIfNull(timeProvider);
        _sessionInfoRepository = sessionInfoRepository;
        _appStateService = appStateService;
        _timeProvider = timeProvider;
        _appStateService.AddApplicationPauseObserver(this);
    }

    public Task OnApplicationPause(bool pauseStatus) => pauseStatus ? EndSessionAsync() : StartSessionAsync();

    public async Task StartSessionAsync()
    {
        var sessionInfo = await GetOrCreateAsync();
        // Shift before stamping: afterwards both starts would be equal and the day check would
        // return false. A new record shifts default here, which the check reads as no earlier
        // session.
        sessionInfo.LastSessionStart = sessionInfo.SessionStart;
        sessionInfo.LastSessionEnd = sessionInfo.SessionEnd;
        sessionInfo.SessionStart = _timeProvider.GetUtcNow();
        await _sessionInfoRepository.UpdateAsync(sessionInfo);
    }

    public async Task EndSessionAsync()
    {
        var sessionInfo = await GetOrCreateAsync();
        sessionInfo.SessionEnd = _timeProvider.GetUtcNow();
        await _sessionInfoRepository.UpdateAsync(sessionInfo);
    }

    public async Task<bool> FirstSessionOfTheDayAsync()
    {
        var sessionInfo = (await _sessionInfoRepository.GetAsync(_ => true)).FirstOrDefault();
        if (sessionInfo == null || sessionInfo.LastSessionStart == default)
        {
            return true;
        }
        // Starts at 23:50 and 00:10 UTC give true though 20 minutes apart; 00:10 and 23:50 of one
        // day give false.
        return sessionInfo.SessionStart.Date != sessionInfo.LastSessionStart.Date;
    }

    public void Dispose() => _appStateService.RemoveApplicationPauseObserver(this);

    private async Task<SessionInfo> GetOrCreateAsync()
    {
        var sessionInfo = (await _sessionInfoRepository.GetAsync(_ => true)).FirstOrDefault();
        if (sessionInfo != null)
        {
            return sessionInfo;
        }
        // Stored with default times first, so that the caller's UpdateAsync has a record to
        // update.
        sessionInfo = new SessionInfo();
        await _sessionInfoRepository.CreateAsync(sessionInfo);
        return sessionInfo;
    }
}
