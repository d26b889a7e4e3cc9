using System.Text.Json;
using SharedContracts.Serialization;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Perks.Configs;
using SharedContracts.DTOs.VirtualItems;

namespace Tidecall.LocalBackend.GameData;

/// <summary>
/// The game's configuration as the backend serves it, read once at start from the JSON files of
/// content/backend/. The files hold the wire records themselves (same names, enumerations as numbers,
/// "_type" on the polymorphic families), so what is authored is what the client receives.
/// </summary>
public sealed class GameDataStore
{
    /// <summary>The sub-folder of the content folder that holds the backend's game data.</summary>
    public const string FolderName = "backend";

    private GameDataStore()
    {
    }

    public required ServerSettings Server { get; init; }

    public required IReadOnlyList<RegionDto> Regions { get; init; }

    public required IReadOnlyList<VirtualItemBaseDto> VirtualItems { get; init; }

    public required IReadOnlyList<PerkConfigBaseDto> PerkConfigs { get; init; }

    public required StoreDto MainStore { get; init; }

    public required IReadOnlyList<InAppPurchaseConfigDto> InAppPurchaseConfigs { get; init; }

    /// <summary>Every player level from 1, with the experience it takes to leave it and the rewards of reaching it.</summary>
    public required IReadOnlyList<PlayerLevelDefinition> PlayerLevels { get; init; }

    public required IReadOnlyList<FishUpgradeLevelConfigDto> FishUpgradeLevels { get; init; }

    public required LicenseEconomyConfigDto LicenceEconomy { get; init; }

    /// <summary>How a licence slot's perk group is drawn.</summary>
    public required LicenceDrawRules LicenceDraws { get; init; }

    public required RankedModeConfigDto RankedMode { get; init; }

    /// <summary>How duels against the simulated opponent run.</summary>
    public required DuelRules Duels { get; init; }

    /// <summary>The simulated anglers that stand in the league beside the backend's own players.</summary>
    public IReadOnlyList<RankedAngler> Roster { get; init; } = [];

    public required TourModeConfigDto TourMode { get; init; }

    /// <summary>The simulated anglers of the tour buckets.</summary>
    public required TourRivals TourRivals { get; init; }

    /// <summary>The level at which a player may play tours; 1 when the table has no rule for them.</summary>
    public int TourUnlocksAtPlayerLevel =>
        GameModeUnlocks.FirstOrDefault(unlock => unlock.GameMode == SharedContracts.Enums.GameMode.Tour)?.UnlocksAtPlayerLevel ?? 1;

    public required IReadOnlyList<GraphicsConfigDto> GraphicConfigs { get; init; }

    public required OffersDisplayConfigurationDto OffersDisplay { get; init; }

    public required IReadOnlyList<UserProgressRewardConfigDto> ProgressRewards { get; init; }

    public required IReadOnlyList<LiveOpConfigBaseDto> LiveOpConfigs { get; init; }

    public required IReadOnlyList<LiveOpSchedule> LiveOpSchedules { get; init; }

    /// <summary>The player levels that open the game modes: the game's own resource beside the game data, so the game and its server read one table.</summary>
    public required IReadOnlyList<GameModeUnlock> GameModeUnlocks { get; init; }

    /// <summary>The level at which a player may play events; 1 when the table has no rule for them.</summary>
    public int EventUnlocksAtPlayerLevel =>
        GameModeUnlocks.FirstOrDefault(unlock => unlock.GameMode == SharedContracts.Enums.GameMode.Event)?.UnlocksAtPlayerLevel ?? 1;

    /// <summary>The rules of casting, catching and rewarding.</summary>
    public required CatchRules Catch { get; init; }

    public required PurchaseRules Purchases { get; init; }

    public required ShopFreePackRules ShopFreePack { get; init; }

    /// <summary>The challenges a player's day is dealt from.</summary>
    public required ChallengeCatalogue Challenges { get; init; }

    public required HomeFreePackRules HomeFreePack { get; init; }

    /// <summary>The timed offers made to every player.</summary>
    public required ShopOfferRules ShopOffers { get; init; }

    /// <summary>What a paid season pass adds to the track's rewards.</summary>
    public required SeasonPassRules SeasonPass { get; init; }

    /// <summary>The name of the game-mode unlock table in the content folder that holds the game data's folder.</summary>
    public const string GameModeUnlocksResource = "GameModeUnlockConfigurations";

    /// <summary>
    /// Reads every file of <paramref name="folder"/>, and the game-mode unlock table of the folder above it. A missing or malformed file fails with an error that names
    /// it: the backend does not start on broken game data.
    /// </summary>
    public static GameDataStore Load(string folder)
    {
        var liveOps = Read<LiveOpsFile>(folder, "live_ops");
        var store = new GameDataStore
        {
            Server = Read<ServerSettings>(folder, "server"),
            Regions = Read<List<RegionDto>>(folder, "regions"),
            VirtualItems = Read<List<VirtualItemBaseDto>>(folder, "virtual_items"),
            PerkConfigs = Read<List<PerkConfigBaseDto>>(folder, "perks"),
            MainStore = Read<StoreDto>(folder, "store"),
            InAppPurchaseConfigs = Read<List<InAppPurchaseConfigDto>>(folder, "in_app_purchases"),
            PlayerLevels = Read<List<PlayerLevelDefinition>>(folder, "player_levels"),
            FishUpgradeLevels = Read<List<FishUpgradeLevelConfigDto>>(folder, "fish_upgrade_levels"),
            LicenceEconomy = Read<LicenseEconomyConfigDto>(folder, "licence_economy"),
            LicenceDraws = Read<LicenceDrawRules>(folder, "licence_draws"),
            RankedMode = Read<RankedModeConfigDto>(folder, "ranked_mode"),
            Duels = Read<RankedModeFile>(folder, "ranked_mode").Duels
                    ?? throw new InvalidDataException("Game data: the file \"ranked_mode.json\" has no \"Duels\" section."),
            Roster = Read<RankedModeFile>(folder, "ranked_mode").Roster ?? [],
            TourMode = Read<TourModeConfigDto>(folder, "tour_mode"),
            TourRivals = TourRivals.Load(folder),
            GraphicConfigs = Read<List<GraphicsConfigDto>>(folder, "graphics"),
            OffersDisplay = Read<OffersDisplayConfigurationDto>(folder, "offers_display"),
            ProgressRewards = Read<List<UserProgressRewardConfigDto>>(folder, "progress_rewards"),
            LiveOpConfigs = liveOps.Configs,
            LiveOpSchedules = liveOps.Schedule,
            Catch = Read<CatchRules>(folder, "catch_rules"),
            Purchases = Read<PurchaseRules>(folder, "purchases"),
            ShopFreePack = Read<ShopFreePackRules>(folder, "shop_free_pack"),
            Challenges = Read<ChallengeCatalogue>(folder, "challenges"),
            HomeFreePack = Read<HomeFreePackRules>(folder, "home_free_pack"),
            ShopOffers = Read<ShopOfferRules>(folder, "shop_offers"),
            SeasonPass = Read<SeasonPassRules>(folder, "season_pass"),
            GameModeUnlocks = Read<List<GameModeUnlock>>(Path.GetDirectoryName(Path.GetFullPath(folder))!, GameModeUnlocksResource),
        };
        GameDataRules.Check(store);
        return store;
    }

    private static T Read<T>(string folder, string name) where T : class
    {
        var path = Path.Combine(folder, name + ".json");
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(stream, WireJsonOptions.Shared)
                   ?? throw new InvalidDataException($"Game data: the file \"{name}.json\" holds null.");
        }
        catch (Exception failure) when (failure is JsonException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Game data: the file \"{name}.json\" could not be read: {failure.Message}", failure);
        }
    }

    /// <summary>One row of the game-mode unlock table; the modes are written by name.</summary>
    public sealed record GameModeUnlock(
        [property: System.Text.Json.Serialization.JsonConverter(typeof(System.Text.Json.Serialization.JsonStringEnumConverter<SharedContracts.Enums.GameMode>))]
        SharedContracts.Enums.GameMode GameMode,
        int UnlocksAtPlayerLevel);

    private sealed record RankedModeFile(DuelRules? Duels, List<RankedAngler>? Roster);

    private sealed record LiveOpsFile(List<LiveOpConfigBaseDto> Configs, List<LiveOpSchedule> Schedule);
}

/// <summary>
/// What a paid (Pro or Champion) season pass gives beyond the tiers it opens: the coin rewards of the track's tiers
/// multiplied by <paramref name="PaidTrackCoinsFactor"/>. Its catch bonus is the perks of the pass's product.
/// </summary>
public sealed record SeasonPassRules(double PaidTrackCoinsFactor);

/// <summary>Settings of the backend itself.</summary>
/// <param name="MinimumAppVersion">Clients older than this are told to update.</param>
/// <param name="KeptEndedDuels">Ended duels a player's state remembers, the latest ones.</param>
public sealed record ServerSettings(Version MinimumAppVersion, int KeptEndedDuels);
