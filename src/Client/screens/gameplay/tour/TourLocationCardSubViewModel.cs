/*
 * Turns a tour id into the two values the tour card binds to: the header of the tour's location
 * and the player's own leaderboard row. SetLiveOpTourAsync stores the id and builds the header
 * from the repositories, while RefreshOwnPositionViewAsync sends the stored id to the backend and
 * ranks the answer, so the id has to be set first. Both catch their own exceptions, so a failed
 * run leaves the previously published value in place.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Locations.Tours;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using TidecallClient.Ui.Transit;
using UI.MVVM.Common.DTOs;

namespace UI.MVVM.Gameplay.Tour;

/// <summary>
/// The tour fishing screen's card: the header of the tour's location (flag, name, region number and name, the
/// tour's end) built once per tour, and the player's own row of the tour's bucket, fetched at every showing.
/// The tour screen's states decide when it shows.
/// </summary>
public class TourLocationCardSubViewModel : SubViewModel
{
    private readonly IRepository<PlayModeInfoData> _playModeInfoDataRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly IRepository<UiToSceneTransitionData> _uiToSceneTransitionDataRepository;
    private readonly IRepository<UserAccountInfo> _userAccountRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;
    private readonly IRepository<LiveOpTour> _tourRepository;
    private readonly IFlagInfoService _flagInfoService;
    private readonly IRepository<UserTourRecord> _userTourRecordRepository;
    private readonly UpdateUiToSceneAnimationDataAction _updateUiToSceneAnimationDataAction;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly ILogger _logger;
    /// <summary>
    /// Null until SetLiveOpTourAsync runs. A refresh before that makes Guid.Parse throw, which its
    /// catch logs, and no row is published.
    /// </summary>
    private string? tourId;

    public TourLocationCardSubViewModel(IRepository<PlayModeInfoData> playModeInfoDataRepository, IRepository<Region> regionRepository,
        IRepository<AssetMapEntry> assetMapRepository, IRepository<UiToSceneTransitionData> uiToSceneTransitionDataRepository,
        IRepository<UserAccountInfo> userAccountRepository, IRepository<UserProgress> userProgressRepository, IRepository<LiveOpTour> tourRepository,
        IFlagInfoService flagInfoService, IRepository<UserTourRecord> userTourRecordRepository,
        UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, ICloudFunctionService cloudFunctionService, ILogger logger)
    {
        _playModeInfoDataRepository = playModeInfoDataRepository;
        _regionRepository = regionRepository;
        _assetMapRepository = assetMapRepository;
        _uiToSceneTransitionDataRepository = uiToSceneTransitionDataRepository;
        _userAccountRepository = userAccountRepository;
        _userProgressRepository = userProgressRepository;
        _tourRepository = tourRepository;
        _flagInfoService = flagInfoService;
        _userTourRecordRepository = userTourRecordRepository;
        _updateUiToSceneAnimationDataAction = updateUiToSceneAnimationDataAction;
        _cloudFunctionService = cloudFunctionService;
        _logger = logger;
    }

    /// <summary>The header of the tour's location.</summary>
    public Bindable<LocationViewInfo> LocationData { get; } = new();

    /// <summary>The player's own row of the tour's bucket.</summary>
    public Bindable<LeaderboardItemRecordOwnShort> OwnRecord { get; } = new();

    /// <summary>Takes the tour and publishes its location's header; a failure is logged and publishes nothing.</summary>
    public async Task SetLiveOpTourAsync(string tourId)
    {
        // Stored before the first await, so a refresh started right after this call already asks
        // for the new tour, even while the header is still loading.
        this.tourId = tourId;
        try
        {
            var tour = (await _tourRepository.GetAsync(candidate => candidate.Id == tourId)).First();
            var account = (await _userAccountRepository.GetAsync(_ => true)).First();
            // The location comes from the player's own record of the tour, not from the tour.
            // Without such a record First throws and the header stays as it was.
            var locationId = _userTourRecordRepository.Get(record => record.TourId == tourId && record.UserId == account.UserId).First().LocationId;
            var location = Entry("location_" + locationId);
            var flag = Entry("location_flag_" + locationId);
            // Regions are numbered from 1 in the order they unlock; equal levels keep their stored order.
            var numbered = (await _regionRepository.GetAsync(_ => true)).OrderBy(region => region.UnlocksAtPlayerLevel)
                .Select((region, index) => (Region: region, Number: index + 1));
            // Regions that unlock at levels 10, 1 and 5 get the numbers 3, 1 and 2. A location
            // that belongs to no region makes First throw, so no header appears without a region
            // number.
            var (region, number) = numbered.First(entry => entry.Region.Locations.Any(candidate => candidate.Id == locationId));
            var regionEntry = Entry("region_" + region.Id);
            // Published in one step after all lookups, so the bound view gets a complete header or
            // none. The tour's end goes out in local time.
            LocationData.SetPropertyValue(new LocationViewInfo(flag.AddressableKey, location.AddressableKey, location.LocalizationKey!, number,
                regionEntry.LocalizationKey!, tour.EndDate.LocalDateTime));
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    /// <summary>Fetches the tour's bucket and publishes the player's row; a failure is logged and publishes nothing.</summary>
    public async Task RefreshOwnPositionViewAsync()
    {
        try
        {
            var response = await _cloudFunctionService.ExecuteFunctionAsync<GetTourBucketRequest, GetTourBucketResponse>(CloudApiEndpoints.GetTourBucket,
                new GetTourBucketRequest(Guid.Parse(tourId!)));
            var account = (await _userAccountRepository.GetAsync(_ => true)).First();
            var userId = Guid.Parse(account.UserId ?? string.Empty);
            // Null when the bucket has no entry for the player; position, level and points below
            // then take their fallbacks.
            var own = response.Leaderboard.FirstOrDefault(entry => entry.UserId == userId);
            // OrderByDescending is stable: equal scores keep the response's order.
            var ranking = response.Leaderboard.Where(entry => entry.Score > 0).OrderByDescending(entry => entry.Score).ToList();
            // Position 0 means unranked. It covers a player without an entry and one whose score
            // is 0, since the ranking leaves that entry out and IndexOf gives -1. Scores of 50, 0
            // and 80 get the positions 2, 0 and 1.
            int position = own == null ? 0 : ranking.IndexOf(own) + 1;
            var flag = _flagInfoService.GetFlagInfoByCountryCode(account.CountryCode);
            int level, points;
            if (own != null)
            {
                level = own.UserLevel;
                points = own.Score;
            }
            else
            {
                // There is no entry to read the level from, so it comes from the stored progress;
                // a missing progress record ends in the catch below.
                level = _userProgressRepository.Get(progress => progress.UserId == account.Id).First().CurrentLevel;
                points = 0;
            }
            OwnRecord.SetPropertyValue(new LeaderboardItemRecordOwnShort(position, account.DisplayName, flag, level, points));
        }
        catch (Exception error)
        {
            _logger.LogUnhandledException(error);
        }
    }

    /// <summary>
    /// Unlike the two loaders above, this catches nothing: a failure reaches the awaiting caller,
    /// and the card then doesn't go on to open the location screen.
    /// </summary>
    public Task UpdateUiToSceneAnimationDataAsync(AnimationType animationType) => _updateUiToSceneAnimationDataAction.ExecuteAsync(animationType);

    /// <summary>
    /// The answer is constant, so there is no status change to listen for and the four listener
    /// methods below stay empty.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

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

    /// <summary>
    /// Finds the asset entry whose key matches exactly, case included. A missing key throws, which
    /// SetLiveOpTourAsync logs instead of publishing a header.
    /// </summary>
    private AssetMapEntry Entry(string key) => _assetMapRepository.Get(entry => string.Equals(entry.Key, key, StringComparison.Ordinal)).First();
}
