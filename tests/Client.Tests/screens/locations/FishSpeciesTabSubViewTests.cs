/*
 * Checks which fish species the tab lists for a location, how it groups them and what its play
 * button does. The constructor builds the fish, regions and player in LureData before it adds the
 * tab; Show then loads a location, reopens the tab and returns the headers and card ids found in
 * the collection's grid. The table in Locations drives Show through both regions. The last test
 * instead raises clicks on the play button, before and after a callback is set.
 */
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Tests.Screens.Home;
using Tidecall.Client.Tests.Screens.Home.Locations;
using Tidecall.Client.Tests.Screens.Profile.Lures;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Ui.SubViews;
using UI.MVVM;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.InventoryView.SubViews;

namespace Tidecall.Client.Tests.Screens.Locations;

/// <summary>
/// The fish tab over "lakes": location 0 holds perch and roach, location 1 perch and pike (behind licence level 2)
/// and location 2 pike alone; "peaks" holds trout. The player owns perch and roach.
/// </summary>
public sealed class FishSpeciesTabSubViewTests : IDisposable
{
    private readonly LureData _data = new();
    private readonly HomeFixture _fixture;
    private readonly FishSpeciesTabSubView _tab;

    public FishSpeciesTabSubViewTests()
    {
        // Both objects need something from the fixture, and the fixture's bindings need both
        // objects. The lambda captures the variables and not their values, so it must run after
        // they are assigned below; run earlier, it would bind null.
        LureCollectionSubViewModel? cards = null;
        RecordingLockedPopup? locked = null;
        _fixture = new HomeFixture(binder =>
        {
            binder.Bind<LureCollectionSubViewModel>().FromInstance(cards!);
            binder.Bind<FishSpeciesTabViewModel>().To<FishSpeciesTabViewModel>().AsTransient();
            binder.Bind<ILureAndLocationLockedSubView>().FromInstance(locked!);
            binder.Bind<ISceneObjectInstantiationService>().To<ProjectWideInstantiation>().AsSingle();
        });
        locked = new RecordingLockedPopup(_fixture.Journal);
        cards = new LureCollectionSubViewModel(_data.Factory);
        cards.Construct(new Tidecall.Client.Tests.Fishing.Machine.RecordingAnalytics(), _fixture.Screen.Logger);
        _fixture.Localization.Add("All_Lures", "All lures").Add("Unlocked", "Unlocked").Add("Locked", "Locked");
        foreach (var (name, licence) in new[] { ("perch", 1), ("roach", 1), ("pike", 2), ("trout", 1) })
        {
            _data.Fish(name, FishRarity.Common, licence);
        }
        // Each list is one location, and its id is the region's name with the list's index:
        // "lakes_1" is perch and pike.
        _data.Region("lakes", 1, ["perch", "roach"], ["perch", "pike"], ["pike"]);
        _data.Region("peaks", 1, ["trout"]);
        _data.Player(3);
        _data.Own("perch", 1);
        _data.Own("roach", 1);
        _tab = _fixture.Add(new FishSpeciesTabLayout());
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Inactive objects are searched as well, so the collection is found even while it is hidden.
    /// </summary>
    private LureCollectionSubView Collection => _tab.GameObject.GetComponentInChildren<LureCollectionSubView>(includeInactive: true)!;

    private (List<string> Headers, List<string> Cards) Show(int regionNumber, string locationId)
    {
        _fixture.OnMain(() =>
        {
            // The location is set first, then the tab is hidden and shown again, so that each call
            // opens it anew with the cards of that location.
            _tab.LoadCardsForLocation(regionNumber, locationId);
            _tab.InstantHide();
            _tab.InstantShow();
        });
        _fixture.Step(10);
        var headers = Collection.Grid.GridRows.Where(row => row.Type == Tidecall.Client.Ui.Components.Lists.GridRow<LureCardData, LureCardsHeader>.RowType.Header)
            .Select(row => _tab.HeaderText(row.Header!)).ToList();
        // Grid entries without data are not cards and are left out. Duplicates are kept, so a
        // species listed twice would make the test fail.
        return (headers, Collection.Grid.DataCollection.Where(item => item.Data != null).Select(item => item.Data!.FishConfigId!).ToList());
    }

    /// <summary>
    /// A header appears only for a group that has species: "lakes_2" holds pike alone, so "Locked"
    /// stands without "Unlocked".
    /// </summary>
    public static TheoryData<string, int, string, string[], string[]> Locations => new()
    {
        // A species of two locations shows once; a species of the region that lives elsewhere does not show.
        { "perch and roach", 1, "lakes_0", ["Unlocked"], ["fish_perch", "fish_roach"] },
        { "perch and the locked pike", 1, "lakes_1", ["Unlocked", "Locked"], ["fish_perch", "fish_pike"] },
        { "the locked pike alone", 1, "lakes_2", ["Locked"], ["fish_pike"] },
        { "another region's location", 2, "peaks_0", ["Unlocked"], ["fish_trout"] },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void The_tab_shows_the_species_of_its_location_once_the_unlocked_group_first(string situation, int region, string location,
        string[] headers, string[] cards)
    {
        var (shownHeaders, shownCards) = Show(region, location);

        // Both comparisons respect order, so a locked group placed before the unlocked one would
        // fail here.
        Assert.Equal(headers, shownHeaders);
        Assert.Equal(cards, shownCards);
        Assert.True(shownCards.Count == shownCards.Distinct().Count(), situation);
    }

    [Fact]
    public void Play_before_a_callback_is_handed_over_does_nothing_and_after_it_asks_for_casual()
    {
        var asked = new List<GameMode>();
        Show(1, "lakes_0");
        // This click comes before any callback is set. It must not throw, and it must not be
        // replayed later: the list ends with one entry, from the second click.
        _fixture.OnMain(() => _tab._playButton!.Raise(ButtonBehaviourType.PointerClick));
        _tab.SetOnGameModeSelectedCallback(mode =>
        {
            asked.Add(mode);
            return Task.CompletedTask;
        });

        _fixture.OnMain(() => _tab._playButton!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal([GameMode.Casual], asked);
    }
}
