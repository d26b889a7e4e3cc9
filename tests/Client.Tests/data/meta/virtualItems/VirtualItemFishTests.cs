/*
 * Checks the fish item: its level sizes and upgrade costs, its starting level, the places where it
 * is found, and the mapping between fish ids and card ids. The constructor fills the fixture with
 * ten upgrade rows, and a fish reads the row it needs from that table by level and rarity. Tests
 * that need a different table build a fixture of their own. Regions and locations are looked up
 * through the same fixture, so what is stored there decides where a fish is said to live.
 */
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using SharedContracts.DTOs.Meta;
using Tidecall.Client.Tests.App.Startup;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Meta;

namespace Tidecall.Client.Tests.Data.Meta.VirtualItems;

public class VirtualItemFishTests
{
    private readonly DataFixture _data = new();

    public VirtualItemFishTests()
    {
        // Costs grow with the level by a factor that depends on rarity, so a card count reveals
        // both the row and the rarity column it came from: 10 for a rare fish means row 5.
        for (var level = 1; level <= 10; level++)
        {
            _data.UpgradeRow(level, common: level, rare: level * 2, epic: level * 3, legendary: level * 4);
        }
    }

    /// <summary>
    /// Sizes move in ten equal steps from 1.0 to 3.0 and from 10 to 30, so level 4 gives 1.0 + 4 *
    /// 0.2 = 1.8. Costs come from the row above the level: row 5, or 5 * 2 = 10 cards. Levels below
    /// 0 act as 0 and those above 10 act as 10, where nothing is left to gain and the last row
    /// still supplies the costs.
    /// </summary>
    [Theory]
    // level, current weight, weight increase, current length, length increase, cards of the next level (rare)
    [InlineData(0, 1.0f, 0.2f, 10f, 2f, 2)]
    [InlineData(4, 1.8f, 0.2f, 18f, 2f, 10)]
    [InlineData(9, 2.8f, 0.2f, 28f, 2f, 20)]
    [InlineData(10, 3.0f, 0f, 30f, 0f, 20)]
    [InlineData(25, 3.0f, 0f, 30f, 0f, 20)]
    [InlineData(-5, 1.0f, 0.2f, 10f, 2f, 2)]
    [InlineData(int.MaxValue, 3.0f, 0f, 30f, 0f, 20)]
    public void Next_level_gives_sizes_on_the_way_to_the_maximum_and_the_costs_of_the_next_row(
        int level, float weight, float weightIncrease, float length, float lengthIncrease, int cards)
    {
        var fish = _data.FishConfig("fish_pike", FishRarity.Rare, maxLevel: 10);

        var info = fish.GetNextLevelConfig(level);

        Assert.Equal(weight, info.CurrentMinWeight, 4);
        Assert.Equal(weightIncrease, info.NextLevelWeightIncrease, 4);
        Assert.Equal(length, info.CurrentMinLength, 3);
        Assert.Equal(lengthIncrease, info.NextLevelLengthIncrease, 3);
        Assert.Equal((cards, cards * 100, cards * 10), (info.CardsToNextLevel, info.CoinsToNextLevel, info.XPGain));
        // A second request for a level must return the very same object, so callers share it.
        Assert.Same(info, fish.GetNextLevelConfig(level));
    }

    /// <summary>
    /// Level 2 reads row 3, whose entries are 3, 6, 9 and 12 cards from common to legendary.
    /// </summary>
    [Theory]
    [InlineData(FishRarity.Common, 3)]
    [InlineData(FishRarity.Epic, 9)]
    [InlineData(FishRarity.Legendary, 12)]
    public void Upgrade_costs_come_from_the_entry_of_the_fish_rarity(FishRarity rarity, int cards)
    {
        var fish = _data.FishConfig("fish_pike", rarity);

        Assert.Equal(cards, fish.GetNextLevelConfig(2).CardsToNextLevel);
    }

    [Fact]
    public void Next_level_of_a_badly_configured_fish_fails()
    {
        // Three separate faults: a maximum level of 0 leaves no range to divide, level 10 of 12
        // needs row 11, which the table lacks, and 7 is not a rarity the lookup handles.
        Assert.Throws<ArgumentException>(() => _data.FishConfig("fish_none", maxLevel: 0).GetNextLevelConfig(0));
        Assert.Throws<InvalidOperationException>(() => _data.FishConfig("fish_deep", maxLevel: 12).GetNextLevelConfig(10));
        Assert.Throws<NotImplementedException>(() => _data.FishConfig("fish_odd", (FishRarity)7).GetNextLevelConfig(0));
    }

    [Fact]
    public void Next_level_read_from_several_threads_at_once_gives_one_answer_per_level()
    {
        var fish = _data.FishConfig("fish_pike", maxLevel: 10);

        var answers = new System.Collections.Concurrent.ConcurrentBag<(int, TidecallClient.Data.Meta.FishItemLevelInfo)>();
        // Spreads 400 calls over levels 0 to 9, so 40 calls compete for each level's answer.
        Parallel.For(0, 400, call => answers.Add((call % 10, fish.GetNextLevelConfig(call % 10))));

        Assert.All(answers.GroupBy(answer => answer.Item1), group => Assert.Single(group.Select(answer => answer.Item2).Distinct()));
    }

    /// <summary>
    /// Zero cards means the row costs nothing and is passed over: 0, 0, 5 starts at 3. If no row
    /// costs cards, the start falls back to 1.
    /// </summary>
    public static TheoryData<int[], int> StartingLevels => new()
    {
        { new[] { 0, 0, 5 }, 3 },
        { new[] { 2, 0, 5 }, 1 },
        { new[] { 0, 0, 0 }, 1 },
    };

    [Theory]
    [MemberData(nameof(StartingLevels))]
    public void Starting_level_is_the_first_row_whose_upgrade_costs_cards(int[] rareCards, int level)
    {
        // Needs its own fixture, because the shared one already holds ten rows from the
        // constructor.
        var data = new DataFixture();
        // Stored out of order: the rows are walked by level.
        for (var index = rareCards.Length - 1; index >= 0; index--)
        {
            data.UpgradeRow(index + 1, common: 1, rare: rareCards[index], epic: 1, legendary: 1);
        }

        Assert.Equal(level, data.FishConfig("fish_pike", FishRarity.Rare).GetStartingLevel());
    }

    [Theory]
    [InlineData(FishRarity.Common)]
    [InlineData(FishRarity.Rare)]
    [InlineData(FishRarity.Epic)]
    [InlineData(FishRarity.Legendary)]
    public void With_the_shipped_table_a_fish_never_caught_shows_the_level_a_first_catch_gives(FishRarity rarity)
    {
        // A separate fixture again, so the shipped rows don't mix with those made by the
        // constructor.
        var data = new DataFixture();
        foreach (var row in StartUpFixture.StarterWorld().FishUpgradeLevels)
        {
            // Copies one rarity's costs from the transfer type to the client type; the two are
            // distinct types with the same three values.
            static FishUpgradeLevelConfig.CardUpgradeByRarity Entry(FishUpgradeLevelConfigDto.CardUpgradeByRarity entry) =>
                new(entry.Cards, entry.Coins, entry.Xp);
            DataFixture.Store(data.UpgradeTable,
                new FishUpgradeLevelConfig(row.Level, Entry(row.Common), Entry(row.Rare), Entry(row.Epic), Entry(row.Legendary)));
        }
        var fish = data.FishConfig("fish_pike", rarity, maxLevel: 20);
        // The first catch gives the player the fish at level 1.
        const int levelOfAFirstCatch = 1;

        Assert.Equal(levelOfAFirstCatch, fish.GetStartingLevel());
    }

    /// <summary>
    /// Unlock levels 9, 2 and 1 give the regions numbers 3, 2 and 1. The lowest numbered one lists
    /// only carp, so the answer is "early" with number 2, though "late" was stored before it.
    /// </summary>
    [Fact]
    public void First_containing_region_is_the_lowest_numbered_region_that_lists_the_fish()
    {
        var fish = _data.FishConfig("fish_pike");
        _data.Region("late", 9, _data.Location("sea", 1, "fish_pike"));
        var early = _data.Region("early", 2, _data.Location("lake", 1, "fish_carp"), _data.Location("river", 2, "fish_pike"));
        _data.Region("first", 1, _data.Location("pond", 1, "fish_carp"));

        Assert.Same(early, fish.GetFirstContainingRegion());
        Assert.Equal(new[] { "river", "sea" }, fish.Locations.Select(location => location.Id).Order());
    }

    [Fact]
    public void Fish_listed_by_no_location_has_no_region()
    {
        _data.Region("north", 1, _data.Location("lake", 1, "fish_carp"));

        var error = Assert.Throws<InvalidOperationException>(() => _data.FishConfig("fish_pike").GetFirstContainingRegion());
        Assert.Equal("No region found for this fish.", error.Message);
    }

    [Fact]
    public void Locations_are_read_anew_on_each_walk()
    {
        var fish = _data.FishConfig("fish_pike");
        // Held from before any location exists: the same sequence is empty now and yields the lake
        // later, so it must not be turned into a fixed list.
        var locations = fish.Locations;
        Assert.Empty(locations);

        _data.Region("north", 1, _data.Location("lake", 1, "fish_pike"));

        Assert.Equal("lake", Assert.Single(locations).Id);
    }

    /// <summary>
    /// The prefix is cut by length and replaced, so a bare "fish_" becomes a bare "currency_". A
    /// null id gives that same result, which is why null can't be mapped back and is skipped below.
    /// </summary>
    [Theory]
    [InlineData("fish_pike", "currency_pike")]
    [InlineData("fish_", "currency_")]
    [InlineData(null, "currency_")]
    public void Fish_id_maps_to_its_card_id_and_back(string? fishId, string cardId)
    {
        Assert.Equal(cardId, VirtualItemFish.FishConfigIdToFishCurrencyConfigId(fishId));
        if (fishId != null)
        {
            Assert.Equal(fishId, VirtualItemFish.FishCurrencyConfigIdToFishConfigId(cardId));
        }
    }

    /// <summary>
    /// "fish" has 4 characters where 5 are dropped, and "currency" has 8 where 9 are, so cutting
    /// the prefix runs past the end.
    /// </summary>
    [Fact]
    public void Id_shorter_than_the_dropped_prefix_fails()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => VirtualItemFish.FishConfigIdToFishCurrencyConfigId("fish"));
        Assert.Throws<ArgumentOutOfRangeException>(() => VirtualItemFish.FishCurrencyConfigIdToFishConfigId("currency"));
    }

    [Fact]
    public void Fish_cards_show_the_name_and_picture_of_their_fish()
    {
        DataFixture.Store(_data.AssetMap, new AssetMapEntry("fish_pike", "P_pike", "pike_name", null, null, null));
        var fish = _data.FishConfig("fish_pike");
        // The cards hold only an id and find their fish through the repository. No asset entry
        // exists for currency_pike, so the keys have to come from the fish's own entry.
        var cards = new VirtualItemFishCurrency(_data.Fish, fish.FishCurrencyConfigId, _data.AssetMap);

        Assert.Equal(("currency_pike", "fish_pike"), (cards.Id, cards.FishConfigId));
        Assert.Same(fish, cards.FishConfig);
        Assert.Equal(("P_pike", "pike_name"), (cards.ContentKey, cards.LocalizationKey));
    }
}
