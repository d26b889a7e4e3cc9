using System.Text.Json;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Players;

/// <summary>
/// Which player each real-money transaction belongs to, across all players: a transaction is claimed by the
/// first player who presents it, and refused to every other. Kept in one owner-only file under the data root,
/// written before the purchase is granted, so a grant never happens for a transaction the ledger lost. A copy is
/// written before the file at every claim; a damaged file is read from the copy, and only when both are damaged
/// are real-money purchases refused.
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
            var content = JsonSerializer.SerializeToUtf8Bytes(claimed);
            // The copy first: it then never holds less than the ledger, so recovering from it never frees a claimed
            // transaction. A claim it holds beyond the ledger was never granted, and goes to the one who claimed it.
            _files.WriteAtomically(LastGoodPath, content);
            _files.WriteAtomically(_path, content);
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
            return Parse(_files.Read(_path));
        }
        catch (JsonException)
        {
            if (_files.Exists(LastGoodPath))
            {
                try
                {
                    var recovered = Parse(_files.Read(LastGoodPath));
                    _log($"[{nameof(PurchaseLedger)}] The file {FileName} is damaged; the ledger goes on from its last good copy.");
                    return recovered;
                }
                catch (JsonException)
                {
                }
            }
            // Losing the owners would let a transaction be granted to a second player; refuse to go on instead.
            _log($"[{nameof(PurchaseLedger)}] The file {FileName} is damaged; real-money purchases are refused until it is repaired or removed.");
            throw new InvalidDataException($"The purchase ledger {FileName} is damaged.");
        }
    }

    /// <summary>The ledger's copy, written before it at every claim.</summary>
    private string LastGoodPath => _path + ".last-good";

    private static Dictionary<string, Guid> Parse(byte[] content)
    {
        var read = JsonSerializer.Deserialize<Dictionary<string, Guid>>(content) ?? throw new JsonException("The file holds null.");
        return new Dictionary<string, Guid>(read, StringComparer.Ordinal);
    }
}
