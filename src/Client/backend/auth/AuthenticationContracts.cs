using BackendAPI.Domain.Entities;
using SharedContracts.Enums;
using Tidecall.Client.Backend.Auth;

namespace BackendAPI.Services_Abstraction.Authentication;

/// <summary>One way of signing in to the hosted authentication service; returns the service's user.</summary>
public interface IAuthenticationProvider
{
    AuthenticationMethod AuthenticationMethod { get; }

    /// <summary>Signs in; a social provider asks the player unless <paramref name="context"/> already holds a credential.</summary>
    Task<IAuthUser> SignInAsync(AuthenticationContext? context);

    /// <summary>Links this method to the signed-in user; <paramref name="overwrite"/> takes it over from another player.</summary>
    Task<IAuthUser> LinkAuthenticationAsync(bool overwrite, AuthenticationContext? context);

    /// <summary>
    /// The credential obtained from the player during one interaction, so that one account prompt serves a
    /// link attempt and the sign-in that may follow it.
    /// </summary>
    public class AuthenticationContext
    {
        public Credential? Credential { get; set; }
    }
}

/// <summary>Signs the player in, links and unlinks sign-in methods, signs out and deletes the account.</summary>
public interface IAuthenticationService
{
    /// <summary>The method the player last signed in with; setting it stores it on the device at once.</summary>
    AuthenticationMethod LastConnectedAuthMethod { get; set; }

    /// <summary>On the first run after installation (or after a deletion) signs out what the platform still holds.</summary>
    Task InitializeAsync();

    /// <summary>Signs in with <see cref="LastConnectedAuthMethod"/>; the context is not passed on.</summary>
    Task<User> SignInAsync(IAuthenticationProvider.AuthenticationContext? context);

    Task<User> SignInAsync(AuthenticationMethod method, IAuthenticationProvider.AuthenticationContext? context);

    Task LinkAsync(AuthenticationMethod method, bool overwrite, bool switchLastConnected, IAuthenticationProvider.AuthenticationContext? context);

    /// <summary>Every failure arrives as <see cref="BackendAPI.Domain.Exceptions.AuthenticationFailedException"/>.</summary>
    Task UnlinkAsync(AuthenticationMethod method);

    /// <summary>Deletes the player on the backend, signs out and erases every entry of the device store.</summary>
    Task DeleteAccount();

    Task SignOutAsync();

    /// <summary>The player closed an interactive sign-in without choosing an account.</summary>
    public class AuthenticationCancledByUserException : Exception
    {
        public AuthenticationCancledByUserException()
        {
        }

        /// <summary>For the kinds of cancellation that say why.</summary>
        protected AuthenticationCancledByUserException(string message)
            : base(message)
        {
        }
    }
}

/// <summary>
/// A sign-in method that this device cannot offer. It counts as a cancelled sign-in, so that the start-up
/// signs in with the device id instead.
/// </summary>
public sealed class SignInMethodNotSupportedException : IAuthenticationService.AuthenticationCancledByUserException
{
    public SignInMethodNotSupportedException(AuthenticationMethod method)
        : base($"Signing in with {method} is not supported on this device.")
    {
        Method = method;
    }

    public AuthenticationMethod Method { get; }
}

/// <summary>The connection to the hosted authentication service's client library.</summary>
public interface IAuthPlatformService
{
    /// <summary>The signed-in platform user; before the library's first state notification it waits for it.</summary>
    Task<IAuthUser?> GetAuthPlatformUserAsync();

    /// <summary>The library's authentication instance; none until <see cref="CheckDependencies"/> has run.</summary>
    IAuthInstance? Auth { get; }

    void SignOut();

    /// <summary>Checks the library at start-up and starts following its state notifications.</summary>
    Task CheckDependencies();

    void SetUserId(string userId);
}

/// <summary>The sign-in providers by method, and the method the player last signed in with.</summary>
public interface IAuthenticationContext
{
    IReadOnlyDictionary<AuthenticationMethod, IAuthenticationProvider> AuthenticationProviders { get; }

    AuthenticationMethod LastConnectedAuthMethod { get; set; }

    void ResetToDefaultAuthMethod();
}
