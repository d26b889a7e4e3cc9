using Kavel.Localization.Runtime;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store.Purchase;

/// <summary>The buy confirmation a product tile asks before it buys coins or energy for gems.</summary>
public interface IPurchaseConfirmationPopupViewComponent : IPopupViewComponent, IDisplayable
{
    /// <summary>Shows the product and its cost and waits for the answer: true when the player confirmed.</summary>
    Task<bool> ConfirmAsync(string productNameLocalizationKey, string productImageAddressableKey, string productCurrencyIconAddressableKey,
        string productAmount, string productCurrencyCostIconAddressableKey, string productCurrencyCost);
}

/// <summary>
/// Asks whether to buy a product for its cost: OK answers yes, cancel and a tap outside the panel answer no; a tap
/// on the panel itself answers nothing. It takes the taps of the whole screen while it waits.
/// </summary>
public class PurchaseConfirmationPopupViewComponent : ViewComponent, IPurchaseConfirmationPopupViewComponent, IPointerClickHandler
{
    [Authored]
    internal UIButton? _okButton;

    [Authored(Optional = true)]
    internal UIButton? _cancelButton;

    [Authored]
    internal TextLabel? _productNameLabel;

    [Authored]
    internal Image? _productImage;

    [Authored]
    internal Image? _productAmountIcon;

    [Authored]
    internal TextLabel? _productAmountLabel;

    [Authored(Optional = true)]
    internal TextLabel? _productPriceLabel;

    [Authored]
    internal Image? _productCurrencyCostIcon;

    [Authored]
    internal TextLabel? _productCurrencyCostLabel;

    [Authored]
    internal RectTransform? _referenceArea;

    private IAnalyticService _analyticsService = null!;
    private TaskCompletionSource<bool>? _pendingConfirmation;

    public void Construct(IAnalyticService analyticsService) => _analyticsService = analyticsService;

    /// <summary>Whether the popup waits for the player's answer (it is fully shown).</summary>
    internal bool IsAwaitingAnswer => _pendingConfirmation != null;

    public async Task<bool> ConfirmAsync(string productNameLocalizationKey, string productImageAddressableKey,
        string productCurrencyIconAddressableKey, string productAmount, string productCurrencyCostIconAddressableKey, string productCurrencyCost)
    {
        UpdatePopupContent(productNameLocalizationKey, productImageAddressableKey, productCurrencyIconAddressableKey, productAmount,
            productCurrencyCostIconAddressableKey, productCurrencyCost).Forget(GameObject.Runtime?.Log, "PurchaseConfirmationPopupViewComponent.UpdatePopupContent");
        await ShowAsync();
        _analyticsService.SendEvent(new ScreenOpenEvent(Name), false);
        var confirmation = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pendingConfirmation = confirmation;
        try
        {
            return await confirmation.Task;
        }
        finally
        {
            _pendingConfirmation = null;
            await HideAsync();
            _analyticsService.SendEvent(new ScreenCloseEvent(Name), false);
        }
    }

    public Transform GetMovableTransform() => Transform;

    /// <summary>A tap whose press lies outside the panel declines; one on the panel leaves the question open.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_referenceArea!.ContainsWorldPoint(eventData.PressPosition))
        {
            _pendingConfirmation?.TrySetResult(false);
        }
    }

    protected override void Initialize()
    {
        _okButton!.OnClickBehaviour.Event.AddListener(OnOkButtonClick);
        _cancelButton?.OnClickBehaviour.Event.AddListener(OnCancelButtonClick);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _pendingConfirmation?.TrySetResult(false);
    }

    internal void OnOkButtonClick() => _pendingConfirmation?.TrySetResult(true);

    internal void OnCancelButtonClick() => _pendingConfirmation?.TrySetResult(false);

    /// <summary>The texts at once; the three pictures together once all have arrived, or none of them when one fails.</summary>
    private async Task UpdatePopupContent(string productNameLocalizationKey, string productImageAddressableKey,
        string productCurrencyIconAddressableKey, string productAmount, string productCurrencyCostIconAddressableKey, string productCurrencyCost)
    {
        _productNameLabel.SetLocalizationKey(productNameLocalizationKey);
        _productAmountLabel!.Text = productAmount;
        _productCurrencyCostLabel!.Text = productCurrencyCost;
        try
        {
            var image = SpriteLoader.LoadSizedSpriteAsync(productImageAddressableKey, SpriteSizes.L);
            var amountIcon = SpriteLoader.LoadSpriteAsync(productCurrencyIconAddressableKey);
            var costIcon = SpriteLoader.LoadSpriteAsync(productCurrencyCostIconAddressableKey);
            await Task.WhenAll(image, amountIcon, costIcon);
            if (IsDestroyed)
            {
                return;
            }
            _productImage!.Sprite = image.Result;
            _productAmountIcon!.Sprite = amountIcon.Result;
            _productCurrencyCostIcon!.Sprite = costIcon.Result;
        }
        catch (Exception error)
        {
            Runtime.Log.Unhandled(error, $"[{nameof(PurchaseConfirmationPopupViewComponent)}] The pictures of the confirmation could not be loaded");
        }
    }
}
