/*
 * Holds the function names that the actions pass as first argument to
 * `ICloudFunctionService.ExecuteFunctionAsync`, together with a matching request and response
 * type. The values are plain literals, not derived from the property names, so renaming a property
 * leaves the call unchanged, while editing a string changes which function is called. A name also
 * serves in error reports: `GetActiveDuelAction` puts `GetDuelById` into the exception for a
 * mismatched answer.
 */
namespace Kavel.Actions;

/// <summary>The wire names of the backend's cloud functions, in one place.</summary>
public static class CloudApiEndpoints
{
    /// <summary>
    /// `CastAction` stores the answer as the one `CurrentCatch`, whose id the later `EndFishing`
    /// request carries, so a cast has to come first.
    /// </summary>
    public static string Cast => "Cast";

    public static string EndFishing => "EndFishing";

    public static string LoadRegion => "LoadRegion";

    public static string StartGame => "StartGame";

    public static string GetAnonymousData => "GetAnonymousData";

    public static string ReloadGame => "ReloadGame";

    public static string UpgradeFishVirtualItem => "UpgradeFishVirtualItem";

    public static string LoadChallenges => "LoadChallenges";

    public static string GiveChallengeReward => "GiveChallengeReward";

    public static string PurchaseProduct => "PurchaseProduct";

    public static string ChangePlayerCountryCode => "ChangePlayerCountryCode";

    public static string ChangePlayerLanguage => "ChangePlayerLanguage";

    public static string ChangePlayerDisplayName => "ChangePlayerDisplayName";

    public static string BuyProductWithVirtualCurrency => "BuyProductWithVirtualCurrency";

    public static string GetUserLeagueRecord => "GetUserLeagueRecord";

    public static string GetUserRankedModeAchievements => "GetUserRankedModeAchievements";

    public static string GetRankModeConfig => "GetRankModeConfig";

    public static string ClaimSeasonPassReward => "ClaimSeasonPassReward";

    public static string GetSeasonProgress => "GetSeasonProgress";

    public static string DrawLicense => "DrawLicense";

    public static string ChangeLicensePerkSlot => "ChangeLicensePerkSlot";

    /// <summary>
    /// The one entry whose value differs from its property name: "LurePackInfo" is what goes over
    /// the wire, so don't align the two.
    /// </summary>
    public static string GetLurePackProductInfo => "LurePackInfo";

    public static string GetAnglersCareer => "GetAnglersCareer";

    public static string LoadLicenseLevelUpConfig => "LoadLicenseLevelUpConfig";

    /// <summary>
    /// `InitializeShopFreePackAction` fills an empty repository from this; an answer without the
    /// pack fails there.
    /// </summary>
    public static string LoadShopFreePack => "LoadShopFreePack";

    public static string GiveShopFreePack => "GiveShopFreePack";

    public static string GiveHomeFreePack => "GiveHomeFreePack";

    public static string LoadHomeFreePack => "LoadHomeFreePack";

    public static string ClaimNextRewardFromQueue => "ClaimNextRewardFromQueue";

    public static string GetCustomTokenFromDeviceId => "GetCustomTokenFromDeviceId";

    public static string LinkDeviceId => "LinkDeviceId";

    public static string DeletePlayer => "DeletePlayer";

    /// <summary>Removes an account of the sign-in platform that no player owns; never sent.</summary>
    public static string DeleteOrphanedAuthAccount => "DeleteOrphanedAuthAccount";

    /// <summary>
    /// Names a function of its own, separate from `GetNotifications` below.
    /// </summary>
    public static string ConfirmNotificationDelivery => "ConfirmNotificationDelivery";

    public static string GetNotifications => "GetNotifications";

    /// <summary>
    /// Asked when the client stores no duel; once one is stored, `GetActiveDuelAction` asks
    /// `GetDuelById` with its id instead.
    /// </summary>
    public static string GetActiveDuel => "GetActiveDuel";

    public static string GetDuelById => "GetDuelById";

    public static string ConfirmDuel => "ConfirmDuel";

    public static string RequestDuel => "RequestDuel";

    /// <summary>
    /// Takes no duel id: `CancelDuelAction` sends an empty request and returns the answer's
    /// `IsSuccess`.
    /// </summary>
    public static string CancelActivePendingDuel => "CancelActivePendingDuel";

    public static string GetRateOurGameConfig => "GetRateOurGameConfig";

    public static string CollectRankedModeReward => "CollectRankedModeReward";

    public static string GetRankedPlayModeData => "GetRankedPlayModeData";

    /// <summary>
    /// Not the name `GetHallOfFameDataAction` sends; that action reads its page through
    /// `GetRankedModeData`.
    /// </summary>
    public static string GetHallOfFameData => "GetHallOfFameData";

    public static string GetUserRankedModeProperties => "GetUserRankedModeProperties";

    public static string ShowUserStats => "ShowUserStats";

    public static string ClaimProgressReward => "ClaimProgressReward";

    public static string BuyOfferWithRealMoney => "BuyOfferWithRealMoney";

    public static string GetOrCreateEventProgressWithRandomRegion => "GetOrCreateEventProgressWithRandomRegion";

    public static string PurchaseSeasonPass => "PurchaseSeasonPass";

    public static string PurchaseProLicense => "PurchaseProLicense";

    public static string GetActiveLeagueAndLeagueRecord => "GetActiveLeagueAndLeagueRecord";

    /// <summary>
    /// Takes an offset, an entry count and a league; `GetHallOfFameDataAction` passes a null league
    /// to rank all players together.
    /// </summary>
    public static string GetRankedModeData => "GetRankedModeData";

    public static string GetTourBucket => "GetTourBucket";

    public static string CollectTourRewards => "CollectTourRewards";
}
