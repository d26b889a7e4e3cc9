/*
 * Checks that a license takes its upgrade from a zero-based position, clamped at both ends, and
 * throws when it has no upgrades at all.
 */
using TidecallClient.Data.Meta.VirtualItems;
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Meta.VirtualItems;

public class VirtualItemLicenseTests
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 300)]
    [InlineData(4, 500)]
    [InlineData(99, 500)]
    [InlineData(-3, 100)]
    public void Upgrade_for_a_level_is_the_entry_at_that_position_clamped_to_the_list(int level, int points)
    {
        // Five upgrades fill positions 0 to 4, so 99 ends at 500 and -3 at 100.
        var license = new DataFixture().LicenseConfig("license_north", "north", 100, 200, 300, 400, 500);

        Assert.Equal(points, license.GetUpgradeForLevel(level).Points);
    }

    [Fact]
    public void License_without_upgrades_has_none_for_any_level()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new VirtualItemLicense().GetUpgradeForLevel(1));
        Assert.Equal("No upgrades available for license", error.Message);
    }
}
