using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Serialization;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Players;

/// <summary>
/// The players' game states: one JSON file per player in the backend's state folder, read on the player's
/// first call and rewritten by atomic replace after every change, with a last good copy beside it (the same
/// content, written after it), so progress survives a restart. A file whose content is damaged is kept aside
/// under a name of its own and reported in the log; the player goes on from the last good copy, losing at
/// most the write that was damaged. Without a good copy the player starts afresh, and the damaged files stay
/// for whoever mends them. A file the disk refuses to read (or a
/// damaged one that can't be moved aside) is left where it is and that player's calls are refused, so
/// nothing overwrites the progress it holds; every other player is served. Changes to one player are
/// serialised.
/// </summary>
public sealed class PlayerStates
{
    /// <summary>Sub-folder of the data root that holds one state file per player.</summary>
    public const string FolderName = "player-state";

    private readonly string _folder;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly Func<Guid, PlayerState> _create;
    private readonly DataFiles _files;
    private readonly ConcurrentDictionary<Guid, Slot> _slots = new();

    /// <param name="create">Makes the state of a player who has none yet.</param>
    public PlayerStates(string folder, TimeProvider clock, Action<string> log, Func<Guid, PlayerState> create)
        : this(folder, clock, log, create, DataFiles.Disk)
    {
    }

    internal PlayerStates(string folder, TimeProvider clock, Action<string> log, Func<Guid, PlayerState> create, DataFiles files)
    {
        _folder = folder;
        _clock = clock;
        _log = log;
        _create = create;
        _files = files;
        Directory.CreateDirectory(folder);
    }

    /// <summary>Runs <paramref name="read"/> on the player's state without changing it.</summary>
    public T Read<T>(Guid playerId, Func<PlayerState, T> read)
    {
        var slot = SlotOf(playerId);
        lock (slot)
        {
            return read(StateOf(slot, playerId));
        }
    }

    /// <summary>
    /// Runs <paramref name="change"/> on a working copy of the player's state and keeps the copy once it is
    /// written. A change that throws, or a failed write, leaves the state as it was.
    /// </summary>
    public T Update<T>(Guid playerId, Func<PlayerState, T> change)
    {
        var slot = SlotOf(playerId);
        lock (slot)
        {
            var copy = StateOf(slot, playerId).Copy();
            var result = change(copy);
            Write(copy);
            slot.State = copy;
            return result;
        }
    }

    /// <summary>
    /// Like <see cref="Update{T}"/>, for a change that only brings the state up to date (nothing is granted
    /// or spent): when the disk refuses to save it, the failure is logged, the change is kept in memory and
    /// the result still goes out, so a full or read-only disk does not stop a player from playing on.
    /// </summary>
    public T Refresh<T>(Guid playerId, Func<PlayerState, T> change)
    {
        var slot = SlotOf(playerId);
        lock (slot)
        {
            var copy = StateOf(slot, playerId).Copy();
            var result = change(copy);
            TryWrite(copy, "its refreshed state is kept in memory only");
            slot.State = copy;
            return result;
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/> on the state of every known player but <paramref name="without"/>, one player
    /// after another, each under its own lock. A player whose state can't be had now is read around: it is left
    /// out (and said in the log once), so one unreadable file never fails a call of another player.
    /// </summary>
    public List<T> ReadEach<T>(Func<PlayerState, T> read, Guid? without = null)
    {
        var values = new List<T>();
        foreach (var player in KnownPlayers())
        {
            if (player == without)
            {
                continue;
            }
            try
            {
                values.Add(Read(player, read));
            }
            catch (PlayerStateUnavailableException)
            {
                // Logged where it was found unavailable.
            }
        }
        return values;
    }

    /// <summary>
    /// Every player with a state: those with a file in the folder and those held in this run. A deleted
    /// player is not among them, so a broadcast never brings a deleted player's state back.
    /// </summary>
    public IReadOnlyList<Guid> KnownPlayers()
    {
        var players = new HashSet<Guid>(_slots.Where(slot => slot.Value.State != null).Select(slot => slot.Key));
        foreach (var file in Directory.EnumerateFiles(_folder, "*.json"))
        {
            if (Guid.TryParseExact(Path.GetFileNameWithoutExtension(file), "N", out var player))
            {
                players.Add(player);
            }
        }
        return [.. players.Order()];
    }

    /// <summary>Forgets the player's game state and deletes its file; a deleted account keeps no progress behind.</summary>
    public void Delete(Guid playerId)
    {
        var slot = SlotOf(playerId);
        lock (slot)
        {
            slot.State = null;
            // The copy goes first: a disk that refuses then leaves the player whole rather than a copy that brings them back.
            _files.Delete(LastGoodPathOf(playerId));
            _files.Delete(PathOf(playerId));
        }
    }

    internal string PathOf(Guid playerId) => Path.Combine(_folder, playerId.ToString("N") + ".json");

    /// <summary>The copy of the state as last saved, written after the file itself, which a damaged file is recovered from.</summary>
    internal string LastGoodPathOf(Guid playerId) => PathOf(playerId) + LastGoodSuffix;

    private const string LastGoodSuffix = ".last-good";

    private Slot SlotOf(Guid playerId) => _slots.GetOrAdd(playerId, _ => new Slot());

    private PlayerState StateOf(Slot slot, Guid playerId)
    {
        if (slot.State != null)
        {
            return slot.State;
        }
        var state = Load(slot, playerId);
        if (state == null)
        {
            state = _create(playerId);
            TryWrite(state, "the new player's state is kept in memory only");
        }
        slot.State = state;
        return state;
    }

    /// <summary>The stored state, or null when the player has none (or had a damaged one, now set aside).</summary>
    private PlayerState? Load(Slot slot, Guid playerId)
    {
        var path = PathOf(playerId);
        if (!_files.Exists(path))
        {
            return null;
        }
        byte[] content;
        try
        {
            content = _files.Read(path);
        }
        catch (Exception failure) when (DataFiles.IsDiskFailure(failure))
        {
            throw Unavailable(slot, playerId, $"The state file of player {playerId} could not be read and is left as it is; " +
                                              $"the player's calls are refused until it can be: {failure.Message}", failure);
        }
        try
        {
            var state = Parse(content, playerId);
            if (!_files.Exists(LastGoodPathOf(playerId)))
            {
                // States saved before the last good copies were kept get theirs now.
                KeepLastGood(playerId, content);
            }
            return state;
        }
        catch (Exception failure) when (IsDamage(failure))
        {
            string aside;
            try
            {
                aside = _files.SetAside(path, _clock);
            }
            catch (Exception refused) when (DataFiles.IsDiskFailure(refused))
            {
                // Serving the copy would let the next save replace the damaged file before anyone could look at it.
                throw Unavailable(slot, playerId, $"The state file of player {playerId} is damaged ({failure.Message}) and could not be " +
                                                  $"kept aside, so it is left as it is and the player's calls are refused: {refused.Message}", refused);
            }
            if (Recover(playerId) is { } good)
            {
                _log($"[{nameof(PlayerStates)}] The state file of player {playerId} could not be read and was kept aside as " +
                     $"{Path.GetFileName(aside)}; the player goes on from its last good copy: {failure.Message}");
                TryWriteContent(playerId, path, good.Content, "it is served from memory until its next save");
                return good.State;
            }
            _log($"[{nameof(PlayerStates)}] The state file of player {playerId} could not be read and was kept aside as " +
                 $"{Path.GetFileName(aside)}, and it has no good copy; the player starts afresh: {failure.Message}");
            SetLastGoodAside(playerId);
            return null;
        }
    }

    private static bool IsDamage(Exception failure) =>
        failure is JsonException or NotSupportedException or InvalidOperationException or ArgumentException;

    private static PlayerState Parse(byte[] content, Guid playerId)
    {
        var state = JsonSerializer.Deserialize<PlayerState>(content, WireJsonOptions.Shared)
                    ?? throw new JsonException("The file holds null.");
        if (state.PlayerId != playerId || state.Format != PlayerState.CurrentFormat)
        {
            throw new JsonException("The file belongs to another player or is of another format.");
        }
        RenameRetiredPowerUps(state);
        return state;
    }

    /// <summary>The player's last good copy and its content, or null when there is none that can be read.</summary>
    private (PlayerState State, byte[] Content)? Recover(Guid playerId)
    {
        var path = LastGoodPathOf(playerId);
        try
        {
            if (!_files.Exists(path))
            {
                return null;
            }
            var content = _files.Read(path);
            return (Parse(content, playerId), content);
        }
        catch (Exception failure) when (IsDamage(failure) || DataFiles.IsDiskFailure(failure))
        {
            return null;
        }
    }

    /// <summary>A last good copy that is damaged too is kept aside with the file, so a fresh start does not replace it.</summary>
    private void SetLastGoodAside(Guid playerId)
    {
        var path = LastGoodPathOf(playerId);
        try
        {
            if (_files.Exists(path))
            {
                var aside = _files.SetAside(path, _clock);
                _log($"[{nameof(PlayerStates)}] The last good copy of player {playerId}'s state could not be read either and was kept aside as {Path.GetFileName(aside)}.");
            }
        }
        catch (Exception refused) when (DataFiles.IsDiskFailure(refused))
        {
            _log($"[{nameof(PlayerStates)}] The last good copy of player {playerId}'s state could not be kept aside: {refused.Message}");
        }
    }

    // The power-ups once had ids of the game data's own; a player who holds some under those keeps them under the
    // ids the client knows.
    private static readonly Dictionary<string, string> RetiredPowerUpIds = new(StringComparer.Ordinal)
    {
        ["powerup_steady_reel"] = "powerupspeedreel",
        ["powerup_combo_charm"] = "powerupsteadyhands",
        ["powerup_lucky_lure"] = "powerupluckycatch",
        ["powerup_golden_hook"] = "powerupweight",
    };

    private static void RenameRetiredPowerUps(PlayerState state)
    {
        for (var index = 0; index < state.Inventory.Count; index++)
        {
            if (state.Inventory[index] is InventoryItemPowerUpDto held && RetiredPowerUpIds.TryGetValue(held.ConfigId, out var id))
            {
                state.Inventory[index] = new InventoryItemPowerUpDto(held.Id, held.UserId, id, held.Amount);
            }
        }
    }

    /// <summary>The failure of a player whose state can't be had; said in the log once per run, not at every call.</summary>
    private PlayerStateUnavailableException Unavailable(Slot slot, Guid playerId, string message, Exception cause)
    {
        if (!slot.ReportedUnavailable)
        {
            slot.ReportedUnavailable = true;
            _log($"[{nameof(PlayerStates)}] {message}");
        }
        return new PlayerStateUnavailableException(playerId, cause);
    }

    private void Write(PlayerState state)
    {
        try
        {
            Save(state);
        }
        catch (Exception failure) when (DataFiles.IsDiskFailure(failure))
        {
            _log($"[{nameof(PlayerStates)}] The state of player {state.PlayerId} could not be saved, so the change was not made: {failure.Message}");
            throw;
        }
    }

    private void TryWrite(PlayerState state, string consequence)
    {
        try
        {
            Save(state);
        }
        catch (Exception failure) when (DataFiles.IsDiskFailure(failure))
        {
            _log($"[{nameof(PlayerStates)}] The state of player {state.PlayerId} could not be saved; {consequence}: {failure.Message}");
        }
    }

    /// <summary>
    /// Writes the state's JSON to its file. The text is composed in a buffer the thread keeps from one save to the
    /// next: a state runs to tens of kilobytes, and every change is saved before its answer goes out.
    /// </summary>
    private void Save(PlayerState state)
    {
        var buffer = t_saveBuffer ??= new ArrayBufferWriter<byte>(SaveBufferBytes);
        buffer.ResetWrittenCount();
        var writer = t_saveWriter ??= new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Encoder = WireJsonOptions.Shared.Encoder,
            Indented = WireJsonOptions.Shared.WriteIndented,
            MaxDepth = WireJsonOptions.Shared.MaxDepth,
        });
        writer.Reset(buffer);
        try
        {
            JsonSerializer.Serialize(writer, state, WireJsonOptions.Shared);
            _files.WriteAtomically(PathOf(state.PlayerId), buffer.WrittenSpan);
            KeepLastGood(state.PlayerId, buffer.WrittenSpan);
        }
        finally
        {
            // An unusually large state is not kept alive by the thread that once saved it.
            if (buffer.Capacity > MaxKeptSaveBufferBytes)
            {
                t_saveBuffer = null;
                t_saveWriter = null;
            }
        }
    }

    /// <summary>Writes the last good copy; a copy that can't be written only weakens the recovery, so it is logged.</summary>
    private void KeepLastGood(Guid playerId, ReadOnlySpan<byte> content)
    {
        try
        {
            _files.WriteAtomically(LastGoodPathOf(playerId), content);
        }
        catch (Exception failure) when (DataFiles.IsDiskFailure(failure))
        {
            _log($"[{nameof(PlayerStates)}] The last good copy of player {playerId}'s state could not be written: {failure.Message}");
        }
    }

    private void TryWriteContent(Guid playerId, string path, byte[] content, string consequence)
    {
        try
        {
            _files.WriteAtomically(path, content);
        }
        catch (Exception failure) when (DataFiles.IsDiskFailure(failure))
        {
            _log($"[{nameof(PlayerStates)}] The state of player {playerId} could not be put back from its last good copy; {consequence}: {failure.Message}");
        }
    }

    private const int SaveBufferBytes = 64 * 1024;
    private const int MaxKeptSaveBufferBytes = 1024 * 1024;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_saveBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? t_saveWriter;

    private sealed class Slot
    {
        public PlayerState? State { get; set; }

        public bool ReportedUnavailable { get; set; }
    }
}

/// <summary>The player's state file exists but can't be read (or, damaged, can't be moved aside); the player is refused for now.</summary>
public sealed class PlayerStateUnavailableException(Guid playerId, Exception cause)
    : IOException($"The state of player {playerId} can't be read now.", cause)
{
    public Guid PlayerId { get; } = playerId;
}
