using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Services;
using UI.MVVM;

namespace Kavel.Actions;

/// <summary>
/// Brings every player-state store up to date with the backend in one call: asks "StartGame" for the whole
/// player state, converts it and reconciles fifteen repositories with it by record identity, then, when
/// asked, refreshes the screens on display. One reload runs at a time; a second waits and reloads afresh.
/// A state that another call's answer may have overtaken is asked for again (<see cref="LoadCurrentStateAsync"/>).
/// </summary>
public class LoadAllUserDataAction : IAction<bool>
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IClientInfoService _clientInfoService;
    private readonly IRepositoryFactory _repositoryFactory;
    private readonly ILogger _logger;
    private readonly IStoreService _storeService;
    private readonly ViewManager _viewManager;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly SemaphoreSlim _semaphore = new(1, 1);

    /// <summary>How many times one reload asks for the state at most.</summary>
    public const int MaxStateRequests = 3;

    public LoadAllUserDataAction(ICloudFunctionService cloudFunctionService, IClientInfoService clientInfoService,
        IRepositoryFactory repositoryFactory, ILogger logger, IStoreService storeService, ViewManager viewManager,
        IDtoConversionService dtoConversionService)
    {
        _cloudFunctionService = cloudFunctionService;
        _clientInfoService = clientInfoService;
        _repositoryFactory = repositoryFactory;
        _logger = logger;
        _storeService = storeService;
        _viewManager = viewManager;
        _dtoConversionService = dtoConversionService;
    }

    public virtual async Task ExecuteAsync(bool updateViews)
    {
        await _semaphore.WaitAsync();
        try
        {
            var response = await LoadCurrentStateAsync();
            var converted = await Task.Run(() => Convert(response));
            await Task.WhenAll(StartWrites(converted));
            // Every step has finished; the first failure in table order is the one reported.
            if (updateViews)
            {
                _viewManager.UpdateActiveViews();
            }
        }
        finally
        {
            _semaphore.Release();
        }
    }

    /// <summary>
    /// The player state from an answer that no other call's answer came back beside: the server may have built the state
    /// before it handled a call answered meanwhile (a duel confirmed, a language changed), and writing that older state
    /// would undo what the call stored. Such a state is asked for again, up to <see cref="MaxStateRequests"/> times in all;
    /// the last answer is taken as it is.
    /// </summary>
    private async Task<StartGameResponse> LoadCurrentStateAsync()
    {
        for (int request = 1; ; request++)
        {
            long answeredBefore = _cloudFunctionService.AnsweredCalls;
            var response = await LoadAllDataAsync();
            if (_cloudFunctionService.AnsweredCalls - answeredBefore <= 1 || request == MaxStateRequests)
            {
                return response;
            }
            _logger.Log("Another call was answered while the player state was on its way; asking for it again");
        }
    }

    /// <summary>The "StartGame" call with this client's information.</summary>
    private Task<StartGameResponse> LoadAllDataAsync()
    {
        var info = _clientInfoService.GetClientInfo();
        var request = new StartGameRequest(new ClientInfoDto(MapStatus(info.AuthorizationStatus), info.AttributionId, info.AdvertisingId,
            info.LimitAdTrackingEnabled, info.VendorIdentifier, info.OsVersion));
        return _cloudFunctionService.ExecuteFunctionAsync<StartGameRequest, StartGameResponse>(CloudApiEndpoints.StartGame, request);
    }

    internal static ClientInfoDto.AuthStatus MapStatus(ClientInfo.AuthStatus status)
    {
        var number = (int)status;
        if (number is < 0 or > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(status), number, "The authorisation status is not one the backend knows.");
        }
        return (ClientInfoDto.AuthStatus)number;
    }

    /// <summary>The converted reply: the single records at once, the lists as lazy conversions a write step reads.</summary>
    private Converted Convert(StartGameResponse response)
    {
        var conversion = _dtoConversionService;
        return new Converted(
            conversion.Convert(response.UserAccountInfo),
            conversion.Convert(response.UserProgress),
            Required(response.EventProgresses, nameof(response.EventProgresses)).Select(conversion.Convert),
            Required(response.UserInventory, nameof(response.UserInventory)).Select(conversion.Convert),
            Required(response.AllCatchRecords, nameof(response.AllCatchRecords)).Select(record => conversion.Convert(record, true)),
            conversion.Convert(response.NewPlayerInfo),
            ConvertOffers(Required(response.ShopOffers, nameof(response.ShopOffers)).ToList()),
            conversion.Convert(response.ActiveDuel),
            conversion.Convert(response.UserRankedModeProperties),
            Required(response.UserChallenges, nameof(response.UserChallenges)).Select(conversion.Convert),
            conversion.Convert(response.LeagueRecord),
            Required(response.TourRecords, nameof(response.TourRecords)).Select(conversion.Convert),
            response.UserRankModeAchievements?.Select(conversion.Convert),
            conversion.Convert(response.UserStatsProgress),
            Required(response.UserLocationProgresses, nameof(response.UserLocationProgresses)).Select(conversion.Convert));
    }

    /// <summary>
    /// The offers, converted before anything is written: an offer must carry its platform purchase configuration, and one
    /// that does not breaks the answer's contract, so the reload stores none of it.
    /// </summary>
    private List<ShopOffer?> ConvertOffers(List<ShopOfferDto> offers)
    {
        var converted = new List<ShopOffer?>(offers.Count);
        for (int i = 0; i < offers.Count; i++)
        {
            try
            {
                converted.Add(_dtoConversionService.Convert(offers[i]));
            }
            catch (InvalidDataException error)
            {
                throw new InvalidResponseException(CloudApiEndpoints.StartGame, $"ShopOffers[{i}].OfferProduct", error.Message);
            }
        }
        return converted;
    }

    private static IEnumerable<T> Required<T>(IEnumerable<T>? list, string name) =>
        list ?? throw new ArgumentNullException(name, $"The player state arrived without its {name}.");

    /// <summary>Starts the fifteen write steps in table order; each runs up to its first wait before the next starts.</summary>
    private IEnumerable<Task> StartWrites(Converted data)
    {
        var steps = new List<Task>
        {
            CreateOrUpdate(data.UserAccountInfo),
            CreateOrUpdate(data.UserProgress),
            CreateUpdateOrDeleteAsync(data.EventProgresses),
            CreateUpdateOrDeleteAsync(data.UserInventory),
            HandleCatchRecords(data.AllCatchRecords),
            CreateOrUpdate(data.NewPlayerInfo),
            HandleOffers(data.ShopOffers),
            WriteDuelAsync(data.ActiveDuel),
            CreateOrUpdate(data.UserRankedModeProperties),
            CreateUpdateOrDeleteAsync(data.UserChallenges),
            CreateUpdateOrDeleteAsync(data.LeagueRecord),
            CreateUpdateOrDeleteAsync(data.TourRecords),
            CreateOrUpdate(data.UserRankModeAchievements),
            CreateOrUpdate(data.UserStatsProgress),
            CreateOrUpdate(data.UserLocationProgresses),
        };
        return steps;
    }

    /// <summary>One record: updated when its id is stored, created otherwise; an absent record leaves the store.</summary>
    private async Task CreateOrUpdate<T>(T? record) where T : class, IItem
    {
        if (record == null)
        {
            return;
        }
        var repository = _repositoryFactory.RepositoryOf<T>();
        if (await repository.ContainsAsync(record.Id))
        {
            await repository.UpdateAsync(record);
        }
        else
        {
            await repository.CreateAsync(record);
        }
    }

    /// <summary>
    /// The duel: a stored one is updated; one not stored yet is created only once it is being played, as the duel refresh
    /// does. A duel still in matchmaking is stored by the ranked screen's own flow when it starts: stored earlier, the
    /// screen would take it for a started duel and open it without an opponent.
    /// </summary>
    private async Task WriteDuelAsync(Duel? duel)
    {
        if (duel == null)
        {
            return;
        }
        var repository = _repositoryFactory.RepositoryOf<Duel>();
        if (await repository.ContainsAsync(duel.Id))
        {
            await repository.UpdateAsync(duel);
        }
        else if (duel.CurrentState == Duel.State.InProgress)
        {
            await repository.CreateAsync(duel);
        }
    }

    /// <summary>Many records: each updated or created by id; stored records the list does not name stay.</summary>
    private async Task CreateOrUpdate<T>(IEnumerable<T?>? records) where T : class, IItem
    {
        if (records == null)
        {
            return;
        }
        var repository = _repositoryFactory.RepositoryOf<T>();
        var toCreate = new List<T>();
        var toUpdate = new List<T>();
        foreach (var record in records.OfType<T>())
        {
            (await repository.ContainsAsync(record.Id) ? toUpdate : toCreate).Add(record);
        }
        if (toCreate.Count > 0)
        {
            await repository.CreateAsync(toCreate);
        }
        if (toUpdate.Count > 0)
        {
            await repository.UpdateAsync(toUpdate);
        }
    }

    /// <summary>The store ends up holding exactly the list, matched by id: new ones created, known ones updated, the rest deleted.</summary>
    private async Task CreateUpdateOrDeleteAsync<T>(IEnumerable<T?> records) where T : class, IItem
    {
        var repository = _repositoryFactory.RepositoryOf<T>();
        var stored = (await repository.GetAsync(_ => true)).ToList();
        var storedIds = stored.Select(item => item.Id).ToHashSet(StringComparer.Ordinal);
        var incoming = records.OfType<T>().ToList();
        var incomingIds = incoming.Select(item => item.Id).ToHashSet(StringComparer.Ordinal);
        var toCreate = incoming.Where(item => !storedIds.Contains(item.Id)).ToList();
        var toUpdate = incoming.Where(item => storedIds.Contains(item.Id)).ToList();
        var toDelete = stored.Where(item => !incomingIds.Contains(item.Id)).ToList();
        if (toCreate.Count > 0)
        {
            await repository.CreateAsync(toCreate);
        }
        if (toUpdate.Count > 0)
        {
            await repository.UpdateAsync(toUpdate);
        }
        if (toDelete.Count > 0)
        {
            await repository.DeleteAsync(toDelete);
        }
    }

    /// <summary>Keeps only this record: it is updated or created, and every other stored record is removed.</summary>
    private async Task CreateUpdateOrDeleteAsync<T>(T? record) where T : class, IItem
    {
        var repository = _repositoryFactory.RepositoryOf<T>();
        var stored = (await repository.GetAsync(_ => true)).ToList();
        if (record != null)
        {
            if (stored.Any(item => string.Equals(item.Id, record.Id, StringComparison.Ordinal)))
            {
                await repository.UpdateAsync(record);
            }
            else
            {
                await repository.CreateAsync(record);
            }
        }
        foreach (var item in stored.Where(item => record == null || !string.Equals(item.Id, record.Id, StringComparison.Ordinal)))
        {
            await repository.DeleteAsync(item);
        }
    }

    /// <summary>The catch records are replaced as a whole.</summary>
    private async Task HandleCatchRecords(IEnumerable<UserCatchRecord?> allCatchRecords)
    {
        var repository = _repositoryFactory.RepositoryOf<UserCatchRecord>();
        await repository.DeleteAsync(_ => true);
        await repository.CreateAsync(allCatchRecords.OfType<UserCatchRecord>().ToList());
    }

    private async Task HandleOffers(IEnumerable<ShopOffer?> shopOffers)
    {
        var offers = shopOffers.ToList();
        await CreateUpdateOrDeleteAsync(offers);
        _storeService.AddProducts(offers.Select(offer => offer?.OfferProduct).OfType<StoreProduct>());
    }

    private sealed record Converted(
        UserAccountInfo? UserAccountInfo,
        UserProgress? UserProgress,
        IEnumerable<UserEventProgress?> EventProgresses,
        IEnumerable<InventoryItemBase?> UserInventory,
        IEnumerable<UserCatchRecord?> AllCatchRecords,
        NewPlayerInfo? NewPlayerInfo,
        IEnumerable<ShopOffer?> ShopOffers,
        Duel? ActiveDuel,
        UserRankedModeProperties? UserRankedModeProperties,
        IEnumerable<ChallengeInfoData?> UserChallenges,
        UserLeagueRecord? LeagueRecord,
        IEnumerable<UserTourRecord?> TourRecords,
        IEnumerable<UserRankModeAchievement?>? UserRankModeAchievements,
        UserStatsProgress? UserStatsProgress,
        IEnumerable<UserLocationProgress?> UserLocationProgresses);
}
