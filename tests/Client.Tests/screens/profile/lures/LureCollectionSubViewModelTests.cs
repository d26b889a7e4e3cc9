/*
 * Checks which cards the lure collection's model lists for a region, how it changes that list, and
 * how cards are sorted inside a group. The constructor fills a LureData with fish, regions and a
 * player, builds the model on its repositories and records the list's change events in _changes.
 * Tests load a region by number and compare either the ids in the list or the recorded events,
 * clearing _changes between steps so that an assertion sees one load. The ordering test uses
 * neither model nor repositories: it applies the view's ordering to a grouped collection of its
 * own.
 */
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Ui.Components.Lists;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.VirtualItems;
using UI.MVVM;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.InventoryView.SubViews;

namespace Tidecall.Client.Tests.Screens.Profile.Lures;

/// <summary>
/// The collection's cards over two regions: "lakes" (from level 1) lists perch and roach at one spot and roach,
/// pike and an unconfigured fish at the other; "peaks" (from level 5) lists trout and perch.
/// </summary>
public sealed class LureCollectionSubViewModelTests
{
    private readonly LureData _data = new();
    private readonly LureCollectionSubViewModel _model;
    private readonly List<string> _changes = [];

    public LureCollectionSubViewModelTests()
    {
        _data.Fish("perch");
        _data.Fish("roach");
        _data.Fish("pike", FishRarity.Epic, licenceLevel: 2);
        _data.Fish("trout", FishRarity.Rare);
        // Roach is listed at both spots and must give one card. The name "ghost" is never passed
        // to Fish, so the region refers to a fish without a configuration.
        _data.Region("lakes", 1, ["perch", "roach"], ["roach", "pike", "ghost"]);
        _data.Region("peaks", 5, ["trout", "perch"]);
        // Level 3 reaches lakes, which opens at 1, but not peaks, which opens at 5, so cards of
        // peaks are locked.
        _data.Player(3);
        _model = new LureCollectionSubViewModel(_data.Factory);
        // Records the kind of a change and the id of its first new item, if it has one. A reset
        // carries none and is recorded as plain "Reset".
        _model.LureCards.BindTo(change => _changes.Add(change.Kind + (change.NewItems.Count > 0 ? " " + change.NewItems[0].Id : string.Empty)));
    }

    private List<string> Ids() => _model.LureCards.Select(card => card.Id).ToList();

    public static TheoryData<bool, string[]> RegionLoads => new()
    {
        { false, ["fish_perch_lakes", "fish_roach_lakes", "fish_pike_lakes"] },
        { true, ["fish_perch_lakes", "fish_pike_lakes"] },
    };

    [Theory]
    [MemberData(nameof(RegionLoads))]
    public void A_region_gives_one_card_per_fish_in_location_order_without_unconfigured_or_filtered_fish(bool withoutRoach, string[] ids)
    {
        if (withoutRoach)
        {
            // The filter is set before the load, because the ids are compared right after that one
            // load.
            _model.SetFishFilter(fish => fish.Id != "fish_roach");
        }

        _model.LoadCardsForRegion(1);

        Assert.Equal(ids, Ids());
    }

    [Fact]
    public void One_region_replaces_the_list_while_all_regions_merge_into_it_and_never_remove_a_card()
    {
        // Regions are numbered from 1 in the order they were stored, so 2 is peaks. The card id
        // ends in the region, which keeps perch of peaks apart from perch of lakes.
        _model.LoadCardsForRegion(2);
        Assert.Equal(["Reset", "Add fish_trout_peaks", "Add fish_perch_peaks"], _changes);
        _changes.Clear();

        // Zero stands for all regions. The two cards of peaks are already listed and equal, so
        // they raise no event and stay ahead of the lakes cards added now.
        _model.LoadCardsForRegion(0);
        Assert.Equal(["Add fish_perch_lakes", "Add fish_roach_lakes", "Add fish_pike_lakes"], _changes);
        _changes.Clear();

        _model.LoadCardsForRegion(1);
        Assert.Equal(["Reset", "Add fish_perch_lakes", "Add fish_roach_lakes", "Add fish_pike_lakes"], _changes);
        _changes.Clear();

        // There is no region 7: the list is still reset, and nothing is added after it.
        _model.LoadCardsForRegion(7);
        Assert.Equal(["Reset"], _changes);
        Assert.Empty(_model.LureCards);
    }

    [Fact]
    public void Loading_again_replaces_only_the_cards_whose_owned_cards_level_or_lock_changed()
    {
        _model.LoadCardsForRegion(0);
        _changes.Clear();
        // Nothing changed in the data, so the rebuilt cards equal the listed ones and no event is
        // raised.
        _model.LoadCardsForRegion(0);
        Assert.Empty(_changes);

        _data.HoldCards("roach", 4);
        // Owning trout changes its level and inventory id. It does not open the card, since peaks
        // is still beyond player level 3.
        _data.Own("trout", 3);
        _model.LoadCardsForRegion(0);

        Assert.Equal(["Replace fish_roach_lakes", "Replace fish_trout_peaks"], _changes);
        var trout = _model.LureCards.Single(card => card.Id == "fish_trout_peaks");
        Assert.Equal(("owned_trout", 3, false), (trout.InventoryItemId, trout.CurrentLevel, trout.IsUnlocked));
    }

    /// <summary>
    /// Gives the region loaded last, or null for none, and the ids expected after the change. In
    /// the last row the peaks cards come first because the test loads region 2 before loading all
    /// regions.
    /// </summary>
    public static TheoryData<int?, string[]> CurrencyBatches => new()
    {
        { null, [] },
        { 2, ["fish_trout_peaks", "fish_perch_peaks"] },
        { 0, ["fish_trout_peaks", "fish_perch_peaks", "fish_perch_lakes", "fish_roach_lakes", "fish_pike_lakes"] },
    };

    /// <summary>A change of fish cards reloads the selection shown, in place: one region stays that region.</summary>
    [Theory]
    [MemberData(nameof(CurrencyBatches))]
    public void A_batch_of_fish_card_changes_reloads_the_selection_loaded_last(int? loaded, string[] ids)
    {
        // Stores a first record before the model subscribes, so that the later call updates an
        // existing record.
        _data.HoldCards("perch", 1);
        _model.SubscribeToDataChanges();
        if (loaded is { } regionNumber)
        {
            // Loading region 2 first shows that the reload follows the last selection and not the
            // first one.
            _model.LoadCardsForRegion(2);
            _model.LoadCardsForRegion(regionNumber);
        }
        _changes.Clear();

        _data.HoldCards("perch", 6);

        Assert.Equal(ids, Ids());
        Assert.All(_model.LureCards.Where(card => card.FishConfigId == "fish_perch"), card => Assert.Equal(6, card.CurrencyAmountOwned));
        Assert.DoesNotContain("Reset", _changes);
        _model.UnsubscribeFromDataChanges();
        // After unsubscribing, a change in the repository must no longer reach the cards, so the
        // count of 9 may not appear.
        _data.HoldCards("perch", 9);
        Assert.DoesNotContain(_model.LureCards, card => card.CurrencyAmountOwned == 9);
    }

    private static LureCardData Card(string id, bool unlocked, FishRarity rarity, int licenceLevel, int level) =>
        new(id, "fish_" + id, null, "name", "icon", 0, unlocked, licenceLevel, rarity, 10, 1, level, "region", 1, 0, 0, 0, 0, 0, 0, 0, 0);

    public static TheoryData<LureCardData[], string[]> GroupOrders => new()
    {
        // Unlocked cards come first, the rarest first.
        { [Card("common", true, FishRarity.Common, 1, 1), Card("locked", false, FishRarity.Legendary, 1, 1), Card("legend", true, FishRarity.Legendary, 1, 1)],
            ["legend", "common", "locked"] },
        // Locked cards by the licence level they need, the lowest first, whatever their rarity.
        { [Card("needs4", false, FishRarity.Legendary, 4, 1), Card("needs2", false, FishRarity.Common, 2, 1), Card("needs3", false, FishRarity.Epic, 3, 9)],
            ["needs2", "needs3", "needs4"] },
        // Equal rarity: the highest level first; equal on every key: the order they came in.
        { [Card("low", true, FishRarity.Rare, 1, 2), Card("high", true, FishRarity.Rare, 1, 7), Card("tie1", true, FishRarity.Rare, 1, 5), Card("tie2", true, FishRarity.Rare, 1, 5)],
            ["high", "tie1", "tie2", "low"] },
    };

    [Theory]
    [MemberData(nameof(GroupOrders))]
    public void Cards_of_a_group_are_ordered_unlocked_first_then_by_rarity_or_licence_then_by_level(LureCardData[] cards, string[] order)
    {
        // Ordering, grouping and header creation are set up before the cards go in. The lock state
        // is the first sort key, and OrderCards adds the keys that break its ties.
        var collection = new GroupedDataCollection<LureCardsGroupKey, LureCardData, LureCardsHeader>();
        collection.ConfigureHeaderGenerator(card => new LureCardsHeader { RegionNumber = card.RegionNumber });
        LureCollectionSubView.OrderCards(collection.OrderGroupElementsBy(card => card.IsUnlocked ? 0 : 1));
        collection.OrderGroupsBy(header => header.RegionNumber);
        collection.GroupBy(card => new LureCardsGroupKey { RegionNumber = card.RegionNumber });

        collection.InsertElements(cards.Select((card, index) => (index, card)));

        // The cards all have region number 1 and form one group. Position 0 is its header, so the
        // cards take positions 1 to Count - 1.
        Assert.Equal(order, Enumerable.Range(1, collection.Count - 1).Select(position => collection[position].Data!.Id));
    }
}
