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
/// replace and readable by the current user only. Every file is read at start; one that cannot be read is
/// logged and moved aside, and the others are served. All operations are serialised by one lock.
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
    private readonly Dictionary<Guid, PlayerAccount> _accounts = [];
    private readonly Dictionary<string, Guid> _byDevice = new(StringComparer.Ordinal);

    public PlayerAccounts(string folder, TimeProvider clock, Action<string> log)
    {
        _folder = folder;
        _clock = clock;
        _log = log;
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

    /// <summary>Stamps a sign-in now; false when the player does not exist.</summary>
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
            Replace(changed);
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
            if (!_accounts.Remove(playerId, out var account))
            {
                return;
            }
            foreach (var digest in account.DeviceIdDigests)
            {
                _byDevice.Remove(digest);
            }
            File.Delete(PathOf(playerId));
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

    // Writes first, so that a failed write leaves memory and file agreeing on the old state.
    private void Replace(PlayerAccount account)
    {
        Write(account);
        _accounts[account.PlayerId] = account;
    }

    private void Write(PlayerAccount account) =>
        OwnerOnlyFile.WriteAtomically(PathOf(account.PlayerId), JsonSerializer.SerializeToUtf8Bytes(account));

    private void Load(string path)
    {
        try
        {
            var account = JsonSerializer.Deserialize<PlayerAccount>(File.ReadAllBytes(path))
                          ?? throw new JsonException("The file holds null.");
            if (account.PlayerId == Guid.Empty || !string.Equals(path, PathOf(account.PlayerId), StringComparison.Ordinal))
            {
                throw new JsonException("The file does not belong to the player it names.");
            }
            _accounts[account.PlayerId] = account;
            foreach (var digest in account.DeviceIdDigests)
            {
                _byDevice[digest] = account.PlayerId;
            }
        }
        catch (Exception failure) when (failure is JsonException or IOException or NotSupportedException)
        {
            var aside = path + ".unreadable";
            File.Move(path, aside, overwrite: true);
            _log($"[{nameof(PlayerAccounts)}] The player file {Path.GetFileName(path)} could not be read and was moved aside: {failure.Message}");
        }
    }
}
