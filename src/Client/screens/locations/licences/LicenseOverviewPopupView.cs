/*
 * Fills and shows a popup for one region's licence. The view model's UpdateDataAsync turns the
 * region's locations into row models through the item factory, adds a bonus row for a Basic
 * licence, and publishes rows, tile data, header key and button choice through bindables. The view
 * binds to these: rows go into the grouped list, which groups them by item type, makes a header
 * per group and draws each through a view holder that swaps its visible part. The region ID has to
 * be set before UpdateDataAsync runs, and the list's grouping is configured in Initialize, ahead
 * of the rows.
 */
using BackendAPI.Domain.Logging;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Transit;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations.Licences;

/// <summary>
/// The licence overview's model: the region's locations as rows, the Basic/Pro comparison for a Basic licence,
/// the licence tile, the title, and either the continue button or the Pro upgrade with its price.
/// </summary>
public class LicenseOverviewPopupViewModel : ProLicenseOfferViewModel
{
    internal const string NoRegionMessage = "Region ID cannot be null.";
    /// <summary>
    /// Passed to each row as its PreferedHeight and applied by the view holder. A Basic licence
    /// with three locations needs 3 × 128 + 400 = 784 for rows, plus two headers of 68, so 920
    /// before any spacing.
    /// </summary>
    internal const int LocationRowHeight = 128, BonusRowHeight = 400;

    private readonly LicenseOverviewItemViewModel.Factory _itemFactory;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<AssetMapEntry> _assetMapRepository;

    public LicenseOverviewPopupViewModel(LicenseOverviewItemViewModel.Factory itemFactory, IRepository<Region> regionRepository,
        IRepository<InventoryItemLicense> licenseRepository, IRepository<AssetMapEntry> assetMapRepository,
        IRepository<VirtualItemLicense> licenseConfigRepository, IRepository<TidecallClient.Data.Meta.Store> storeRepository, ILogger logger)
        : base(licenseConfigRepository, licenseRepository, storeRepository, logger)
    {
        _itemFactory = itemFactory;
        _regionRepository = regionRepository;
        _assetMapRepository = assetMapRepository;
    }

    public Bindable<IReadOnlyList<LicenseOverviewItemViewModel>> LicenseOverviewItemModels { get; } = new();

    public Bindable<RegionInfoData> RegionInfoData { get; } = new();

    public Bindable<string> HeaderLocalizationKey { get; } = new();

    /// <summary>
    /// Carries no value. Each update ends in either this trigger or EnableUpgradeButton, and the
    /// view's handler for each shows its own button and hides the other.
    /// </summary>
    public BindableTrigger EnableContinueButton { get; } = new();

    /// <summary>Shows the upgrade button with this price.</summary>
    public Bindable<int> EnableUpgradeButton { get; } = new();

    /// <summary>
    /// Runs the base update first, then builds and publishes everything the popup shows. Each call
    /// creates fresh row models, so the list is replaced rather than patched.
    /// </summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // The region arrives through SetRegionId, so an update before that call stops here, after
        // the base update but before anything in this class is published.
        if (RegionId == null)
        {
            throw new ArgumentException(NoRegionMessage, "_regionId");
        }
        var region = _regionRepository.Get(RegionId);
        var rows = region.Locations
            .Select(location => _itemFactory.Create(LicenseOverviewItemViewModel.LicenseOverviewItemType.Location, location.Id, RegionId, LocationRowHeight))
            .ToList();
        var owned = OwnedLicense();
        // An owned licence brings its own configuration; without a licence, or when its Config is
        // null, the lookup in LicenseConfig supplies it.
        var config = owned?.Config ?? LicenseConfig();
        // The comparison row is for Basic owners. With three locations they get four rows, while a
        // Pro owner or a player without a licence gets three.
        if (owned?.LicenseType == LicenseType.Basic)
        {
            // The location ID is null because the factory reads it for Location rows alone; a
            // Bonus row is built from the region ID.
            rows.Add(_itemFactory.Create(LicenseOverviewItemViewModel.LicenseOverviewItemType.Bonus, null, RegionId, BonusRowHeight));
        }
        LicenseOverviewItemModels.SetPropertyValue(rows);
        // The null check is evaluated as an argument, so a missing configuration throws before
        // BuildRegionInfoData runs and no tile data is published.
        RegionInfoData.SetPropertyValue(BuildRegionInfoData(config
            ?? throw new InvalidOperationException("License configuration not found for regionId: " + RegionId + "."), owned));
        HeaderLocalizationKey.SetPropertyValue(owned != null ? "LicenseOverview" : "LicenseLocked");
        // A Pro licence and no licence at all both lead to the continue button; the upgrade price
        // is worked out for Basic alone.
        if (owned?.LicenseType == LicenseType.Basic)
        {
            EnableUpgradeButton.SetPropertyValue(GetUpgradeCost());
        }
        else
        {
            EnableContinueButton.Trigger();
        }
    }

    /// <summary>
    /// Combines the licence standing, the region's asset map entry and the region record into the
    /// tile's data. A null userLicense is accepted and means the player holds no licence here.
    /// </summary>
    public override RegionInfoData BuildRegionInfoData(VirtualItemLicense licenseConfig, InventoryItemLicense? userLicense)
    {
        var standing = LicenseStanding.Of(licenseConfig, userLicense);
        // This one entry supplies both the tile's title key and the address from which its
        // background is derived, so its LocalizationKey has to be filled.
        var entry = _assetMapRepository.Get(LicenseStanding.TileEntryId(RegionId));
        // Looked up by predicate so that a missing region gives null; the tile then gets region
        // number 0 and unlock level -1.
        var region = _regionRepository.Get(candidate => candidate.Id == RegionId).FirstOrDefault();
        var licenseInfo = new LicenseInfoData(standing.TypeKey, LicenseStanding.ProKey, standing.Level, standing.Points, standing.MaxPoints, standing.Type);
        return new RegionInfoData(entry.LocalizationKey!, LicenseStanding.BackgroundOf(entry.AddressableKey, userLicense), licenseInfo, standing.Unlocked,
            region?.GetRegionNumber() ?? 0, region?.UnlocksAtPlayerLevel ?? -1, RegionId);
    }
}

/// <summary>One row of the licence overview: a location tile, or the block comparing the Basic and the Pro bonuses.</summary>
public class LicenseOverviewItemViewModel : ViewModel, IItem, IEquatable<LicenseOverviewItemViewModel>
{
    internal const string ReadOnlyIdMessage = "Id is read-only and auto-generated.";

    /// <summary>
    /// Random per instance and the sole basis of equality, so two rows built for the same location
    /// are not equal, nor is a row equal to its counterpart from an earlier update.
    /// </summary>
    private readonly string _id = Guid.NewGuid().ToString();

    /// <summary>
    /// Private so that rows come from the nested Factory, which fills the properties that match the
    /// item type.
    /// </summary>
    private LicenseOverviewItemViewModel(LicenseOverviewItemType itemType, int preferedHeight)
    {
        ItemType = itemType;
        PreferedHeight = preferedHeight;
    }

    public enum LicenseOverviewItemType
    {
        Location = 0,
        Bonus = 1,
    }

    public string Id
    {
        get => _id;
        // Equals and GetHashCode rest on the ID, so a change would lose the row in any hash-based
        // collection; assignment therefore throws.
        set => throw new NotSupportedException(ReadOnlyIdMessage);
    }

    public LicenseOverviewItemType ItemType { get; }

    /// <summary>
    /// Set for Location rows and null for Bonus rows; the three perks below are the reverse. The
    /// view holder relies on this when it picks a branch by ItemType.
    /// </summary>
    public LocationTileSubViewModel? LocationTileSubViewModel { get; private init; }

    public PerkData? SlotsPerk { get; private init; }

    public PerkData? IncreasePointsPerk { get; private init; }

    public PerkData? IncreaseCoinsPerk { get; private init; }

    public int PreferedHeight { get; }

    /// <summary>The location's 1-based place in its region; none for a row without a location tile.</summary>
    public int? LocationNumber => LocationTileSubViewModel?.LocationNumber;

    /// <summary>
    /// Returns the same instance, so a clone keeps its ID and stays equal to its source. A true
    /// copy through the constructor would get a new ID.
    /// </summary>
    public object Clone() => this;

    public bool Equals(LicenseOverviewItemViewModel? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as LicenseOverviewItemViewModel);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    /// <summary>Builds the overview's rows.</summary>
    public class Factory
    {
        private readonly LocationTileSubViewModel.Factory _locationTileFactory;
        private readonly IRepository<VirtualItemLicense> _licenseConfigRepository;

        public Factory(LocationTileSubViewModel.Factory locationTileFactory, IRepository<VirtualItemLicense> licenseConfigRepository)
        {
            _locationTileFactory = locationTileFactory;
            _licenseConfigRepository = licenseConfigRepository;
        }

        /// <summary>
        /// Location needs locationId and ignores regionId; any other type takes the bonus path,
        /// which needs regionId and ignores locationId.
        /// </summary>
        public LicenseOverviewItemViewModel Create(LicenseOverviewItemType itemType, string? locationId, string? regionId, int preferedHeight)
        {
            if (itemType == LicenseOverviewItemType.Location)
            {
                return new LicenseOverviewItemViewModel(itemType, preferedHeight)
                {
                    LocationTileSubViewModel = _locationTileFactory.Create(locationId!),
                };
            }
            var config = _licenseConfigRepository.Get(candidate => candidate.RegionId == regionId).FirstOrDefault();
            // The slot counts come from the region's configuration, whereas points and coins use
            // the same fixed pair, 1 and 2, for every region.
            return new LicenseOverviewItemViewModel(itemType, preferedHeight)
            {
                SlotsPerk = UpgradeLicenseViewModel.SlotCounts(config),
                IncreasePointsPerk = new PerkData(1, 2),
                IncreaseCoinsPerk = new PerkData(1, 2),
            };
        }
    }
}

/// <summary>The group of an overview row: its item type.</summary>
public class LicenseOverviewItemGroupKey : GroupKey
{
    /// <summary>
    /// Leaves ItemType at its default of 0, which is Location, until it is assigned.
    /// </summary>
    public LicenseOverviewItemGroupKey()
    {
    }

    public LicenseOverviewItemGroupKey(LicenseOverviewItemViewModel.LicenseOverviewItemType itemType) => ItemType = itemType;

    public LicenseOverviewItemViewModel.LicenseOverviewItemType ItemType { get; set; }

    /// <summary>
    /// The list's grouping makes a new key for each row, so keys have to match by item type: three
    /// location rows give three key objects but one group.
    /// </summary>
    public override bool Equals(GroupKey? other) => other is LicenseOverviewItemGroupKey key && key.ItemType == ItemType;
}

/// <summary>The header of a group of overview rows: "Locations" (first) or "Bonuses".</summary>
public class LicenseOverviewItemHeader
{
    internal const string UnknownTypeMessage = "Unknown item type: {0}";

    public LicenseOverviewItemHeader(LicenseOverviewItemViewModel.LicenseOverviewItemType itemType, int groupOrderNumber, string localizationKey)
    {
        ItemType = itemType;
        GroupOrderNumber = groupOrderNumber;
        LocalizationKey = localizationKey;
    }

    public LicenseOverviewItemViewModel.LicenseOverviewItemType ItemType { get; }

    /// <summary>
    /// The list sorts groups by this number, which puts Locations (0) ahead of Bonuses (1).
    /// </summary>
    public int GroupOrderNumber { get; }

    public string LocalizationKey { get; }

    /// <summary>The header of a row's group.</summary>
    public static LicenseOverviewItemHeader Of(LicenseOverviewItemViewModel row) => row.ItemType switch
    {
        LicenseOverviewItemViewModel.LicenseOverviewItemType.Location => new(row.ItemType, 0, "Locations"),
        LicenseOverviewItemViewModel.LicenseOverviewItemType.Bonus => new(row.ItemType, 1, "Bonuses"),
        _ => throw UnknownType(row.ItemType),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that both the switch expression in Of and
    /// the view holder's SetData can throw it with the same message.
    /// </summary>
    internal static NotImplementedException UnknownType(LicenseOverviewItemViewModel.LicenseOverviewItemType itemType) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnknownTypeMessage, itemType));
}

/// <summary>The overview's grouped list: locations first in their order in the region, then the bonus block.</summary>
public class LicenseOverviewGroupedListView : GroupedListView<LicenseOverviewItemGroupKey, LicenseOverviewItemViewModel, LicenseOverviewItemHeader>
{
    /// <summary>Replaces the whole content: each row goes in with its position in <paramref name="models"/>.</summary>
    public void SetModels(IReadOnlyList<LicenseOverviewItemViewModel> models)
    {
        // Checked before Clear, so a null argument leaves the current rows in place.
        ArgumentNullException.ThrowIfNull(models);
        // Emptied first because the insert positions below start at 0 and are counted against an
        // empty collection.
        Clear();
        DataCollection.InsertElements(models.Select((model, index) => (index, model)));
    }

    /// <summary>
    /// The cast gives null when the template makes another kind of holder; throwing here names the
    /// cause at creation, before any row is filled.
    /// </summary>
    protected override ListItemViewHolder<LicenseOverviewItemViewModel> CreateViewsHolder(int itemIndex) =>
        base.CreateViewsHolder(itemIndex) as LicenseOverviewItemViewHolder
        ?? throw new InvalidOperationException($"The item template of {nameof(LicenseOverviewGroupedListView)} must make a {nameof(LicenseOverviewItemViewHolder)}.");
}

/// <summary>One row of the overview: a header, a location tile or the bonus block, each at its own height.</summary>
public class LicenseOverviewItemViewHolder : TileViewHolder<LicenseOverviewItemViewModel, LicenseOverviewItemHeader>
{
    /// <summary>
    /// Height of a header row, and the holder's height until its first content is set.
    /// </summary>
    internal const float HeaderHeight = 68f;

    [Authored]
    internal GameObject? _headerContainer;

    [Authored]
    internal TextLabel? _headerLabel;

    [Authored]
    internal LocationTileSubView? _locationTileSubView;

    [Authored]
    internal GameObject? _bonusesGo;

    [Authored]
    internal PerkViewComponent? _nrSlotsPerkViewComponent;

    [Authored]
    internal PerkViewComponent? _increasePointsViewComponent;

    [Authored]
    internal PerkViewComponent? _increaseCoinsViewComponent;

    /// <summary>The row's preferred height, which the list measures.</summary>
    internal float PreferredHeight { get; private set; } = HeaderHeight;

    /// <summary>
    /// A holder can change between header and row, so this sets all three containers and SetData
    /// does the same; a new container would have to be switched in both.
    /// </summary>
    public override void SetHeader(LicenseOverviewItemHeader header)
    {
        _headerLabel.SetLocalizationKey(header.LocalizationKey);
        _headerContainer!.SetActive(true);
        _locationTileSubView!.GameObject.SetActive(false);
        _bonusesGo!.SetActive(false);
        PreferredHeight = HeaderHeight;
        NotifyHeightChanged();
    }

    /// <summary>
    /// Shows the part that matches the row's type and hides the others. An unknown type throws
    /// before the height is changed.
    /// </summary>
    public override void SetData(LicenseOverviewItemViewModel row)
    {
        _headerContainer!.SetActive(false);
        switch (row.ItemType)
        {
            case LicenseOverviewItemViewModel.LicenseOverviewItemType.Bonus:
                _locationTileSubView!.GameObject.SetActive(false);
                var slots = row.SlotsPerk!;
                _nrSlotsPerkViewComponent!.SetBasicAndProPerkValues(slots.BasicPerkValue, slots.ProPerkValue, null, "+");
                _increasePointsViewComponent!.SetBasicAndProPerkValues(row.IncreasePointsPerk!.BasicPerkValue, row.IncreasePointsPerk.ProPerkValue, "X", "X");
                _increaseCoinsViewComponent!.SetBasicAndProPerkValues(row.IncreaseCoinsPerk!.BasicPerkValue, row.IncreaseCoinsPerk.ProPerkValue, "X", "X");
                _bonusesGo!.SetActive(true);
                break;
            case LicenseOverviewItemViewModel.LicenseOverviewItemType.Location:
                var tile = _locationTileSubView!;
                tile.GameObject.SetActive(true);
                // The tile may still be bound to the row it showed before, so the order matters:
                // unbind, swap the view model, then bind again. Otherwise the old model could go
                // on driving this tile.
                tile.UnbindDataBindings();
                tile.ViewModel = row.LocationTileSubViewModel;
                tile.SetupDataBindings();
                // SetData is synchronous and does not wait for the tile's update, so the row gets
                // its height while tile content may still be arriving.
                tile.UpdateViewModel().Forget(GameObject.Runtime?.Log, "LicenseOverviewItemViewHolder.UpdateViewModel");
                _bonusesGo!.SetActive(false);
                break;
            default:
                throw LicenseOverviewItemHeader.UnknownType(row.ItemType);
        }
        // Stored before the notification, because MarkForRebuild reads PreferredHeight and would
        // otherwise size the row for its previous content.
        PreferredHeight = row.PreferedHeight;
        NotifyHeightChanged();
    }

    /// <summary>The list measures the row: it takes the height of what it now shows.</summary>
    public override void MarkForRebuild()
    {
        base.MarkForRebuild();
        Root.SetSizeWithCurrentAnchors(1, PreferredHeight);
    }
}

/// <summary>
/// The licence overview of one region, opened by a licence tile of the collection: the region's tile, its
/// locations, the Basic/Pro comparison for a Basic licence and the Pro upgrade, or a continue button.
/// </summary>
public class LicenseOverviewPopupView : View<LicenseOverviewPopupViewModel>
{
    [Authored]
    internal UIButton? _closeButton;

    [Authored]
    internal UIButton? _upgradeButton;

    [Authored]
    internal UIButton? _continueButton;

    [Authored]
    internal LicenseOverviewGroupedListView? _licenseOverviewGroupedListView;

    [Authored]
    internal TextLabel? _headerLabel;

    [Authored]
    internal TextLabel? _upgradeCostLabel;

    private ILicenseTileViewComponent? _licenseTileViewComponent;
    /// <summary>
    /// Empty until Construct is called, which has to happen before a purchase product is published,
    /// since that binding passes it on.
    /// </summary>
    private IProcessPurchaseView _processPurchaseView = null!;

    public void Construct(IProcessPurchaseView processPurchaseView) => _processPurchaseView = processPurchaseView;

    protected override bool SendShowAndHideAnalyticEvents => true;

    internal LicenseOverviewGroupedListView List => _licenseOverviewGroupedListView!;

    /// <summary>
    /// Call before the view model updates; UpdateDataAsync throws without a region.
    /// </summary>
    public void SetRegionId(string regionId) => ViewModel.SetRegionId(regionId);

    protected override void Initialize()
    {
        _licenseTileViewComponent = GetViewComponent<ILicenseTileViewComponent>();
        var list = List;
        list.Init();
        list.ConfigureHeaderGenerator(LicenseOverviewItemHeader.Of);
        list.OrderGroupsBy(header => header.GroupOrderNumber);
        // Sorts locations by their place in the region. The number is null for the bonus row,
        // which does not matter as its group holds a single row.
        list.OrderGroupElementsBy(row => row.LocationNumber);
        list.GroupBy(row => new LicenseOverviewItemGroupKey(row.ItemType));
    }

    /// <summary>
    /// Connects each published value to its part of the popup. The handlers are synchronous, so
    /// asynchronous work such as filling the tile is started without waiting, with the logger and a
    /// name passed along.
    /// </summary>
    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LicenseOverviewItemModels.BindTo(rows => List.SetModels(rows));
        ViewModel.RegionInfoData.BindTo(region => LicenseTileFill.FillAsync(_licenseTileViewComponent!, region, true, Logger).Forget(Logger, "LicenseOverviewPopupView.FillAsync"));
        ViewModel.HeaderLocalizationKey.BindTo(key => _headerLabel.SetLocalizationKey(key));
        // Published products start the purchase here, and the view model's OnPurchaseCompleted is
        // handed over as the callback, which keeps the purchase outcome in the view model.
        ViewModel.PurchaseLicenseProduct.BindTo(product => ProLicensePurchase.BuyAsync(ViewManager, _processPurchaseView, product, ViewModel.OnPurchaseCompleted).Forget(Logger, "LicenseOverviewPopupView.BuyAsync"));
        ViewModel.LicenseUpgradeData.BindTo(data => ProLicensePurchase.ShowLevelUpAsync(ViewManager, data).Forget(Logger, "LicenseOverviewPopupView.ShowLevelUpAsync"));
        // Both button handlers set both buttons, so an open popup that goes from a Basic to a Pro
        // licence swaps upgrade for continue on its next update.
        ViewModel.EnableContinueButton.BindTo(() =>
        {
            _continueButton!.GameObject.SetActive(true);
            _upgradeButton!.GameObject.SetActive(false);
        });
        ViewModel.EnableUpgradeButton.BindTo(cost =>
        {
            _upgradeButton!.GameObject.SetActive(true);
            _continueButton!.GameObject.SetActive(false);
            _upgradeCostLabel!.Text = cost.FormatNumberWithSpace();
        });
    }

    protected override void SetupActionCallbacks()
    {
        ButtonUtils.OnButtonPressed(_closeButton!, GoBack);
        // Continue does the same as close: it leaves the popup without changing the licence.
        ButtonUtils.OnButtonPressed(_continueButton!, GoBack);
        ButtonUtils.OnButtonPressed(_upgradeButton!, OnUpgradeButtonPressed);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    /// <summary>
    /// Navigation finishes synchronously; the completed task gives it the same shape as the
    /// asynchronous upgrade handler.
    /// </summary>
    private Task GoBack()
    {
        ViewManager.GoBack();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The purchase is passed as a delegate, not started here, so PressUpgradeAsync decides when it
    /// runs and has the button at hand while it does.
    /// </summary>
    private Task OnUpgradeButtonPressed() => ProLicensePurchase.PressUpgradeAsync(_upgradeButton!, ViewModel.PurchaseProLicenseAsync);
}
