/*
 * Keeps the platform library's session and the published IUserService.CurrentUser in step.
 * InitializeAsync belongs before the first sign-in, because its reset would end that session. A
 * sign-in either reloads the platform user already present or asks the method's provider for one,
 * then stores the method as the last used; that stored value decides which way the next sign-in
 * goes. When the method in use is unlinked or found missing, control returns to SignInAsync with
 * another method, at the latest the device id.
 */
using System.Runtime.ExceptionServices;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Exceptions;
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.Authentication;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine;

namespace BackendAPI.Services.Authentication;

/// <summary>
/// Signs the player in through the provider of a sign-in method, remembers the method used last, links and
/// unlinks methods, deletes the account and publishes the signed-in player as a <see cref="User"/> through
/// <see cref="IUserService"/>. Operations start on the main thread and continue there; they are not
/// serialised against each other.
/// </summary>
public sealed class AuthenticationService : IAuthenticationService
{
    /// <summary>The device entry that is 1 once the first-run reset has completed.</summary>
    public const string PLAYER_PREFS_INITIALIZED_KEY = "BackendAPI.Services.Authentication.AuthenticationService:initialized";

    /// <summary>The hosted service's provider identifiers and the methods they stand for, in this order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, AuthenticationMethod>> AUTH_METHOD_PLATFORM_PROVIDER_MAP =
    [
        new(AuthProviderIds.Google, AuthenticationMethod.Google),
        new(AuthProviderIds.Apple, AuthenticationMethod.Apple),
    ];

    private const string Prefix = "[" + nameof(AuthenticationService) + "] ";

    private readonly IAuthenticationContext _authContext;
    private readonly IAuthPlatformService _authPlatformService;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IUserService _userService;
    private readonly ILogger _logger;
    private readonly EngineRuntime _runtime;

    public AuthenticationService(
        IAuthenticationContext authContext,
        IAuthPlatformService authPlatformService,
        ICloudFunctionService cloudFunctionService,
        IUserService userService,
        ILogger logger,
        EngineRuntime runtime)
    {
        _authContext = authContext;
        _authPlatformService = authPlatformService;
        _cloudFunctionService = cloudFunctionService;
        _userService = userService;
        _logger = logger;
        _runtime = runtime;
    }

    public AuthenticationMethod LastConnectedAuthMethod
    {
        get => _authContext.LastConnectedAuthMethod;
        set => _authContext.LastConnectedAuthMethod = value;
    }

    /// <summary>
    /// Resets when the entry is missing, zero or not a number. The entry is written only after
    /// ResetAuthAsync has finished, so a reset that throws is repeated at the next call.
    /// </summary>
    public async Task InitializeAsync()
    {
        var preferences = _runtime.Preferences;
        if (int.TryParse(preferences.GetString(PLAYER_PREFS_INITIALIZED_KEY, "0"), out var initialized) && initialized != 0)
        {
            return;
        }
        await ResetAuthAsync();
        preferences.SetString(PLAYER_PREFS_INITIALIZED_KEY, "1");
        preferences.Save();
    }

    public Task<User> SignInAsync(IAuthenticationProvider.AuthenticationContext? context) =>
        SignInAsync(LastConnectedAuthMethod, null);

    /// <summary>
    /// If Google was used last but the reloaded account now lists only the device id, the check at
    /// the end misses Google and the method calls itself with DeviceId. That call goes to the
    /// provider and is exempt from the check, so the recursion ends.
    /// </summary>
    public async Task<User> SignInAsync(AuthenticationMethod method, IAuthenticationProvider.AuthenticationContext? context)
    {
        _logger.Log(string.Format(Prefix + "Signing in with {0}", method));
        var platformUser = await _authPlatformService.GetAuthPlatformUserAsync();
        // A platform user is reused only for the method used last; otherwise switching from the
        // device id to Google would reload the old session and never ask the Google provider.
        if (LastConnectedAuthMethod == method && platformUser != null)
        {
            _logger.Log(Prefix + "Reusing the signed-in platform user. UserId: " + platformUser.UserId);
            try
            {
                await platformUser.ReloadAsync();
            }
            catch (AuthException failure)
            {
                _logger.LogError(Prefix + "Reloading the platform user failed: " + failure.Message);
                // UserNotFound alone leads to a fresh sign-in. Other failures, such as a lost
                // network, are rethrown with their stack trace, and the published user stays as it
                // was.
                if (failure.ErrorCode != AuthError.UserNotFound)
                {
                    ExceptionDispatchInfo.Throw(failure);
                }
                // Clearing the platform user sends the repeated call to the provider; otherwise
                // the same unknown user could be reloaded without end.
                _authPlatformService.SignOut();
                return await SignInAsync(method, context);
            }
            _userService.CurrentUser = CreateAuthResponse(platformUser);
        }
        else
        {
            _logger.Log(Prefix + "Signing in a new platform user");
            var provider = _authContext.AuthenticationProviders[method];
            _userService.CurrentUser = CreateAuthResponse(await provider.SignInAsync(context));
        }

        // Stored only after success, so a failed or cancelled sign-in keeps the earlier method. It
        // must also precede the check below: the fallback then differs from the stored method, and
        // the nested call asks a provider instead of reusing this platform user.
        LastConnectedAuthMethod = method;
        var user = _userService.CurrentUser!;
        if (method != AuthenticationMethod.DeviceId && !user.AuthenticationMethods.Contains(method))
        {
            _logger.Log(string.Format(Prefix + "Authentication method {0} unlinked on another device", method));
            return await SignInAsync(FirstSupportedMethod(user), null);
        }
        return user;
    }

    /// <summary>
    /// On a conflict nothing is published or stored, and the caller's context keeps any credential
    /// the provider put there, ready for a sign-in without a second prompt. Other AuthExceptions
    /// reach the caller unchanged.
    /// </summary>
    public async Task LinkAsync(AuthenticationMethod method, bool overwrite, bool switchLastConnected, IAuthenticationProvider.AuthenticationContext? context)
    {
        context ??= new IAuthenticationProvider.AuthenticationContext();
        IAuthUser linked;
        try
        {
            linked = await _authContext.AuthenticationProviders[method].LinkAuthenticationAsync(overwrite, context);
        }
        catch (AuthException failure) when (failure.ErrorCode is AuthError.EmailAlreadyInUse or AuthError.CredentialAlreadyInUse)
        {
            throw new LinkedToOtherUserException();
        }
        _userService.CurrentUser = CreateAuthResponse(linked);
        if (switchLastConnected)
        {
            LastConnectedAuthMethod = method;
        }
    }

    public async Task UnlinkAsync(AuthenticationMethod method)
    {
        try
        {
            var platformUser = await _authPlatformService.GetAuthPlatformUserAsync()
                               ?? throw new InvalidOperationException("Nobody is signed in.");
            // The identifier is looked up before the call, so a method absent from the map, such
            // as DeviceId, fails before anything is unlinked.
            await platformUser.UnlinkAsync(GetPlatformProviderFromAuthenticationMethod(method));
            var user = CreateAuthResponse(platformUser);
            if (LastConnectedAuthMethod != method)
            {
                _userService.CurrentUser = user;
            }
            else
            {
                // The method in use was removed: sign in again with what is left that this device can do.
                await SignInAsync(FirstSupportedMethod(user), null);
            }
        }
        catch (AuthException failure)
        {
            throw new AuthenticationFailedException(string.Format("AuthError.{0}: ", AuthError.NameOf(failure.ErrorCode)), failure);
        }
        catch (Exception failure) when (failure is not AuthenticationFailedException)
        {
            // Also wraps a missing user, an unmapped method and a cancelled prompt in the nested
            // sign-in, so callers need to handle one type only.
            throw new AuthenticationFailedException(failure.Message, failure);
        }
    }

    /// <summary>
    /// The backend goes first: if it fails, the player stays signed in and the device entries
    /// survive. Erasing the store also removes the initialized entry, so the next InitializeAsync
    /// resets again.
    /// </summary>
    public async Task DeleteAccount()
    {
        await _cloudFunctionService.ExecuteFunctionAsync<DeletePlayerRequest, DeletePlayerResponse>(CloudApiEndpoints.DeletePlayer, new DeletePlayerRequest());
        await SignOutAsync();
        _runtime.Preferences.DeleteAll();
        _runtime.Preferences.Save();
    }

    /// <summary>
    /// Leaves LastConnectedAuthMethod alone, so the next sign-in without a method uses the same
    /// one.
    /// </summary>
    public Task SignOutAsync()
    {
        _userService.CurrentUser = null;
        _authPlatformService.SignOut();
        return Task.CompletedTask;
    }

    /// <summary>Whether a provider is registered for the method.</summary>
    public bool IsSupportedAuthenticationMethod(AuthenticationMethod method) => _authContext.AuthenticationProviders.ContainsKey(method);

    /// <summary>The <see cref="User"/> of a platform user: times in UTC, the methods of its providers and the device id last.</summary>
    public User CreateAuthResponse(IAuthUser platformUser)
    {
        var creation = DateTimeOffset.FromUnixTimeMilliseconds(platformUser.Metadata.CreationTimestamp).UtcDateTime;
        // Providers missing from the map become None and are dropped: Google plus an unknown
        // provider gives [Google, DeviceId]. FirstSupportedMethod relies on the device id coming
        // last, as the final choice.
        var methods = platformUser.ProviderData
            .Select(provider => GetAuthenticationMethodFromPlatformProvider(provider.ProviderId))
            .Append(AuthenticationMethod.DeviceId)
            .Where(method => method != AuthenticationMethod.None)
            .ToArray();
        // The cast cuts off the fraction, so an account counts as new for its first 48 hours: 47
        // hours give 1 and true, 48 hours give 2 and false.
        return new User
        {
            LastLoginTime = DateTimeOffset.FromUnixTimeMilliseconds(platformUser.Metadata.LastSignInTimestamp).UtcDateTime,
            NewlyCreated = (int)(_runtime.TimeProvider.GetUtcNow().UtcDateTime - creation).TotalDays < 2,
            CreationDate = creation,
            UserId = platformUser.UserId,
            AuthenticationMethods = methods,
        };
    }

    /// <summary>
    /// The comparison is case-sensitive, and an identifier without a map entry gives None instead
    /// of an exception.
    /// </summary>
    public static AuthenticationMethod GetAuthenticationMethodFromPlatformProvider(string providerId)
    {
        foreach (var (id, method) in AUTH_METHOD_PLATFORM_PROVIDER_MAP)
        {
            if (string.Equals(id, providerId, StringComparison.Ordinal))
            {
                return method;
            }
        }
        return AuthenticationMethod.None;
    }

    /// <summary>The identifier of the first map entry for the method; a method without one fails as a sequence without a match does.</summary>
    public static string GetPlatformProviderFromAuthenticationMethod(AuthenticationMethod method) =>
        AUTH_METHOD_PLATFORM_PROVIDER_MAP.First(entry => entry.Value == method).Key;

    // The device id is always last and always registered, so this ends at the device id at the latest.
    private AuthenticationMethod FirstSupportedMethod(User user) =>
        user.AuthenticationMethods.First(IsSupportedAuthenticationMethod);

    /// <summary>Signs out what the platform may still hold from an earlier installation and waits until nobody is signed in.</summary>
    private async Task ResetAuthAsync()
    {
        var signedOut = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var auth = _authPlatformService.Auth;
        // LocalAuthInstance raises this event on the thread pool, hence the post to the main
        // thread. A notification that still finds a user is ignored, and TrySetResult tolerates
        // repeated ones.
        EventHandler handler = (_, _) => _runtime.MainThread.Post(_ =>
        {
            if (auth?.CurrentUser == null)
            {
                signedOut.TrySetResult();
            }
        }, null);
        try
        {
            // Subscribed before SignOut so that its notification cannot be missed. Without an
            // instance no notification would come, so nothing is awaited.
            if (auth != null)
            {
                auth.StateChanged += handler;
            }
            _authPlatformService.SignOut();
            if (auth != null)
            {
                await signedOut.Task;
            }
        }
        finally
        {
            // Runs even when the sign-out throws, so the default method is restored and the
            // handler does not outlive the reset.
            _authContext.ResetToDefaultAuthMethod();
            if (auth != null)
            {
                auth.StateChanged -= handler;
            }
        }
    }
}
