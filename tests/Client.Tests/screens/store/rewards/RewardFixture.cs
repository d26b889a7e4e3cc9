using BackendAPI.Domain.Entities;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Client.Tests.Screens.Gameplay;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Transit;
using UI.MVVM;
using static BackendAPI.Domain.Entities.RewardScreenData;

namespace Tidecall.Client.Tests.Screens.Store.Rewards;

/// <summary>
/// The reward screen as its layout builds it, in a headless menu scene with the router and the modal layer,
/// over in-memory repositories; a few items (coins, gems, a lure pack, a bundle) to grant, and the played sounds.
/// </summary>
internal sealed class RewardFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public RewardFixture(Action<Binder>? bind = null, Func<ScreenFixture, ViewManager>? router = null)
    {
        Repositories = new MemoryRepositories();
        foreach (var (id, key) in new[] { ("currency_coins", "icon_coin"), ("currency_gems", "icon_gem"), ("lure_pack_basic", "lure_pack"), ("bundle_starter", "bundle_chest") })
        {
            AssetMap.CreateAsync(new AssetMapEntry(id, key, id + "_Name", null, null, null)).AsTask().Wait();
        }
        Items.CreateAsync(new VirtualItemCurrency("currency_coins", AssetMap)).AsTask().Wait();
        Items.CreateAsync(new VirtualItemCurrency("currency_gems", AssetMap)).AsTask().Wait();
        Items.CreateAsync(new VirtualItemLurePack("lure_pack_basic", null, null, AssetMap)).AsTask().Wait();
        Items.CreateAsync(new VirtualItemItemBundle("bundle_starter", [], AssetMap)).AsTask().Wait();
        Screens = new ScreenFixture(binder =>
        {
            binder.Bind<IRepositoryFactory>().FromInstance(Repositories);
            binder.Bind<RewardScreenViewModel>().AsSingle();
            binder.Bind<ModalPopupsViewModel>().AsSingle();
            bind?.Invoke(binder);
        }, router);
        Tidecall.Client.Art.ArtContent.Register(Screens.Content);
        Layer = Screens.Add(new ModalPopupsLayout());
        Home = Screens.Add(new ScreenLayout(parts: 0, widgets: false));
        View = Screens.Add(new RewardScreenLayout());
        Screens.Host.Step();
        Run(() => Router.ShowAsync<Screen>(BackstackRequestType.SingleInstance));
        Step(30);
    }

    public MemoryRepositories Repositories { get; }

    public ScreenFixture Screens { get; }

    public RecordingAudio Audio { get; } = new();

    public ModalPopupsView Layer { get; }

    public Screen Home { get; }

    public RewardScreenView View { get; }

    public ViewManager Router => Screens.Router;

    public InMemoryRepository<AssetMapEntry> AssetMap { get; } = new();

    public IRepository<VirtualItemBase> Items => Repositories.RepositoryOf<VirtualItemBase>();

    public IRepository<RewardScreenData> Records => Repositories.RepositoryOf<RewardScreenData>();

    public RecordingLogger Logger => Screens.Logger;

    public RewardSequenceViewComponent Sequence => View._viewComponentsList.OfType<RewardSequenceViewComponent>().Single();

    public PackSummaryViewComponent Summary => View._viewComponentsList.OfType<PackSummaryViewComponent>().Single();

    /// <summary>A granted item: its amount gained, what is owned now, and the contents of a pack or bundle.</summary>
    public RewardScreenItem Item(string id, int gained, int current, params RewardScreenItem[] subItems) =>
        WithContents(id, gained, current, subItems.Length == 0 ? null : subItems);

    /// <summary>A granted item whose list of contents is given as it is: none, empty or filled.</summary>
    public RewardScreenItem WithContents(string id, int gained, int current, IReadOnlyList<RewardScreenItem>? subItems) =>
        new(current, current - gained, gained, new ClaimedRewardData.RewardItem(Items, id, gained, null), null, subItems);

    /// <summary>
    /// Cards of a rare trout, a fish of the region "meadow" that needs licence level 3 and 10 cards for its next
    /// level, owned at level 2, with the meadow licence at level 3 when <paramref name="unlocked"/>, else at 1.
    /// </summary>
    public RewardScreenItem FishCards(bool unlocked, int gained, int current)
    {
        var data = new Tidecall.Client.Tests.Data.DataFixture();
        data.AssetMap.CreateAsync(new AssetMapEntry("fish_trout", "fish_trout", "Fish_Trout_Name", null, null, null)).AsTask().Wait();
        data.AssetMap.CreateAsync(new AssetMapEntry("region_meadow", "region_meadow", "Region_Meadow_Name", null, null, null)).AsTask().Wait();
        data.Localization.Add("Region_Meadow_Name", "Meadow");
        data.Region("meadow", 1, data.Location("meadow_pond", 1, "fish_trout"));
        for (int level = 1; level <= 10; level++)
        {
            data.UpgradeRow(level, 10, 10, 10, 10);
        }
        data.FishConfig("fish_trout", TidecallClient.Data.Common.FishRarity.Rare, unlocksAtLicenseLvl: 3);
        data.LicenseConfig("license_meadow", "meadow", 10, 20, 30);
        data.OwnedLicense("license_meadow", unlocked ? 3 : 1);
        var fish = new TidecallClient.Data.Runtime.Inventory.InventoryItemFish(data.VirtualItems, data.Licenses, data.Regions, "owned_trout", "player", "fish_trout", 2);
        return new(current, current - gained, gained, new ClaimedRewardData.RewardItem(data.VirtualItems, "fish_trout", gained, null), fish, null);
    }

    public RewardScreenData Record(params RewardScreenItem[] rewards) => new() { Rewards = rewards };

    public void Store(RewardScreenData record) => Run(async () =>
    {
        await Records.CreateAsync(record);
        return true;
    });

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame and hands back its task.</summary>
    public Task<T> Run<T>(Func<Task<T>> action)
    {
        var task = Screens.Host.Runtime.RunOnMainThread(action);
        Screens.Host.Step();
        return task;
    }

    public void Until(Func<bool> condition, double seconds = 30) => Screens.Host.RunUntil(condition, seconds);

    public void Step(int frames = 1) => Screens.Host.Step(Frame, frames);

    /// <summary>The screen shown with nothing to present and one of its two parts on display, for the parts' own tests.</summary>
    public void ShowPart(UI.MVVM.ViewComponent part)
    {
        Run(() =>
        {
            View.InstantShow();
            part.InstantShow();
            Sequence.tapToOpenButton!.GameObject.SetActive(true);
            Sequence.skipAnimationsButton!.GameObject.SetActive(true);
            return Task.FromResult(true);
        });
        Step(2);
    }

    /// <summary>Taps a button once something waits for it.</summary>
    public void Press(UIButton? button)
    {
        Until(() => AwaitsPress(button));
        button!.Raise(ButtonBehaviourType.PointerClick);
        Step();
    }

    /// <summary>Whether the presentation waits for a press of <paramref name="button"/>.</summary>
    public static bool AwaitsPress(UIButton? button) => button!.GameObject.ActiveInHierarchy && button.OnClickBehaviour.Event.ListenerCount > 0;

    /// <summary>Presses through a whole record: tap-to-open until every card is gone, then next, as many times as asked.</summary>
    public void Tap() => Press(Sequence.tapToOpenButton);

    public void Next() => Press(Summary.nextButton);

    public bool SummaryShows => Summary.IsVisible();

    public void Dispose()
    {
        Audio.Dispose();
        Screens.Dispose();
    }
}
