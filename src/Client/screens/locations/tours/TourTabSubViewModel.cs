using Kavel.Actions;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Player;
using Kavel.Repository.Client;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Home;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations.Tours;

/// <summary>
/// The tour tab page's view model: active while a tour runs; each refresh fetches the player's bucket of the
/// running tour, turns it into leaderboard rows and publishes the own row's index, the own row (or a stand-in
/// when the bucket has none) and then the rows. It watches no record: its data change only on a refresh.
/// </summary>
/// <typeparam name="TLifecycleResolver">The rule of the tab's header; the view model itself does not use it.</typeparam>
public class TourTabSubViewModel<TLifecycleResolver> : FeedTileSubViewModel
    where TLifecycleResolver : IViewLifeCyclestatusResolver
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IFlagInfoService _flagInfoService;
    private readonly IRepository<InventoryItemBase> _inventory;
    private readonly IRepository<LiveOpTour> _tours;
    private readonly IRepository<UserTourRecord> _tourRecords;
    private readonly IRepository<TourModeConfig> _tourConfigs;
    private readonly IRepository<UserAccountInfo> _accounts;
    private readonly IRepository<UserProgress> _progress;

    public TourTabSubViewModel(IRepositoryFactory repositoryFactory, ICloudFunctionService cloudFunctionService, IFlagInfoService flagInfoService)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _cloudFunctionService = cloudFunctionService;
        _flagInfoService = flagInfoService;
        _inventory = repositoryFactory.RepositoryOf<InventoryItemBase>();
        _tours = repositoryFactory.RepositoryOf<LiveOpTour>();
        _tourRecords = repositoryFactory.RepositoryOf<UserTourRecord>();
        _tourConfigs = repositoryFactory.RepositoryOf<TourModeConfig>();
        _accounts = repositoryFactory.RepositoryOf<UserAccountInfo>();
        _progress = repositoryFactory.RepositoryOf<UserProgress>();
    }

    /// <summary>The player's own row of the last build, or the stand-in own row.</summary>
    public Bindable<LeaderboardItemRecordOwn> OwnTourRecord { get; } = new();

    /// <summary>The player's energy record; the page binds nothing to it.</summary>
    public Bindable<InventoryItemEnergy> Energy { get; } = new();

    public BindableList<LeaderboardItemBase> LeaderboardItems { get; } = new();

    /// <summary>The index of the first own row among the rows, -1 when there is none.</summary>
    public Bindable<int> OwnRecordIndex { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        UpdateEnergy();
        await UpdateLeaderboardAsync();
    }

    /// <summary>True while a tour is in progress.</summary>
    public override async Task<bool> GetCurrentLifecycleStatusAsync() =>
        (await _tours.GetAsync(tour => tour.EventState == LiveOpBase.LiveOpState.InProgress)).Any();

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }

    private void UpdateEnergy() => Energy.SetPropertyValue(_inventory.Get(_ => true).OfType<InventoryItemEnergy>().First());

    private async Task UpdateLeaderboardAsync()
    {
        GetTourBucketResponse response;
        try
        {
            response = await _cloudFunctionService.ExecuteFunctionAsync<GetTourBucketRequest, GetTourBucketResponse>(
                CloudApiEndpoints.GetTourBucket, new GetTourBucketRequest(null));
        }
        catch (NoActiveTourException)
        {
            // No tour runs: what an earlier refresh published stays.
            return;
        }
        var rows = BuildLeaderboardItems(response).ToList();
        int ownIndex = rows.FindIndex(row => row is LeaderboardItemRecordOwn);
        // The own index goes first: the sticky row then already knows it when the list reports its new rows.
        OwnRecordIndex.SetPropertyValue(ownIndex);
        OwnTourRecord.SetPropertyValue(ownIndex >= 0 ? (LeaderboardItemRecordOwn)rows[ownIndex] : CreateOwnDummyRecord());
        LeaderboardItems.UpdateList(rows);
    }

    /// <summary>
    /// The rows of the tour tab: a header, the ranked players (score not 0, highest first, ties in the bucket's
    /// order) each preceded by the prize whose segment starts at that place, the prizes of the places not reached,
    /// the player's own row when their score is 0, then empty places up to the bucket size.
    /// </summary>
    internal IEnumerable<LeaderboardItemBase> BuildLeaderboardItems(GetTourBucketResponse response)
    {
        var config = _tourConfigs.Get(_ => true).First();
        string tourId = response.TourId.ToString("D");
        var ownRecord = _tourRecords.Get(record => record.TourId == tourId).FirstOrDefault();
        var ownEntry = ownRecord == null ? null : response.Leaderboard.FirstOrDefault(entry => entry.UserId.ToString("D") == ownRecord.UserId);
        int position = 1;
        yield return new LeaderboardItemHeader();
        // OrderByDescending is stable: equal scores keep the bucket's order.
        foreach (var entry in response.Leaderboard.Where(entry => entry.Score != 0).OrderByDescending(entry => entry.Score))
        {
            if (config.Rewards.FirstOrDefault(reward => reward.Segment.Min == position) is { } prize)
            {
                yield return LeaderboardItemPrize.Of(prize);
            }
            if (ownRecord != null && Guid.Parse(ownRecord.UserId!) == entry.UserId)
            {
                yield return new LeaderboardItemRecordOwn(position, entry.UserName, FlagOf(entry.CountryCode), entry.UserLevel, entry.Score,
                    LeaderboardItemRecordOwn.TopCatchRecord.Of(ownRecord));
            }
            else
            {
                yield return new LeaderboardItemRecord(position, entry.UserName, FlagOf(entry.CountryCode), entry.UserLevel, entry.Score);
            }
            position++;
        }
        foreach (var reward in config.Rewards.Where(reward => reward.Segment.Min >= position))
        {
            yield return LeaderboardItemPrize.Of(reward);
        }
        if (ownEntry is { Score: 0 })
        {
            var account = _accounts.Get(candidate => candidate.UserId == ownRecord!.UserId).First();
            var progress = _progress.Get(candidate => candidate.UserId == ownRecord!.UserId).First();
            yield return new LeaderboardItemRecordOwn(position, account.DisplayName, FlagOf(account.CountryCode), progress.CurrentLevel, ownEntry.Score,
                LeaderboardItemRecordOwn.TopCatchRecord.Of(ownRecord!));
            position++;
        }
        for (; position <= config.BucketSize; position++)
        {
            yield return new LeaderboardItemPlaceholder();
        }
    }

    /// <summary>The stand-in own row of a player the bucket does not list: first place, no points, the local name, flag and level.</summary>
    private LeaderboardItemRecordOwn CreateOwnDummyRecord()
    {
        var account = _accounts.Get(_ => true).First();
        var progress = _progress.Get(candidate => candidate.UserId == account.Id).First();
        return new LeaderboardItemRecordOwn(1, account.DisplayName, FlagOf(account.CountryCode), progress.CurrentLevel, 0, []);
    }

    private FlagInfo? FlagOf(string? countryCode) => _flagInfoService.GetFlagInfoByCountryCode(countryCode ?? string.Empty);
}
