/*
 * Turns the player's stored records, the equipped power-ups and facts about the machine and build
 * into small maps of text values for analytics events. AnalyticService joins five of these maps
 * into the user properties with Dictionary.Add, so a key may occur in only one of them and must
 * not clash with "user_id", "environment" or a key of the event itself; a clash throws and the
 * event is dropped. The equipped power-ups stay outside that merge and have the shape the fishing
 * events expect. Records are read anew on each call, and an absent record yields a placeholder
 * instead of an exception.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Assets.Scripts.Configs.LocalGameData;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Services;
using Tidecall.Engine.Device;

namespace Tidecall.Client.Services.Analytics;

/// <summary>
/// Collects what analytics events carry about the player and the device: the user properties from the
/// player's records and the equipped power-ups of the fishing events. Main thread only.
/// </summary>
public sealed class AnalyticsDataService : IAnalyticsDataService
{
    /// <summary>
    /// Matched against the ConfigId of the currency records; an id that matches no record shows up
    /// only as "-1" in the event, not as an error.
    /// </summary>
    public const string CoinsConfigId = "currency_coins";
    public const string GemsConfigId = "currency_gems";
    /// <summary>
    /// Compared with the configuration ids that GetActivePowerUps returns, so these must be ids of
    /// that same kind.
    /// </summary>
    public const string WeightPowerUpId = VirtualItemPowerUp.ID_WEIGHT;
    public const string SpeedPowerUpId = VirtualItemPowerUp.ID_SPEED_REEL;
    public const string LuckPowerUpId = VirtualItemPowerUp.ID_LUCKY_CATCH;

    /// <summary>
    /// Reported for a number whose record does not exist, which keeps it apart from a real balance
    /// of 0, sent as "0".
    /// </summary>
    private const string Missing = "-1";

    private readonly IPowerUpService _powerUpService;
    private readonly IRepository<InventoryItemCurrency> _inventoryItemCurrencyRepository;
    private readonly IRepository<InventoryItemEnergy> _inventoryItemEnergyRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;
    private readonly IRepository<LocalGameData> _localGameDataRepository;
    private readonly Application _application;

    public AnalyticsDataService(
        IPowerUpService powerUpService,
        IRepository<InventoryItemCurrency> inventoryItemCurrencyRepository,
        IRepository<InventoryItemEnergy> inventoryItemEnergyRepository,
        IRepository<UserProgress> userProgressRepository,
        IRepository<LocalGameData> localGameDataRepository,
        Application application)
    {
        _powerUpService = powerUpService;
        _inventoryItemCurrencyRepository = inventoryItemCurrencyRepository;
        _inventoryItemEnergyRepository = inventoryItemEnergyRepository;
        _userProgressRepository = userProgressRepository;
        _localGameDataRepository = localGameDataRepository;
        _application = application;
    }

    public IReadOnlyDictionary<string, string> GetEquippedPowerUps()
    {
        // Read once so that the three flags describe the same moment. With only the speed power-up
        // equipped the result is weight "0", speed "1", luck "0"; the zeros are written too
        // because AddPowerUps throws on an absent key.
        var active = _powerUpService.GetActivePowerUps();
        return new Dictionary<string, string>
        {
            [EquippedPowerUpKeys.Weight] = Flag(active.Contains(WeightPowerUpId)),
            [EquippedPowerUpKeys.Speed] = Flag(active.Contains(SpeedPowerUpId)),
            [EquippedPowerUpKeys.Luck] = Flag(active.Contains(LuckPowerUpId)),
        };
    }

    /// <summary>
    /// The model is built from the system's architecture, so an X64 machine reports "X64 desktop".
    /// </summary>
    public IReadOnlyDictionary<string, string> GetDeviceInfo() => new Dictionary<string, string>
    {
        ["platform"] = _application.PlatformName,
        ["device_model"] = $"{RuntimeInformation.OSArchitecture} desktop",
        ["os_version"] = RuntimeInformation.OSDescription,
    };

    public IReadOnlyDictionary<string, string> GetAppVersionInfo() => new Dictionary<string, string>
    {
        ["app_version"] = _application.Version,
        ["build_guid"] = BuildGuid,
    };

    public IReadOnlyDictionary<string, string> GetPlayerVirtualCurrencyData()
    {
        string AmountOf(string configId) =>
            _inventoryItemCurrencyRepository.GetSingleOrDefault(item => item.ConfigId == configId) is { } currency
                ? Decimal(currency.AmountOwned)
                : Missing;
        // The predicate accepts any record, so nothing here would tell several energy records
        // apart.
        var energy = _inventoryItemEnergyRepository.GetSingleOrDefault(_ => true);
        return new Dictionary<string, string>
        {
            ["res_coins"] = AmountOf(CoinsConfigId),
            ["res_gems"] = AmountOf(GemsConfigId),
            ["res_energy"] = energy != null ? Decimal(energy.AmountOwned) : Missing,
        };
    }

    public IReadOnlyDictionary<string, string> GetPlayerLevelAndXpData()
    {
        // Level and experience come from one read, so they belong together, and both become "-1"
        // when there is no progress record.
        var progress = _userProgressRepository.GetSingleOrDefault(_ => true);
        return new Dictionary<string, string>
        {
            ["player_level"] = progress != null ? Decimal(progress.CurrentLevel) : Missing,
            ["player_xp"] = progress != null ? Decimal(progress.CurrentExperience) : Missing,
        };
    }

    public IReadOnlyDictionary<string, string> GetUserMiscData()
    {
        var localGameData = _localGameDataRepository.GetSingleOrDefault(_ => true);
        // Without a record the null-conditional chain skips ToString and both texts become empty
        // rather than "-1", while the paying flag becomes "0" because null == true is false.
        return new Dictionary<string, string>
        {
            ["install_time"] = localGameData?.InstallTime.ToString(CultureInfo.CurrentCulture) ?? string.Empty,
            ["global_install_version"] = localGameData?.ApplicationVersion ?? string.Empty,
            ["player_is_paying"] = Flag(localGameData?.PayingUser == true),
        };
    }

    /// <summary>The identity of this build of the program: the version id its compiler gave the game's assembly.</summary>
    private static string BuildGuid { get; } =
        (Assembly.GetEntryAssembly() ?? typeof(AnalyticsDataService).Assembly).ManifestModule.ModuleVersionId.ToString();

    private static string Flag(bool value) => value ? "1" : "0";

    /// <summary>
    /// A plain integer gets no group separators in any culture, so 1500 stays "1500"; the culture
    /// can only alter the minus sign.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.CurrentCulture);
}
