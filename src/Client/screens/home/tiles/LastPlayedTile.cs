using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Screens.Home;

/// <summary>
/// The view model of the last-played tile: the mode and location of the last successful cast and the running
/// tour that ends last. Unavailable while nothing has been played, or while the last mode is a tour and none
/// runs; the finishing of the tour that was played makes it unavailable and forgets the mode.
/// </summary>
public class LastPlayedTileSubViewModel : FeedTileSubViewModel
{
    private readonly IRepository<LastPlayedGameData> _lastPlayedGameModeRepository;
    private readonly IRepository<LiveOpTour> _tourRepository;
    private readonly IRepository<UserTourRecord> _tourRecordRepository;

    public LastPlayedTileSubViewModel(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _lastPlayedGameModeRepository = repositoryFactory.RepositoryOf<LastPlayedGameData>();
        _tourRepository = repositoryFactory.RepositoryOf<LiveOpTour>();
        _tourRecordRepository = repositoryFactory.RepositoryOf<UserTourRecord>();
    }

    /// <summary>The last played mode, the location of the last cast, and the running tour that ends last (none when no tour runs).</summary>
    public Bindable<(GameMode, string, string?)> LastPlayedGameMode { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var lastPlayed = _lastPlayedGameModeRepository.GetSingle(_ => true);
        // The last of the running tours by end date; on equal end dates the later in the repository's order.
        var tour = _tourRepository.Get(candidate => candidate.EventState == LiveOpState.InProgress).OrderBy(candidate => candidate.EndDate).LastOrDefault();
        LastPlayedGameMode.SetPropertyValue((lastPlayed.GameMode, lastPlayed.LocationId, tour?.Id));
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync()
    {
        var mode = _lastPlayedGameModeRepository.GetSingle(_ => true).GameMode;
        if (mode == GameMode.Tour && !_tourRepository.Get(tour => tour.EventState == LiveOpState.InProgress).Any())
        {
            return Task.FromResult(false);
        }
        return Task.FromResult(mode is GameMode.Casual or GameMode.Ranked or GameMode.Event or GameMode.Tour);
    }

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners() => _tourRepository.ItemChanged += OnTourChanged;

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners() => _tourRepository.ItemChanged -= OnTourChanged;

    private void OnTourChanged(LiveOpTour tour)
    {
        var lastPlayed = _lastPlayedGameModeRepository.GetSingle(_ => true);
        if (lastPlayed.GameMode != GameMode.Tour || tour.EventState != LiveOpState.Finished || !IsPlayedTour(tour, lastPlayed.LocationId))
        {
            return;
        }
        Deactivate();
        lastPlayed.GameMode = GameMode.None;
        StoreAsync(lastPlayed).Forget(Logger, "LastPlayedTileSubViewModel.StoreAsync");
    }

    /// <summary>
    /// Whether the finished tour is the one the player last fished in: the player's record of it is at the stored
    /// location, and no tour still running holds the player's record there.
    /// </summary>
    private bool IsPlayedTour(LiveOpTour finished, string locationId)
    {
        if (!_tourRecordRepository.Get(record => record.TourId == finished.Id && record.LocationId == locationId).Any())
        {
            return false;
        }
        var running = _tourRepository.Get(tour => tour.EventState == LiveOpState.InProgress).Select(tour => tour.Id).ToHashSet(StringComparer.Ordinal);
        return !_tourRecordRepository.Get(record => record.LocationId == locationId && running.Contains(record.TourId)).Any();
    }

    private async Task StoreAsync(LastPlayedGameData lastPlayed)
    {
        try
        {
            await _lastPlayedGameModeRepository.UpdateAsync(lastPlayed);
        }
        catch (Exception error)
        {
            Logger?.LogUnhandledException(error);
        }
    }
}

/// <summary>
/// The tile at the top of the feed that leads back to the mode played last: it holds one tile per mode and shows
/// the one that matches, the casual one with the location of the last cast and the tour one with the running tour.
/// </summary>
public class LastPlayedTileSubView : FeedTileSubView<LastPlayedTileSubViewModel>
{
    private ICasualModeLastPlayedTile _casualModeLastPlayedTile = null!;
    private IRankedModeTileSubView _rankedModeTileSubView = null!;
    private IEventTileSubView _eventTileSubView = null!;
    private ITourModeTileSubView _tourModeTileSubView = null!;
    private ISubView? _activeSubView;

    /// <summary>The child shown now; none before the first choice and after a hide.</summary>
    internal ISubView? ActiveSubView => _activeSubView;

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LastPlayedGameMode.BindTo(OnLastPlayedGameMode);
    }

    protected override void Initialize()
    {
        _casualModeLastPlayedTile = GetSubView<ICasualModeLastPlayedTile>();
        _rankedModeTileSubView = GetSubView<IRankedModeTileSubView>();
        _eventTileSubView = GetSubView<IEventTileSubView>();
        _tourModeTileSubView = GetSubView<ITourModeTileSubView>();
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
        _activeSubView?.InstantHide();
        _activeSubView = null;
    }

    protected override void SetupActionCallbacks()
    {
    }

    // The children's availability is not the tile's to follow: it shows the one the last mode asks for.
    protected override void OnSubViewActivated(ISubView subView)
    {
    }

    protected override void OnSubViewDeactivated(ISubView subView) => _activeSubView?.InstantHide();

    private void OnLastPlayedGameMode((GameMode Mode, string LocationId, string? TourId) lastPlayed)
    {
        switch (lastPlayed.Mode)
        {
            case GameMode.Casual:
                _activeSubView = _casualModeLastPlayedTile;
                _casualModeLastPlayedTile.Show(lastPlayed.LocationId);
                break;
            case GameMode.Ranked:
                _activeSubView = (ISubView)_rankedModeTileSubView;
                _activeSubView.Show();
                break;
            case GameMode.Event:
                _activeSubView = (ISubView)_eventTileSubView;
                _activeSubView.Show();
                break;
            case GameMode.Tour:
                _activeSubView = (ISubView)_tourModeTileSubView;
                _tourModeTileSubView.Show(lastPlayed.TourId!);
                break;
            default:
                Logger.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "LastPlayedTileSubView: Unsupported GameMode {0} for Last Played Tile. ", lastPlayed)
                    + "Most likely the user has not played any game yet.");
                break;
        }
    }
}
