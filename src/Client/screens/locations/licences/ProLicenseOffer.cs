using BackendAPI.Domain.Logging;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Ui.Transit;
using UI.MVVM;
using UI.MVVM.LevelUp;

namespace Tidecall.Client.Screens.Locations.Licences;

/// <summary>What a region's licence amounts to on a tile: the player's licence, or Basic level 1 with no points.</summary>
internal readonly record struct LicenseStanding(string TypeKey, LicenseType Type, int Level, int Points, int MaxPoints, bool Unlocked)
{
    public const string BasicKey = "Basic_License", ProKey = "Pro_License", LockedKey = "Locked_License";

    /// <summary>The standing of <paramref name="owned"/> (none: Basic level 1, 0 points) against the configuration's points of its level.</summary>
    public static LicenseStanding Of(VirtualItemLicense config, InventoryItemLicense? owned)
    {
        int level = owned?.Level ?? 1;
        int maxPoints = config.GetUpgradeForLevel(level - 1).Points;
        return owned == null
            ? new LicenseStanding(BasicKey, LicenseType.Basic, 1, 0, maxPoints, false)
            : new LicenseStanding(TypeKeyOf(owned.LicenseType), owned.LicenseType, owned.Level, owned.Points, maxPoints, true);
    }

    public static string TypeKeyOf(LicenseType type) => type == LicenseType.Pro ? ProKey : BasicKey;

    /// <summary>
    /// The region artwork's key with its "#VALUE#" token replaced: locked without a licence, else the licence's type;
    /// a type outside Basic and Pro leaves the key as it is.
    /// </summary>
    public static string BackgroundOf(string? addressableKey, InventoryItemLicense? owned)
    {
        var key = addressableKey ?? string.Empty;
        string? token = owned == null ? LockedKey : owned.LicenseType switch
        {
            LicenseType.Basic => BasicKey,
            LicenseType.Pro => ProKey,
            _ => null,
        };
        return token == null ? key : key.Replace("#VALUE#", token, StringComparison.Ordinal);
    }

    /// <summary>The asset-map id of a region's licence artwork.</summary>
    public static string TileEntryId(string? regionId) => "region_tile_region_" + regionId;
}

/// <summary>
/// The Pro licence offer of one region, shared by the upgrade view and the licence overview: its price, the
/// product the purchase runner buys, and the level-up data after a successful purchase.
/// </summary>
public abstract class ProLicenseOfferViewModel : ViewModel
{
    internal const string ProductPrefix = "upgrade_license";
    internal const string NoStoreMessage = "Store not found.", NoStoreForPurchaseMessage = "Store not found. Cannot proceed with purchase.";

    private readonly IRepository<TidecallClient.Data.Meta.Store> _storeRepository;
    private readonly ILogger _logger;

    protected ProLicenseOfferViewModel(IRepository<VirtualItemLicense> licenseConfigRepository, IRepository<InventoryItemLicense> licenseRepository,
        IRepository<TidecallClient.Data.Meta.Store> storeRepository, ILogger logger)
    {
        LicenseConfigRepository = licenseConfigRepository;
        LicenseRepository = licenseRepository;
        _storeRepository = storeRepository;
        _logger = logger;
    }

    /// <summary>The product to buy; publishing it starts the purchase.</summary>
    public Bindable<StoreProduct> PurchaseLicenseProduct { get; } = new();

    /// <summary>What the level-up screen shows after the purchase.</summary>
    public Bindable<UpgradeData> LicenseUpgradeData { get; } = new();

    /// <summary>The region of the last <see cref="SetRegionId"/>; none at first.</summary>
    public string? RegionId { get; private set; }

    protected IRepository<VirtualItemLicense> LicenseConfigRepository { get; }

    protected IRepository<InventoryItemLicense> LicenseRepository { get; }

    protected void LogError(string message) => _logger.LogError(message);

    public void SetRegionId(string regionId) => RegionId = regionId;

    /// <summary>The region's summary for the tile.</summary>
    public abstract RegionInfoData BuildRegionInfoData(VirtualItemLicense licenseConfig, InventoryItemLicense? userLicense);

    /// <summary>The price of the Pro licence with the fraction dropped; 0, logged, without store or product.</summary>
    public int GetUpgradeCost() => FindProduct(NoStoreMessage) is { } product ? (int)(product.CostInformation?.Cost ?? 0d) : 0;

    /// <summary>Publishes the Pro licence product, or logs why there is none.</summary>
    public Task PurchaseProLicenseAsync()
    {
        if (FindProduct(NoStoreForPurchaseMessage) is { } product)
        {
            PurchaseLicenseProduct.SetPropertyValue(product);
        }
        return Task.CompletedTask;
    }

    /// <summary>After a verified purchase: the region's summary read again (now Pro) as the level-up data.</summary>
    public void OnPurchaseCompleted()
    {
        var owned = OwnedLicense();
        var config = owned?.Config ?? LicenseConfig();
        if (config == null)
        {
            LogError("License configuration not found for regionId: " + RegionId + ". Cannot update data.");
            return;
        }
        LicenseUpgradeData.SetPropertyValue(new UpgradeData([BuildRegionInfoData(config, owned)], null, null, null, 0, "Congratulations", "You_Upgraded"));
    }

    /// <summary>The first licence configuration of the region.</summary>
    protected VirtualItemLicense? LicenseConfig() => LicenseConfigRepository.Get(config => config.RegionId == RegionId).FirstOrDefault();

    /// <summary>The player's first licence whose configuration belongs to the region.</summary>
    protected InventoryItemLicense? OwnedLicense() => LicenseRepository.Get(license => license.Config?.RegionId == RegionId).FirstOrDefault();

    private StoreProduct? FindProduct(string noStoreMessage)
    {
        var store = _storeRepository.Get(_ => true).FirstOrDefault();
        if (store == null)
        {
            LogError(noStoreMessage);
            return null;
        }
        string productId = ProductPrefix + RegionId;
        var product = store.Products.FirstOrDefault(candidate => candidate.ProductId == productId);
        if (product == null)
        {
            LogError("Product with ID " + productId + " not found in store for region " + RegionId + ".");
        }
        return product;
    }
}

/// <summary>The view side of the Pro licence purchase, the same on the upgrade view and the licence overview.</summary>
internal static class ProLicensePurchase
{
    /// <summary>Closes the offer, buys through the runner, and on success lets the view model build the level-up data.</summary>
    public static async Task BuyAsync(ViewManager router, IProcessPurchaseView runner, StoreProduct product, Action onPurchaseCompleted)
    {
        router.GoBack();
        if (await runner.ProcessPaidPurchaseAsync(product, ProductType.License, false))
        {
            onPurchaseCompleted();
        }
    }

    /// <summary>Opens the level-up screen over the current one for a licence purchase.</summary>
    public static Task ShowLevelUpAsync(ViewManager router, UpgradeData upgradeData) =>
        router.ExecuteThenShowAsync<ILeveledUpView>(BackstackRequestType.SingleInstance,
            view => view.SetLevelUpDataAsync(upgradeData, LeveledUpCalledFrom.UpgradeLicense), false);

    /// <summary>Switches the button off while the view model looks for the product, and on again once it has published it.</summary>
    public static async Task PressUpgradeAsync(Tidecall.Engine.UIKit.UIButton button, Func<Task> purchaseProLicenseAsync)
    {
        button.Interactable = false;
        try
        {
            await purchaseProLicenseAsync();
        }
        finally
        {
            button.Interactable = true;
        }
    }
}
