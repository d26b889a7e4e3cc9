/*
 * Pins down the behaviour of the in-memory repository: error types and texts, which notifications
 * a write raises and in what order, and when callers get clones or the stored object itself. Tests
 * usually fill a repository, attach a log or a handler, make one call, and compare both the
 * notifications and the remaining content. Several tests deal with calls that fail halfway, where
 * earlier changes stay in place. The tables of operations use a readable name as key, which a
 * switch in the test turns into the actual call.
 */
using Kavel.Repository.Client;

namespace Tidecall.Client.Tests.Core.Repository;

public sealed class RepositoryTests
{
    /// <summary>
    /// The error texts contain the full type name, so moving or renaming Note changes what these
    /// tests expect.
    /// </summary>
    private const string NoteName = "Tidecall.Client.Tests.Core.Repository.Note";

    /// <summary>
    /// Stores one note per id with a predictable text, so "a" gets "text of a". Handlers attached
    /// to the result do not hear these creates.
    /// </summary>
    private static async Task<InMemoryRepository<Note>> WithNotes(params string[] ids)
    {
        var repository = new InMemoryRepository<Note>();
        foreach (var id in ids)
        {
            await repository.CreateAsync(new Note(id, $"text of {id}"));
        }
        return repository;
    }

    [Fact]
    public async Task Create_with_existing_id_fails_the_call_itself_with_the_conflict_text()
    {
        var repository = await WithNotes("a");
        var added = new List<Note>();
        repository.ItemAdded += added.Add;

        // The synchronous Assert.Throws with a discarded result requires the exception to leave
        // the call itself. An error that was only carried by the returned task would go unseen
        // here and fail the test.
        var error = Assert.Throws<ArgumentException>(() => { _ = repository.CreateAsync(new Note("a")); });

        Assert.Equal($"Trying to create {NoteName} while the item with same Id: a already exists in repository!", error.Message);
        Assert.Empty(added);
        Assert.Equal("text of a", repository.Get("a").Text);
    }

    [Fact]
    public async Task Create_of_many_stops_at_the_conflict_keeps_the_earlier_records_and_raises_nothing()
    {
        var repository = await WithNotes("c");
        var log = new NotificationLog(repository);

        // "a" and "b" are stored before "c" collides, and "d" is never reached. The two stored
        // notes remain although no notification tells of them, so a listener does not learn about
        // a partly completed create.
        var error = Assert.Throws<ArgumentException>(
            () => { _ = repository.CreateAsync(new[] { new Note("a"), new Note("b"), new Note("c"), new Note("d") }); });

        Assert.Equal($"Trying to create {NoteName} while the item with same Id: c already exists in repository!", error.Message);
        Assert.Empty(log.Entries);
        Assert.Equal(new[] { "a", "b", "c" }, repository.Get(_ => true).Select(note => note.Id).Order());
    }

    /// <summary>
    /// The second value is the text expected after "Id:" in the message. For GetSingle a whole
    /// sentence stands in that place, since a predicate has no id to report.
    /// </summary>
    public static TheoryData<string, string> NotFoundOperations => new()
    {
        { "Get(id)", "missing" },
        { "GetAsync(id)", "missing" },
        { "DeleteAsync(id)", "missing" },
        { "DeleteAsync(item)", "missing" },
        { "DeleteAsync(items)", "missing" },
        { "UpdateAsync(item)", "missing" },
        { "UpdateAsync(items)", "missing" },
        { "Get(empty id)", "" },
        { "GetSingle", "No item found matching the predicate." },
    };

    [Theory]
    [MemberData(nameof(NotFoundOperations))]
    public async Task Unknown_ids_fail_with_the_not_found_text(string operation, string idInMessage)
    {
        var repository = await WithNotes("a");
        var missing = new Note("missing");

        // The synchronous reads are wrapped in a task only to share one delegate type; they throw
        // while the delegate runs, and ThrowsAsync accepts that as well.
        Func<Task> call = operation switch
        {
            "Get(id)" => () => Task.FromResult(repository.Get("missing")),
            "GetAsync(id)" => () => repository.GetAsync("missing").AsTask(),
            "DeleteAsync(id)" => () => repository.DeleteAsync("missing").AsTask(),
            "DeleteAsync(item)" => () => repository.DeleteAsync(missing).AsTask(),
            "DeleteAsync(items)" => () => repository.DeleteAsync(new[] { missing }).AsTask(),
            "UpdateAsync(item)" => () => repository.UpdateAsync(missing).AsTask(),
            "UpdateAsync(items)" => () => repository.UpdateAsync(new[] { missing }).AsTask(),
            "Get(empty id)" => () => Task.FromResult(repository.Get("")),
            _ => () => Task.FromResult(repository.GetSingle(note => note.Text == "nothing like this")),
        };

        // Its own type, still a key-not-found error for callers that catch that.
        var error = await Assert.ThrowsAsync<ItemNotFoundException>(call);
        Assert.IsAssignableFrom<KeyNotFoundException>(error);
        Assert.Equal($"{NoteName} with Id: {idInMessage} not found in repository!", error.Message);
        // The failed call must leave the one stored note alone.
        Assert.Equal(1, await repository.CountAsync());
    }

    [Fact]
    public async Task Missing_arguments_of_updates_name_their_parameter()
    {
        var repository = await WithNotes("a");

        // The casts choose between the overloads for one record and for many, which a bare null
        // would leave ambiguous.
        var one = await Assert.ThrowsAsync<ArgumentNullException>(() => repository.UpdateAsync((Note)null!).AsTask());
        var many = await Assert.ThrowsAsync<ArgumentNullException>(() => repository.UpdateAsync((IEnumerable<Note>)null!).AsTask());

        // ArgumentNullException adds the parameter name to its message, so only the leading 19 or
        // 20 characters, the length of the expected text, are compared.
        Assert.Equal(("item", "Item cannot be null"), (one.ParamName, one.Message[..19]));
        Assert.Equal(("items", "Items cannot be null"), (many.ParamName, many.Message[..20]));
    }

    /// <summary>
    /// Creating many raises only the list notification, while updating or deleting many raises one
    /// per record and then the list. An empty list still raises the list notification. When the
    /// second record is unknown, the first has already been changed and reported, the third is not
    /// reached, and the list notification is left out. A predicate without matches raises nothing.
    /// </summary>
    public static TheoryData<string, string[]> ChangeNotifications => new()
    {
        { "CreateAsync(item)", new[] { "ItemAdded x" } },
        { "CreateAsync(items)", new[] { "ItemsAdded [x,y]" } },
        { "CreateAsync(no items)", new[] { "ItemsAdded []" } },
        { "CreateIfNotNullAsync(item)", new[] { "ItemAdded x" } },
        { "CreateIfNotNullAsync(none)", Array.Empty<string>() },
        { "UpdateAsync(item)", new[] { "ItemChanged a" } },
        { "UpdateAsync(items)", new[] { "ItemChanged b", "ItemChanged a", "ItemsChanged [b,a]" } },
        { "UpdateAsync(no items)", new[] { "ItemsChanged []" } },
        { "UpdateAsync(items, second unknown)", new[] { "ItemChanged a" } },
        { "DeleteAsync(id)", new[] { "ItemRemoved a" } },
        { "DeleteAsync(items)", new[] { "ItemRemoved b", "ItemRemoved a", "ItemsRemoved [b,a]" } },
        { "DeleteAsync(no items)", new[] { "ItemsRemoved []" } },
        { "DeleteAsync(items, second unknown)", new[] { "ItemRemoved a" } },
        { "DeleteAsync(no match)", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(ChangeNotifications))]
    public async Task Changes_raise_each_record_notification_then_the_sequence_notification(string operation, string[] expected)
    {
        var repository = await WithNotes("a", "b");
        var log = new NotificationLog(repository);
        var a = new Note("a", "new a");
        var b = new Note("b", "new b");
        var unknown = new Note("unknown");

        // The last arm stands for the delete whose predicate matches nothing.
        Func<Task> change = operation switch
        {
            "CreateAsync(item)" => () => repository.CreateAsync(new Note("x")).AsTask(),
            "CreateAsync(items)" => () => repository.CreateAsync(new[] { new Note("x"), new Note("y") }).AsTask(),
            "CreateAsync(no items)" => () => repository.CreateAsync(Array.Empty<Note>()).AsTask(),
            "CreateIfNotNullAsync(item)" => () => repository.CreateIfNotNullAsync(new Note("x")).AsTask(),
            "CreateIfNotNullAsync(none)" => () => repository.CreateIfNotNullAsync((Note?)null).AsTask(),
            "UpdateAsync(item)" => () => repository.UpdateAsync(a).AsTask(),
            "UpdateAsync(items)" => () => repository.UpdateAsync(new[] { b, a }).AsTask(),
            "UpdateAsync(no items)" => () => repository.UpdateAsync(Array.Empty<Note>()).AsTask(),
            "UpdateAsync(items, second unknown)" => () => repository.UpdateAsync(new[] { a, unknown, b }).AsTask(),
            "DeleteAsync(id)" => () => repository.DeleteAsync("a").AsTask(),
            "DeleteAsync(items)" => () => repository.DeleteAsync(new[] { b, a }).AsTask(),
            "DeleteAsync(no items)" => () => repository.DeleteAsync(Array.Empty<Note>()).AsTask(),
            "DeleteAsync(items, second unknown)" => () => repository.DeleteAsync(new[] { a, unknown, b }).AsTask(),
            _ => () => repository.DeleteAsync(note => note.Id == "nothing").AsTask(),
        };

        // Both outcomes are checked: operations with "unknown" in their name must throw, and the
        // others must not. A failed assertion inside the try is not a KeyNotFoundException, so the
        // catch does not swallow it.
        try
        {
            await change();
            Assert.DoesNotContain("unknown", operation);
        }
        catch (KeyNotFoundException)
        {
            Assert.Contains("unknown", operation);
        }

        Assert.Equal(expected, log.Entries);
    }

    [Fact]
    public async Task Delete_by_predicate_removes_every_match_then_raises_the_list_once()
    {
        var repository = await WithNotes("keep", "drop 1", "drop 2");
        var log = new NotificationLog(repository);

        await repository.DeleteAsync(note => note.Id.StartsWith("drop", StringComparison.Ordinal));

        Assert.Equal(3, log.Entries.Count);
        // The order in which matches are removed is left open, so the two entries are sorted
        // before comparing.
        Assert.Equal(new[] { "ItemRemoved drop 1", "ItemRemoved drop 2" }, log.Entries.Take(2).Order());
        // Cuts the ids out of the entries in the order they were raised. If "drop 2" went first,
        // the list notification has to read "ItemsRemoved [drop 2,drop 1]".
        var removedOrder = log.Entries.Take(2).Select(entry => entry["ItemRemoved ".Length..]);
        Assert.Equal($"ItemsRemoved [{string.Join(",", removedOrder)}]", log.Entries[2]);
        Assert.Equal("keep", Assert.Single(repository.Get(_ => true)).Id);
    }

    [Fact]
    public async Task Notifications_carry_the_stored_objects_and_reads_hand_out_clones()
    {
        var repository = new InMemoryRepository<Note>();
        var stored = new Note("a", "first");
        Note? added = null;
        repository.ItemAdded += note => added = note;

        // Creating stores the passed object itself and returns it; no copy is made on the way in.
        Assert.Same(stored, await repository.CreateAsync(stored));
        var read = repository.Get("a");
        read.Text = "changed by a reader";

        Assert.Same(stored, added);
        Assert.NotSame(stored, read);
        // The reader changed only its own clone, so the stored text is still "first".
        Assert.Equal("first", repository.Get("a").Text);
        Assert.NotSame(stored, await repository.GetAsync("a"));
        Assert.NotSame(stored, repository.GetSingleOrDefault("a"));
        Assert.NotSame(stored, repository.GetSingleOrDefault(_ => true));
        Assert.NotSame(stored, repository.GetSingle(_ => true));
        Assert.NotSame(stored, repository.Get(_ => true).Single());

        Note? removed = null;
        repository.ItemRemoved += note => removed = note;
        // The argument is a clone with a changed text, yet the stored object is removed and
        // reported. Deleting a record thus goes by its id and not by its reference or content.
        await repository.DeleteAsync(read);
        Assert.Same(stored, removed);
    }

    [Fact]
    public async Task A_record_written_back_becomes_the_stored_object_and_later_changes_to_it_go_unnoticed()
    {
        var repository = await WithNotes("a");
        var changes = 0;
        repository.ItemChanged += _ => changes++;
        var held = repository.Get("a");
        held.Text = "updated";

        // The update puts the passed object itself into the store. The caller still holds it, so
        // the next assignment alters the stored record directly, without a second ItemChanged.
        await repository.UpdateAsync(held);
        held.Text = "changed after the update";

        Assert.Equal(1, changes);
        Assert.Equal("changed after the update", repository.Get("a").Text);
    }

    [Fact]
    public async Task Records_that_return_themselves_are_shared_by_every_reader()
    {
        var repository = new InMemoryRepository<Profile>();
        var profile = new Profile { UserId = "player" };
        await repository.CreateAsync(profile);

        // Profile returns itself from Clone, so the isolation that notes get from cloning does not
        // exist here: a change by one reader is seen by the others.
        Assert.Same(profile, repository.Get(profile.Id));
        Assert.Same(profile, repository.GetSingleOrDefault(p => p.UserId == "player"));
    }

    [Fact]
    public async Task Predicate_reads_are_lazy_over_a_snapshot_and_clone_on_every_walk()
    {
        var repository = await WithNotes("a", "b");
        var predicateCalls = 0;

        // The candidates are fixed when Get is called, but the predicate runs only when the result
        // is walked. That is why the later create of "c" and delete of "a" make no difference to
        // the matches.
        var matches = repository.Get(note => { predicateCalls++; return true; });
        await repository.CreateAsync(new Note("c"));
        await repository.DeleteAsync("a");

        Assert.Equal(0, predicateCalls);
        Assert.Equal(new[] { "a", "b" }, matches.Select(note => note.Id).Order());
        Assert.Equal(new[] { "a", "b" }, matches.Select(note => note.Id).Order());
        // Two walks over two notes give four predicate calls, as results are not cached between
        // walks.
        Assert.Equal(4, predicateCalls);
        // Each First starts a new walk and so makes a new clone.
        Assert.NotSame(matches.First(), matches.First());
    }

    [Fact]
    public async Task Only_the_first_match_is_cloned_when_the_caller_takes_only_the_first()
    {
        var repository = new InMemoryRepository<Note>();
        var stored = new[] { new Note("a"), new Note("b"), new Note("c") };
        await repository.CreateAsync(stored);

        _ = repository.Get(_ => true).First();

        // CloneCount is raised on the stored note that is copied, so the sum counts all copies
        // made from the three. Cloning every match up front would give 3.
        Assert.Equal(1, stored.Sum(note => note.CloneCount));
    }

    /// <summary>
    /// Null and empty ids count as not found here, whereas Get with an empty id throws.
    /// </summary>
    public static TheoryData<string?, bool> SingleOrDefaultIds => new()
    {
        { "a", true },
        { "unknown", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(SingleOrDefaultIds))]
    public async Task Get_single_or_default_yields_the_clone_or_none(string? id, bool found)
    {
        var repository = await WithNotes("a");

        Assert.Equal(found, repository.GetSingleOrDefault(id) != null);
    }

    [Fact]
    public async Task Predicate_singles_yield_the_first_match_or_insist_on_exactly_one()
    {
        var repository = await WithNotes("a", "b");

        // Two notes match, and this lookup simply returns one of them. GetSingle below throws for
        // the same predicate, because it insists on a single match.
        Assert.NotNull(repository.GetSingleOrDefault(_ => true));
        Assert.Null(repository.GetSingleOrDefault(note => note.Id == "c"));
        Assert.Equal("b", repository.GetSingle(note => note.Id == "b").Id);
        Assert.Throws<InvalidOperationException>(() => repository.GetSingle(_ => true));
    }

    [Fact]
    public async Task Exists_and_contains_are_true_for_a_stored_id_and_false_for_an_unknown_one()
    {
        var repository = await WithNotes("a");

        Assert.True(await repository.ExistsAsync("a"));
        // Ids are compared with case, so "A" does not find "a".
        Assert.False(await repository.ExistsAsync("A"));
        Assert.True(await repository.ContainsAsync("a"));
        Assert.False(await repository.ContainsAsync("A"));
        await Assert.ThrowsAsync<ArgumentNullException>(() => repository.ContainsAsync(null!).AsTask());
    }

    /// <summary>A note whose copy fails as a lookup inside it would.</summary>
    private sealed class BrokenNote : Item, IMemoryItem
    {
        public BrokenNote(string id)
        {
            Id = id;
        }

        /// <summary>
        /// This is the base type of the repository's own not-found error. An existence check that
        /// caught the base type would wrongly report the stored note as absent.
        /// </summary>
        public override object Clone() => throw new KeyNotFoundException("The note's text has no entry.");
    }

    [Theory]
    [InlineData("seeder")]
    [InlineData("clone")]
    public async Task Exists_fails_on_a_key_not_found_error_that_is_not_the_repositorys_own(string source)
    {
        // Both sources raise the error inside ExistsAsync, one while the repository is being
        // seeded and the other while the stored note is copied. The repositories have different
        // record types, so the call is kept as a delegate.
        Func<Task<bool>> exists;
        if (source == "seeder")
        {
            var (repository, seeder) = NoteSeeder.Build();
            seeder.BeforeCreate = _ => throw new KeyNotFoundException("The seed file has no notes.");
            exists = () => repository.ExistsAsync("a").AsTask();
        }
        else
        {
            var repository = new InMemoryRepository<BrokenNote>();
            await repository.CreateAsync(new BrokenNote("a"));
            exists = () => repository.ExistsAsync("a").AsTask();
        }

        // ThrowsAsync demands exactly this type, so the derived ItemNotFoundException would not
        // pass.
        var error = await Assert.ThrowsAsync<KeyNotFoundException>(exists);
        Assert.DoesNotContain("not found in repository", error.Message);
    }

    [Fact]
    public async Task A_failing_handler_reaches_the_caller_after_the_change_and_stops_later_handlers()
    {
        var repository = await WithNotes("a");
        var calls = new List<string>();
        // Handlers run in the order they were attached, and an exception in one ends the round, so
        // the third is not called.
        repository.ItemChanged += _ => calls.Add("first");
        repository.ItemChanged += _ => throw new InvalidOperationException("handler failed");
        repository.ItemChanged += _ => calls.Add("third");

        var error = await Assert.ThrowsAsync<InvalidOperationException>(
            () => repository.UpdateAsync(new Note("a", "changed")).AsTask());

        Assert.Equal("handler failed", error.Message);
        Assert.Equal(new[] { "first" }, calls);
        // The new record is stored before the handlers run, so a caller that sees the exception
        // must not conclude that the update failed.
        Assert.Equal("changed", repository.Get("a").Text);
    }

    [Fact]
    public async Task Create_of_many_completes_with_the_stored_objects_in_input_order()
    {
        var repository = new InMemoryRepository<Note>();
        var notes = new[] { new Note("z"), new Note("a"), new Note("m") };
        IEnumerable<Note>? raised = null;
        repository.ItemsAdded += list => raised = list;

        var created = await repository.CreateAsync(notes);

        Assert.Equal(notes, created);
        // The notification and the caller receive the same sequence instance, not two equal ones.
        Assert.Same(created, raised);
        // Compares by reference, pair by pair, which shows that the input order z, a, m is kept
        // and that no clones are returned.
        Assert.All(notes.Zip(created), pair => Assert.Same(pair.First, pair.Second));
    }
}
