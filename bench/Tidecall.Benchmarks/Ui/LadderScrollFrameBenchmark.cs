/*
 * Measures the per-frame cost of scrolling the ranked ladder by driving the real list view in a
 * headless host. Setup builds the scene and list, stores the currency records, publishes a ladder
 * through the view model into the bound list, and throws if rows are missing or the fling does not
 * move. The benchmark method then advances a single frame on the shared host and list, so scroll
 * position and velocity carry over from one call to the next. The nested classes supply the
 * services and records this composition needs, with fixed or empty behaviour.
 */
using System.Numerics;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using BenchmarkDotNet.Attributes;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using UI.MVVM.RankedModeScreen.PlayModeTab;
using UI.MVVM.RankedModeScreen.SubViewModels;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// One headless frame of the ranked ladder's list while a fling carries it up the ladder of 30 ranks of 10 steps:
/// rows of five kinds and heights leave the view and their holders are bound again to the rows coming in, each
/// switching to its kind, setting its height and starting its milestone's pictures. When the fling dies down or
/// reaches the top it starts again from the bottom. The goal is a median under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LadderScrollFrameBenchmark
{
    /// <summary>
    /// Together these give 30 x 10 = 300 steps, the least number of rows Setup accepts.
    /// </summary>
    private const int RankCount = 30, PositionsPerRank = 10;
    /// <summary>
    /// The fling is renewed once the speed falls below a quarter of this, 1500, so measured frames
    /// keep rows moving through the view.
    /// </summary>
    private const float FlingSpeed = 6000f;

    private HeadlessHost _host = null!;
    private RankedModeLadderListView _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        // As in the game: the frames run on the engine's main thread, where the pictures are reachable.
        SynchronizationContext.SetSynchronizationContext(_host.Runtime.MainThread);
        ArtContent.Register(_host.Runtime.Content);
        SceneObjectInjector.Install(_host.Runtime, () => [new Bindings()]);
        var scene = _host.Runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        scene.Add(new GameObject("SceneContext")).AddComponent<SceneContext>();
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        scene.Add(canvas);
        _list = new RankedModeLadderListLayout().Build(_host.Runtime.Content);
        _list.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // One frame runs with the list attached but still empty, before any rows are sent to it.
        _host.Step();

        // The currency items are given the asset repository and the rewards are given the item
        // repository, so both are created and filled, and the waits completed, before the ladder
        // is published.
        var records = new Records();
        var assets = records.RepositoryOf<AssetMapEntry>();
        assets.CreateAsync([new AssetMapEntry("currency_coins", "icon_coins", "coins_name", null, null, null),
            new AssetMapEntry("currency_gems", "icon_gems", "gems_name", null, null, null)]).AsTask().Wait();
        var items = records.RepositoryOf<VirtualItemBase>();
        items.CreateAsync([new VirtualItemCurrency(VirtualItemCurrency.ID_COINS, assets), new VirtualItemCurrency(VirtualItemCurrency.ID_GEMS, assets)])
            .AsTask().Wait();
        var ladder = new RankedModePlayTabSubViewModel(records, null!, _host.Runtime.Frames);
        // Binding comes before PublishLadder so that the rows it publishes reach the list view.
        ladder.RankedModeLadderItems.BindTo(_list.UpdateContent);
        // The game's content names five ranks: the ladder climbs through them six times over.
        var ranks = Enumerable.Range(0, RankCount).Select(index => new RankedModeConfig.SoloRank(index % 5 + 1, PositionsPerRank, 3, 1,
            Enumerable.Range(1, PositionsPerRank).Where(position => position == 1 || position % 3 == 0)
                .Select(position => new RankedModeConfig.RewardPoint(position, [new VirtualItemReference(items, position * 10, VirtualItemCurrency.ID_COINS)],
                    new VirtualItemReference(items, 5, VirtualItemCurrency.ID_GEMS)))
                .ToList()));
        var record = new UserLeagueRecord("record", "player", "Angler", 1, 150, 16, 1, 0, 1, 1200, 0, 0, 140, 150, false, [], 20, "SE");
        ladder.PublishLadder(new RankedModeConfig("ranked", ranks, 5), record);
        _host.Step(1f / 60f, 2);
        if (_list.ItemsCount < 300 || _list.VisibleHolderCount == 0)
        {
            throw new InvalidOperationException($"The list holds {_list.ItemsCount} rows, {_list.VisibleHolderCount} in view.");
        }
        // Position 0 is the bottom of the ladder, where the fling starts. The 30 frames that
        // follow also run the measured path before timing begins.
        _list.ScrollView.VerticalNormalizedPosition = 0f;
        for (int frame = 0; frame < 30; frame++)
        {
            StepOneFlingingFrame();
        }
        // Row indexes fall as the list climbs. With exactly 300 rows, a first visible index above
        // 280 means the list is still near the bottom, and the measurement would cover frames that
        // barely scroll.
        if (_list.GetVisibleHolder(0).ItemIndex > _list.ItemsCount - 20)
        {
            throw new InvalidOperationException($"The fling did not carry the list: row {_list.GetVisibleHolder(0).ItemIndex} is at the top.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepOneFlingingFrame()
    {
        // Only reaching the top resets the position. If the fling merely slows down midway, the
        // list stays where it is and just gets its speed back. The velocity is negative because
        // the normalized position has to rise from 0 towards 1, and it is set before the step so
        // that this same frame already moves.
        var scroll = _list.ScrollView;
        if (scroll.VerticalNormalizedPosition >= 0.99f || MathF.Abs(scroll.Velocity.Y) < FlingSpeed / 4f)
        {
            if (scroll.VerticalNormalizedPosition >= 0.99f)
            {
                scroll.VerticalNormalizedPosition = 0f;
            }
            scroll.Velocity = new Vector2(0f, -FlingSpeed);
        }
        _host.Step();
    }

    private sealed class Bindings : Installer
    {
        public override void InstallBindings()
        {
            Container.BindInterfacesAndSelfTo<ContainerInstantiationService>().AsSingle();
            Container.Bind<ITimeSynchronizationService>().FromInstance(new StillClock());
            Container.Bind<ILogger>().FromInstance(new QuietLogger());
            Container.Bind<ILocalizationManager>().FromInstance(new KeysAsTexts());
        }
    }

    /// <summary>
    /// Time stands still at zero and the Unix epoch, so nothing read from this clock differs
    /// between frames or runs.
    /// </summary>
    private sealed class StillClock : ITimeSynchronizationService
    {
        public void InitializeTime(long serverTime)
        {
        }

        public long CurrentTimeStamp => 0;

        public DateTime CurrentDateTimeUtc => DateTime.UnixEpoch;

        public Action<long>? OnTimerTick { get; set; }
    }

    /// <summary>
    /// Returns each key as its own text, so labels get a non-empty string for a non-empty key
    /// without loading translations.
    /// </summary>
    private sealed class KeysAsTexts : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode)
        {
        }
    }

    /// <summary>
    /// Discards everything, exceptions included, which keeps output cost out of the timing. A
    /// problem that is only logged shows up solely through the checks in Setup.
    /// </summary>
    private sealed class QuietLogger : ILogger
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
    /// Keeps one repository per exact type argument, created on first request. Setup and the view
    /// model therefore see the same data, but items stored under VirtualItemBase are not found by
    /// asking for a derived type.
    /// </summary>
    private sealed class Records : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _repositories = new();

        public IRepository<T> RepositoryOf<T>() where T : class, IItem
        {
            if (!_repositories.TryGetValue(typeof(T), out var repository))
            {
                _repositories[typeof(T)] = repository = new InMemoryRepository<T>();
            }
            return (IRepository<T>)repository;
        }
    }
}
