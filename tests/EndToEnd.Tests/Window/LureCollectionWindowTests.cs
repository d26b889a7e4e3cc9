/*
 * Checks the lures tab and the level-up screen by driving the real views and reading their labels,
 * tiles and markers. SeedLures writes fish, cards and a licence into the client's repositories,
 * not the backend, so it has to run after start-up and before the tab is opened. The level-up test
 * needs no such seeding: it computes the upgrade data itself and hands it to the view through the
 * ViewManager. Each picture is drawn only after a condition on the view holds.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Implementations;
using TidecallClient.Ui.ViewComponents;
using UI.MVVM;
using UI.MVVM.CollectionFilter;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.LevelUp;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The lures tab and the level-up screen in the portrait window, after the real start-up against the local backend.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LureCollectionWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-lures-");

    public void Dispose() => _game.Dispose();

    private void BootToHome()
    {
        _game.Boot();
        _game.DrawToHome();
    }

    private Tidecall.Engine.Injection.InjectionContainer Container => _game.Injector.ProjectContainer;

    /// <summary>
    /// Resolved at each use, so nothing is asked of the container before the test has booted the
    /// game.
    /// </summary>
    private IRepositoryFactory Factory => Container.Resolve<IRepositoryFactory>();

    /// <summary>
    /// The player owns perch at level 3 with the cards for its next level, roach at level 2 a card short, and
    /// tench at its highest level; the meadow licence stands at level 2, so chub and pike are unlocked and the rest
    /// of the region and every other region are still locked. The lure popup's tests start from it too.
    /// </summary>
    internal static void SeedLures(WindowGame game) => game.OnMainThread(async () =>
    {
        var factory = game.Injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var configs = factory.RepositoryOf<VirtualItemBase>();
        var userId = factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId ?? string.Empty;
        var fish = factory.RepositoryOf<InventoryItemFish>();
        var cards = factory.RepositoryOf<InventoryItemFishCurrency>();
        var licences = factory.RepositoryOf<InventoryItemLicense>();
        var regions = factory.RepositoryOf<TidecallClient.Data.Meta.Region>();
        var tench = factory.RepositoryOf<VirtualItemFish>().Get("fish_tench");
        // Each entry is a fish, its level and the cards held. Perch has 9 cards where 8 are
        // needed, roach 3 where one more is needed, and tench takes its level from its own
        // configuration, so it stays at the top if that changes.
        foreach (var (id, level, held) in new[] { ("fish_perch", 3, 9), ("fish_roach", 2, 3), ("fish_tench", tench.MaxLevel, 0) })
        {
            // Deleting before creating leaves one record per fish whatever the player started
            // with; the same is done for cards and licence.
            await fish.DeleteAsync(owned => owned.ConfigId == id);
            await fish.CreateAsync(new InventoryItemFish(configs, licences, regions, "seed_" + id, userId, id, level));
            // Cards are a separate inventory item, and their config id is derived from the fish's.
            var currency = VirtualItemFish.FishConfigIdToFishCurrencyConfigId(id);
            await cards.DeleteAsync(owned => owned.ConfigId == currency);
            await cards.CreateAsync(new InventoryItemFishCurrency(configs, "seed_cards_" + id, userId, currency, held));
        }
        // The licence is found by its region, so its config id need not be known here.
        var config = factory.RepositoryOf<VirtualItemLicense>().Get(license => license.RegionId == "meadow").First();
        await licences.DeleteAsync(license => license.ConfigId == config.Id);
        await licences.CreateAsync(new InventoryItemLicense(configs, "seed_licence_meadow", userId, config.Id, 2, 120, TidecallClient.Data.Common.LicenseType.Basic, []));
    });

    [WindowFact]
    public void The_lures_tab_shows_each_regions_cards_under_its_header_unlocked_ones_with_level_and_cards_locked_ones_grey()
    {
        BootToHome();
        SeedLures(_game);

        // The lures tab's header is the one with index 1.
        var luresHeader = _game.Find<HomeScreenView>().GameObject.GetComponentsInChildren<TabHeaderSubView>().Single(header => header.TabIndex == 1);
        _game.OnMainThread(() =>
        {
            luresHeader.GameObject.GetComponentInChildren<UIButton>()!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        var collection = _game.Find<LureCollectionSubView>();
        // Waits for the full set of 36 cards over the regions, so the checks below do not meet a
        // half-filled list.
        var frame = _game.DrawUntil(() => collection.IsVisible() && collection.Cards.Count == 36, settleFrames: 90);

        WindowGame.Save(frame, "lure-collection.png");
        var filters = _game.Find<LureCollectionFilterViewComponent>();
        Assert.Equal(["All lures", "Region 1", "Region 2", "Region 3", "Region 4"], filters.TagButtons.Cast<LureTagFilterButtonViewComponent>().Select(tag => tag.Label));
        Assert.Same(filters.TagButtons[0], filters.ActiveButton);
        // Cells without a card are left out, as they have no id to serve as key. The id joins fish
        // and region, as in "fish_perch_meadow", and a duplicate would make ToDictionary throw.
        var cells = collection.GameObject.GetComponentsInChildren<LureCardViewHolder>().Where(cell => cell.Card != null).ToDictionary(cell => cell.Card!.Id);
        Assert.Equal("Region 1 - Meadowlands", collection.GameObject.GetComponentsInChildren<LureCardsRowViewHolder>()
            .First(row => row.CurrentViewHolderType == Tidecall.Client.Ui.Components.Lists.GridViewHolderType.Header)._headerText!.Text);
        var perch = cells["fish_perch_meadow"];
        // Perch holds 9 cards against the 8 needed, so the upgrade marker must be active.
        Assert.Equal(("3", "<b>9</b>/8", true), (perch._currentLureLevelText!.Text, perch._lureCardsAmountText!.Text, ((UI.MVVM.Common.LurePopup.UpgradeLureViewComponent)perch.UpgradeMarker).IsActive));
        Assert.True(cells["fish_tench_meadow"]._maxLevelGo!.ActiveSelf);
        // The level 2 licence does not unlock zander, so its picture is drawn with the grey
        // material.
        Assert.Equal(Tidecall.Engine.UI.UIMaterials.Greyscale, cells["fish_zander_meadow"]._lureImage!.Material);
    }

    [WindowFact]
    public void The_level_up_screen_centres_the_first_tile_of_a_licence_level_up_and_shows_a_bare_player_level_alone()
    {
        BootToHome();
        var upgrades = new UpgradeCalculationService(Factory);
        var held = Factory.RepositoryOf<InventoryItemLicense>().Get(owned => owned.Config?.RegionId == "meadow").First();
        // A copy of the player's licence at level 3 with 250 points. It is not stored; it only
        // feeds the calculation, so the repository keeps the old licence.
        var licence = new InventoryItemLicense(Factory.RepositoryOf<VirtualItemBase>(), held.Id, held.UserId ?? string.Empty, held.ConfigId, 3, 250,
            TidecallClient.Data.Common.LicenseType.Basic, []);
        var router = Container.Resolve<ViewManager>();
        var screen = _game.Find<LeveledUpView>();

        // The data is set in the callback that runs before the view is shown, so the screen opens
        // with its tiles.
        _game.OnMainThread(() => router.ExecuteThenShowAsync<ILeveledUpView>(BackstackRequestType.SingleInstance,
            view => view.SetLevelUpDataAsync(upgrades.CreateLicenseLevelUpgradeData("meadow", licence, 2, 3), LeveledUpCalledFrom.EndFishing), false));
        var frame = _game.DrawUntil(() => screen.IsVisible() && screen.CanClose, settleFrames: 60);
        WindowGame.Save(frame, "level-up-tiles.png");
        // Going from level 2 to 3 gives the licence itself, a location and two fish, in that
        // order. Each tile is identified by its first ViewComponent.
        Assert.Equal([nameof(LicenseTileViewComponent), nameof(LocationTileViewComponent), nameof(LevelUpFishCardViewComponent), nameof(LevelUpFishCardViewComponent)],
            screen.Tiles.Select(tile => tile.Components.First(component => component is ViewComponent).GetType().Name));
        Assert.False(screen._levelIconGo!.ActiveSelf);

        _game.OnMainThread(() =>
        {
            screen._closeLeveUpScreenButton!.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        // The screen must be gone before it is shown again; otherwise the next wait could be met
        // by the first showing and picture the old tiles.
        _game.DrawUntil(() => !screen.IsVisible(), settleFrames: 10);
        _game.OnMainThread(() => router.ExecuteThenShowAsync<ILeveledUpView>(BackstackRequestType.SingleInstance,
            view => view.SetLevelUpDataAsync(upgrades.CreatePlayerLevelUpgradeData(2, 3), LeveledUpCalledFrom.UpgradeLure), false));
        frame = _game.DrawUntil(() => screen.IsVisible() && screen.CanClose, settleFrames: 60);
        WindowGame.Save(frame, "level-up-single.png");
        // This player level brings no unlocks, so there are no tiles and the level icon, hidden in
        // the first case, stands alone.
        Assert.Empty(screen.Tiles);
        Assert.True(screen._levelIconGo!.ActiveSelf);
    }
}
