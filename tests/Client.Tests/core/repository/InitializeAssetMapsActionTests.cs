/*
 * Checks how the asset map seeder turns the JSON resource clientServerAssetMap into repository
 * records. A test registers text in the fixture's content store and builds a repository with
 * AssetMap, and the first read then runs the seeder over that text, so registration has to come
 * before the read. The last test runs the same seeder over the shipped content and compares the
 * result with the local region data.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavel.Repository.Client;
using Tidecall.Engine.Content;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Repository;

namespace Tidecall.Client.Tests.Core.Repository;

public sealed class InitializeAssetMapsActionTests : IDisposable
{
    private readonly ResourceSeederFixture _fixture = new();

    private InMemoryRepository<AssetMapEntry> AssetMap() =>
        ResourceSeederFixture.Seeded(factory => new InitializeAssetMapsAction(factory, _fixture.Content));

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public async Task Rows_are_read_in_any_letter_case_and_created_at_once_with_numbers_taken_as_text()
    {
        // The second row mixes letter cases and gives its id as the number 1024, which has to be
        // found as the text "1024". Extra matches no property and is ignored; the absent
        // LocalizationKey stays null.
        _fixture.Content.RegisterText("clientServerAssetMap", """
            [
              { "ServerId": "fish_pike", "AddressableKey": "Fish_Pike", "LocalizationKey": "Fish_Pike_Name", "Extra": 1 },
              { "serverid": 1024, "addressablekey": "Offer_1024", "TITLELOCALIZATIONKEY": "Offer_Title", "discountPercentage": 20, "showBadge": true }
            ]
            """);
        var repository = AssetMap();
        var added = new List<int>();
        repository.ItemsAdded += rows => added.Add(rows.Count());

        var offer = await repository.GetAsync("1024");

        // A single entry of 2 means one ItemsAdded for both rows, not one notification per row.
        Assert.Equal(new[] { 2 }, added);
        Assert.Equal(("1024", "Offer_1024", null, "Offer_Title", 20, true),
            (offer.Key, offer.AddressableKey, offer.LocalizationKey, offer.TitleLocalizationKey, offer.DiscountPercentage, offer.ShowBadge));
        Assert.Equal("Fish_Pike_Name", repository.Get("fish_pike").LocalizationKey);
    }

    /// <summary>
    /// Null stands for a resource that is not registered. Where there are several records, a good
    /// one comes before the bad one, to show that nothing is stored from a resource that fails part
    /// way.
    /// </summary>
    public static TheoryData<string?, Type> BrokenResources => new()
    {
        { null, typeof(FileNotFoundException) },
        { "{ \"ServerId\": \"a\" }", typeof(JsonException) },
        { "[ { \"ServerId\": \"a\", \"AddressableKey\": \"A\" }, null ]", typeof(InvalidDataException) },
        { "[ { \"ServerId\": \"a\", \"AddressableKey\": \"A\" }, { \"ServerId\": \"b\" }, { \"ServerId\": \"a\" } ]", typeof(InvalidDataException) },
        { "[ { \"ServerId\": null, \"AddressableKey\": \"A\" } ]", typeof(InvalidDataException) },
    };

    [Theory]
    [MemberData(nameof(BrokenResources))]
    public async Task A_broken_resource_fails_the_read_stores_nothing_and_is_read_again_next_time(string? text, Type error)
    {
        if (text != null)
        {
            _fixture.Content.RegisterText("clientServerAssetMap", text);
        }
        var repository = AssetMap();

        var failure = await Assert.ThrowsAnyAsync<Exception>(() => repository.CountAsync().AsTask());
        _fixture.Content.RegisterText("clientServerAssetMap", "[ { \"ServerId\": \"fixed\", \"AddressableKey\": \"Fixed\" } ]");

        // ThrowsAnyAsync lets derived types through, so the exact type is checked here. Finding
        // just "fixed" afterwards shows that the failed attempt left no rows behind.
        Assert.IsType(error, failure);
        Assert.Equal(new[] { "fixed" }, repository.Get(_ => true).Select(entry => entry.Id));
    }

    [Fact]
    public void A_repeated_id_is_named_in_the_failure()
    {
        // The number 7 and the text "7" become the same id. Rows are counted from 0, so the second
        // one is reported as row 1.
        _fixture.Content.RegisterText("clientServerAssetMap", "[ { \"ServerId\": 7 }, { \"ServerId\": \"7\" } ]");

        var failure = Assert.Throws<InvalidDataException>(() => AssetMap().Get("7"));

        Assert.Equal("Row 1 of the resource \"clientServerAssetMap\" repeats the id \"7\".", failure.Message);
    }

    [Fact]
    public async Task The_shipped_map_covers_the_region_tiles_locations_flags_and_fish_cards_of_the_local_game_data()
    {
        var content = new ContentStore(ContentStore.DefaultContentRoot);
        var repository = ResourceSeederFixture.Seeded(factory => new InitializeAssetMapsAction(factory, content));
        var regions = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentStore.DefaultContentRoot, "backend", "regions.json")))!.AsArray();

        var expected = new List<string>();
        foreach (var region in regions)
        {
            expected.Add("region_" + region!["Id"]);
            expected.Add("region_tile_region_" + region["Id"]);
            foreach (var location in region["Locations"]!.AsArray())
            {
                expected.Add("location_" + location!["Id"]);
                expected.Add("location_flag_" + location["Id"]);
                // The prefix is cut off and replaced: fish_pike is expected as currency_pike.
                expected.AddRange(location["Fishes"]!.AsArray().Select(fish => "currency_" + fish!.ToString()["fish_".Length..]));
            }
        }
        await repository.CountAsync();

        Assert.NotEmpty(regions);
        // Checked in one direction: the map may hold more ids than the region data asks for, but
        // none may be missing. The check on regions above keeps this from passing on an empty
        // list.
        Assert.Empty(expected.Except(repository.Get(_ => true).Select(entry => entry.Id)));
        Assert.All(repository.Get(id => id.Id.StartsWith("region_tile_region_", StringComparison.Ordinal)),
            tile => Assert.Contains("#VALUE#", tile.AddressableKey));
    }
}
