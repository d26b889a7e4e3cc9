/*
 * Tests the lures tab by showing it in a home fixture with two recording doubles, one for its
 * filter row and one for its lure collection. A test adds regions to the fixture's data, calls
 * Show, then drives the tab through the row or the fixture and reads the result from the doubles'
 * journals and stored delegates. A press travels from the row's stored callback into the tab and
 * ends as a "load" line in the collection's journal. Regions must therefore be added before Show
 * if the first set of tags is to include them.
 */
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Client.Ui.Components.Lists;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using UI.MVVM;
using UI.MVVM.CollectionFilter;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.InventoryView.SubViews;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Screens.Home.Locations;

/// <summary>The lures tab over a recording filter row and a recording lure collection: its tags, its headers and its loads.</summary>
public sealed class LuresTabSubViewTests : IDisposable
{
    private readonly HomeFixture _fixture;
    private LuresTabSubView _tab = null!;

    public LuresTabSubViewTests()
    {
        // The fixture needs the binding and the model needs the fixture's factory, so the lambda
        // captures the variable while it is still null. The binding reads it when the lambda runs,
        // which has to be after the assignment below.
        LuresTabSubViewModel? model = null;
        _fixture = new HomeFixture(binder => binder.Bind<LuresTabSubViewModel>().FromInstance(model!));
        model = new LuresTabSubViewModel(_fixture.Home.Factory);
        model.Construct(new Tidecall.Client.Tests.Fishing.Machine.RecordingAnalytics(), _fixture.Screen.Logger);
        _fixture.Localization.Add("All_Lures", "All lures").Add("Region_Two_Name", "Two Rivers");
        // With these two regions gone the tab sees just the regions a test adds; otherwise the
        // empty case in Tags would yield more than the "All lures" tag.
        foreach (var id in new[] { "meadow", "fjord" })
        {
            _fixture.Home.Data.Regions.DeleteAsync(id).AsTask().Wait();
        }
    }

    public void Dispose() => _fixture.Dispose();

    private RecordingFilterRow Filters => _tab.GameObject.GetComponentInChildren<RecordingFilterRow>()!;

    /// <summary>
    /// Inactive objects are searched too, so the collection is found even while its object is
    /// switched off. Like Filters, this needs Show to have set _tab.
    /// </summary>
    private RecordingLureCollection Collection => _tab.GameObject.GetComponentInChildren<RecordingLureCollection>(includeInactive: true)!;

    private void Show()
    {
        _tab = _fixture.Add(new TabLayout());
        _fixture.OnMain(_tab.InstantShow);
    }

    /// <summary>
    /// The id is made from the level, so 10 becomes "region_10", and passing the same level twice
    /// would repeat an id.
    /// </summary>
    private void Regions(params int[] unlockLevels)
    {
        foreach (var level in unlockLevels)
        {
            _fixture.Home.Data.Region("region_" + level, level);
        }
    }

    /// <summary>
    /// The levels are out of order and differ from the numbers expected on the tags: 10, 1 and 5
    /// give regions 1 to 3. Number 0 stands for all lures.
    /// </summary>
    public static TheoryData<int[], string[]> Tags => new()
    {
        { [], ["All lures 0"] },
        { [10, 1, 5], ["All lures 0", "Region 1 1", "Region 2 2", "Region 3 3"] },
    };

    /// <summary>
    /// Single fails if one show configures the tags twice, and the journal fixes the order: the
    /// filter is made active before the row is shown. The one "load 0" also rules out a tab that
    /// loads by itself and again through the row's callback.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tags))]
    public void The_tags_offer_all_lures_then_each_region_in_order_and_all_lures_is_active_and_loaded(int[] unlockLevels, string[] tags)
    {
        Regions(unlockLevels);

        Show();

        Assert.Equal(tags, Filters.Configured.Single().Select(tag => tag.Label + " " + tag.Data.RegionNumber));
        Assert.Equal(["active 0", "shown at once"], Filters.Journal.Lines);
        Assert.Equal(["load 0"], Collection.Journal.Lines.Where(line => line.StartsWith("load", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pressing_a_tag_loads_its_regions_cards_and_all_lures_loads_every_region()
    {
        Regions(1, 5);
        Show();
        // Take empties the journal as it returns the lines, so the load made by Show is not
        // counted below.
        Collection.Journal.Take();

        Filters.Press(new LureCollectionFilter(2));
        Filters.Press(new LureCollectionFilter(0));

        Assert.Equal(["load 2", "load 0"], Collection.Journal.Take());
    }

    /// <summary>
    /// The stored delegates are called directly, without loading cards. A blank card gives the key
    /// of region 0, not unlocked, and the header text resolves its localization key through the
    /// entry added in the constructor.
    /// </summary>
    [Fact]
    public void The_collection_is_set_up_to_take_every_fish_grouped_and_ordered_by_region_under_numbered_headers()
    {
        Show();
        var collection = Collection;

        Assert.True(collection.Filter!(new VirtualItemFish()));
        var key = collection.GroupKey!(new LureCardData());
        Assert.Equal((0, false), (key.RegionNumber, key.Unlocked));
        Assert.Equal(3, collection.GroupOrder!(new LureCardsHeader { RegionNumber = 3 }));
        Assert.Equal("Region 2 - Two Rivers", collection.HeaderText!(new LureCardsHeader { RegionNumber = 2, RegionLocalizationKey = "Region_Two_Name" }));
    }

    /// <summary>
    /// Show accounts for the first set of tags and UpdateView for the second, so the same pair of
    /// journal lines appears twice.
    /// </summary>
    [Fact]
    public void Every_refresh_builds_the_tags_anew_and_resets_the_active_filter()
    {
        Regions(1);
        Show();

        _fixture.OnMain(_tab.UpdateView);

        Assert.Equal(2, Filters.Configured.Count);
        Assert.Equal(["active 0", "shown at once", "active 0", "shown at once"], Filters.Journal.Lines);
    }

    /// <summary>
    /// Region 2 is pressed first so that a fall back to the default 0 would be noticed. The row's
    /// journal must still hold just the lines from Show, because making a filter active again would
    /// add "active 0" and lose the user's choice.
    /// </summary>
    [Fact]
    public void A_language_change_writes_the_tags_again_and_reloads_the_chosen_tag_so_the_headers_follow()
    {
        Regions(1, 5);
        Show();
        Filters.Press(new LureCollectionFilter(2));
        Collection.Journal.Take();

        _fixture.OnMain(() => Kavel.Localization.Runtime.LocalizationManager.InstanceIn(_tab.Runtime).ChangeLanguage("DE"));

        Assert.Equal(2, Filters.Configured.Count);
        Assert.Equal(["load 2"], Collection.Journal.Take());
        Assert.Equal(["active 0", "shown at once"], Filters.Journal.Lines);
    }

    private sealed class TabLayout : ViewLayout<LuresTabSubView>
    {
        public override string Key => "TestLuresTab";

        /// <summary>
        /// The row is entered in the view's component list by hand, and both doubles are built
        /// beneath the view, where Filters and Collection look for them.
        /// </summary>
        protected override void Build(LayoutBuilder ui, LuresTabSubView view)
        {
            view._viewComponentsList.Add(ui.Widget<RecordingFilterRow>("Filters", view));
            ui.Place(new CollectionLayout(), view);
        }
    }

    private sealed class CollectionLayout : ViewLayout<RecordingLureCollection>
    {
        public override string Key => "TestLureCollection";
    }
}

/// <summary>A filter row that keeps what the tab hands it and presses its tags on request.</summary>
public sealed class RecordingFilterRow : ViewComponent, ILureCollectionFilterViewComponent
{
    /// <summary>
    /// Null until the tab calls SetActionCallbacks. SetActiveFilter tolerates that, but Press
    /// throws, so a press needs a tab that has already been set up.
    /// </summary>
    private Action<LureCollectionFilter>? _onTagClicked;

    internal Journal Journal { get; } = new();

    internal List<List<Filter<LureCollectionFilter>>> Configured { get; } = [];

    /// <summary>
    /// ToList runs the sequence now, so later changes to the regions cannot alter which tags an
    /// entry holds.
    /// </summary>
    public void ConfigureFilters(IEnumerable<Filter<LureCollectionFilter>> allFilters) => Configured.Add(allFilters.ToList());

    /// <summary>
    /// Making a filter active also fires the tab's callback, as a press does; a press differs in
    /// leaving no line in this journal.
    /// </summary>
    public void SetActiveFilter(LureCollectionFilter activeFilter)
    {
        Journal.Add("active " + activeFilter.RegionNumber);
        _onTagClicked?.Invoke(activeFilter);
    }

    public void SetActionCallbacks(Action<LureCollectionFilter> onTagClickedHandler) => _onTagClicked = onTagClickedHandler;

    public void Enable()
    {
    }

    public void Disable()
    {
    }

    public override void InstantShow()
    {
        Journal.Add("shown at once");
        base.InstantShow();
    }

    internal void Press(LureCollectionFilter filter) => _onTagClicked!(filter);

    protected override void Initialize()
    {
    }
}

/// <summary>A lure collection that keeps the rules the tab configures and journals each load.</summary>
public sealed class RecordingLureCollection : SubView<FeedSubViewModel>, ILureCollectionSubView
{
    internal Journal Journal { get; } = new();

    internal Func<VirtualItemFish, bool>? Filter { get; private set; }

    internal Func<LureCardData, LureCardsGroupKey>? GroupKey { get; private set; }

    internal Func<LureCardsHeader, IComparable>? GroupOrder { get; private set; }

    internal Func<LureCardsHeader, string>? HeaderText { get; private set; }

    /// <summary>
    /// This setter and the three after it keep the latest delegate and apply none of them, so a
    /// test has to call the delegate itself.
    /// </summary>
    public void FilterBy(Func<VirtualItemFish, bool> fishFilter) => Filter = fishFilter;

    public void GroupCardsBy(Func<LureCardData, LureCardsGroupKey> keySelector) => GroupKey = keySelector;

    public void OrderGroupsBy(Func<LureCardsHeader, IComparable> keySelector) => GroupOrder = keySelector;

    public void ConfigureHeaderTextGenerator(Func<LureCardsHeader, string> configureHeaderText) => HeaderText = configureHeaderText;

    /// <summary>
    /// The selector is not recorded, but a real selector chain is returned so that the caller can
    /// go on adding orderings to it.
    /// </summary>
    public OrderedKeySelectors<LureCardData> OrderGroupElementsBy(Func<LureCardData, IComparable> keySelector) =>
        new OrderedKeySelectors<LureCardData>().OrderBy(keySelector);

    public void LoadCardsForFilter(LureCollectionFilter filter) => Journal.Add("load " + filter.RegionNumber);

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}
