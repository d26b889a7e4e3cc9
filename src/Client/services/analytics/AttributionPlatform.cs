using BackendAPI.Domain.Logging;

namespace Tidecall.Client.Services.Analytics;

/// <summary>
/// The mobile attribution service the start-up starts: its debug mode, its key and application id, the start,
/// and the player's id once signed in.
/// </summary>
public interface IAttributionPlatform
{
    void SetIsDebug(bool isDebug);

    void InitSDK(string devKey, string appId);

    void StartSDK();

    /// <summary>The signed-in player's id; none forgets it.</summary>
    void SetCustomerUserId(string? customerUserId);
}

/// <summary>
/// The attribution service of the desktop program, which has none to report installs to: it keeps what it was
/// given, so that the attribution events (written by <see cref="AttributionContext"/>) can be told apart per
/// player, and logs the start without its key or application id.
/// </summary>
public sealed class DesktopAttributionPlatform(ILogger logger) : IAttributionPlatform
{
    private string? _devKey;

    public bool IsDebug { get; private set; }

    public bool IsStarted { get; private set; }

    public string? AppId { get; private set; }

    public string? CustomerUserId { get; private set; }

    /// <summary>Whether a key was given; the key itself is never handed out.</summary>
    public bool HasDevKey => !string.IsNullOrEmpty(_devKey);

    public void SetIsDebug(bool isDebug) => IsDebug = isDebug;

    public void InitSDK(string devKey, string appId)
    {
        _devKey = devKey;
        AppId = appId;
    }

    public void StartSDK()
    {
        if (_devKey == null)
        {
            throw new InvalidOperationException("The attribution service was started before it was initialised.");
        }
        IsStarted = true;
        logger.Log($"[{nameof(DesktopAttributionPlatform)}] Started (debug {IsDebug}, key {(HasDevKey ? "set" : "empty")})");
    }

    public void SetCustomerUserId(string? customerUserId) => CustomerUserId = customerUserId;
}
