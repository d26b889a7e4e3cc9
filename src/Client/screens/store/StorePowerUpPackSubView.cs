using System.Globalization;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store;

/// <summary>
/// The power-up pack popup's model, one for the run: the pack's name, price and picture and how many of each of the
/// three fishing power-ups it holds. It is never active by itself: the tile that opens it shows it.
/// </summary>
public class StorePowerUpPackSubViewModel : StoreProductPopupSubViewModel
{
    /// <summary>The item ids of the weight, fishing-duration and luck power-ups.</summary>
    public const string WeightPowerUpId = "powerupweight", FishingDurationPowerUpId = "powerupspeedreel", LuckPowerUpId = "powerupluckycatch";

    public StorePowerUpPackSubViewModel(IRepository<TidecallClient.Data.Meta.Store> storeRepository)
        : base(storeRepository)
    {
    }

    public Bindable<StoreProduct> StoreProduct { get; } = new();

    public Bindable<string> PackNameLocalizationKey { get; } = new();

    public Bindable<string> WeightPowerUpLocalizationKey { get; } = new();

    public Bindable<string> FishingDurationPowerUpLocalizationKey { get; } = new();

    public Bindable<string> LuckPowerUpLocalizationKey { get; } = new();

    public Bindable<string> Price { get; } = new();

    public Bindable<int> NrWeightPowerUps { get; } = new();

    public Bindable<int> NrFishingDurationPowerUps { get; } = new();

    public Bindable<int> NrLuckPowerUps { get; } = new();

    /// <summary>
    /// Publishes the product and its name key, then the three power-ups' name keys, the picture key, the price and the
    /// three amounts. A pack without one of the three power-ups fails after the product and its name.
    /// </summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var product = await FindProductAsync();
        if (product == null)
        {
            return;
        }
        StoreProduct.SetPropertyValue(product);
        PackNameLocalizationKey.SetPropertyValue(product.LocalizationKey ?? string.Empty);
        var weight = PowerUp(product, WeightPowerUpId);
        var duration = PowerUp(product, FishingDurationPowerUpId);
        var luck = PowerUp(product, LuckPowerUpId);
        WeightPowerUpLocalizationKey.SetPropertyValue(weight.LocalizationKey ?? string.Empty);
        FishingDurationPowerUpLocalizationKey.SetPropertyValue(duration.LocalizationKey ?? string.Empty);
        LuckPowerUpLocalizationKey.SetPropertyValue(luck.LocalizationKey ?? string.Empty);
        IconAddressableKey.SetPropertyValue(product.ContentKey);
        Price.SetPropertyValue(product.PriceLocalized);
        NrWeightPowerUps.SetPropertyValue(weight.Amount);
        NrFishingDurationPowerUps.SetPropertyValue(duration.Amount);
        NrLuckPowerUps.SetPropertyValue(luck.Amount);
    }

    private static VirtualItemReference PowerUp(StoreProduct product, string powerUpId) =>
        product.VirtualItemReferences.FirstOrDefault(reference => reference.Config.Id == powerUpId)
        ?? throw new InvalidOperationException($"The power-up pack \"{product.Id}\" holds no \"{powerUpId}\".");
}

/// <summary>
/// The power-up pack popup: the pack's name, picture and price, and how many weight, fishing-duration and luck
/// power-ups it holds; buy hands the pack back to the opening tile. A new opening forgets the product of the last
/// one: buy waits until the new one has loaded.
/// </summary>
public class StorePowerUpPackSubView : SubView<StorePowerUpPackSubViewModel>, IStoreProductInfoPopupSubView
{
    [Authored]
    internal UIButton? _closeButton;

    [Authored]
    internal UIButton? _buyButton;

    [Authored]
    internal TextLabel? _packNameLabel;

    [Authored]
    internal TextLabel? _priceLabel;

    [Authored]
    internal TextLabel? _weightAmountLabel;

    [Authored]
    internal TextLabel? _fishingDurationNameLabel;

    [Authored]
    internal TextLabel? _fishingDurationAmountLabel;

    [Authored]
    internal TextLabel? _luckNameLabel;

    [Authored]
    internal TextLabel? _luckAmountLabel;

    [Authored]
    internal Image? _packIcon;

    private StoreProduct? _product;
    private Func<StoreProduct, ProductType, Task>? _purchaseCallback;

    /// <summary>The product the buy button buys; none until the product of this opening has loaded.</summary>
    internal StoreProduct? Product => _product;

    public void SetProductIds(IList<string>? productIds)
    {
        ViewModel.SetProductId(productIds?.FirstOrDefault());
        _product = null;
        _buyButton!.Interactable = false;
    }

    public void SetupPurchaseCallback(Func<StoreProduct, ProductType, Task>? callback) => _purchaseCallback = callback;

    public Transform GetMovableTransform() =>
        throw new NotImplementedException($"{nameof(StorePowerUpPackSubView)} is shown by the tile that opens it.");

    public void OnCloseButtonClick()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        Hide();
    }

    public void OnProductClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        if (_purchaseCallback != null && _product != null)
        {
            _purchaseCallback(_product, ProductType.PowerupPack).Forget(Logger, "StorePowerUpPackSubView.purchaseCallback");
        }
    }

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void Initialize()
    {
        _closeButton!.OnClickBehaviour.Event.AddListener(OnCloseButtonClick);
        _buyButton!.OnClickBehaviour.Event.AddListener(OnProductClicked);
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.PackNameLocalizationKey.BindTo(key => _packNameLabel.SetLocalizationKey(key));
        ViewModel.FishingDurationPowerUpLocalizationKey.BindTo(key => _fishingDurationNameLabel.SetLocalizationKey(key));
        ViewModel.LuckPowerUpLocalizationKey.BindTo(key => _luckNameLabel.SetLocalizationKey(key));
        ViewModel.Price.BindTo(price => _priceLabel!.Text = price);
        ViewModel.NrWeightPowerUps.BindTo(amount => _weightAmountLabel!.Text = amount.ToString(CultureInfo.InvariantCulture));
        ViewModel.NrFishingDurationPowerUps.BindTo(amount => _fishingDurationAmountLabel!.Text = amount.ToString(CultureInfo.InvariantCulture));
        ViewModel.NrLuckPowerUps.BindTo(amount => _luckAmountLabel!.Text = amount.ToString(CultureInfo.InvariantCulture));
        ViewModel.StoreProduct.BindTo(product =>
        {
            _product = product;
            _buyButton!.Interactable = true;
        });
        ViewModel.IconAddressableKey.BindTo(key => StorePictures.ShowSizedAsync(_packIcon, key, SpriteSizes.L, Logger).Forget(Logger, "StorePowerUpPackSubView.ShowSizedAsync"));
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}
