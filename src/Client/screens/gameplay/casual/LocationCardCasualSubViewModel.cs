using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Ui.Transit;

namespace UI.MVVM.Gameplay.Casual;

/// <summary>
/// The header of casual fishing: the region number, the location's name and flag, the camera transition the card
/// follows, and the way back to the location screen. Active exactly while the play mode is casual.
/// </summary>
public class LocationCardCasualSubViewModel : SubViewModel
{
    private readonly IRepository<PlayModeInfoData> _playModeInfoDataRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly IRepository<UiToSceneTransitionData> _uiToSceneTransitionDataRepository;
    private readonly UpdateUiToSceneAnimationDataAction _updateUiToSceneAnimationDataAction;
    private readonly IRepository<UserTourRecord> _userTourRecordRepository;
    private readonly IRepository<LiveOpTour> _liveOpTourRepository;
    private string? _locationId;

    public LocationCardCasualSubViewModel(IRepository<PlayModeInfoData> playModeInfoDataRepository, IRepository<Region> regionRepository,
        IRepository<AssetMapEntry> assetMapRepository, IRepository<UiToSceneTransitionData> uiToSceneTransitionDataRepository,
        UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, IRepository<UserTourRecord> userTourRecordRepository,
        IRepository<LiveOpTour> liveOpTourRepository)
    {
        _playModeInfoDataRepository = playModeInfoDataRepository;
        _regionRepository = regionRepository;
        _assetMapRepository = assetMapRepository;
        _uiToSceneTransitionDataRepository = uiToSceneTransitionDataRepository;
        _updateUiToSceneAnimationDataAction = updateUiToSceneAnimationDataAction;
        _userTourRecordRepository = userTourRecordRepository;
        _liveOpTourRepository = liveOpTourRepository;
    }

    /// <summary>The flag of the location; none clears the picture.</summary>
    public Bindable<Sprite?> RegionFlagIcon { get; } = new();

    /// <summary>The 1-based number of the location's region; 0 when no region lists the location.</summary>
    public Bindable<int> RegionNumber { get; } = new();

    public Bindable<string> LocationNameLocalizationKey { get; } = new();

    /// <summary>The stored camera transition.</summary>
    public Bindable<UiToSceneTransitionData> UiToSceneTransitionData { get; } = new();

    /// <summary>The location to open on the location screen when the player leaves fishing.</summary>
    public Bindable<LocationData> LocationSelected { get; } = new();

    /// <summary>The location the fishing screen was opened for.</summary>
    public void SetLocationId(string locationId) => _locationId = locationId;

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var locationId = (await _playModeInfoDataRepository.GetAsync(_ => true)).Single().LocationId;
        var region = await RegionOfAsync(locationId);
        var entryKey = "location_flag_" + locationId;
        var entry = (await _assetMapRepository.GetAsync(candidate => string.Equals(candidate.Key, entryKey, StringComparison.Ordinal))).SingleOrDefault();

        RegionNumber.SetPropertyValue(region?.GetRegionNumber() ?? 0);
        LocationNameLocalizationKey.SetPropertyValue(string.IsNullOrEmpty(entry?.LocalizationKey) ? locationId : entry.LocalizationKey);
        // Every key has a picture in the content store, the empty one too; no flag entry means no flag.
        var flagKey = entry?.AddressableKey;
        RegionFlagIcon.SetPropertyValue(string.IsNullOrEmpty(flagKey) ? null : await SpriteLoader.LoadSpriteAsync(flagKey));
        UiToSceneTransitionData.SetPropertyValue((await _uiToSceneTransitionDataRepository.GetAsync(_ => true)).Single());
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _uiToSceneTransitionDataRepository.ItemChanged += OnLocationInfoAnimationDataChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _uiToSceneTransitionDataRepository.ItemChanged -= OnLocationInfoAnimationDataChanged;
    }

    public void OnLocationInfoAnimationDataChanged(UiToSceneTransitionData transition) => UiToSceneTransitionData.SetPropertyValue(transition);

    public override async Task<bool> GetCurrentLifecycleStatusAsync() =>
        (await _playModeInfoDataRepository.GetAsync(_ => true)).Single().GameMode == GameMode.Casual;

    /// <summary>
    /// Winds the scene up, then asks for the location screen of this location with the tour the player is in
    /// there. A location that no region lists still leaves for it, with region 0 and no region id, and is warned of.
    /// </summary>
    public async Task OnBackButtonPressed()
    {
        if (string.IsNullOrEmpty(_locationId))
        {
            throw new InvalidOperationException("Location ID is not set.");
        }
        var locationId = _locationId;
        await _updateUiToSceneAnimationDataAction.ExecuteAsync(AnimationType.WindUp);
        var region = await RegionOfAsync(locationId);
        if (region == null)
        {
            Logger.LogWarning("[LocationCardCasualSubViewModel] No region lists the location " + locationId);
        }
        var record = await GetActiveTourIdByLocation(locationId);
        LocationSelected.SetPropertyValue(new LocationData(locationId, region?.Id!, region?.GetRegionNumber() ?? 0, true, record?.TourId));
    }

    /// <summary>The player's record at the location in the tour that is in progress; none without either.</summary>
    public async Task<UserTourRecord?> GetActiveTourIdByLocation(string locationId)
    {
        var tour = (await _liveOpTourRepository.GetAsync(candidate => candidate.EventState == LiveOpBase.LiveOpState.InProgress)).FirstOrDefault();
        if (tour == null)
        {
            return null;
        }
        return (await _userTourRecordRepository.GetAsync(record =>
            string.Equals(record.LocationId, locationId, StringComparison.Ordinal) && string.Equals(record.TourId, tour.Id, StringComparison.Ordinal))).FirstOrDefault();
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

    private async Task<Region?> RegionOfAsync(string locationId) =>
        (await _regionRepository.GetAsync(region => region.Locations.Any(location => string.Equals(location.Id, locationId, StringComparison.Ordinal)))).SingleOrDefault();
}
