/*
 * Shows the player's licences as tiles, one for each region that has a licence configuration. The
 * view model joins regions, licence configurations, owned licences and asset entries into tile
 * data when UpdateDataAsync runs and publishes them through a bindable. The sub view binds that to
 * a grouped list, which replaces its content and puts the tiles under an owned and a not-owned
 * header. A row object serves as header or tile, switching between its two containers and
 * reporting its new height. Pressing a tile opens the overview popup for its region.
 */
using BackendAPI.Domain.Logging;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Ui.Transit;
using UI.MVVM;

namespace TidecallClient.Ui.SubViews;

/// <summary>The licence collection's model: one licence summary per region that has a licence configuration.</summary>
public class LicenseCollectionSubViewModel : SubViewModel
{
    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly IRepository<VirtualItemLicense> _licenseConfigRepository;
    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly ILogger _logger;

    public LicenseCollectionSubViewModel(IRepository<AssetMapEntry> assetMapRepository, IRepository<VirtualItemLicense> licenseConfigRepository,
        IRepository<InventoryItemLicense> licenseRepository, IRepository<Region> regionRepository, ILogger logger)
    {
        _assetMapRepository = assetMapRepository;
        _licenseConfigRepository = licenseConfigRepository;
        _licenseRepository = licenseRepository;
        _regionRepository = regionRepository;
        _logger = logger;
    }

    public Bindable<IReadOnlyList<RegionInfoData>> RegionInfoData { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // BuildRegionInfoData answers null for a region without a configuration and OfType drops
        // the nulls, so one incomplete region costs its own tile and not the whole page. The order
        // here is the repository's; the list sorts the tiles itself.
        var regions = _regionRepository.Get(_ => true)
            .Select(region => BuildRegionInfoData(region.Id, region.UnlocksAtPlayerLevel, region.GetRegionNumber()))
            .OfType<RegionInfoData>()
            .ToList();
        RegionInfoData.SetPropertyValue(regions);
    }

    /// <summary>The region's licence tile; none, logged, for a region without a licence configuration.</summary>
    public RegionInfoData? BuildRegionInfoData(string regionId, int unlocksAtPlayerLevel, int regionNumber)
    {
        var config = _licenseConfigRepository.Get(candidate => candidate.RegionId == regionId).FirstOrDefault();
        if (config == null)
        {
            _logger.LogError("License configuration not found for regionId: " + regionId + ". Cannot build RegionInfoData.");
            return null;
        }
        // The player may own no licence for the region, so owned can be null from here on; the
        // standing and the background are still worked out, and the region shows up as a tile that
        // is not unlocked or as LicenseStanding decides.
        var owned = _licenseRepository.Get(candidate => candidate.ConfigId == config.Id).FirstOrDefault();
        var standing = LicenseStanding.Of(config, owned);
        // The entry is looked up by id and read at once, so a region with a licence configuration
        // also needs a tile entry with a localization key in the asset map.
        var entry = _assetMapRepository.Get(LicenseStanding.TileEntryId(regionId));
        var licenseInfo = new LicenseInfoData(standing.TypeKey, standing.Level, standing.Points, standing.MaxPoints, standing.Type);
        return new RegionInfoData(entry.LocalizationKey!, LicenseStanding.BackgroundOf(entry.AddressableKey, owned), licenseInfo, standing.Unlocked,
            regionNumber, unlocksAtPlayerLevel, regionId);
    }

    /// <summary>
    /// The status is constantly false and the four listener methods below are empty: this model
    /// listens to nothing, so it publishes new tiles only when UpdateDataAsync is called.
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
}

/// <summary>The licences page of the player card: every region's licence tile, the owned ones first.</summary>
public class LicenseCollectionSubView : TabSubView<LicenseCollectionSubViewModel>
{
    /// <summary>
    /// Set by LicenseCollectionLayout when the view is built; List asserts that it is there, so
    /// nothing may use List before that.
    /// </summary>
    [Authored]
    internal LicenseCollectionGroupedListView? _licenseCollectionGroupedListView;

    public override int TabIndex => 0;

    internal LicenseCollectionGroupedListView List => _licenseCollectionGroupedListView!;

    protected override void Initialize()
    {
        base.Initialize();
        var list = List;
        list.Init();
        // The number in the header decides the order of the groups and comes before the region's
        // own number: an owned region 5 gets 0 and stands above an unowned region 1, which gets 1.
        // These rules are set once and stay in force while SetData swaps the content.
        list.ConfigureHeaderGenerator(region => new LicenseTileHeader(region.IsUnlocked, region.IsUnlocked ? 0 : 1));
        list.OrderGroupsBy(header => header.GroupOrderNumber);
        list.OrderGroupElementsBy(region => region.RegionOrderNumber);
        list.GroupBy(region => new LicenseTileGroupKey(region.IsUnlocked));
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.RegionInfoData.BindTo(regions => List.SetData(regions));
    }
}

/// <summary>The group of a licence tile: owned or not.</summary>
public class LicenseTileGroupKey : GroupKey
{
    /// <summary>
    /// A key made this way stands for the group that is not owned until Unlocked is set, since a
    /// bool starts as false.
    /// </summary>
    public LicenseTileGroupKey()
    {
    }

    public LicenseTileGroupKey(bool unlocked) => Unlocked = unlocked;

    public bool Unlocked { get; set; }

    /// <summary>
    /// The list is given a new key for each region, so keys have to compare by value; compared by
    /// reference, no two regions would ever share a group.
    /// </summary>
    public override bool Equals(GroupKey? other) => other is LicenseTileGroupKey key && key.Unlocked == Unlocked;
}

/// <summary>The header of a group of licence tiles; the owned group (0) comes before the other (1).</summary>
public class LicenseTileHeader
{
    public LicenseTileHeader(bool isUnlocked, int groupOrderNumber)
    {
        IsUnlocked = isUnlocked;
        GroupOrderNumber = groupOrderNumber;
    }

    public bool IsUnlocked { get; }

    public int GroupOrderNumber { get; }
}

/// <summary>The grouped, recycling list of licence tiles under their two headers.</summary>
public class LicenseCollectionGroupedListView : GroupedListView<LicenseTileGroupKey, RegionInfoData, LicenseTileHeader>
{
    /// <summary>Replaces the whole content: each region goes in with its position in <paramref name="regions"/>.</summary>
    public void SetData(IReadOnlyList<RegionInfoData> regions)
    {
        ArgumentNullException.ThrowIfNull(regions);
        // Without the clearing, the tiles of the previous update would stay beside the new ones.
        // Positions count from 0, so three regions go in as 0, 1 and 2, and an empty list leaves
        // the view empty.
        Clear();
        DataCollection.InsertElements(regions.Select((region, index) => (index, region)));
    }

    /// <summary>
    /// Checks the row once, when it is made: a template with another holder type, or none, fails
    /// here with a clear message instead of later while a row is being filled.
    /// </summary>
    protected override ListItemViewHolder<RegionInfoData> CreateViewsHolder(int itemIndex) =>
        base.CreateViewsHolder(itemIndex) as LicenseTileViewHolder
        ?? throw new InvalidOperationException($"The item template of {nameof(LicenseCollectionGroupedListView)} must make a {nameof(LicenseTileViewHolder)}.");
}

/// <summary>One row of the collection: the "Unlocked" or "Locked" header, or a licence tile that opens its region's overview.</summary>
public class LicenseTileViewHolder : TileViewHolder<RegionInfoData, LicenseTileHeader>
{
    [Authored]
    internal LicenseTileViewComponent? _licenseTileViewComponent;

    [Authored]
    internal TextLabel? _headerLabel;

    [Authored]
    internal GameObject? _headerContainer;

    /// <summary>The row's height as a header and as a tile (the template's).</summary>
    internal float _headerHeight = 110f, _tileHeight = 330f;

    private ViewManager _viewManager = null!;

    /// <summary>
    /// Has to run before a tile can be pressed, because OnTileButtonPressed uses the view manager
    /// without a check.
    /// </summary>
    public void Construct(ViewManager viewManager) => _viewManager = viewManager;

    internal LicenseTileViewComponent Tile => _licenseTileViewComponent!;

    /// <summary>
    /// Rows are reused, so a row that last showed a tile must hide it here, just as SetData hides
    /// the header. The containers are switched before the height is announced, because
    /// MarkForRebuild reads the header's active state to choose the height.
    /// </summary>
    public override void SetHeader(LicenseTileHeader header)
    {
        _headerLabel.SetLocalizationKey(header.IsUnlocked ? "Unlocked" : "Locked");
        _headerContainer!.SetActive(true);
        _licenseTileViewComponent!.GameObject.SetActive(false);
        NotifyHeightChanged();
    }

    public override void SetData(RegionInfoData region)
    {
        _headerContainer!.SetActive(false);
        var tile = _licenseTileViewComponent!;
        tile.GameObject.SetActive(true);
        var licence = region.LicenseInfo;
        // SetData cannot wait, so the tile fills in the background while the row already takes its
        // height. FillAsync catches and logs what goes wrong, which keeps a failed fill from
        // disturbing the list.
        FillAsync(tile.SetLicenseDataAsync(region.RegionNameLocalizationKey, licence.LicenseTypeLocalizationKey, region.RegionImageAddressableKey,
            licence.LicenseLevel, licence.Points, licence.MaxPoints, licence.LicenseType, region.IsUnlocked, region.RegionOrderNumber,
            region.PlayerLevel, region.RegionId, OnTileButtonPressed)).Forget(GameObject.Runtime?.Log, "LicenseTileViewHolder.SetLicenseDataAsync");
        NotifyHeightChanged();
    }

    /// <summary>
    /// The region id is handed over in the callback, so the popup knows its region by the time it
    /// is shown.
    /// </summary>
    public Task OnTileButtonPressed(string regionId) =>
        _viewManager.ExecuteThenShowAsync<LicenseOverviewPopupView>(BackstackRequestType.SingleInstance, popup =>
        {
            popup.SetRegionId(regionId);
            return Task.CompletedTask;
        }, false);

    /// <summary>The list measures the row: it takes the height of what it now shows.</summary>
    public override void MarkForRebuild()
    {
        base.MarkForRebuild();
        Root.SetSizeWithCurrentAnchors(1, _headerContainer!.ActiveSelf ? _headerHeight : _tileHeight);
    }

    private async Task FillAsync(Task fill)
    {
        try
        {
            await fill;
        }
        catch (Exception error)
        {
            GameObject.Runtime?.Log.Unhandled(error, "[LicenseTileViewHolder] The licence tile could not be filled");
        }
    }
}
