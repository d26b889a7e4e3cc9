using System.Collections;
using System.Numerics;
using Assets.Scripts.Helpers.Timers;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>The offer card as its host sees it: filled once with an offer, it hands the buy request and lure-pack taps back.</summary>
public interface IOfferViewComponent
{
    Task SetOfferDataAsync(ShopOffer shopOffer, bool aspectRatioSmall);

    void SetActionCallbacksInStore(Action<StoreProduct, ProductType>? onPurchaseCallback,
        Func<VirtualItemReference, string, Task>? onLurepackInfoClickInStoreCallback);

    void SetGuaranteedLures(LurePackInfoData lurePackInfoData);

    void SetLurePackInfoLoader(bool showLoader);

    ShopOffer? Offer { get; }
}

/// <summary>
/// The card of one timed offer: its art, title, description, price, discount, badge, a countdown to its expiry and
/// its contents, with a buy button. It never buys by itself: the buy button calls the host's handler, and a tapped
/// lure pack asks the host for the pack's details.
/// </summary>
public class OfferViewComponent : ViewComponent, IOfferViewComponent
{
    [Authored] internal Image? _offerBackgroundImage;
    [Authored] internal TextLabel? _offerNameLabel;
    [Authored] internal TextLabel? _mainDescriptionLabel;
    [Authored] internal Image? _discountImage;
    [Authored] internal TextLabel? _discountLabelBig;
    [Authored] internal Image? _badgeImage;
    [Authored] internal TextLabel? _priceLabel;
    [Authored] internal TextLabel? _timerLabel;
    [Authored] internal UIButton? _closeButton;
    [Authored] internal UIButton? _buyButton;
    [Authored] internal List<OfferRewardViewComponent>? _rewards;
    [Authored] internal OfferInfoLurePackViewComponent? _offerInfoLurePack;
    [Authored] internal OfferInfoPowerUpViewComponent? _offerInfoPowerUp;

    internal float _headerTextSizeInShop = 1000f;
    internal float _activeBadgeHeaderTextSize = 530f;
    internal float _smallOfferSize = 1512f;

    private ShopOffer? _selectedOffer;
    private Action<StoreProduct, ProductType>? _onPurchaseCallback;
    private Func<VirtualItemReference, string, Task>? _onLurepackInfoClickInStoreCallback;
    private TimeProvider _deviceClock = TimeProvider.System;
    private Routine? _countdown;

    public ShopOffer? Offer => _selectedOffer;

    /// <summary>Whether the countdown to the offer's expiry is running.</summary>
    internal bool IsCountingDown => _countdown is { IsRunning: true };

    /// <summary>The device clock that decides whether the offer has already ended; the system clock unless a test gives its own.</summary>
    public void Construct(TimeProvider deviceClock) => _deviceClock = deviceClock ?? TimeProvider.System;

    protected override void Initialize()
    {
        _closeButton!.OnClickBehaviour.Event.AddListener(OnCloseButtonClicked);
        _buyButton!.OnClickBehaviour.Event.AddListener(OnBuyButtonClicked);
    }

    public async Task SetOfferDataAsync(ShopOffer shopOffer, bool aspectRatioSmall)
    {
        ArgumentNullException.ThrowIfNull(shopOffer);
        var product = shopOffer.OfferProduct ?? throw new ArgumentException($"The offer \"{shopOffer.Id}\" has no product.", nameof(shopOffer));
        _selectedOffer = shopOffer;
        _closeButton!.GameObject.SetActive(false);
        SetWidth(_offerNameLabel!.RectTransform, product.ShowBadge ? _activeBadgeHeaderTextSize : _headerTextSizeInShop);
        _badgeImage!.GameObject.SetActive(product.ShowBadge);
        if (aspectRatioSmall)
        {
            _mainDescriptionLabel!.Text = string.Empty;
            var card = GameObject.GetRectTransform();
            card.SizeDelta = new Vector2(card.SizeDelta.X, _smallOfferSize);
        }
        else
        {
            _mainDescriptionLabel.SetLocalizationKey(product.LocalizationKey ?? string.Empty);
        }
        await SetElementAsync(shopOffer, product);
    }

    public void SetActionCallbacksInStore(Action<StoreProduct, ProductType>? onPurchaseCallback,
        Func<VirtualItemReference, string, Task>? onLurepackInfoClickInStoreCallback)
    {
        _onPurchaseCallback = onPurchaseCallback;
        _onLurepackInfoClickInStoreCallback = onLurepackInfoClickInStoreCallback;
    }

    public void SetGuaranteedLures(LurePackInfoData lurePackInfoData) => _offerInfoLurePack!.SetGuaranteedLures(lurePackInfoData);

    public void SetLurePackInfoLoader(bool showLoader) => _offerInfoLurePack!.SetLoader(showLoader);

    internal void OnBuyButtonClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        if (_onPurchaseCallback != null && _selectedOffer?.OfferProduct is { } product)
        {
            _onPurchaseCallback(product, ProductType.Offer);
        }
    }

    internal void OnCloseButtonClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        Hide();
    }

    internal async Task OnOfferLurePackClickedAsync(VirtualItemReference offerContent)
    {
        _offerInfoLurePack!.Show();
        if (_onLurepackInfoClickInStoreCallback != null && _selectedOffer?.OfferProduct is { } product)
        {
            await _onLurepackInfoClickInStoreCallback(offerContent, product.ProductId);
        }
    }

    internal Task OnOfferPowerUpClicked(IReadOnlyList<VirtualItemReference> contents)
    {
        _offerInfoPowerUp!.Show();
        _offerInfoPowerUp.SetPowerUpsInfoElements(contents);
        return Task.CompletedTask;
    }

    private async Task SetElementAsync(ShopOffer shopOffer, OfferProduct product)
    {
        _selectedOffer = shopOffer;
        _offerNameLabel.SetComposedText(() => product.Title ?? string.Empty);
        _priceLabel!.Text = product.PriceLocalized;
        StartCountdown(shopOffer.Expires.UtcDateTime);
        if (product.DiscountPercentage is { } discount)
        {
            _discountImage!.GameObject.SetActive(true);
            _discountLabelBig.ReplacePlaceholderValue("#NUMBER#", discount);
        }
        else
        {
            _discountImage!.GameObject.SetActive(false);
        }
        var art = await SpriteLoader.LoadSpriteAsync(product.ContentKey);
        _offerBackgroundImage!.Sprite = art;
        _offerBackgroundImage.SetNativeSize();
        _offerBackgroundImage.Enabled = true;
        var contents = product.VirtualItemReferences.ToList();
        var slots = _rewards!;
        for (int i = 0; i < contents.Count && i < slots.Count; i++)
        {
            var slot = slots[i];
            slot.GameObject.SetActive(true);
            await slot.SetRewardElementsAsync(contents[i]);
            slot.SetActionsCallback(OnOfferLurePackClickedAsync, OnOfferPowerUpClicked);
        }
    }

    private void StartCountdown(DateTime end)
    {
        StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown(end));
    }

    // The device clock decides whether the offer has already ended; the time left is told by the server's clock.
    private IEnumerator Countdown(DateTime end)
    {
        if (_deviceClock.GetUtcNow().UtcDateTime >= end)
        {
            yield break;
        }
        var second = new WaitForSecondsRealtime(1f);
        while (true)
        {
            var remaining = end - TimeSynchronizationService.CurrentDateTimeUtc;
            if (remaining < TimeSpan.Zero)
            {
                remaining = TimeSpan.Zero;
            }
            _timerLabel.ReplacePlaceholderValue("#TIME#", TimerHelper.FormatTime(remaining));
            if (remaining == TimeSpan.Zero)
            {
                yield break;
            }
            yield return second;
        }
    }

    private static void SetWidth(RectTransform rect, float width) => rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);

    /// <summary>
    /// Makes offer cards from a card template under a parent, injected from the container it was bound in, so that
    /// each card receives its services.
    /// </summary>
    public class Factory
    {
        private readonly InjectionContainer _container;

        public Factory(InjectionContainer container) => _container = container ?? throw new ArgumentNullException(nameof(container));

        /// <summary>
        /// A new card under <paramref name="parent"/>, scaled by <paramref name="scale"/> in its plane. The depth
        /// scale stays 1: a flat card squashed to nothing in depth would have no usable scale.
        /// </summary>
        public OfferViewComponent Create(SceneObjectTemplate template, Transform parent, Vector2 scale)
        {
            ArgumentNullException.ThrowIfNull(template);
            ArgumentNullException.ThrowIfNull(parent);
            // Injected while still detached, so that the card has its services before it wakes up under the parent.
            var root = template.Build();
            _container.InjectGameObject(root);
            root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
            return root.GetComponent<OfferViewComponent>()
                ?? throw new InvalidOperationException($"The root of template \"{template.Name}\" carries no {nameof(OfferViewComponent)}.");
        }
    }
}
