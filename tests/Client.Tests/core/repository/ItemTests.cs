using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tidecall.Client.Tests.Core.Repository;

public sealed class ItemTests
{
    [Fact]
    public void A_new_record_gets_a_fresh_lower_case_guid_and_its_class_name()
    {
        var first = new Note();
        var second = new Profile();

        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), first.Id);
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
        var read = JsonSerializer.Deserialize<Profile>("""{"id":"p-2","userId":"someone","Type":"Forged"}""")!;

        Assert.Equal("""{"userId":"player","id":"p-1","Type":"Profile"}""", json);
        Assert.Equal(("p-2", "someone", "Profile"), (read.Id, read.UserId, read.Type));
    }
}
