using System.Text.Json;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Players;

/// <summary>
/// Which player each real-money transaction belongs to, across all players: a transaction is claimed by the
/// first player who presents it, and refused to every other. Kept in one owner-only file under the data root,
/// written before the purchase is granted, so a grant never happens for a transaction the ledger lost.
/// </summary>
public sealed class PurchaseLedger
{
    /// <summary>The sub-folder of the data root that holds the ledger.</summary>
    public const string FolderName = "purchases";

    public const string FileName = "transactions.json";

    private readonly string _path;
    private readonly DataFiles _files;
    private readonly Action<string> _log;
    private readonly object _gate = new();
    private Dictionary<string, Guid>? _owners;

    public PurchaseLedger(string folder, Action<string> log)
        : this(folder, log, DataFiles.Disk)
    {
    }

    internal PurchaseLedger(string folder, Action<string> log, DataFiles files)
    {
        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, FileName);
        _files = files;
        _log = log;
    }

    /// <summary>
    /// Claims <paramref name="transactionId"/> for <paramref name="playerId"/>: true when it is new (and now
    /// recorded) or already theirs, false when another player holds it. A claim that can't be saved fails, and
    /// nothing is granted.
    /// </summary>
    public bool Claim(string transactionId, Guid playerId)
    {
        lock (_gate)
        {
            var owners = _owners ??= Load();
            if (owners.TryGetValue(transactionId, out var owner))
            {
                return owner == playerId;
            }
            var claimed = new Dictionary<string, Guid>(owners, StringComparer.Ordinal) { [transactionId] = playerId };
            _files.WriteAtomically(_path, JsonSerializer.SerializeToUtf8Bytes(claimed));
            _owners = claimed;
            return true;
        }
    }

    private Dictionary<string, Guid> Load()
    {
        if (!_files.Exists(_path))
        {
            return new Dictionary<string, Guid>(StringComparer.Ordinal);
        }
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, Guid>>(_files.Read(_path)) ?? [];
            return new Dictionary<string, Guid>(read, StringComparer.Ordinal);
        }
        catch (JsonException)
        {
            // Losing the owners would let a transaction be granted to a second player; refuse to go on instead.
            _log($"[{nameof(PurchaseLedger)}] The file {FileName} is damaged; real-money purchases are refused until it is repaired or removed.");
            throw new InvalidDataException($"The purchase ledger {FileName} is damaged.");
        }
    }
}
