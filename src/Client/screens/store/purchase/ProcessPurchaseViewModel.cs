using Kavel.Actions;
using TidecallClient.Data.Meta;
using UI.MVVM;
using UI.MVVM.StoreScreen;

namespace Tidecall.Client.Screens.Store.Purchase;

/// <summary>The purchase runner's two operations: a purchase through the purchase action, and the store's free pack.</summary>
public class ProcessPurchaseViewModel : ViewModel
{
    private readonly PurchaseProductAction _purchaseProductAction;
    private readonly GiveShopFreePackAction _giveShopFreePackAction;

    public ProcessPurchaseViewModel(PurchaseProductAction purchaseProductAction, GiveShopFreePackAction giveShopFreePackAction)
    {
        _purchaseProductAction = purchaseProductAction;
        _giveShopFreePackAction = giveShopFreePackAction;
    }

    /// <summary>
    /// Buys the product; whoever started it, the source is the store. The reward record is stored exactly when the
    /// reward screen is to show it.
    /// </summary>
    public virtual Task<VerifiedPurchasesResponse?> PurchaseProductAsync(StoreProduct product, bool showRewardScreen) =>
        _purchaseProductAction.ExecuteAsync(product, VerifiedPurchasesResponse.PurchaseSource.Store, showRewardScreen);

    public virtual Task GiveShopFreePackRewardAsync() => _giveShopFreePackAction.ExecuteAsync();
}
