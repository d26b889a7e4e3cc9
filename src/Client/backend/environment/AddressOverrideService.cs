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
/// honoured only in development builds and only for an https address or an http address on this machine's
/// loopback, so a stored value can never send a player's token and the function key to an arbitrary host.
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
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        {
            reason = string.Empty;
            return true;
        }
        reason = "only https addresses, or http on this machine's loopback, are allowed.";
        return false;
    }
}
