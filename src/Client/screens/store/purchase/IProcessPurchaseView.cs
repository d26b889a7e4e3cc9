using TidecallClient.Data.Meta;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store.Purchase;

/// <summary>The one purchase runner every buying screen hands its products to.</summary>
public interface IProcessPurchaseView : IView
{
    /// <summary>Claims the store's free pack and shows its rewards; completes after they were collected or the failure shown.</summary>
    Task ProcessFreePackAsync(StoreProduct product);

    /// <summary>
    /// Buys the product under the status popup; true when the purchase was verified (and, when asked, its rewards
    /// collected), false after any failure, which the runner has already shown or logged.
    /// </summary>
    Task<bool> ProcessPaidPurchaseAsync(StoreProduct product, ProductType productType, bool showRewardScreen);
}
