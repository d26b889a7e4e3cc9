using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Player;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine.UIKit;

using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using BackendAPI.Domain.Entities;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Services;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations.Tours;

/// <summary>
/// The congratulations screen of a placed player: the final standings of their bucket as prize rows and players,
/// their own prize on its own, and the claim. A claim collects the prize, presents it and returns home; the button
/// waits while a claim runs, so one press sends one claim.
/// </summary>
public class TourCongratsView : View<TourCongratsViewModel>
{
    [Authored]
    internal TourLeaderboardListView? _leaderboard;

    [Authored]
    internal LeaderboardItemViewPrize? _ownPrizeView;

    [Authored]
    internal UIButton? _claimRewardsButton;

    private IRewardScreenView _rewardScreenView = null!;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>Whether a claim runs.</summary>
    internal bool IsClaiming { get; private set; }

    internal TourLeaderboardListView Leaderboard => _leaderboard!;

    public void Construct(IRewardScreenView rewardScreenView) => _rewardScreenView = rewardScreenView;

    /// <summary>The pre-show setter: the bucket the tour-ended screen loaded.</summary>
    public void SetTourBucketInfo(GetTourBucketResponse response) => ViewModel.SetTourBucketInfo(response);

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LeaderboardItems.BindTo(_leaderboard!.UpdateContent);
        ViewModel.OwnPrize.BindTo(_ownPrizeView!.SetData);
    }

    protected override void SetupActionCallbacks() => ButtonUtils.OnButtonPressed(_claimRewardsButton!, ClaimAsync);

    /// <summary>
    /// Collects and presents the prize, then opens home. A refused claim is logged and leads home; any other failure
    /// before the backend answered (a time-out) leaves the screen for another try.
    /// </summary>
    internal async Task ClaimAsync()
    {
        if (IsClaiming)
        {
            return;
        }
        IsClaiming = true;
        _claimRewardsButton!.Interactable = false;
        try
        {
            RewardScreenData rewards;
            try
            {
                rewards = await ViewModel.CollectRewardsAsync();
            }
            catch (BaseApiException refused)
            {
                Logger.LogHandledException(refused);
                await ViewManager.ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0);
                return;
            }
            await _rewardScreenView.ShowAndAwaitRewardsCollectedAsync(rewards);
            await ViewManager.ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0);
        }
        finally
        {
            IsClaiming = false;
            _claimRewardsButton.Interactable = true;
        }
    }
}

/// <summary>The congratulations screen's one view model: the list of the final standings, the own prize and the claim.</summary>
public class TourCongratsViewModel : ViewModel
{
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IDtoConversionService _conversionService;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly IFlagInfoService _flagInfoService;
    private readonly IRepository<UserTourRecord> _tourRecords;
    private readonly IRepository<TourModeConfig> _tourConfigs;
    private readonly IRepository<InventoryItemBase> _inventory;
    private Guid _tourId;

    public TourCongratsViewModel(IRepositoryFactory repositoryFactory, ICloudFunctionService cloudFunctionService, IDtoConversionService conversionService,
        LoadAllUserDataAction loadAllUserDataAction, IFlagInfoService flagInfoService)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _cloudFunctionService = cloudFunctionService;
        _conversionService = conversionService;
        _loadAllUserDataAction = loadAllUserDataAction;
        _flagInfoService = flagInfoService;
        _tourRecords = repositoryFactory.RepositoryOf<UserTourRecord>();
        _tourConfigs = repositoryFactory.RepositoryOf<TourModeConfig>();
        _inventory = repositoryFactory.RepositoryOf<InventoryItemBase>();
    }

    public BindableList<LeaderboardItemBase> LeaderboardItems { get; } = new();

    /// <summary>The prize of the player's segment: the last prize row before the own row, none when there is none.</summary>
    public Bindable<LeaderboardItemPrize?> OwnPrize { get; } = new();

    /// <summary>The tour the claim collects; empty until a bucket is set.</summary>
    internal Guid TourId => _tourId;

    public void SetTourBucketInfo(GetTourBucketResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        UpdateLeaderboard(response);
        _tourId = response.TourId;
    }

    /// <summary>
    /// Collects the tour's rewards, reloads the player's data and builds what the reward screen presents. Once the
    /// backend has granted the rewards they are presented even when the reload fails: that failure is logged and
    /// the next refresh reloads.
    /// </summary>
    public async Task<RewardScreenData> CollectRewardsAsync()
    {
        var response = await _cloudFunctionService.ExecuteFunctionAsync<CollectTourRewardsRequest, CollectTourRewardsResponse>(
            CloudApiEndpoints.CollectTourRewards, new CollectTourRewardsRequest(_tourId));
        try
        {
            await _loadAllUserDataAction.ExecuteAsync(true);
        }
        catch (Exception failure)
        {
            Logger.LogHandledException(failure);
        }
        var claimed = _conversionService.Convert(response.ClaimedRewardDataDto) ?? new ClaimedRewardData([]);
        return new RewardScreenData(claimed, _inventory.Get(_ => true).ToList());
    }

    private void UpdateLeaderboard(GetTourBucketResponse response)
    {
        var rows = BuildLeaderboardItems(response).ToList();
        OwnPrize.SetPropertyValue(FindOwnPrize(rows));
        LeaderboardItems.UpdateList(rows);
    }

    /// <summary>The ranked entries (score not 0, best first, ties in the bucket's order), each preceded by the prize whose segment starts at its place.</summary>
    internal IEnumerable<LeaderboardItemBase> BuildLeaderboardItems(GetTourBucketResponse response)
    {
        var config = _tourConfigs.Get(_ => true).First();
        string tourId = response.TourId.ToString("D");
        var ownRecord = _tourRecords.Get(record => record.TourId == tourId).First();
        var ownUserId = Guid.Parse(ownRecord.UserId!);
        int position = 1;
        foreach (var entry in response.Leaderboard.Where(entry => entry.Score != 0).OrderByDescending(entry => entry.Score))
        {
            if (config.Rewards.FirstOrDefault(reward => reward.Segment.Min == position) is { } prize)
            {
                yield return LeaderboardItemPrize.Of(prize);
            }
            var flag = _flagInfoService.GetFlagInfoByCountryCode(entry.CountryCode ?? string.Empty);
            yield return entry.UserId == ownUserId
                ? new LeaderboardItemRecordOwnShort(position, entry.UserName, flag, entry.UserLevel, entry.Score)
                : new LeaderboardItemRecord(position, entry.UserName, flag, entry.UserLevel, entry.Score);
            position++;
        }
    }

    internal static LeaderboardItemPrize? FindOwnPrize(IEnumerable<LeaderboardItemBase> rows)
    {
        LeaderboardItemPrize? last = null;
        foreach (var row in rows)
        {
            switch (row)
            {
                case LeaderboardItemPrize prize:
                    last = prize;
                    break;
                case LeaderboardItemRecordOwnShort:
                    return last;
            }
        }
        return null;
    }
}
