/*
 * Boots the game once and walks through its licence screens in one long test, saving pictures and
 * checking texts and states on the way. The local function Hold rewrites the meadow licence and
 * its config in the repositories, and the views pick the new data up when they are shown or
 * refreshed. The steps depend on their order: the tab, the popups and the collection share one
 * menu and one router, so whatever a step leaves open would appear in later pictures. Changes to
 * the views go through OnMain, and DrawUntil draws frames until the awaited state is reached.
 */
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Inventory.License;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using UI.MVVM.Layout;
using UI.MVVM.LocationScreen.LicenseTab;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The licence screens in the portrait window after the real start-up against the local backend: the licence tab
/// for a Basic and a Pro licence, the upgrade view, the overview of an owned and of a locked region, and the
/// collection, each on a plain page of the menu with the game's own container and view models.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LicenceScreensWindowTests : IDisposable
{
    private readonly WindowGame _game = new("tidecall-licences-");

    public void Dispose() => _game.Dispose();

    [WindowFact]
    public void The_licence_tab_the_upgrade_view_the_overview_and_the_collection_draw_in_the_window()
    {
        var host = _game.Boot();
        _game.DrawToHome();

        var home = _game.Find<HomeScreenView>();
        // The services come from the container of the scene that holds the home view, so the
        // screens below are created with the bindings the running menu uses.
        var menu = SceneContext.Find(home.GameObject.Scene!)!.Container!;
        var spawn = menu.Resolve<ISceneObjectInstantiationService>();
        var router = menu.Resolve<ViewManager>();
        var repositories = menu.Resolve<IRepositoryFactory>();
        var content = host.Runtime.Content;
        var page = UIObject.Create<Image>("PlainPage", home.Transform.Parent!);
        page.Color = Theme.Colors.Panel;
        page.RaycastTarget = true;
        page.Fill(0f, Tidecall.Client.Ui.Components.TopBarLayout.Height, 0f, NavigationLayout.Height);
        // Placed directly after the home view among its siblings, the page covers home while
        // siblings further on still draw over it.
        page.Transform.SetSiblingIndex(home.Transform.GetSiblingIndex() + 1);

        // The meadow licence as a player some way in holds it: five slots, of which one has a perk group, and each lock.
        var items = repositories.RepositoryOf<VirtualItemBase>();
        var assetMap = repositories.RepositoryOf<AssetMapEntry>();
        var old = (VirtualItemLicense)items.Get("license_meadow");
        var slots = new[]
        {
            new VirtualItemLicense.PerkSlot(0, "fish_pike", 1, LicenseType.Basic), new VirtualItemLicense.PerkSlot(1, "fish_zander", 2, LicenseType.Basic),
            new VirtualItemLicense.PerkSlot(2, "fish_golden_carp", 1, LicenseType.Pro), new VirtualItemLicense.PerkSlot(3, "fish_pike", 6, LicenseType.Basic),
            new VirtualItemLicense.PerkSlot(4, "fish_zander", 8, LicenseType.Pro),
        };
        // Single fails the test unless the player holds exactly one meadow licence. Its Id and
        // UserId are carried into the licence that Hold builds, so the update replaces this record
        // instead of adding a second one.
        var licence = repositories.RepositoryOf<InventoryItemLicense>().Get(item => item.ConfigId == "license_meadow").Single();
        // Stores the five-slot config first and then the owned licence that refers to it by config
        // id. Each update is waited for, so the second starts only after the first has finished.
        // Only slot 0 gets perks, which leaves slot 1 open but empty. An open view does not show
        // the change until UpdateView is called.
        void Hold(LicenseType type) => _game.OnMain(() =>
        {
            items.UpdateAsync(new VirtualItemLicense("license_meadow", "meadow", slots, old.Upgrades, assetMap)).AsTask().Wait();
            var perks = repositories.RepositoryOf<PerkConfig>();
            var owned = new InventoryItemLicense(items, licence.Id, licence.UserId!, "license_meadow", 3, 180, type,
                [new LicensePerkSlot(licence.Id, 0, [new CatchCoinsAddPerk(perks, "coins", 3f), new CatchPointsAddPerk(perks, "points", 2.5f)])]);
            repositories.RepositoryOf<InventoryItemLicense>().UpdateAsync(owned).AsTask().Wait();
        });
        Hold(LicenseType.Basic);

        LicenseTabSubView tab = null!;
        _game.OnMain(() =>
        {
            tab = spawn.Instantiate(new LicenseTabLayout().Template(content), page.Transform);
        });
        host.RunFrames(2);
        _game.OnMain(() =>
        {
            tab.SetRegionId("meadow");
            tab.Show();
        });
        var frame = _game.DrawUntil(() => tab._licensePerkGroupListView!.Data.Count == 5);
        WindowGame.Save(frame, "licence-tab-basic.png");
        Assert.True(tab._showProLicenseButton!.GameObject.ActiveSelf);
        // A holder is null for a row that is out of sight, so the texts below can be read only
        // while all five rows fit in the list.
        var rows = Enumerable.Range(0, 5).Select(index => (LicensePerkGroupViewHolder?)tab._licensePerkGroupListView!.GetHolderIfVisible(index)).ToList();
        // Slot 0 has a coins perk of 3 and reads "+ 3"; slot 1 is open without perks and reads "+
        // --". The other three are locked: slot 2 by type alone, slot 3 by level 6 alone, slot 4
        // by both level 8 and type, which joins the two texts.
        Assert.Equal(["+ 3", "+ --"], rows.Take(2).Select(row => row!._coinsIncText!.Text));
        Assert.Equal(["Get the Pro licence to unlock", "Reach licence level 6", "Reach licence level 8\nand Get the Pro licence to unlock"],
            rows.Skip(2).Select(row => row!._lockedText!.Text));

        Hold(LicenseType.Pro);
        _game.OnMain(tab.UpdateView);
        frame = _game.DrawUntil(() => !tab._showProLicenseButton.GameObject.ActiveSelf);
        WindowGame.Save(frame, "licence-tab-pro.png");
        // The licence goes back to Basic because the upgrade view and the overview picture that
        // follow are meant for a Basic holder.
        Hold(LicenseType.Basic);
        _game.OnMain(tab.UpdateView);
        _game.DrawUntil(() => tab._showProLicenseButton.GameObject.ActiveSelf, 1);

        var upgrade = _game.Find<UpgradeLicenseView>();
        // The returned task is discarded, and the drawing loop below watches for the result
        // instead. It waits for the cost text as well as visibility, so the picture is not taken
        // before the view is filled.
        _game.OnMain(() => _ = router.ExecuteThenShowAsync<IUpgradeLicenseView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetRegionId("meadow");
            return Task.CompletedTask;
        }, false));
        frame = _game.DrawUntil(() => upgrade.IsVisible() && upgrade._upgradeCostLabel!.Text == "100");
        WindowGame.Save(frame, "licence-upgrade.png");
        _game.OnMain(router.GoBack);
        _game.DrawUntil(() => !upgrade.IsVisible(), 10);
        _game.OnMain(tab.InstantHide);

        var overview = _game.Find<LicenseOverviewPopupView>();
        // Both rounds use the same popup object, so the wait also checks the title: without it,
        // the second round could accept content left over from meadow.
        foreach (var (region, file, title) in new[] { ("meadow", "licence-overview-basic.png", "Licence overview"), ("fjord", "licence-overview-locked.png", "Licence locked") })
        {
            _game.OnMain(() => _ = router.ExecuteThenShowAsync<LicenseOverviewPopupView>(BackstackRequestType.SingleInstance, view =>
            {
                view.SetRegionId(region);
                return Task.CompletedTask;
            }, false));
            frame = _game.DrawUntil(() => overview.IsVisible() && overview._headerLabel!.Text == title && overview.List.ItemsCount > 1);
            WindowGame.Save(frame, file);
            if (region == "meadow")
            {
                // Scrolled to its end, the bonus block shows its last row whole.
                _game.OnMain(() => overview.List.ScrollToItem(overview.List.ItemsCount - 1, 1f, 1f));
                // The condition holds at once, so it is the five settle frames that give the
                // scroll time to take effect before the picture.
                WindowGame.Save(_game.DrawUntil(() => true, settleFrames: 5), "licence-overview-bonuses.png");
            }
            _game.OnMain(router.GoBack);
            _game.DrawUntil(() => !overview.IsVisible(), 10);
        }

        LicenseCollectionSubView collection = null!;
        _game.OnMain(() => collection = spawn.Instantiate(new LicenseCollectionLayout().Template(content), page.Transform));
        host.RunFrames(2);
        _game.OnMain(collection.Show);
        // Six rows are two headers plus four regions. A header row is recognised by its Header
        // value, and any other row is named by its region id, which flattens both groups into one
        // list whose order is checked too.
        frame = _game.DrawUntil(() => collection.List.ItemsCount == 6);
        WindowGame.Save(frame, "licence-collection.png");
        Assert.Equal(["Unlocked", "meadow", "Locked", "fjord", "delta", "reef"], collection.List.DataCollection
            .Select(row => row.Header is { } header ? (header.IsUnlocked ? "Unlocked" : "Locked") : row.Data!.RegionId));
    }
}
