/*
 * Checks a master repository that keeps typed slave repositories in step with itself. A write on
 * the master is copied to the slaves whose converter accepts the record, and a change on a slave
 * is carried back to the master but not on to other slaves. GearFamily sets up one master with
 * three slaves, and EventLog records notifications as text, so that a test can compare their order
 * and spot an echo. Tests attach the log after their set-up writes, which keeps those out of the
 * expected entries.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Backend;
using TidecallClient.Repository;

namespace Tidecall.Client.Tests.Core.Repository;

/// <summary>A small polymorphic family: a pack that derives from another kind, and a kind no slave takes.</summary>
public abstract class Gear : Item, IMemoryItem
{
    protected Gear(string id)
    {
        Id = id;
    }

    /// <summary>
    /// Returns the same instance, so the Assert.Same checks hold even where a store clones a
    /// record.
    /// </summary>
    public override object Clone() => this;
}

public class Rod(string id) : Gear(id);

public class Reel(string id) : Gear(id);

/// <summary>
/// Being a Reel too, it passes both the Reel and the TravelReel converter and is copied to two
/// slaves.
/// </summary>
public sealed class TravelReel(string id) : Reel(id);

public sealed class Net(string id) : Gear(id);

/// <summary>A gear master with rod, reel and travel-reel slaves, and the lines it logged.</summary>
internal sealed class GearFamily
{
    /// <summary>
    /// The slaves are registered in the order rods, reels, travel, and the expected event sequences
    /// depend on it. A converter returns null for a record its slave does not take.
    /// </summary>
    public GearFamily()
    {
        Master = new MasterSlaveRepository<Gear>(Logger);
        Master.RegisterSlaveRepository(Rods, gear => gear as Rod);
        Master.RegisterSlaveRepository(Reels, gear => gear as Reel);
        Master.RegisterSlaveRepository(TravelReels, gear => gear as TravelReel);
    }

    public RecordingLogger Logger { get; } = new();

    public MasterSlaveRepository<Gear> Master { get; }

    public InMemoryRepository<Rod> Rods { get; } = new();

    public InMemoryRepository<Reel> Reels { get; } = new();

    public InMemoryRepository<TravelReel> TravelReels { get; } = new();

    public string[] MasterIds => Ids(Master);

    /// <summary>
    /// Ordinal sorting makes the result independent of the store's own order, so tests can compare
    /// it with a fixed array.
    /// </summary>
    public static string[] Ids<T>(IRepository<T> repository) where T : class, IItem =>
        repository.Get(_ => true).Select(item => item.Id).Order(StringComparer.Ordinal).ToArray();
}

/// <summary>Writes the notifications of any repository into one log, in the order they are raised.</summary>
public sealed class EventLog
{
    public List<string> Entries { get; } = [];

    /// <summary>
    /// Handlers run in the order they were subscribed, so the place of an entry depends on whether
    /// the log was attached before or after the master. Returning this lets calls be chained.
    /// </summary>
    public EventLog Watch<T>(string name, IRepository<T> repository) where T : class, IItem
    {
        repository.ItemAdded += item => Entries.Add($"{name} ItemAdded {item.Id}");
        repository.ItemsAdded += items => Entries.Add($"{name} ItemsAdded [{Ids(items)}]");
        repository.ItemChanged += item => Entries.Add($"{name} ItemChanged {item.Id}");
        repository.ItemsChanged += items => Entries.Add($"{name} ItemsChanged [{Ids(items)}]");
        repository.ItemRemoved += item => Entries.Add($"{name} ItemRemoved {item.Id}");
        repository.ItemsRemoved += items => Entries.Add($"{name} ItemsRemoved [{Ids(items)}]");
        return this;
    }

    private static string Ids<T>(IEnumerable<T> items) where T : IItem => string.Join(",", items.Select(item => item.Id));
}

public sealed class MasterSlaveRepositoryTests
{
    private static EventLog WatchAll(GearFamily family) => new EventLog()
        .Watch("master", family.Master)
        .Watch("rods", family.Rods)
        .Watch("reels", family.Reels)
        .Watch("travel", family.TravelReels);

    [Fact]
    public async Task A_master_record_reaches_every_slave_that_accepts_it_and_one_no_slave_takes_stays_in_the_master()
    {
        var family = new GearFamily();
        var travel = new TravelReel("travel");
        var net = new Net("net");
        var log = WatchAll(family);

        await family.Master.CreateAsync(travel);
        await family.Master.CreateAsync(net);

        // The one TravelReel instance lands in both Reels and TravelReels, while the net stays in
        // the master alone and adds a single log entry.
        Assert.Same(travel, family.Reels.Get("travel"));
        Assert.Same(travel, family.TravelReels.Get("travel"));
        Assert.Empty(GearFamily.Ids(family.Rods));
        Assert.Equal(new[] { "net", "travel" }, family.MasterIds);
        Assert.Equal(new[] { "master ItemAdded travel", "reels ItemAdded travel", "travel ItemAdded travel", "master ItemAdded net" },
            log.Entries);
        Assert.Empty(family.Logger.Lines);
        Assert.Empty(family.Logger.UnhandledExceptions);
    }

    [Fact]
    public async Task A_bulk_create_on_the_master_gives_the_slaves_one_add_per_record()
    {
        var family = new GearFamily();
        var log = WatchAll(family);

        await family.Master.CreateAsync(new Gear[] { new Rod("a"), new Rod("b"), new Rod("c") });

        // The master raises one ItemsAdded for the three rods, but the slave gets them one at a
        // time and raises three ItemAdded. Bulk updates and deletes are copied in another way, as
        // MasterWrites shows.
        Assert.Equal(new[]
        {
            "master ItemsAdded [a,b,c]", "rods ItemAdded a", "rods ItemAdded b", "rods ItemAdded c",
        }, log.Entries);
    }

    /// <summary>
    /// The columns are the operation, the expected log, the master's ids afterwards and the ids in
    /// Reels afterwards. A bulk write logs one entry per record and then one for the batch, for the
    /// master first and then per slave. The master keeps the order passed in, reel then rod, but
    /// the slaves follow their registration, so rods come before reels.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> MasterWrites => new()
    {
        { "UpdateAsync(item)", new[] { "master ItemChanged reel" , "reels ItemChanged reel" }, new[] { "reel", "rod" }, new[] { "reel" } },
        { "UpdateAsync(items)", new[] { "master ItemChanged reel", "master ItemChanged rod", "master ItemsChanged [reel,rod]",
            "rods ItemChanged rod", "rods ItemsChanged [rod]", "reels ItemChanged reel", "reels ItemsChanged [reel]" }, new[] { "reel", "rod" }, new[] { "reel" } },
        { "DeleteAsync(id)", new[] { "master ItemRemoved reel", "reels ItemRemoved reel" }, new[] { "rod" }, Array.Empty<string>() },
        { "DeleteAsync(item)", new[] { "master ItemRemoved reel", "reels ItemRemoved reel" }, new[] { "rod" }, Array.Empty<string>() },
        { "DeleteAsync(items)", new[] { "master ItemRemoved reel", "master ItemRemoved rod", "master ItemsRemoved [reel,rod]",
            "rods ItemRemoved rod", "rods ItemsRemoved [rod]", "reels ItemRemoved reel", "reels ItemsRemoved [reel]" }, Array.Empty<string>(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(MasterWrites))]
    public async Task Master_updates_and_deletes_are_copied_to_the_slaves_without_echo(
        string operation, string[] expected, string[] masterAfter, string[] reelsAfter)
    {
        var family = new GearFamily();
        var rod = new Rod("rod");
        var reel = new Reel("reel");
        await family.Master.CreateAsync(new Gear[] { rod, reel });
        var log = WatchAll(family);

        await (operation switch
        {
            "UpdateAsync(item)" => family.Master.UpdateAsync(reel),
            "UpdateAsync(items)" => family.Master.UpdateAsync(new Gear[] { reel, rod }),
            "DeleteAsync(id)" => family.Master.DeleteAsync("reel"),
            "DeleteAsync(item)" => family.Master.DeleteAsync(reel),
            _ => family.Master.DeleteAsync(new Gear[] { reel, rod }),
        });

        // An exact match also rules out an echo: a slave that reported its copy back would add a
        // second master entry here, or a line in the logger.
        Assert.Equal(expected, log.Entries);
        Assert.Equal(masterAfter, family.MasterIds);
        Assert.Equal(reelsAfter, GearFamily.Ids(family.Reels));
        Assert.Empty(family.Logger.Lines);
    }

    [Fact]
    public async Task A_delete_by_predicate_on_the_master_also_removes_the_records_from_their_slaves()
    {
        var family = new GearFamily();
        await family.Master.CreateAsync(new Gear[] { new Rod("rod 1"), new Rod("rod 2"), new TravelReel("travel"), new Reel("reel") });
        var log = WatchAll(family);

        // Matches three of the four records. The travel reel sits in two slaves, so both have to
        // lose it.
        await family.Master.DeleteAsync(gear => gear.Id != "rod 1");

        Assert.Equal(new[] { "rod 1" }, family.MasterIds);
        Assert.Equal(new[] { "rod 1" }, GearFamily.Ids(family.Rods));
        Assert.Empty(GearFamily.Ids(family.Reels));
        Assert.Empty(GearFamily.Ids(family.TravelReels));
        // Three single removals and one batch are expected on the master. Just counts and contents
        // are checked here, so the order of the removed records does not matter.
        Assert.Equal(3, log.Entries.Count(entry => entry.StartsWith("master ItemRemoved", StringComparison.Ordinal)));
        Assert.Single(log.Entries, entry => entry.StartsWith("master ItemsRemoved", StringComparison.Ordinal));
        Assert.Contains("travel ItemRemoved travel", log.Entries);
        Assert.Single(log.Entries, entry => entry.StartsWith("rods ItemsRemoved [rod 2]", StringComparison.Ordinal));
        Assert.Empty(family.Logger.Lines);
    }

    [Fact]
    public async Task A_delete_by_predicate_that_matches_nothing_changes_nothing_anywhere()
    {
        var family = new GearFamily();
        await family.Master.CreateAsync(new Rod("rod"));
        var log = WatchAll(family);

        await family.Master.DeleteAsync(gear => gear is Net);

        Assert.Empty(log.Entries);
        Assert.Equal(new[] { "rod" }, GearFamily.Ids(family.Rods));
    }

    [Fact]
    public async Task Deleting_an_unknown_id_on_the_master_fails_before_anything_changes()
    {
        var family = new GearFamily();
        await family.Master.CreateAsync(new Rod("rod"));
        var log = WatchAll(family);

        var error = await Assert.ThrowsAnyAsync<KeyNotFoundException>(() => family.Master.DeleteAsync("missing").AsTask());

        // The message carries the full name of the master's record type, so moving or renaming
        // Gear changes it.
        Assert.Equal("Tidecall.Client.Tests.Core.Repository.Gear with Id: missing not found in repository!", error.Message);
        Assert.Empty(log.Entries);
        Assert.Equal(new[] { "rod" }, GearFamily.Ids(family.Rods));
    }

    [Fact]
    public async Task A_record_added_on_a_slave_reaches_the_master_once_and_no_other_slave()
    {
        var family = new GearFamily();
        var travel = new TravelReel("travel");
        var log = WatchAll(family);

        await family.TravelReels.CreateAsync(travel);

        // The master's entry comes before the slave's because the master subscribed to the slave
        // first, when the family was built, and adds the record before the log's own handler runs.
        Assert.Equal(new[] { "master ItemAdded travel", "travel ItemAdded travel" }, log.Entries);
        Assert.Same(travel, family.Master.Get("travel"));
        // Reels would accept this record, yet a change that starts on a slave goes to the master
        // alone.
        Assert.Empty(GearFamily.Ids(family.Reels));
        Assert.Equal(new[] { "Log Slave item added: travel (TravelReel)" }, family.Logger.Lines);
    }

    [Fact]
    public async Task Slave_adds_of_ids_the_master_holds_are_skipped()
    {
        var family = new GearFamily();
        // No slave takes a Net, so the id is known to the master but still free in Rods and Reels.
        var net = new Net("known");
        await family.Master.CreateAsync(new Gear[] { net, new Rod("rod") });
        var log = new EventLog().Watch("master", family.Master);

        await family.Rods.CreateAsync(new Rod("known"));
        await family.Reels.CreateAsync(new[] { new Reel("known") });

        Assert.Same(net, family.Master.Get("known"));
        Assert.Empty(log.Entries);
        // Both skips leave the master untouched, but they log differently: the single add writes
        // two lines, the bulk add none.
        Assert.Equal(new[]
        {
            "Log Slave item added: known (Rod)",
            "Log Item with ID known already exists in master repository, skipping add from slave",
        }, family.Logger.Lines);
    }

    [Fact]
    public async Task A_bulk_add_on_a_slave_creates_the_unknown_records_in_the_master_at_once()
    {
        var family = new GearFamily();
        await family.Master.CreateAsync(new Net("known"));
        var log = new EventLog().Watch("master", family.Master);

        await family.Rods.CreateAsync(new[] { new Rod("known"), new Rod("new 1"), new Rod("new 2") });

        // The known id is filtered out and the other two arrive as one batch.
        Assert.Equal(new[] { "master ItemsAdded [new 1,new 2]" }, log.Entries);
        Assert.Empty(family.Logger.Lines);
    }

    [Fact]
    public async Task A_slave_update_with_a_new_instance_replaces_the_master_record()
    {
        var family = new GearFamily();
        await family.Master.CreateAsync(new Rod("rod"));
        var replacement = new Rod("rod");
        Gear? changed = null;
        family.Master.ItemChanged += gear => changed = gear;

        await family.Rods.UpdateAsync(replacement);

        // The master has to hold the very instance given to the slave, not the old rod with the
        // same id.
        Assert.Same(replacement, family.Master.Get("rod"));
        Assert.Same(replacement, changed);
        Assert.Equal(new[] { "Log Slave item changed: rod (Rod)" }, family.Logger.Lines);
    }

    [Fact]
    public async Task A_bulk_slave_update_reaches_the_master_record_by_record()
    {
        var family = new GearFamily();
        await family.Master.CreateAsync(new Gear[] { new Rod("a"), new Rod("b") });
        var a = new Rod("a");
        var b = new Rod("b");
        var log = new EventLog().Watch("master", family.Master);

        await family.Rods.UpdateAsync(new[] { a, b });

        // Unlike a bulk add, a bulk update arrives as two single changes, with no ItemsChanged on
        // the master.
        Assert.Equal(new[] { "master ItemChanged a", "master ItemChanged b" }, log.Entries);
        Assert.Same(a, family.Master.Get("a"));
        Assert.Same(b, family.Master.Get("b"));
    }

    [Fact]
    public async Task Slave_changes_of_records_the_master_does_not_hold_are_logged_as_errors_and_change_nothing()
    {
        var logger = new RecordingLogger();
        var rods = new InMemoryRepository<Rod>();
        var stray = new Rod("stray");
        // Created before the slave is registered, so the master does not hear of it and does not
        // hold it.
        await rods.CreateAsync(stray);
        var master = new MasterSlaveRepository<Gear>(logger);
        master.RegisterSlaveRepository(rods, gear => gear as Rod);
        var log = new EventLog().Watch("master", master);

        await rods.UpdateAsync(stray);
        await rods.DeleteAsync(stray);

        Assert.Empty(log.Entries);
        // Each of the two changes logs its arrival and then the failed look-up.
        Assert.Equal(new[]
        {
            "Log Slave item changed: stray (Rod)",
            "Error Slave item with ID stray not found in master repository",
            "Log Slave item removed: stray (Rod)",
            "Error Slave item with ID stray not found in master repository",
        }, logger.Lines);
    }

    [Fact]
    public async Task A_record_removed_from_a_slave_is_removed_from_the_master()
    {
        var family = new GearFamily();
        var travel = new TravelReel("travel");
        await family.Master.CreateAsync(travel);
        var log = WatchAll(family);

        await family.TravelReels.DeleteAsync("travel");

        // The record was copied to Reels as well, but the expected entries show no removal there:
        // a removal on one slave goes to the master alone.
        Assert.Equal(new[] { "master ItemRemoved travel", "travel ItemRemoved travel" }, log.Entries);
        Assert.Empty(family.MasterIds);
    }

    [Fact]
    public async Task A_slave_failure_during_a_copy_is_logged_and_the_other_slaves_still_get_the_record()
    {
        var logger = new RecordingLogger();
        var reels = new InMemoryRepository<Reel>();
        // Takes the id in advance, so the copy of the travel reel into this slave fails with
        // ArgumentException. This slave is registered first, so the failure comes before the other
        // slave's turn.
        await reels.CreateAsync(new Reel("travel"));
        var travelReels = new InMemoryRepository<TravelReel>();
        var master = new MasterSlaveRepository<Gear>(logger);
        master.RegisterSlaveRepository(reels, gear => gear as Reel);
        master.RegisterSlaveRepository(travelReels, gear => gear as TravelReel);
        var travel = new TravelReel("travel");

        await master.CreateAsync(travel);

        // The failure goes to the logger and not to the caller: the create completes and the
        // master keeps the record.
        Assert.Same(travel, master.Get("travel"));
        Assert.Same(travel, travelReels.Get("travel"));
        Assert.IsType<ArgumentException>(Assert.Single(logger.UnhandledExceptions));
    }

    [Fact]
    public async Task Other_subscribers_of_a_slave_still_hear_its_changes_after_a_copy()
    {
        var family = new GearFamily();
        var heard = new List<string>();
        family.Rods.ItemAdded += rod => heard.Add(rod.Id);

        // The first create is a copy, which must not detach the test's handler; the second starts
        // on the slave and has to reach the master, so the link still works after a copy.
        await family.Master.CreateAsync(new Rod("from master"));
        await family.Rods.CreateAsync(new Rod("from slave"));

        Assert.Equal(new[] { "from master", "from slave" }, heard);
        Assert.Equal(new[] { "from master", "from slave" }, family.MasterIds);
    }

    [Fact]
    public async Task A_disposed_master_stops_hearing_its_slaves_and_keeps_its_records()
    {
        var family = new GearFamily();
        await family.Master.CreateAsync(new Rod("before"));

        family.Master.Dispose();
        // After the dispose this rod stays in the slave, while the master can still be read.
        await family.Rods.CreateAsync(new Rod("after"));

        Assert.Equal(new[] { "before" }, family.MasterIds);
        Assert.Throws<InvalidOperationException>(() => family.Master.RegisterSlaveRepository(new InMemoryRepository<Rod>(), gear => gear as Rod));
    }

    [Fact]
    public async Task Registering_a_slave_checks_its_arguments_and_refuses_a_second_slave_of_one_type()
    {
        var family = new GearFamily();

        var noSlave = Assert.Throws<ArgumentNullException>(() => family.Master.RegisterSlaveRepository<Rod>(null!, gear => gear as Rod));
        var noConverter = Assert.Throws<ArgumentNullException>(() => family.Master.RegisterSlaveRepository(new InMemoryRepository<Rod>(), null!));
        var second = new InMemoryRepository<Rod>();
        // The refused slave must not displace the first: the rod created next goes to the first
        // one and the second stays empty.
        var duplicate = Assert.Throws<InvalidOperationException>(() => family.Master.RegisterSlaveRepository(second, gear => gear as Rod));
        await family.Master.CreateAsync(new Rod("rod"));

        Assert.Equal(("slaveRepository", "converter"), (noSlave.ParamName, noConverter.ParamName));
        Assert.Equal("A slave repository for type Rod is already registered", duplicate.Message);
        Assert.Equal(new[] { "rod" }, GearFamily.Ids(family.Rods));
        Assert.Empty(GearFamily.Ids(second));
    }
}
