/*
 * Runs the location screen: the model gathers header data, records the play mode and opens the
 * play screens, while the view shows the result and plays the wind animation. SetLocationData
 * comes first, since it stores the location and tour ids that the rest reads; UpdateDataAsync then
 * fills the bindables that SetupDataBindings tied to the view. A play button leads through
 * SetGameModeAsync, which requests the wind-down, writes the mode and publishes the location, and
 * the bound handler opens the fishing screen. Transition and tour repository changes arrive as
 * events that start an animation or open the tour-ended screen.
 */
using Gameplay.Domain.Model;
using Helpers.Audio;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Ui.Transit;
using UI.MVVM;
using UI.MVVM.Common.DTOs;
using UI.MVVM.Gameplay;
using UI.MVVM.Gameplay.View;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Tidecall.Client.Screens.Locations;

/// <summary>
/// The location screen's model, one for the whole run: the location and running tour it shows, its header, the
/// play mode chosen on its tabs and the wind transition the fishing scene is asked for.
/// </summary>
public class LocationInfoViewModel : ViewModel
{
    internal const string NoLocationMessage = "Location ID is not set. Cannot update LocationInfoViewModel.";

    private readonly IRepository<UiToSceneTransitionData> _uiToSceneTransitionDataRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly IRepository<LiveOpTour> _liveOpTourRepository;
    private readonly UpdateUiToSceneAnimationDataAction _updateUiToSceneAnimationDataAction;
    private readonly UpdatePlayModeInfoDataAction _updatePlayModeInfoDataAction;
    private readonly ViewManager _viewManager;
    /// <summary>
    /// Null until SetLocationId runs; the mode writes and the header build use it without a check,
    /// so it has to be set before them.
    /// </summary>
    private string? _locationId;
    private string? _activeTourId;

    public LocationInfoViewModel(IRepository<UiToSceneTransitionData> uiToSceneTransitionDataRepository, IRepository<Region> regionRepository,
        IRepository<AssetMapEntry> assetMapRepository, IRepository<LiveOpTour> liveOpTourRepository,
        UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, UpdatePlayModeInfoDataAction updatePlayModeInfoDataAction,
        ViewManager viewManager)
    {
        _uiToSceneTransitionDataRepository = uiToSceneTransitionDataRepository;
        _regionRepository = regionRepository;
        _assetMapRepository = assetMapRepository;
        _liveOpTourRepository = liveOpTourRepository;
        _updateUiToSceneAnimationDataAction = updateUiToSceneAnimationDataAction;
        _updatePlayModeInfoDataAction = updatePlayModeInfoDataAction;
        _viewManager = viewManager;
    }

    /// <summary>Carries the location where casual fishing starts.</summary>
    public Bindable<string> CasualModeSelected { get; } = new();

    /// <summary>Carries the location where tour fishing starts.</summary>
    public Bindable<string> TourModeSelected { get; } = new();

    public Bindable<LocationViewInfo> CurrentLocationInfo { get; } = new();

    /// <summary>
    /// Fed from two sides: UpdateDataAsync publishes the stored row, and the repository's change
    /// event publishes later updates.
    /// </summary>
    public Bindable<UiToSceneTransitionData> UiToSceneTransitionData { get; } = new();

    /// <summary>The shown location; none before the first.</summary>
    public string? LocationId => _locationId;

    /// <summary>The tour running at the shown location; none when no tour runs there.</summary>
    public string? ActiveTourId => _activeTourId;

    /// <summary>Stores the location and, without waiting, writes play mode None for it.</summary>
    public void SetLocationId(string locationId)
    {
        // Stored before the mode is written, because UpdatePlayModeInfoData reads the field.
        _locationId = locationId;
        UpdatePlayModeInfoData(GameMode.None);
    }

    /// <summary>
    /// Null means no tour. The header is not rebuilt here, so a new id shows in the countdown only
    /// after the next UpdateDataAsync.
    /// </summary>
    public void SetActiveTourId(string? activeTourId) => _activeTourId = activeTourId;

    /// <summary>Writes the mode for the stored location without waiting; a failure is logged.</summary>
    public void UpdatePlayModeInfoData(GameMode gameMode) => Logged(_updatePlayModeInfoDataAction.ExecuteAsync(gameMode, _locationId!)).Forget(Logger, "LocationInfoViewModel.ExecuteAsync");

    /// <summary>
    /// Unlike the calls wrapped in Logged, a failure here reaches the caller through the returned
    /// task.
    /// </summary>
    public Task UpdateUiToSceneAnimationDataAsync(AnimationType animationType) => _updateUiToSceneAnimationDataAction.ExecuteAsync(animationType);

    /// <summary>
    /// The play handler of the fish and tour tabs: asks for the wind-down, writes the mode and publishes the
    /// location on the mode's bindable.
    /// </summary>
    public async Task SetGameModeAsync(GameMode gameMode)
    {
        // Both writes are awaited before anything is published, so if either fails no play screen
        // opens.
        await _updateUiToSceneAnimationDataAction.ExecuteAsync(AnimationType.WindDown);
        await _updatePlayModeInfoDataAction.ExecuteAsync(gameMode, _locationId!);
        switch (gameMode)
        {
            case GameMode.Tour:
                // The bound handler ignores the location carried here and opens the tour held in
                // _activeTourId.
                TourModeSelected.SetPropertyValue(_locationId!);
                break;
            case GameMode.Casual:
                CasualModeSelected.SetPropertyValue(_locationId!);
                break;
            // Only Tour and Casual lead to a play screen; None, which SetLocationId and the
            // licence tab write through UpdatePlayModeInfoData, is not a valid argument here.
            default:
                throw new ArgumentOutOfRangeException(nameof(gameMode), gameMode, null);
        }
    }

    /// <summary>Opens tour fishing in the running tour over this screen, which its wind-down then hides.</summary>
    public Task OpenTourModePlayScreen()
    {
        // A null or empty id is logged and the task completes normally, so the caller sees no
        // exception.
        if (string.IsNullOrEmpty(_activeTourId))
        {
            Logger.LogError($"[{nameof(LocationInfoViewModel)}] No tour runs at \"{_locationId}\" to fish in.");
            return Task.CompletedTask;
        }
        // Copied to a local so that the callback uses the id just checked, even if SetActiveTourId
        // changes the field before it runs.
        var tourId = _activeTourId;
        return _viewManager.ExecuteThenShowAsync<TourGameplayView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetLiveOpTour(tourId);
            return Task.CompletedTask;
        }, hidePreviousView: false);
    }

    /// <summary>Opens casual fishing at the location over this screen, which its wind-down then hides.</summary>
    public Task OpenCasualModePlayScreenAsync(string locationId) =>
        _viewManager.ExecuteThenShowAsync<ICasualGameplayView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetLocationId(locationId);
            return Task.CompletedTask;
        }, hidePreviousView: false);

    public Task OpenHomeScreenAsync() => _viewManager.ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0);

    /// <summary>Opens the draw-licence screen for the slot and, without waiting, clears the wind transition.</summary>
    public void OpenDrawLicense(PerkSlotData slot)
    {
        _viewManager.ExecuteThenShowAsync<IDrawLicenseView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetLicencePerkGroupData(slot);
            return Task.CompletedTask;
        }).Forget(Logger, "LocationInfoViewModel.ExecuteThenShowAsync");
        // PlayWindAnimation has no trigger for None, so this starts no animation. It matters for
        // later: UpdateDataAsync publishes the stored transition again, and a WindDown left there
        // could replay.
        Logged(_updateUiToSceneAnimationDataAction.ExecuteAsync(AnimationType.None)).Forget(Logger, "LocationInfoViewModel.ExecuteAsync");
    }

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // Without a location both bindables keep their previous values.
        if (string.IsNullOrEmpty(_locationId))
        {
            Logger.LogError(NoLocationMessage);
            return;
        }
        // Single throws unless the repository holds exactly one transition row.
        UiToSceneTransitionData.SetPropertyValue((await _uiToSceneTransitionDataRepository.GetAsync(_ => true)).Single());
        CurrentLocationInfo.SetPropertyValue(await BuildCurrentLocationInfoAsync());
    }

    /// <summary>The header: names and pictures from the asset map, the region's number by unlock level and the tour's end.</summary>
    public async Task<LocationViewInfo> BuildCurrentLocationInfoAsync()
    {
        // Read once before the awaits, so the whole header describes one location even if
        // SetLocationId is called meanwhile.
        string locationId = _locationId!;
        // The map is keyed by prefix and id: for a location "lake" the entries are "location_lake"
        // and "location_flag_lake".
        var location = await _assetMapRepository.GetAsync("location_" + locationId);
        var flag = await _assetMapRepository.GetAsync("location_flag_" + locationId);
        // OrderBy is stable: regions of one unlock level keep their stored order.
        var regions = (await _regionRepository.GetAsync(_ => true)).OrderBy(region => region.UnlocksAtPlayerLevel).ToList();
        // The position in unlock order becomes the region's number. With regions unlocking at
        // levels 10, 1 and 5, the order is 1, 5, 10, so a location in the level 5 region has index
        // 1 and shows number 2.
        int index = regions.FindIndex(region => region.Locations.Any(candidate => candidate.Id == locationId));
        // FindIndex gives -1 when nothing matches, which would otherwise become region number 0.
        if (index < 0)
        {
            throw new InvalidOperationException($"No region lists the location \"{locationId}\".");
        }
        var regionEntry = await _assetMapRepository.GetAsync("region_" + regions[index].Id);
        var tours = await _liveOpTourRepository.GetAsync(_ => true);
        var tour = tours.FirstOrDefault(candidate => candidate.Id == _activeTourId);
        // No matching tour leaves this null, and the header then hides its countdown. Otherwise it
        // is the end in the device's local time, as a DateTime whose Kind is Unspecified.
        DateTime? tourEnd = tour?.EndDate.ToLocalTime().DateTime;
        // Missing picture keys become empty strings, while missing names fall back to the raw
        // location or region id.
        return new LocationViewInfo(flag.AddressableKey ?? string.Empty, location.AddressableKey ?? string.Empty, location.LocalizationKey ?? locationId,
            index + 1, regionEntry.LocalizationKey ?? regions[index].Id, tourEnd);
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _uiToSceneTransitionDataRepository.ItemChanged += OnLocationInfoAnimationDataChanged;
        _liveOpTourRepository.ItemChanged += OnLiveOpTourChanged;
    }

    /// <summary>
    /// Mirrors SubscribeToDataChanges: a handler added there has to be removed here, or the
    /// repositories go on calling this model.
    /// </summary>
    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _uiToSceneTransitionDataRepository.ItemChanged -= OnLocationInfoAnimationDataChanged;
        _liveOpTourRepository.ItemChanged -= OnLiveOpTourChanged;
    }

    private void OnLocationInfoAnimationDataChanged(UiToSceneTransitionData data) => UiToSceneTransitionData.SetPropertyValue(data);

    /// <summary>
    /// Reacts only when the tour shown here reports Finished; updates of other tours, and other
    /// states of this one, are ignored and do not refresh the header.
    /// </summary>
    private void OnLiveOpTourChanged(LiveOpTour tour)
    {
        if (_activeTourId == null || tour.Id != _activeTourId || tour.EventState != LiveOpBase.LiveOpState.Finished)
        {
            return;
        }
        Logged(_viewManager.ExecuteThenShowAsync<TourEndedView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetLiveOpTourId(tour.Id);
            return Task.CompletedTask;
        })).Forget(Logger, "LocationInfoViewModel.ExecuteThenShowAsync");
    }

    /// <summary>
    /// Turns a failure of the awaited work into a log entry, so the returned task does not fault
    /// and callers can leave it unawaited. Cancellation is caught and logged in the same way.
    /// </summary>
    private async Task Logged(Task work)
    {
        try
        {
            await work;
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>
/// The location screen: the header with flag, name, region and play-mode badges and, while a tour runs, its
/// countdown; below it the swipeable tabs (tour, fish species by default, licence). Starting play winds the screen down
/// over the fishing screen; back returns to the home feed.
/// </summary>
public class LocationInfoView : TabContainerView<LocationInfoViewModel>, ILocationInfoView
{
    /// <summary>
    /// LocationInfoLayout uses these names for the animator's trigger parameters and for its
    /// states, so they have to stay distinct from each other and from "Idle" and "Shown".
    /// </summary>
    internal const string WindDownTrigger = "WindDown", WindUpTrigger = "WindUp";

    [Authored]
    internal TextLabel? _tagName;

    [Authored]
    internal AsyncSpriteLoader? _regionFlag;

    [Authored]
    internal TextLabel? _regionName;

    [Authored]
    internal TimerLabel? _tourCountdown;

    [Authored]
    internal UIButton? _backButton;

    /// <summary>
    /// Built by LocationInfoLayout and left disabled until PlayWindAnimation first needs it.
    /// </summary>
    [Authored]
    internal Animator? _animator;

    [Authored]
    internal TextLabel? _badgeMode;

    [Authored]
    internal TextLabel? _badgeRegionNumber;

    [Authored]
    internal TextLabel? _badgeRegionName;

    [Authored]
    internal UIButton? _tourInfoButton;

    /// <summary>
    /// Holds both the countdown and the info button, so hiding it hides the two together.
    /// </summary>
    [Authored]
    internal GameObject? _tourTimerContainer;

    /// <summary>
    /// This and the next field are filled by Initialize or by the first use of the matching
    /// property, whichever comes first.
    /// </summary>
    private ILicenseTabSubView? _licenseTabContentView;
    private IFishSpeciesTabSubView? _fishSpeciesTabSubView;
    private Tours.ITourHelpPopupSubView? _tourHelpPopupSubView;
    private CenterScrollContent? _centerScrollContent;

    /// <summary>
    /// The layout places the tour page at 0, fish species at 1 and the licence at 2, so the screen
    /// opens on fish species.
    /// </summary>
    public override int DefaultTabIndex => 1;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>The tour tab's index.</summary>
    public const int TourTabIndex = 0;

    public void SetLocationData(LocationData locationData)
    {
        ArgumentNullException.ThrowIfNull(locationData);
        // Also starts a write of play mode None; the mode of the selected tab is written later by
        // OnTabIndexChanged.
        ViewModel.SetLocationId(locationData.LocationId);
        ViewModel.SetActiveTourId(locationData.ActiveTourId);
        // The region number comes from the caller here, whereas the header works out its own in
        // BuildCurrentLocationInfoAsync.
        FishSpeciesTab.LoadCardsForLocation(locationData.RegionNumber, locationData.LocationId);
        LicenseTab.SetRegionId(locationData.RegionId);
    }

    protected override void Initialize()
    {
        base.Initialize();
        _backButton!.OnClickBehaviour.Event.AddListener(() => OnBackButtonClicked().Forget(Logger, "LocationInfoView.OnBackButtonClicked"));
        _licenseTabContentView = GetSubView<ILicenseTabSubView>();
        _fishSpeciesTabSubView = GetSubView<IFishSpeciesTabSubView>();
        _tourHelpPopupSubView = GetSubView<Tours.ITourHelpPopupSubView>();
        _tourInfoButton!.OnClickBehaviour.Event.AddListener(() => _tourHelpPopupSubView.Show());
        _centerScrollContent = GameObject.GetComponentInChildren<CenterScrollContent>();
    }

    /// <summary>
    /// Connects the model's bindables to the view. The two mode bindables act as signals:
    /// SetGameModeAsync sets them and these handlers open the matching play screen.
    /// </summary>
    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.CurrentLocationInfo.BindTo(ShowHeader);
        ViewModel.UiToSceneTransitionData.BindTo(PlayWindAnimation);
        ViewModel.CasualModeSelected.BindTo(locationId => ViewModel.OpenCasualModePlayScreenAsync(locationId).Forget(Logger, "LocationInfoView.OpenCasualModePlayScreenAsync"));
        ViewModel.TourModeSelected.BindTo(_ => ViewModel.OpenTourModePlayScreen().Forget(Logger, "LocationInfoView.OpenTourModePlayScreen"));
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        LicenseTab.SetupActionCallbacks(ViewModel.OpenDrawLicense);
        // The fish and tour tabs share one handler; the GameMode each passes decides which screen
        // opens.
        FishSpeciesTab.SetOnGameModeSelectedCallback(ViewModel.SetGameModeAsync);
        GetSubView<Tours.ITourTabSubView>().SetOnGameModeSelectedCallback(ViewModel.SetGameModeAsync);
    }

    protected override void ShowView()
    {
        base.ShowView();
        NavigationView.EnableSafeButton();
        // Not awaited, so showing the view does not wait for the extra frame.
        RecentreAsync().Forget(Logger, "LocationInfoView.RecentreAsync");
    }

    protected override void OnTabIndexChanged(int newIndex)
    {
        base.OnTabIndexChanged(newIndex);
        // Both tour parts are hidden first, so an index that matches no tab returns below with
        // them hidden and with the badge and stored mode unchanged.
        _tourInfoButton!.GameObject.SetActive(false);
        _tourTimerContainer!.SetActive(false);
        // Index 0 gives "TourMode", GameMode.Tour and visible tour parts. The other two tabs are
        // matched through when guards, because their indices are read from the sub-views and are
        // not constants.
        var (badge, mode, tour) = newIndex switch
        {
            TourTabIndex => ("TourMode", GameMode.Tour, true),
            _ when newIndex == FishSpeciesTab.TabIndex => ("Casual_Mode", GameMode.Casual, false),
            _ when newIndex == LicenseTab.TabIndex => ("License", GameMode.None, false),
            _ => ((string?)null, GameMode.None, false),
        };
        if (badge == null)
        {
            return;
        }
        SetKey(_badgeMode!, badge);
        _tourInfoButton.GameObject.SetActive(tour);
        // The countdown inside has its own switch in ShowHeader, so on the tour tab without a tour
        // end the info button appears without a countdown.
        _tourTimerContainer.SetActive(tour);
        // The stored mode follows the selected tab, before any play button is pressed.
        ViewModel.UpdatePlayModeInfoData(mode);
    }

    /// <summary>Animation event: the wind animation no longer holds the screen's input.</summary>
    public void DeactivateUiBlockerAnimEvent() => UIBlocker.Instance?.DeactivateBlocker();

    /// <summary>Animation event: the wind-down has covered the screen, which goes at once.</summary>
    public void HideViewAnimEvent() => InstantHide();

    private IFishSpeciesTabSubView FishSpeciesTab => _fishSpeciesTabSubView ??= GetSubView<IFishSpeciesTabSubView>();

    private ILicenseTabSubView LicenseTab => _licenseTabContentView ??= GetSubView<ILicenseTabSubView>();

    /// <summary>
    /// Updates the centring one frame after the view is shown, or at once when there is no runtime.
    /// The token ties the wait to the view's lifetime.
    /// </summary>
    private async Task RecentreAsync()
    {
        if (GameObject.Runtime is { } runtime)
        {
            await runtime.Frames.NextFrame(DestroyCancellationToken);
        }
        _centerScrollContent?.UpdateLayout();
    }

    private async Task OnBackButtonClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        await ViewModel.OpenHomeScreenAsync();
    }

    private void ShowHeader(LocationViewInfo info)
    {
        // The flag loads in the background, so the texts below do not wait for it.
        _regionFlag!.LoadAsync(info.FlagAddressableKey).Forget(Logger, "LocationInfoView.LoadAsync");
        SetKey(_regionName!, info.LocationNameLocalizationKey);
        string number = info.RegionNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Localized(_badgeRegionNumber!).ReplacePlaceholderValues(text => text.Replace("#NUMBER#", number, StringComparison.Ordinal));
        SetKey(_badgeRegionName!, info.RegionNameLocalizationKey);
        // Without a tour end the method stops here, so the help popup receives the info only when
        // there is an end date.
        if (info.TourEndDate is not { } end)
        {
            _tourCountdown!.GameObject.SetActive(false);
            return;
        }
        _tourCountdown!.GameObject.SetActive(true);
        _tourCountdown.SetCountTillTime(end);
        _tourHelpPopupSubView?.OnLocationInfoUpdate(info);
    }

    private void PlayWindAnimation(UiToSceneTransitionData data)
    {
        string? trigger = data.AnimationType switch
        {
            AnimationType.WindDown => WindDownTrigger,
            AnimationType.WindUp => WindUpTrigger,
            _ => null,
        };
        // None and other types leave before the blocker is raised, since no animation event would
        // follow to lower it.
        if (trigger == null)
        {
            return;
        }
        // Input stays blocked while the animation runs; the event at the end of either wind state
        // calls DeactivateUiBlockerAnimEvent to release it.
        UIBlocker.Instance?.ActivateBlocker();
        // The layout creates the animator disabled, so it is switched on before the trigger is
        // set.
        _animator!.Enabled = true;
        _animator.SetTrigger(trigger);
    }

    private static void SetKey(TextLabel label, string key) => Localized(label).SetLocalizationKey(key);

    /// <summary>
    /// Labels passed here need a LocalizedText beside them; one without it throws with the label's
    /// name, so a wiring mistake shows up at the first fill.
    /// </summary>
    private static Kavel.Localization.Runtime.LocalizedText Localized(TextLabel label) =>
        label.GetComponent<Kavel.Localization.Runtime.LocalizedText>()
        ?? throw new InvalidOperationException($"The label \"{label.GameObject.Name}\" of {nameof(LocationInfoView)} has no translated text.");
}
