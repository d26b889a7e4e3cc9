/*
 * CheckDependencies comes first: it stores the library's instance and subscribes OnStateChanged,
 * which the library then calls with the current state. OnStateChanged updates the followed id,
 * passes it on through SetUserId and releases waiters through CompleteWait.
 * GetAuthPlatformUserAsync returns a valid current user directly and otherwise waits for that
 * release.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction.Authentication;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Backend.Logging;
using Tidecall.Client.Services.Analytics;

namespace BackendAPI.Services.Authentication;

/// <summary>
/// Owns the connection to the authentication client library: checks it at start-up, follows its state
/// notifications, hands out the signed-in user and signs out. The first notification after
/// <see cref="CheckDependencies"/> completes the wait of <see cref="GetAuthPlatformUserAsync"/>; later ones
/// only follow a change of user id.
/// </summary>
public sealed class AuthPlatformService : IAuthPlatformService, IDisposable
{
    private readonly ILogger _logger;
    private readonly AuthPlatform _platform;
    private readonly ICrashReporter _crashReporter;
    /// <summary>
    /// Completed at most once, so its first result also serves later waiters. The option keeps
    /// awaiting code from running inside the library's notification.
    /// </summary>
    private readonly TaskCompletionSource<IAuthUser?> _getUserTcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IAuthInstance? _authInstance;

    public AuthPlatformService(ILogger logger, AuthPlatform platform, ICrashReporter crashReporter,
        AnalyticsUserIdentity? analyticsIdentity = null)
    {
        _logger = logger;
        _platform = platform;
        _crashReporter = crashReporter ?? throw new ArgumentNullException(nameof(crashReporter));
        _analyticsIdentity = analyticsIdentity;
    }

    /// <summary>
    /// Optional; when null, SetUserId informs the crash reporter alone.
    /// </summary>
    private readonly AnalyticsUserIdentity? _analyticsIdentity;

    /// <summary>The id of the user the service follows; never cleared, not even by a sign-out.</summary>
    public string? UserID { get; set; }

    public IAuthInstance? Auth => _authInstance;

    public async Task CheckDependencies()
    {
        // Set before the check, so it already applies while the check runs and stays on if that
        // fails.
        _crashReporter.ReportUncaughtExceptionsAsFatal = true;
        var status = await _platform.CheckAndFixDependenciesAsync();
        if (status != DependencyStatus.Available)
        {
            throw new OperationCanceledException("Could not resolve all authentication library dependencies: " + status);
        }
        // Assigned before subscribing, because subscribing itself raises the event and the handler
        // reads the user from this field; in the opposite order it could find null and complete
        // the wait without a user.
        _authInstance = _platform.DefaultInstance;
        _authInstance.StateChanged += OnStateChanged;
    }

    public async Task<IAuthUser?> GetAuthPlatformUserAsync()
    {
        var current = _authInstance?.CurrentUser;
        if (current != null && current.IsValid())
        {
            _logger.Log($"[{nameof(AuthPlatformService)}] Returning the existing platform user");
            return current;
        }
        _logger.Log($"[{nameof(AuthPlatformService)}] Waiting for the platform user");
        var user = await _getUserTcs.Task;
        // Checked again because the user may have signed out between the completion and this
        // continuation.
        return user != null && user.IsValid() ? user : null;
    }

    public void SignOut() => _authInstance?.SignOut();

    /// <summary>
    /// Passes the id to crash reports and analytics but leaves UserID alone, which is why
    /// OnStateChanged assigns that separately.
    /// </summary>
    public void SetUserId(string userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            throw new ArgumentException("userId can not be null or empty");
        }
        _crashReporter.UserId = userId;
        if (_analyticsIdentity != null)
        {
            _analyticsIdentity.UserId = userId;
        }
    }

    public void Dispose()
    {
        if (_authInstance != null)
        {
            _authInstance.StateChanged -= OnStateChanged;
        }
    }

    // Runs on whichever thread the library raises its notification on; it touches only this service.
    private void OnStateChanged(object? sender, EventArgs e)
    {
        var current = _authInstance?.CurrentUser;
        // No user is followed yet. A missing or invalid user leaves UserID empty, so the next
        // notification takes this branch again.
        if (string.IsNullOrEmpty(UserID))
        {
            if (current == null)
            {
                _logger.LogWarning($"[{nameof(AuthPlatformService)}] The current user is none");
                CompleteWait(null);
            }
            else if (!current.IsValid())
            {
                _logger.LogWarning($"[{nameof(AuthPlatformService)}] The current user is not valid");
                CompleteWait(null);
            }
            else
            {
                UserID = current.UserId;
                _logger.Log($"[{nameof(AuthPlatformService)}] User id set to {current.UserId}");
                SetUserId(current.UserId);
                CompleteWait(current);
            }
            return;
        }
        // With UserID "a", a sign-out gives a null user and "a" stays; signing in as "a" again
        // changes nothing, while signing in as "b" updates UserID and both reporters.
        if (current != null && current.IsValid() && !string.Equals(current.UserId, UserID, StringComparison.Ordinal))
        {
            _logger.LogWarning($"[{nameof(AuthPlatformService)}] User id changed from {UserID} to {current.UserId}; updating it");
            UserID = current.UserId;
            SetUserId(current.UserId);
        }
        CompleteWait(current);
    }

    /// <summary>
    /// TrySetResult ignores repeated calls, where SetResult would throw on the second notification.
    /// An invalid user is handed to waiters as null.
    /// </summary>
    private void CompleteWait(IAuthUser? user) => _getUserTcs.TrySetResult(user != null && user.IsValid() ? user : null);
}
