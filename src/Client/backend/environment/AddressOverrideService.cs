using System.Net;
using System.Net.Sockets;
using BackendAPI.Domain.Logging;
using Tidecall.Engine.Device;

namespace BackendAPI.Services;

/// <summary>A base address stored on the device that replaces the environment's base address.</summary>
public interface IAddressOverrideService
{
    void SetBaseAddressOverride(string? baseAddress);

    void ClearBaseAddressOverride();

    string? GetBaseAddressOverride();

    bool HasOverride();
}

/// <summary>
/// Keeps the debug override of the backend's base address under "BaseAddressOverride". The override is
/// honoured only in development builds: over https for any host, over plain http only for a host on this
/// machine or the local network (loopback, 10/8, 172.16/12, 192.168/16, link-local, a single-label host
/// name), so a stored value can never send a player's token and the function key over plain http to a
/// public host, while a development server on another machine of the network stays reachable.
/// </summary>
public sealed class AddressOverrideService : IAddressOverrideService
{
    public const string PLAYER_PREFS_KEY = "BaseAddressOverride";

    private readonly IPreferenceStore _preferences;
    private readonly ILogger _logger;
    private readonly bool _isDevelopmentBuild;
    private string? _baseAddressOverride;
    private bool _hasOverride;

    public AddressOverrideService(IPreferenceStore preferences, ILogger logger, Application application)
    {
        _preferences = preferences;
        _logger = logger;
        _isDevelopmentBuild = application.IsDevelopmentBuild;
        var stored = preferences.HasKey(PLAYER_PREFS_KEY) ? preferences.GetString(PLAYER_PREFS_KEY) : null;
        if (string.IsNullOrEmpty(stored))
        {
            return;
        }
        if (!IsAllowed(stored, out var reason))
        {
            _logger.LogWarning($"[{nameof(AddressOverrideService)}] Stored base address override ignored: {reason}");
            return;
        }
        _baseAddressOverride = stored;
        _hasOverride = true;
        _logger.Log("Base address override loaded from PlayerPrefs: " + stored);
    }

    public void SetBaseAddressOverride(string? baseAddress)
    {
        if (string.IsNullOrEmpty(baseAddress))
        {
            ClearBaseAddressOverride();
            return;
        }
        if (!IsAllowed(baseAddress, out var reason))
        {
            _logger.LogWarning($"[{nameof(AddressOverrideService)}] Base address override refused: {reason}");
            return;
        }
        _baseAddressOverride = baseAddress;
        _hasOverride = true;
        _preferences.SetString(PLAYER_PREFS_KEY, baseAddress);
        _preferences.Save();
        _logger.Log("Base address override set to: " + baseAddress);
    }

    public void ClearBaseAddressOverride()
    {
        _baseAddressOverride = null;
        _hasOverride = false;
        _preferences.DeleteKey(PLAYER_PREFS_KEY);
        _preferences.Save();
        _logger.Log("Base address override cleared");
    }

    public string? GetBaseAddressOverride() => _baseAddressOverride;

    public bool HasOverride() => _hasOverride;

    private bool IsAllowed(string address, out string reason)
    {
        if (!_isDevelopmentBuild)
        {
            reason = "overrides are honoured in development builds only.";
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.Query) ||
            !string.IsNullOrEmpty(uri.UserInfo))
        {
            reason = "not an absolute address without query or user information.";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLocalNetworkHost(uri)))
        {
            reason = string.Empty;
            return true;
        }
        reason = "only https addresses, or http to this machine or a private-network host, are allowed.";
        return false;
    }

    private static bool IsLocalNetworkHost(Uri uri)
    {
        if (uri.IsLoopback)
        {
            return true;
        }
        if (uri.HostNameType == UriHostNameType.Dns)
        {
            // A name without a dot is resolved on the local network only (a development machine's own name).
            return !uri.IdnHost.Contains('.');
        }
        if (!IPAddress.TryParse(uri.DnsSafeHost, out var ip))
        {
            return false;
        }
        if (ip.IsIPv4MappedToIPv6)
        {
            ip = ip.MapToIPv4();
        }
        if (ip.AddressFamily == AddressFamily.InterNetworkV6)
        {
            return ip.IsIPv6LinkLocal;
        }
        var bytes = ip.GetAddressBytes();
        return bytes[0] == 10
            || (bytes[0] == 172 && bytes[1] is >= 16 and <= 31)
            || (bytes[0] == 192 && bytes[1] == 168)
            || (bytes[0] == 169 && bytes[1] == 254);
    }
}
