using System.Globalization;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using Translation;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store;

/// <summary>
/// The lure-pack popup's model, one for the run: the product it shows, found in the main store by id, and what the
/// pack holds for this player. It is never active by itself: the tile that opens it shows it.
/// </summary>
public class CrateInfoPopupSubViewModel : SubViewModel
{
    private readonly IRepository<TidecallClient.Data.Meta.Store> _storeRepository;
    private readonly GetLurePackProductInfoAction _getLurePackProductInfoAction;
    private string? _productId;

    public CrateInfoPopupSubViewModel(IRepository<TidecallClient.Data.Meta.Store> storeRepository, GetLurePackProductInfoAction getLurePackProductInfoAction)
    {
        _storeRepository = storeRepository ?? throw new ArgumentNullException(nameof(storeRepository));
        _getLurePackProductInfoAction = getLurePackProductInfoAction ?? throw new ArgumentNullException(nameof(getLurePackProductInfoAction));
    }

    public Bindable<StoreProduct> StoreProduct { get; } = new();

    public Bindable<LurePackInfoData> LurePackInfoData { get; } = new();

    public string? ProductId => _productId;

    public void SetProductId(string? productId) => _productId = productId;

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    /// <summary>Publishes the product, then what its pack holds; an id the store does not list changes nothing.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var product = StoreProducts.FindSingle(await _storeRepository.GetAsync(_ => true), candidate => candidate.ProductId == _productId, _productId);
        if (product == null)
        {
            return;
        }
        StoreProduct.SetPropertyValue(product);
        await SetLurePackInfoDataAsync(product);
    }

    private async Task SetLurePackInfoDataAsync(StoreProduct product) =>
        LurePackInfoData.SetPropertyValue(await _getLurePackProductInfoAction.ExecuteAsync((product.VirtualItemReference?.Config as VirtualItemLurePack)!));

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

/// <summary>
/// The lure-pack popup: the pack's name, price and picture, its number of cards and a row per rarity it
/// guarantees (legendary, epic, rare; a rarity with none is left out), a link to the crate-information page and
/// the buy button. A new opening forgets the product of the last one: buy waits until the new one has loaded.
/// </summary>
public class CrateInfoPopupSubView : SubView<CrateInfoPopupSubViewModel>, IStoreProductInfoPopupSubView
{
    internal const string LegendaryRowTag = "LegendaryLurePackViewComponent", EpicRowTag = "EpicLurePackViewComponent",
        RareRowTag = "RareLurePackViewComponent";

    [Authored]
    internal UIButton? _closeButton;

    [Authored]
    internal UIButton? _packInfoButton;

    [Authored]
    internal UIButton? _buyButton;

    [Authored]
    internal TextLabel? _packNameLabel;

    [Authored]
    internal TextLabel? _totalCardsLabel;

    [Authored]
    internal TextLabel? _gemsAmountLabel;

    [Authored]
    internal Image? _currencyIcon;

    /// <summary>The currency's icon on the buy button, beside the price.</summary>
    [Authored(Optional = true)]
    internal Image? _priceCurrencyIcon;

    /// <summary>The container of the rows shown.</summary>
    [Authored]
    internal RectTransform? _parentObject;

    private LurePackRarityViewComponent? _legendaryRow;
    private LurePackRarityViewComponent? _epicRow;
    private LurePackRarityViewComponent? _rareRow;
    private Func<StoreProduct, ProductType, Task>? _purchaseCallback;
    private StoreProduct? _product;
    private CrateInfoPage? _crateInfoPage;

    /// <summary>The product the buy button buys; none until the product of this opening has loaded.</summary>
    internal StoreProduct? Product => _product;

    /// <summary>The pack-information question in progress, for tests that follow it.</summary>
    internal Task? PackInfo { get; private set; }

    public void Construct(CrateInfoPage crateInfoPage) => _crateInfoPage = crateInfoPage;

    public void SetProductIds(IList<string>? productIds)
    {
        ViewModel.SetProductId(productIds?.FirstOrDefault());
        _product = null;
        if (_buyButton != null)
        {
            _buyButton.Interactable = false;
        }
    }

    public void SetupPurchaseCallback(Func<StoreProduct, ProductType, Task>? callback) => _purchaseCallback = callback;

    public Transform GetMovableTransform() => throw new NotImplementedException($"{nameof(CrateInfoPopupSubView)} is shown by the tile that opens it.");

    protected override bool SendShowAndHideAnalyticEvents => true;

    protected override void Initialize()
    {
        _legendaryRow = GetViewComponent<LurePackRarityViewComponent>(LegendaryRowTag);
        _epicRow = GetViewComponent<LurePackRarityViewComponent>(EpicRowTag);
        _rareRow = GetViewComponent<LurePackRarityViewComponent>(RareRowTag);
        foreach (var row in Rows())
        {
            row.InstantHide();
        }
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LurePackInfoData.BindTo(ShowRarities);
        ViewModel.StoreProduct.BindTo(ShowProduct);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        ButtonUtils.OnButtonPressed(_closeButton!, () =>
        {
            Hide();
            return Task.CompletedTask;
        });
        ButtonUtils.OnButtonPressed(_packInfoButton!, () => PackInfo = AskToOpenPackInfoAsync());
        ButtonUtils.OnButtonPressed(_buyButton!, () =>
        {
            if (_purchaseCallback != null && _product != null)
            {
                _purchaseCallback(_product, ProductType.LurePack).Forget(Logger, "CrateInfoPopupSubView.purchaseCallback");
            }
            return Task.CompletedTask;
        });
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    private IEnumerable<LurePackRarityViewComponent> Rows() => new[] { _legendaryRow, _epicRow, _rareRow }.OfType<LurePackRarityViewComponent>();

    private void ShowProduct(StoreProduct product)
    {
        _product = product;
        _packNameLabel.SetLocalizationKey(product.LocalizationKey ?? string.Empty);
        _gemsAmountLabel!.Text = product.PriceLocalized;
        _totalCardsLabel!.Text = "x" + (product.VirtualItemReference?.Amount ?? 0).ToString(CultureInfo.InvariantCulture);
        StorePictures.ShowSizedAsync(_currencyIcon, product.ContentKey, SpriteSizes.L, Logger).Forget(Logger, "CrateInfoPopupSubView.ShowSizedAsync");
        // A pack is sold for coins or for gems: the button shows the currency it is charged in.
        StorePictures.ShowSizedAsync(_priceCurrencyIcon, StorePictures.CostIconKeyOf(product), SpriteSizes.S, Logger)
            .Forget(Logger, "CrateInfoPopupSubView.ShowSizedAsync");
        if (_buyButton != null)
        {
            _buyButton.Interactable = true;
        }
    }

    private void ShowRarities(LurePackInfoData data)
    {
        _totalCardsLabel!.Text = "x" + data.TotalCards.ToString(CultureInfo.InvariantCulture);
        ShowRow(_legendaryRow, TranslationKeys.LegendaryRarity, data.GuaranteedLegendary, FishRarity.Legendary);
        ShowRow(_epicRow, TranslationKeys.EpicRarity, data.GuaranteedEpic, FishRarity.Epic);
        ShowRow(_rareRow, TranslationKeys.RareRarity, data.GuaranteedRare, FishRarity.Rare);
    }

    /// <summary>A row with a count goes to the end of the container and shows; one without leaves the container and hides.</summary>
    private void ShowRow(LurePackRarityViewComponent? row, string key, int count, FishRarity rarity)
    {
        if (row == null)
        {
            return;
        }
        if (count < 1)
        {
            row.SetParent(_parentObject!.Parent!);
            row.InstantHide();
            return;
        }
        row.SetParent(_parentObject!);
        // A row that stayed in the container from the last opening goes to the end too, so the rows always read
        // legendary, epic, rare.
        row.Transform.SetAsLastSibling();
        row.SetData(key, count, rarity);
        row.InstantShow();
    }

    private async Task AskToOpenPackInfoAsync()
    {
        // The decline is the popup's only way out besides the web site: it reads "Close", not "No", as nothing was asked.
        if (await ViewManager.ConfirmWithPopupAsync("Pack_Information", "Pack_Info_Text", "Go_To_Website", "Close", ConfirmPopupStyle.Default))
        {
            _crateInfoPage?.Open();
        }
    }
}
