using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Domain.Entities;
using Kavel.Actions;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM.StoreScreen;

namespace Tidecall.Client.Screens.Store;

/// <summary>
/// The purchase action's contract (a product, where the purchase was started and whether the rewards are to be
/// revealed, in; what was granted, out) and the two follow-ups of every purchase that granted something.
/// </summary>
public abstract class PurchaseProductActionBase
    : IDataAction<VerifiedPurchasesResponse?, StoreProduct, VerifiedPurchasesResponse.PurchaseSource, bool>
{
    private readonly IRepository<LocalGameData> _localGameDataRepository;
    private readonly IRepository<InventoryItemBase> _inventoryRepository;
    private readonly IRepository<RewardScreenData> _rewardScreenDataRepository;

    protected PurchaseProductActionBase(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _localGameDataRepository = repositoryFactory.RepositoryOf<LocalGameData>();
        _inventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
        _rewardScreenDataRepository = repositoryFactory.RepositoryOf<RewardScreenData>();
    }

    /// <summary>Buys the product; none when the purchase gave nothing.</summary>
    public abstract Task<VerifiedPurchasesResponse?> ExecuteAsync(StoreProduct product, VerifiedPurchasesResponse.PurchaseSource source, bool createRewardScreenData);

    /// <summary>Marks the installation's player as paying; the flag is written once and never cleared.</summary>
    public async Task SetAsPayingUserAsync()
    {
        // More than one record of the installation is a broken store, and fails here rather than picking one.
        var localGameData = (await _localGameDataRepository.GetAsync(_ => true)).SingleOrDefault();
        if (localGameData == null || localGameData.PayingUser)
        {
            return;
        }
        localGameData.PayingUser = true;
        await _localGameDataRepository.UpdateAsync(localGameData);
    }

    /// <summary>
    /// Hands what the purchase granted to the reward screen, against the inventory as it is now. A result that
    /// carries no granted items has nothing to reveal and creates nothing.
    /// </summary>
    public async Task CreateRewardScreenDataAsync(bool create, PurchaseProductResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!create || result.ClaimedRewardData is not { } claimed)
        {
            return;
        }
        var inventory = await _inventoryRepository.GetAsync(_ => true);
        await _rewardScreenDataRepository.CreateAsync(new RewardScreenData(claimed, inventory));
    }
}
