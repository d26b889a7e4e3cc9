/*
 * Small commands and lookups over client repositories, covering the store's navigation state, the
 * map selection, the lure collection filter and live event progress. The setters that change a
 * single field load the sole record of their repository, alter it and pass it back to the update,
 * so that record must exist before they run. The lookups answer null when nothing matches and fail
 * when more than one record does.
 */
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Configs.Region;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM.Common.LureCollection;

namespace Kavel.Actions;

/// <summary>Tells the store which section to open next.</summary>
public class NavigateToStoreSectionAction : IAction<StoreContentSection>
{
    private readonly IRepository<StoreNavigationData> _storeNavigationDataRepository;

    public NavigateToStoreSectionAction(IRepositoryFactory repositoryFactory)
    {
        _storeNavigationDataRepository = repositoryFactory.RepositoryOf<StoreNavigationData>();
    }

    public async Task ExecuteAsync(StoreContentSection storeSection)
    {
        // Single throws when the repository holds no record or more than one, so the navigation
        // record has to be created beforehand; this action does not create it.
        var record = (await _storeNavigationDataRepository.GetAsync(_ => true)).Single();
        record.ActiveStoreContentSection = storeSection;
        await _storeNavigationDataRepository.UpdateAsync(record);
    }
}

/// <summary>Sets the store's next section back to the offers.</summary>
public class ResetStoreNavigationDataAction : IAction
{
    private readonly IRepository<StoreNavigationData> _storeNavigationDataRepository;

    public ResetStoreNavigationDataAction(IRepositoryFactory repositoryFactory)
    {
        _storeNavigationDataRepository = repositoryFactory.RepositoryOf<StoreNavigationData>();
    }

    public async Task ExecuteAsync()
    {
        var record = (await _storeNavigationDataRepository.GetAsync(_ => true)).Single();
        // A section chosen through NavigateToStoreSectionAction stays in the record until
        // something overwrites it; without this step the next opening would still find the earlier
        // choice.
        record.ActiveStoreContentSection = StoreContentSection.Offers;
        await _storeNavigationDataRepository.UpdateAsync(record);
    }
}

/// <summary>Stores the map's region and location selection; the caller hands the stored record's id with the new values.</summary>
public class UpdateRegionSelectionAction : IAction<MapSelectionData>
{
    private readonly IRepository<MapSelectionData> _mapSelectionRepository;

    public UpdateRegionSelectionAction(IRepositoryFactory repositoryFactory)
    {
        _mapSelectionRepository = repositoryFactory.RepositoryOf<MapSelectionData>();
    }

    /// <summary>
    /// No read comes first, unlike in the other setters here: the given record goes to the update
    /// whole. A caller that changes only the location must therefore fill in the current region as
    /// well.
    /// </summary>
    public async Task ExecuteAsync(MapSelectionData mapSelectionData) => await _mapSelectionRepository.UpdateAsync(mapSelectionData);
}

/// <summary>Stores the lure collection's region filter: 0 for all regions, n for the region numbered n.</summary>
public class SetLureCollectionFilterAction : IAction<int>
{
    private readonly IRepository<LureCollectionFilter> _lureCollectionFilterRepository;

    public SetLureCollectionFilterAction(IRepositoryFactory repositoryFactory)
    {
        _lureCollectionFilterRepository = repositoryFactory.RepositoryOf<LureCollectionFilter>();
    }

    public async Task ExecuteAsync(int regionNumber)
    {
        var record = (await _lureCollectionFilterRepository.GetAsync(_ => true)).Single();
        // The number is stored without a check against the regions that exist, so the caller must
        // pass 0 or a real region number.
        record.RegionNumber = regionNumber;
        await _lureCollectionFilterRepository.UpdateAsync(record);
    }
}

/// <summary>The live event in progress, or none; whatever type is asked for (there is one).</summary>
public class GetActiveEventByEventTypeAction : IDataAction<LiveOpEvent, EventType>
{
    private readonly IRepository<LiveOpEvent> _liveOpEventRepository;

    public GetActiveEventByEventTypeAction(IRepositoryFactory repositoryFactory)
    {
        _liveOpEventRepository = repositoryFactory.RepositoryOf<LiveOpEvent>();
    }

    /// <summary>
    /// SingleOrDefault gives null when no event is in progress, and the ! only silences the
    /// compiler, so callers must test for null despite the declared return type. Two events in
    /// progress at once raise an InvalidOperationException instead of one being picked.
    /// </summary>
    public async Task<LiveOpEvent> ExecuteAsync(EventType eventType) =>
        (await _liveOpEventRepository.GetAsync(liveOp => liveOp.EventState == LiveOpBase.LiveOpState.InProgress)).SingleOrDefault()!;
}

/// <summary>The current player's progress of one event, or none; other players' progress of the same event is passed over.</summary>
public class GetEventProgressByEventIdAction : IDataAction<UserEventProgress, string>
{
    private readonly IRepository<UserEventProgress> _eventProgressRepository;
    private readonly IUserService _userService;

    public GetEventProgressByEventIdAction(IRepositoryFactory repositoryFactory, IUserService userService)
    {
        _eventProgressRepository = repositoryFactory.RepositoryOf<UserEventProgress>();
        _userService = userService;
    }

    /// <summary>
    /// Both ids must match exactly, case included: progress stored for "A1" is not found under
    /// "a1". With no current user the id compared is null, which matches only a record whose own
    /// UserId is null. The result is null when nothing matches, while two records for the same
    /// player and event throw.
    /// </summary>
    public async Task<UserEventProgress> ExecuteAsync(string eventId) =>
        (await _eventProgressRepository.GetAsync(progress => string.Equals(progress.EventId, eventId, StringComparison.Ordinal)
                                                             && string.Equals(progress.UserId, _userService.CurrentUser?.UserId, StringComparison.Ordinal)))
        .SingleOrDefault()!;
}

/// <summary>Bound for the screens that name it; it has no effect.</summary>
public class CreateEventProgressWithRandomRegion : IAction<string>
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IRepository<UserEventProgress>? _progressEventsRepository;

    public CreateEventProgressWithRandomRegion(ICloudFunctionService cloudFunctionService, IRepositoryFactory? repositoryFactory)
    {
        _cloudFunctionService = cloudFunctionService;
        // A null factory is accepted and leaves the repository null; ExecuteAsync reads neither
        // field, so it completes the same way in both cases.
        _progressEventsRepository = repositoryFactory?.RepositoryOf<UserEventProgress>();
    }

    public Task ExecuteAsync(string eventId) => Task.CompletedTask;
}
