/*
 * Presents one tour as a tile with a live countdown, and holds the region-numbering rule that the
 * region tile uses too. A holder calls Show with a tour id; TourModeSubViewModel.UpdateDataAsync
 * then follows the id to the player's tour record, from there to the location and its region, and
 * fills the Bindables. TourModeTileSubView binds these to labels, images and overlays, and owns
 * the countdown, which each new end date replaces. A tap runs OnTourSelected, which sets one of
 * three selection Bindables by the tour's state, and the view opens the matching screen or
 * message. Construct must supply the timer and scene services before an end date arrives or a
 * location is opened.
 */
using Assets.Scripts.Helpers.Timers;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using TidecallClient.Ui.Transit;
using UI.MVVM;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Screens.Home;

/// <summary>
/// The view model of a tile that presents one tour: region, location, flag, picture, and either the time left or
/// the finished state. Its status is always false: its holder shows it after handing it a tour id.
/// </summary>
public class TourModeSubViewModel : FeedTileSubViewModel
{
    private readonly IRepository<LiveOpTour> _tours;
    private readonly IRepository<UserTourRecord> _tourRecords;
    private readonly IRepository<Region> _regions;
    private readonly IRepository<AssetMapEntry> _assetMap;
    /// <summary>
    /// Empty means no tour: both the update and the tap return early on it.
    /// </summary>
    private string tourId = string.Empty;

    public TourModeSubViewModel(IRepository<LiveOpTour> tours, IRepository<UserTourRecord> tourRecords,
        IRepository<Region> regions, IRepository<AssetMapEntry> assetMap)
    {
        _tours = tours;
        _tourRecords = tourRecords;
        _regions = regions;
        _assetMap = assetMap;
    }

    public Bindable<int> RegionNumber { get; } = new();

    public Bindable<string> RegionNameLocalizationKey { get; } = new();

    public Bindable<string> TourLocationLocalizationKey { get; } = new();

    /// <summary>
    /// Each value the view receives here replaces its countdown.
    /// </summary>
    public Bindable<DateTimeOffset> EndDate { get; } = new();

    public Bindable<Sprite?> FlagIcon { get; } = new();

    public Bindable<Sprite?> BackgroundImage { get; } = new();

    public Bindable<bool> IsFinished { get; } = new();

    /// <summary>The location to open, raised by a tap on a running tour.</summary>
    public Bindable<LocationData> ActiveTourModeSelected { get; } = new();

    /// <summary>The tour id to open, raised by a tap on a finished tour.</summary>
    public Bindable<string> FinishedTourModeSelected { get; } = new();

    /// <summary>The start of a tour that has not begun, raised by a tap on it.</summary>
    public Bindable<DateTimeOffset> UpcomingTourSelected { get; } = new();

    /// <summary>The tour this tile presents; empty until one is set.</summary>
    internal string TourId => tourId;

    /// <summary>Stores the id; nothing is read until the next update.</summary>
    public void SetTourId(string? tourId) => this.tourId = tourId ?? string.Empty;

    /// <summary>
    /// Resolves tour id, record, location and region in turn. If the record or its region is
    /// missing, it returns before the first write, so the tile keeps its former content; duplicates
    /// throw in AtMostOne.
    /// </summary>
    public override async Task UpdateDataAsync()
    {
        if (string.IsNullOrEmpty(tourId))
        {
            return;
        }
        var tour = _tours.Get(tourId);
        var record = RecordOf(tourId);
        if (record == null)
        {
            return;
        }
        // The region is not taken from the tour itself: it is the one whose location list contains
        // the record's location.
        var region = RegionHolding(record.LocationId);
        var location = region?.Locations.FirstOrDefault(l => l.Id == record.LocationId);
        if (region == null || location == null)
        {
            return;
        }
        // Three entries feed the tile: the region's gives the region name, the flag's gives both
        // the location text and the icon, and the location's gives the background.
        var regionEntry = _assetMap.Get("region_" + region.Id);
        var flagEntry = _assetMap.Get("location_flag_" + location.Id);
        var locationEntry = _assetMap.Get("location_" + location.Id);

        RegionNumber.SetPropertyValue(RegionNumberOf(region.Id));
        RegionNameLocalizationKey.SetPropertyValue(regionEntry.LocalizationKey ?? region.Id);
        // Unlike the region name, which falls back to the region id, a missing location text falls
        // back to an empty key.
        TourLocationLocalizationKey.SetPropertyValue(flagEntry.LocalizationKey ?? string.Empty);
        EndDate.SetPropertyValue(tour.EndDate);
        // An entry without a picture clears that image; the rest of the tile still follows the tour.
        FlagIcon.SetPropertyValue(await LoadOrNoneAsync(flagEntry.AddressableKey));
        // The two pictures load one after the other, so the background waits for the flag and the
        // finished state below waits for both.
        BackgroundImage.SetPropertyValue(await LoadOrNoneAsync(locationEntry.AddressableKey));
        // Written after EndDate on purpose of order: OnEndDate switches the time-left container
        // on, and OnIsFinished must be able to switch it off again for a finished tour.
        IsFinished.SetPropertyValue(tour.EventState == LiveOpState.Finished);
    }

    /// <summary>The tap: a running tour opens its location, a finished one its results, one not begun tells when it starts.</summary>
    public Task OnTourSelected()
    {
        if (string.IsNullOrEmpty(tourId))
        {
            return Task.CompletedTask;
        }
        var tour = _tours.Get(tourId);
        var record = RecordOf(tourId);
        var region = record == null ? null : RegionHolding(record.LocationId);
        if (record == null || region == null)
        {
            return Task.CompletedTask;
        }
        switch (tour.EventState)
        {
            case LiveOpState.InProgress:
                // Passes the location as unlocked without checking level or licence, and adds the
                // tour id so that the location screen opens with this tour active.
                ActiveTourModeSelected.SetPropertyValue(new LocationData(record.LocationId, region.Id, region.GetRegionNumber(), true,
                    record.TourId));
                break;
            case LiveOpState.Awaiting:
            case LiveOpState.Upcoming:
                // A separate upcoming start date takes precedence; the regular start date serves
                // when there is none.
                UpcomingTourSelected.SetPropertyValue(tour.UpcomingStartDate ?? tour.StartDate);
                break;
            // Takes the finished state and any state not listed above.
            default:
                FinishedTourModeSelected.SetPropertyValue(tour.Id);
                break;
        }
        return Task.CompletedTask;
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

    /// <summary>The region number by the shared rule: regions by unlock level (stable), 1-based; 0 when absent.</summary>
    internal int RegionNumberOf(string regionId) => RegionNumbers.Of(_regions, regionId);

    /// <summary>
    /// A player is expected to hold at most one record per tour; a second one throws rather than
    /// letting the tile pick.
    /// </summary>
    private UserTourRecord? RecordOf(string id) => AtMostOne(_tourRecords.Get(r => r.TourId == id), "tour record of the tour", id);

    /// <summary>
    /// Searches the location lists of the regions, and relies on a location belonging to no more
    /// than one of them.
    /// </summary>
    private Region? RegionHolding(string locationId) =>
        AtMostOne(_regions.Get(r => r.Locations.Any(l => l.Id == locationId)), "region holding the location", locationId);

    /// <summary>
    /// Gives null for no match, the item for one, and throws for two or more. It stops at the
    /// second match, so a long sequence is not read to its end.
    /// </summary>
    private static T? AtMostOne<T>(IEnumerable<T> matches, string what, string id) where T : class
    {
        using var found = matches.GetEnumerator();
        if (!found.MoveNext())
        {
            return null;
        }
        // Kept before the second MoveNext, which would move Current past it.
        var first = found.Current;
        return found.MoveNext() ? throw new InvalidOperationException($"More than one {what} \"{id}\".") : first;
    }

    /// <summary>
    /// A null or empty key gives null without calling the loader, and the bound image is then
    /// cleared.
    /// </summary>
    private static async Task<Sprite?> LoadOrNoneAsync(string? key) =>
        string.IsNullOrEmpty(key) ? null : await SpriteLoader.LoadSpriteAsync(key);
}

/// <summary>The shared region-number rule.</summary>
public static class RegionNumbers
{
    /// <summary>The 1-based position of the region among all regions ordered by unlock level (stable); 0 when absent.</summary>
    public static int Of(IRepository<Region> regions, string regionId)
    {
        ArgumentNullException.ThrowIfNull(regions);
        int position = 0;
        // Regions stored with unlock levels 10, 1 and 5 get the numbers 3, 1 and 2. Regions with
        // equal levels keep the repository's order, so their numbers depend on that order staying
        // the same.
        foreach (var region in regions.Get(_ => true).OrderBy(r => r.UnlocksAtPlayerLevel))
        {
            position++;
            if (region.Id == regionId)
            {
                return position;
            }
        }
        // Real positions start at 1, so 0 cannot be mistaken for a region's number.
        return 0;
    }
}

/// <summary>A tile that presents the tour it is handed.</summary>
public interface ITourModeTileSubView
{
    /// <summary>Hands the tile its tour and shows it, which refreshes it when it was not visible.</summary>
    void Show(string tourId);
}

/// <summary>The tour-mode tile.</summary>
public class TourModeTileSubView : FeedTileSubView<TourModeSubViewModel>, ITourModeTileSubView
{
    [Authored] internal TextLabel? regionNumberLabel;
    [Authored] internal TextLabel? regionNameLabel;
    [Authored] internal TextLabel? tourNameLabel;
    [Authored] internal TextLabel? endsInLabel;
    [Authored] internal Image? flagIcon;
    [Authored] internal Image? background;
    [Authored] internal GameObject? finishedOverlayGo;
    [Authored] internal GameObject? ongoingOverlayGo;
    [Authored] internal GameObject? finishedContainerGo;
    [Authored] internal GameObject? endsInContainerGo;
    [Authored] internal GameObject? rewardContainerGo;
    [Authored] internal UIButton? tileButton;

    private ITimerService _timerService = null!;
    private IGameSceneManager _gameSceneManager = null!;
    /// <summary>
    /// Owned by this view: OnEndDate creates and replaces it, ShowView and HideView start and stop
    /// it, and Dispose releases it.
    /// </summary>
    private ICountdownTimer? _countdown;

    /// <summary>The running countdown; none before the first end date.</summary>
    internal ICountdownTimer? Countdown => _countdown;

    public void Construct(ITimerService timerService, IGameSceneManager gameSceneManager)
    {
        _timerService = timerService;
        _gameSceneManager = gameSceneManager;
    }

    /// <summary>
    /// Stores the id without showing the tile, unlike Show below.
    /// </summary>
    public void SetTourId(string tourId) => ViewModel.SetTourId(tourId);

    public void Show(string tourId)
    {
        // The id must be stored before Show, so that the refresh it brings reads the new tour and
        // not the previous one.
        ViewModel.SetTourId(tourId);
        Show();
    }

    public override void Dispose()
    {
        base.Dispose();
        _countdown?.Dispose();
        // Clearing the field keeps a later ShowView, HideView or Dispose from touching the
        // released timer.
        _countdown = null;
    }

    protected override void Initialize()
    {
    }

    /// <summary>
    /// On the first show there may be no countdown yet; OnEndDate starts the one it creates itself.
    /// </summary>
    protected override void ShowView() => _countdown?.Start();

    /// <summary>
    /// Stops the ticks while the tile is hidden but keeps the timer, so that ShowView can start it
    /// again.
    /// </summary>
    protected override void HideView() => _countdown?.Stop();

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.RegionNumber.BindTo(number => regionNumberLabel.ReplacePlaceholderValue("#NUMBER#", number));
        ViewModel.RegionNameLocalizationKey.BindTo(key => regionNameLabel.SetLocalizationKey(key));
        // The key is translated first and the result is put into the label's own text, so the
        // label's wording around "#VALUE#" is kept.
        ViewModel.TourLocationLocalizationKey.BindTo(key =>
            tourNameLabel.ReplacePlaceholderValues(text => text.Replace("#VALUE#", LocalizationManager.GetTranslation(key), StringComparison.Ordinal)));
        ViewModel.EndDate.BindTo(OnEndDate);
        ViewModel.FlagIcon.BindTo(sprite => flagIcon!.Sprite = sprite);
        ViewModel.BackgroundImage.BindTo(sprite =>
        {
            // Skips the assignment when the same sprite object is already set; a null sprite still
            // clears the image.
            if (!ReferenceEquals(background!.Sprite, sprite))
            {
                background.Sprite = sprite;
            }
        });
        ViewModel.IsFinished.BindTo(OnIsFinished);
        ViewModel.ActiveTourModeSelected.BindTo(location => OpenLocationAsync(location).Forget(Logger, "TourModeTileSubView.OpenLocationAsync"));
        ViewModel.FinishedTourModeSelected.BindTo(id => ViewManager.ExecuteThenShowAsync<TourEndedView>(
            BackstackRequestType.SingleInstance, view =>
            {
                view.SetLiveOpTourId(id);
                return Task.CompletedTask;
            }, true).Forget(Logger, "TourModeTileSubView.ExecuteThenShowAsync"));
        // The wait is worked out at the moment of the tap from the synchronised clock, both sides
        // in UTC. A start of 12:00 at offset +02:00 is 10:00 UTC, so a tap at 09:30 UTC formats 30
        // minutes.
        ViewModel.UpcomingTourSelected.BindTo(start => ViewManager.ShowContextualMessageAsync(
            LocalizationManager.GetTranslation("Starts_In").Replace("#TIME#",
                TimerHelper.FormatTime(start.UtcDateTime - TimeSynchronizationService.CurrentDateTimeUtc), StringComparison.Ordinal)).Forget(Logger, "TourModeTileSubView.ShowContextualMessageAsync"));
    }

    protected override void SetupActionCallbacks() => ButtonUtils.OnButtonPressed(tileButton!, ViewModel.OnTourSelected, "ButtonClick");

    private void OnEndDate(DateTimeOffset endDate)
    {
        endsInContainerGo?.SetActive(true);
        // The old timer has to go first, or two countdowns would write different times to the same
        // label.
        _countdown?.Dispose();
        // The countdown runs to the end's instant, whatever offset the tour's date carries.
        _countdown = _timerService.CreateCountdown(endDate.UtcDateTime, TimeSpan.FromSeconds(1),
            remaining => endsInLabel.ReplacePlaceholderValue("#TIME#", TimerHelper.FormatTime(remaining)));
        // Started here because ShowView may already have run while there was no countdown to
        // start.
        _countdown.Start();
    }

    /// <summary>
    /// Time left and the ongoing overlay go together, as do the finished overlay, the finished
    /// container and the reward; the flag shows one set and hides the other.
    /// </summary>
    private void OnIsFinished(bool finished)
    {
        endsInContainerGo?.SetActive(!finished);
        finishedOverlayGo?.SetActive(finished);
        ongoingOverlayGo?.SetActive(!finished);
        finishedContainerGo?.SetActive(finished);
        rewardContainerGo?.SetActive(finished);
    }

    private async Task OpenLocationAsync(LocationData location)
    {
        // Opens the screen on tab 0, with the location set in the preparation step.
        await ViewManager.ExecuteThenShowTabViewAsync<ILocationInfoView>(BackstackRequestType.SingleInstance, 0, view =>
        {
            view.SetLocationData(location);
            return Task.CompletedTask;
        }, true);
        // Runs after the screen has been awaited; if showing it throws, the scene is not loaded.
        await _gameSceneManager.LoadLocationSceneAsync(location.LocationId);
    }
}
