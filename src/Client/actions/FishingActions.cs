using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Repository.Client;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Perks;
using Tidecall.Client.Screens.Events;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Services;
using WireGameMode = SharedContracts.Enums.GameMode;

namespace Kavel.Actions;

/// <summary>
/// Reports a cast. The backend decides the whole catch, which is stored as the single <see cref="CurrentCatch"/>
/// (its addition starts the fish in the scene); the inventory items the cast changed are written and the
/// perks of the changed power-ups are aggregated for reeling.
/// </summary>
public class CastAction : IAction<string, GameMode>
{
    private const int TimeoutSeconds = 5;

    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IPerksAggregatorService _perksAggregatorService;
    private readonly GetActiveEventByEventTypeAction _getActiveEventByEventTypeAction;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly IPowerUpService _powerUpService;
    private readonly IRepository<CurrentCatch> _currentCatchRepository;
    private readonly IRepository<InventoryItemBase> _inventoryRepository;
    private readonly IRepository<UserCatchRecord> _catchRecordRepository;

    public CastAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, IPerksAggregatorService perksAggregatorService,
        GetActiveEventByEventTypeAction getActiveEventByEventTypeAction, IDtoConversionService dtoConversionService, IPowerUpService powerUpService)
    {
        _cloudFunctionService = cloudFunctionService;
        _perksAggregatorService = perksAggregatorService;
        _getActiveEventByEventTypeAction = getActiveEventByEventTypeAction;
        _dtoConversionService = dtoConversionService;
        _powerUpService = powerUpService;
        _currentCatchRepository = repositoryFactory.RepositoryOf<CurrentCatch>();
        _inventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
        _catchRecordRepository = repositoryFactory.RepositoryOf<UserCatchRecord>();
    }

    public async Task ExecuteAsync(string locationId, GameMode gameMode)
    {
        var equipped = _powerUpService.GetActivePowerUps().ToList();
        var activeEvent = await _getActiveEventByEventTypeAction.ExecuteAsync(EventType.Global);
        Guid? eventId = activeEvent != null ? Guid.Parse(activeEvent.Id) : null;
        var request = new CastRequest(equipped, locationId, MapGameMode(gameMode), eventId);
        var response = await _cloudFunctionService.ExecuteFunctionAsync<CastRequest, CastResponse>(CloudApiEndpoints.Cast, request, TimeoutSeconds);

        var isNewRecord = await IsCatchRecord(response.CurrentCatchDto);
        var currentCatch = _dtoConversionService.Convert(response.CurrentCatchDto, isNewRecord)!;
        var modified = response.ModifiedResourceDtos.Select(_dtoConversionService.Convert).OfType<InventoryItemBase>().ToList();

        await _currentCatchRepository.DeleteAsync(_ => true);
        await _currentCatchRepository.CreateAsync(currentCatch);
        foreach (var item in modified)
        {
            await _inventoryRepository.UpdateAsync(item);
        }
        _perksAggregatorService.ClearAggregatedPerks();
        _perksAggregatorService.AggregatePerks(modified.OfType<InventoryItemPowerUp>().SelectMany(powerUp => powerUp.Config?.Perks ?? []));
    }

    /// <summary>Ranked, Event and Tour travel as they are; None and anything else as Casual.</summary>
    internal static WireGameMode MapGameMode(GameMode gameMode) => gameMode switch
    {
        GameMode.Ranked => WireGameMode.Ranked,
        GameMode.Event => WireGameMode.Event,
        GameMode.Tour => WireGameMode.Tour,
        _ => WireGameMode.Casual,
    };

    /// <summary>A new record: no stored record of the fish, or more points than it on the base or the boosted catch.</summary>
    private async Task<bool> IsCatchRecord(SharedContracts.DTOs.CurrentCatchDto currentCatch)
    {
        var fishId = currentCatch.BaseCatchDto.CaughtFishConfigId;
        var stored = (await _catchRecordRepository.GetAsync(record => string.Equals(record.CaughtFishConfigId, fishId, StringComparison.Ordinal))).SingleOrDefault();
        return stored == null || currentCatch.BaseCatchDto.Points > stored.Points || currentCatch.BoostedCatchDto.Points > stored.Points;
    }
}

/// <summary>
/// Reports the end of a fishing attempt for the stored catch, reloads the whole player state and returns
/// the reward screen's data and, when the region's licence went up, the licence level-up.
/// </summary>
public class EndFishingAction : IDataAction<EndFishingResult, bool, GameMode, string>
{
    private const int TimeoutSeconds = 5;

    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly ILogger _logger;
    private readonly IUpgradeCalculationService _upgradeCalculationService;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly IRepository<CurrentCatch> _currentCatchRepository;
    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<InventoryItemBase> _inventoryRepository;

    public EndFishingAction(ICloudFunctionService cloudFunctionService, IRepositoryFactory repositoryFactory, LoadAllUserDataAction loadAllUserDataAction,
        ILogger logger, IUpgradeCalculationService upgradeCalculationService, IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _loadAllUserDataAction = loadAllUserDataAction;
        _logger = logger;
        _upgradeCalculationService = upgradeCalculationService;
        _dtoConversionService = dtoConversionService;
        _currentCatchRepository = repositoryFactory.RepositoryOf<CurrentCatch>();
        _licenseRepository = repositoryFactory.RepositoryOf<InventoryItemLicense>();
        _regionRepository = repositoryFactory.RepositoryOf<Region>();
        _inventoryRepository = repositoryFactory.RepositoryOf<InventoryItemBase>();
    }

    /// <summary>
    /// The backend has granted the rewards once it answers, so a location that no known region lists is logged
    /// and still reloads the player state and returns the rewards; only the licence level-up needs the region.
    /// </summary>
    public async Task<EndFishingResult> ExecuteAsync(bool success, GameMode gameMode, string locationId)
    {
        var currentCatch = (await _currentCatchRepository.GetAsync(_ => true)).SingleOrDefault();
        var request = new EndFishingRequest(Guid.Parse(currentCatch?.Id!), success);
        var response = await _cloudFunctionService.ExecuteFunctionAsync<EndFishingRequest, EndFishingResponse>(CloudApiEndpoints.EndFishing, request, TimeoutSeconds);
        var claimed = _dtoConversionService.Convert(response.ClaimedRewardDataDto);

        var regionId = (await _regionRepository.GetAsync(region => region.Locations.Any(location => string.Equals(location.Id, locationId, StringComparison.Ordinal))))
            .SingleOrDefault()?.Id;
        var previousLevel = 1;
        if (regionId == null)
        {
            _logger.LogError(string.Format("EndFishingAction failed: {0}, {1}", response, regionId));
        }
        else
        {
            previousLevel = (await LicenceOf(regionId))?.Level ?? 1;
        }

        await _loadAllUserDataAction.ExecuteAsync(true);

        UpgradeData? licenceUp = null;
        if (regionId != null && await LicenceOf(regionId) is { } licence && previousLevel < licence.Level)
        {
            licenceUp = _upgradeCalculationService.CreateLicenseLevelUpgradeData(regionId, licence, previousLevel, licence.Level);
        }
        if (gameMode == GameMode.Event)
        {
            claimed = GetEventClaimedRewardData(claimed);
        }
        RewardScreenData? rewards = null;
        if (claimed != null)
        {
            rewards = new RewardScreenData(claimed, await _inventoryRepository.GetAsync(_ => true));
        }
        return new EndFishingResult(rewards, licenceUp);
    }

    private async Task<InventoryItemLicense?> LicenceOf(string regionId) =>
        (await _licenseRepository.GetAsync(licence => string.Equals(licence.Config?.RegionId, regionId, StringComparison.Ordinal))).SingleOrDefault();

    /// <summary>In an event the first two granted items are the event's own; the rest, if any, are the rewards to show.</summary>
    private static ClaimedRewardData? GetEventClaimedRewardData(ClaimedRewardData? claimed)
    {
        var rest = claimed?.Items.Skip(2).ToList();
        return rest is { Count: > 0 } ? new ClaimedRewardData(rest) : null;
    }
}
