using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Repository.Client;
using Player;
using SharedContracts.Enums;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Services.Analytics;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Services;
using WireProgressRewardType = SharedContracts.Requests.ClaimProgressRewardRequest.UserRegionProgressRewardType;

namespace Kavel.Actions;

/// <summary>What the reward screen shows of a claim, against the inventory as the reload left it.</summary>
internal static class ClaimedRewardScreen
{
    /// <summary>None when the backend granted nothing: there is nothing to reveal.</summary>
    public static async Task<RewardScreenData?> BuildAsync(ClaimedRewardData? claimed, IRepository<InventoryItemBase> inventoryRepository) =>
        claimed == null ? null : new RewardScreenData(claimed, await inventoryRepository.GetAsync(_ => true));

    /// <summary>Creates the reward screen's record when there is one; the reward screen picks it up from its repository.</summary>
    public static async Task CreateAsync(ClaimedRewardData? claimed, IRepository<InventoryItemBase> inventoryRepository,
        IRepository<RewardScreenData> rewardScreenDataRepository)
    {
        if (await BuildAsync(claimed, inventoryRepository) is { } rewards)
        {
            await rewardScreenDataRepository.CreateAsync(rewards);
        }
    }
}

/// <summary>Collects a completed challenge's reward, stores the challenge's new state and reveals the reward.</summary>
public class GiveChallengeRewardAction : IAction<string>
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IRepositoryFactory _repositoryFactory;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly IRepository<RewardScreenData> _rewardScreenDataRepository;
    private readonly IRepository<InventoryItemBase> _inventoryRepository;

    public GiveChallengeRewardAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, LoadAllUserDataAction loadAllUserDataAction,
        IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _repositoryFactory = repositoryFactory;
        _loadAllUserDataAction = loadAllUserDataAction;
        _dtoConversionService = dtoConversionService;
        _rewardScreenDataRepository = repositoryFactory.RepositoryOf<RewardScreenData>();
        _inventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
    }

    /// <summary>An answer without the challenge's state ends after the reload: nothing is written and nothing revealed.</summary>
    public async Task ExecuteAsync(string challengeId)
    {
        var response = await _cloudFunctionService.ExecuteFunctionAsync<GiveChallengeRewardRequest, GiveChallengeRewardResponse>(
            CloudApiEndpoints.GiveChallengeReward, new GiveChallengeRewardRequest(challengeId));
        await _loadAllUserDataAction.ExecuteAsync(true);
        var claimed = _dtoConversionService.Convert(response.ClaimedRewardDataDto);
        var challenge = _dtoConversionService.Convert(response.ChallengeInfoDataDto);
        if (challenge == null)
        {
            return;
        }
        await _repositoryFactory.RepositoryOf<ChallengeInfoData>().UpdateAsync(challenge);
        await ClaimedRewardScreen.CreateAsync(claimed, _inventoryRepository, _rewardScreenDataRepository);
    }
}

/// <summary>Claims one of a location's two progress rewards and reveals it; the reload brings the location's progress.</summary>
public class ClaimProgressRewardAction : IAction<string, UserProgressRewardType>
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly IRepository<RewardScreenData> _rewardScreenDataRepository;
    private readonly IRepository<InventoryItemBase> _inventoryRepository;

    public ClaimProgressRewardAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, LoadAllUserDataAction loadAllUserDataAction,
        IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _loadAllUserDataAction = loadAllUserDataAction;
        _dtoConversionService = dtoConversionService;
        _rewardScreenDataRepository = repositoryFactory.RepositoryOf<RewardScreenData>();
        _inventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
    }

    public async Task ExecuteAsync(string locationId, UserProgressRewardType userProgressRewardType)
    {
        var request = new ClaimProgressRewardRequest(locationId, MapRewardType(userProgressRewardType));
        var response = await _cloudFunctionService.ExecuteFunctionAsync<ClaimProgressRewardRequest, ClaimProgressRewardResponse>(
            CloudApiEndpoints.ClaimProgressReward, request);
        await _loadAllUserDataAction.ExecuteAsync(true);
        var claimed = _dtoConversionService.Convert(response.Reward);
        await ClaimedRewardScreen.CreateAsync(claimed, _inventoryRepository, _rewardScreenDataRepository);
    }

    /// <summary>The backend knows only the two fish rewards of a location; the licence reward is not claimed here.</summary>
    private static WireProgressRewardType MapRewardType(UserProgressRewardType rewardType) => rewardType switch
    {
        UserProgressRewardType.UnlockedAllFish => WireProgressRewardType.UnlockedAllFish,
        UserProgressRewardType.AllFishMaxLvl => WireProgressRewardType.AllFishMaxLvl,
        _ => throw new InvalidOperationException("Invalid UserProgressRewardType"),
    };
}

/// <summary>Claims a season-pass tier's reward and returns what the reward screen shows of it, without storing it.</summary>
public class ClaimSeasonPassRewardAction : IDataAction<RewardScreenData?, int, SeasonActiveStatus, string>
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly IRepository<InventoryItemBase> _inventoryRepository;

    public ClaimSeasonPassRewardAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, LoadAllUserDataAction loadAllUserDataAction,
        IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _loadAllUserDataAction = loadAllUserDataAction;
        _dtoConversionService = dtoConversionService;
        _inventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
    }

    /// <summary>The season id is the caller's; the backend knows the season by its status. None when nothing was granted.</summary>
    public async Task<RewardScreenData?> ExecuteAsync(int tierIndex, SeasonActiveStatus status, string seasonId)
    {
        var response = await _cloudFunctionService.ExecuteFunctionAsync<ClaimSeasonPassRewardRequest, ClaimSeasonPassRewardResponse>(
            CloudApiEndpoints.ClaimSeasonPassReward, new ClaimSeasonPassRewardRequest(tierIndex, status));
        await _loadAllUserDataAction.ExecuteAsync(true);
        var claimed = _dtoConversionService.Convert(response.ClaimedRewardDataDto);
        return await ClaimedRewardScreen.BuildAsync(claimed, _inventoryRepository);
    }
}

/// <summary>Collects ranked-mode rewards by their ids and reveals them; the reload brings the league record.</summary>
public class CollectRankedModeRewardAction : IAction<List<string>>
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly IRepository<RewardScreenData> _rewardScreenDataRepository;
    private readonly IRepository<InventoryItemBase> _inventoryRepository;

    public CollectRankedModeRewardAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, LoadAllUserDataAction loadAllUserDataAction,
        IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _loadAllUserDataAction = loadAllUserDataAction;
        _dtoConversionService = dtoConversionService;
        _rewardScreenDataRepository = repositoryFactory.RepositoryOf<RewardScreenData>();
        _inventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
    }

    /// <summary>Every id must be a GUID; one that is not fails before anything is sent.</summary>
    public async Task ExecuteAsync(List<string> rewardIds)
    {
        ArgumentNullException.ThrowIfNull(rewardIds);
        var request = new CollectRankedModeRewardRequest(rewardIds.Select(Guid.Parse).ToList());
        var response = await _cloudFunctionService.ExecuteFunctionAsync<CollectRankedModeRewardRequest, CollectRankedModeRewardResponse>(
            CloudApiEndpoints.CollectRankedModeReward, request);
        await _loadAllUserDataAction.ExecuteAsync(true);
        var claimed = _dtoConversionService.Convert(response.ClaimedRewardData);
        await ClaimedRewardScreen.CreateAsync(claimed, _inventoryRepository, _rewardScreenDataRepository);
    }
}

/// <summary>
/// Upgrades one of the player's fish cards, reports it to analytics and returns what the upgrade granted together
/// with the player level-up it caused, if any. Neither is stored: the lure popup presents them.
/// </summary>
public class UpgradeFishItemAction : IDataAction<UpgradeItemResult, string>
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly IUpgradeCalculationService _upgradeCalculationService;
    private readonly IAnalyticService _analyticService;
    private readonly IRepository<InventoryItemBase> _inventoryRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;

    public UpgradeFishItemAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, LoadAllUserDataAction loadAllUserDataAction,
        IDtoConversionService dtoConversionService, IUpgradeCalculationService upgradeCalculationService, IAnalyticService analyticService)
    {
        _cloudFunctionService = cloudFunctionService;
        _loadAllUserDataAction = loadAllUserDataAction;
        _dtoConversionService = dtoConversionService;
        _upgradeCalculationService = upgradeCalculationService;
        _analyticService = analyticService;
        _inventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
        _userProgressRepository = repositoryFactory.RepositoryOf<UserProgress>();
    }

    /// <summary>
    /// A card the player does not own as a fish fails as the backend's own refusal would, before anything is sent.
    /// The event reports the card's level before the upgrade.
    /// </summary>
    public virtual async Task<UpgradeItemResult> ExecuteAsync(string itemId)
    {
        var owned = (await _inventoryRepository.GetAsync(item => string.Equals(item.Id, itemId, StringComparison.Ordinal))).FirstOrDefault();
        if (owned is not InventoryItemFish fish)
        {
            throw new InsufficientFundsException();
        }
        // The event's facts are read before sending: a card whose configuration is missing fails here, not after
        // the backend has upgraded it.
        var config = fish.Config ?? throw new InvalidOperationException($"Fish \"{fish.ConfigId}\" has no configuration.");
        var response = await _cloudFunctionService.ExecuteFunctionAsync<UpgradeFishVirtualItemRequest, UpgradeFishVirtualItemResponse>(
            CloudApiEndpoints.UpgradeFishVirtualItem, new UpgradeFishVirtualItemRequest(Guid.Parse(itemId)));
        var claimed = _dtoConversionService.Convert(response.ClaimedRewardDataDto);
        var previousLevel = (await _userProgressRepository.GetAsync(_ => true)).FirstOrDefault()?.CurrentLevel ?? 1;
        _analyticService.SendEvent(new UpgradeFishEvent(config.Rarity.ToString(), fish.Level, config.Id), true);

        await _loadAllUserDataAction.ExecuteAsync(true);

        var currentLevel = (await _userProgressRepository.GetAsync(_ => true)).Single().CurrentLevel;
        var rewards = await ClaimedRewardScreen.BuildAsync(claimed, _inventoryRepository);
        var levelUp = previousLevel < currentLevel ? _upgradeCalculationService.CreatePlayerLevelUpgradeData(previousLevel, currentLevel) : null;
        return new UpgradeItemResult(rewards, levelUp);
    }
}
