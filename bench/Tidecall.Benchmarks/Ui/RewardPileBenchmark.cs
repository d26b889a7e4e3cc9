/*
 * Composes the reward screen in a headless host and times the building of a pile of hidden reward
 * cards, followed by its removal. BuildScreen sets up content, injection, scene and screen in that
 * order, takes the reward sequence out of the screen, stores the two currencies the rewards refer
 * to and prepares the reward list. Setup and benchmark both go through BuildThenClearPile, which
 * reuses the one screen and reward list and takes the cards away again, so that rounds do not pile
 * up.
 */
using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Transit;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// A face-down pile of 30 reward cards built headless as a pack opening builds it (each card instantiated, placed
/// in the pile and filled with its reward), on the reward screen composed by the game's installers; the pile is
/// cleared after each build.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RewardPileBenchmark
{
    /// <summary>
    /// Used both to make the rewards and to check the finished pile, so the two cannot drift apart.
    /// </summary>
    private const int Cards = 30;

    private HeadlessHost _host = null!;
    private RewardSequenceViewComponent _sequence = null!;
    private List<RewardScreenItem> _rewards = null!;

    [GlobalSetup]
    public void BuildScreen()
    {
        _host = new HeadlessHost();
        var runtime = _host.Runtime;
        ArtContent.Register(runtime.Content);
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime)]);
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        MenuSceneChrome.RegisterTemplates(runtime.Content);
        var chrome = MenuSceneChrome.Build(scene, runtime.Content);
        var screen = new RewardScreenLayout().Build(runtime.Content);
        screen.Transform.SetParent(chrome.SafeArea, worldPositionStays: false);
        _host.Step();
        // Single makes the setup fail if the screen has no reward sequence or more than one.
        _sequence = screen._viewComponentsList.OfType<RewardSequenceViewComponent>().Single();
        var factory = injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var items = factory.RepositoryOf<VirtualItemBase>();
        var assetMap = factory.RepositoryOf<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>();
        _host.Run(async () =>
        {
            await assetMap.GetAsync(_ => true);
            // The rewards made below name these two ids and look them up through the same items
            // repository.
            await items.CreateAsync([new VirtualItemCurrency("currency_coins", assetMap), new VirtualItemCurrency("currency_gems", assetMap)]);
            screen.InstantShow();
            _sequence.InstantShow();
        });
        // Coins and gems alternate: i = 0 gives id 100 with coins, i = 29 gives id 129 with gems.
        _rewards = Enumerable.Range(0, Cards)
            .Select(i => new RewardScreenItem(100 + i, i, 100, new ClaimedRewardData.RewardItem(items, i % 2 == 0 ? "currency_coins" : "currency_gems", 100, null), null, null))
            .ToList();
        // One round before any measuring, so a pile that cannot be built stops the setup and
        // first-use work is done outside the benchmark's own runs.
        BuildThenClearPile();
    }

    [GlobalCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void BuildThirtyCardPile() => BuildThenClearPile();

    private void BuildThenClearPile()
    {
        _host.Run(async () =>
        {
            await _sequence.Processor!.InstantiateHiddenCardsAsync(_rewards);
            // The count must be exact. Cards still counted from an earlier round would raise it
            // above 30 and stop the run, just as missing ones would.
            if (_sequence.Processor.Cards.Count != Cards)
            {
                throw new InvalidOperationException("The pile was not built.");
            }
            // Gone at the end of the frame, as the sequence's hide leaves them.
            foreach (var card in _sequence.cardsHolder!.Children.ToList())
            {
                // The loop goes over a copy made by ToList, so a change to the holder's children
                // during the destroying cannot disturb it.
                card.GameObject.Destroy();
            }
        });
    }
}
