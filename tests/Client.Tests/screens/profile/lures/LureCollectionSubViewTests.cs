/*
 * Checks the lures tab as a whole: what its cells show, what touching a cell or a tag does, and
 * how the tags are made and renamed. The constructor binds the view models and a recording locked
 * view into a home fixture, registers a recording lure popup with the router and stores the fish,
 * regions and player state. Show then builds the tab, and it has to run before Collection, Filters
 * or Cell are used, since they search the tab's object tree. Touches are raised on the main
 * thread, and their effects are read from the fixture's journal, the popup's list or the cells
 * themselves.
 */
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Client.Tests.Screens.Home;
using Tidecall.Client.Tests.Screens.Home.Locations;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using UI.MVVM.CollectionFilter;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.Common.LurePopup;
using UI.MVVM.InventoryView.SubViews;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Tests.Screens.Profile.Lures;

/// <summary>
/// The lures tab as the game builds it, over "lakes" (perch owned at level 2 with the 2 cards its next level
/// costs, roach at level 2 a card short, tench at its highest level 5, pike locked behind licence level 2) and
/// "peaks" (trout, not reached at player level 3): its cells, their touches, its tags and their loads.
/// </summary>
public sealed class LureCollectionSubViewTests : IDisposable
{
    private readonly LureData _data = new();
    private readonly HomeFixture _fixture;
    private readonly RecordingLurePopup _popup = new();
    private LuresTabSubView _tab = null!;

    public LureCollectionSubViewTests()
    {
        // These are declared ahead of the fixture because the binding callback captures them. It
        // reads them when it runs, not when it is created, so they must be assigned before the
        // bindings are made. The fixture in turn has to exist first, as the locked view needs its
        // journal and the models its logger.
        LureCollectionSubViewModel? cards = null;
        LuresTabSubViewModel? tab = null;
        RecordingLockedPopup? locked = null;
        _fixture = new HomeFixture(binder =>
        {
            binder.Bind<LureCollectionSubViewModel>().FromInstance(cards!);
            binder.Bind<LuresTabSubViewModel>().FromInstance(tab!);
            binder.Bind<ILureAndLocationLockedSubView>().FromInstance(locked!);
            binder.Bind<ISceneObjectInstantiationService>().To<ProjectWideInstantiation>().AsSingle();
        });
        locked = new RecordingLockedPopup(_fixture.Journal);
        cards = new LureCollectionSubViewModel(_data.Factory);
        tab = new LuresTabSubViewModel(_data.Factory);
        foreach (var model in new ViewModel[] { cards, tab })
        {
            // The models are created by hand and bound as instances, so the test passes them their
            // analytics and logger itself.
            model.Construct(new Tidecall.Client.Tests.Fishing.Machine.RecordingAnalytics(), _fixture.Screen.Logger);
        }
        _fixture.Localization.Add("All_Lures", "All lures").Add("Region_lakes_Name", "Lakeland").Add("Region_peaks_Name", "High Peaks");
        // Registered so that a touch on an open card ends in this recorder instead of a real
        // popup.
        _fixture.Screen.Router.RegisterView<ILurePopupView>(_popup);
        foreach (var (name, rarity, licence) in new[] { ("perch", FishRarity.Common, 1), ("roach", FishRarity.Common, 1), ("tench", FishRarity.Rare, 1),
                     ("pike", FishRarity.Epic, 2), ("trout", FishRarity.Rare, 1) })
        {
            _data.Fish(name, rarity, licence);
        }
        _data.Region("lakes", 1, ["perch", "roach"], ["tench", "pike"]);
        _data.Region("peaks", 5, ["trout"]);
        _data.Player(3);
        // Perch holds exactly the 2 cards its next level costs, so its cell shows the upgrade
        // marker; roach below holds 1 and must not.
        _data.Own("perch", 2, cards: 2);
        _data.Own("roach", 2, cards: 1);
        // Level 5 is the highest that LureData.Fish configures, so tench shows the max band in
        // place of a card count.
        _data.Own("tench", 5);
    }

    public void Dispose() => _fixture.Dispose();

    private LureCollectionSubView Collection => _tab.GameObject.GetComponentInChildren<LureCollectionSubView>(includeInactive: true)!;

    private LureCollectionFilterViewComponent Filters => _tab.GameObject.GetComponentInChildren<LureCollectionFilterViewComponent>(includeInactive: true)!;

    /// <summary>
    /// Builds the tab, shows it without a transition and steps ten frames, so the cells and tags
    /// exist before a test reads them.
    /// </summary>
    private void Show()
    {
        _tab = _fixture.Add(new LuresTabLayout());
        _fixture.OnMain(_tab.InstantShow);
        _fixture.Step(10);
    }

    /// <summary>
    /// Searches active cells only, and Single throws if the card is shown by no cell or by more
    /// than one.
    /// </summary>
    private LureCardViewHolder Cell(string cardId) =>
        Collection.GameObject.GetComponentsInChildren<LureCardViewHolder>().Single(cell => cell.Card?.Id == cardId);

    private static bool MarkerOn(LureCardViewHolder cell) => ((UpgradeLureViewComponent)cell.UpgradeMarker).IsActive;

    /// <summary>What a cell shows: level, the lock or max-level band or else the cards and their fill, markers, picture alpha and material.</summary>
    private static string Look(LureCardViewHolder cell) => string.Join(" | ",
        cell._levelBackground!.GameObject.ActiveSelf ? "level " + cell._currentLureLevelText!.Text : "no level",
        cell._lockedLureGo!.ActiveSelf ? "locked" : cell._maxLevelGo!.ActiveSelf ? "max"
            : "cards " + cell._lureCardsAmountText!.Text + " fill " + cell._lureCardsAmountFill!.FillAmount.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture),
        MarkerOn(cell) ? "upgrade" : "no upgrade",
        "alpha " + cell._lureImage!.Color.A.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture), cell._lureImage.Material ?? "plain");

    /// <summary>
    /// Pairs a card id with the text Look gives for its cell. The fill is cards held over cards
    /// needed: 2/2 gives 1 and 1/2 gives 0.5. A locked card shows neither level nor count, and its
    /// picture is half transparent and grey.
    /// </summary>
    public static TheoryData<string, string> Cells => new()
    {
        { "fish_perch_lakes", "level 2 | cards <b>2</b>/2 fill 1 | upgrade | alpha 1 | plain" },
        { "fish_roach_lakes", "level 2 | cards <b>1</b>/2 fill 0.5 | no upgrade | alpha 1 | plain" },
        { "fish_tench_lakes", "level 5 | max | no upgrade | alpha 1 | plain" },
        { "fish_pike_lakes", "no level | locked | no upgrade | alpha 0.5 | UI/Greyscale" },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_cell_shows_its_lock_level_cards_and_markers(string cardId, string look)
    {
        Show();

        Assert.Equal(look, Look(Cell(cardId)));
    }

    /// <summary>
    /// One cell object is given several cards in turn, so whatever one card switched on has to be
    /// switched off by the next. The order goes from max to locked, to upgradable, to a card short
    /// of its cost, so that the max band, the lock, the grey picture and the upgrade marker each
    /// have to disappear once.
    /// </summary>
    [Fact]
    public void A_cell_given_another_card_drops_the_markers_of_the_one_before()
    {
        Show();
        var cell = Cell("fish_tench_lakes");
        var roach = Collection.Cards.Single(card => card.Id == "fish_roach_lakes");
        var pike = Collection.Cards.Single(card => card.Id == "fish_pike_lakes");
        var perch = Collection.Cards.Single(card => card.Id == "fish_perch_lakes");

        cell.SetData(pike);
        Assert.Equal("no level | locked | no upgrade | alpha 0.5 | UI/Greyscale", Look(cell));
        cell.SetData(perch);
        Assert.Equal("level 2 | cards <b>2</b>/2 fill 1 | upgrade | alpha 1 | plain", Look(cell));
        cell.SetData(roach);
        Assert.Equal("level 2 | cards <b>1</b>/2 fill 0.5 | no upgrade | alpha 1 | plain", Look(cell));
    }

    [Fact]
    public void Touching_an_unlocked_card_opens_the_lure_popup_for_it_and_a_locked_one_the_locked_lure_view()
    {
        Show();
        // Taking the journal empties it, so that entries made while the tab was shown do not mix
        // with those of the touches.
        _fixture.Journal.Take();

        _fixture.OnMain(() => Cell("fish_perch_lakes")._lureInfoButton!.Raise(ButtonBehaviourType.PointerClick));
        _fixture.OnMain(() => Cell("fish_pike_lakes")._lureInfoButton!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal(["prepare and show ILurePopupView SingleInstance hide=False", "locked lure fish_pike"], _fixture.Journal.Take());
        // The popup is asked for once although two cells were touched, and it gets both the id of
        // the owned fish and that of its configuration.
        Assert.Equal(["owned_perch fish_perch"], _popup.Lures);
    }

    [Fact]
    public void The_tab_groups_every_region_under_its_numbered_header_and_a_tag_press_shows_only_that_region()
    {
        Show();
        var headers = Collection.Grid.GridRows.Where(row => row.Type == Tidecall.Client.Ui.Components.Lists.GridRow<LureCardData, LureCardsHeader>.RowType.Header)
            .Select(row => _tab.HeaderText(row.Header!)).ToList();
        Assert.Equal(["Region 1 - Lakeland", "Region 2 - High Peaks"], headers);
        // In lakes the unlocked cards come first, with the rare tench ahead of the two common
        // fish. Perch and roach are equal on every key and keep their location order. Pike is epic
        // but locked, so it comes last.
        Assert.Equal(["fish_tench_lakes", "fish_perch_lakes", "fish_roach_lakes", "fish_pike_lakes", "fish_trout_peaks"],
            Collection.Grid.DataCollection.Where(item => item.Data != null).Select(item => item.Data!.Id));

        // Tag 0 stands for all lures, so the tag of region 2 has index 2.
        var peaks = (LureTagFilterButtonViewComponent)Filters.TagButtons[2];
        _fixture.OnMain(() => peaks._tagButton!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal(["fish_trout_peaks"], Collection.Cards.Select(card => card.Id));
        // The pressed tag alone has the accent colour; the tag for all lures and that of region 1
        // are neutral.
        Assert.Equal([Theme.Colors.Neutral, Theme.Colors.Neutral, Theme.Colors.Accent],
            Filters.TagButtons.Cast<LureTagFilterButtonViewComponent>().Select(tag => tag.BackgroundColor));
    }

    [Fact]
    public void The_tags_are_made_once_and_a_later_configuration_only_renames_them()
    {
        Show();
        // A copy of the list, so the later comparison shows that the same tag objects are still in
        // use.
        var made = Filters.TagButtons.ToList();
        Assert.Equal(["All lures", "Region 1", "Region 2"], made.Cast<LureTagFilterButtonViewComponent>().Select(tag => tag.Label));

        _fixture.Localization.Add("All_Lures", "Every lure");
        // Four filters meet three existing tags. The first three rename them, and the fourth gets
        // no tag.
        _fixture.OnMain(() => Filters.ConfigureFilters([new Filter<LureCollectionFilter>("A", new(0)), new("B", new(1)), new("C", new(2)), new("D", new(3))]));

        Assert.Equal(made, Filters.TagButtons);
        Assert.Equal(["A", "B", "C"], made.Cast<LureTagFilterButtonViewComponent>().Select(tag => tag.Label));
        // Inactive objects are counted too, so a hidden extra tag would also fail the test.
        Assert.Equal(3, _tab.GameObject.GetComponentsInChildren<LureTagFilterButtonViewComponent>(includeInactive: true).Count);
    }

    /// <summary>The lure popup as the router hands it out: it keeps the lures it was asked for.</summary>
    private sealed class RecordingLurePopup : ILurePopupView
    {
        public List<string> Lures { get; } = [];

        /// <summary>
        /// Stores both ids in one string, so that a test can compare the whole request at once. A
        /// null inventory id leaves the part before the space empty.
        /// </summary>
        public void SetLureId(string? inventoryFishId, string virtualItemFishId) => Lures.Add(inventoryFishId + " " + virtualItemFishId);

        public bool IsVisible() => false;

        public ObjectContext? LocalContext => null;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void InstantShow()
        {
        }

        public void InstantHide()
        {
        }

        /// <summary>
        /// Showing and hiding finish at once, so a caller awaiting them is not held up.
        /// </summary>
        public Task ShowAsync() => Task.CompletedTask;

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }
    }
}
