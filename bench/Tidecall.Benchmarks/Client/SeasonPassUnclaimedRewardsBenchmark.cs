/*
 * Times how long SeasonPassRewardService takes to list the unclaimed rewards of one fully reached
 * season. The setup fills in-memory repositories once, builds the service over them and checks the
 * answer, and the benchmark then repeats the same question. Nothing is claimed in between, so each
 * invocation sees the same state.
 */
using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace Tidecall.Benchmarks.Client;

/// <summary>
/// The unclaimed rewards of a 50-tier season whose every tier and a part of the bank are reached and nothing is
/// claimed yet: the heaviest question the season-pass screens ask. The goal is a median under 1 ms.
/// </summary>
[MedianColumn]
public class SeasonPassUnclaimedRewardsBenchmark
{
    private const int TierCount = 50;

    private SeasonPassRewardService _service = null!;

    [GlobalSetup]
    public void FillRepositories()
    {
        // Records receive the repositories they refer to, so the stores are filled from the
        // referenced to the referring: assets, items, configuration, season, subscription.
        var assetMap = new InMemoryRepository<AssetMapEntry>();
        var items = new InMemoryRepository<VirtualItemBase>();
        var configs = new InMemoryRepository<LiveOpConfigBase>();
        var seasons = new InMemoryRepository<LiveOpSeason>();
        var subscriptions = new InMemoryRepository<InventoryItemSeasonPassSubscription>();
        Wait(assetMap.CreateAsync(new AssetMapEntry("currency_coins", "icon_coins", "Coins", null, null, null)));
        Wait(items.CreateAsync(new VirtualItemCurrency("currency_coins", assetMap)));
        Wait(items.CreateAsync(new VirtualItemSeasonPassProduct("season_pass_pro", SeasonPassType.Pro, Array.Empty<TidecallClient.Data.Common.Perks.PerkBase>(), assetMap)));
        // Even tiers are Free and odd ones Pro, at steps of 100: tier 0 stands at 0, tier 1 at 100
        // and tier 49 at 4900.
        var tiers = Enumerable.Range(0, TierCount).Select(index => new LiveOpConfigSeason.SeasonTierConfig(
            index, index % 2 == 0 ? SeasonPassType.Free : SeasonPassType.Pro, index * 100,
            new[] { new VirtualItemReference(items, 10 + index, "currency_coins") }));
        Wait(configs.CreateAsync(new LiveOpConfigSeason("season_config", TimeSpan.FromDays(30), TimeSpan.FromDays(2),
            new LiveOpConfigSeason.BonusBankConfigType(10, 100, 20, 60, new VirtualItemReference(items, 1, "currency_coins")), tiers)));
        Wait(seasons.CreateAsync(new LiveOpSeason(configs, "season_1", "season_config", DateTimeOffset.UnixEpoch,
            DateTimeOffset.UnixEpoch.AddDays(30), null, LiveOpBase.LiveOpState.InProgress, 0)));
        // 50 * 100 + 250 gives 5250, which lies beyond the last tier's 4900. The new array holds
        // false for each tier, so none counts as claimed.
        Wait(subscriptions.CreateAsync(new InventoryItemSeasonPassSubscription(items, seasons, "sub_1", "player", "season_pass_pro",
            "season_1", TierCount * 100 + 250, new bool[TierCount], false)));
        _service = new SeasonPassRewardService(subscriptions, seasons, items);
        // Expects 51 entries, one per tier plus the bank. A null answer also differs from 51 and
        // stops the run before anything is measured.
        if (_service.GetAllUnclaimedRewards()?.Count != TierCount + 1)
        {
            throw new InvalidOperationException("The season was meant to offer every tier and the bank.");
        }
    }

    /// <summary>
    /// Returning the count keeps the call from being optimised away.
    /// </summary>
    [Benchmark]
    public int GetAllUnclaimedRewards() => _service.GetAllUnclaimedRewards()!.Count;

    /// <summary>
    /// Goes through AsTask because a ValueTask may not be blocked on before it completes; GetResult
    /// rethrows the original exception unwrapped.
    /// </summary>
    private static void Wait<T>(ValueTask<T> task) => task.AsTask().GetAwaiter().GetResult();
}
