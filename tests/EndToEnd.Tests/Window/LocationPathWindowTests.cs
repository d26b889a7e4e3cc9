/*
 * Walks the location screen in a booted game window and saves pictures on the way. Boot accepts
 * the terms and waits for the home feed, Seed changes the player in the backend and reloads the
 * client, SeedRunningTour writes a tour into the client's repositories, and OpenMillpond taps
 * through to the location screen. From there one test goes on to a catch and a licence level-up,
 * the other to a free and a paid licence draw. The tests advance the game themselves, ticking
 * until a condition holds, and seed before they open the screen that shows the data.
 */
using BackendAPI.Services_Abstraction;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using SharedContracts.DTOs.Inventory;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.EndToEnd.Tests.App;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Runtime;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Views;
using UI.MVVM.Gameplay.View;
using UI.MVVM.LevelUp;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// A player's way through the location screen in the portrait window, after the real start-up against the local
/// backend, one picture per step: the home feed, the location collection, the location screen on each tab, the
/// casual screen, the cast, the reel, the catch panel and the licence level-up; and the draw-licence screen after a
/// free and after a paid draw.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LocationPathWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-path-");

    public void Dispose() => _game.Dispose();

    private const float Dt = WindowGame.FrameDelta;

    /// <summary>
    /// Starts the game with a fixed random seed, clicks the terms away and returns once the home
    /// screen and its region tiles are visible. The patterns allow for a view that Find does not
    /// return yet, so the wait goes on instead of failing on null.
    /// </summary>
    private RaylibHost Boot()
    {
        var host = _game.Boot(randomSeed: 3);
        _game.TickUntil(() => _game.Find<PrivacyPolicyViewComponent>() is { } terms && terms.IsVisible(), "the terms");
        _game.Find<PrivacyPolicyViewComponent>()._okButton!.Raise(ButtonBehaviourType.PointerClick);
        _game.TickUntil(() => _game.Find<HomeScreenView>() is { } home && home.IsVisible()
            && home.GameObject.GetComponentsInChildren<RegionTileSubView>().All(tile => tile.IsVisible()), "the home feed");
        return host;
    }

    /// <summary>
    /// Asks for one frame more than settleFrames, so 0 still draws a frame to save. Larger values
    /// give animations time to come to rest before the picture.
    /// </summary>
    private void Save(RaylibHost host, string name, int settleFrames = 60) => _game.DrawAndSave(name, settleFrames + 1);

    /// <summary>
    /// Queues the work for the game's main thread and ticks until it has run, because the test
    /// itself is what moves the game forward.
    /// </summary>
    private void OnMain(RaylibHost host, Action work)
    {
        var done = host.Runtime.RunOnMainThread(() =>
        {
            work();
            return Task.CompletedTask;
        });
        _game.TickUntil(() => done.IsCompleted, "the main thread");
        // A failed task counts as completed too, so GetResult is needed to rethrow what the work
        // threw; without it the test would carry on after a failed step.
        done.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Raises the click on the button object itself, with no pointer position involved, so callers
    /// first wait until the screen they tap is there.
    /// </summary>
    private void Tap(RaylibHost host, UIButton button) => OnMain(host, () => button.Raise(ButtonBehaviourType.PointerClick));

    /// <summary>Changes the player's meadow licence and gems in the backend, then lets the game reload them.</summary>
    private void Seed(RaylibHost host, int level, int points, long gems)
    {
        _game.Backend.States.Update(_game.Backend.States.KnownPlayers().Single(), state =>
        {
            // The licence is replaced rather than edited: a new DTO takes over the id, owner, type
            // and perk slots, and differs in level and points. A player without this licence makes
            // the index -1, and the next line throws.
            int index = state.Inventory.FindIndex(item => item is InventoryItemLicenseDto && item.ConfigId == "license_meadow");
            var licence = (InventoryItemLicenseDto)state.Inventory[index];
            state.Inventory[index] = new InventoryItemLicenseDto(licence.Id, licence.UserId, licence.ConfigId, level, points, licence.LicenseType, licence.PerkSlots);
            // The exact type comparison passes over items of classes derived from the currency
            // DTO, which a plain type pattern would also accept.
            int wallet = state.Inventory.FindIndex(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_gems");
            var held = state.Inventory[wallet];
            state.Inventory[wallet] = new InventoryItemCurrencyDto(held.Id, held.UserId, held.ConfigId, gems);
            return 0;
        });
        // The backend now differs from what the client has loaded, so the client's own load action
        // runs before any screen reads the new values.
        var reload = host.Runtime.RunOnMainThread(() => _game.Injector.ProjectContainer.Resolve<Kavel.Actions.LoadAllUserDataAction>().ExecuteAsync(true));
        _game.TickUntil(() => reload.IsCompleted, "the reload");
        reload.GetAwaiter().GetResult();
    }

    /// <summary>
    /// A tour running for two more days, in which the player fishes the millpond: the location screen's tour tab
    /// opens for it whatever day the test runs on.
    /// </summary>
    private void SeedRunningTour(RaylibHost host)
    {
        var factory = _game.Injector.ProjectContainer.Resolve<IRepositoryFactory>();
        var configs = factory.RepositoryOf<TidecallClient.Data.Meta.LiveOps.LiveOpConfigBase>();
        var userId = factory.RepositoryOf<UserProgress>().GetSingle(_ => true).UserId ?? string.Empty;
        // One instant is used for both ends of the tour. A run at noon on a Monday gives a tour
        // from Sunday noon to Wednesday 17:00, so it is running on whatever day the test starts.
        var now = DateTimeOffset.UtcNow;
        var seeded = host.Runtime.RunOnMainThread(async () =>
        {
            var tours = factory.RepositoryOf<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpTour>();
            // Existing tours are deleted first, and existing tour records below, so the seeded
            // pair is what the tab finds.
            await tours.DeleteAsync(_ => true);
            await tours.CreateAsync(new TidecallClient.Data.Runtime.LiveOpEvents.LiveOpTour(configs, "seed_running_tour", "tour_config",
                now.AddDays(-1), now.AddDays(2).AddHours(5), null, TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState.InProgress));
            var records = factory.RepositoryOf<UserTourRecord>();
            await records.DeleteAsync(_ => true);
            // The record names the tour by the id given to it above, "seed_running_tour"; the two
            // strings have to change together.
            await records.CreateAsync(new UserTourRecord("seed_record_running", userId, "bucket", "meadow_millpond", "seed_running_tour", []));
        });
        _game.TickUntil(() => seeded.IsCompleted, "the seeded tour");
        seeded.GetAwaiter().GetResult();
    }

    /// <summary>From the home feed to the millpond's location screen on its fish tab.</summary>
    private LocationInfoView OpenMillpond(RaylibHost host, bool pictures)
    {
        if (pictures)
        {
            Save(host, "path-home.png");
        }
        // Takes the first region tile, which Boot has already waited for.
        Tap(host, _game.Find<HomeScreenView>().GameObject.GetComponentsInChildren<RegionTileSubView>()[0]._button!);
        var collection = _game.Find<LocationCollectionView>();
        _game.TickUntil(() => collection.IsVisible() && collection.List.ItemsCount > 0, "the location collection");
        if (pictures)
        {
            Save(host, "path-location-collection.png");
        }
        // Index 1 is the second entry of the collection, taken here as the millpond.
        // GetHolderIfVisible can only serve an entry that is on view, hence the wait for a filled,
        // visible list before it.
        Tap(host, ((LocationTileViewHolder)collection.List.GetHolderIfVisible(1)!).Tile._tileButton!);
        var screen = _game.Find<LocationInfoView>();
        // The lookup includes inactive objects because it runs before the wait, when the tab may
        // not be active yet. Waiting for the tab as well as the screen confirms that the screen
        // opened on its fish tab.
        var fishTab = screen.GameObject.GetComponentInChildren<FishSpeciesTabSubView>(includeInactive: true)!;
        _game.TickUntil(() => screen.IsVisible() && fishTab.IsVisible(), "the location screen");
        return screen;
    }

    /// <summary>
    /// Starts the scroll on the main thread and then ticks until the caller's condition holds. The
    /// tests use index 0 for the tour tab, 1 for fish and 2 for the licence.
    /// </summary>
    private void ScrollTo(RaylibHost host, LocationInfoView screen, int tab, Func<bool> shown, string what)
    {
        OnMain(host, () => screen.ScrollToTab(tab));
        _game.TickUntil(shown, what);
    }

    [WindowFact]
    public void The_path_from_home_through_the_location_screen_to_a_catch_that_raises_the_licence_draws_each_step()
    {
        // Taken before Boot, so start-up already runs with the isolated bus. It is released when
        // the method ends, before the test class is disposed.
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        var host = Boot();
        // Ten points short of licence level 2, so the first landed fish raises it.
        Seed(host, 1, 90, 20);
        SeedRunningTour(host);
        var screen = OpenMillpond(host, pictures: true);
        var fishTab = screen.GameObject.GetComponentInChildren<FishSpeciesTabSubView>(includeInactive: true)!;
        Save(host, "path-location-fish.png", 90);
        var tourTab = screen.GameObject.GetComponentInChildren<Tidecall.Client.Screens.Locations.Tours.TourTabSubView>(includeInactive: true)!;
        ScrollTo(host, screen, 0, tourTab.IsVisible, "the tour tab");
        Save(host, "path-location-tour.png", 90);
        var licenceTab = screen.GameObject.GetComponentInChildren<LicenseTabSubView>(includeInactive: true)!;
        // A visible tab is not enough here: the list of perk groups must have data too, or the
        // picture could show an empty tab.
        ScrollTo(host, screen, 2, () => licenceTab.IsVisible() && licenceTab._licensePerkGroupListView!.Data.Count > 0, "the licence tab");
        Save(host, "path-location-licence.png", 90);
        // The play button belongs to the fish tab, so the path returns there before tapping it.
        ScrollTo(host, screen, 1, fishTab.IsVisible, "the fish tab");

        Tap(host, fishTab._playButton!);
        var states = _game.Injector.ProjectContainer.Resolve<IRepositoryFactory>().RepositoryOf<StateTransitionData>();
        // Reads the fishing state from the client's repository on each call. It gives null while
        // no record exists and throws if there is more than one.
        string? State() => states.Get(_ => true).SingleOrDefault()?.CurrentState;
        var view = _game.Find<CasualGameplayView>();
        var casual = new CasualAttempt.Screen(view.GameObject);
        var castPanel = casual.Find<CasualCastSubView>();
        // Waiting for the location screen to be gone keeps it out of the picture, and the idle
        // state shows that the game is ready for a cast.
        _game.TickUntil(() => view.IsVisible() && castPanel.IsVisible() && !screen.IsVisible() && State() == "FishingStateIdle", "the casual screen");
        Save(host, "path-casual.png", 90);

        CasualAttempt.Cast(casual);
        _game.TickUntil(() => State() == "FishingStateReelToHook", "the cast's end");
        Save(host, "path-cast.png", 75);
        _game.TickUntil(() => State() == "FishingStateReel", "the bite");
        using (var reeler = new CasualAttempt.Reeler(casual.Find<ReelViewComponent>()._reelButton!))
        {
            // Ninety ticks of reeling bring the fight under way before the picture. The reeler
            // adjusts the tension before each tick, since nothing else holds it in the band.
            for (int i = 0; i < 90; i++)
            {
                reeler.KeepTensionInBand();
                host.Runtime.Tick(Dt);
            }
            // No settle frames here: the tension is not corrected while frames are drawn for the
            // picture.
            Save(host, "path-reeling.png", 0);
            // The reeler is passed along as a callback so that it keeps working during the wait
            // for the landing.
            _game.TickUntil(() => State() == "FishingStatePullFish", "the landing", reeler.KeepTensionInBand);
            reeler.Release();
        }
        var panel = casual.Find<CatchSubView>();
        // The panel can be visible before its button accepts a tap, so both are awaited.
        _game.TickUntil(() => panel.IsVisible() && panel._collectButton!.Enabled, "the catch panel");
        Save(host, "path-catch.png", 240);

        Tap(host, panel._collectButton!);
        var levelUp = _game.Find<LeveledUpView>();
        _game.TickUntil(() => levelUp.IsVisible() && levelUp.CanClose, "the level-up screen");
        Save(host, "path-level-up.png", 90);
        // The seeded licence stood at level 1, so "2" shows that this one catch brought the
        // missing points.
        Assert.Equal("2", levelUp._levelUpNumberText!.Text);
    }

    [WindowFact]
    public void The_draw_screen_after_a_free_draw_shows_the_new_group_and_after_a_paid_one_both_groups()
    {
        using var bus = InGameMessages.MessageManager.UseIsolatedBus();
        var host = Boot();
        Seed(host, 2, 120, 500);
        var screen = OpenMillpond(host, pictures: false);
        var licenceTab = screen.GameObject.GetComponentInChildren<LicenseTabSubView>(includeInactive: true)!;
        ScrollTo(host, screen, 2, () => licenceTab.IsVisible() && licenceTab._licensePerkGroupListView!.Data.Count > 0, "the licence tab");
        // Lets the list lay out its rows before one of them is looked up.
        host.DrawFrames(30);
        // Rows without a shown group fail the pattern, which leaves the one row for slot 0.
        var row = licenceTab.GameObject.GetComponentsInChildren<LicensePerkGroupViewHolder>()
            .Single(holder => holder.Shown is { SlotIndex: 0 });
        Tap(host, row._drawLicenseButton!);
        var draw = _game.Find<DrawLicenseView>();
        _game.TickUntil(() => draw.IsVisible() && !screen.IsVisible(), "the draw screen");
        Save(host, "draw-licence-open.png", 60);

        Tap(host, draw._drawButton!);
        // The new panel must be visible and the slot at rest, otherwise the picture would catch
        // the spin.
        _game.TickUntil(() => draw.NewPanel.IsVisible() && draw._perkInfoPointsSlot!.IsSpinning == false, "the free draw's stop");
        Save(host, "draw-licence-free.png", 30);
        // The licence had no group in this slot before the free draw, so there is no current one
        // to compare with.
        Assert.False(draw.CurrentPanel.IsVisible());
        // Applying the drawn group makes it the current one, which the paid draw then shows beside
        // the new group. The draw button's return marks the end of that step.
        Tap(host, ((DrawLicenseNewPerkViewComponent)draw.NewPanel)._applyButton!);
        _game.TickUntil(() => draw._drawButton!.GameObject.ActiveSelf, "the taken group");
        host.DrawFrames(90);

        Tap(host, draw._drawButton!);
        _game.TickUntil(() => draw.NewPanel.IsVisible() && draw.CurrentPanel.IsVisible() && !draw._perkInfoPointsSlot!.IsSpinning, "the paid draw's stop");
        Save(host, "draw-licence-paid.png", 30);
        // Reads the balance from the backend rather than the screen. Of the 500 seeded gems 450
        // remain, so the two draws together cost 50.
        var gems = _game.Backend.States.Read(_game.Backend.States.KnownPlayers().Single(), state =>
            state.Inventory.OfType<InventoryItemCurrencyDto>().Single(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_gems").Amount);
        Assert.Equal(450, gems);
    }
}
