using SharedContracts.DTOs;
using SharedContracts.DTOs.Notifications;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Notifications;
using TidecallClient.Data.Runtime.Transit;

namespace TidecallClient.Services;

public partial interface IDtoConversionService
{
    UserLocationProgress? Convert(UserLocationProgressDto? dto);

    /// <summary>
    /// A duel whose top catches are keyed by the players' ids and whose display and reward entries are keyed
    /// "user_" + id, as the duel's lookups read them.
    /// </summary>
    Duel? Convert(DuelDto? dto);

    Duel.CatchTopInfoData? Convert(CatchTopInfoDataDto? dto);

    UserStatsProgress? Convert(UserStatsProgressDto? dto);

    ShopOffer? Convert(ShopOfferDto? dto);

    UserRankedModeProperties? Convert(UserRankedModePropertiesDto? dto);

    UserLeagueRecord? Convert(LeagueRecordDto? dto);

    ChallengeInfoData? Convert(ChallengeInfoDataDto? dto);

    /// <summary>An offer, always paid with real money and shown in the shop, with the stored purchase configuration.</summary>
    OfferProduct? Convert(OfferProductDto? dto);

    UserCatchRecord? Convert(CatchRecordDto? dto, bool isNewRecord);

    CurrentCatch? Convert(CurrentCatchDto? dto, bool isNewRecord);

    UserShopFreePack? Convert(ShopFreePackDataDto? dto);

    UserHomeFreePack? Convert(HomeFreePackDataDto? dto);

    LicensePerkSlot? Convert(LicensePerkGroupDto? dto);

    UserAccountInfo? Convert(UserAccountInfoDto? dto);

    UserProgress? Convert(UserProgressDto? dto);

    UserEventProgress? Convert(EventProgressDto? dto);

    NewPlayerInfo? Convert(NewPlayerInfoDto? dto);

    UserTourRecord? Convert(UserTourRecordDto? dto);

    UserRankModeAchievement? Convert(UserRankModeAchievementDto? dto);

    UserLeagueRecord.CollectableReward? Convert(CollectableRewardDto? dto);

    ChallengeData? Convert(ChallengeDataDto? dto);

    /// <summary>A server notification of the concrete kind of the transfer record; an absent or unknown one fails.</summary>
    NotificationBase Convert(NotificationBaseDto? dto);
}
