using TidecallClient.Data.Runtime.Inventory;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Runtime.Inventory;

public class InventoryItemFishTests
{
    private readonly DataFixture _data = new();

    public InventoryItemFishTests()
    {
        _data.Region("north", 1, _data.Location("lake", 1, "fish_pike"));
        _data.Region("south", 4, _data.Location("bay", 1, "fish_carp"), _data.Location("sea", 2, "fish_pike"));
        _data.FishConfig("fish_pike", unlocksAtLicenseLvl: 3);
        _data.LicenseConfig("license_north", "north", 100, 200, 300);
        _data.LicenseConfig("license_south", "south", 100, 200, 300);
        for (var level = 1; level <= 10; level++)
        {
            _data.UpgradeRow(level, level, level, level, level);
        }
    }

    private InventoryItemFish OwnedPike(int level = 1) =>
        new(_data.VirtualItems, _data.Licenses, _data.Regions, "owned_pike", "player", "fish_pike", level);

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

        Assert.Equal(5, pike.NextLevelConfig.CardsToNextLevel);
        Assert.Same(pike.Config!.GetNextLevelConfig(4), pike.NextLevelConfig);
    }
}
