/*
 * Turns the backend's player-state records, such as duels, league standings, catches, offers,
 * progress and notifications, into the client's runtime records. A null record gives null, except
 * for notifications, where it throws. Overloads call one another for nested records, while shared
 * helpers turn ids into text, replace missing lists with empty ones and check enumeration numbers.
 * Many nested lists are handed on as unwalked queries, so their conversion and its repository
 * lookups run when the list is walked; those ending in ToList are settled during the call. Asset
 * map entries and purchase configurations are looked up by key, so they have to be in their
 * repositories before the records that refer to them are converted.
 */
using System.Text.Json;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Notifications;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Data.Runtime.Notifications;
using TidecallClient.Data.Runtime.Transit;

namespace TidecallClient.Services.Implementations;

public partial class DtoConversionService
{
    /// <summary>
    /// Has to match the prefix under which the duel reads its display and reward entries; a
    /// different value here would leave those entries present but not found.
    /// </summary>
    private const string DuelUserKeyPrefix = "user_";

    /// <summary>A location's progress keeps the backend's id, so every conversion of the same progress names the same record.</summary>
    public UserLocationProgress? Convert(UserLocationProgressDto? dto) =>
        dto == null
            ? null
            : new UserLocationProgress(OwnerText(dto.UserId), dto.LocationId!, dto.IsRewardClaimedUnlockedAllFish, dto.IsRewardClaimedAllFishMaxLevel)
            {
                Id = dto.Id.ToString(),
            };

    public Duel? Convert(DuelDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        // Reserved marks the top of the accepted range: numbers from 0 up to it are cast to the
        // client state, and others throw InvalidOperationException, so no duel is built. A state
        // numbered above Reserved needs this bound raised.
        var state = MapRange<Duel.State>((int)dto.CurrentState, (int)Duel.State.Reserved);
        var catchTop = new Dictionary<string, IReadOnlyCollection<Duel.CatchTopInfoData>>(StringComparer.Ordinal);
        // Catch lists stay keyed by the bare id, unlike the two maps built below. The map is
        // walked directly, without OrEmpty, so it must be present on the record, and so must the
        // other two.
        foreach (var (userId, catches) in dto.CatchTop)
        {
            // ToList runs the asset map lookups now, so the duel holds finished entries and later
            // changes to the map don't alter them.
            catchTop[userId.ToString()] = catches.Select(Convert).ToList()!;
        }
        // The wire keys the player entries by the bare id; the duel reads them under "user_" + id.
        var displayInfo = new Dictionary<string, Duel.DuelDisplayInfoData>(StringComparer.Ordinal);
        foreach (var (userId, info) in dto.DisplayInfoData)
        {
            displayInfo[DuelUserKey(userId)] = new Duel.DuelDisplayInfoData(info.DisplayName, info.CountryCode);
        }
        var rewards = new Dictionary<string, Duel.DuelTotalRewardInfoData>(StringComparer.Ordinal);
        // Rewards use the same prefixed key as the display info, so one key finds both entries of
        // a player.
        foreach (var (userId, reward) in dto.TotalRewardInfoData)
        {
            rewards[DuelUserKey(userId)] = new Duel.DuelTotalRewardInfoData(reward.Coins, reward.SeasonPassTokens);
        }
        // Joiner and winner are optional ids: GuidText keeps a missing one as null instead of
        // turning it into text, so a duel without a winner can be told apart.
        return new Duel(dto.Id.ToString(), dto.StarterUserId.ToString(), GuidText(dto.JoinerUserId), dto.StarterEloRating, state,
            GuidText(dto.WinnerUserId), dto.StarterConfirmed, dto.JoinerConfirmed, dto.CreatedTime, dto.NegotiationStartedTime, dto.StartedTime,
            dto.EndTime, catchTop, dto.LocationId!, displayInfo, rewards);
    }

    /// <summary>
    /// The wire carries only the content key; the addressable key comes from the stored asset map
    /// at the moment this runs. That is during the call for a duel, but on each walk of the
    /// sequence passed to the ranked mode properties.
    /// </summary>
    public Duel.CatchTopInfoData? Convert(CatchTopInfoDataDto? dto) =>
        dto == null
            ? null
            : new Duel.CatchTopInfoData(dto.ContentKey, RepositoryOf<AssetMapEntry>().Get(dto.ContentKey).AddressableKey,
                dto.Points, Map(dto.CatchRarity));

    /// <summary>
    /// The best catch is passed as an id, or null if there is none, together with the catch
    /// repository; the catch itself is not looked up here.
    /// </summary>
    public UserStatsProgress? Convert(UserStatsProgressDto? dto) =>
        dto == null
            ? null
            : new UserStatsProgress(RepositoryOf<UserCatchRecord>(), dto.Id.ToString(), OwnerText(dto.UserId), dto.TotalFishCaught,
                dto.TotalPlayerXP, dto.TotalGoldEarned, dto.PowerUpsUsed, dto.MaxStarFishCaught, dto.TimeForBestCatchEver, dto.TimeForDuelBestCatchEver,
                dto.LeaderboardPlace, dto.PreviousLeagueRanking, GuidText(dto.BestCatchRecordId));

    /// <summary>
    /// The nested product is converted at once, so a product without a purchase configuration makes
    /// the whole offer fail.
    /// </summary>
    public ShopOffer? Convert(ShopOfferDto? dto) =>
        dto == null ? null : new ShopOffer(dto.Id.ToString(), OwnerText(dto.UserId), Convert(dto.OfferProduct)!, dto.Expires, dto.Priority);

    /// <summary>
    /// A missing list of best catches is passed on as null, not as an empty sequence as with the
    /// lists that go through OrEmpty.
    /// </summary>
    public UserRankedModeProperties? Convert(UserRankedModePropertiesDto? dto) =>
        dto == null
            ? null
            : new UserRankedModeProperties(OwnerText(dto.UserId), dto.EloRating, dto.DuelsPlayed, dto.DuelsWon, dto.HighestWinningStreak,
                dto.CurrentWinningStreak, dto.IsMaxEloThresholdReached, dto.BestDuelCatchTopInfo?.Select(Convert)!);

    public UserLeagueRecord? Convert(LeagueRecordDto? dto) =>
        dto == null
            ? null
            : new UserLeagueRecord(dto.Id.ToString(), OwnerText(dto.UserId), dto.DisplayName!, dto.League, dto.Trophies, dto.Rank, dto.SoloRankPosition,
                dto.SoloRankCheckpointWins, dto.TrophyMultiplier, dto.Rating, dto.RatingDuels, dto.RatingWins, dto.SoloRankCheckpointTrophies,
                dto.HighestReachedRewardPointTrophies, dto.IsRatingRankReached, OrEmpty(dto.RewardsToCollect).Select(Convert)!, dto.Level,
                dto.CountryCode!);

    public ChallengeInfoData? Convert(ChallengeInfoDataDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        // Accepts the numbers 0 to 2; a 3 would throw InvalidOperationException. The bound is a
        // literal, so a status added to the client enumeration is refused until it is raised.
        var state = MapRange<ChallengeInfoData.ChallengeStatus>((int)dto.CurrentState, 2);
        return new ChallengeInfoData(dto.Id.ToString(), OwnerText(dto.UserId), dto.ChallengeID!, dto.CurrentStep, state, dto.ResetTimestamp,
            Convert(dto.ChallengeDataDto));
    }

    public OfferProduct? Convert(OfferProductDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        // Only the product id is taken from the wire configuration. It is read before the lookup
        // so that an offer without a configuration fails with its own id in the message.
        var wantedProductId = (dto.InAppPurchaseConfig
            ?? throw new InvalidDataException($"The offer \"{dto.Id}\" carries no purchase configuration.")).ProductId;
        // The product gets the client's stored configuration with this id, not the one sent. The
        // comparison is ordinal, so ids differing only in case don't match.
        var purchase = RepositoryOf<InAppPurchaseConfig>()
            .GetSingleOrDefault(config => string.Equals(config.ProductId, wantedProductId, StringComparison.Ordinal));
        // Item references are converted when walked, and their "LOCATION" tag is filled then:
        // "bait_LOCATION" becomes "bait_lake" with a tour record at "lake", or "bait" without one.
        return new OfferProduct(dto.Id, dto.Id, RepositoryOf<AssetMapEntry>(), RepositoryOf<LiveOpTour>(),
            RepositoryOf<UserTourRecord>(), RepositoryOf<Region>(), _localizationManager,
            Convert(dto.CostInformation), OrEmpty(dto.VirtualItemReference).Select(Convert)!, purchase, StoreProduct.PaymentTypeType.RealCurrency,
            dto.Duration, showInShop: true, _storeService);
    }

    /// <summary>
    /// Whether the catch is a new record is not read from the transfer record; the caller decides
    /// it.
    /// </summary>
    public UserCatchRecord? Convert(CatchRecordDto? dto, bool isNewRecord) =>
        dto == null
            ? null
            : new UserCatchRecord(dto.Id.ToString(), OwnerText(dto.UserId), dto.CaughtFishConfigId, OrEmpty(dto.CatchRewardsDto).Select(Convert)!,
                dto.Weight, dto.Length, dto.Level, dto.Points, isNewRecord, dto.MorphingFishValue, dto.CaughtFishConfigId,
                RepositoryOf<VirtualItemFish>());

    /// <summary>
    /// Base and boosted catch describe one catch, so both get the same flag; without a boost the
    /// second stays null.
    /// </summary>
    public CurrentCatch? Convert(CurrentCatchDto? dto, bool isNewRecord) =>
        dto == null
            ? null
            : new CurrentCatch(dto.Id.ToString(), OwnerText(dto.UserId), dto.FirstTimeCatch, Convert(dto.BaseCatchDto, isNewRecord)!,
                Convert(dto.BoostedCatchDto, isNewRecord), OrEmpty(dto.RewardDtos).Select(Convert)!, OrEmpty(dto.AppliedPerkDtos).Select(Convert)!);

    public UserShopFreePack? Convert(ShopFreePackDataDto? dto) =>
        dto == null ? null : new UserShopFreePack(OwnerText(dto.UserId), dto.Id.ToString(), dto.CurrentIndex, dto.UnlockTimetamp, Convert(dto.FreePack)!);

    public UserHomeFreePack? Convert(HomeFreePackDataDto? dto) =>
        dto == null ? null : new UserHomeFreePack(dto.Id.ToString(), OwnerText(dto.UserId), OrEmpty(dto.UnlockTimetampsDto), Convert(dto.FreePackDto)!);

    public LicensePerkSlot? Convert(LicensePerkGroupDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        // A lure is required and its absence stops the conversion, while missing perks simply give
        // an empty list.
        var lure = dto.LureDto ?? throw new InvalidDataException($"The licence perk group {dto.GroupIndex} names no lure.");
        // The lure id is taken as sent: a tag in it is not a reward placeholder.
        return new LicensePerkSlot(dto.GroupIndex, dto.CanBeAcquired, dto.IsUnlocked, lure.VirtualItemId, OrEmpty(dto.PerkDtos).Select(Convert).ToList()!);
    }

    /// <summary>
    /// The player's id serves as both leading arguments, where most other records pass an id of
    /// their own beside the owner.
    /// </summary>
    public UserAccountInfo? Convert(UserAccountInfoDto? dto) =>
        dto == null ? null : new UserAccountInfo(OwnerText(dto.UserId), OwnerText(dto.UserId), dto.DisplayName, dto.CountryCode, dto.LanguageCode);

    public UserProgress? Convert(UserProgressDto? dto) =>
        dto == null
            ? null
            : new UserProgress(RepositoryOf<Region>(), RepositoryOf<VirtualItemFish>(),
                RepositoryOf<InventoryItemLicense>(), dto.Id.ToString(), OwnerText(dto.UserId), dto.CurrentExperience,
                dto.CurrentLevel, dto.ExperienceToNextLevel, dto.SuccessfulCatchCount, dto.FailedCatchCount);

    public UserEventProgress? Convert(EventProgressDto? dto) =>
        dto == null
            ? null
            : new UserEventProgress(dto.Id.ToString(), OwnerText(dto.UserId), dto.EventId.ToString(), dto.LocationId, dto.Points, dto.FishingTime);

    /// <summary>The one new-player flag of the store: every conversion gives it the same id, so a reload updates it.</summary>
    public NewPlayerInfo? Convert(NewPlayerInfoDto? dto) =>
        dto == null ? null : new NewPlayerInfo(dto.IsNewPlayer) { Id = ContentIdentity.Of(nameof(NewPlayerInfo)) };

    /// <summary>
    /// Catches inside a tour record are marked as new records without exception. Once this record
    /// is stored, its location is what ReplaceIdPlaceholder can put into reward ids.
    /// </summary>
    public UserTourRecord? Convert(UserTourRecordDto? dto) =>
        dto == null
            ? null
            : new UserTourRecord(dto.Id.ToString(), OwnerText(dto.UserId), GuidText(dto.BucketId)!, dto.LocationId, dto.TourId.ToString(),
                OrEmpty(dto.CatchRecord).Select(record => Convert(record, isNewRecord: true))!);

    /// <summary>
    /// An achievement is named by its player and its achievement id: the same achievement converted again gets
    /// the same id, and its collected flag, which changes, is not part of it.
    /// </summary>
    public UserRankModeAchievement? Convert(UserRankModeAchievementDto? dto)
    {
        if (dto == null)
        {
            return null;
        }
        var userId = OwnerText(dto.UserId);
        return new UserRankModeAchievement(userId, dto.AchievementId!, dto.CollectedAchievementReward)
        {
            Id = ContentIdentity.Of(nameof(UserRankModeAchievement), userId, dto.AchievementId ?? string.Empty),
        };
    }

    public UserLeagueRecord.CollectableReward? Convert(CollectableRewardDto? dto) =>
        dto == null
            ? null
            : new UserLeagueRecord.CollectableReward(dto.Id.ToString(), dto.Rank, dto.RewardPointPosition, dto.IsAchievementReward, Convert(dto.RewardDto)!);

    /// <summary>
    /// The task specification is passed as a delegate that serialises it on demand. The delegate
    /// holds on to the transfer record, which should therefore not be changed after the call.
    /// </summary>
    public ChallengeData? Convert(ChallengeDataDto? dto) =>
        dto == null
            ? null
            : ChallengeData.WithTaskSpecificationOnFirstRead(dto.Id!, dto.StepsCount, () => JsonSerializer.SerializeToNode(dto.TaskSpecification),
                OrEmpty(dto.RewardDtos).Select(Convert)!,
                RepositoryOf<AssetMapEntry>());

    /// <summary>
    /// The concrete type picks the arm, so a new kind of notification needs one here; null and
    /// unknown kinds both reach the last arm and throw.
    /// </summary>
    public NotificationBase Convert(NotificationBaseDto? dto) => dto switch
    {
        NotificationLeagueStartedDto started => new NotificationLeagueStarted(started.Id, started.Time, started.Number, started.LeagueId),
        NotificationLeagueFinishedDto finished => new NotificationLeagueFinished(finished.Id, finished.Time, finished.Number, finished.LeagueId),
        NotificationDuelFinishedDto duel => new NotificationDuelFinished(duel.Id, duel.Time, duel.Receiver, MapDeliveryState(duel.CurrentDeliveryState),
            duel.DuelId),
        NotificationSeasonStartedDto started => new NotificationSeasonStarted(started.Id, started.Time, started.Number, started.SeasonId),
        NotificationSeasonFinishedDto finished => new NotificationSeasonFinished(finished.Id, finished.Time, finished.Number, finished.SeasonId),
        NotificationTourFinishedDto tour => new NotificationTourFinished(tour.Id, tour.Time, tour.Number, tour.TourId),
        NotificationEventFinishedDto finished => new NotificationEventFinished(finished.Id, finished.Time, finished.Number, finished.EventId),
        _ => throw new InvalidOperationException(),
    };

    private static string DuelUserKey(string wireKey) => DuelUserKeyPrefix + wireKey;

    /// <summary>
    /// Matches states by name rather than through MapRange, so the two enumerations may number them
    /// differently; a state not listed throws.
    /// </summary>
    private static NotificationBase.DeliveryState MapDeliveryState(NotificationPersonalDto.DeliveryState state) => state switch
    {
        NotificationPersonalDto.DeliveryState.NotConfirmed => NotificationBase.DeliveryState.NotConfirmed,
        NotificationPersonalDto.DeliveryState.Confirmed => NotificationBase.DeliveryState.Confirmed,
        _ => throw new NotImplementedException(),
    };
}
