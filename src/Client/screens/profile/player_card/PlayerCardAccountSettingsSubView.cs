/*
 * Drives the account page's settings buttons: each press goes to the view model, and the linked
 * sign-in methods come back through a binding. That binding sets IsConnected on the two social
 * widgets, and ConnectAsync reads the same flag to choose between unlinking and linking.
 * Initialize has to run before the bindings and callbacks are set up, because both dereference the
 * widgets it looks up. Asynchronous presses run through Logged and are kept in LastOperation, so
 * their failures end in the log instead of escaping from a click handler.
 */
using BackendAPI.Services_Abstraction.Authentication;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using SharedContracts.Enums;
using SharedContracts.Exceptions;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The account settings block of the account page.</summary>
public interface IPlayerCardAccountSettingsSubView : ISubView
{
}

/// <summary>The button widget of one social sign-in.</summary>
public interface IConnectSocialAccountButtonViewComponent : IViewComponent
{
}

/// <summary>
/// A social sign-in button: "Sign_Out" while its method is linked, else the invitation to sign in with it. It never
/// changes state by itself; the block sets <see cref="IsConnected"/> from the player's linked methods.
/// </summary>
public class ConnectSocialAccountButtonViewComponent : ViewComponent, IConnectSocialAccountButtonViewComponent
{
    [Authored]
    internal UIButton? _button;

    [Authored]
    internal TextLabel? _buttonLabel;

    /// <summary>
    /// Chooses the sign-in text: true gives the Google key, false the Apple one. It is read only
    /// while the label is being set, so a later change shows at the next assignment of IsConnected.
    /// </summary>
    internal bool _googleButton;

    private bool isConnected;

    /// <summary>
    /// Throws with the widget's type and name, so a missing button is identified when the block
    /// adds its click listeners rather than by a bare null reference.
    /// </summary>
    public UIButton Button => _button ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no button.");

    public bool IsConnected
    {
        get => isConnected;
        set
        {
            // There is no check for an unchanged value, so assigning the same state again rewrites
            // the label. Until the first assignment the state reads false and the label keeps its
            // authored text.
            isConnected = value;
            if (value)
            {
                SetButtonLabelToSignOut();
            }
            else
            {
                SetButtonLabelToSignIn();
            }
        }
    }

    public void SetButtonLabelToSignIn() => _buttonLabel.SetLocalizationKey(_googleButton ? "Sign_In_With_Google" : "Sign_In_With_Apple");

    public void SetButtonLabelToSignOut() => _buttonLabel.SetLocalizationKey("Sign_Out");

    protected override void Initialize()
    {
    }
}

/// <summary>
/// Linking, support, the two legal pages and deletion. No social sign-in exists on a desktop, so both social
/// buttons' objects are hidden; their widgets still follow the linked methods, and a press that reaches them meets
/// the service's refusal, which is logged as expected.
/// </summary>
public class PlayerCardAccountSettingsSubView : SubView<PlayerCardAccountSettingsSubViewModel>, IPlayerCardAccountSettingsSubView
{
    /// <summary>
    /// Initialize finds the popups and buttons by these tags, so a changed value must also change
    /// wherever the widgets are tagged.
    /// </summary>
    public const string VIEW_COMPONENT_TAG_CONFIRM_SIGN_OUT_GOOGLE_POPUP = "confirm_sign_out_google";
    public const string VIEW_COMPONENT_TAG_CONFIRM_SIGN_OUT_APPLE_POPUP = "confirm_sign_out_apple";
    public const string VIEW_COMPONENT_TAG_CONNECT_GOOGLE_BUTTON = "connect_google";
    public const string VIEW_COMPONENT_TAG_CONNECT_APPLE_BUTTON = "connect_apple";

    [Authored]
    internal UIButton? _supportButton;

    [Authored]
    internal UIButton? _privacyPolicyButton;

    [Authored]
    internal UIButton? _termsOfServiceButton;

    [Authored]
    internal UIButton? _deleteAccountButton;

    /// <summary>
    /// These four stay null until Initialize has looked them up.
    /// </summary>
    internal ConnectSocialAccountButtonViewComponent? _connectGoogleViewComponent;
    internal ConnectSocialAccountButtonViewComponent? _connectAppleViewComponent;
    internal IConfirmationPopupViewComponent? _signOutGoogleConfirmationPopup;
    internal IConfirmationPopupViewComponent? _signOutAppleConfirmationPopup;

    /// <summary>The last operation a button started; tests wait for it.</summary>
    internal Task LastOperation { get; private set; } = Task.CompletedTask;

    protected override void Initialize()
    {
        _signOutGoogleConfirmationPopup = GetViewComponent<IConfirmationPopupViewComponent>(VIEW_COMPONENT_TAG_CONFIRM_SIGN_OUT_GOOGLE_POPUP);
        _signOutAppleConfirmationPopup = GetViewComponent<IConfirmationPopupViewComponent>(VIEW_COMPONENT_TAG_CONFIRM_SIGN_OUT_APPLE_POPUP);
        _connectGoogleViewComponent = GetViewComponent<ConnectSocialAccountButtonViewComponent>(VIEW_COMPONENT_TAG_CONNECT_GOOGLE_BUTTON);
        _connectAppleViewComponent = GetViewComponent<ConnectSocialAccountButtonViewComponent>(VIEW_COMPONENT_TAG_CONNECT_APPLE_BUTTON);
        // A desktop has neither social sign-in: the widgets stay, so they keep following the linked methods.
        _connectGoogleViewComponent.GameObject.SetActive(false);
        _connectAppleViewComponent.GameObject.SetActive(false);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.AuthenticationMethods.BindTo(OnAuthenticationMethodsChanged);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        _supportButton!.OnClickBehaviour.Event.AddListener(OnSupportButtonClick);
        _privacyPolicyButton!.OnClickBehaviour.Event.AddListener(OnPrivacyPolicyButtonClick);
        _termsOfServiceButton!.OnClickBehaviour.Event.AddListener(OnTermsOfServiceButtonClick);
        _deleteAccountButton!.OnClickBehaviour.Event.AddListener(OnDeleteAccountButtonClick);
        // The listeners are added even though Initialize has deactivated the buttons' objects.
        _connectGoogleViewComponent!.Button.OnClickBehaviour.Event.AddListener(OnGoogleAccountConnect);
        _connectAppleViewComponent!.Button.OnClickBehaviour.Event.AddListener(OnAppleAccountConnect);
    }

    public void OnAuthenticationMethodsChanged(IEnumerable<AuthenticationMethod> methods)
    {
        // A null sequence counts as nothing linked. The copy lets both lookups run on one
        // enumeration: with only Google linked, the Google button turns to "Sign_Out" and the
        // Apple button to "Sign_In_With_Apple".
        var linked = methods?.ToList() ?? [];
        _connectGoogleViewComponent!.IsConnected = linked.Contains(AuthenticationMethod.Google);
        if (_connectAppleViewComponent != null)
        {
            _connectAppleViewComponent.IsConnected = linked.Contains(AuthenticationMethod.Apple);
        }
    }

    /// <summary>
    /// LastOperation holds the task wrapped by Logged, so a failed operation still completes it
    /// normally. Another press replaces the stored task but does not stop the earlier operation.
    /// </summary>
    public void OnSupportButtonClick() => (LastOperation = Logged(async () =>
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        await ViewModel.ShowFaqAsync();
    })).Forget(Logger, "PlayerCardAccountSettingsSubView.OnSupportButtonClick");

    public void OnPrivacyPolicyButtonClick()
    {
        // Without a site address the view model opens nothing, yet the click still sounds.
        ViewModel.OpenPrivacyPolicy();
        AudioManager.Play(SoundEffect.ButtonClick);
    }

    public void OnTermsOfServiceButtonClick()
    {
        ViewModel.OpenTermsOfService();
        AudioManager.Play(SoundEffect.ButtonClick);
    }

    public void OnDeleteAccountButtonClick() => (LastOperation = Logged(async () =>
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        // Declining returns before any request is made.
        if (!await ViewManager.ConfirmWithPopupAsync("Delete_Profile", "Are_You_Sure_Delete_Profile", style: ConfirmPopupStyle.Dangerous))
        {
            return;
        }
        // Caught here because Logged would only write the error down, while the player also has to
        // see a popup. A failure of the confirmation above lies outside this block and goes to
        // Logged.
        try
        {
            // On success the view model quits the application itself, so no success message
            // follows.
            await ViewManager.UsingLoaderAsync(ViewModel.DeleteAccount);
        }
        catch (Exception error)
        {
            // Nothing was erased: the player is told so and the game goes on as it was.
            Logger.LogUnhandledException(error);
            await ViewManager.ConfirmWithPopupAsync("Error", "Unknown_Error_Description", "Ok");
        }
    })).Forget(Logger, "PlayerCardAccountSettingsSubView.OnDeleteAccountButtonClick");

    /// <summary>
    /// Both social buttons share ConnectAsync and differ only in the widget, popup and view model
    /// methods passed in, and in whether the credential is reused.
    /// </summary>
    public void OnGoogleAccountConnect() => (LastOperation = Logged(() => ConnectAsync(_connectGoogleViewComponent!, _signOutGoogleConfirmationPopup!,
        ViewModel.UnlinkGoogleAccount, ViewModel.LinkGoogleAccount, ViewModel.SignInUsingGoogleAccount, reuseCredential: true))).Forget(Logger, "PlayerCardAccountSettingsSubView.ConnectAsync");

    public void OnAppleAccountConnect() => (LastOperation = Logged(() => ConnectAsync(_connectAppleViewComponent!, _signOutAppleConfirmationPopup!,
        ViewModel.UnlinkAppleAccount, ViewModel.LinkAppleAccount, ViewModel.SignInUsingAppleAccount, reuseCredential: false))).Forget(Logger, "PlayerCardAccountSettingsSubView.ConnectAsync");

    // Google keeps the credential of the link attempt for the sign-in that may follow; Apple asks again.
    private async Task ConnectAsync(ConnectSocialAccountButtonViewComponent button, IConfirmationPopupViewComponent signOutPopup,
        Func<Task> unlink, Func<IAuthenticationProvider.AuthenticationContext?, Task> link,
        Func<IAuthenticationProvider.AuthenticationContext?, Task> signIn, bool reuseCredential)
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        // Neither branch sets IsConnected afterwards. The label turns only when the view model
        // publishes a new set of linked methods.
        if (button.IsConnected)
        {
            // The modal layer takes the popup as IPopupViewComponent, so the tagged popup must
            // implement that interface as well, or the cast throws and nothing is unlinked.
            bool confirmed = await ViewManager.ShowModalPopupAsync((IPopupViewComponent)signOutPopup,
                () => signOutPopup.ConfirmAsync("Confirm_Sign_Out", "Are_You_Sure_Sign_Out", "Sign_Out", "No"));
            if (confirmed)
            {
                await ViewManager.UsingLoaderAsync(unlink);
            }
            return;
        }
        // Created anew for each press, so a credential from one attempt is not carried into the
        // next.
        var context = new IAuthenticationProvider.AuthenticationContext();
        try
        {
            // A null context makes the view model create its own for each call. Google's link and
            // sign-in thus share this one object, while Apple's get two separate ones.
            await ViewManager.UsingLoaderAsync(() => link(reuseCredential ? context : null));
            await ViewManager.ConfirmWithPopupAsync("Success", "Profile_Successfully_Linked", "Ok");
        }
        catch (LinkedToOtherUserException)
        {
            // The social account already belongs to another profile, so the player may switch to
            // that one instead. Declining leaves both profiles as they are; other link failures
            // skip this offer and reach Logged.
            if (await ViewManager.ConfirmWithPopupAsync("Load_Profile", "Load_Your_Profile", "Yes"))
            {
                // Returns once the sign-in and device link are done; the view model starts the
                // game reload without waiting for it. An exception from here is not caught by this
                // try and goes on to Logged.
                await signIn(reuseCredential ? context : null);
            }
        }
    }

    /// <summary>
    /// Takes a function rather than a started task, so an exception thrown before the operation's
    /// first await is caught too.
    /// </summary>
    private async Task Logged(Func<Task> operation)
    {
        try
        {
            await operation();
        }
        catch (SignInMethodNotSupportedException error)
        {
            // An unsupported sign-in method is an expected outcome, so it is kept apart from the
            // unhandled errors below.
            Logger.LogHandledException(error);
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }
}
