using System.Globalization;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using SharedContracts.Exceptions;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using ResourceType = UI.MVVM.InsufficientResourcesPopupViewModel.ResourceType;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The popup that sells a block of event fishing time.</summary>
public interface IPurchaseFishingTimePopupSubView
{
    /// <summary>
    /// Shows the popup and completes once it has closed and any purchase with its result popup has ended. A
    /// purchase error never fails it: every outcome is told to the player inside.
    /// </summary>
    Task ShowAndAwaitPurchaseAsync();
}

/// <summary>
/// The modal popup that offers a block of event fishing time for gems: it shows the price and the block's
/// length, waits for buy or close, runs the purchase under the loader and tells the outcome: success, the
/// insufficient-resources popup for gems, or the failure popup, after which it leaves the current screen and
/// reloads the event data. Opening it again while it waits ends the earlier wait without a button.
/// </summary>
public class PurchaseFishingTimePopupSubView : SubView<EventsViewModel<DefaultFalseLifeCycleStatusResolver>>, IPurchaseFishingTimePopupSubView,
    IPopupSubView
{
    /// <summary>The placeholder of the time-amount text that takes the block's minutes.</summary>
    public const string AmountPlaceholder = "#VALUE#";

    [Authored]
    internal TextLabel? _priceLabel;

    [Authored]
    internal TextLabel? _timeAmountLabel;

    [Authored]
    internal UIButton? _buyButton;

    [Authored]
    internal UIButton? _closeButton;

    /// <summary>The shared insufficient-resources popup; the one loaded in the scenes when none is set.</summary>
    [Authored(Optional = true)]
    internal InsufficientResourcesPopupView? _insufficientResourcesPopupView;

    private CancellationTokenSource? _cancellationTokenSource;

    protected override bool SendShowAndHideAnalyticEvents => true;

    public Transform GetMovableTransform() => Transform;

    public async Task ShowAndAwaitPurchaseAsync()
    {
        DisposeCancellationToken();
        var showing = new CancellationTokenSource();
        _cancellationTokenSource = showing;
        try
        {
            var pressed = await ViewManager.ShowModalPopupAsync(this, () => AwaitButtonAsync(showing.Token));
            if (pressed != null && ReferenceEquals(pressed, _buyButton))
            {
                await HandlePurchaseAsync();
            }
        }
        finally
        {
            Cancel(showing);
        }
    }

    protected override void Initialize()
    {
    }

    protected override void SetupDataBindings()
    {
        ViewModel.PurchaseTimeCost.BindTo(cost =>
        {
            if (_priceLabel != null)
            {
                _priceLabel.Text = cost.ToString(CultureInfo.InvariantCulture);
            }
        });
        ViewModel.PurchaseTimeAmount.BindTo(minutes => _timeAmountLabel.ReplacePlaceholderValue(AmountPlaceholder, minutes));
    }

    protected override void ShowView()
    {
    }

    protected override void HideView() => DisposeCancellationToken();

    protected override void OnDestroy()
    {
        DisposeCancellationToken();
        base.OnDestroy();
    }

    private async Task<UIButton?> AwaitButtonAsync(CancellationToken cancellation)
    {
        await ShowAsync();
        UIButton? pressed = null;
        try
        {
            pressed = await ButtonUtils.AwaitAnyButtonPressed(cancellation, _buyButton!, _closeButton!);
            AudioManager.Play(SoundEffect.ButtonClick);
        }
        catch (OperationCanceledException)
        {
            // Hidden from outside, or opened again: no button.
        }
        await HideAsync();
        return pressed;
    }

    private async Task HandlePurchaseAsync()
    {
        try
        {
            await ViewManager.UsingLoaderAsync(ViewModel.PurchaseFishingTimeAsync);
        }
        catch (InsufficientFundsException notEnough)
        {
            Logger.LogHandledException(notEnough);
            if (InsufficientResourcesPopup is { } popup)
            {
                await popup.ShowPopupAsync(ResourceType.Gems);
            }
            return;
        }
        catch (EventIsInactiveException inactive)
        {
            Logger.LogHandledException(inactive);
            await ReportFailureAsync();
            return;
        }
        catch (Exception failure)
        {
            Logger.LogUnhandledException(failure);
            await ReportFailureAsync();
            return;
        }
        await ViewManager.ConfirmWithPopupAsync("Success", "Purchase_Successfull", "Ok", null);
    }

    private async Task ReportFailureAsync()
    {
        await ViewManager.ConfirmWithPopupAsync("Error", "Purchase_Failed", "Ok", null);
        ViewManager.GoBack();
        ViewModel.ReloadAllDataAsync().Forget(Logger, "PurchaseFishingTimePopupSubView.ReloadAllDataAsync");
    }

    private InsufficientResourcesPopupView? InsufficientResourcesPopup =>
        _insufficientResourcesPopupView ??= GameObject.Runtime?.FindFirstObjectByType<InsufficientResourcesPopupView>(includeInactive: true);

    private void DisposeCancellationToken()
    {
        if (_cancellationTokenSource is { } source)
        {
            Cancel(source);
        }
    }

    private static void Cancel(CancellationTokenSource source)
    {
        try
        {
            if (!source.IsCancellationRequested)
            {
                source.Cancel();
            }
        }
        catch (ObjectDisposedException)
        {
            // Already released: nothing waits on it any more.
        }
    }
}
