/*
 * Pins down two rules of RegionInfoData: equal arguments do not make two tiles equal, though a
 * tile equals its clone, and the short constructor call leaves fixed defaults.
 */
using TidecallClient.Data.Common;
using TidecallClient.Ui.Transit;

namespace Tidecall.Client.Tests.Screens.Home.Transit;

public class RegionInfoDataTests
{
    private static readonly LicenseInfoData License = new("Basic_License", 1, 0, 100, LicenseType.Basic);

    [Fact]
    public void Region_tiles_are_the_same_only_when_they_are_one_record()
    {
        var tile = new RegionInfoData("north_name", "tile_north", License, true, 1, 3, "north");
        var twin = new RegionInfoData("north_name", "tile_north", License, true, 1, 3, "north");

        Assert.False(tile.Equals(twin));
        Assert.True(tile.Equals(tile.Clone()));
        Assert.False(tile.Equals(null));
    }

    [Fact]
    public void Short_tile_has_no_player_level_and_no_region_id()
    {
        // Leaving out the last two arguments gives level -1, which differs from a real level 0,
        // and a null region id.
        var tile = new RegionInfoData("north_name", "tile_north", License, false, 2);

        Assert.Equal((-1, null), (tile.PlayerLevel, tile.RegionId));
        Assert.Null(License.ContextLocalizationKey);
    }
}
