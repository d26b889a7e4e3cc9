/*
 * Tests the account store against real files in a temporary folder, where a player has a JSON file
 * named after the id and a ".last-good" copy beside it. Open builds a new store over the same
 * folder, clock, log and disk, which plays the part of a restart: such a store knows only what the
 * files tell it. Damage is made by overwriting files, and refused reads or writes are made through
 * the RefusingDisk. Results are then read from the store, the folder and the log lines.
 */
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Tests.Players;

public sealed class PlayerAccountsTests : IDisposable
{
    private const string DeviceId = "4f1c2a0e-8a55-4d8e-9f55-0c7c1b7f2d11";

    /// <summary>
    /// Unique to the instance, and so to the test, since xUnit creates a new instance for each one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidecall-players-tests", Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));
    private readonly List<string> _log = [];

    private readonly RefusingDisk _disk = new();

    public void Dispose()
    {
        // Refusals are lifted before the folder is deleted, as they could stand in the way. Delete
        // throws if the folder is missing, so every test has to open a store, which creates it.
        _disk.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private PlayerAccounts Open() => new(_folder, _clock, _log.Add, _disk);

    private string FileOf(Guid player) => Path.Combine(_folder, player.ToString("N") + ".json");

    [Fact]
    public void A_device_signs_in_to_the_same_player_across_restarts_and_its_id_is_stored_only_as_a_digest()
    {
        var first = Open().FindOrCreateByDeviceId(DeviceId);
        _clock.Advance(TimeSpan.FromDays(1));

        var reopened = Open();
        var again = reopened.FindOrCreateByDeviceId(DeviceId);
        Assert.True(reopened.RecordSignIn(first.PlayerId));

        Assert.Equal(first.PlayerId, again.PlayerId);
        // The clock has moved one day since the first sign-in, so the creation time must still be
        // that of the first store.
        Assert.Equal(_clock.GetUtcNow().AddDays(-1).ToUnixTimeMilliseconds(), again.CreatedAt);
        // Read through yet another store, which proves that the sign-in time reached the disk.
        Assert.Equal(_clock.GetUtcNow().ToUnixTimeMilliseconds(), Open().Find(first.PlayerId)!.LastSignInAt);
        Assert.NotEqual(first.PlayerId, reopened.FindOrCreateByDeviceId("another device").PlayerId);
        var files = Directory.GetFiles(_folder);
        // Two players, each with a file and its last good copy.
        Assert.Equal(4, files.Length);
        Assert.DoesNotContain(files, file => File.ReadAllText(file).Contains(DeviceId));
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            foreach (var file in files)
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
        }
        Assert.DoesNotContain(_log, line => line.Contains(DeviceId));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(257)]
    public void A_missing_or_overlong_device_id_is_an_invalid_request(object? deviceId)
    {
        // An attribute cannot hold a computed string, so a number stands for a text of that
        // length.
        var text = deviceId is int length ? new string('d', length) : (string?)deviceId;
        var accounts = Open();

        Assert.Throws<InvalidRequestException>(() => accounts.FindOrCreateByDeviceId(text));
        // The id is refused before anything is written, so no player is left behind.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void Linking_another_players_device_id_fails_unless_it_is_overwritten()
    {
        var accounts = Open();
        var holder = accounts.FindOrCreateByDeviceId(DeviceId).PlayerId;
        var taker = accounts.FindOrCreateByDeviceId("taker's device").PlayerId;

        Assert.Throws<LinkedToOtherUserException>(() => accounts.LinkDeviceId(taker, DeviceId, overwrite: false));
        Assert.Equal(holder, accounts.FindOrCreateByDeviceId(DeviceId).PlayerId);

        accounts.LinkDeviceId(taker, DeviceId, overwrite: true);
        // The digest already belongs to the taker by now, so linking it again without overwriting
        // does not throw.
        accounts.LinkDeviceId(taker, DeviceId, overwrite: false);

        var reopened = Open();
        Assert.Equal(taker, reopened.FindOrCreateByDeviceId(DeviceId).PlayerId);
        // Overwriting moves the digest. The holder remains as a player without a device, and the
        // taker has its own digest and the moved one.
        Assert.Empty(reopened.Find(holder)!.DeviceIdDigests);
        Assert.Equal(2, reopened.Find(taker)!.DeviceIdDigests.Count);
    }

    [Fact]
    public void A_deleted_player_is_gone_and_its_device_signs_in_to_a_new_player()
    {
        var accounts = Open();
        var deleted = accounts.FindOrCreateByDeviceId(DeviceId).PlayerId;

        accounts.Delete(deleted);

        Assert.False(accounts.Exists(deleted));
        Assert.False(accounts.RecordSignIn(deleted));
        // The last good copy must go too, or a later start could bring the player back from it.
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Throws<AccessDeniedException>(() => accounts.LinkDeviceId(deleted, "any", overwrite: true));
        // A new store is asked, so the tie between device and deleted player must be gone from the
        // disk and not just from memory.
        Assert.NotEqual(deleted, Open().FindOrCreateByDeviceId(DeviceId).PlayerId);
    }

    [Fact]
    public void A_damaged_player_file_without_a_good_copy_is_moved_aside_under_a_name_of_its_own_and_the_others_are_served()
    {
        var kept = Open().FindOrCreateByDeviceId(DeviceId).PlayerId;
        var broken = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(broken, "{ not json");
        // The result is not needed: opening the store already reads the folder and moves the
        // damaged file aside.
        Open();
        File.WriteAllText(broken, "{ damaged again");

        var reopened = Open();

        Assert.True(reopened.Exists(kept));
        Assert.False(File.Exists(broken));
        // Both damaged files are kept, the second at the same instant under a name of its own.
        var aside = Directory.GetFiles(_folder, Path.GetFileName(broken) + ".unreadable-*").Order().ToList();
        // The clock has not moved between the two, so the time alone cannot tell the names apart.
        // They are sorted by name, which must also give the order in which the files were set
        // aside.
        Assert.Equal(["{ not json", "{ damaged again"], aside.Select(File.ReadAllText));
        Assert.Equal(2, _log.Count(line => line.Contains("could not be read and was moved aside")));
    }

    /// <summary>
    /// "damaged" means content that does not parse, "unreadable" a file that the disk refuses to
    /// read.
    /// </summary>
    public static TheoryData<string> Faults => ["damaged", "unreadable"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_player_file_that_cannot_be_read_is_recovered_from_its_last_good_copy_and_the_device_signs_in_as_before(string fault)
    {
        var accounts = Open();
        var player = accounts.FindOrCreateByDeviceId(DeviceId).PlayerId;
        accounts.LinkDeviceId(player, "second device", overwrite: false);
        var written = File.ReadAllText(FileOf(player));
        if (fault == "damaged")
        {
            File.WriteAllText(FileOf(player), "{\"playerId\": tru");
        }
        else
        {
            _disk.RefuseReading(FileOf(player));
        }

        var reopened = Open();

        Assert.Equal(player, reopened.FindOrCreateByDeviceId(DeviceId).PlayerId);
        Assert.Equal(player, reopened.FindOrCreateByDeviceId("second device").PlayerId);
        Assert.Single(_log, line => line.Contains($"player {player} was recovered from its last good copy"));
        // Only a damaged file is checked for being restored and kept aside; for the refused one,
        // the sign-ins and the log line are the proof.
        if (fault == "damaged")
        {
            Assert.Equal(written, File.ReadAllText(FileOf(player)));
            Assert.Equal("{\"playerId\": tru", File.ReadAllText(Assert.Single(Directory.GetFiles(_folder, "*.unreadable-*"))));
        }
    }

    [Fact]
    public void A_player_file_the_disk_refuses_to_read_and_that_has_no_good_copy_is_left_in_place_and_the_others_are_served()
    {
        var accounts = Open();
        var kept = accounts.FindOrCreateByDeviceId(DeviceId).PlayerId;
        var refused = accounts.FindOrCreateByDeviceId("refused device").PlayerId;
        // Without the copy there is nothing to recover the refused player from.
        File.Delete(FileOf(refused) + ".last-good");
        _disk.RefuseReading(FileOf(refused));

        var reopened = Open();

        Assert.True(reopened.Exists(kept));
        Assert.False(reopened.Exists(refused));
        Assert.True(File.Exists(FileOf(refused)));
        // A file that cannot be read may still hold good content, so it is not treated as damaged.
        Assert.Empty(Directory.GetFiles(_folder, "*.unreadable-*"));
        Assert.Single(_log, line => line.Contains(Path.GetFileName(FileOf(refused))) && line.Contains("left as it is"));
    }

    [Fact]
    public void On_a_disk_that_refuses_writes_a_sign_in_goes_on_and_says_the_time_was_not_saved_while_a_new_or_deleted_player_fails_whole()
    {
        var player = Open().FindOrCreateByDeviceId(DeviceId).PlayerId;
        var before = File.ReadAllText(FileOf(player));
        // Opened before writes are refused, so that loading is not affected and only later saves
        // fail.
        var accounts = Open();
        _disk.RefuseWritesUnder(_folder);
        _clock.Advance(TimeSpan.FromHours(1));

        Assert.True(accounts.RecordSignIn(player));

        // The new time holds in memory while the file keeps the old one.
        Assert.Equal(_clock.GetUtcNow().ToUnixTimeMilliseconds(), accounts.Find(player)!.LastSignInAt);
        Assert.Equal(before, File.ReadAllText(FileOf(player)));
        Assert.Single(_log, line => line.Contains($"The sign-in time of player {player} could not be saved"));
        // A new player is a write that matters: it fails, and no player is made that the next start would not know.
        Assert.Throws<UnauthorizedAccessException>(() => accounts.FindOrCreateByDeviceId("a new device"));
        Assert.Throws<UnauthorizedAccessException>(() => accounts.Delete(player));
        // The failed deletion changed nothing in this store either: the device still leads to the
        // same player.
        Assert.Equal(player, accounts.FindOrCreateByDeviceId(DeviceId).PlayerId);
    }
}
