using BackendAPI.Domain.Logging;
using BenchmarkDotNet.Attributes;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Repository;
using SharedContracts.Serialization;
using System.Text.Json;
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
/// and progress records; beside it, in the same run, the read of the same reply's JSON into the same
/// transfer records by System.Text.Json alone (the baseline) and with the project's wire options.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// One invocation per iteration for all three, so that they run as one job and the ratios print: the conversion
// needs freshly installed repositories before each of its runs. With one invocation per iteration, the warm-up
// must be long enough for the code to reach its optimised tier.
[InvocationCount(1, unrollFactor: 1)]
[WarmupCount(40)]
[IterationCount(40)]
public class PlayerStateConversionBenchmark
{
    private static readonly ReplySize Size = new(Inventory: 4_000, Catches: 3_500, Challenges: 1_000, Locations: 600, Events: 300, Offers: 300, Tours: 200, Achievements: 95);

    private readonly StartGameResponse _reply = PlayerStateReplies.Build(Guid.NewGuid(), Size);
    private byte[] _replyJson = null!;
    private BenchmarkRecordStore _store = null!;
    private IRepositoryFactory _factory = null!;
    private IDtoConversionService _conversion = null!;

    /// <summary>The number of records the reply carries.</summary>
    public static int RecordCount => Size.Records;

    [GlobalSetup]
    public void WriteReply() => _replyJson = JsonSerializer.SerializeToUtf8Bytes(_reply, WireJsonOptions.Shared);

    [IterationSetup(Target = nameof(ConvertAndStoreFullReply))]
    public void InstallRepositories()
    {
        _store = new BenchmarkRecordStore();
        _factory = _store.Factory;
        _conversion = new DtoConversionService(_factory, new KeysOnly(), new NoPrices());
    }

    [IterationCleanup(Target = nameof(ConvertAndStoreFullReply))]
    public void Uninstall() => _store.Dispose();

    /// <summary>The reply's JSON read by System.Text.Json's own polymorphism: the goal's yardstick.</summary>
    [Benchmark(Baseline = true)]
    public StartGameResponse PlainJsonReadOfTheReply() => JsonSerializer.Deserialize<StartGameResponse>(_replyJson, PlainJson.Options)!;

    /// <summary>The same JSON read with the wire options, "_type" read by the project's converters.</summary>
    [Benchmark]
    public StartGameResponse WireJsonReadOfTheReply() => JsonSerializer.Deserialize<StartGameResponse>(_replyJson, WireJsonOptions.Shared)!;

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
}
