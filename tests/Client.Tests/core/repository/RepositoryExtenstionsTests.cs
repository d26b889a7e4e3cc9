/*
 * Checks the helpers that work on top of a repository: replacing its whole content with a given
 * list, and attaching or detaching a pair of change handlers in one call. Each test fills a
 * repository first, runs one helper, then compares stored records or raised notifications. The
 * last test runs the replacement against a master, to show that its writes also arrive in the
 * slave repositories.
 */
using Kavel.Repository.Client;
using TidecallClient.Repository;

namespace Tidecall.Client.Tests.Core.Repository;

public sealed class RepositoryExtenstionsTests
{
    [Fact]
    public async Task Replacing_the_content_updates_known_ids_creates_new_ones_and_deletes_the_rest_in_that_order()
    {
        var repository = new InMemoryRepository<Note>();
        await repository.CreateAsync(new[] { new Note("kept", "old"), new Note("dropped") });
        // The log is attached after the seeding, so its entries come from the replacement alone.
        var log = new NotificationLog(repository);
        var kept = new Note("kept", "new");

        await repository.UpdateCreateOrDeleteAsync(new[] { new Note("added"), kept });

        // There are no list notifications here, so the replacement writes record by record. With
        // this input the create is logged before the update, and the removal comes last.
        Assert.Equal(new[] { "ItemAdded added", "ItemChanged kept", "ItemRemoved dropped" }, log.Entries);
        Assert.Equal("new", repository.Get("kept").Text);
        // Ids are sorted because the test does not rely on the order in which the repository
        // returns records.
        Assert.Equal(new[] { "added", "kept" }, repository.Get(_ => true).Select(note => note.Id).Order());
    }

    [Fact]
    public async Task An_empty_list_deletes_every_stored_record()
    {
        var repository = new InMemoryRepository<Note>();
        await repository.CreateAsync(new[] { new Note("a"), new Note("b") });

        await repository.UpdateCreateOrDeleteAsync(Array.Empty<Note>());

        Assert.Equal(0, await repository.CountAsync());
    }

    [Fact]
    public async Task A_new_id_given_twice_fails_at_the_second_after_the_first_was_created()
    {
        var repository = new InMemoryRepository<Note>();
        await repository.CreateAsync(new Note("stored"));

        // Both notes have an id that is not stored yet. The first is created, the second then
        // collides with it, and the error ends the call before "stored" is deleted. Nothing is
        // rolled back.
        await Assert.ThrowsAsync<ArgumentException>(
            () => repository.UpdateCreateOrDeleteAsync(new[] { new Note("twice", "first"), new Note("twice", "second") }));

        Assert.Equal("first", repository.Get("twice").Text);
        Assert.True(await repository.ExistsAsync("stored"));
    }

    [Fact]
    public async Task A_missing_list_is_refused_by_name()
    {
        var repository = new InMemoryRepository<Note>();

        var error = await Assert.ThrowsAsync<ArgumentNullException>(() => repository.UpdateCreateOrDeleteAsync(null!));

        Assert.Equal("newOrUpdatedItems", error.ParamName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Following_hears_single_creates_updates_and_removals_until_it_is_taken_back(bool withRemoved)
    {
        var repository = new InMemoryRepository<Note>();
        var heard = new List<string>();
        Action<Note> addedOrChanged = note => heard.Add("added or changed " + note.Id);
        // The removal handler is optional: with null, the deletion of "a" leaves no entry.
        Action<Note>? removed = withRemoved ? note => heard.Add("removed " + note.Id) : null;

        repository.Follow(addedOrChanged, removed);
        await repository.CreateAsync(new Note("a", "first"));
        await repository.UpdateAsync(new Note("a", "second"));
        await repository.DeleteAsync("a");
        // Detaching needs the same delegates that were attached, which is why both are kept in
        // variables. The writes to "b" below must stay unheard.
        repository.Unfollow(addedOrChanged, removed);
        await repository.CreateAsync(new Note("b"));
        await repository.UpdateAsync(new Note("b", "again"));
        await repository.DeleteAsync("b");

        string[] expected = withRemoved
            ? ["added or changed a", "added or changed a", "removed a"]
            : ["added or changed a", "added or changed a"];
        Assert.Equal(expected, heard);
        Assert.Null(repository.ItemAdded);
        Assert.Null(repository.ItemChanged);
        Assert.Null(repository.ItemRemoved);
    }

    [Fact]
    public async Task On_a_master_every_single_write_reaches_the_slaves()
    {
        var family = new GearFamily();
        await family.Master.CreateAsync(new Gear[] { new Rod("kept"), new Rod("dropped") });
        var replacement = new Rod("kept");

        await family.Master.UpdateCreateOrDeleteAsync(new Gear[] { replacement, new TravelReel("travel") });

        Assert.Same(replacement, family.Rods.Get("kept"));
        Assert.Equal(new[] { "kept" }, GearFamily.Ids(family.Rods));
        Assert.Equal(new[] { "travel" }, GearFamily.Ids(family.Reels));
        // One travel reel is held by two slaves, the general reel one and its own.
        Assert.Equal(new[] { "travel" }, GearFamily.Ids(family.TravelReels));
    }
}
