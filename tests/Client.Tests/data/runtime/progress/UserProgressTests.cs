/*
 * Tests how player level and licence level together decide which locations and fish are open. The
 * constructor fills a fixture with two regions, their fish and one licence configuration, and each
 * test may add an owned licence before it asks a fresh UserProgress. The unlock question uses both
 * levels, while the fish counts depend on the licence alone. The last test builds its own fixture
 * and compares two player levels to find what opens between them.
 */
using TidecallClient.Data.Runtime;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Runtime.Progress;

public class UserProgressTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so a licence stored by one row
    /// cannot reach the next.
    /// </summary>
    private readonly DataFixture _data = new();

    public UserProgressTests()
    {
        // north opens at player level 3; its lake at licence level 1, its river at 2 (both hold the pike).
        _data.Region("north", 3, _data.Location("lake", 1, "fish_pike", "fish_carp"), _data.Location("river", 2, "fish_pike", "fish_pike", "fish_eel"));
        // South has no licence configuration, yet bay opens at player level 6 and its cod is
        // counted: a missing licence acts as licence level 1.
        _data.Region("south", 6, _data.Location("bay", 1, "fish_cod"));
        _data.FishConfig("fish_pike", unlocksAtLicenseLvl: 1);
        _data.FishConfig("fish_carp", unlocksAtLicenseLvl: 2);
        _data.FishConfig("fish_eel", unlocksAtLicenseLvl: 3);
        _data.FishConfig("fish_cod", unlocksAtLicenseLvl: 1);
        _data.LicenseConfig("license_north", "north", 100, 200, 300);
    }

    private UserProgress Player(int level) =>
        new(_data.Regions, _data.Fish, _data.Licenses, "progress", "player", 0, level, 100, 7, 3);

    /// <summary>
    /// Both limits are inclusive and both must hold: river stays shut at player level 9 with
    /// licence 1, and opens at 3 with licence 2. Unknown, empty and null ids answer false and do
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData(3, null, "lake", true)]
    [InlineData(2, null, "lake", false)]
    [InlineData(3, null, "river", false)]
    [InlineData(3, 2, "river", true)]
    [InlineData(9, 1, "river", false)]
    [InlineData(5, null, "bay", false)]
    [InlineData(6, null, "bay", true)]
    [InlineData(9, 3, "sea", false)]
    [InlineData(9, 3, "", false)]
    [InlineData(9, 3, null, false)]
    public void Location_opens_at_its_region_level_and_its_licence_level_inclusive(int playerLevel, int? licenseLevel, string? locationId, bool unlocked)
    {
        if (licenseLevel is int level)
        {
            _data.OwnedLicense("license_north", level);
        }

        Assert.Equal(unlocked, Player(playerLevel).IsLocationUnlocked(locationId));
    }

    [Fact]
    public void Location_listed_by_two_regions_fails_the_unlock_question()
    {
        // Lake now belongs to north and east. Player level 10 is above both opening levels, so the
        // double listing is what makes the call throw.
        _data.Region("east", 1, _data.Location("lake", 1, "fish_pike"));

        Assert.Throws<InvalidOperationException>(() => Player(10).IsLocationUnlocked("lake"));
    }

    /// <summary>
    /// River lists pike twice and eel once. Licence 2 counts both pikes, giving 2, and licence 3
    /// adds the eel, giving 3. Player level 1 is below north's 3 and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "lake", 1)]
    [InlineData(2, "lake", 2)]
    [InlineData(2, "river", 2)]
    [InlineData(3, "river", 3)]
    [InlineData(null, "bay", 1)]
    public void Unlocked_fish_of_a_location_count_repeats_and_ignore_the_player_level(int? licenseLevel, string locationId, int count)
    {
        if (licenseLevel is int level)
        {
            _data.OwnedLicense("license_north", level);
        }

        Assert.Equal(count, Player(1).GetUnlockedFishCountForLocation(locationId));
    }

    /// <summary>
    /// Pike appears three times across north but counts once, so licences 1, 2 and 3 give 1, 2 and
    /// 3 as carp and eel join. An unknown region gives 0, unlike an unknown location, which throws.
    /// </summary>
    [Theory]
    [InlineData(null, "north", 1)]
    [InlineData(2, "north", 2)]
    [InlineData(3, "north", 3)]
    [InlineData(null, "south", 1)]
    [InlineData(3, "west", 0)]
    public void Unlocked_fish_of_a_region_count_each_fish_once(int? licenseLevel, string regionId, int count)
    {
        if (licenseLevel is int level)
        {
            _data.OwnedLicense("license_north", level);
        }

        Assert.Equal(count, Player(1).GetUnlockedFishCountForRegion(regionId));
    }

    [Fact]
    public void Unknown_location_and_fish_ids_fail()
    {
        Assert.Throws<InvalidOperationException>(() => Player(1).GetUnlockedFishCountForLocation("sea"));
        Assert.ThrowsAny<KeyNotFoundException>(() => Player(1).GetFish("fish_ghost"));
        Assert.Equal(10, Player(1).TotalCastCount);
    }

    [Theory]
    [InlineData(2, 4, new[] { 3, 4 })]
    [InlineData(5, 6, new[] { 6 })]
    [InlineData(4, 4, new int[0])]
    public void Level_step_from_previous_to_current_opens_exactly_the_regions_above_previous_up_to_current(int previous, int current, int[] opened)
    {
        // A separate fixture keeps north and south out. Each spot needs only licence 1, so player
        // level alone decides: from 2 to 4, regions 3 and 4 open.
        var data = new DataFixture();
        var levels = Enumerable.Range(1, 6).ToList();
        foreach (var level in levels)
        {
            data.Region("region_" + level, level, data.Location("spot_" + level, 1, "fish_a"));
        }
        UserProgress At(int playerLevel) => new(data.Regions, data.Fish, data.Licenses, "p", "u", 0, playerLevel, 0, 0, 0);

        var newlyOpen = levels.Where(level => At(current).IsLocationUnlocked("spot_" + level) && !At(previous).IsLocationUnlocked("spot_" + level));

        Assert.Equal(opened, newlyOpen);
    }
}
