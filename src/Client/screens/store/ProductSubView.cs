using System.Globalization;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store;

/// <summary>A product tile or any other part of the store that hands a purchase to the screen that owns it.</summary>
public interface IProductSubView
{
    /// <summary>Keeps the purchase callback, replacing the previous one.</summary>
    void SetPurchaseInitializedCallback(Func<StoreProduct, ProductType, Task>? callback);

    /// <summary>Names the product the part shows from its next data load on.</summary>
    void SetProductId(string productId);
}

/// <summary>The information popup a product tile opens before anything is bought.</summary>
public interface IStoreProductInfoPopupSubView : IPopupSubView
{
    /// <summary>Hands the popup the product ids of the tile that opens it.</summary>
    void SetProductIds(IList<string>? productIds);

    /// <summary>The callback the popup calls when the player buys in it.</summary>
    void SetupPurchaseCallback(Func<StoreProduct, ProductType, Task>? callback);
}

/// <summary>Marks the view models of product tiles.</summary>
public interface IProductSubViewModel
{
}

/// <summary>
/// One information popup of a scene under the name the tiles ask for it by: "CrateInfoPopup",
/// "PowerUpPackInfoPopup" or "PowerUpProductInfoPopup". Every tile of the scene receives the same ones.
/// </summary>
public sealed record IdentifiedStoreProductInfoPopup(string Identifier, IStoreProductInfoPopupSubView Popup)
{
    public const string CrateInfoPopup = "CrateInfoPopup", PowerUpPackInfoPopup = "PowerUpPackInfoPopup",
        PowerUpProductInfoPopup = "PowerUpProductInfoPopup";
}

/// <summary>The base of product tiles: the buy button, the tile's product type and ids, and the owner's purchase callback.</summary>
public abstract class ProductSubViewBase<TViewModel> : SubView<TViewModel>, IProductSubView
    where TViewModel : class, ISubViewModel
{
    [Authored]
    internal UIButton? _purchaseButton;

    internal ProductType _productType;

    /// <summary>The tile's product ids; the first is the tile's own product.</summary>
    internal string[] _productIds = [];

    internal Func<StoreProduct, ProductType, Task>? _onPurchaseInitializedCallback;

    public virtual void SetPurchaseInitializedCallback(Func<StoreProduct, ProductType, Task>? callback) => _onPurchaseInitializedCallback = callback;

    public virtual void SetProductId(string productId)
    {
    }

    /// <summary>What the buy button does; started by the click and not awaited.</summary>
    public abstract Task OnProductClickedAsync();

    protected override void Initialize() =>
        // The tile plays no sound of its own: the popups and the purchase runner have theirs.
        _purchaseButton!.OnClickBehaviour.Event.AddListener(() => OnProductClickedAsync().Forget(Logger, "ProductSubViewBase.OnProductClickedAsync"));

    /// <summary>Starts the owner's purchase without waiting for it; a failure that comes back is logged.</summary>
    protected void StartPurchase(StoreProduct product, ProductType productType)
    {
        if (_onPurchaseInitializedCallback is { } callback)
        {
            Logged(callback(product, productType)).Forget(Logger, "ProductSubViewBase.callback");
        }
    }

    private async Task Logged(Task purchase)
    {
        try
        {
            await purchase;
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>The base of product tile view models: the lifecycle status is the resolver's.</summary>
public abstract class ProductSubViewModelBase<TResolver> : SubViewModel, IProductSubViewModel
    where TResolver : IViewLifeCyclestatusResolver
{
    internal readonly IViewLifeCyclestatusResolver _lifecycleStatusResolver;

    protected ProductSubViewModelBase(TResolver lifecycleStatusResolver)
    {
        ArgumentNullException.ThrowIfNull(lifecycleStatusResolver);
        _lifecycleStatusResolver = lifecycleStatusResolver;
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => _lifecycleStatusResolver.GetCurrentLifecycleStatusAsync();

    protected override void SubscribeActiveStatusListeners() => _lifecycleStatusResolver.SubscribeActiveStatusListeners(Activate);

    protected override void SubscribeInactiveStatusListeners() => _lifecycleStatusResolver.SubscribeInactiveStatusListeners(Deactivate);

    protected override void UnsubscribeActiveStatusListeners() => _lifecycleStatusResolver.UnsubscribeActiveStatusListeners();

    protected override void UnsubscribeInactiveStatusListeners() => _lifecycleStatusResolver.UnsubscribeInactiveStatusListeners();
}

/// <summary>The view model of one product tile: it loads the tile's product from the main store and publishes what the tile shows.</summary>
public class ProductSubViewModel<TResolver> : ProductSubViewModelBase<TResolver>
    where TResolver : IViewLifeCyclestatusResolver
{
    private readonly IRepository<TidecallClient.Data.Meta.Store> _storeRepository;
    private string? _productId;

    public ProductSubViewModel(IRepository<TidecallClient.Data.Meta.Store> storeRepository, TResolver lifecycleStatusResolver)
        : base(lifecycleStatusResolver)
    {
        _storeRepository = storeRepository ?? throw new ArgumentNullException(nameof(storeRepository));
    }

    public Bindable<string> ProductLocalizationKey { get; } = new();

    public Bindable<int> Amount { get; } = new();

    public Bindable<string> Price { get; } = new();

    public Bindable<string> IconAddressableKey { get; } = new();

    public Bindable<StoreProduct> StoreProduct { get; } = new();

    /// <summary>The product the next data load shows.</summary>
    public string? ProductId => _productId;

    public void SetProductId(string productId) => _productId = productId;

    /// <summary>
    /// Publishes the product, its name key, the amount of its first item, its price and its picture key, in that
    /// order. No store or no product with the id changes nothing; two of either fail the load.
    /// </summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var product = StoreProducts.FindSingle(await _storeRepository.GetAsync(_ => true), candidate => candidate.ProductId == _productId, _productId);
        if (product == null)
        {
            return;
        }
        StoreProduct.SetPropertyValue(product);
        ProductLocalizationKey.SetPropertyValue(product.LocalizationKey ?? string.Empty);
        Amount.SetPropertyValue(product.VirtualItemReference?.Amount ?? 0);
        Price.SetPropertyValue(product.PriceLocalized);
        IconAddressableKey.SetPropertyValue(product.ContentKey);
    }
}

/// <summary>How the store's parts find a product in the main store.</summary>
internal static class StoreProducts
{
    /// <summary>
    /// The one product that matches in the one store; none when there is no store or no match. Two stores, or two
    /// matching products, are an invalid operation.
    /// </summary>
    public static StoreProduct? FindSingle(IEnumerable<TidecallClient.Data.Meta.Store> stores, Func<StoreProduct, bool> match, string? productId)
    {
        var all = stores.Take(2).ToList();
        if (all.Count > 1)
        {
            throw new InvalidOperationException("There is more than one store.");
        }
        if (all.Count == 0)
        {
            return null;
        }
        var products = all[0].Products.Where(match).Take(2).ToList();
        return products.Count switch
        {
            0 => null,
            1 => products[0],
            _ => throw new InvalidOperationException($"The store holds more than one product \"{productId}\"."),
        };
    }
}

/// <summary>
/// A product tile of the store: name, amount, price, icon and an optional discount text. Its buy button opens
/// the information popup of the tile's type, asks for a confirmation (coins and energy) or hands the product to
/// the owner's callback at once; a tile whose product has not loaded ignores the button with a warning.
/// </summary>
public class ProductSubView : ProductSubViewBase<ProductSubViewModel<DefaultTrueLifeCycleStatusResolver>>
{
    internal const string CoinIconKey = "CoinIcon", EnergyIconKey = "EnergyIcon", GemsIconKey = "GemsIcon";

    [Authored(Optional = true)]
    internal TextLabel? _nameLabel;

    [Authored(Optional = true)]
    internal TextLabel? _amountLabel;

    [Authored(Optional = true)]
    internal TextLabel? _priceLabel;

    /// <summary>The discount text; its translation holds "#VALUE#".</summary>
    [Authored(Optional = true)]
    internal TextLabel? _discountLabel;

    [Authored(Optional = true)]
    internal Image? _icon;

    internal string _percentageText = string.Empty;

    internal IStoreProductInfoPopupSubView? _crateInfoPopupSubView;
    internal IStoreProductInfoPopupSubView? _powerUpPackInfoPopup;
    internal IStoreProductInfoPopupSubView? _poweUpProductInfoPopup;
    internal IPurchaseConfirmationPopupViewComponent? _purchaseConfirmationPopupViewComponent;
    internal readonly Dictionary<ProductType, IStoreProductInfoPopupSubView> _productTypeToPopupSubView = [];
    internal StoreProduct? _product;

    /// <summary>The click handling in progress, for tests that follow it; none before the first press.</summary>
    internal Task? LastClick { get; private set; }

    /// <summary>Receives the scene's buy confirmation and the information popups bound under their identifiers.</summary>
    public void Construct(IPurchaseConfirmationPopupViewComponent purchaseConfirmationPopupViewComponent, List<IdentifiedStoreProductInfoPopup> infoPopups)
    {
        _purchaseConfirmationPopupViewComponent = purchaseConfirmationPopupViewComponent;
        IStoreProductInfoPopupSubView? Named(string identifier) => infoPopups.FirstOrDefault(popup => popup.Identifier == identifier)?.Popup;
        _crateInfoPopupSubView = Named(IdentifiedStoreProductInfoPopup.CrateInfoPopup);
        _powerUpPackInfoPopup = Named(IdentifiedStoreProductInfoPopup.PowerUpPackInfoPopup);
        _poweUpProductInfoPopup = Named(IdentifiedStoreProductInfoPopup.PowerUpProductInfoPopup);
    }

    /// <summary>Names the tile's product; a new id drops the one shown, and a tile on display loads the new one at once.</summary>
    public override void SetProductId(string productId)
    {
        bool changed = ViewModel.ProductId != productId;
        ViewModel.SetProductId(productId);
        if (!changed)
        {
            return;
        }
        _product = null;
        if (_purchaseButton != null)
        {
            _purchaseButton.Interactable = false;
        }
        if (IsInitialized && IsVisible())
        {
            ReloadAsync().Forget(Logger, "ProductSubView.ReloadAsync");
        }
    }

    public override Task OnProductClickedAsync() => LastClick = HandleClickAsync();

    protected override bool SendShowAndHideAnalyticEvents => false;

    protected override void Initialize()
    {
        base.Initialize();
        // An id handed in before the set-up (a popup's tiles, named by the tile that opens it) stands.
        if (ViewModel.ProductId == null)
        {
            ViewModel.SetProductId(_productIds[0]);
        }
        if (_crateInfoPopupSubView != null)
        {
            _productTypeToPopupSubView[ProductType.LurePack] = _crateInfoPopupSubView;
        }
        if (_powerUpPackInfoPopup != null)
        {
            _productTypeToPopupSubView[ProductType.PowerupPack] = _powerUpPackInfoPopup;
        }
        if (_poweUpProductInfoPopup != null)
        {
            _productTypeToPopupSubView[ProductType.PowerupPopup] = _poweUpProductInfoPopup;
        }
        if (_discountLabel != null && _percentageText.Length > 0)
        {
            _discountLabel.ReplacePlaceholderValue("#VALUE#", _percentageText);
        }
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.ProductLocalizationKey.BindTo(key => _nameLabel?.SetLocalizationKey(key));
        ViewModel.Amount.BindTo(amount =>
        {
            if (_amountLabel != null)
            {
                _amountLabel.Text = amount.FormatNumberWithSpace();
            }
        });
        ViewModel.Price.BindTo(price =>
        {
            if (_priceLabel != null)
            {
                _priceLabel.Text = price;
            }
        });
        ViewModel.IconAddressableKey.BindTo(key => StorePictures.ShowSizedAsync(_icon, key, SpriteSizes.M, Logger).Forget(Logger, "ProductSubView.ShowSizedAsync"));
        ViewModel.StoreProduct.BindTo(product =>
        {
            _product = product;
            _purchaseButton!.Interactable = true;
        });
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    private async Task HandleClickAsync()
    {
        try
        {
            if (_productTypeToPopupSubView.TryGetValue(_productType, out var popup))
            {
                OpenPopup(popup);
                return;
            }
            switch (_productType)
            {
                case ProductType.SeasonPass or ProductType.Powerup or ProductType.Gems:
                    if (LoadedProduct() is { } product)
                    {
                        StartPurchase(product, _productType);
                    }
                    break;
                case ProductType.Coins or ProductType.Energy:
                    await ShowConfirmationPopupAsync();
                    break;
            }
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    private void OpenPopup(IStoreProductInfoPopupSubView popup)
    {
        popup.SetProductIds(_productIds);
        popup.SetupPurchaseCallback((product, productType) =>
        {
            popup.Hide();
            StartPurchase(product, productType);
            return Task.CompletedTask;
        });
        popup.Show();
    }

    private async Task ShowConfirmationPopupAsync()
    {
        if (_purchaseConfirmationPopupViewComponent is not { } confirmation || LoadedProduct() is not { } product)
        {
            return;
        }
        bool confirmed = await ViewManager.ShowModalPopupAsync(confirmation, () =>
            confirmation.ConfirmAsync(product.LocalizationKey ?? string.Empty, product.ContentKey,
                _productType == ProductType.Coins ? CoinIconKey : EnergyIconKey, (product.VirtualItemReference?.Amount ?? 0).FormatNumberWithSpace(),
                GemsIconKey, ShownCost(product).ToString(CultureInfo.CurrentCulture)));
        // The purchase starts once the confirmation has left the modal layer, where the runner's status popup queues.
        if (confirmed)
        {
            StartPurchase(product, _productType);
        }
    }

    /// <summary>The whole units a virtual-currency price costs: the store charges the price cut to them, as its tiles show it.</summary>
    private static long ShownCost(StoreProduct product) => (long)(product.CostInformation?.Cost ?? 0d);

    /// <summary>The product the tile shows; none, with a warning, while it has not loaded.</summary>
    private StoreProduct? LoadedProduct()
    {
        if (_product == null)
        {
            Logger.LogWarning($"[{nameof(ProductSubView)}] The product \"{ViewModel.ProductId}\" has not loaded; the buy button does nothing.");
        }
        return _product;
    }

    private async Task ReloadAsync()
    {
        try
        {
            await ViewModel.UpdateDataAsync();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}

/// <summary>How the store's parts put a picture loaded by content key into an image.</summary>
internal static class StorePictures
{
    /// <summary>The picture of the currency a product is priced in, without its size: the coin for coins, else the gem.</summary>
    public static string CostIconKeyOf(StoreProduct product) =>
        product.CostInformation?.VirtualCurrencyConfigId == TopBarViewModel.CoinsConfigId ? "icon_coin" : "icon_gem";

    /// <summary>Loads the sized picture of <paramref name="key"/> and shows it in <paramref name="image"/>, enabled; a failed load is logged.</summary>
    public static async Task ShowSizedAsync(Image? image, string key, SpriteSizes size, BackendAPI.Domain.Logging.ILogger logger)
    {
        try
        {
            var sprite = await SpriteLoader.LoadSizedSpriteAsync(key, size);
            if (image == null || image.IsDestroyed)
            {
                return;
            }
            image.Sprite = sprite;
            image.Enabled = true;
        }
        catch (Exception error)
        {
            logger.LogUnhandledException(error);
        }
    }
}
