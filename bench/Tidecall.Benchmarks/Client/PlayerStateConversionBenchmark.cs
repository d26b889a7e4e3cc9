using BackendAPI.Domain.Logging;
using BenchmarkDotNet.Attributes;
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
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;

namespace Tidecall.Benchmarks.Client;

/// <summary>
/// A full player-state reply of 10,000 records converted and written into freshly installed repositories,
/// in the order the start-up writes them: inventory through its master, catches, challenges, offers, tours
/// and progress records.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayerStateConversionBenchmark
{
    private const int InventoryCount = 4_000;
    private const int CatchCount = 3_500;
    private const int ChallengeCount = 1_000;
    private const int LocationCount = 600;
    private const int EventCount = 300;
    private const int OfferCount = 300;
    private const int TourCount = 200;
    private const int AchievementCount = 95;

    private readonly StartGameResponse _reply = BuildReply();
    private HeadlessHost _host = null!;
    private InjectionContainer _container = null!;
    private IRepositoryFactory _factory = null!;
    private IDtoConversionService _conversion = null!;

    /// <summary>The number of records the reply carries.</summary>
    public static int RecordCount =>
        InventoryCount + CatchCount + ChallengeCount + LocationCount + EventCount + OfferCount + TourCount + AchievementCount + 5;

    [IterationSetup]
    public void InstallRepositories()
    {
        _host = new HeadlessHost();
        var binder = new Binder();
        binder.Bind<IPreferenceStore>().FromInstance(_host.Runtime.Preferences).AsSingle();
        binder.Bind<ISerializationService>().To<SerializationService>().AsSingle();
        binder.Bind<EngineLog>().FromInstance(_host.Runtime.Log).AsSingle();
        binder.Bind<ContentStore>().FromInstance(_host.Runtime.Content).AsSingle();
        binder.Bind<ILogger>().FromInstance(new SilentLogger()).AsSingle();
        binder.Install(new RepositoryInstaller());
        _container = binder.Build();
        _factory = _container.Resolve<IRepositoryFactory>();
        _conversion = new DtoConversionService(_factory, new KeysOnly(), new NoPrices());
        _factory.RepositoryOf<InAppPurchaseConfig>()
            .CreateAsync(new InAppPurchaseConfig("offer_product", TidecallClient.Data.Common.PurchaseType.Consumable, "offer_product")).AsTask().Wait();
    }

    [IterationCleanup]
    public void Uninstall()
    {
        _container.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public async Task ConvertAndStoreFullReply()
    {
        var reply = _reply;
        await Of<UserAccountInfo>().CreateAsync(_conversion.Convert(reply.UserAccountInfo)!);
        await Of<UserProgress>().CreateAsync(_conversion.Convert(reply.UserProgress)!);
        await Of<UserEventProgress>().CreateIfNotNullAsync(reply.EventProgresses?.Select(_conversion.Convert)!);
        await Of<InventoryItemBase>().CreateAsync(reply.UserInventory.Select(_conversion.Convert)!);
        await Of<UserCatchRecord>().CreateAsync(reply.AllCatchRecords.Select(record => _conversion.Convert(record, isNewRecord: true))!);
        await Of<NewPlayerInfo>().CreateAsync(_conversion.Convert(reply.NewPlayerInfo)!);
        await Of<ShopOffer>().CreateAsync(reply.ShopOffers.Select(_conversion.Convert)!);
        await Of<ChallengeInfoData>().CreateAsync(reply.UserChallenges.Select(_conversion.Convert)!);
        await Of<UserRankedModeProperties>().CreateAsync(_conversion.Convert(reply.UserRankedModeProperties)!);
        await Of<UserLeagueRecord>().CreateIfNotNullAsync(_conversion.Convert(reply.LeagueRecord));
        await Of<UserTourRecord>().CreateIfNotNullAsync(reply.TourRecords?.Select(_conversion.Convert)!);
        await Of<UserRankModeAchievement>().CreateIfNotNullAsync(reply.UserRankModeAchievements?.Select(_conversion.Convert)!);
        await Of<UserStatsProgress>().CreateAsync(_conversion.Convert(reply.UserStatsProgress)!);
        await Of<UserLocationProgress>().CreateAsync(reply.UserLocationProgresses.Select(_conversion.Convert)!);
    }

    private IRepository<T> Of<T>() where T : class, IItem => _factory.RepositoryOf<T>();

    private static StartGameResponse BuildReply()
    {
        var player = Guid.NewGuid();
        VirtualItemReferenceDto Reward(int index) => new(10 + index % 7, index % 5 == 0 ? "lurepack_LOCATION" : "currency_coins");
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
        CatchRecordDto Catch(int index) =>
            new(Guid.NewGuid(), player, "fish_" + index % 36, [Reward(index), Reward(index + 1)], 1.5f + index % 9, 20f + index % 30, 1 + index % 10, 100 + index, 0.5f);
        return new StartGameResponse(
            new UserAccountInfoDto(player, "Angler", "NO", "en"),
            new UserProgressDto(Guid.NewGuid(), player, 1200, 12, 1500, 340, 20),
            Enumerable.Range(0, EventCount).Select(index => new EventProgressDto(Guid.NewGuid(), player, Guid.NewGuid(), "location_" + index % 12, index, TimeSpan.FromMinutes(5))).ToList(),
            Enumerable.Range(0, InventoryCount).Select(Item).ToList(),
            Enumerable.Range(0, CatchCount).Select(Catch).ToList(),
            new NewPlayerInfoDto(false),
            Enumerable.Range(0, OfferCount).Select(index => new ShopOfferDto(Guid.NewGuid(), player,
                new OfferProductDto("offer_" + index, new CostInformationDto(4.99m, null), [Reward(index)], TimeSpan.FromHours(6),
                    new InAppPurchaseConfigDto(PurchaseType.Consumable, "offer_product")), DateTimeOffset.UnixEpoch, index % 3)).ToList(),
            null,
            new List<NotificationBaseDto>(),
            new UserRankedModePropertiesDto(player, 1100f, 40, 22, 5, 2, false, [new CatchTopInfoDataDto("fish_perch", 80, FishRarity.Rare)]),
            Enumerable.Range(0, ChallengeCount).Select(index => new ChallengeInfoDataDto(Guid.NewGuid(), player, "challenge_" + index, index % 5,
                ChallengeStatus.Active, 1_700_000_000_000L, new ChallengeDataDto("challenge_" + index, 5, "Challenge",
                    new Dictionary<string, object?> { ["count"] = 5, ["rarity"] = "Rare" }, [Reward(index)]))).ToList(),
            new LeagueRecordDto(Guid.NewGuid(), player, "Angler", "NO", 12, 2, 300, 4, 5, 1, 1, 1500, 20, 11, 250, 280, false, []),
            Enumerable.Range(0, TourCount).Select(index => new UserTourRecordDto(Guid.NewGuid(), player, Guid.NewGuid(), "location_" + index % 12, Guid.NewGuid(),
                [Catch(index)])).ToList(),
            Enumerable.Range(0, AchievementCount).Select(index => new UserRankModeAchievementDto(Guid.NewGuid(), player, "achievement_" + index, index % 2 == 0)).ToList(),
            new UserStatsProgressDto(Guid.NewGuid(), player, 340, 12000, 50000, 30, 4, 7, 0, 1200L, null, 15, null),
            Enumerable.Range(0, LocationCount).Select(index => new UserLocationProgressDto(Guid.NewGuid(), player, "location_" + index, index % 2 == 0, false)).ToList());
    }

    private sealed class SilentLogger : ILogger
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

    private sealed class KeysOnly : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode)
        {
        }
    }

    private sealed class NoPrices : IStoreService
    {
        public bool IsInitialized => true;

        public Dictionary<string, StoreProduct> RealMoneyPurchases { get; } = new();

        public Dictionary<string, StoreProduct> AllProducts { get; } = new();

        public Dictionary<string, StoreProduct> VirtualCurrencyPurchases { get; } = new();

        public string StoreName => "mainStore";

        public IReadOnlyCollection<InAppPurchaseConfig> InAppPurchaseConfigs { get; } = [];

        public Task InitializeAsync() => Task.CompletedTask;

        public void AddProduct(StoreProduct product) => throw new NotSupportedException("The benchmark adds no products.");

        public void AddProducts(IEnumerable<StoreProduct> products) => throw new NotSupportedException("The benchmark adds no products.");

        public string GetPriceLocalized(StoreProduct storeProduct) => string.Empty;
    }
}
