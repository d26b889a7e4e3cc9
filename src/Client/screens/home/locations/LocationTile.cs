using System.Globalization;
using BackendAPI.Domain.Logging;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Translation;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Transit;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;

namespace TidecallClient.Ui.ViewModels
{
    /// <summary>The licence line of a location tile: its text key, the values its tokens take, and the unlock state.</summary>
    public class LicenseInfo
    {
        private static readonly IReadOnlyDictionary<string, string> NoLocalizedValues = new Dictionary<string, string>();

        public LicenseInfo(string localizationKey, Dictionary<string, string> placeholderValues, bool isUnlocked)
            : this(localizationKey, placeholderValues, isUnlocked, null)
        {
        }

        /// <param name="localizedPlaceholderKeys">Tokens whose value is shown as the bold translation of a key.</param>
        public LicenseInfo(string localizationKey, Dictionary<string, string> placeholderValues, bool isUnlocked,
            IReadOnlyDictionary<string, string>? localizedPlaceholderKeys)
        {
            LocalizationKey = localizationKey;
            PlaceholderValues = placeholderValues;
            IsUnlocked = isUnlocked;
            LocalizedPlaceholderKeys = localizedPlaceholderKeys ?? NoLocalizedValues;
        }

        public string LocalizationKey { get; }

        /// <summary>Token → the text that replaces it, in insertion order.</summary>
        public Dictionary<string, string> PlaceholderValues { get; }

        public bool IsUnlocked { get; }

        /// <summary>
        /// Token → localization key: the label shows the key's translation in bold in place of the token (and of its
        /// plain value), translated again after a language change, so that no raw key reaches the player.
        /// </summary>
        public IReadOnlyDictionary<string, string> LocalizedPlaceholderKeys { get; }
    }

    /// <summary>
    /// One location card: name, picture, flag and licence line of a location, its unlock state and its place in its
    /// region; a tap stores casual play at the location and publishes where the player goes.
    /// </summary>
    public class LocationTileSubViewModel : SubViewModel, IEquatable<LocationTileSubViewModel>, IItem, ICloneable
    {
        internal const string EmptyIdMessage = "Location ID cannot be null or empty.";

        private readonly IRepository<Region> _regionRepository;
        private readonly IRepository<UserProgress> _userProgressRepository;
        private readonly IRepository<AssetMapEntry> _assetMapRepository;
        private readonly IRepository<LiveOpTour> _liveOpTourRepository;
        private readonly IRepository<UserTourRecord> _userTourRecordRepository;
        private readonly UpdatePlayModeInfoDataAction _updatePlayModeInfoDataAction;
        private string? _locationId;

        public LocationTileSubViewModel(IRepository<Region> regionRepository, IRepository<UserProgress> userProgressRepository,
            IRepository<AssetMapEntry> assetMapRepository, IRepository<LiveOpTour> liveOpTourRepository,
            IRepository<UserTourRecord> userTourRecordRepository, UpdatePlayModeInfoDataAction updatePlayModeInfoDataAction)
        {
            _regionRepository = regionRepository;
            _userProgressRepository = userProgressRepository;
            _assetMapRepository = assetMapRepository;
            _liveOpTourRepository = liveOpTourRepository;
            _userTourRecordRepository = userTourRecordRepository;
            _updatePlayModeInfoDataAction = updatePlayModeInfoDataAction;
        }

        public Bindable<string> LocationNameLocalizationKey { get; } = new();

        /// <summary>Content key of the tile picture.</summary>
        public Bindable<string> LocationBackgroundAddressableKey { get; } = new();

        public Bindable<string> LocationFlagAddressableKey { get; } = new();

        /// <summary>Raised when the tile was tapped.</summary>
        public Bindable<LocationData> LocationSelected { get; } = new();

        public Bindable<LicenseInfo> LicenseInfo { get; } = new();

        public string Id
        {
            get => _locationId!;
            set => _locationId = value;
        }

        /// <summary>Whether the player's level and licence open the location; false without a progress record.</summary>
        public bool IsUnlocked => _userProgressRepository.GetSingleOrDefault(_ => true)?.IsLocationUnlocked(_locationId) ?? false;

        /// <summary>The 1-based position of the location in its region's list; 0 when no region lists it.</summary>
        public int LocationNumber
        {
            get
            {
                var region = RegionOf(_locationId);
                if (region?.GetLocationById(_locationId!) is not { } location)
                {
                    return 0;
                }
                int index = 0;
                foreach (var candidate in region.Locations)
                {
                    if (ReferenceEquals(candidate, location))
                    {
                        return index + 1;
                    }
                    index++;
                }
                return 0;
            }
        }

        public void SetLocationId(string locationId) => _locationId = locationId;

        public override Task UpdateDataAsync()
        {
            if (string.IsNullOrEmpty(_locationId))
            {
                throw new ArgumentException(EmptyIdMessage, "_locationId");
            }
            var region = RegionOf(_locationId);
            var location = region?.GetLocationById(_locationId);
            var progress = _userProgressRepository.GetSingleOrDefault(_ => true);
            if (region == null || location == null || progress == null)
            {
                return Task.CompletedTask;
            }
            var entry = _assetMapRepository.Get("location_" + _locationId);
            LocationNameLocalizationKey.SetPropertyValue(entry.LocalizationKey ?? _locationId);
            LocationBackgroundAddressableKey.SetPropertyValue(entry.AddressableKey ?? string.Empty);
            var flag = _assetMapRepository.Get("location_flag_" + _locationId);
            LocationFlagAddressableKey.SetPropertyValue(flag.AddressableKey ?? string.Empty);
            int totalFish = location.Fishes.Count();
            int unlockedFish = progress.GetUnlockedFishCountForLocation(_locationId);
            var regionNameKey = _assetMapRepository.Get("region_" + region.Id).LocalizationKey ?? region.Id;
            LicenseInfo.SetPropertyValue(CreateLicenseInfo(unlockedFish, totalFish, regionNameKey, location.UnlocksAtLicenseLevel, IsUnlocked));
            return Task.CompletedTask;
        }

        /// <summary>The licence line: the fish reached when unlocked, the region and licence level needed when locked.</summary>
        public static LicenseInfo CreateLicenseInfo(int unlockedFishCount, int totalFishCount, string regionNameLocalizationKey,
            int unlocksAtLicenseLevel, bool isUnlocked)
        {
            if (isUnlocked)
            {
                return new LicenseInfo("Nr_Of_Fish", new Dictionary<string, string>
                {
                    [TranslationKeys.PlaceHolderTokens.AnyValue] =
                        string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>/{1}", unlockedFishCount, totalFishCount),
                }, isUnlocked: true);
            }
            return new LicenseInfo("RequiresLicenseLevel", new Dictionary<string, string>
            {
                [TranslationKeys.PlaceHolderTokens.Value1] = "<b>" + regionNameLocalizationKey + "</b>",
                [TranslationKeys.PlaceHolderTokens.Value2] = unlocksAtLicenseLevel.ToString(CultureInfo.InvariantCulture),
            }, isUnlocked: false, new Dictionary<string, string> { [TranslationKeys.PlaceHolderTokens.Value1] = regionNameLocalizationKey });
        }

        /// <summary>The player's record of the tour in progress at the location; null when there is none.</summary>
        public UserTourRecord? GetActiveTourIdByLocation(string locationId)
        {
            var tour = _liveOpTourRepository.Get(candidate => candidate.EventState == LiveOpBase.LiveOpState.InProgress).FirstOrDefault();
            if (tour == null)
            {
                return null;
            }
            return _userTourRecordRepository
                .Get(record => record.LocationId == locationId && record.TourId == tour.Id)
                .FirstOrDefault();
        }

        /// <summary>The tap: casual play at this location is stored (for a locked one too), then the choice is published.</summary>
        public async Task OnLocationSelected()
        {
            await _updatePlayModeInfoDataAction.ExecuteAsync(GameMode.Casual, _locationId!);
            var region = RegionOf(_locationId);
            if (region == null)
            {
                return;
            }
            LocationSelected.SetPropertyValue(new LocationData(_locationId!, region.Id, region.GetRegionNumber(), IsUnlocked,
                GetActiveTourIdByLocation(_locationId!)?.TourId));
        }

        public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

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

        public bool Equals(LocationTileSubViewModel? other) => other is not null && string.Equals(_locationId, other._locationId, StringComparison.Ordinal);

        public override bool Equals(object? obj) => Equals(obj as LocationTileSubViewModel);

        public override int GetHashCode() => _locationId == null ? 0 : StringComparer.Ordinal.GetHashCode(_locationId);

        /// <summary>The same object: a tile has no state worth copying but its id.</summary>
        public object Clone() => this;

        private Region? RegionOf(string? locationId) =>
            locationId == null ? null : _regionRepository.GetSingleOrDefault(region => region.GetLocationById(locationId) != null);

        /// <summary>Builds tile view models by location id; one shared instance.</summary>
        public class Factory
        {
            private readonly IRepository<Region> _regionRepository;
            private readonly IRepository<UserProgress> _userProgressRepository;
            private readonly IRepository<AssetMapEntry> _assetMapRepository;
            private readonly IRepository<LiveOpTour> _liveOpTourRepository;
            private readonly IRepository<UserTourRecord> _userTourRecordRepository;
            private readonly UpdatePlayModeInfoDataAction _updatePlayModeInfoDataAction;

            public Factory(IRepository<Region> regionRepository, IRepository<UserProgress> userProgressRepository,
                IRepository<AssetMapEntry> assetMapRepository, IRepository<LiveOpTour> liveOpTourRepository,
                IRepository<UserTourRecord> userTourRecordRepository, UpdatePlayModeInfoDataAction updatePlayModeInfoDataAction)
            {
                _regionRepository = regionRepository;
                _userProgressRepository = userProgressRepository;
                _assetMapRepository = assetMapRepository;
                _liveOpTourRepository = liveOpTourRepository;
                _userTourRecordRepository = userTourRecordRepository;
                _updatePlayModeInfoDataAction = updatePlayModeInfoDataAction;
            }

            public virtual LocationTileSubViewModel Create(string locationId)
            {
                var tile = new LocationTileSubViewModel(_regionRepository, _userProgressRepository, _assetMapRepository, _liveOpTourRepository,
                    _userTourRecordRepository, _updatePlayModeInfoDataAction);
                tile.SetLocationId(locationId);
                return tile;
            }
        }
    }
}

namespace TidecallClient.Ui.SubViews
{
    /// <summary>
    /// Draws one <see cref="LocationTileSubViewModel"/>: the name, the picture (grey while locked), the flag and the
    /// licence line; a tap opens the location screen on its fish tab and loads the scene, or the locked popup.
    /// Its holder binds it: unbind, set the view model, bind, update.
    /// </summary>
    public class LocationTileSubView : Behaviour
    {
        /// <summary>The location screen's fish tab.</summary>
        internal const int FishTabIndex = 1;

        [Authored]
        internal UIButton? _tileButton;

        [Authored]
        internal TextLabel? _locationNameLabel;

        [Authored]
        internal TextLabel? _licenseLabel;

        [Authored]
        internal BackgroundImage? _backgroundImage;

        [Authored]
        internal Image? _flagImage;

        [Authored(Optional = true)]
        internal TileLoaderViewComponent? _loader;

        /// <summary>The dot that shows while a lure of this tile's location can be upgraded.</summary>
        [Authored(Optional = true)]
        internal Tidecall.Client.Screens.Home.Badges.BadgeSubView? _badge;

        private ILogger _logger = null!;
        private IGameSceneManager _gameSceneManager = null!;
        private ViewManager _viewManager = null!;
        private ILureAndLocationLockedSubView _lockedPopup = null!;
        private ILocalizationManager _localization = null!;
        private LocationTileSubViewModel? _boundViewModel;
        private string _lastPictureKey = string.Empty;

        /// <summary>The bound view model; its holder writes it.</summary>
        public LocationTileSubViewModel? ViewModel;

        public void Construct(ILogger logger, IGameSceneManager gameSceneManager, ViewManager viewManager,
            ILureAndLocationLockedSubView lureAndLocationLockedSubView, ILocalizationManager localizationManager)
        {
            _logger = logger;
            _gameSceneManager = gameSceneManager;
            _viewManager = viewManager;
            _lockedPopup = lureAndLocationLockedSubView;
            _localization = localizationManager;
        }

        public void SetViewModel(LocationTileSubViewModel viewModel) => ViewModel = viewModel;

        public void SetupDataBindings()
        {
            if (ViewModel == null)
            {
                return;
            }
            var viewModel = ViewModel;
            ButtonUtils.OnButtonPressed(_tileButton!, viewModel.OnLocationSelected);
            viewModel.LocationNameLocalizationKey.BindTo(OnLocationNameChanged);
            viewModel.LocationBackgroundAddressableKey.BindTo(OnPictureChanged);
            viewModel.LocationFlagAddressableKey.BindTo(OnFlagChanged);
            viewModel.LicenseInfo.BindTo(OnLicenseInfoChanged);
            viewModel.LocationSelected.BindTo(OnLocationSelected);
            _boundViewModel = viewModel;
            RefreshBadge();
        }

        /// <summary>
        /// Aims the dot at the bound location and evaluates it. A tile made by a list after its screen was set up
        /// sets its dot up itself, under the nearest view above it.
        /// </summary>
        internal void RefreshBadge()
        {
            if (_badge == null || ViewModel?.Id is not { Length: > 0 } locationId)
            {
                return;
            }
            if (!_badge.IsInitialized)
            {
                if (Transform.Parent?.GameObject.GetComponentInParent<IView>() is not { } holder)
                {
                    return;
                }
                _badge.InitializeSubView(holder);
            }
            _badge.UpdateConditionConfiguration<Tidecall.Client.Screens.Home.Badges.BadgeConditionSpecificLocationLureUpgrade>(
                new Dictionary<string, object?> { ["TargetLocation"] = locationId });
            _badge.UpdateView();
        }

        public void UnbindDataBindings()
        {
            // The handlers were bound to the model bound last, which the holder may already have replaced.
            var viewModel = _boundViewModel ?? ViewModel;
            if (viewModel == null)
            {
                return;
            }
            ButtonUtils.OnButtonPressed(_tileButton!);
            viewModel.LocationNameLocalizationKey.Unbind(OnLocationNameChanged);
            viewModel.LocationBackgroundAddressableKey.Unbind(OnPictureChanged);
            viewModel.LocationFlagAddressableKey.Unbind(OnFlagChanged);
            viewModel.LicenseInfo.Unbind(OnLicenseInfoChanged);
            viewModel.LocationSelected.Unbind(OnLocationSelected);
            _boundViewModel = null;
        }

        /// <summary>Refreshes the bound view model; a failure is logged and the tile keeps what it shows.</summary>
        public async Task UpdateViewModel()
        {
            if (ViewModel == null)
            {
                return;
            }
            try
            {
                await ViewModel.UpdateDataAsync();
                RefreshBadge();
            }
            catch (Exception error)
            {
                _logger.LogUnhandledException(error);
            }
        }

        protected override void OnDisable() => UnbindDataBindings();

        private void OnLocationNameChanged(string localizationKey)
        {
            if (!string.IsNullOrEmpty(localizationKey))
            {
                _locationNameLabel.SetLocalizationKey(localizationKey);
            }
        }

        private void OnPictureChanged(string addressableKey) => LoadPictureAsync(addressableKey).Forget(_logger, "LocationTileSubView.LoadPictureAsync");

        private async Task LoadPictureAsync(string addressableKey)
        {
            if (string.IsNullOrEmpty(addressableKey) || addressableKey == _lastPictureKey)
            {
                return;
            }
            _lastPictureKey = addressableKey;
            _loader?.ShowLoader();
            var sprite = await SpriteLoader.LoadSpriteAsync(addressableKey);
            if (sprite == null)
            {
                // The loader stays up: the picture did not come.
                return;
            }
            _backgroundImage!.SetSprite(sprite);
            _loader?.HideLoader();
        }

        private void OnFlagChanged(string addressableKey) => LoadFlagAsync(addressableKey).Forget(_logger, "LocationTileSubView.LoadFlagAsync");

        private async Task LoadFlagAsync(string addressableKey)
        {
            if (string.IsNullOrEmpty(addressableKey))
            {
                return;
            }
            var sprite = await SpriteLoader.LoadSpriteAsync(addressableKey);
            if (sprite != null)
            {
                _flagImage!.Sprite = sprite;
            }
        }

        private void OnLicenseInfoChanged(LicenseInfo licenseInfo)
        {
            _backgroundImage!.SetGrayscale(!licenseInfo.IsUnlocked);
            ShowLicenseLine(_licenseLabel, licenseInfo, _localization);
        }

        /// <summary>
        /// The licence line on <paramref name="label"/>: the key's translation with each token replaced, in insertion
        /// order; tokens that name a key show its translation in bold.
        /// </summary>
        public static void ShowLicenseLine(TextLabel? label, LicenseInfo licenseInfo, ILocalizationManager localization)
        {
            ArgumentNullException.ThrowIfNull(licenseInfo);
            label.SetLocalizationKey(licenseInfo.LocalizationKey);
            if (licenseInfo.PlaceholderValues == null)
            {
                return;
            }
            var values = licenseInfo.PlaceholderValues.ToList();
            var localized = licenseInfo.LocalizedPlaceholderKeys;
            label.ReplacePlaceholderValues(text =>
            {
                // Translated at every rewrite, so a language change shows the region's name in the new language.
                foreach (var (token, key) in localized)
                {
                    text = text.Replace(token, "<b>" + localization.GetTranslation(key) + "</b>", StringComparison.Ordinal);
                }
                foreach (var (token, value) in values)
                {
                    text = text.Replace(token, value, StringComparison.Ordinal);
                }
                return text;
            });
        }

        private void OnLocationSelected(LocationData locationData) => NavigateAsync(locationData).Forget(_logger, "LocationTileSubView.NavigateAsync");

        private async Task NavigateAsync(LocationData locationData)
        {
            if (!locationData.IsUnlocked)
            {
                await _lockedPopup.ShowLockedLocationAsync(locationData.LocationId);
                return;
            }
            var screen = await _viewManager.ExecuteThenShowTabViewAsync<ILocationInfoView>(BackstackRequestType.SingleInstance, FishTabIndex,
                view =>
                {
                    view.SetLocationData(locationData);
                    return Task.CompletedTask;
                });
            if (screen == null)
            {
                // The router logged why the location screen did not open; the scene stays unloaded.
                return;
            }
            await _gameSceneManager.LoadLocationSceneAsync(locationData.LocationId);
        }
    }
}

namespace TidecallClient.Ui.ViewComponents
{
    /// <summary>The small static card of a location that the level-up screen shows for each location it unlocked.</summary>
    public class LocationTileViewComponent : ViewComponent
    {
        [Authored]
        internal TextLabel? _locationNameLabel;

        [Authored]
        internal Image? _locationImage;

        [Authored]
        internal Image? _flagImage;

        private ILogger _logger = null!;

        public void Construct(ILogger logger) => _logger = logger;

        protected override void Initialize()
        {
        }

        /// <summary>Shows the name and starts loading the picture and the flag.</summary>
        public void SetLocationData(string locationNameLocalizationKey, string locationSpriteAddressableKey, string flagIconAddressableKey)
        {
            _locationNameLabel.SetLocalizationKey(locationNameLocalizationKey);
            LoadSprite(locationSpriteAddressableKey, _locationImage!).Forget(_logger, "LocationTileViewComponent.LoadSprite");
            LoadSprite(flagIconAddressableKey, _flagImage!).Forget(_logger, "LocationTileViewComponent.LoadSprite");
        }

        private async Task LoadSprite(string addressableKey, Image image)
        {
            try
            {
                var sprite = await SpriteLoader.LoadSpriteAsync(addressableKey);
                if (sprite != null)
                {
                    image.Sprite = sprite;
                }
            }
            catch (Exception error)
            {
                _logger.LogUnhandledException(error);
            }
        }
    }
}
