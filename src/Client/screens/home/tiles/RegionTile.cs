/*
 * Shows one region as a home-feed tile and opens a matching screen on a tap. RegionTileSubView
 * hands its layout's region id to RegionSubViewModel in Initialize, and UpdateDataAsync needs that
 * id, because it changes nothing while the id is empty. The update reads region, progress, asset
 * entry and licence from the repositories and writes them to Bindables, which the handlers in
 * SetupDataBindings turn into texts, visibility and a picture. A tap travels back through
 * OnRegionSelected, which sets RegionSelected; the bound OpenAsync then shows the region's
 * locations if it is unlocked, or the career screen if it is not.
 */
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Ui.ViewModels;
using TidecallClient.Ui.Views;
using UI.MVVM;
using UI.MVVM.AnglersCareerScreen;

namespace TidecallClient.Ui.ViewModels
{
    /// <summary>Whether a region is open to the player and the player level that opens it.</summary>
    public sealed class RegionUnlockInfo
    {
        public RegionUnlockInfo(bool isUnlocked, int unlocksAtLevel)
        {
            IsUnlocked = isUnlocked;
            UnlocksAtLevel = unlocksAtLevel;
        }

        public bool IsUnlocked { get; }

        public int UnlocksAtLevel { get; }
    }

    /// <summary>
    /// The view model of one region's tile: number, name, picture by licence state, and either the licence with
    /// its two counters or the level that unlocks the region. Always available; refreshed at every show.
    /// </summary>
    public class RegionSubViewModel : FeedTileSubViewModel
    {
        private readonly IRepository<Region> _regions;
        private readonly IRepository<UserProgress> _progress;
        private readonly IRepository<AssetMapEntry> _assetMap;
        private readonly IRepository<InventoryItemLicense> _licenses;
        /// <summary>
        /// Empty stands for "no region yet"; UpdateDataAsync returns at once in that state.
        /// </summary>
        private string _regionId = string.Empty;

        public RegionSubViewModel(IRepository<Region> regions, IRepository<UserProgress> progress, IRepository<AssetMapEntry> assetMap,
            IRepository<InventoryItemLicense> licenses)
        {
            _regions = regions;
            _progress = progress;
            _assetMap = assetMap;
            _licenses = licenses;
        }

        public Bindable<int> RegionNumber { get; } = new();

        public Bindable<string> RegionNameLocalizationKey { get; } = new();

        public Bindable<string> RegionBackgroundAddressableKey { get; } = new();

        /// <summary>
        /// Carries the unlock level even for an open region; the view picks by IsUnlocked whether
        /// the level or the licence is visible.
        /// </summary>
        public Bindable<RegionUnlockInfo> UnlocksAtInfo { get; } = new();

        /// <summary>Locations reached and the region's total.</summary>
        public Bindable<(int, int)> LocationsUnlocked { get; } = new();

        /// <summary>Fish reached and the region's total.</summary>
        public Bindable<(int, int)> FishUnlocked { get; } = new();

        /// <summary>Raised by a tap.</summary>
        public Bindable<RegionUnlockInfo> RegionSelected { get; } = new();

        /// <summary>
        /// Basic also stands for a region without an owned licence, so this value alone does not
        /// prove ownership.
        /// </summary>
        public Bindable<LicenseType> LicenseTypeBinding { get; } = new();

        /// <summary>
        /// The inverse of UnlocksAtInfo.IsUnlocked, written in the same refresh; the view uses it
        /// for the colour of the name.
        /// </summary>
        public Bindable<bool> Locked { get; } = new();

        internal string RegionId => _regionId;

        /// <summary>
        /// Stores the id without refreshing; null becomes empty so that the check in
        /// UpdateDataAsync covers both.
        /// </summary>
        public void SetRegionId(string regionId) => _regionId = regionId ?? string.Empty;

        /// <summary>
        /// Gathers the data first and writes the Bindables afterwards. An early return, or an
        /// exception from the licence lookup, therefore leaves the tile with its previous values
        /// instead of a mix of old and new ones.
        /// </summary>
        public override Task UpdateDataAsync()
        {
            if (string.IsNullOrEmpty(_regionId))
            {
                return Task.CompletedTask;
            }
            var region = _regions.Get(_regionId);
            var progress = _progress.GetSingleOrDefault(_ => true);
            if (progress == null)
            {
                return Task.CompletedTask;
            }
            var license = LicenseOf(region.Id);
            // The tile has its own asset entry per region: id "r1" is looked up as
            // "region_tile_region_r1".
            var entry = _assetMap.Get("region_tile_region_" + region.Id);
            // The comparison is inclusive: a region with unlock level 5 is open at player level 5
            // and locked at 4.
            bool unlocked = progress.CurrentLevel >= region.UnlocksAtPlayerLevel;
            // Without a licence the player counts as licence level 1, so locations that need level
            // 1 are still counted as reached.
            int licenseLevel = license?.Level ?? 1;

            RegionNumber.SetPropertyValue(GetRegionNumber(region.Id));
            // The raw region id stands in for the name key when the entry has none.
            RegionNameLocalizationKey.SetPropertyValue(entry.LocalizationKey ?? region.Id);
            RegionBackgroundAddressableKey.SetPropertyValue(GetBackgroundAddressableKey(entry, unlocked, license?.LicenseType));
            UnlocksAtInfo.SetPropertyValue(new RegionUnlockInfo(unlocked, region.UnlocksAtPlayerLevel));
            LicenseTypeBinding.SetPropertyValue(license?.LicenseType ?? LicenseType.Basic);
            // Compares each location's required licence level with the player's. With required
            // levels 1, 1, 2 and 3 and no licence, the pair is (2, 4), which the view prints as
            // "2/4".
            LocationsUnlocked.SetPropertyValue((region.Locations.Count(location => location.UnlocksAtLicenseLevel <= licenseLevel),
                region.Locations.Count()));
            // The two halves have different sources: the reached count comes from the player's
            // progress, the total from the region.
            FishUnlocked.SetPropertyValue((progress.GetUnlockedFishCountForRegion(region.Id), region.GetTotalFishCount()));
            Locked.SetPropertyValue(!unlocked);
            return Task.CompletedTask;
        }

        /// <summary>
        /// Works out the unlock state again from the current progress rather than reusing
        /// UnlocksAtInfo, so a level gained since the last refresh already counts for the tap.
        /// Without progress nothing is raised.
        /// </summary>
        public Task OnRegionSelected()
        {
            if (_regionId == null)
            {
                return Task.CompletedTask;
            }
            var region = _regions.Get(_regionId);
            if (_progress.GetSingleOrDefault(_ => true) is { } progress)
            {
                // RegionUnlockInfo defines no value equality, so each tap hands over an object
                // distinct from the last.
                RegionSelected.SetPropertyValue(new RegionUnlockInfo(progress.CurrentLevel >= region.UnlocksAtPlayerLevel,
                    region.UnlocksAtPlayerLevel));
            }
            return Task.CompletedTask;
        }

        /// <summary>The region number by the shared rule.</summary>
        public int GetRegionNumber(string regionId) => RegionNumbers.Of(_regions, regionId);

        /// <summary>The picture key: the entry's template with "#VALUE#" set to the licence state.</summary>
        public string GetBackgroundAddressableKey(AssetMapEntry? assetMapEntry, bool isUnlocked, LicenseType? licenseType) =>
            BackgroundAddressableKeyOf(assetMapEntry, isUnlocked, licenseType);

        /// <summary>The region picture rule that the region tile and the locked popup share.</summary>
        internal static string BackgroundAddressableKeyOf(AssetMapEntry? assetMapEntry, bool isUnlocked, LicenseType? licenseType)
        {
            // A missing entry or key gives an empty template and so an empty result. The lock is
            // tested before the licence type, so a locked region gets the locked picture whatever
            // licence is passed in. For example, "tile_#VALUE#" becomes "tile_Locked_License" when
            // locked, "tile_Basic_License" when open with a null or Basic type, and
            // "tile_Pro_License" for other types.
            var template = assetMapEntry?.AddressableKey ?? string.Empty;
            string state = !isUnlocked ? "Locked_License"
                : licenseType is null or LicenseType.Basic ? "Basic_License"
                : "Pro_License";
            return template.Replace("#VALUE#", state, StringComparison.Ordinal);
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

        /// <summary>
        /// Finds the licence through its config's region id; a licence without a config matches no
        /// region. None owned gives null, one gives that licence, and two or more throw, because
        /// the tile could not tell which level and type to show.
        /// </summary>
        private InventoryItemLicense? LicenseOf(string regionId)
        {
            var owned = _licenses.Get(license => license.Config?.RegionId == regionId).ToList();
            return owned.Count switch
            {
                0 => null,
                1 => owned[0],
                _ => throw new InvalidOperationException($"The player owns {owned.Count} licences of the region \"{regionId}\"."),
            };
        }
    }
}

namespace TidecallClient.Ui.SubViews
{
    /// <summary>The feed tile of one region; its region id is set by its layout.</summary>
    public class RegionTileSubView : FeedTileSubView<RegionSubViewModel>
    {
        /// <summary>
        /// Set by the layout and used twice: Initialize copies it to the view model, and OpenAsync
        /// passes it to the location list. Both must mean the same region.
        /// </summary>
        [Authored] internal string? _regionId;
        [Authored] internal Image? _background;
        [Authored] internal TextLabel? _regionNumberLabel;
        [Authored] internal TextLabel? _regionNameLabel;
        [Authored] internal TextLabel? _unlockLevelLabel;
        [Authored] internal TextLabel? _locationsLabel;
        [Authored] internal TextLabel? _fishLabel;
        [Authored] internal GameObject? _licenseTypeContainer;
        [Authored] internal GameObject? _bottomTagsContainer;
        [Authored] internal GameObject? _unlockLevelContainer;
        [Authored] internal UIButton? _button;
        [Authored] internal LicenseTag? _licenseTag;
        internal Color _lockedColor = Color.White;
        internal Color _unlockedColor = Color.White;

        /// <summary>
        /// The first matching component found in Initialize; null when the tile has none, and
        /// ShowView then has no loader to hide.
        /// </summary>
        private IFishingTileViewComponent? _fishingTileViewComponent;

        protected override void Initialize()
        {
            ViewModel.SetRegionId(_regionId ?? string.Empty);
            _fishingTileViewComponent = ViewComponents.OfType<IFishingTileViewComponent>().FirstOrDefault();
        }

        protected override void ShowView() => _fishingTileViewComponent?.HideLoader();

        protected override void HideView()
        {
        }

        protected override void SetupActionCallbacks() => ButtonUtils.OnButtonPressed(_button!, ViewModel.OnRegionSelected, "ButtonClick");

        protected override void SetupDataBindings()
        {
            base.SetupDataBindings();
            ViewModel.RegionNumber.BindTo(number => _regionNumberLabel.ReplacePlaceholderValue("#NUMBER#", number));
            ViewModel.RegionNameLocalizationKey.BindTo(key => _regionNameLabel.SetLocalizationKey(key));
            // The load is started and not awaited, so the handler returns before the sprite has
            // arrived.
            ViewModel.RegionBackgroundAddressableKey.BindTo(key => SetBackgroundAsync(key).Forget(Logger, "RegionTileSubView.SetBackgroundAsync"));
            ViewModel.LicenseTypeBinding.BindTo(type => _licenseTag?.SetLicenseType(type));
            // The licence parts and the unlock level exclude each other: an open region shows its
            // licence type and bottom tags, a locked one its unlock level.
            ViewModel.UnlocksAtInfo.BindTo(info =>
            {
                _licenseTypeContainer?.SetActive(info.IsUnlocked);
                _bottomTagsContainer?.SetActive(info.IsUnlocked);
                _unlockLevelContainer?.SetActive(!info.IsUnlocked);
                if (_unlockLevelLabel != null)
                {
                    _unlockLevelLabel.Text = info.UnlocksAtLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            });
            ViewModel.LocationsUnlocked.BindTo(counter => _locationsLabel.ReplacePlaceholderValue("#VALUE#", Counter(counter)));
            ViewModel.FishUnlocked.BindTo(counter => _fishLabel.ReplacePlaceholderValue("#VALUE#", Counter(counter)));
            ViewModel.Locked.BindTo(locked =>
            {
                if (_regionNameLabel != null)
                {
                    _regionNameLabel.Color = locked ? _lockedColor : _unlockedColor;
                }
            });
            ViewModel.RegionSelected.BindTo(info => OpenAsync(info).Forget(Logger, "RegionTileSubView.OpenAsync"));
        }

        /// <summary>
        /// Turns (2, 4) into "2/4"; the invariant culture keeps the digits independent of the
        /// device's language.
        /// </summary>
        private static string Counter((int Reached, int Total) counter) =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", counter.Reached, counter.Total);

        /// <summary>
        /// When the load yields no sprite, the picture already on the tile stays.
        /// </summary>
        private async Task SetBackgroundAsync(string key)
        {
            if (await SpriteLoader.LoadSpriteAsync(key) is { } sprite && _background != null)
            {
                _background.Sprite = sprite;
            }
        }

        /// <summary>
        /// Routes the tap by the state captured in OnRegionSelected, not by what the tile currently
        /// displays.
        /// </summary>
        private async Task OpenAsync(RegionUnlockInfo info)
        {
            if (info.IsUnlocked)
            {
                var regionId = _regionId ?? string.Empty;
                // The region id is handed over in the preparation step, so the list knows its
                // region before it is shown.
                await ViewManager.ExecuteThenShowAsync<LocationCollectionView>(BackstackRequestType.SingleInstance, view =>
                {
                    view.SetRegionId(regionId);
                    return Task.CompletedTask;
                }, true);
                return;
            }
            if (await ViewManager.ShowAsync<AnglersCareerView>(BackstackRequestType.SingleInstance, true) is { } career)
            {
                // Passes one less than the unlock level: a region that opens at level 5 moves the
                // career screen to 4. Nothing is moved when no view comes back.
                career.MoveToLevel(info.UnlocksAtLevel - 1);
            }
        }
    }
}
