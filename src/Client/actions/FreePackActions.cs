using Actions.Initialize;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Repository.Client;
using MVVM.FreePack.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Services;

namespace Kavel.Actions;

/// <summary>Fills the shop free pack's repository, at its first use, with the pack's state as the backend has it.</summary>
public class InitializeShopFreePackAction : InitializeAction<UserShopFreePack>
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IRepositoryFactory _repositoryFactory;
    private readonly IDtoConversionService _dtoConversionService;

    public InitializeShopFreePackAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _repositoryFactory = repositoryFactory;
        _dtoConversionService = dtoConversionService;
    }

    protected override async Task InitializeRepositoryAsync()
    {
        var response = await _cloudFunctionService.ExecuteFunctionAsync<LoadShopFreePackRequest, LoadShopFreePackResponse>(
            CloudApiEndpoints.LoadShopFreePack, new LoadShopFreePackRequest());
        var pack = _dtoConversionService.Convert(response.ShopFreePackDataDto)
            ?? throw new InvalidDataException("\"LoadShopFreePack\" answered without the shop free pack.");
        await _repositoryFactory.RepositoryOf<UserShopFreePack>().CreateAsync(pack);
    }
}

/// <summary>
/// Claims the home free pack: the backend grants it, the whole player state is reloaded, the pack's new state is
/// stored and the granted rewards go to the reward screen.
/// </summary>
public class GiveHomeFreePackAction : IAction
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IRepository<UserHomeFreePack> _homeFreePackDataRepository;
    private readonly IRepository<RewardScreenData> _rewardScreenDataRepository;
    private readonly IRepository<InventoryItemBase> _userInventoryRepository;
    private readonly LoadAllUserDataAction _loadAllDataAction;
    private readonly IDtoConversionService _dtoConversionService;

    public GiveHomeFreePackAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, LoadAllUserDataAction loadAllUserDataAction,
        IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _homeFreePackDataRepository = repositoryFactory.RepositoryOf<UserHomeFreePack>();
        _rewardScreenDataRepository = repositoryFactory.RepositoryOf<RewardScreenData>();
        _userInventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
        _loadAllDataAction = loadAllUserDataAction;
        _dtoConversionService = dtoConversionService;
    }

    /// <summary>An answer without rewards fails with <see cref="PackNotReadyException"/>, after the reload and the pack's update.</summary>
    public virtual async Task ExecuteAsync()
    {
        var response = await _cloudFunctionService.ExecuteFunctionAsync<GiveHomeFreePackRequest, GiveHomeFreePackResponse>(
            CloudApiEndpoints.GiveHomeFreePack, new GiveHomeFreePackRequest());
        await _loadAllDataAction.ExecuteAsync(true);
        await _homeFreePackDataRepository.UpdateAsync(_dtoConversionService.Convert(response.HomeFreePackDataDto)!);
        await FreePackRewards.CreateAsync(response.ClaimedRewardDataDto, _dtoConversionService, _userInventoryRepository, _rewardScreenDataRepository);
    }
}

/// <summary>
/// Claims the shop free pack: the backend grants it, the pack's new state is stored, the whole player state is
/// reloaded and the granted rewards go to the reward screen.
/// </summary>
public class GiveShopFreePackAction : IAction
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IRepositoryFactory _repositoryFactory;
    private readonly IRepository<RewardScreenData> _rewardScreenDataRepository;
    private readonly IRepository<InventoryItemBase> _userInventoryRepository;
    private readonly LoadAllUserDataAction _loadAllDataAction;
    private readonly IDtoConversionService _dtoConversionService;

    public GiveShopFreePackAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, LoadAllUserDataAction loadAllUserDataAction,
        IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _repositoryFactory = repositoryFactory;
        _rewardScreenDataRepository = repositoryFactory.RepositoryOf<RewardScreenData>();
        _userInventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
        _loadAllDataAction = loadAllUserDataAction;
        _dtoConversionService = dtoConversionService;
    }

    /// <summary>
    /// The pack's state is stored before the reload, so a failing reload leaves it stored. An answer without rewards
    /// fails with <see cref="PackNotReadyException"/> after the pack's update and the reload, as the home claim does.
    /// </summary>
    public virtual async Task ExecuteAsync()
    {
        var response = await _cloudFunctionService.ExecuteFunctionAsync<GiveShopFreePackRequest, GiveShopFreePackResponse>(
            CloudApiEndpoints.GiveShopFreePack, new GiveShopFreePackRequest());
        await _repositoryFactory.RepositoryOf<UserShopFreePack>().UpdateAsync(_dtoConversionService.Convert(response.ShopFreePackDataDto)!);
        await _loadAllDataAction.ExecuteAsync(true);
        await FreePackRewards.CreateAsync(response.ClaimedRewardDataDto, _dtoConversionService, _userInventoryRepository, _rewardScreenDataRepository);
    }
}

/// <summary>The last step of both free-pack claims: what the pack granted, revealed against the reloaded inventory.</summary>
internal static class FreePackRewards
{
    public static async Task CreateAsync(SharedContracts.DTOs.ClaimedRewardDataDto? granted, IDtoConversionService dtoConversionService,
        IRepository<InventoryItemBase> inventoryRepository, IRepository<RewardScreenData> rewardScreenDataRepository)
    {
        var claimed = dtoConversionService.Convert(granted) ?? throw new PackNotReadyException();
        await ClaimedRewardScreen.CreateAsync(claimed, inventoryRepository, rewardScreenDataRepository);
    }
}
