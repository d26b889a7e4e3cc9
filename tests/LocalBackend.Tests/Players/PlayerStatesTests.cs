/*
 * Tests how player states are saved, recovered and refused when their files are damaged or the
 * disk will not cooperate. PlayerStatesTests works on the store itself: states are written through
 * one store and read through another opened on the same folder, so that the second has to rely on
 * the files and their ".last-good" copies. The line drawn throughout is between damaged content,
 * which is set aside and replaced from the copy, and a file that cannot be read, which stays in
 * place while its player is refused. PlayerStatesBystanderTests runs a whole backend to show that
 * such a refusal does not spread to other players.
 */
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Tests.Players;

public sealed class PlayerStatesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidecall-states-tests", Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));
    private readonly List<string> _log = [];
    private readonly RefusingDisk _disk = new();

    public void Dispose()
    {
        _disk.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A new player starts at level 1, so the tests save other levels to tell stored data from a
    /// fresh start.
    /// </summary>
    private PlayerStates Open() => new(_folder, _clock, _log.Add, player => new PlayerState { PlayerId = player, Level = 1 }, _disk);

    private string FileOf(Guid player) => Path.Combine(_folder, player.ToString("N") + ".json");

    /// <summary>
    /// Saves through a store of its own, so the store under test has nothing in memory and must
    /// read the file.
    /// </summary>
    private Guid PlayerAtLevel(int level)
    {
        var player = Guid.NewGuid();
        Open().Update(player, state => state.Level = level);
        return player;
    }

    [Fact]
    public void A_state_file_the_disk_refuses_to_read_refuses_that_player_alone_and_is_left_as_it_is()
    {
        var refused = PlayerAtLevel(7);
        var served = PlayerAtLevel(3);
        var content = File.ReadAllText(FileOf(refused));
        _disk.RefuseReading(FileOf(refused));
        var states = Open();

        Assert.Throws<PlayerStateUnavailableException>(() => states.Read(refused, state => state.Level));
        // An update is refused as well, since it would otherwise save a state over content that
        // was never read.
        Assert.Throws<PlayerStateUnavailableException>(() => states.Update(refused, state => state.Level = 1));

        Assert.Equal(3, states.Read(served, state => state.Level));
        // Lifts the refusal so that the test itself can read the file. Dispose runs again after
        // the test, so the disk has to bear being disposed twice.
        _disk.Dispose();
        Assert.Equal(content, File.ReadAllText(FileOf(refused)));
        Assert.Empty(Directory.GetFiles(_folder, "*.unreadable-*"));
        // One line in all, although both the read and the update were refused.
        Assert.Single(_log, line => line.Contains($"The state file of player {refused} could not be read and is left as it is"));
    }

    [Fact]
    public void A_damaged_state_file_that_cannot_be_moved_aside_is_left_as_it_is_and_its_player_refused()
    {
        var damaged = PlayerAtLevel(5);
        File.WriteAllText(FileOf(damaged), "{ \"Format\": 1, ");
        // Keeping the damaged file aside needs a write to the folder. With that refused, the
        // player is refused too, although a last good copy lies beside the file.
        _disk.RefuseWritesUnder(_folder);

        Assert.Throws<PlayerStateUnavailableException>(() => Open().Read(damaged, state => state.Level));

        Assert.Equal("{ \"Format\": 1, ", File.ReadAllText(FileOf(damaged)));
        Assert.Single(_log, line => line.Contains($"The state file of player {damaged} is damaged") && line.Contains("could not be kept aside"));
    }

    /// <summary>Ways a file is found damaged: those of any file, or holding another player's state.</summary>
    private static byte[] Damage(string how, byte[] content, Guid stranger) =>
        how == "another player's" ? StateOf(stranger) : FileDamage.Apply(how, content);

    /// <summary>
    /// Well-formed JSON of a valid state, so only the player id inside shows that it does not
    /// belong to the file.
    /// </summary>
    private static byte[] StateOf(Guid player) =>
        System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new PlayerState { PlayerId = player, Level = 40 }, SharedContracts.Serialization.WireJsonOptions.Shared);

    [Theory]
    [InlineData("truncated", false)]
    [InlineData("empty", false)]
    [InlineData("garbage", false)]
    [InlineData("null", false)]
    [InlineData("another player's", false)]
    [InlineData("truncated", true)]
    [InlineData("empty", true)]
    [InlineData("garbage", true)]
    public void A_damaged_state_file_is_kept_aside_and_the_player_goes_on_from_the_last_good_copy_unless_that_is_damaged_too(string how, bool copyToo)
    {
        var player = Guid.NewGuid();
        var states = Open();
        states.Update(player, state => state.Level = 6);
        // Two updates that touch different members, so that a recovery from an outdated copy would
        // show.
        states.Update(player, state => state.DisplayName = "Last write");
        var content = File.ReadAllBytes(FileOf(player));
        // The copy equals the newest save, not the one before it, so recovery loses nothing.
        Assert.Equal(content, File.ReadAllBytes(FileOf(player) + ".last-good"));
        var damaged = Damage(how, content, Guid.NewGuid());
        File.WriteAllBytes(FileOf(player), damaged);
        if (copyToo)
        {
            File.WriteAllBytes(FileOf(player) + ".last-good", Damage(how, content, Guid.NewGuid()));
        }

        var reopened = Open();

        var (level, name) = reopened.Read(player, state => (state.Level, state.DisplayName));
        // Listed after the read, by which time the damage has been dealt with.
        var aside = Directory.GetFiles(_folder, "*.unreadable-*");
        if (copyToo)
        {
            // Nothing left to recover from: a fresh start, both files kept for whoever mends them.
            Assert.Equal(1, level);
            // One is the state file, the other its copy, which was damaged as well.
            Assert.Equal(2, aside.Length);
            Assert.Contains(_log, line => line.Contains($"The state file of player {player} could not be read") && line.Contains("it has no good copy"));
        }
        else
        {
            Assert.Equal((6, "Last write"), (level, name));
            // The damaged bytes are kept exactly as they were, while the state file is written
            // again from the copy.
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Equal(content, File.ReadAllBytes(FileOf(player)));
            Assert.Contains(_log, line => line.Contains($"The state file of player {player} could not be read") && line.Contains("goes on from its last good copy"));
        }
        // Whatever was recovered is saved on as usual, copy and all, and read back after a restart.
        reopened.Update(player, state => state.Level = 8);
        Assert.Equal(8, Open().Read(player, state => state.Level));
        Assert.Equal(File.ReadAllBytes(FileOf(player)), File.ReadAllBytes(FileOf(player) + ".last-good"));
    }

    [Fact]
    public void A_damaged_last_good_copy_leaves_the_state_as_it_is_and_is_replaced_at_the_next_save()
    {
        var player = PlayerAtLevel(5);
        File.WriteAllText(FileOf(player) + ".last-good", "{ cut");

        var states = Open();
        // The state file is good, so the broken copy plays no part in reading.
        Assert.Equal(5, states.Read(player, state => state.Level));
        states.Update(player, state => state.Level = 6);

        Assert.Equal(File.ReadAllBytes(FileOf(player)), File.ReadAllBytes(FileOf(player) + ".last-good"));
        // A bad copy beside a good state file is simply overwritten, unlike the case where both
        // are damaged and both are kept.
        Assert.Empty(Directory.GetFiles(_folder, "*.unreadable-*"));
    }

    [Fact]
    public void A_state_saved_before_copies_were_kept_gets_its_copy_when_read_and_a_deleted_player_leaves_neither()
    {
        var player = PlayerAtLevel(3);
        File.Delete(FileOf(player) + ".last-good");

        var states = Open();
        Assert.Equal(3, states.Read(player, state => state.Level));
        // Reading alone has written the missing copy, without waiting for an update.
        Assert.Equal(File.ReadAllBytes(FileOf(player)), File.ReadAllBytes(FileOf(player) + ".last-good"));

        states.Delete(player);
        // Were the copy left behind, the deleted player could be recovered from it.
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.DoesNotContain(player, Open().KnownPlayers());
    }

    [Fact]
    public void Damaged_state_files_set_aside_at_the_same_instant_never_replace_each_other()
    {
        var player = PlayerAtLevel(4);
        File.WriteAllText(FileOf(player), "first damage");
        // This read also restores the state file from the copy, so the second damage again finds a
        // good copy to recover from.
        Assert.Equal(4, Open().Read(player, state => state.Level));
        File.WriteAllText(FileOf(player), "second damage");

        Assert.Equal(4, Open().Read(player, state => state.Level));

        var aside = Directory.GetFiles(_folder, "*.unreadable-*").Order().ToList();
        // The clock stands still, so the second file needs a name that differs from the first and
        // sorts after it.
        Assert.Equal(["first damage", "second damage"], aside.Select(File.ReadAllText));
    }

    [Fact]
    public void On_a_disk_that_refuses_writes_a_refresh_is_kept_in_memory_and_said_while_an_update_changes_nothing()
    {
        var player = PlayerAtLevel(2);
        var states = Open();
        var fresh = Guid.NewGuid();
        _disk.RefuseWritesUnder(_folder);

        // Reading an unknown player creates its state. The save fails, yet the read still answers
        // with the new state.
        Assert.Equal(1, states.Read(fresh, state => state.Level));
        Assert.True(states.Refresh(player, state => state.HasStarted = true));
        // An update reports the failed save by throwing, where a refresh goes on with the change
        // in memory.
        Assert.Throws<UnauthorizedAccessException>(() => states.Update(player, state => state.Level = 9));

        Assert.True(states.Read(player, state => state.HasStarted));
        // Still 2 and not 9: the failed update is gone from memory too, while the refreshed
        // HasStarted above remains.
        Assert.Equal(2, states.Read(player, state => state.Level));
        Assert.False(File.Exists(FileOf(fresh)));
        Assert.Single(_log, line => line.Contains($"The state of player {fresh} could not be saved; the new player's state is kept in memory only"));
        Assert.Single(_log, line => line.Contains($"The state of player {player} could not be saved; its refreshed state is kept in memory only"));
        Assert.Single(_log, line => line.Contains($"The state of player {player} could not be saved, so the change was not made"));
    }

    [Fact]
    public void Each_saved_file_holds_its_own_state_whatever_was_saved_before_it()
    {
        var large = Guid.NewGuid();
        var small = Guid.NewGuid();
        var states = Open();
        // The longest state is saved first and much shorter ones after it, so that leftovers of an
        // earlier save would show up at the end of a later file.
        states.Update(large, state => state.DisplayName = new string('x', 200_000));
        states.Update(small, state => state.DisplayName = "Ann");
        states.Update(large, state => state.DisplayName = "Bo");

        var reopened = Open();

        Assert.Equal("Bo", reopened.Read(large, state => state.DisplayName));
        Assert.Equal("Ann", reopened.Read(small, state => state.DisplayName));
        // Compares whole files byte by byte, so even trailing bytes that a reader might pass over
        // would fail here.
        Assert.Equal(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(reopened.Read(small, state => state), SharedContracts.Serialization.WireJsonOptions.Shared),
            File.ReadAllBytes(FileOf(small)));
    }
}

/// <summary>The backend's calls that read every player's state (the league board, the name check) while one player's file can't be read.</summary>
public sealed class PlayerStatesBystanderTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to both backend runs, so that the second finds the players and states of the first.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "tidecall-backend-tests", Guid.NewGuid().ToString("N"));
    private readonly RefusingDisk _disk = new();
    /// <summary>
    /// Replaced halfway through the test by the restarted backend, which is the one that
    /// DisposeAsync then disposes.
    /// </summary>
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync(dataFolder: _dataFolder, files: _disk);

    public async Task DisposeAsync()
    {
        _disk.Dispose();
        await _backend.DisposeAsync();
    }

    [Fact]
    public async Task A_bystander_plays_on_while_another_players_state_file_cannot_be_read()
    {
        var (victim, victimToken) = _backend.NewPlayer();
        var (bystander, bystanderToken) = _backend.NewPlayer();
        await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), victimToken);
        await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), bystanderToken);
        // A restart, so that the victim's state is read from its file again.
        await _backend.Host.DisposeAsync();
        // The field is about to be overwritten, so the client of the first run has to be disposed
        // here.
        _backend.Http.Dispose();
        var victimFile = Path.Combine(_dataFolder, PlayerStates.FolderName, victim.ToString("N") + ".json");
        var victimContent = File.ReadAllBytes(victimFile);
        // Set between the two runs, so that the second one has no earlier copy of the state in
        // memory.
        _disk.RefuseReading(victimFile);
        _backend = await RunningBackend.StartAsync(dataFolder: _dataFolder, files: _disk);
        // The new host issues new tokens for the same player ids, which are still known from the
        // data folder.
        bystanderToken = _backend.Host.Tokens.Issue(bystander, TimeSpan.FromHours(1));
        victimToken = _backend.Host.Tokens.Issue(victim, TimeSpan.FromHours(1));

        var started = await _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), bystanderToken);
        var board = await _backend.AskAsync<GetRankedModeDataResponse>("GetRankedModeData", new GetRankedModeDataRequest(0, 50, null), bystanderToken);
        var renamed = await _backend.AskAsync<ChangePlayerDisplayNameResponse>("ChangePlayerDisplayName", new ChangePlayerDisplayNameRequest("Bystander"), bystanderToken);

        Assert.Equal(bystander, started.UserAccountInfo!.UserId);
        Assert.NotNull(board);
        Assert.Equal("Bystander", renamed.UserAccountInfoDto!.DisplayName);
        // The victim alone is refused, its file untouched, and that is said once.
        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => _backend.AskAsync<StartGameResponse>("StartGame", new StartGameRequest(null), victimToken));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, refused.StatusCode);
        _disk.Dispose();
        Assert.Equal(victimContent, File.ReadAllBytes(victimFile));
        // The board, the name check and the victim's own call all need this state, yet the log
        // must name the file just once.
        Assert.Single(_backend.LogLines, line => line.Contains($"The state file of player {victim} could not be read and is left as it is"));
    }
}
