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
        var full = Path.GetFullPath(folder);
        Task<GameDataStore>? ahead = null;
        lock (AheadGate)
        {
            if (_ahead is { } pending && pending.Folder == full)
            {
                ahead = pending.Reading;
                _ahead = null;
            }
        }
        return ahead != null ? ahead.GetAwaiter().GetResult() : LoadNow(folder);
    }

    private static readonly object AheadGate = new();
    private static (string Folder, Task<GameDataStore> Reading)? _ahead;

    /// <summary>
    /// Starts reading <paramref name="folder"/> on a worker, before anything asks for it (the program reads its game
    /// data while its window opens). The next <see cref="Load"/> of that same folder takes this reading, finished or
    /// not, with its result or its failure, instead of reading again; only that one: any later load reads afresh.
    /// </summary>
    public static void ReadAhead(string folder)
    {
        var full = Path.GetFullPath(folder);
        var reading = Task.Run(() => LoadNow(full));
        // A reading no load takes (its folder was never loaded) still has its failure seen.
        _ = reading.ContinueWith(static failed => _ = failed.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        lock (AheadGate)
        {
            _ahead = (full, reading);
        }
    }

    private static GameDataStore LoadNow(string folder)
    {
        // The files are read side by side: each is parsed on its own, and the first read of a type is the costly
        // part. A file that can't be read fails the load as it did read alone, the first of them in this order.
        var files = new Files(folder);
        var liveOps = files.Read<LiveOpsFile>("live_ops");
        var server = files.Read<ServerSettings>("server");
        var regions = files.Read<List<RegionDto>>("regions");
        var virtualItems = files.Read<List<VirtualItemBaseDto>>("virtual_items");
        var perks = files.Read<List<PerkConfigBaseDto>>("perks");
        var mainStore = files.Read<StoreDto>("store");
        var inAppPurchases = files.Read<List<InAppPurchaseConfigDto>>("in_app_purchases");
        var playerLevels = files.Read<List<PlayerLevelDefinition>>("player_levels");
        var fishUpgradeLevels = files.Read<List<FishUpgradeLevelConfigDto>>("fish_upgrade_levels");
        var licenceEconomy = files.Read<LicenseEconomyConfigDto>("licence_economy");
        var licenceDraws = files.Read<LicenceDrawRules>("licence_draws");
        var rankedMode = files.Read<RankedModeConfigDto>("ranked_mode");
        var rankedModeFile = files.Read<RankedModeFile>("ranked_mode");
        var tourMode = files.Read<TourModeConfigDto>("tour_mode");
        var tourRivals = new Reading<TourRivals>(Task.Run(() => TourRivals.Load(folder)));
        var graphics = files.Read<List<GraphicsConfigDto>>("graphics");
        var offersDisplay = files.Read<OffersDisplayConfigurationDto>("offers_display");
        var progressRewards = files.Read<List<UserProgressRewardConfigDto>>("progress_rewards");
        var catchRules = files.Read<CatchRules>("catch_rules");
        var purchases = files.Read<PurchaseRules>("purchases");
        var shopFreePack = files.Read<ShopFreePackRules>("shop_free_pack");
        var challenges = files.Read<ChallengeCatalogue>("challenges");
        var homeFreePack = files.Read<HomeFreePackRules>("home_free_pack");
        var shopOffers = files.Read<ShopOfferRules>("shop_offers");
        var seasonPass = files.Read<SeasonPassRules>("season_pass");
        var gameModeUnlocks = new Files(Path.GetDirectoryName(Path.GetFullPath(folder))!).Read<List<GameModeUnlock>>(GameModeUnlocksResource);
        var liveOpsFile = liveOps.Result();
        var store = new GameDataStore
        {
            Server = server.Result(),
            Regions = regions.Result(),
            VirtualItems = virtualItems.Result(),
            PerkConfigs = perks.Result(),
            MainStore = mainStore.Result(),
            InAppPurchaseConfigs = inAppPurchases.Result(),
            PlayerLevels = playerLevels.Result(),
            FishUpgradeLevels = fishUpgradeLevels.Result(),
            LicenceEconomy = licenceEconomy.Result(),
            LicenceDraws = licenceDraws.Result(),
            RankedMode = rankedMode.Result(),
            Duels = rankedModeFile.Result().Duels
                    ?? throw new InvalidDataException("Game data: the file \"ranked_mode.json\" has no \"Duels\" section."),
            Roster = rankedModeFile.Result().Roster ?? [],
            TourMode = tourMode.Result(),
            TourRivals = tourRivals.Result(),
            GraphicConfigs = graphics.Result(),
            OffersDisplay = offersDisplay.Result(),
            ProgressRewards = progressRewards.Result(),
            LiveOpConfigs = liveOpsFile.Configs,
            LiveOpSchedules = liveOpsFile.Schedule,
            Catch = catchRules.Result(),
            Purchases = purchases.Result(),
            ShopFreePack = shopFreePack.Result(),
            Challenges = challenges.Result(),
            HomeFreePack = homeFreePack.Result(),
            ShopOffers = shopOffers.Result(),
            SeasonPass = seasonPass.Result(),
            GameModeUnlocks = gameModeUnlocks.Result(),
        };
        GameDataRules.Check(store);
        return store;
    }

    /// <summary>The files of one folder, each read on a worker as it is asked for.</summary>
    private sealed class Files(string folder)
    {
        public Reading<T> Read<T>(string name) where T : class
        {
            var reading = Task.Run(() => GameDataStore.Read<T>(folder, name));
            // A file the load never asks for, as an earlier one failed, still has its failure seen.
            _ = reading.ContinueWith(static failed => _ = failed.Exception, CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return new Reading<T>(reading);
        }
    }

    /// <summary>A file being read; its result, or the failure it met, as reading it on the spot gives them.</summary>
    private readonly struct Reading<T>(Task<T> reading)
    {
        public T Result() => reading.GetAwaiter().GetResult();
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
