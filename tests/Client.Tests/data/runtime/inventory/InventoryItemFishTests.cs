/*
 * Checks when an owned fish counts as unlocked and which configuration describes its next level.
 * Unlocking links four things: the fish's required licence level, the locations that list it, the
 * regions holding those locations, and the player's licences for those regions. The constructor
 * sets up two regions for the single-fish tests, while the last theory builds its own data to
 * compare two licence levels.
 */
using TidecallClient.Data.Runtime.Inventory;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Runtime.Inventory;

public class InventoryItemFishTests
{
    private readonly DataFixture _data = new();

    public InventoryItemFishTests()
    {
        _data.Region("north", 1, _data.Location("lake", 1, "fish_pike"));
        // The pike is listed in both regions, and in the south only in the second location, so the
        // search has to go past the first one.
        _data.Region("south", 4, _data.Location("bay", 1, "fish_carp"), _data.Location("sea", 2, "fish_pike"));
        _data.FishConfig("fish_pike", unlocksAtLicenseLvl: 3);
        _data.LicenseConfig("license_north", "north", 100, 200, 300);
        _data.LicenseConfig("license_south", "south", 100, 200, 300);
        for (var level = 1; level <= 10; level++)
        {
            // Every column of a row equals its level, so any number read from a row shows which
            // row it came from.
            _data.UpgradeRow(level, level, level, level, level);
        }
    }

    private InventoryItemFish OwnedPike(int level = 1) =>
        new(_data.VirtualItems, _data.Licenses, _data.Regions, "owned_pike", "player", "fish_pike", level);

    /// <summary>
    /// Null means the licence is not owned. One licence at level 3 is enough, as in the row with 1
    /// and 5, but levels are not added up: 2 and 2 leave the fish locked.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(2, null, false)]
    [InlineData(3, null, true)]
    [InlineData(null, 3, true)]
    [InlineData(1, 5, true)]
    [InlineData(2, 2, false)]
    public void Fish_is_unlocked_once_the_licence_of_a_region_listing_it_reaches_its_level(int? northLevel, int? southLevel, bool unlocked)
    {
        if (northLevel is int north)
        {
            _data.OwnedLicense("license_north", north);
        }
        if (southLevel is int south)
        {
            _data.OwnedLicense("license_south", south);
        }

        Assert.Equal(unlocked, OwnedPike().Unlocked);
    }

    [Fact]
    public void Next_level_of_an_owned_fish_is_that_of_its_level()
    {
        var pike = OwnedPike(level: 4);

        // A fish at level 4 reads row 5, the row of the level it is heading for.
        Assert.Equal(5, pike.NextLevelConfig.CardsToNextLevel);
        Assert.Same(pike.Config!.GetNextLevelConfig(4), pike.NextLevelConfig);
    }

    [Theory]
    [InlineData(2, 4, new[] { 3, 4 })]
    [InlineData(1, 2, new[] { 2 })]
    [InlineData(3, 3, new int[0])]
    [InlineData(0, 6, new[] { 1, 2, 3, 4, 5, 6 })]
    public void Licence_step_from_previous_to_current_unlocks_exactly_the_fish_above_previous_up_to_current(int previous, int current, int[] newlyUnlocked)
    {
        // A separate fixture keeps the regions and licences of the constructor out of this
        // calculation.
        var data = new DataFixture();
        var levels = Enumerable.Range(1, 6).ToList();
        data.Region("north", 1, data.Location("lake", 1, levels.Select(level => "fish_" + level).ToArray()));
        data.LicenseConfig("license_north", "north", 100);
        foreach (var level in levels)
        {
            data.FishConfig("fish_" + level, unlocksAtLicenseLvl: level);
        }
        // Each call uses a new licence repository, so the earlier level cannot still be present
        // when the later one is evaluated.
        bool[] UnlockedAt(int licenseLevel)
        {
            var licenses = new Kavel.Repository.Client.InMemoryRepository<InventoryItemLicense>();
            DataFixture.Store(licenses, new InventoryItemLicense(data.VirtualItems, "owned", "player", "license_north", licenseLevel, 0, default,
                Array.Empty<TidecallClient.Data.Runtime.Inventory.License.LicensePerkSlot>()));
            return levels.Select(level => new InventoryItemFish(data.VirtualItems, licenses, data.Regions, "f" + level, "player", "fish_" + level, 1).Unlocked).ToArray();
        }

        var before = UnlockedAt(previous);
        var after = UnlockedAt(current);

        // Going from 2 to 4, fish 3 and 4 are open afterwards but not before. Levels start at one
        // and the arrays at zero, hence the minus one.
        Assert.Equal(newlyUnlocked, levels.Where(level => after[level - 1] && !before[level - 1]));
        Assert.All(levels, level => Assert.Equal(level <= current, after[level - 1]));
    }
}
