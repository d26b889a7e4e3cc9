/*
 * Gives fixed names for entries of a key-value store, each from a getter that returns a literal,
 * so there is no state to set up and no order of calls to keep. The player's language is not among
 * them: LocalizationManager holds that key itself.
 */
namespace Helpers.DeviceStore;

/// <summary>
/// Key names of the device key-value store. Nothing stores a value under them: settings that exist once per
/// device live in device-stored records.
/// </summary>
public static class DeviceStoreKeys
{
    public static string CurrenFishCatchWeight => "CurrenFishCatchWeight";
    public static string CurrentFishCatchLength => "CurrentFishCatchLength";
    public static string CurrentFishCatchPoints => "CurrentFishCatchPoints";
    public static string CurrentFishCatchCoins => "CurrentFishCatchCoins";
    public static string LastEventEndDate => "LastEventEndDate";
    public static string CurrentSubRegionName => "CurrentSubRegionName";
    /// <summary>
    /// Here and in the next three the key text differs from the property name, so go by the text:
    /// CURRENT_REGION gives "REGION_TO_LOAD".
    /// </summary>
    public static string COINS_AMOUNT => "CoinAmount";
    public static string PREV_CATCHED_FISH_ID => "PREV_CATCHED_FISH";
    public static string CURRENT_REGION => "REGION_TO_LOAD";
    public static string CURRENT_SUB_REGION => "SUB_REGION_TO_LOAD";
    public static string BET_AMOUNT => "BET_AMOUNT";
    public static string LEADERBOARD_WAIT_TIMER => "LEADERBOARD_WAIT_TIMER";
    public static string PREV_PLAYER_POSITION_ON_LEADERBOARD => "PREV_PLAYER_POSITION_ON_LEADERBOARD";
    public static string ONBOARDING_START_LOGGED => "ONBOARDING_START_LOGGED";
    /// <summary>
    /// The text is "tos_accepted", in lower case, and cannot be worked out from the property name.
    /// </summary>
    public static string TERMS_OF_SERVICE_ACCEPTED => "tos_accepted";
    public static string DEVICE_ID => "DEVICE_ID";
    public static string EVENT_VIEW_DISPLAYED => "EVENT_VIEW_DISPLAYED";
    public static string INSTALL_TIME => "INSTALL_TIME";
    public static string NOTIFICATION_PERMISSION_STATUS_SENT => "NOTIFICATION_PERMISSION_STATUS_SENT";
}
