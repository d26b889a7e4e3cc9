/*
 * Combines four stored sources into the single row that the statistics list displays.
 * UpdateDataAsync does all the work: it reads the records one after another, wraps them in a new
 * model and swaps that into PlayerStats. Missing statistics, league or duel records are passed on
 * as null for the panels to handle, whereas the unit choice must exist.
 */
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using TidecallClient.Data.Runtime;
using Player;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>
/// The statistics page: one model built from the stored statistics, league record, duel record and unit choice
/// at each data update. It follows no repository; a change shows at the next update.
/// </summary>
public class PlayerCardStatsSubViewModel : SubViewModel
{
    private readonly IRepository<UserStatsProgress> _userStatsProgressRepository;
    private readonly IRepository<UserLeagueRecord> _userLeagueRecordRepository;
    private readonly IRepository<MetricSettings> _metricSettingsRepository;
    private readonly IRepository<UserRankedModeProperties> _userRankedModePropertiesRepository;
    private readonly IUserService _userService;

    public PlayerCardStatsSubViewModel(IRepositoryFactory repositoryFactory, IUserService userService)
    {
        _userStatsProgressRepository = repositoryFactory.RepositoryOf<UserStatsProgress>();
        _userLeagueRecordRepository = repositoryFactory.RepositoryOf<UserLeagueRecord>();
        _metricSettingsRepository = repositoryFactory.RepositoryOf<MetricSettings>();
        _userRankedModePropertiesRepository = repositoryFactory.RepositoryOf<UserRankedModeProperties>();
        _userService = userService;
    }

    /// <summary>The one model of the page after the first update.</summary>
    public BindableList<PlayerCardStatsModel> PlayerStats { get; } = new();

    /// <summary>
    /// All reads finish before the list is touched, so a failing read leaves the previous model on
    /// show.
    /// </summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // Only the league lookup needs the user; the other repositories are read without a filter.
        var userId = _userService.CurrentUser?.UserId;
        // No record gives null, but more than one throws, here and in the league and duel reads.
        var stats = (await _userStatsProgressRepository.GetAsync(_ => true)).SingleOrDefault();
        var league = (await _userLeagueRecordRepository.GetAsync(record => string.Equals(record.UserId, userId, StringComparison.Ordinal))).SingleOrDefault();
        // Single, not SingleOrDefault: without exactly one metric record the update fails and no
        // model is built.
        var useImperial = (await _metricSettingsRepository.GetAsync(_ => true)).Single().UseImperialSystem;
        var duels = (await _userRankedModePropertiesRepository.GetAsync(_ => true)).SingleOrDefault();
        var model = new PlayerCardStatsModel(stats, league, duels, useImperial);
        // Cleared first because the page shows one row; adding alone would append another at each
        // update.
        PlayerStats.Clear();
        PlayerStats.Add(model);
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}
