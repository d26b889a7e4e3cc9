using Assets.Scripts.Helpers.Timers;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Screens.Store.Purchase;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>
/// The feed's tile of the best timed offer: title, description, price, a countdown to the expiry and the contents;
/// a tap buys the offer through the purchase runner, and a content's info mark opens its bubble above the slot.
/// </summary>
public class OfferTileSubView : FeedTileSubView<OfferSubViewModel>
{
    [Authored] internal UIButton? _button;
    [Authored] internal TextLabel? _offerNameLabel;
    [Authored] internal TextLabel? _mainDescriptionLabel;
    [Authored] internal TextLabel? _priceLabel;
    [Authored] internal TextLabel? _timerLabel;
    [Authored] internal List<OfferFeedRewardViewComponent>? _rewards;
    [Authored] internal RectTransform? _lurePackInfoRT;
    [Authored] internal RectTransform? _powerUpInfoRT;

    private ShopOffer? _currentOffer;
    private IOfferFeedInfoLurePackViewComponent? _offerFeedLurePackInfo;
    private IOfferFeedInfoPowerUpViewComponent? _offerFeedPowerUpInfo;
    private VirtualItemReference? _previousOfferContent;
    private Routine? _timerTick;
    private IProcessPurchaseView _processPurchaseView = null!;
    private TimeProvider _deviceClock = TimeProvider.System;

    /// <summary>Whether the countdown to the offer's expiry is running.</summary>
    internal bool IsCountingDown => _timerTick is { IsRunning: true };

    /// <summary>The running countdown, for tests that check one replaces the other.</summary>
    internal Routine? Countdown => _timerTick;

    /// <summary>The purchase in progress, for tests that follow it to its end; none before the first tap.</summary>
    internal Task? Purchase { get; private set; }

    /// <summary>The latest filling of the tile, for tests that wait for its pictures.</summary>
    internal Task? Filling { get; private set; }

    /// <summary>The purchase runner and the device clock the countdown reads.</summary>
    public void Construct(IProcessPurchaseView processPurchaseView, TimeProvider deviceClock)
    {
        _processPurchaseView = processPurchaseView;
        _deviceClock = deviceClock ?? TimeProvider.System;
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.Offer.BindTo(OnOffersChanged);
        ViewModel.LurePackInfoData.BindTo(SetGuaranteedLures);
    }

    protected override void Initialize()
    {
        // The purchase starts and is not awaited by the button; the click sound comes with the listener.
        ButtonUtils.OnButtonPressed(_button!, () =>
        {
            OnButtonClicked();
            return Task.CompletedTask;
        });
        _offerFeedLurePackInfo = GetViewComponents<IOfferFeedInfoLurePackViewComponent>().FirstOrDefault();
        _offerFeedPowerUpInfo = GetViewComponents<IOfferFeedInfoPowerUpViewComponent>().FirstOrDefault();
    }

    protected override void ShowView()
    {
    }

    protected override void HideView() => StopTimer();

    protected override void SetupActionCallbacks()
    {
    }

    internal void OnOffersChanged(ShopOffer offer) => (Filling = RunLoggedAsync(() => SetOfferFeedAsync(offer))).Forget(Logger, "OfferTileSubView.SetOfferFeedAsync");

    internal async Task SetOfferFeedAsync(ShopOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        _currentOffer = offer;
        _mainDescriptionLabel.SetLocalizationKey(offer.OfferProduct?.LocalizationKey ?? string.Empty);
        await SetElementAsync(offer);
    }

    internal async Task SetElementAsync(ShopOffer shopOffer)
    {
        _currentOffer = shopOffer;
        var product = shopOffer.OfferProduct ?? throw new ArgumentException($"The offer \"{shopOffer.Id}\" has no product.", nameof(shopOffer));
        _offerNameLabel.SetComposedText(() => product.Title ?? string.Empty);
        _priceLabel!.Text = product.PriceLocalized;
        SetTimer(shopOffer);
        await SetRewardsAsync(product);
    }

    internal async Task SetRewardsAsync(OfferProduct offer)
    {
        var contents = offer.VirtualItemReferences.ToList();
        var slots = _rewards!;
        for (int i = 0; i < contents.Count && i < slots.Count; i++)
        {
            var slot = slots[i];
            slot.GameObject.SetActive(true);
            await slot.SetRewardElementsAsync(contents[i], i);
            slot.SetActionsCallback(OnOfferLurePackClickedAsync, OnOfferPowerUpClicked);
        }
    }

    internal void SetTimer(ShopOffer offer) => StartTimer(offer.Expires.UtcDateTime);

    internal void StartTimer(DateTime end)
    {
        StopTimer();
        _timerTick = StartRoutine(TimerHelper.StartTimer(end, SetTimerLabel, null, _deviceClock));
    }

    internal void StopTimer()
    {
        StopRoutine(_timerTick);
        _timerTick = null;
    }

    internal void SetTimerLabel(TimeSpan remaining) => _timerLabel.ReplacePlaceholderValue("#TIME#", TimerHelper.FormatTime(remaining));

    public void SetGuaranteedLures(LurePackInfoData lurePackInfoData) => _offerFeedLurePackInfo?.SetGuaranteedLures(lurePackInfoData);

    public void SetLurePackInfoLoader(bool showLoader) => _offerFeedLurePackInfo?.SetLoader(showLoader);

    internal void OnButtonClicked() => (Purchase = PurchaseAsync()).Forget(Logger, "OfferTileSubView.PurchaseAsync");

    /// <summary>
    /// Opens the lure-pack bubble over the tapped slot. The details are asked for once per pack: the pack is
    /// remembered only once they came, and the spinner always stops, so a failed request can be tapped again.
    /// </summary>
    internal async Task OnOfferLurePackClickedAsync(VirtualItemReference offerContent, int rewardIndex)
    {
        MoveOver(_lurePackInfoRT!, rewardIndex);
        (_offerFeedLurePackInfo as ViewComponent)?.Show();
        if (ReferenceEquals(offerContent, _previousOfferContent))
        {
            return;
        }
        SetLurePackInfoLoader(true);
        try
        {
            await ViewModel.GetLurePackInfoDataAsync(offerContent);
            _previousOfferContent = offerContent;
        }
        finally
        {
            SetLurePackInfoLoader(false);
        }
    }

    internal Task OnOfferPowerUpClicked(IReadOnlyList<VirtualItemReference> contents, int rewardIndex)
    {
        MoveOver(_powerUpInfoRT!, rewardIndex);
        (_offerFeedPowerUpInfo as ViewComponent)?.Show();
        _offerFeedPowerUpInfo?.SetPowerUpsInfoElements(contents);
        return Task.CompletedTask;
    }

    private void MoveOver(RectTransform bubble, int rewardIndex) =>
        bubble.AnchoredPosition = _rewards![rewardIndex].GameObject.GetRectTransform().AnchoredPosition;

    /// <summary>Hands the shown offer to the purchase runner, which asks before anything is spent and shows the rewards.</summary>
    private async Task PurchaseAsync()
    {
        if (_currentOffer?.OfferProduct is not { } product)
        {
            return;
        }
        // The result is not needed: a bought offer leaves the store, and the view model moves on.
        await _processPurchaseView.ProcessPaidPurchaseAsync(product, ProductType.Offer, true);
    }

    private async Task RunLoggedAsync(Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}
