using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The top bar's values: coins, gems and the player's progress, read from the repositories at each refresh; it
/// adds no data-change subscriptions of its own, so the values change only when the bar is refreshed.
/// </summary>
public class TopBarViewModel : ViewModel
{
    public const string CoinsConfigId = "currency_coins";
    public const string GemsConfigId = "currency_gems";

    private readonly IRepository<InventoryItemCurrency> _userInventoryRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;
    private readonly IUserService _userService;
    private readonly NavigateToStoreSectionAction _navigateToStoreSectionAction;

    public TopBarViewModel(IRepositoryFactory repositoryFactory, IUserService userService,
        NavigateToStoreSectionAction navigateToStoreSectionAction)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _userService = userService ?? throw new ArgumentNullException(nameof(userService));
        _navigateToStoreSectionAction = navigateToStoreSectionAction
            ?? throw new ArgumentNullException(nameof(navigateToStoreSectionAction));
        _userInventoryRepository = repositoryFactory.RepositoryOf<InventoryItemCurrency>();
        _userProgressRepository = repositoryFactory.RepositoryOf<UserProgress>();
        Coins = new Bindable<long>();
        Gems = new Bindable<long>();
        UserProgress = new Bindable<UserProgress>();
        DisableShopNavigationOnboarding = new Bindable<bool>();
    }

    public Bindable<long> Coins { get; }

    public Bindable<long> Gems { get; }

    public Bindable<UserProgress> UserProgress { get; }

    /// <summary>While true the three shortcut buttons cannot be pressed; false at start.</summary>
    public Bindable<bool> DisableShopNavigationOnboarding { get; }

    /// <summary>Reads the coins, the gems and the signed-in player's progress; a missing record keeps the shown value.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        string? userId = _userService.CurrentUser?.UserId;
        OnInventoryChanged((await _userInventoryRepository.GetAsync(item => item.ConfigId == CoinsConfigId)).FirstOrDefault());
        OnInventoryChanged((await _userInventoryRepository.GetAsync(item => item.ConfigId == GemsConfigId)).FirstOrDefault());
        OnUserProgressChanged((await _userProgressRepository.GetAsync(progress => progress.UserId == userId)).FirstOrDefault());
    }

    /// <summary>Selects the store section the store opens at next.</summary>
    public Task NavigateToStoreSection(StoreContentSection storeContentSection) =>
        _navigateToStoreSectionAction.ExecuteAsync(storeContentSection);

    public void OnInventoryChanged(InventoryItemCurrency? item)
    {
        if (item == null)
        {
            return;
        }
        if (item.ConfigId == CoinsConfigId)
        {
            Coins.SetPropertyValue(item.AmountOwned);
        }
        else if (item.ConfigId == GemsConfigId)
        {
            Gems.SetPropertyValue(item.AmountOwned);
        }
    }

    public void OnUserProgressChanged(UserProgress? userProgress)
    {
        if (userProgress != null)
        {
            UserProgress.SetPropertyValue(userProgress);
        }
    }
}
