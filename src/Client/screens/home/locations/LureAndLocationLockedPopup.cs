/*
 * Backs the popup for a lure or location that is still locked, as a view and the view model that
 * feeds it. A caller passes one id; the view stores it in the view model, opens as a modal, waits
 * for a button and hides again. The id has to be stored before UpdateDataAsync runs, because that
 * method looks up the item's configuration by it and publishes the results through Bindable
 * properties. The bindings made in SetupDataBindings carry those values on to the labels, images
 * and licence tile. Sprites load on their own, so a picture may arrive after UpdateDataAsync has
 * finished.
 */
using System.Globalization;
using BackendAPI.Domain.Logging;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Translation;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Ui.Transit;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;

namespace TidecallClient.Ui.SubViews
{
    /// <summary>The popup that tells why a location or a lure is still locked; each call completes once the popup has closed.</summary>
    public interface ILureAndLocationLockedSubView : IPopupSubView
    {
        Task ShowLockedLureAsync(string lureId);

        Task ShowLockedLocationAsync(string locationId);
    }

    /// <summary>
    /// The locked popup on the modal layer: header, name with icon, required licence level, the location's big
    /// picture or the lure in its rarity look, and the licence tile of the item's region. Continue and close both
    /// close it; the info button of its layout does nothing.
    /// </summary>
    public class LureAndLocationLockedPopupSubView : SubView<LureAndLocationLockedSubViewModel>, ILureAndLocationLockedSubView
    {
        /// <summary>
        /// The popup layout's Build assigns this and the other authored fields. The binding
        /// callbacks count on them, so the layout must be built before a bound value arrives.
        /// </summary>
        [Authored]
        internal TextLabel? _headerLabel;

        [Authored]
        internal TextLabel? _rarityLabel;

        /// <summary>
        /// Shows the value of HeaderIconLocalizationKey, which holds the name of the lure or
        /// location despite its own name.
        /// </summary>
        [Authored]
        internal TextLabel? _nameLabel;

        [Authored]
        internal TextLabel? _requiredLicenseLevelLabel;

        [Authored]
        internal Image? _nameIconImage;

        [Authored]
        internal Image? _backgroundImage;

        [Authored]
        internal Image? _lureImage;

        [Authored]
        internal Image? _rarityBackgroundImage;

        /// <summary>
        /// Parent of the rarity band, the overlay, the lure picture and the rarity label, so
        /// switching it shows or hides the whole lure look at once.
        /// </summary>
        [Authored]
        internal GameObject? _lureOnlyContainer;

        [Authored]
        internal GradientEffect? _rarityGradient;

        [Authored]
        internal GradientEffect? _overlayGradient;

        /// <summary>
        /// Null is allowed: OnRarityChanged then leaves the colours as they stand.
        /// </summary>
        [Authored]
        internal RarityColorData? _rarityColorData;

        [Authored]
        internal UIButton? _continueButton;

        [Authored]
        internal UIButton? _closeButton;

        /// <summary>
        /// Looked up in Initialize and used by the RegionInfo binding, so the lookup has to come
        /// before region data does.
        /// </summary>
        private ILicenseTileViewComponent? _licenseTile;
        /// <summary>
        /// Set while a wait for a button is open, null otherwise. Two places end it, the finally
        /// block of AwaitCloseInputAsync and HideView, and each checks the field first.
        /// </summary>
        private CancellationTokenSource? _closeInputSource;

        protected override bool SendShowAndHideAnalyticEvents => true;

        /// <summary>Whether the popup waits for continue or close.</summary>
        internal bool IsWaitingForInput => _closeInputSource != null;

        public Task ShowLockedLureAsync(string lureId)
        {
            ViewModel.SetLureId(lureId);
            return ShowPopupAsync();
        }

        public Task ShowLockedLocationAsync(string locationId)
        {
            ViewModel.SetLocationId(locationId);
            return ShowPopupAsync();
        }

        public Transform GetMovableTransform() => Transform;

        protected override void Initialize() => _licenseTile = GetViewComponent<ILicenseTileViewComponent>();

        protected override void ShowView()
        {
        }

        /// <summary>
        /// Ends an open wait when the view is hidden by something other than its buttons. After a
        /// press, AwaitCloseInputAsync has cleared the field before ShowPopupAsync calls HideAsync,
        /// so there is nothing left to cancel.
        /// </summary>
        protected override void HideView()
        {
            if (_closeInputSource != null)
            {
                _closeInputSource.Cancel();
                _closeInputSource.Dispose();
                _closeInputSource = null;
            }
        }

        protected override void SetupDataBindings()
        {
            base.SetupDataBindings();
            ViewModel.HeaderLabelLocalizationKey.BindTo(key => _headerLabel.SetLocalizationKey(key));
            ViewModel.HeaderIconLocalizationKey.BindTo(key => _nameLabel.SetLocalizationKey(key));
            ViewModel.RarityLabelLocalizationKey.BindTo(key => _rarityLabel.SetLocalizationKey(key));
            ViewModel.HeaderIconSprite.BindTo(sprite => _nameIconImage!.Sprite = sprite);
            ViewModel.BackgroundSprite.BindTo(sprite => _backgroundImage!.Sprite = sprite);
            ViewModel.LureImageSprite.BindTo(sprite => _lureImage!.Sprite = sprite);
            ViewModel.Rarity.BindTo(OnRarityChanged);
            ViewModel.IsLureSpecific.BindTo(OnIsLureSpecificChanged);
            // The invariant culture keeps the number's format independent of the device's language
            // settings.
            ViewModel.LicenseLevel.BindTo(level => _requiredLicenseLevelLabel!.Text = level.ToString(CultureInfo.InvariantCulture));
            // The callback can't await, so the tile is filled in the background with Forget. When
            // the view model can't build region data it publishes none, and the tile is not
            // refilled from here.
            ViewModel.RegionInfo.BindTo(region => _licenseTile!.SetLicenseDataAsync(region.RegionNameLocalizationKey,
                region.LicenseInfo.LicenseTypeLocalizationKey, region.RegionImageAddressableKey, region.LicenseInfo.LicenseLevel,
                region.LicenseInfo.Points, region.LicenseInfo.MaxPoints, region.LicenseInfo.LicenseType, region.IsUnlocked,
                region.RegionOrderNumber, region.PlayerLevel, null, null).Forget(Logger, "LureAndLocationLockedPopupSubView.SetLicenseDataAsync"));
        }

        /// <summary>
        /// The modal stays open for as long as this callback runs: show, wait, hide, in that order.
        /// The result is true whichever button was pressed, so callers learn only that the popup is
        /// done.
        /// </summary>
        private Task ShowPopupAsync() => ViewManager.ShowModalPopupAsync(this, async () =>
        {
            Show();
            await AwaitCloseInputAsync();
            await HideAsync();
            return true;
        });

        private async Task AwaitCloseInputAsync()
        {
            // The local keeps this wait's own source, as HideView may null the field while the
            // await is pending. The finally block compares the two to tell whether the source is
            // still its own to clean up.
            var source = new CancellationTokenSource();
            _closeInputSource = source;
            try
            {
                // Either button ends the wait, and which one it was is not looked at.
                await ButtonUtils.AwaitAnyButtonPressed(source.Token, _continueButton!, _closeButton!);
            }
            finally
            {
                // A hide may have cancelled and disposed the source already.
                if (ReferenceEquals(_closeInputSource, source))
                {
                    _closeInputSource = null;
                    source.Dispose();
                }
            }
        }

        /// <summary>
        /// Applies the lure look for a rarity. A gradient is replaced only when the colour data has
        /// one for that rarity, so a missing entry keeps the previous gradient, while the band's
        /// single colour is set each time.
        /// </summary>
        private void OnRarityChanged(FishRarity rarity)
        {
            if (_rarityColorData == null)
            {
                return;
            }
            if (_rarityColorData.GetLureBackgroundGradientColor(rarity) is { } background)
            {
                _rarityGradient!.Gradient = background;
            }
            if (_rarityColorData.GetLureOverlayGradientColor(rarity) is { } overlay)
            {
                _overlayGradient!.Gradient = overlay;
            }
            _rarityBackgroundImage!.Color = _rarityColorData.GetSingleColor(rarity);
        }

        /// <summary>
        /// The overlay gradient needs no switch of its own, since it sits inside the container; the
        /// rarity gradient is turned on and off along with it.
        /// </summary>
        private void OnIsLureSpecificChanged(bool isLureSpecific)
        {
            _lureOnlyContainer!.SetActive(isLureSpecific);
            _rarityGradient!.Enabled = isLureSpecific;
        }
    }
}

namespace TidecallClient.Ui.ViewModels
{
    /// <summary>
    /// The one view model of the locked popup: it fills the header, name, required level, pictures, rarity look and
    /// the region's licence for the lure or the location stored last.
    /// </summary>
    public class LureAndLocationLockedSubViewModel : SubViewModel
    {
        internal const string NoIdMessage = "Either locationId or lureId must be set before calling UpdateDataAsync.";

        private readonly IRepository<AssetMapEntry> _assetMapRepository;
        private readonly IRepository<VirtualItemLicense> _licenseConfigRepository;
        private readonly IRepository<VirtualItemFish> _lureConfigRepository;
        private readonly IRepository<Region> _regionRepository;
        private readonly IRepository<InventoryItemLicense> _ownedLicenseRepository;
        private readonly ILogger _logger;
        /// <summary>
        /// Each setter stores one id and clears the other, so after a call at most one of the two
        /// is set.
        /// </summary>
        private string? _locationId;
        private string? _lureId;

        public LureAndLocationLockedSubViewModel(IRepository<AssetMapEntry> assetMapRepository,
            IRepository<VirtualItemLicense> licenseConfigRepository, IRepository<VirtualItemFish> lureConfigRepository,
            IRepository<Region> regionRepository, IRepository<InventoryItemLicense> ownedLicenseRepository, ILogger logger)
        {
            _assetMapRepository = assetMapRepository;
            _licenseConfigRepository = licenseConfigRepository;
            _lureConfigRepository = lureConfigRepository;
            _regionRepository = regionRepository;
            _ownedLicenseRepository = ownedLicenseRepository;
            _logger = logger;
        }

        public Bindable<RegionInfoData> RegionInfo { get; } = new();

        public Bindable<Sprite?> BackgroundSprite { get; } = new();

        public Bindable<Sprite?> HeaderIconSprite { get; } = new();

        public Bindable<Sprite?> LureImageSprite { get; } = new();

        public Bindable<string> HeaderLabelLocalizationKey { get; } = new();

        public Bindable<string> HeaderIconLocalizationKey { get; } = new();

        public Bindable<string> RarityLabelLocalizationKey { get; } = new();

        public Bindable<FishRarity> Rarity { get; } = new();

        public Bindable<bool> IsLureSpecific { get; } = new();

        public Bindable<int> LicenseLevel { get; } = new();

        internal string? LocationId => _locationId;

        internal string? LureId => _lureId;

        /// <summary>
        /// Clearing the lure id matters because UpdateDataAsync tests it first: a leftover one
        /// would bring up the old lure instead of this location.
        /// </summary>
        public void SetLocationId(string locationId)
        {
            _locationId = locationId;
            _lureId = null;
        }

        /// <summary>
        /// The lure id would win anyway, but clearing the location id keeps LocationId and the
        /// error log from naming an earlier item.
        /// </summary>
        public void SetLureId(string lureId)
        {
            _lureId = lureId;
            _locationId = null;
        }

        /// <summary>
        /// Chooses the lure branch when a lure id is set and the location branch otherwise; an
        /// empty string counts as not set, and with neither id it throws. Texts, level and rarity
        /// are published before it returns, while sprite loads are only started here and not
        /// awaited.
        /// </summary>
        public override Task UpdateDataAsync()
        {
            bool isLure = !string.IsNullOrEmpty(_lureId);
            if (!isLure && string.IsNullOrEmpty(_locationId))
            {
                throw new InvalidOperationException(NoIdMessage);
            }
            string headerKey;
            if (isLure)
            {
                IsLureSpecific.SetPropertyValue(true);
                var lure = _lureConfigRepository.Get(_lureId!);
                Rarity.SetPropertyValue(lure.Rarity);
                RarityLabelLocalizationKey.SetPropertyValue(LocalizationUtility.GetRarityLocalizationKey(lure.Rarity));
                HeaderIconLocalizationKey.SetPropertyValue(lure.LocalizationKey ?? lure.Id);
                // A lure has no big picture, so one left from an earlier location is dropped. The
                // location branch doesn't clear LureImageSprite in return, because IsLureSpecific
                // set to false hides the container that shows it.
                BackgroundSprite.SetPropertyValue(null);
                LicenseLevel.SetPropertyValue(lure.UnlocksAtLicenseLvl);
                LoadSpriteAsync(lure.ContentKey, SpriteSizes.L, LureImageSprite).Forget(_logger, "LureAndLocationLockedSubViewModel.LoadSpriteAsync");
                LoadSpriteAsync("SP_CasualModeTileIcon", null, HeaderIconSprite).Forget(_logger, "LureAndLocationLockedSubViewModel.LoadSpriteAsync");
                headerKey = "Fish_Card_Name_Locked";
            }
            else
            {
                // Asset map ids carry a prefix: location "bay" is looked up as "location_bay". The
                // large picture's key is that entry's AddressableKey with "_full" added.
                var entry = _assetMapRepository.Get("location_" + _locationId);
                IsLureSpecific.SetPropertyValue(false);
                HeaderIconLocalizationKey.SetPropertyValue(entry.LocalizationKey ?? _locationId!);
                var location = FirstRegionListing(_locationId!)?.GetLocationById(_locationId!);
                // A location that no region lists, or one without a level of its own, shows level
                // 1.
                LicenseLevel.SetPropertyValue(location?.UnlocksAtLicenseLevel ?? 1);
                LoadSpriteAsync("SP_Icon_Location", null, HeaderIconSprite).Forget(_logger, "LureAndLocationLockedSubViewModel.LoadSpriteAsync");
                LoadSpriteAsync(entry.AddressableKey + "_full", null, BackgroundSprite).Forget(_logger, "LureAndLocationLockedSubViewModel.LoadSpriteAsync");
                headerKey = "LocationLocked";
            }
            HeaderLabelLocalizationKey.SetPropertyValue(headerKey);
            // On null the earlier region data stays published, and the rest of the popup is still
            // filled.
            if (BuildRegionInfoData(isLure) is { } regionInfo)
            {
                RegionInfo.SetPropertyValue(regionInfo);
            }
            return Task.CompletedTask;
        }

        /// <summary>The licence tile of the item's region with the player's licence there; null (and logged) when it can not be built.</summary>
        public RegionInfoData? BuildRegionInfoData(bool isLure)
        {
            // A lure can belong to several regions and the tile shows the first; a location goes
            // by the first region that lists it.
            var region = isLure ? _lureConfigRepository.Get(_lureId!).GetFirstContainingRegion() : FirstRegionListing(_locationId!);
            if (region == null || string.IsNullOrEmpty(region.Id))
            {
                _logger.LogError("Region ID is empty for lureId: " + _lureId + " or locationId: " + _locationId + ". Cannot build RegionInfoData.");
                return null;
            }
            var config = _licenseConfigRepository.Get(license => license.RegionId == region.Id).FirstOrDefault();
            if (config == null)
            {
                _logger.LogError("License configuration not found for regionId: " + region.Id + ". Cannot build RegionInfoData.");
                return null;
            }
            // The player's licence is matched by the id of the region's licence configuration, not
            // by region. With none owned, the tile falls back to Basic, level 1, 0 points and
            // locked.
            var owned = _ownedLicenseRepository.Get(license => license.ConfigId == config.Id).FirstOrDefault();
            // Only an owned Pro licence gets the Pro text; any other type, or no licence, reads as
            // Basic.
            string typeKey = owned?.LicenseType == LicenseType.Pro ? "Pro_License" : "Basic_License";
            int level = owned?.Level ?? 1;
            var type = owned?.LicenseType ?? LicenseType.Basic;
            int points = owned?.Points ?? 0;
            // The upgrade is asked for with the level less one: level 1, also the default, reads
            // entry 0, and level 4 reads entry 3. Its points become the upper end of the tile's
            // points.
            int maxPoints = config.GetUpgradeForLevel(level - 1).Points;
            var record = _regionRepository.Get(region.Id);
            // The tile's picture and name come from a separate asset map entry: region "r1" uses
            // "region_tile_region_r1". Number, unlocking player level and id come from the region
            // record.
            var entry = _assetMapRepository.Get("region_tile_region_" + region.Id);
            return new RegionInfoData(entry.LocalizationKey!, GetBackgroundAddressableKey(entry, owned != null, type),
                new LicenseInfoData(typeKey, level, points, maxPoints, type), owned != null, record.GetRegionNumber(),
                record.UnlocksAtPlayerLevel, record.Id);
        }

        /// <summary>The region tile's picture rule: the entry's template with "#VALUE#" set to the licence state.</summary>
        public string GetBackgroundAddressableKey(AssetMapEntry assetMapEntry, bool isUnlocked, LicenseType? licenseType) =>
            RegionSubViewModel.BackgroundAddressableKeyOf(assetMapEntry, isUnlocked, licenseType);

        /// <summary>Loads a picture (at a size when one is given) and publishes it; a picture that does not come publishes nothing.</summary>
        public async Task LoadSpriteAsync(string addressableKey, SpriteSizes? size, Bindable<Sprite?> bindable)
        {
            // Without a size the plain load is used; only the lure picture asks for one, L. When
            // null comes back, the bindable keeps the value it had.
            var sprite = size is { } sized
                ? await SpriteLoader.LoadSizedSpriteAsync(addressableKey, sized)
                : await SpriteLoader.LoadSpriteAsync(addressableKey);
            if (sprite != null)
            {
                bindable.SetPropertyValue(sprite);
            }
        }

        /// <summary>
        /// Reports false at once without any lookup. The listener hooks below are empty, so this
        /// view model subscribes to nothing and refreshes only through UpdateDataAsync.
        /// </summary>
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

        /// <summary>
        /// Null when no region lists the location; when several do, the first one the repository
        /// returns wins. UpdateDataAsync takes the required level from it and BuildRegionInfoData
        /// the region, so both speak of the same one.
        /// </summary>
        private Region? FirstRegionListing(string locationId) =>
            _regionRepository.Get(region => region.GetLocationById(locationId) != null).FirstOrDefault();
    }
}
