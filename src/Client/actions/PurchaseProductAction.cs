using BackendAPI.Domain.Logging;
using Kavel.Repository.Client;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Meta;
using TidecallClient.Services;
using UI.MVVM.StoreScreen;

namespace Kavel.Actions;

/// <summary>
/// The store's purchase command: the transaction service has the product bought and validated under
/// "PurchaseProduct", then the whole player state is reloaded, the player marked as paying and the granted
/// rewards handed to the reward screen when asked.
/// </summary>
public class PurchaseProductAction : PurchaseProductActionBase
{
    private readonly ITransactionService _transactionService;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly ILogger _logger;

    public PurchaseProductAction(ITransactionService transactionService, IRepositoryFactory repositoryFactory, LoadAllUserDataAction loadAllUserDataAction,
        ILogger logger)
        : base(repositoryFactory)
    {
        _transactionService = transactionService;
        _loadAllUserDataAction = loadAllUserDataAction;
        _logger = logger;
    }

    /// <summary>
    /// A refused or cancelled purchase fails with the transaction's error and reloads nothing. Once the backend
    /// has granted the purchase it is never reported as failed: a follow-up that fails is logged, one more full
    /// reload is started to bring the client back in line, and the grant is still answered.
    /// </summary>
    public override async Task<VerifiedPurchasesResponse?> ExecuteAsync(StoreProduct product, VerifiedPurchasesResponse.PurchaseSource source, bool createRewardScreenData)
    {
        var result = await _transactionService.ExecutePurchaseTransactionAsync<PurchaseProductResponse>(product, CloudApiEndpoints.PurchaseProduct);
        if (result == null)
        {
            await _loadAllUserDataAction.ExecuteAsync(true);
            return null;
        }
        var settled = await TryAsync(() => _loadAllUserDataAction.ExecuteAsync(true));
        settled &= await TryAsync(SetAsPayingUserAsync);
        settled &= await TryAsync(() => CreateRewardScreenDataAsync(createRewardScreenData, result));
        if (!settled)
        {
            _logger.LogWarning($"[PurchaseProductAction] The purchase of {product.ProductId} was granted but not fully applied; reloading the player's data.");
            ReloadLaterAsync().Forget(_logger, "PurchaseProductAction.ReloadLaterAsync");
        }
        return new VerifiedPurchasesResponse(result, source);
    }

    /// <summary>
    /// Grants the purchases paid in an earlier run and never confirmed, once the player is signed in and the
    /// store has started: each is validated and confirmed, then the player's data are reloaded once, the player
    /// marked as paying and each grant handed to the reward screen. Answers with the source Pending.
    /// </summary>
    public async Task<IReadOnlyList<VerifiedPurchasesResponse>> FinalizePendingPurchasesAsync()
    {
        var results = await _transactionService.FinalizePendingPurchasesAsync();
        if (results.Count == 0)
        {
            return [];
        }
        await TryAsync(() => _loadAllUserDataAction.ExecuteAsync(true));
        await TryAsync(SetAsPayingUserAsync);
        foreach (var result in results)
        {
            await TryAsync(() => CreateRewardScreenDataAsync(true, result));
        }
        return results.Select(result => new VerifiedPurchasesResponse(result, VerifiedPurchasesResponse.PurchaseSource.Pending)).ToList();
    }

    private async Task<bool> TryAsync(Func<Task> step)
    {
        try
        {
            await step();
            return true;
        }
        catch (Exception error)
        {
            _logger.LogHandledException(error);
            return false;
        }
    }

    private async Task ReloadLaterAsync()
    {
        try
        {
            await _loadAllUserDataAction.ExecuteAsync(true);
        }
        catch (Exception error)
        {
            _logger.LogHandledException(error);
        }
    }
}
