/*
 * Shows what a region's Pro licence adds over the Basic one and lets the player buy it.
 * SetRegionId has to run before UpdateDataAsync, which reads the repositories and publishes the
 * results through bindables that the view turns into labels, perk rows and the licence tile.
 * Pressing the upgrade button makes the inherited model code publish a store product; the view's
 * binding to it closes the screen and runs the purchase. After a successful purchase the model
 * publishes level-up data, and a second binding opens the level-up screen.
 */
using BackendAPI.Domain.Logging;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Ui.Transit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations.Licences;

/// <summary>
/// The upgrade view's model: for one region, how many perk slots the Basic and the Pro licence open, the two
/// fixed multipliers, the licence tile and the price of the Pro licence.
/// </summary>
public class UpgradeLicenseViewModel : ProLicenseOfferViewModel
{
    internal const string NoRegionMessage = "Region ID must be set before updating data.";

    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly IRepository<Region> _regionRepository;

    public UpgradeLicenseViewModel(IRepository<VirtualItemLicense> licenseConfigRepository, IRepository<InventoryItemLicense> licenseRepository,
        ILogger logger, IRepository<AssetMapEntry> assetMapRepository, IRepository<TidecallClient.Data.Meta.Store> storeRepository, IRepository<Region> regionRepository)
        : base(licenseConfigRepository, licenseRepository, storeRepository, logger)
    {
        _assetMapRepository = assetMapRepository;
        _regionRepository = regionRepository;
    }

    public Bindable<PerkData> NrSlotsPerk { get; } = new();

    public Bindable<PerkData> IncreasePointsPerk { get; } = new();

    public Bindable<PerkData> IncreaseCoinsPerk { get; } = new();

    public Bindable<RegionInfoData> RegionInfo { get; } = new();

    public Bindable<int> UpgradeCost { get; } = new();

    public override Task UpdateDataAsync()
    {
        // The region keys every lookup below, so a null or empty id is treated as a caller error
        // and thrown, while a missing configuration is only logged.
        if (string.IsNullOrEmpty(RegionId))
        {
            throw new InvalidOperationException(NoRegionMessage);
        }
        var config = LicenseConfig();
        if (config == null)
        {
            // Returning here publishes nothing, so the bindables keep the values of the previous
            // update.
            LogError("License configuration not found for regionId: " + RegionId + ". Cannot update data.");
            return Task.CompletedTask;
        }
        // The Pro value counts only the slots that need Pro, not the total: three Basic slots and
        // two Pro slots give 3 and 2.
        NrSlotsPerk.SetPropertyValue(SlotCounts(config));
        IncreaseCoinsPerk.SetPropertyValue(new PerkData(1, 2));
        IncreasePointsPerk.SetPropertyValue(new PerkData(1, 2));
        // OwnedLicense may find nothing; the tile then shows Basic level 1 with 0 points and is
        // marked as not unlocked.
        RegionInfo.SetPropertyValue(BuildRegionInfoData(config, OwnedLicense()));
        // A missing store or product gives a cost of 0 and a log entry, so the rest of the screen
        // still fills.
        UpgradeCost.SetPropertyValue(GetUpgradeCost());
        return Task.CompletedTask;
    }

    /// <summary>The slots that need the Basic licence against those that need the Pro licence.</summary>
    internal static PerkData SlotCounts(VirtualItemLicense? config) => config == null
        ? new PerkData(0, 0)
        : new PerkData(config.PerkSlots.Count(slot => slot.RequiredLicenseType == LicenseType.Basic),
            config.PerkSlots.Count(slot => slot.RequiredLicenseType == LicenseType.Pro));

    /// <summary>
    /// Besides UpdateDataAsync, the inherited OnPurchaseCompleted calls this to build the level-up
    /// data, so it works from its arguments and RegionId and publishes nothing itself.
    /// </summary>
    public override RegionInfoData BuildRegionInfoData(VirtualItemLicense licenseConfig, InventoryItemLicense? userLicense)
    {
        var standing = LicenseStanding.Of(licenseConfig, userLicense);
        var region = _regionRepository.Get(candidate => candidate.Id == RegionId).FirstOrDefault();
        var entry = _assetMapRepository.Get(LicenseStanding.TileEntryId(RegionId));
        // Without an owned licence the standing's key is Basic_License, so the artwork is the
        // Basic one, unlike LicenseStanding.BackgroundOf, which picks Locked_License.
        string? background = entry.AddressableKey?.Replace("#VALUE#", standing.TypeKey, StringComparison.Ordinal);
        var licenseInfo = new LicenseInfoData(standing.TypeKey, LicenseStanding.ProKey, standing.Level, standing.Points, standing.MaxPoints, standing.Type);
        // An unknown region yields number 0 instead of failing.
        return new RegionInfoData(entry.LocalizationKey!, background!, licenseInfo, standing.Unlocked, region?.GetRegionNumber() ?? 0);
    }
}

/// <summary>The screen on which the player buys a region's Pro licence.</summary>
public class UpgradeLicenseView : View<UpgradeLicenseViewModel>, IUpgradeLicenseView
{
    /// <summary>
    /// The three perk rows share one component interface, so these tags tell them apart in
    /// Initialize.
    /// </summary>
    internal const string SlotsTag = "slots", PointsTag = "points", CoinsTag = "coins";

    [Authored]
    internal UIButton? _closeButton;

    [Authored]
    internal UIButton? _upgradeButton;

    [Authored]
    internal TextLabel? _upgradeCostLabel;

    /// <summary>
    /// Initialize fills these component fields; the binding callbacks use them without null checks,
    /// so it has to run before any value arrives.
    /// </summary>
    private ILicenseTileViewComponent? _licenseTileViewComponent;
    private IPerkViewComponent? _nrSlotsPerkViewComponent, _increasePointsViewComponent, _increaseCoinsViewComponent;
    /// <summary>
    /// Null until Construct is called, which must happen before a product is published.
    /// </summary>
    private IProcessPurchaseView _processPurchaseView = null!;

    public void Construct(IProcessPurchaseView processPurchaseView) => _processPurchaseView = processPurchaseView;

    protected override bool SendShowAndHideAnalyticEvents => true;

    public void SetRegionId(string regionId) => ViewModel.SetRegionId(regionId);

    protected override void Initialize()
    {
        _licenseTileViewComponent = GetViewComponent<ILicenseTileViewComponent>();
        _nrSlotsPerkViewComponent = GetViewComponent<IPerkViewComponent>(SlotsTag);
        _increasePointsViewComponent = GetViewComponent<IPerkViewComponent>(PointsTag);
        _increaseCoinsViewComponent = GetViewComponent<IPerkViewComponent>(CoinsTag);
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.NrSlotsPerk.BindTo(perk => _nrSlotsPerkViewComponent!.SetBasicAndProPerkValues(perk.BasicPerkValue, perk.ProPerkValue, null, "+"));
        ViewModel.IncreasePointsPerk.BindTo(perk => _increasePointsViewComponent!.SetBasicAndProPerkValues(perk.BasicPerkValue, perk.ProPerkValue, "X", "X"));
        ViewModel.IncreaseCoinsPerk.BindTo(perk => _increaseCoinsViewComponent!.SetBasicAndProPerkValues(perk.BasicPerkValue, perk.ProPerkValue, "X", "X"));
        ViewModel.RegionInfo.BindTo(OnRegionInfoChanged);
        // This and the next binding chain the purchase: the product starts BuyAsync, whose success
        // publishes the level-up data.
        ViewModel.PurchaseLicenseProduct.BindTo(OnPurchaseLicenseProduct);
        ViewModel.LicenseUpgradeData.BindTo(OnLicenseUpgradeData);
        ViewModel.UpgradeCost.BindTo(cost => _upgradeCostLabel!.Text = cost.FormatNumberWithSpace());
    }

    protected override void SetupActionCallbacks()
    {
        ButtonUtils.OnButtonPressed(_closeButton!, OnCloseButtonPressed);
        ButtonUtils.OnButtonPressed(_upgradeButton!, OnUpgradeButtonPressed);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    private Task OnCloseButtonPressed()
    {
        ViewManager.GoBack();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The button is off only until the product lookup ends; the purchase itself runs detached from
    /// this task.
    /// </summary>
    private Task OnUpgradeButtonPressed() => ProLicensePurchase.PressUpgradeAsync(_upgradeButton!, ViewModel.PurchaseProLicenseAsync);

    private void OnRegionInfoChanged(RegionInfoData region) => LicenseTileFill.FillAsync(_licenseTileViewComponent!, region, false, Logger).Forget(Logger, "UpgradeLicenseView.FillAsync");

    /// <summary>
    /// BuyAsync goes back before it awaits the purchase, so the view model's completion callback
    /// runs after this screen has been left.
    /// </summary>
    private void OnPurchaseLicenseProduct(StoreProduct product) =>
        ProLicensePurchase.BuyAsync(ViewManager, _processPurchaseView, product, ViewModel.OnPurchaseCompleted).Forget(Logger, "UpgradeLicenseView.BuyAsync");

    private void OnLicenseUpgradeData(UpgradeData upgradeData) => ProLicensePurchase.ShowLevelUpAsync(ViewManager, upgradeData).Forget(Logger, "UpgradeLicenseView.ShowLevelUpAsync");
}
