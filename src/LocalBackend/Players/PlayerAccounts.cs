using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.Security;

namespace Tidecall.LocalBackend.Players;

/// <summary>
/// One player's account as the backend keeps it: when it was created and last signed in, the device ids
/// that sign in to it (only their SHA-256 digests: a device id is a credential) and the sign-in providers
/// linked to it.
/// </summary>
public sealed class PlayerAccount
{
    [JsonPropertyName("playerId")]
    public Guid PlayerId { get; init; }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    [JsonPropertyName("createdAt")]
    public long CreatedAt { get; init; }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    [JsonPropertyName("lastSignInAt")]
    public long LastSignInAt { get; set; }

    [JsonPropertyName("deviceIdDigests")]
    public List<string> DeviceIdDigests { get; init; } = [];

    /// <summary>Identifiers of the sign-in providers linked to the account, in the order they were linked.</summary>
    [JsonPropertyName("providers")]
    public List<string> Providers { get; init; } = [];

    internal PlayerAccount Copy() => new()
    {
        PlayerId = PlayerId,
        CreatedAt = CreatedAt,
        LastSignInAt = LastSignInAt,
        DeviceIdDigests = [.. DeviceIdDigests],
        Providers = [.. Providers],
    };
}

/// <summary>
/// The players' accounts: one JSON file per player in the backend's players folder, each written by atomic
/// replace and readable by the current user only, with a last good copy beside it (the same content, written
/// after it). Every file is read at start. A file that can't be read is logged; its player is recovered from
/// the last good copy, so the device still signs in to the player whose progress the state folder holds.
/// Without a good copy a damaged file is moved aside (and a file the disk refuses to read is left in place),
/// and the others are served. All operations are serialised by one lock.
/// </summary>
public sealed class PlayerAccounts
{
    /// <summary>Sub-folder of the data root that holds one file per player.</summary>
    public const string FolderName = "players";

    /// <summary>The longest device id accepted.</summary>
    public const int MaxDeviceIdLength = 256;

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly DataFiles _files;
    private readonly Dictionary<Guid, PlayerAccount> _accounts = [];
    private readonly Dictionary<string, Guid> _byDevice = new(StringComparer.Ordinal);

    public PlayerAccounts(string folder, TimeProvider clock, Action<string> log)
        : this(folder, clock, log, DataFiles.Disk)
    {
    }

    internal PlayerAccounts(string folder, TimeProvider clock, Action<string> log, DataFiles files)
    {
        _folder = folder;
        _clock = clock;
        _log = log;
        _files = files;
        Directory.CreateDirectory(folder);
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            Load(path);
        }
    }

    /// <summary>
    /// The player that holds <paramref name="deviceId"/>; a device id no player holds gets a new player.
    /// A missing or overlong device id is an <see cref="InvalidRequestException"/>.
    /// </summary>
    public PlayerAccount FindOrCreateByDeviceId(string? deviceId)
    {
        var digest = Digest(deviceId);
        lock (_gate)
        {
            if (_byDevice.TryGetValue(digest, out var known))
            {
                return _accounts[known].Copy();
            }
            var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
            var account = new PlayerAccount { PlayerId = Guid.NewGuid(), CreatedAt = now, LastSignInAt = now, DeviceIdDigests = [digest] };
            Write(account);
            _accounts[account.PlayerId] = account;
            _byDevice[digest] = account.PlayerId;
            _log($"[{nameof(PlayerAccounts)}] Created player {account.PlayerId}");
            return account.Copy();
        }
    }

    /// <summary>A copy of the player's account, or null when no such player exists (any more).</summary>
    public PlayerAccount? Find(Guid playerId)
    {
        lock (_gate)
        {
            return _accounts.TryGetValue(playerId, out var account) ? account.Copy() : null;
        }
    }

    public bool Exists(Guid playerId)
    {
        lock (_gate)
        {
            return _accounts.ContainsKey(playerId);
        }
    }

    /// <summary>
    /// Stamps a sign-in now; false when the player does not exist. Signing in only reads the account, so a
    /// disk that refuses to save the time is logged and the sign-in goes on with the time kept in memory.
    /// </summary>
    public bool RecordSignIn(Guid playerId)
    {
        lock (_gate)
        {
            if (!_accounts.TryGetValue(playerId, out var account))
            {
                return false;
            }
            var changed = account.Copy();
            changed.LastSignInAt = _clock.GetUtcNow().ToUnixTimeMilliseconds();
            try
            {
                Write(changed);
            }
            catch (Exception failure) when (DataFiles.IsDiskFailure(failure))
            {
                _log($"[{nameof(PlayerAccounts)}] The sign-in time of player {playerId} could not be saved; it is kept in memory only: {failure.Message}");
            }
            _accounts[playerId] = changed;
            return true;
        }
    }

    /// <summary>
    /// Attaches <paramref name="deviceId"/> to the player. A device id another player holds fails with
    /// <see cref="LinkedToOtherUserException"/>, unless <paramref name="overwrite"/> moves it over.
    /// </summary>
    public void LinkDeviceId(Guid playerId, string? deviceId, bool overwrite)
    {
        var digest = Digest(deviceId);
        lock (_gate)
        {
            if (!_accounts.TryGetValue(playerId, out var account))
            {
                throw new AccessDeniedException();
            }
            if (_byDevice.TryGetValue(digest, out var holder))
            {
                if (holder == playerId)
                {
                    return;
                }
                if (!overwrite)
                {
                    throw new LinkedToOtherUserException();
                }
                var previous = _accounts[holder].Copy();
                previous.DeviceIdDigests.Remove(digest);
                Replace(previous);
                _log($"[{nameof(PlayerAccounts)}] Moved a device id from player {holder} to player {playerId}");
            }
            var changed = account.Copy();
            changed.DeviceIdDigests.Add(digest);
            Replace(changed);
            _byDevice[digest] = playerId;
        }
    }

    /// <summary>Removes a linked provider; false when it was not linked or the player does not exist.</summary>
    public bool UnlinkProvider(Guid playerId, string providerId)
    {
        lock (_gate)
        {
            if (!_accounts.TryGetValue(playerId, out var account) || !account.Providers.Contains(providerId, StringComparer.Ordinal))
            {
                return false;
            }
            var changed = account.Copy();
            changed.Providers.Remove(providerId);
            Replace(changed);
            return true;
        }
    }

    /// <summary>Deletes the player's account and file; its device ids sign in to a new player afterwards.</summary>
    public void Delete(Guid playerId)
    {
        lock (_gate)
        {
            if (!_accounts.TryGetValue(playerId, out var account))
            {
                return;
            }
            // The files go first: a disk that refuses leaves the player whole, rather than gone until the next start.
            _files.Delete(LastGoodPathOf(playerId));
            _files.Delete(PathOf(playerId));
            _accounts.Remove(playerId);
            foreach (var digest in account.DeviceIdDigests)
            {
                _byDevice.Remove(digest);
            }
            _log($"[{nameof(PlayerAccounts)}] Deleted player {playerId}");
        }
    }

    /// <summary>The stored form of a device id: its SHA-256 digest in lower-case hexadecimal.</summary>
    internal static string Digest(string? deviceId)
    {
        if (string.IsNullOrWhiteSpace(deviceId) || deviceId.Length > MaxDeviceIdLength)
        {
            throw new InvalidRequestException();
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(deviceId)));
    }

    internal string PathOf(Guid playerId) => Path.Combine(_folder, playerId.ToString("N") + ".json");

    /// <summary>The copy of the account as last written, which a damaged account file is recovered from.</summary>
    internal string LastGoodPathOf(Guid playerId) => PathOf(playerId) + LastGoodSuffix;

    private const string LastGoodSuffix = ".last-good";

    // Writes first, so that a failed write leaves memory and file agreeing on the old state.
    private void Replace(PlayerAccount account)
    {
        Write(account);
        _accounts[account.PlayerId] = account;
    }

    /// <summary>Writes the account, then its last good copy; a copy that can't be written only weakens the recovery, so it is logged.</summary>
    private void Write(PlayerAccount account)
    {
        var content = JsonSerializer.SerializeToUtf8Bytes(account);
        _files.WriteAtomically(PathOf(account.PlayerId), content);
        KeepLastGood(account.PlayerId, content);
    }

    private void KeepLastGood(Guid playerId, byte[] content)
    {
        try
        {
            _files.WriteAtomically(LastGoodPathOf(playerId), content);
        }
        catch (Exception failure) when (DataFiles.IsDiskFailure(failure))
        {
            _log($"[{nameof(PlayerAccounts)}] The last good copy of player {playerId}'s account could not be written: {failure.Message}");
        }
    }

    private void Load(string path)
    {
        var name = Path.GetFileName(path);
        if (!Guid.TryParseExact(Path.GetFileNameWithoutExtension(path), "N", out var fileOwner))
        {
            fileOwner = Guid.Empty;
        }
        byte[]? content = null;
        PlayerAccount account;
        try
        {
            content = _files.Read(path);
            account = Parse(content, path);
        }
        catch (Exception failure) when (failure is JsonException or NotSupportedException || DataFiles.IsDiskFailure(failure))
        {
            var damaged = content != null;
            if (fileOwner != Guid.Empty && Recover(fileOwner) is { } recovered)
            {
                _log($"[{nameof(PlayerAccounts)}] The player file {name} could not be read ({failure.Message}); player {fileOwner} was " +
                     "recovered from its last good copy and signs in as before.");
                Repair(path, recovered.Content, damaged);
                Add(recovered.Account);
                return;
            }
            if (!damaged)
            {
                _log($"[{nameof(PlayerAccounts)}] The player file {name} could not be read and has no good copy; it is left as it is and " +
                     $"its player can't sign in until it can be read: {failure.Message}");
                return;
            }
            try
            {
                var aside = _files.SetAside(path, _clock);
                _log($"[{nameof(PlayerAccounts)}] The player file {name} could not be read and was moved aside as {Path.GetFileName(aside)}: {failure.Message}");
            }
            catch (Exception refused) when (DataFiles.IsDiskFailure(refused))
            {
                _log($"[{nameof(PlayerAccounts)}] The player file {name} could not be read ({failure.Message}) nor moved aside, so it is left " +
                     $"as it is: {refused.Message}");
            }
            return;
        }
        Add(account);
        if (!_files.Exists(LastGoodPathOf(account.PlayerId)))
        {
            // Accounts written before the last good copies were kept get theirs now.
            KeepLastGood(account.PlayerId, content);
        }
    }

    private PlayerAccount Parse(byte[] content, string path)
    {
        var account = JsonSerializer.Deserialize<PlayerAccount>(content) ?? throw new JsonException("The file holds null.");
        if (account.PlayerId == Guid.Empty || !string.Equals(path, PathOf(account.PlayerId), StringComparison.Ordinal))
        {
            throw new JsonException("The file does not belong to the player it names.");
        }
        return account;
    }

    private (PlayerAccount Account, byte[] Content)? Recover(Guid playerId)
    {
        try
        {
            var content = _files.Read(LastGoodPathOf(playerId));
            return (Parse(content, PathOf(playerId)), content);
        }
        catch (Exception failure) when (failure is JsonException or NotSupportedException || DataFiles.IsDiskFailure(failure))
        {
            return null;
        }
    }

    /// <summary>Puts the recovered account back in place of the file; a damaged file is kept aside first.</summary>
    private void Repair(string path, byte[] content, bool damaged)
    {
        try
        {
            if (damaged)
            {
                var aside = _files.SetAside(path, _clock);
                _log($"[{nameof(PlayerAccounts)}] The damaged player file was kept aside as {Path.GetFileName(aside)}.");
            }
            _files.WriteAtomically(path, content);
        }
        catch (Exception failure) when (DataFiles.IsDiskFailure(failure))
        {
            _log($"[{nameof(PlayerAccounts)}] The player file {Path.GetFileName(path)} could not be rewritten from its last good copy; " +
                 $"the player is served from memory: {failure.Message}");
        }
    }

    private void Add(PlayerAccount account)
    {
        _accounts[account.PlayerId] = account;
        foreach (var digest in account.DeviceIdDigests)
        {
            _byDevice[digest] = account.PlayerId;
        }
    }
}
