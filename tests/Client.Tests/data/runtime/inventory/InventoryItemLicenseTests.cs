/*
 * Checks that an owned license reports its points within a range from zero to the points of the
 * last configured upgrade.
 */
using Tidecall.Client.Tests.Data;

namespace Tidecall.Client.Tests.Data.Runtime.Inventory;

public class InventoryItemLicenseTests
{
    [Theory]
    [InlineData(new[] { 100, 250, 500 }, 620, 500)]
    [InlineData(new[] { 100, 250, 500 }, 500, 500)]
    [InlineData(new[] { 100, 250, 500 }, 320, 320)]
    [InlineData(new[] { 100, 250, 500 }, -3, 0)]
    [InlineData(new int[0], 40, 0)]
    public void Points_stay_between_zero_and_the_points_of_the_last_upgrade(int[] pointsPerLevel, int stored, int shown)
    {
        var data = new DataFixture();
        data.LicenseConfig("license_north", "north", pointsPerLevel);

        // With a ceiling of 500, 620 is cut to 500 and 320 passes unchanged. Without upgrades the
        // ceiling is zero, so 40 becomes 0.
        Assert.Equal(shown, data.OwnedLicense("license_north", level: 2, points: stored).Points);
    }

    [Fact]
    public void License_whose_last_upgrade_has_negative_points_is_a_configuration_error()
    {
        var data = new DataFixture();
        data.LicenseConfig("license_north", "north", 10, -5);

        // A ceiling of -5 lies below the floor of zero, so no value fits the range.
        Assert.Throws<ArgumentException>(() => data.OwnedLicense("license_north", 1, 3).Points);
    }
}
