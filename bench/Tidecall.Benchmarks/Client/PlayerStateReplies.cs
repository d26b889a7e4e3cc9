/*
 * Builds in-memory player-state replies of a chosen size, and the record store they are converted
 * into, for the client benchmarks. A ReplySize fixes the counts, PlayerStateReplies.Build turns
 * them into a StartGameResponse, and BenchmarkRecordStore wires a container over a headless host
 * and exposes the repository factory that conversions write through. The offers of a reply and the
 * store meet in the id "offer_product", so both sides must keep the same text. The small classes
 * at the end answer the backend, logging, localization and shop interfaces without leaving the
 * process.
 */
using BackendAPI.Services_Abstraction.CloudFunctions;
using BackendAPI.Domain.Logging;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Repository;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Meta;
using SharedContracts.DTOs.Notifications;
using SharedContracts.DTOs.Perks;
using SharedContracts.Enums;
using SharedContracts.Responses;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Meta;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;

namespace Tidecall.Benchmarks.Client;

/// <summary>How many records of each kind a player-state reply carries.</summary>
internal sealed record ReplySize(int Inventory, int Catches, int Challenges, int Locations, int Events, int Offers, int Tours, int Achievements)
{
    /// <summary>The records of the reply, its five single records included.</summary>
    public int Records => Inventory + Catches + Challenges + Locations + Events + Offers + Tours + Achievements + 5;
}

/// <summary>Player-state replies of a given size, as "StartGame" answers them.</summary>
internal static class PlayerStateReplies
{
    /// <summary>
    /// Texts and numbers derive from the index, so two replies of one size differ only in their
    /// generated Guids and the player. The lists are materialised, which keeps those Guids stable
    /// when one reply is read repeatedly; a lazy sequence would create new identities on each pass
    /// and a reload could not match its records. A count of zero gives an empty list, a negative
    /// one throws.
    /// </summary>
    public static StartGameResponse Build(Guid player, ReplySize size)
    {
        // The first value runs from 10 to 16 and every fifth index names the lure pack: index 8
        // gives 11 and "currency_coins", index 10 gives 13 and "lurepack_LOCATION".
        VirtualItemReferenceDto Reward(int index) => new(10 + index % 7, index % 5 == 0 ? "lurepack_LOCATION" : "currency_coins");
        // The kinds take turns by index, so 800 items hold 134 of the first two kinds and 133 of
        // each other. Items of one kind may share an item id and differ only by Guid, as the
        // "currency_coins" ones do. Power-ups fall on indexes 3, 9, 15 and so on, which are odd,
        // so only "powerup_3" and "powerup_1" occur.
        InventoryItemBaseDto Item(int index) => (index % 6) switch
        {
            0 => new InventoryItemCurrencyDto(Guid.NewGuid(), player, "currency_coins", index),
            1 => new InventoryItemFishDto(Guid.NewGuid(), player, "fish_" + index, 1 + index % 10),
            2 => new InventoryItemFishCurrencyDto(Guid.NewGuid(), player, "currency_" + index, index % 40),
            3 => new InventoryItemPowerUpDto(Guid.NewGuid(), player, "powerup_" + index % 4, 3),
            4 => new InventoryItemEnergyDto(Guid.NewGuid(), player, "energy", 20, DateTimeOffset.UnixEpoch),
            _ => new InventoryItemLicenseDto(Guid.NewGuid(), player, "license_" + index, 2, 50, LicenseType.Basic,
                [new InventoryItemLicenseDto.PerkSlot(0, [new CatchCoinsAddPerkDto("perk_coins", 1.5f), new GameplayReelingPerkDto("perk_reel")])]),
        };
        // Fish ids repeat after 36, so index 40 gives "fish_4" with 5.5 and 30 as its first two
        // floats. The tours call this too, and because each call makes a new Guid, a tour's catch
        // never shares its identity with one in the catch list.
        CatchRecordDto Catch(int index) =>
            new(Guid.NewGuid(), player, "fish_" + index % 36, [Reward(index), Reward(index + 1)], 1.5f + index % 9, 20f + index % 30, 1 + index % 10, 100 + index, 0.5f);
        return new StartGameResponse(
            new UserAccountInfoDto(player, "Angler", "NO", "en"),
            new UserProgressDto(Guid.NewGuid(), player, 1200, 12, 1500, 340, 20),
            Enumerable.Range(0, size.Events).Select(index => new EventProgressDto(Guid.NewGuid(), player, Guid.NewGuid(), "location_" + index % 12, index, TimeSpan.FromMinutes(5))).ToList(),
            Enumerable.Range(0, size.Inventory).Select(Item).ToList(),
            Enumerable.Range(0, size.Catches).Select(Catch).ToList(),
            new NewPlayerInfoDto(false),
            Enumerable.Range(0, size.Offers).Select(index => new ShopOfferDto(Guid.NewGuid(), player,
                new OfferProductDto("offer_" + index, new CostInformationDto(4.99m, null), [Reward(index)], TimeSpan.FromHours(6),
                    new InAppPurchaseConfigDto(PurchaseType.Consumable, "offer_product")), DateTimeOffset.UnixEpoch, index % 3)).ToList(),
            null,
            new List<NotificationBaseDto>(),
            new UserRankedModePropertiesDto(player, 1100f, 40, 22, 5, 2, false, [new CatchTopInfoDataDto("fish_perch", 80, FishRarity.Rare)]),
            Enumerable.Range(0, size.Challenges).Select(index => new ChallengeInfoDataDto(Guid.NewGuid(), player, "challenge_" + index, index % 5,
                ChallengeStatus.Active, 1_700_000_000_000L, new ChallengeDataDto("challenge_" + index, 5, "Challenge",
                    new Dictionary<string, object?> { ["count"] = 5, ["rarity"] = "Rare" }, [Reward(index)]))).ToList(),
            new LeagueRecordDto(Guid.NewGuid(), player, "Angler", "NO", 12, 2, 300, 4, 5, 1, 1, 1500, 20, 11, 250, 280, false, []),
            Enumerable.Range(0, size.Tours).Select(index => new UserTourRecordDto(Guid.NewGuid(), player, Guid.NewGuid(), "location_" + index % 12, Guid.NewGuid(),
                [Catch(index)])).ToList(),
            Enumerable.Range(0, size.Achievements).Select(index => new UserRankModeAchievementDto(Guid.NewGuid(), player, "achievement_" + index, index % 2 == 0)).ToList(),
            new UserStatsProgressDto(Guid.NewGuid(), player, 340, 12000, 50000, 30, 4, 7, 0, 1200L, null, 15, null),
            Enumerable.Range(0, size.Locations).Select(index => new UserLocationProgressDto(Guid.NewGuid(), player, "location_" + index, index % 2 == 0, false)).ToList());
    }
}

/// <summary>The record store as the game installs it, over a headless host, with the one purchase configuration the offers name.</summary>
internal sealed class BenchmarkRecordStore : IDisposable
{
    /// <summary>
    /// When the constructor returns, the container is built and the purchase configuration is
    /// stored, so conversion can start at once.
    /// </summary>
    public BenchmarkRecordStore()
    {
        // The host comes first because the bindings below hand out objects of its Runtime; the
        // container's services and the benchmark thus share one engine.
        Host = new HeadlessHost();
        var binder = new Binder();
        binder.Bind<IPreferenceStore>().FromInstance(Host.Runtime.Preferences).AsSingle();
        binder.Bind<ISerializationService>().To<SerializationService>().AsSingle();
        binder.Bind<EngineLog>().FromInstance(Host.Runtime.Log).AsSingle();
        binder.Bind<ContentStore>().FromInstance(Host.Runtime.Content).AsSingle();
        binder.Bind<ILogger>().FromInstance(new SilentLogger()).AsSingle();
        binder.Bind<EngineRuntime>().FromInstance(Host.Runtime).AsSingle();
        binder.Bind<TimeProvider>().FromInstance(Host.Runtime.TimeProvider).AsSingle();
        // The seeders of the installed store ask for these; a benchmark has no backend to reach.
        binder.Bind<ICloudFunctionService>().FromInstance(new NoBackend()).AsSingle();
        // This instance belongs to the container; products added to a NoPrices that a benchmark
        // creates for itself do not show up here.
        binder.Bind<IStoreService>().FromInstance(new NoPrices()).AsSingle();
        binder.Bind<ILocalizationManager>().FromInstance(new KeysOnly()).AsSingle();
        binder.Bind<IDtoConversionService>().To<DtoConversionService>().AsSingle();
        // The installer adds its bindings to the same binder, so it has to run before Build.
        binder.Install(new RepositoryInstaller());
        Container = binder.Build();
        Factory = Container.Resolve<IRepositoryFactory>();
        // Each offer that Build makes names this id in its purchase configuration. The constructor
        // cannot await, so it blocks, and a failed write surfaces here as an AggregateException.
        Factory.RepositoryOf<InAppPurchaseConfig>()
            .CreateAsync(new InAppPurchaseConfig("offer_product", TidecallClient.Data.Common.PurchaseType.Consumable, "offer_product")).AsTask().Wait();
    }

    public HeadlessHost Host { get; }

    public InjectionContainer Container { get; }

    public IRepositoryFactory Factory { get; }

    public void Dispose()
    {
        // The container goes first, while the host whose objects its services were given is still
        // alive.
        Container.Dispose();
        Host.Dispose();
    }
}

/// <summary>A backend that is never there: every call fails.</summary>
internal sealed class NoBackend : ICloudFunctionService
{
    /// <summary>
    /// The failure travels in the returned task, not as a throw at the call, so a caller meets it
    /// only on awaiting, and a task nobody awaits fails silently.
    /// </summary>
    public Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null,
        BackendAPI.Domain.HttpClientWrapper.HttpRequestAwaiter? awaiter = null) =>
        Task.FromException<TResponse>(new InvalidOperationException($"No backend answers \"{functionName}\" in a benchmark."));

    /// <summary>
    /// Delegates with object as a placeholder response type, so both overloads fail with the same
    /// message.
    /// </summary>
    public Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null,
        BackendAPI.Domain.HttpClientWrapper.HttpRequestAwaiter? awaiter = null) =>
        ExecuteFunctionAsync<TRequest, object>(functionName, request, timeoutInSeconds, awaiter);

    public string GetServerAddress() => "http://127.0.0.1:1";

    public long AnsweredCalls => 0;
}

/// <summary>
/// Drops every message and exception, so a failure that code merely logs leaves no trace in a
/// benchmark run.
/// </summary>
internal sealed class SilentLogger : ILogger
{
    public void Log(string message)
    {
    }

    public void LogWarning(string message)
    {
    }

    public void LogError(string message)
    {
    }

    public void LogHandledException(Exception exception)
    {
    }

    public void LogUnhandledException(Exception exception)
    {
    }
}

/// <summary>
/// Every lookup returns its key, whatever the language, so changing the language has no effect on
/// the texts.
/// </summary>
internal sealed class KeysOnly : ILocalizationManager
{
    public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

    public string GetTranslation(string localizationKey) => localizationKey;

    public void ChangeLanguage(string languageCode)
    {
    }
}

/// <summary>A store catalogue without prices that keeps the products handed to it.</summary>
internal sealed class NoPrices : IStoreService
{
    /// <summary>
    /// True from the start, so callers need not run InitializeAsync first.
    /// </summary>
    public bool IsInitialized => true;

    /// <summary>
    /// AddProduct fills AllProducts alone; this dictionary and VirtualCurrencyPurchases stay empty
    /// unless a caller writes to them directly.
    /// </summary>
    public Dictionary<string, StoreProduct> RealMoneyPurchases { get; } = new();

    public Dictionary<string, StoreProduct> AllProducts { get; } = new();

    public Dictionary<string, StoreProduct> VirtualCurrencyPurchases { get; } = new();

    public string StoreName => "mainStore";

    public IReadOnlyCollection<InAppPurchaseConfig> InAppPurchaseConfigs { get; } = [];

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The first product under an id wins: adding the same id again, as a repeated conversion may,
    /// neither throws nor replaces it. A null id throws.
    /// </summary>
    public void AddProduct(StoreProduct product) => AllProducts.TryAdd(product.ProductId, product);

    public void AddProducts(IEnumerable<StoreProduct> products)
    {
        foreach (var product in products)
        {
            AddProduct(product);
        }
    }

    public string GetPriceLocalized(StoreProduct storeProduct) => string.Empty;
}
