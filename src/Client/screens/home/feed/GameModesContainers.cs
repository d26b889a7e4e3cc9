using Kavel.Repository.Client;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Screens.Home;

/// <summary>
/// The container of the mode tiles and the tile of the tour in progress. It follows the tour repository while
/// shown: a tour that starts shows the tile, a tour that finishes or goes away hides it. A tour the player holds
/// no record in is not shown, as its tile would have nothing to present.
/// </summary>
public class GameModesSubViewModel : FeedContainerSubViewModel
{
    private readonly IRepository<LiveOpTour> _tours;
    private readonly IRepository<UserTourRecord> _tourRecords;

    public GameModesSubViewModel(IRepository<LiveOpTour> tours, IRepository<UserTourRecord> tourRecords)
    {
        _tours = tours;
        _tourRecords = tourRecords;
    }

    /// <summary>A tour id and whether its tile is to be hidden (the tour finished, went away or has no record of the player).</summary>
    public Bindable<(string, bool)> ActiveTour { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var running = _tours.Get(tour => tour.EventState == LiveOpState.InProgress).ToList();
        if (running.Count > 1)
        {
            throw new InvalidOperationException($"{running.Count} tours are in progress where at most one was expected.");
        }
        if (running.Count == 1 && HoldsRecord(running[0].Id))
        {
            ActiveTour.SetPropertyValue((running[0].Id, false));
        }
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _tours.ItemAdded += OnTourChanged;
        _tours.ItemChanged += OnTourChanged;
        _tours.ItemRemoved += OnTourRemoved;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _tours.ItemAdded -= OnTourChanged;
        _tours.ItemChanged -= OnTourChanged;
        _tours.ItemRemoved -= OnTourRemoved;
    }

    /// <summary>A tour that is now in progress or finished shows or hides the tile; other states change nothing.</summary>
    public void OnTourChanged(LiveOpTour tour)
    {
        ArgumentNullException.ThrowIfNull(tour);
        if (tour.EventState is not (LiveOpState.InProgress or LiveOpState.Finished))
        {
            return;
        }
        bool hide = tour.EventState == LiveOpState.Finished || !HoldsRecord(tour.Id);
        ActiveTour.SetPropertyValue((tour.Id, hide));
    }

    private void OnTourRemoved(LiveOpTour tour) => ActiveTour.SetPropertyValue((tour.Id, true));

    private bool HoldsRecord(string tourId) => _tourRecords.Get(record => record.TourId == tourId).Any();
}

/// <summary>The game-modes container's view: it shows its tour tile for the tour in progress.</summary>
public class GameModesSubView : FeedContainerSubView<GameModesSubViewModel>
{
    private TourModeTileSubView _tourTile = null!;

    protected override void Initialize()
    {
        base.Initialize();
        _tourTile = GetSubView<TourModeTileSubView>();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.ActiveTour.BindTo(OnActiveTour);
    }

    private void OnActiveTour((string TourId, bool Finished) tour)
    {
        if (tour.Finished)
        {
            _tourTile.InstantHide();
            return;
        }
        _tourTile.SetTourId(tour.TourId);
        _tourTile.InstantShow();
    }
}

/// <summary>
/// The rewards container: the newest finished tours (at most three) in which the player has a full catch list,
/// so that each tour's result can be opened and its rewards collected. It is always active.
/// </summary>
public class RewardsFeedContainerSubViewModel : FeedContainerSubViewModel
{
    /// <summary>The number of catches of a full tour catch list.</summary>
    public const int FullCatchListCount = 4;

    private const int MaxTours = 3;

    private readonly IRepository<LiveOpTour> _tours;
    private readonly IRepository<UserTourRecord> _tourRecords;

    public RewardsFeedContainerSubViewModel(IRepository<LiveOpTour> tours, IRepository<UserTourRecord> tourRecords)
    {
        _tours = tours;
        _tourRecords = tourRecords;
    }

    /// <summary>Tour ids, newest first.</summary>
    public Bindable<IReadOnlyList<string>> FinishedTours { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        if (GetFinishedToursWithRewards() is { } tours)
        {
            FinishedTours.SetPropertyValue(tours);
        }
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

    /// <summary>The ids of the newest finished tours with a full catch list of the player, at most three; none when there is none.</summary>
    public IReadOnlyList<string>? GetFinishedToursWithRewards()
    {
        var withFullList = _tourRecords.Get(record => record.CatchRecord.Count() == FullCatchListCount)
            .Select(record => record.TourId)
            .ToHashSet(StringComparer.Ordinal);
        if (withFullList.Count == 0)
        {
            return null;
        }
        var ids = _tours.Get(tour => withFullList.Contains(tour.Id) && tour.EventState == LiveOpState.Finished)
            .OrderByDescending(tour => tour.EndDate)
            .Take(MaxTours)
            .Select(tour => tour.Id)
            .ToList();
        return ids.Count == 0 ? null : ids;
    }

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

/// <summary>The rewards container's view: one tour tile per finished tour, in order.</summary>
public class RewardsFeedContainerSubView : FeedContainerSubView<RewardsFeedContainerSubViewModel>
{
    private IReadOnlyList<ITourModeTileSubView> _tourTiles = [];

    /// <summary>The tour tiles, in the order the view holds them.</summary>
    internal IReadOnlyList<ITourModeTileSubView> TourTiles => _tourTiles;

    protected override void Initialize()
    {
        base.Initialize();
        _tourTiles = SubViews.OfType<ITourModeTileSubView>().ToList();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.FinishedTours.BindTo(OnFinishedToursChanged);
    }

    protected override void HideView()
    {
        base.HideView();
        foreach (var tile in _tourTiles.OfType<IDisplayable>())
        {
            tile.InstantHide();
        }
    }

    public void OnFinishedToursChanged(IReadOnlyList<string> finishedTours)
    {
        ArgumentNullException.ThrowIfNull(finishedTours);
        for (int i = 0; i < finishedTours.Count && i < _tourTiles.Count; i++)
        {
            _tourTiles[i].Show(finishedTours[i]);
        }
    }
}
