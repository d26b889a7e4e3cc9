/*
 * Checks how the contents of a lure pack are worked out from stored regions and licences: the base
 * amount plus an increment for each location whose unlock level the highest licence reaches,
 * rounded down. Guaranteed rare, epic and legendary cards come from dividing that total by a
 * factor. Tests fill the repositories through World and Licences, then hand a pack to the action.
 */
using Kavel.Actions;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using Wire = SharedContracts.Enums;

namespace Tidecall.Client.Tests.Actions;

public sealed class GetLurePackProductInfoActionTests : IDisposable
{
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");

    private readonly ActionFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>One region per row, holding one location per licence level it unlocks at.</summary>
    private void World(int[][] regions)
    {
        for (int region = 0; region < regions.Length; region++)
        {
            var locations = regions[region].Select((level, index) => new LocationDto($"region{region}_location{index}", level, [])).ToList();
            _fixture.Put(_fixture.Conversion.Convert(new RegionDto($"region{region}", 1, locations))!);
        }
    }

    /// <summary>
    /// The licences share one name and differ by id, so several levels are stored side by side and
    /// the action has to pick the highest.
    /// </summary>
    private void Licences(int[] levels)
    {
        foreach (var level in levels)
        {
            _fixture.Put(_fixture.Conversion.Convert(new InventoryItemLicenseDto(Guid.NewGuid(), Player, "license_region0", level, 0, Wire.LicenseType.Basic, []))!);
        }
    }

    private VirtualItemLurePack Pack(VirtualItemLurePack.PackCards? cards) => new("lurepack_basic", cards, null, _fixture.Of<AssetMapEntry>());

    /// <summary>
    /// Null factors build a pack without a factor record, unlike factors of 0, which are present
    /// but guarantee nothing.
    /// </summary>
    private static VirtualItemLurePack.PackCards Cards(int baseValue, decimal increment, (int Rare, int Epic, int Legendary)? factors) =>
        new(baseValue, increment, factors is { } f ? new VirtualItemLurePack.FactorLures(f.Rare, f.Epic, f.Legendary) : null, 3);

    /// <summary>
    /// In the first row level 2 opens 7 of 8 locations: 10 + 7 × 0.5 = 13.5, so 13 cards; 13.5 / 4
    /// gives 3 rare and 13.5 / 10 gives 1 epic. A factor of 0 or -1 yields no guaranteed cards. The
    /// row without regions and licences gets the bare base of 6.
    /// </summary>
    public static TheoryData<int[][], int[], VirtualItemLurePack.PackCards, (int, int, int, int)> Contents => new()
    {
        // regions (unlock level of each location), licence levels, the pack's cards, total and guaranteed rare, epic, legendary
        { [[1, 1, 2, 2], [1, 2, 2, 9]], [2], Cards(10, 0.5m, (4, 10, 0)), (13, 3, 1, 0) },
        { [[2, 3], [4]], [1], Cards(10, 0.5m, (3, 4, 20)), (10, 3, 2, 0) },
        // The highest licence counts the locations of every region, also those without a licence of their own.
        { [[1, 3, 5], [2, 4]], [1, 3], Cards(10, 2m, (4, 8, 16)), (16, 4, 2, 1) },
        { [[1]], [1], Cards(12, 1m, (0, -1, 13)), (13, 0, 0, 1) },
        // Each guarantee comes from the exact total and may exceed what the others leave.
        { [[1, 1, 1]], [1], Cards(1, 1.5m, (1, 1, 2)), (5, 5, 5, 2) },
        { [], [], Cards(6, 3m, (2, 3, 6)), (6, 3, 2, 1) },
        // A pack without factors guarantees nothing.
        { [[1]], [1], Cards(6, 1m, null), (7, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public async Task A_pack_holds_its_base_plus_an_increment_per_location_the_highest_licence_opens(
        int[][] regions, int[] licences, VirtualItemLurePack.PackCards cards, (int, int, int, int) contents)
    {
        World(regions);
        Licences(licences);

        var info = await new GetLurePackProductInfoAction(_fixture.Factory).ExecuteAsync(Pack(cards));

        Assert.Equal(contents, (info.TotalCards, info.GuaranteedRare, info.GuaranteedEpic, info.GuaranteedLegendary));
    }

    [Fact]
    public async Task Locations_without_any_licence_leave_nothing_to_count_against()
    {
        // One location is enough to make a licence necessary; with no regions at all the same lack
        // of licences is accepted.
        World([[1]]);

        await Assert.ThrowsAsync<InvalidOperationException>(() => new GetLurePackProductInfoAction(_fixture.Factory).ExecuteAsync(Pack(Cards(10, 1m, (1, 1, 1)))));
    }

    [Fact]
    public async Task A_total_beyond_32_bits_fails_as_an_overflow()
    {
        World([[1]]);
        Licences([1]);

        // The one open location adds 1 to int.MaxValue, giving 2,147,483,648. Factors of 0
        // guarantee nothing, which leaves the total as the cause of the failure.
        await Assert.ThrowsAsync<OverflowException>(() => new GetLurePackProductInfoAction(_fixture.Factory).ExecuteAsync(Pack(Cards(int.MaxValue, 1m, (0, 0, 0)))));
    }

    [Fact]
    public async Task A_pack_without_its_cards_fails_naming_the_pack()
    {
        // An empty world is fine for a complete pack, so the missing cards are the cause here. A
        // missing licence fails with the same exception type, which is why the message is checked
        // for the pack's name too.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => new GetLurePackProductInfoAction(_fixture.Factory).ExecuteAsync(Pack(null)));

        Assert.Contains("\"lurepack_basic\"", error.Message, StringComparison.Ordinal);
    }
}
