using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Engine.Hosting;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// One headless frame of the season pass's reward track of 51 rows (50 tiers, every fifth for the Champion pass,
/// and the bank) while a fling carries it down: rows that leave the view are rebound to the rows that come in,
/// each with its widget, bindings and refresh, and the featured reward is weighed again. When the fling dies down
/// or reaches the end it starts again from the top. The goal is a median under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SeasonPassTrackFrameBenchmark
{
    private const int TierCount = 50;
    private const float FlingSpeed = 6000f;

    private HeadlessHost _host = null!;
    private SeasonPassRewardListView _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_host, var container) = HeadlessMenuScene.Boot();
        var factory = container.Resolve<IRepositoryFactory>();
        StoreSeason(factory);
        var screen = _host.Runtime.FindFirstObjectByType<SeasonPassView>(includeInactive: true)!;
        _host.Run(() =>
        {
            screen.InstantShow();
            return Task.CompletedTask;
        });
        _host.Step(1f / 60f, 30);
        _list = _host.Runtime.FindFirstObjectByType<SeasonPassRewardListView>(includeInactive: true)!;
        if (_list.ItemsCount != TierCount + 1 || _list.VisibleHolderCount == 0)
        {
            throw new InvalidOperationException($"The track holds {_list.ItemsCount} rows, {_list.VisibleHolderCount} in view.");
        }
        _list.ScrollView.VerticalNormalizedPosition = 1f;
        for (int frame = 0; frame < 30; frame++)
        {
            StepOneFlingingFrame();
        }
        if (_list.GetVisibleHolder(0).ItemIndex < 3)
        {
            throw new InvalidOperationException($"The fling did not carry the track: row {_list.GetVisibleHolder(0).ItemIndex} is at the top.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepOneFlingingFrame()
    {
        var scroll = _list.ScrollView;
        if (scroll.VerticalNormalizedPosition <= 0.01f || MathF.Abs(scroll.Velocity.Y) < FlingSpeed / 4f)
        {
            if (scroll.VerticalNormalizedPosition <= 0.01f)
            {
                scroll.VerticalNormalizedPosition = 1f;
            }
            scroll.Velocity = new Vector2(0f, FlingSpeed);
        }
        _host.Step();
    }

    /// <summary>A running season of 50 tiers 100 tokens apart and the player's Pro pass at tier 20, the even tiers below it claimed.</summary>
    private void StoreSeason(IRepositoryFactory factory)
    {
        var assetMap = factory.RepositoryOf<AssetMapEntry>();
        var items = factory.RepositoryOf<VirtualItemBase>();
        var configs = factory.RepositoryOf<LiveOpConfigBase>();
        _host.Run(async () =>
        {
            await assetMap.CreateAsync(new AssetMapEntry("currency_coins", "Currency_Coins", "Item_Coins_Name", null, null, null));
            await items.CreateAsync(new VirtualItemCurrency("currency_coins", assetMap));
            await items.CreateAsync(new VirtualItemSeasonPassProduct("pass_pro", SeasonPassType.Pro, Array.Empty<TidecallClient.Data.Common.Perks.PerkBase>(), assetMap));
            var tiers = Enumerable.Range(0, TierCount).Select(index => new LiveOpConfigSeason.SeasonTierConfig(index,
                index % 5 == 4 ? SeasonPassType.Champion : index % 2 == 1 ? SeasonPassType.Pro : SeasonPassType.Free, index * 100,
                new[] { new VirtualItemReference(items, 100 + index * 50, "currency_coins") }));
            await configs.CreateAsync(new LiveOpConfigSeason("season_config", TimeSpan.FromDays(30), TimeSpan.FromDays(2),
                new LiveOpConfigSeason.BonusBankConfigType(10, 100, 20, 60, new VirtualItemReference(items, 1, "currency_coins")), tiers));
            var now = _host.Runtime.TimeProvider.GetUtcNow();
            await factory.RepositoryOf<LiveOpBase>().CreateAsync(new LiveOpSeason(configs, "season_1", "season_config", now.AddDays(-3), now.AddDays(25), null,
                LiveOpBase.LiveOpState.InProgress, 4));
            await factory.RepositoryOf<InventoryItemBase>().CreateAsync(new InventoryItemSeasonPassSubscription(items, factory.RepositoryOf<LiveOpSeason>(),
                "sub_1", "player", "pass_pro", "season_1", 2000, Enumerable.Range(0, TierCount).Select(index => index < 20 && index % 2 == 0).ToArray(), false));
        });
    }
}
