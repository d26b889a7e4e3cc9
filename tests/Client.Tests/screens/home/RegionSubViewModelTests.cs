/*
 * Checks a region tile's view model against a small in-memory world with two regions, "first" and
 * "lakes". The constructor fills that world, binds each output of the tile to one shared list of
 * strings, and then gives the tile its region id. A test stores a player and perhaps a licence,
 * runs a refresh or a tap, and compares the list, so both the values and their order are checked.
 * The last theory calls the picture key method directly and needs no player.
 */
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Ui.ViewModels;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>What a region tile publishes for a player level and licence, and what its taps raise.</summary>
public sealed class RegionSubViewModelTests
{
    private readonly HomeData _home = new(withRegions: false);
    private readonly RegionSubViewModel _tile;
    /// <summary>
    /// Shared by the bindings below. xUnit builds a new instance of the class for each test case,
    /// so the list starts empty without a reset.
    /// </summary>
    private readonly List<string> _pushed = [];

    public RegionSubViewModelTests()
    {
        var data = _home.Data;
        data.FishConfig("f_a");
        // A fish opens at a licence level of its own: f_a has no level set, f_b needs 2 and f_c
        // needs 3. These drive the "Fish x/3" counter.
        data.FishConfig("f_b", unlocksAtLicenseLvl: 2);
        data.FishConfig("f_c", unlocksAtLicenseLvl: 3);
        data.Region("first", 1, data.Location("a", 1, "f_a"));
        // Five locations hold three different fish. Locations with level 1, 1, 2, 3, 3 give 2, 3
        // or 5 open at licence level 1, 2 or 3. f_b and f_c each appear twice but count once, so
        // the fish total is 3 and not 5.
        data.Region("lakes", 12, data.Location("l1", 1, "f_a"), data.Location("l2", 1, "f_b"), data.Location("l3", 2, "f_b"),
            data.Location("l4", 3, "f_c"), data.Location("l5", 3, "f_c"));
        data.LicenseConfig("license_lakes", "lakes", 10, 20, 30);
        // The entry supplies both the picture template, whose #VALUE# token is replaced by the
        // licence state, and the name key that the tile publishes.
        _home.Entry("region_tile_region_lakes", "RegionTile_Lakes_#VALUE#", "Region_Lakes_Name");
        _tile = new RegionSubViewModel(data.Regions, _home.Progress, data.AssetMap, data.Licenses);
        _tile.RegionNumber.BindTo(n => _pushed.Add("Number " + n));
        _tile.RegionNameLocalizationKey.BindTo(k => _pushed.Add("Name " + k));
        _tile.RegionBackgroundAddressableKey.BindTo(k => _pushed.Add("Picture " + k));
        _tile.UnlocksAtInfo.BindTo(i => _pushed.Add($"Unlock {i.IsUnlocked} {i.UnlocksAtLevel}"));
        _tile.LicenseTypeBinding.BindTo(t => _pushed.Add("License " + t));
        _tile.LocationsUnlocked.BindTo(c => _pushed.Add($"Locations {c.Item1}/{c.Item2}"));
        _tile.FishUnlocked.BindTo(c => _pushed.Add($"Fish {c.Item1}/{c.Item2}"));
        _tile.Locked.BindTo(l => _pushed.Add("Locked " + l));
        _tile.RegionSelected.BindTo(i => _pushed.Add($"Selected {i.IsUnlocked} {i.UnlocksAtLevel}"));
        // Setting the id publishes nothing by itself; the expected lists hold just what a later
        // refresh or tap pushes.
        _tile.SetRegionId("lakes");
    }

    private void Own(int level, LicenseType type) => _home.Data.OwnedLicense("license_lakes", level, type: type);

    /// <summary>
    /// Player level, owned licence level or null, licence type, and the expected lines in order.
    /// The number is 2 because "first" opens at level 1, before lakes at 12. Without a licence the
    /// counters read as at licence level 1, even on a locked tile: l1 and l2 give 2/5, and f_a
    /// gives 1/3.
    /// </summary>
    public static TheoryData<int, int?, LicenseType, string[]> Cases => new()
    {
        { 10, null, LicenseType.Basic, ["Number 2", "Name Region_Lakes_Name", "Picture RegionTile_Lakes_Locked_License", "Unlock False 12",
            "License Basic", "Locations 2/5", "Fish 1/3", "Locked True"] },
        { 12, null, LicenseType.Basic, ["Number 2", "Name Region_Lakes_Name", "Picture RegionTile_Lakes_Basic_License", "Unlock True 12",
            "License Basic", "Locations 2/5", "Fish 1/3", "Locked False"] },
        { 12, 2, LicenseType.Basic, ["Number 2", "Name Region_Lakes_Name", "Picture RegionTile_Lakes_Basic_License", "Unlock True 12",
            "License Basic", "Locations 3/5", "Fish 2/3", "Locked False"] },
        { 30, 3, LicenseType.Pro, ["Number 2", "Name Region_Lakes_Name", "Picture RegionTile_Lakes_Pro_License", "Unlock True 12",
            "License Pro", "Locations 5/5", "Fish 3/3", "Locked False"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_tile_publishes_number_name_picture_lock_licence_and_counters_in_order(int level, int? licenseLevel, LicenseType type,
        string[] expected)
    {
        _home.Player(level);
        // A null level leaves the player without a licence, and the type in that row is then not
        // used for storing anything.
        if (licenseLevel is { } owned)
        {
            Own(owned, type);
        }

        await _tile.UpdateDataAsync();

        Assert.Equal(expected, _pushed);
    }

    [Theory]
    [InlineData(10, "Selected False 12")]
    [InlineData(12, "Selected True 12")]
    public async Task A_tap_raises_the_unlock_state_and_level(int level, string raised)
    {
        _home.Player(level);

        // No refresh comes first, so the tap has to work out the unlock state itself, and it
        // pushes nothing but its own event.
        await _tile.OnRegionSelected();

        Assert.Equal([raised], _pushed);
    }

    [Fact]
    public async Task Without_progress_or_without_an_id_nothing_is_published_and_an_unknown_region_fails()
    {
        // Runs before a player is stored: the tile has an id but no progress to read, and the
        // refresh ends quietly.
        await _tile.UpdateDataAsync();
        var blank = new RegionSubViewModel(_home.Data.Regions, _home.Progress, _home.Data.AssetMap, _home.Data.Licenses);
        _home.Player(12);
        await blank.UpdateDataAsync();
        Assert.Empty(_pushed);

        blank.SetRegionId("atlantis");
        // A missing id is tolerated, but an id that no region has is an error. ThrowsAnyAsync also
        // accepts types derived from KeyNotFoundException.
        await Assert.ThrowsAnyAsync<KeyNotFoundException>(blank.UpdateDataAsync);
    }

    [Fact]
    public async Task Two_owned_licences_of_the_region_fail_the_refresh()
    {
        _home.Player(12);
        Own(1, LicenseType.Basic);
        // A second item for the same licence config, stored under its own id, so the region now
        // has two owned licences and the refresh throws instead of choosing one.
        DataFixture.Store(_home.Data.Licenses, new InventoryItemLicense(_home.Data.VirtualItems, "second", "u1", "license_lakes", 2, 0,
            LicenseType.Pro, Array.Empty<TidecallClient.Data.Runtime.Inventory.License.LicensePerkSlot>()));

        await Assert.ThrowsAsync<InvalidOperationException>(_tile.UpdateDataAsync);
    }

    /// <summary>
    /// Rows cover the three states and the template's edges. Locked gives "Locked"; unlocked
    /// without a licence falls back to "Basic"; two tokens are both filled; a template without a
    /// token comes back unchanged; and a missing entry gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("RegionTile_X_#VALUE#", false, null, "RegionTile_X_Locked_License")]
    [InlineData("RegionTile_X_#VALUE#", true, null, "RegionTile_X_Basic_License")]
    [InlineData("#VALUE#/#VALUE#", true, LicenseType.Pro, "Pro_License/Pro_License")]
    [InlineData("RegionTile_Plain", true, LicenseType.Pro, "RegionTile_Plain")]
    [InlineData(null, true, LicenseType.Basic, "")]
    public void The_picture_key_fills_the_template_s_tokens_with_the_licence_state(string? template, bool unlocked, LicenseType? type,
        string expected)
    {
        var entry = template == null ? null : new TidecallClient.Data.Meta.AssetMapping.AssetMapEntry("e", template, null, null, null, null);

        Assert.Equal(expected, _tile.GetBackgroundAddressableKey(entry, unlocked, type));
    }
}
