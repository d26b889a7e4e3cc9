using BackendAPI.Domain.Economy;
using SharedContracts.Exceptions;
using Tidecall.Engine;
using TidecallClient.Data.Meta;
using UI.MVVM;
using UI.MVVM.StoreScreen;

namespace Tidecall.Client.Screens.Store.Purchase;

/// <summary>
/// The purchase runner: it takes a chosen product through its purchase on screen, under the status popup
/// (pending while the purchase runs, then success or failed), sorts a failure into the "Insufficient_Gems"
/// message or the failed popup with its log, and opens the reward screen when asked. Its own view draws nothing
/// and takes no input, so the screens beneath stay usable while it stays shown. One paid purchase runs at a time:
/// a second one asked for meanwhile (a double press on a buy button) answers false at once and does nothing.
/// </summary>
public class ProcessPurchaseView : View<ProcessPurchaseViewModel>, IProcessPurchaseView
{
    [Authored]
    internal PurchaseStatusPopupViewComponent? _purchaseCompleteViewComponentWidget;

    private IPurchaseStatusPopupViewComponent? _purchaseCompleteViewComponent;
    private bool _paidPurchaseRunning;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>The status popup the runs share.</summary>
    internal IPurchaseStatusPopupViewComponent StatusPopup =>
        _purchaseCompleteViewComponent ??= _purchaseCompleteViewComponentWidget
            ?? throw new InvalidOperationException("The purchase runner has no status popup.");

    /// <summary>Replaces the status popup, for a runner whose popup is made elsewhere.</summary>
    internal void SetStatusPopup(IPurchaseStatusPopupViewComponent popup) => _purchaseCompleteViewComponent = popup;

    public async Task<bool> ProcessPaidPurchaseAsync(StoreProduct product, ProductType productType, bool showRewardScreen)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (_paidPurchaseRunning)
        {
            return false;
        }
        _paidPurchaseRunning = true;
        try
        {
            return await RunPaidPurchaseAsync(new PaidPurchaseRun(product, showRewardScreen) { ProductType = productType });
        }
        finally
        {
            _paidPurchaseRunning = false;
        }
    }

    public async Task ProcessFreePackAsync(StoreProduct product)
    {
        InstantShow();
        try
        {
            await ViewModel.GiveShopFreePackRewardAsync();
            await ShowRewardsAndAwaitCollectedAsync();
        }
        catch (Exception error)
        {
            await HandlePurchaseException(error);
        }
        finally
        {
            InstantHide();
        }
    }

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    private async Task<bool> RunPaidPurchaseAsync(PaidPurchaseRun run)
    {
        InstantShow();
        await ShowPurchaseStatusPopup(async () =>
        {
            await StatusPopup.ShowWithPendingPurchaseAsync();
            try
            {
                run.VerifiedPurchase = await ViewModel.PurchaseProductAsync(run.Product, run.ShowRewardScreen);
            }
            catch (Exception error)
            {
                run.PurchaseException = error;
            }
            StatusPopup.Hide();
            return true;
        });
        if (run.PurchaseException is { } failure)
        {
            await HandlePurchaseExceptionWithoutHide(failure);
            InstantHide();
            return false;
        }
        run.Amount = AmountShownFor(run.Product, run.ProductType);
        if (run.VerifiedPurchase == null)
        {
            InstantHide();
            return false;
        }
        await ShowPurchaseStatusPopup(async () =>
        {
            await StatusPopup.ShowWithSuccesfullPurchaseAsync(run.Product, run.Amount);
            return await StatusPopup.AwaitConfirmationAsync();
        });
        if (!run.ShowRewardScreen)
        {
            return true;
        }
        await ShowRewardsAndAwaitCollectedAsync();
        return true;
    }

    /// <summary>The amount the success state shows: that of the first item for the products sold by amount, none for the rest.</summary>
    internal static int? AmountShownFor(StoreProduct product, ProductType productType) => productType switch
    {
        ProductType.Powerup or ProductType.Coins or ProductType.Gems or ProductType.Energy => product.VirtualItemReference?.Amount,
        _ => null,
    };

    private async Task ShowRewardsAndAwaitCollectedAsync()
    {
        var rewardScreen = await ViewManager.ShowAsync<IRewardScreenView>(BackstackRequestType.SingleInstance, hidePreviousView: true);
        if (rewardScreen != null)
        {
            await rewardScreen.AwaitRewardsCollectedAsync();
        }
    }

    private Task<bool> ShowPurchaseStatusPopup(Func<Task<bool>> step) => ViewManager.ShowModalPopupAsync(StatusPopup, step);

    private async Task HandlePurchaseExceptionWithoutHide(Exception error)
    {
        switch (error)
        {
            case InsufficientFundsException:
                await ViewManager.ShowLocalizedContextualMessageAsync("Insufficient_Gems");
                return;
            case PurchaseFailedException:
                Logger.LogHandledException(error);
                break;
            default:
                Logger.LogUnhandledException(error);
                break;
        }
        await ShowPurchaseStatusPopup(async () =>
        {
            await StatusPopup.ShowWithFailedPurchaseAsync(PurchaseFailureReasons.KeyOf(error));
            return await StatusPopup.AwaitConfirmationAsync();
        });
    }

    private async Task HandlePurchaseException(Exception error)
    {
        await StatusPopup.HideAsync();
        await HandlePurchaseExceptionWithoutHide(error);
    }

    /// <summary>What one paid purchase carries from step to step.</summary>
    private sealed class PaidPurchaseRun(StoreProduct product, bool showRewardScreen)
    {
        public StoreProduct Product { get; } = product;

        public bool ShowRewardScreen { get; } = showRewardScreen;

        public ProductType ProductType { get; init; }

        public VerifiedPurchasesResponse? VerifiedPurchase { get; set; }

        public Exception? PurchaseException { get; set; }

        public int? Amount { get; set; }
    }
}
