using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.Authentication;
using Kavel.Repository.Client;
using SharedContracts.Enums;
using Tidecall.Client.App;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>
/// The account's sign-in methods and what can be done to the account: link and unlink a social sign-in, switch to
/// the profile a sign-in belongs to, open the support FAQ, the privacy policy and the terms, and delete the account.
/// </summary>
public class PlayerCardAccountSettingsSubViewModel : SubViewModel
{
    private readonly ISupportDeskService _supportDeskService;
    private readonly IAuthenticationService _authenticationService;
    private readonly IUserService _userService;
    private readonly ReloadGameManager _reloadGameManager;
    private readonly Tidecall.Engine.Device.Application _application;
    private readonly Uri? _site;

    public PlayerCardAccountSettingsSubViewModel(ISupportDeskService supportDeskService, IRepositoryFactory repositoryFactory,
        IAuthenticationService authenticationService, IUserService userService, ReloadGameManager reloadGameManager,
        Tidecall.Engine.Device.Application application, EnvironmentConfiguration environment)
    {
        _ = repositoryFactory;
        _supportDeskService = supportDeskService;
        _authenticationService = authenticationService;
        _userService = userService;
        _reloadGameManager = reloadGameManager;
        _application = application;
        _site = PrivacyPolicyViewComponent.SiteOf(environment.GameSiteAddress);
    }

    /// <summary>The sign-in methods linked to the signed-in player.</summary>
    public Bindable<IEnumerable<AuthenticationMethod>> AuthenticationMethods { get; } = new();

    /// <summary>The privacy policy page of the game's https site; none without one.</summary>
    public Uri? PrivacyPolicyAddress => _site == null ? null : new Uri(_site, PrivacyPolicyViewComponent.PrivacyPolicyPath);

    public Uri? TermsOfServiceAddress => _site == null ? null : new Uri(_site, PrivacyPolicyViewComponent.TermsOfServicePath);

    /// <summary>The reload started after switching profiles; tests wait for it.</summary>
    internal Task? LastRestart { get; private set; }

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        AuthenticationMethods.SetPropertyValue(CurrentUser().AuthenticationMethods);
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _userService.CurrentUserUpdated += OnUserUpdated;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _userService.CurrentUserUpdated -= OnUserUpdated;
    }

    /// <summary>A new user publishes its methods; a sign-out publishes nothing.</summary>
    public void OnUserUpdated()
    {
        if (_userService.CurrentUser is { } user)
        {
            AuthenticationMethods.SetPropertyValue(user.AuthenticationMethods);
        }
    }

    public Task LinkGoogleAccount(IAuthenticationProvider.AuthenticationContext? context) =>
        _authenticationService.LinkAsync(AuthenticationMethod.Google, false, true, context ?? new());

    public Task LinkAppleAccount(IAuthenticationProvider.AuthenticationContext? context) =>
        _authenticationService.LinkAsync(AuthenticationMethod.Apple, false, true, context ?? new());

    public Task UnlinkGoogleAccount() => _authenticationService.UnlinkAsync(AuthenticationMethod.Google);

    public Task UnlinkAppleAccount() => _authenticationService.UnlinkAsync(AuthenticationMethod.Apple);

    public Task SignInUsingGoogleAccount(IAuthenticationProvider.AuthenticationContext? context) => SignInUsingAsync(AuthenticationMethod.Google, context);

    public Task SignInUsingAppleAccount(IAuthenticationProvider.AuthenticationContext? context) => SignInUsingAsync(AuthenticationMethod.Apple, context);

    /// <summary>The full reload that brings the whole game up signed in to the current profile.</summary>
    public Task RestartGame() => _reloadGameManager.MakeFullReloadAsync();

    /// <summary>Deletes the player on the backend, signs out and erases the game's preferences; then quits.</summary>
    public async Task DeleteAccount()
    {
        await _authenticationService.DeleteAccount();
        QuitGame();
    }

    public void QuitGame() => _application.Quit();

    public Task ShowFaqAsync() => _supportDeskService.ShowFaqAsync();

    public void OpenPrivacyPolicy() => Open(PrivacyPolicyAddress);

    public void OpenTermsOfService() => Open(TermsOfServiceAddress);

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }

    /// <summary>
    /// Signs in to the profile that owns the credential and moves this device's id to it. The game reloads even
    /// when the device link fails: the signed-in profile has changed, and every screen must follow it.
    /// </summary>
    private async Task SignInUsingAsync(AuthenticationMethod method, IAuthenticationProvider.AuthenticationContext? context)
    {
        context ??= new();
        await _authenticationService.SignInAsync(method, context);
        try
        {
            await _authenticationService.LinkAsync(AuthenticationMethod.DeviceId, true, true, context);
        }
        finally
        {
            (LastRestart = RestartLoggedAsync()).Forget(Logger, "PlayerCardAccountSettingsSubViewModel.RestartLoggedAsync");
        }
    }

    // Nobody waits for the reload: it tears the screens down, this one among them.
    private async Task RestartLoggedAsync()
    {
        try
        {
            await RestartGame();
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    private User CurrentUser() => _userService.CurrentUser ?? throw new InvalidOperationException("The account settings need a signed-in player.");

    private void Open(Uri? page)
    {
        if (page != null)
        {
            _application.OpenUrl(page.AbsoluteUri);
        }
    }
}
