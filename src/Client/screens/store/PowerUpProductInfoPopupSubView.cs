using System.Globalization;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store;

/// <summary>
/// The power-up popup's model, one for the run: the name, information text, owned amount and picture of the
/// power-up the product of the opening tile grants. It is never active by itself: the tile that opens it shows it.
/// </summary>
public class PowerUpProductInfoPopupSubViewModel : StoreProductPopupSubViewModel
{
    private readonly IRepository<InventoryItemPowerUp> _inventoryItemPowerUpRepository;

    public PowerUpProductInfoPopupSubViewModel(IRepository<TidecallClient.Data.Meta.Store> storeRepository,
        IRepository<InventoryItemPowerUp> inventoryItemPowerUpRepository)
        : base(storeRepository)
    {
        _inventoryItemPowerUpRepository = inventoryItemPowerUpRepository ?? throw new ArgumentNullException(nameof(inventoryItemPowerUpRepository));
    }

    public Bindable<string> PowerUpNameLocalizationKey { get; } = new();

    public Bindable<int> AmountOwned { get; } = new();

    public Bindable<string> PowerUpInformationLocalizationKey { get; } = new();

    /// <summary>
    /// Publishes the product's name key, the power-up's information key, the owned amount and the product's picture
    /// key. No store, no such product or a power-up the player does not own changes nothing.
    /// </summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var product = await FindProductAsync();
        if (product?.VirtualItemReference is not { } reference)
        {
            return;
        }
        string configId = reference.Config.Id;
        var owned = (await _inventoryItemPowerUpRepository.GetAsync(item => item.ConfigId == configId)).ToList();
        if (owned.Count == 0)
        {
            return;
        }
        var powerUp = owned.Count == 1 ? owned[0]
            : throw new InvalidOperationException($"The player holds {owned.Count} records of the power-up \"{configId}\".");
        PowerUpNameLocalizationKey.SetPropertyValue(product.LocalizationKey ?? string.Empty);
        PowerUpInformationLocalizationKey.SetPropertyValue(powerUp.Config?.LocalizationKey ?? string.Empty);
        AmountOwned.SetPropertyValue(powerUp.AmountOwned);
        IconAddressableKey.SetPropertyValue(product.ContentKey);
    }
}

/// <summary>
/// The power-up popup: one power-up with its name, owned amount, information text and picture, over product tiles
/// of its own through which it is bought. The opening tile's ids go to the tiles in reverse order (the first id to
/// the last tile); a purchase in one of them hides the popup first.
/// </summary>
public class PowerUpProductInfoPopupSubView : SubView<PowerUpProductInfoPopupSubViewModel>, IStoreProductInfoPopupSubView
{
    [Authored]
    internal UIButton? _closeButton;

    [Authored]
    internal TextLabel? _powerUpNameLabel;

    [Authored]
    internal TextLabel? _powerUpAmountLabel;

    [Authored]
    internal TextLabel? _powerUpStatText;

    [Authored]
    internal Image? _productIcon;

    internal List<IProductSubView> _productSubViews = [];

    public void SetProductIds(IList<string>? productIds)
    {
        var tiles = ProductTiles();
        if (productIds == null || productIds.Count != tiles.Count)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Product ids count {0} does not match product sub views count {1}", productIds?.Count.ToString(CultureInfo.InvariantCulture) ?? string.Empty,
                tiles.Count));
        }
        int count = productIds.Count;
        for (int i = 0; i < count; i++)
        {
            tiles[count - 1 - i].SetProductId(productIds[i]);
        }
        ViewModel.SetProductId(productIds[0]);
    }

    public void SetupPurchaseCallback(Func<StoreProduct, ProductType, Task>? callback)
    {
        foreach (var tile in ProductTiles())
        {
            tile.SetPurchaseInitializedCallback(callback);
        }
    }

    public Transform GetMovableTransform() =>
        throw new NotImplementedException($"{nameof(PowerUpProductInfoPopupSubView)} is shown by the tile that opens it.");

    public void OnCloseButtonClick()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        Hide();
    }

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void Initialize()
    {
        _closeButton!.OnClickBehaviour.Event.AddListener(OnCloseButtonClick);
        _productSubViews = SubViews.OfType<IProductSubView>().ToList();
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.PowerUpNameLocalizationKey.BindTo(key => _powerUpNameLabel.SetLocalizationKey(key));
        ViewModel.AmountOwned.BindTo(amount => _powerUpAmountLabel!.Text = amount.ToString(CultureInfo.InvariantCulture));
        ViewModel.PowerUpInformationLocalizationKey.BindTo(key => _powerUpStatText.SetLocalizationKey(key));
        ViewModel.IconAddressableKey.BindTo(key => StorePictures.ShowSizedAsync(_productIcon, key, SpriteSizes.L, Logger).Forget(Logger, "PowerUpProductInfoPopupSubView.ShowSizedAsync"));
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    // A tile may open the popup before the popup's first showing has set it up.
    private List<IProductSubView> ProductTiles() =>
        _productSubViews.Count > 0 || IsInitialized ? _productSubViews : SubViews.OfType<IProductSubView>().ToList();
}
