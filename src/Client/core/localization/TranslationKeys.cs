/*
 * Holds the strings by which code asks for translations, so that callers name a member instead of
 * repeating a literal. LocalizationUtility picks among the rarity keys, and a key given to
 * LocalizedText is looked up in the current language. Tour prize descriptions have no fixed key:
 * theirs is put together from the range of places the reward covers. The nested tokens belong to a
 * later step, in which LocalizedText swaps them for values inside the text the lookup returned.
 */
using System.Globalization;
using TidecallClient.Data.Meta;

namespace Translation;

/// <summary>The localization keys that code uses by name.</summary>
public static class TranslationKeys
{
    /// <summary>
    /// LocalizationUtility.GetRarityLocalizationKey returns one of these four rarity keys and
    /// throws KeyNotFoundException for any other value, so a new rarity needs both a key here and a
    /// case there.
    /// </summary>
    public static readonly string CommonRarity = "Rarity_Common";
    public static readonly string RareRarity = "Rarity_Rare";
    public static readonly string EpicRarity = "Rarity_Epic";
    public static readonly string LegendaryRarity = "Rarity_Legendary";
    public static readonly string Nice = "Nice";
    public static readonly string Great = "Great";
    public static readonly string Awesome = "Awesome";
    public static readonly string Fantastic = "Fantastic";
    public static readonly string Incredible = "Incredible";
    public static readonly string PleaseWait = "Please_Wait";
    public static readonly string StartsIn = "Starts_In";
    public static readonly string MaintenanceInProgress = "Maintenance_In_Progress";
    public static readonly string Unlocked = "Unlocked";
    public static readonly string Locked = "Locked";
    public static readonly string Region_Number = "Region_Number";
    public static readonly string Settings = "Settings";
    public static readonly string Complete = "Complete";
    /// <summary>
    /// Key styles are mixed: this one has no underscores, while "Lets_Fish" has them. A key
    /// therefore cannot be worked out from its member's name; read the value before searching the
    /// translations for it.
    /// </summary>
    public static readonly string GetProLicenseToUnlock = "GetProLicenseToUnlock";
    public static readonly string ReachLicenseLevel = "ReachLicenseLevel";
    public static readonly string And = "And";
    public static readonly string ToUnlock = "ToUnlock";
    public static readonly string NoBonuses = "NoBonuses";
    public static readonly string MinimumGuaranteed = "Minimum_Guaranteed";
    public static readonly string LetsFish = "Lets_Fish";
    public static readonly string UnlocksAt = "Unlocks_At";
    public static readonly string BigHook = "Big_Hook";
    public static readonly string LuckyHook = "Lucky_Hook";
    public static readonly string Level = "Level";
    public static readonly string InsufficientCoins = "Insufficient_Coins";
    public static readonly string InsufficientGems = "Insufficient_Gems";
    /// <summary>
    /// The value leaves out the "And" of the member's name: the key is "Insufficient_Cards_Coins".
    /// </summary>
    public static readonly string InsufficientCardsAndCoins = "Insufficient_Cards_Coins";
    public static readonly string InsufficientCards = "Insufficient_Cards";
    public static readonly string EndsIn = "Ends_In";
    public static readonly string Rewards = "Rewards";
    /// <summary>
    /// The doubled l at the end is part of the key, so the spelling can change only together with
    /// the translation entry.
    /// </summary>
    public static readonly string PurchaseSuccessfull = "Purchase_Successfull";
    public static readonly string PurchaseFailed = "Purchase_Failed";
    public static readonly string Ok = "Ok";
    public static readonly string PurchasePending = "Purchase_Pending";
    public static readonly string MaxLevel = "Max_Level";
    public static readonly string Upgrade = "Upgrade";
    public static readonly string Lures = "Lures";
    public static readonly string License = "License";
    /// <summary>
    /// Lookups use the value, "Collect_More_Cards", which is spelled differently from the member;
    /// search the translations for the value.
    /// </summary>
    public static readonly string ColletMoreCards = "Collect_More_Cards";
    public static readonly string AverageCatch = "Average_Catch";
    public static readonly string MaxCatch = "Max_Catch";
    public static readonly string UpgradeAvailable = "Upgrade_Available";
    public static readonly string Challenges = "Challenges";
    public static readonly string ClaimRewards = "Claim_Rewards";
    public static readonly string BonusBank = "Bonus_Bank";
    public static readonly string ClaimYourRewards = "Claim_Your_Rewards";
    public static readonly string ClaimYourBankCoins = "Claim_Your_Bank_Coins";
    public static readonly string Max = "Max";
    /// <summary>
    /// The key is the general "Getting_Data", without the daily challenges of the member's name, so
    /// rewording its translation affects every text that shares the key.
    /// </summary>
    public static readonly string DailyChallengesGettingData = "Getting_Data";
    public static readonly string ChallengeRefreshIn = "Challenge_Refresh_In";
    public static readonly string BasicLicense = "Basic_License";
    public static readonly string ProLicense = "Pro_License";
    public static readonly string Draw = "Draw";
    public static readonly string FreeDraw = "FreeDraw";
    public static readonly string CurrentBonus = "CurrentBonus";
    public static readonly string NewBonus = "NewBonus";
    public static readonly string Open = "Open";
    public static readonly string LevelUpPack = "Level_Up_Pack";
    public static readonly string HallOfFame = "Hall_Of_Fame";
    public static readonly string Rank_X = "Rank_X";
    public static readonly string PlayModeEvent = "PlayMode_Event";
    public static readonly string Error = "Error";
    public static readonly string Retry = "Retry";
    public static readonly string Maintenance = "Maintenance";
    public static readonly string MaintenanceDescription = "Maintenance_Description";
    public static readonly string ChangeDisplayNameErrorUnique = "Change_Display_Name_Error_Unique";
    /// <summary>
    /// The value ends in "Length" where the member says "Empty"; the translation is found under the
    /// value.
    /// </summary>
    public static readonly string ChangeDisplayNameErrorEmpty = "Change_Display_Name_Error_Length";
    public static readonly string Account = "Account";
    public static readonly string Stats = "Stats";
    public static readonly string Progress = "Progress";
    public static readonly string AllLures = "All_Lures";
    public static readonly string FreeCardPack = "Free_Card_Pack";
    public static readonly string CollectNow = "Collect_Now";
    public static readonly string RankedMode = "Ranked_Mode";
    public static readonly string FixedIn = "Fixed_In";
    public static readonly string CollectIn = "Collect_In";
    public static readonly string SignInWithGoogle = "Sign_In_With_Google";
    public static readonly string SignInWithApple = "Sign_In_With_Apple";
    public static readonly string SignOut = "Sign_Out";
    public static readonly string LoadProfile = "Load_Profile";
    /// <summary>
    /// A constant, unlike the static readonly keys around it: the compiler copies its value into
    /// the code that uses it, and it may stand where C# demands a constant, such as a case label or
    /// a default argument. Assemblies compiled against an older value keep that value until they
    /// are rebuilt.
    /// </summary>
    public const string Yes = "Yes";
    public static readonly string LoadYourProfile = "Load_Your_Profile";
    public static readonly string ProfileSuccessfullyLinked = "Profile_Successfully_Linked";
    public static readonly string Success = "Success";
    public static readonly string AreYouSureSignOut = "Are_You_Sure_Sign_Out";
    public static readonly string ConfirmSignOut = "Confirm_Sign_Out";
    public static readonly string DeleteProfile = "Delete_Profile";
    public static readonly string AreYouSureDeleteProfile = "Are_You_Sure_Delete_Profile";
    /// <summary>
    /// Constant for the same uses as Yes; turning it into a static readonly field would break
    /// callers that need a compile-time value.
    /// </summary>
    public const string No = "No";
    public static readonly string SignOutOtherDevices = "Sign_Out_Other_Devices";
    public static readonly string Play = "Play";
    public static readonly string FishSpecies = "FishSpecies";
    public static readonly string Location = "Location";
    public static readonly string RequiresPlayerLevel = "RequiresPlayerLevel";
    public static readonly string RequiresLicenseLevel = "RequiresLicenseLevel";
    public static readonly string Pts = "PTS";
    public static readonly string NoPlaceReached = "NoPlaceReached";
    public static readonly string YouveReached = "YouveReached";
    public static readonly string TourMode = "TourMode";
    public static readonly string CasualMode = "Casual_Mode";
    public static readonly string EnergyRefillTimer = "EnergyRefillTimer";
    public static readonly string EnergyFull = "EnergyFull";
    /// <summary>
    /// Only the start of a key: the trailing underscore expects a suffix, so this value is not
    /// meant to be looked up as it stands.
    /// </summary>
    public static readonly string TourPrizeTitlePrefix = "TourPrizeTitle_";
    /// <summary>
    /// BuildTourPrizeDescriptionKey spells this same prefix inside its own format strings and does
    /// not read the field, so a change to one must be made in the other as well.
    /// </summary>
    public static readonly string TourPrizeDescriptionPrefix = "TourPrizeDescription_";
    public static readonly string NrOfFish = "Nr_Of_Fish";
    public static readonly string PlayerLevel = "PlayerLevel";
    public static readonly string YouUnlocked = "You_Unlocked";
    public static readonly string Congratulations = "Congratulations";
    public static readonly string YouUpgraded = "You_Upgraded";
    public static readonly string LicenseLevel = "LicenseLevel";
    public static readonly string YouLeveledUp = "YouLeveledUp";
    public static readonly string NewLicenseLevel = "NewLicenseLevel";
    public static readonly string Info = "Info";
    public static readonly string Welcome = "Welcome";
    public static readonly string LeagueEnded = "LeagueEnded";
    public static readonly string LeagueEndedDescription = "LeagueEndedDescription";
    public static readonly string CheckInternetConnection = "Check_Internet_Connection";
    /// <summary>
    /// This key and the next are all lower case, unlike their neighbours; keep the case as it is,
    /// since a differently cased string is a different key under ordinal comparison.
    /// </summary>
    public static readonly string SeasonEnded = "season_ended";
    public static readonly string SeasonEndedMessage = "season_ended_message";
    public static readonly string LicenseOverview = "LicenseOverview";
    public static readonly string LicenseLocked = "LicenseLocked";
    public static readonly string Locations = "Locations";
    public static readonly string Bonuses = "Bonuses";
    public static readonly string TryAnother = "Try_Another";
    public static readonly string UpdateRequired = "Update_Required";
    public static readonly string UpdateRequiredDescription = "Update_Required_Description";
    public static readonly string GoToStore = "Go_To_Store";
    public static readonly string UnknownErrorDescription = "Unknown_Error_Description";
    public static readonly string UnlocksAtPlayerLevel = "Unlocks_At_Player_Level";

    /// <summary>The key of a tour prize's description: "TourPrizeDescription_" + the first place, then "_" + the last when they differ.</summary>
    public static string BuildTourPrizeDescriptionKey(TourModeConfig.Reward reward)
    {
        // A null reward fails here with an ArgumentNullException that names the parameter, before
        // its segment is read.
        ArgumentNullException.ThrowIfNull(reward);
        var segment = reward.Segment;
        // A reward for a single place has equal ends and gets one number: 1 to 1 gives
        // "TourPrizeDescription_1". A range gets both: 4 to 10 gives "TourPrizeDescription_4_10".
        // The invariant culture keeps the numbers the same whatever the device's language
        // settings, because the result is a lookup key and not a text for the player.
        return segment.Min == segment.Max
            ? string.Create(CultureInfo.InvariantCulture, $"TourPrizeDescription_{segment.Min}")
            : string.Create(CultureInfo.InvariantCulture, $"TourPrizeDescription_{segment.Min}_{segment.Max}");
    }

    /// <summary>Tokens that localized texts carry and code replaces with values.</summary>
    public static class PlaceHolderTokens
    {
        /// <summary>
        /// LocalizedText.ReplacePlaceholderValue matches a token ordinally and replaces each
        /// occurrence, so a translation must carry it exactly, in capitals and with both # signs.
        /// "#time#" would stay visible in the label.
        /// </summary>
        public static readonly string Time = "#TIME#";
        public static readonly string Number = "#NUMBER#";
        /// <summary>
        /// The closing # keeps this token apart from the numbered ones: replacing "#VALUE#" leaves
        /// "#VALUE1#" untouched.
        /// </summary>
        public static readonly string AnyValue = "#VALUE#";
        /// <summary>
        /// For texts with two values, replace this token and Value2 in one function passed to
        /// ReplacePlaceholderValues. Each single-token call starts again from the untouched
        /// translation, so with "#VALUE1#/#VALUE2#" and the values 3 and 10, two separate calls end
        /// in "#VALUE1#/10", while one function gives "3/10".
        /// </summary>
        public static readonly string Value1 = "#VALUE1#";
        public static readonly string Value2 = "#VALUE2#";
    }
}
