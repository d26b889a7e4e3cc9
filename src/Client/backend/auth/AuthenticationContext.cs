using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction.Authentication;
using SharedContracts.Enums;
using Tidecall.Engine.Device;

namespace BackendAPI.Services.Authentication;

/// <summary>
/// The registry of sign-in providers by method, and the device's memory of the method the player last signed
/// in with, stored by name under "LAST_AUTH_METHOD". A stored value that names no sign-in method (damaged,
/// a number, or "None") reads as the device id and is reset, so the next start does not fail the same way.
/// </summary>
public sealed class AuthenticationContext : IAuthenticationContext
{
    public const string LAST_AUTH_METHOD_KEY = "LAST_AUTH_METHOD";

    private readonly ILogger _logger;
    private readonly IPreferenceStore _preferences;
    private readonly Dictionary<AuthenticationMethod, IAuthenticationProvider> _providers;

    /// <summary>Fails on a missing provider list, and on two providers of one method with the map's duplicate-key failure.</summary>
    public AuthenticationContext(IReadOnlyList<IAuthenticationProvider> authenticationProviders, ILogger logger, IPreferenceStore preferences)
    {
        _logger = logger;
        _preferences = preferences;
        _providers = new Dictionary<AuthenticationMethod, IAuthenticationProvider>(authenticationProviders.Count);
        foreach (var provider in authenticationProviders)
        {
            _providers.Add(provider.AuthenticationMethod, provider);
        }
    }

    public IReadOnlyDictionary<AuthenticationMethod, IAuthenticationProvider> AuthenticationProviders => _providers;

    public AuthenticationMethod LastConnectedAuthMethod
    {
        get
        {
            var stored = _preferences.GetString(LAST_AUTH_METHOD_KEY, nameof(AuthenticationMethod.DeviceId));
            if (TryParseMethod(stored, out var method))
            {
                return method;
            }
            _logger.LogWarning($"[{nameof(AuthenticationContext)}] The stored last authentication method \"{stored}\" names no sign-in method");
            ResetToDefaultAuthMethod();
            return AuthenticationMethod.DeviceId;
        }
        set
        {
            _preferences.SetString(LAST_AUTH_METHOD_KEY, value.ToString());
            _preferences.Save();
        }
    }

    public void ResetToDefaultAuthMethod()
    {
        _logger.Log("Resetting last authentication method to default (DeviceId)");
        _preferences.SetString(LAST_AUTH_METHOD_KEY, nameof(AuthenticationMethod.DeviceId));
        _preferences.Save();
    }

    // Only a method's exact name counts: numbers ("3") and other spellings do not.
    private static bool TryParseMethod(string text, out AuthenticationMethod method) =>
        Enum.TryParse(text, ignoreCase: false, out method) && method != AuthenticationMethod.None &&
        Enum.IsDefined(method) && string.Equals(method.ToString(), text, StringComparison.Ordinal);
}
