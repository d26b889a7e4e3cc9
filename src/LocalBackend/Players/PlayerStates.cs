using System.Collections.Concurrent;
using System.Text.Json;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Serialization;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Players;

/// <summary>
/// The players' game states: one JSON file per player in the backend's state folder, read on the player's
/// first call and rewritten by atomic replace after every change, so progress survives a restart. A file
/// that cannot be read is kept aside under a name of its own and reported in the log; the player then
/// starts afresh, and the unreadable file stays for whoever mends it. Changes to one player are serialised.
/// </summary>
public sealed class PlayerStates
{
    /// <summary>Sub-folder of the data root that holds one state file per player.</summary>
    public const string FolderName = "player-state";

    private readonly string _folder;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly Func<Guid, PlayerState> _create;
    private readonly ConcurrentDictionary<Guid, Slot> _slots = new();

    /// <param name="create">Makes the state of a player who has none yet.</param>
    public PlayerStates(string folder, TimeProvider clock, Action<string> log, Func<Guid, PlayerState> create)
    {
        _folder = folder;
        _clock = clock;
        _log = log;
        _create = create;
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
            File.Delete(PathOf(playerId));
        }
    }

    internal string PathOf(Guid playerId) => Path.Combine(_folder, playerId.ToString("N") + ".json");

    private Slot SlotOf(Guid playerId) => _slots.GetOrAdd(playerId, _ => new Slot());

    private PlayerState StateOf(Slot slot, Guid playerId)
    {
        if (slot.State != null)
        {
            return slot.State;
        }
        var state = Load(playerId);
        if (state == null)
        {
            state = _create(playerId);
            Write(state);
        }
        slot.State = state;
        return state;
    }

    private PlayerState? Load(Guid playerId)
    {
        var path = PathOf(playerId);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var state = JsonSerializer.Deserialize<PlayerState>(File.ReadAllBytes(path), WireJsonOptions.Shared)
                        ?? throw new JsonException("The file holds null.");
            if (state.PlayerId != playerId || state.Format != PlayerState.CurrentFormat)
            {
                throw new JsonException("The file belongs to another player or is of another format.");
            }
            RenameRetiredPowerUps(state);
            return state;
        }
        catch (Exception failure) when (failure is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            var aside = $"{path}.unreadable-{_clock.GetUtcNow():yyyyMMddHHmmssfff}";
            File.Move(path, aside);
            _log($"[{nameof(PlayerStates)}] The state file of player {playerId} could not be read and was kept aside as " +
                 $"{Path.GetFileName(aside)}; the player starts afresh: {failure.Message}");
            return null;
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

    private void Write(PlayerState state) =>
        OwnerOnlyFile.WriteAtomically(PathOf(state.PlayerId), JsonSerializer.SerializeToUtf8Bytes(state, WireJsonOptions.Shared));

    private sealed class Slot
    {
        public PlayerState? State { get; set; }
    }
}
