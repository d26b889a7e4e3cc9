/*
 * Checks the base rules of a stored record: how its Id comes about, what its Type says and how
 * both pass through JSON. An Id that was not assigned is drawn as a GUID and then kept, while an
 * assigned one, null included, stands as given. The last test follows a null Id into the
 * repository, which refuses the record.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.AssetMapping;

namespace Tidecall.Client.Tests.Core.Repository;

public sealed class ItemTests
{
    [Fact]
    public void A_new_record_gets_a_fresh_lower_case_guid_and_its_class_name()
    {
        var first = new Note();
        var second = new Profile();

        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), first.Id);
        // Two reads have to agree, so a drawn id is kept and not made anew per read.
        Assert.Equal(first.Id, first.Id);
        Assert.NotEqual(first.Id, new Note().Id);
        Assert.Equal(("Note", "Profile"), (first.Type, second.Type));
        Assert.Null(second.UserId);
    }

    [Fact]
    public void An_id_given_before_the_first_read_is_the_id_and_no_other_is_drawn()
    {
        var note = new Note { Id = "given" };
        var copy = JsonSerializer.Deserialize<Note>(JsonSerializer.Serialize(note))!;

        Assert.Equal(("given", "given"), (note.Id, copy.Id));
    }

    [Fact]
    public void Json_names_the_id_and_the_owner_and_writes_but_never_reads_the_type()
    {
        var profile = new Profile { Id = "p-1", UserId = "player" };

        var json = JsonSerializer.Serialize(profile);
        // Type is given as "Forged" here and still reads as Profile, the class name.
        var read = JsonSerializer.Deserialize<Profile>("""{"id":"p-2","userId":"someone","Type":"Forged"}""")!;

        // The whole text is compared, so the order of the properties matters too.
        Assert.Equal("""{"userId":"player","id":"p-1","Type":"Profile"}""", json);
        Assert.Equal(("p-2", "someone", "Profile"), (read.Id, read.UserId, read.Type));
    }

    private static readonly Regex GuidText = new("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");

    /// <summary>
    /// The expected text "guid" is a marker for some drawn GUID; other values, null included, are
    /// compared as they are. Records come from functions so that a case starts with an Id nobody
    /// has read yet.
    /// </summary>
    public static TheoryData<string, Func<Item>, string?> Ids => new()
    {
        { "never assigned", () => new Note(), "guid" },
        { "assigned null", () => new Note { Id = null }, null },
        { "assigned a value", () => new Note { Id = "n-1" }, "n-1" },
        { "read from json without an id", () => JsonSerializer.Deserialize<Note>("""{"Text":"t"}""")!, "guid" },
        { "read from json with a null id", () => JsonSerializer.Deserialize<Note>("""{"id":null}""")!, null },
        { "asset-map entry without a server id", () => new AssetMapEntry(null!, "A", null, null, null, null), null },
        { "asset-map entry with a server id", () => new AssetMapEntry("fish_pike", "A", null, null, null, null), "fish_pike" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Only_an_id_never_assigned_is_drawn_and_every_read_gives_the_same_id(string _, Func<Item> make, string? expected)
    {
        var record = make();

        var first = record.Id;
        var second = record.Id;

        Assert.Equal(first, second);
        if (expected == "guid")
        {
            Assert.Matches(GuidText, first);
        }
        else
        {
            Assert.Equal(expected, first);
        }
    }

    [Fact]
    public async Task A_record_given_a_null_id_is_not_stored_under_any_key()
    {
        var repository = new InMemoryRepository<Note>();
        await repository.CreateAsync(new Note("kept"));

        // Single and batch creates are tried apart, and the record "kept" shows afterwards that
        // neither left an entry.
        var single = await Assert.ThrowsAsync<ArgumentException>(() => repository.CreateAsync(new Note { Id = null }).AsTask());
        var batch = await Assert.ThrowsAsync<ArgumentException>(() => repository.CreateAsync(new[] { new Note { Id = null } }).AsTask());

        Assert.Contains("without an Id", single.Message);
        Assert.Contains("without an Id", batch.Message);
        Assert.Equal(new[] { "kept" }, repository.Get(_ => true).Select(note => note.Id));
    }
}
