/*
 * Times EventsViewModel.UpdateDataAsync with no screen attached. StoreARunningEvent writes one
 * event, with its currencies, region and player, into the repositories of a BenchmarkRecordStore,
 * then builds the model on those same repositories and binds counting handlers to it. It runs one
 * refresh itself, and the count in _published decides whether setup succeeds. RefreshInProgress
 * repeats that call on the same model and records, and Uninstall resets the static SpriteLoader
 * and disposes the store.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Meta;
using Tidecall.Benchmarks.Client;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// One refresh of the event view model for a running event of six levels, headless, with the rewards' pictures
/// already in the process-wide cache: the choice of event, the region, the level bars, the fishing-time state
/// and the refill terms, published to bound handlers.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EventRefreshBenchmark
{
    private BenchmarkRecordStore _store = null!;
    private EventsViewModel<DefaultTrueLifeCycleStatusResolver> _model = null!;
    /// <summary>
    /// Sum of what the bound handlers received: list lengths, minutes, or one per call. Setup
    /// checks it once; later refreshes keep adding to it and nothing reads it again.
    /// </summary>
    private int _published;

    [GlobalSetup]
    public void StoreARunningEvent()
    {
        _store = new BenchmarkRecordStore();
        var factory = _store.Factory;
        var conversion = _store.Container.Resolve<IDtoConversionService>();
        var items = factory.RepositoryOf<VirtualItemBase>();
        var assetMap = factory.RepositoryOf<AssetMapEntry>();
        Wait(assetMap.CreateAsync([new AssetMapEntry("currency_coins_bench", "icon_coins", "Coins", null, null, null)]));
        Wait(items.CreateAsync([new VirtualItemCurrency("currency_coins_bench", assetMap), new VirtualItemCurrency(VirtualItemCurrency.ID_GEMS, assetMap)]));
        Wait(factory.RepositoryOf<Region>().CreateAsync([conversion.Convert(new RegionDto("fjord", 6, [new LocationDto("fjord_harbour", 1, [])]))!]));
        Wait(factory.RepositoryOf<UserProgress>().CreateAsync([conversion.Convert(new UserProgressDto(Guid.NewGuid(), Guid.NewGuid(), 0, 9, 100, 0, 0))!]));
        // The index starts at 0, so 100 points make level 1 with 10 coins and 1500 points make
        // level 6 with 60. The progress stored below, 480 points, lies past the third threshold
        // (450) and short of the fourth (700), which leaves three levels ahead.
        var levels = new[] { 100, 250, 450, 700, 1000, 1500 }.Select((points, index) =>
            new LiveOpConfigEvent.EventLevelDefinition(index + 1, points, new VirtualItemReference(items, 10 * (index + 1), "currency_coins_bench")));
        var configs = factory.RepositoryOf<LiveOpConfigBase>();
        Wait(configs.CreateAsync([new LiveOpConfigEvent("event_bench", TimeSpan.FromMinutes(20), new VirtualItemReference(items, 20, VirtualItemCurrency.ID_GEMS), levels)]));
        // The event's start and end are both taken from this one moment, an hour back and a day
        // ahead, so the event does not end while the benchmark runs.
        var now = _store.Host.Runtime.TimeProvider.GetUtcNow();
        var liveOpEvent = new LiveOpEvent(configs, Guid.NewGuid().ToString(), "event_bench", now - TimeSpan.FromHours(1), now + TimeSpan.FromDays(1), null,
            LiveOpBase.LiveOpState.InProgress);
        Wait(factory.RepositoryOf<LiveOpBase>().CreateAsync([liveOpEvent]));
        Wait(factory.RepositoryOf<UserEventProgress>().CreateAsync([new UserEventProgress(Guid.NewGuid().ToString(), "player", liveOpEvent.Id, "fjord_harbour", 480,
            TimeSpan.FromMinutes(12))]));

        // The loader is static, so it is set after the reset and reset again in cleanup. It
        // answers with a completed task and a 64 by 64 sprite, which keeps file access out of the
        // refresh.
        SpriteLoader.ResetForTests();
        SpriteLoader.ContentLoader = key => Task.FromResult(new Sprite(key, new Vector2(64f)));
        // Two dependencies are null, so this model serves only calls that never use them.
        _model = new EventsViewModel<DefaultTrueLifeCycleStatusResolver>(new DefaultTrueLifeCycleStatusResolver(),
            factory.RepositoryOf<UserEventProgress>(), factory.RepositoryOf<LiveOpEvent>(), factory.RepositoryOf<Region>(), assetMap,
            factory.RepositoryOf<GameModeUnlockConfiguration>(), factory.RepositoryOf<UserProgress>(), new SilentLogger(), new EventLevelProgressionService(),
            new GetLurePackProductInfoAction(factory), new UpdatePlayModeInfoDataAction(factory), new UpdateUiToSceneAnimationDataAction(factory),
            new NoBackend(), null!, null!, TimeProvider.System);
        _model.NextEventLevels.BindTo(levels => _published += levels.Count);
        _model.LastEventLevel.BindTo(_ => _published++);
        _model.LevelProgression.BindTo(progression => _published += progression.ProgressionSteps.Count);
        _model.TimeToFishRemaining.BindTo(_ => _published++);
        _model.PurchaseTimeAmount.BindTo(minutes => _published += minutes);
        // The first refresh fills the picture cache.
        _model.UpdateDataAsync().GetAwaiter().GetResult();
        // The bound is 26: three levels ahead, one last level, at least one progression step, one
        // fishing-time update and 20 refill minutes. A smaller sum would mean that the benchmark
        // times some other state of the event.
        if (_published < 3 + 1 + 1 + 1 + 20)
        {
            throw new InvalidOperationException($"The in-progress refresh published {_published}: the event is not shown as running.");
        }
    }

    [GlobalCleanup]
    public void Uninstall()
    {
        SpriteLoader.ResetForTests();
        _store.Dispose();
    }

    /// <summary>
    /// The task is returned so that BenchmarkDotNet awaits it and the whole refresh is timed.
    /// </summary>
    [Benchmark]
    public Task RefreshInProgress() => _model.UpdateDataAsync();

    /// <summary>
    /// A ValueTask may not be blocked on before it completes, so it is turned into a Task first.
    /// GetResult rethrows a failure as it was, without an AggregateException around it.
    /// </summary>
    private static void Wait<T>(ValueTask<T> task) => task.AsTask().GetAwaiter().GetResult();
}
