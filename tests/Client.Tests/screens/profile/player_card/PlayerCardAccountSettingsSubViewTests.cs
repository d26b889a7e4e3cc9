using BackendAPI.Domain.Entities;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.Authentication;
using SharedContracts.Enums;
using SharedContracts.Exceptions;
using Tidecall.Engine;
using Tidecall.Engine.UIKit;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

/// <summary>
/// Signs in, links and deletes as a recording stand-in of the authentication service: a social method asks the
/// player for a credential whenever the context holds none, and the scripted failures stand for the backend's.
/// </summary>
internal sealed class RecordingAuthentication(UserService users) : IAuthenticationService
{
    /// <summary>
    /// Holds attempts, not successes: a link or deletion is added before its scripted failure is
    /// returned. Only LinkFailure leaves no entry.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Counts the times the player would have been asked for a social credential, which shows
    /// whether an earlier one was used again.
    /// </summary>
    public int CredentialPrompts { get; private set; }

    /// <summary>
    /// Makes social links fail as belonging to another user. Device links are not affected, so the
    /// device can still be moved after signing in to that profile.
    /// </summary>
    public bool LinkedElsewhere { get; set; }

    public Exception? DeviceLinkFailure { get; set; }

    public Exception? DeleteFailure { get; set; }

    public Exception? LinkFailure { get; set; }

    public AuthenticationMethod LastConnectedAuthMethod { get; set; }

    public Task InitializeAsync() => Task.CompletedTask;

    public Task<User> SignInAsync(IAuthenticationProvider.AuthenticationContext? context) => SignInAsync(LastConnectedAuthMethod, context);

    public Task<User> SignInAsync(AuthenticationMethod method, IAuthenticationProvider.AuthenticationContext? context)
    {
        Prompt(method, context);
        Calls.Add("sign in " + method);
        // Swaps in a different user whose only method is the one signed in with. A device link
        // made afterwards therefore extends "other" and not the first user.
        users.CurrentUser = new User { UserId = "other", AuthenticationMethods = [method] };
        return Task.FromResult(users.CurrentUser);
    }

    public Task LinkAsync(AuthenticationMethod method, bool overwrite, bool switchLastConnected, IAuthenticationProvider.AuthenticationContext? context)
    {
        // Checked before the prompt and the recording, so a refused method neither asks for a
        // credential nor appears in Calls.
        if (LinkFailure != null)
        {
            return Task.FromException(LinkFailure);
        }
        Prompt(method, context);
        Calls.Add($"link {method} overwrite={overwrite}");
        if (method == AuthenticationMethod.DeviceId && DeviceLinkFailure != null)
        {
            return Task.FromException(DeviceLinkFailure);
        }
        if (method != AuthenticationMethod.DeviceId && LinkedElsewhere)
        {
            return Task.FromException(new LinkedToOtherUserException());
        }
        // Assigns a new User and does not edit the list in place, because the buttons react to
        // CurrentUser being set. The id is kept and the new method goes first.
        users.CurrentUser = new User { UserId = users.CurrentUser!.UserId, AuthenticationMethods = [method, .. users.CurrentUser.AuthenticationMethods] };
        return Task.CompletedTask;
    }

    public Task UnlinkAsync(AuthenticationMethod method)
    {
        Calls.Add("unlink " + method);
        users.CurrentUser = new User { UserId = users.CurrentUser!.UserId, AuthenticationMethods = [.. users.CurrentUser.AuthenticationMethods.Where(m => m != method)] };
        return Task.CompletedTask;
    }

    public Task DeleteAccount()
    {
        Calls.Add("delete");
        return DeleteFailure != null ? Task.FromException(DeleteFailure) : Task.CompletedTask;
    }

    public Task SignOutAsync() => Task.CompletedTask;

    private void Prompt(AuthenticationMethod method, IAuthenticationProvider.AuthenticationContext? context)
    {
        // The pattern covers both social methods before the credential is tested, so DeviceId
        // never prompts. A null context also counts as having no credential.
        if (method is AuthenticationMethod.Google or AuthenticationMethod.Apple && context?.Credential == null)
        {
            CredentialPrompts++;
            if (context != null)
            {
                // Stored in the caller's context, so a second call with the same context does not
                // prompt again. With a null context there is nowhere to keep it, and the next call
                // prompts once more.
                context.Credential = new Tidecall.Client.Backend.Auth.GoogleCredential("token", null);
            }
        }
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in that collection.
/// </summary>
[Collection(Tidecall.Client.Tests.Screens.Gameplay.SceneSingletonsCollection.Name)]
public sealed class PlayerCardAccountSettingsSubViewTests : IDisposable
{
    private readonly PlayerCardFixture _fixture = new();
    private readonly RecordingAuthentication _authentication;
    private readonly List<string> _reloads = [];
    private readonly PlayerCardAccountSettingsSubView _block;
    private readonly RecordingSupport _support = new();

    public PlayerCardAccountSettingsSubViewTests()
    {
        _authentication = new RecordingAuthentication(_fixture.Users);
        var runtime = _fixture.Screen.Host.Runtime;
        _fixture.Model(new PlayerCardAccountSettingsSubViewModel(_support, _fixture.Store.Factory, _authentication, _fixture.Users,
            new RecordingReload(runtime, _reloads), runtime.Application,
            new BackendAPI.Infrastructure.EnvironmentConfiguration { GameSiteAddress = "https://tidecall.example/game" }));
        _block = _fixture.Place(new PlayerCardAccountSettingsLayout());
        // Shown inside a frame and then stepped 20 times, so the block has settled before a test
        // presses anything.
        _fixture.InFrame(_block.Show);
        _fixture.Step(20);
    }

    public void Dispose() => _fixture.Dispose();

    private sealed class RecordingSupport : ISupportDeskService
    {
        public int Opened { get; private set; }

        public Task ShowFaqAsync()
        {
            Opened++;
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The base class gets nulls for services that only its own reload would need. The override
    /// never calls it and just notes the request.
    /// </summary>
    private sealed class RecordingReload(EngineRuntime runtime, List<string> reloads)
        : ReloadGameManager(null!, null!, new Tidecall.Client.Tests.App.Startup.CountingApplicationState(), null!, runtime)
    {
        public override Task MakeFullReloadAsync()
        {
            reloads.Add("reload");
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Runs the handler in a frame, then waits for the operation it started. LastOperation is read
    /// through a lambda so that the task set by this press is awaited and not an earlier one. Do
    /// not use it for a handler that waits for another click, as that wait would not end.
    /// </summary>
    private void Press(Action handler)
    {
        _fixture.InFrame(handler);
        _fixture.Await(() => _block.LastOperation);
        _fixture.Step();
    }

    /// <summary>
    /// Three lists joined end to end, not a timeline: router calls come first, then authentication,
    /// then reloads. In the expected lists a popup therefore stands before the link that led to it,
    /// and order has meaning only within each group.
    /// </summary>
    private List<string> Steps => [.. _fixture.Router.Calls, .. _authentication.Calls, .. _reloads];

    [Fact]
    public void Both_social_buttons_are_hidden_on_a_desktop_and_still_follow_the_linked_methods()
    {
        var google = _block._connectGoogleViewComponent!;
        var apple = _block._connectAppleViewComponent!;
        Assert.False(google.GameObject.ActiveSelf || apple.GameObject.ActiveSelf);
        Assert.False(google.IsConnected || apple.IsConnected);

        // No frame is stepped before the asserts, so the buttons must update as soon as the user
        // is assigned, even while inactive.
        _fixture.Users.CurrentUser = new User { UserId = "u", AuthenticationMethods = [AuthenticationMethod.Apple, AuthenticationMethod.DeviceId] };

        Assert.Equal((false, true), (google.IsConnected, apple.IsConnected));
        Assert.Equal("Sign_Out", apple._buttonLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
        Assert.Equal("Sign_In_With_Google", google._buttonLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
    }

    [Fact]
    public void Linking_a_fresh_account_runs_under_the_loader_and_says_so()
    {
        Press(_block.OnGoogleAccountConnect);

        Assert.Equal(["loader", "loader closed", "popup Success/Profile_Successfully_Linked/Ok/-/Default", "link Google overwrite=False"], Steps);
        Assert.True(_block._connectGoogleViewComponent!.IsConnected);
    }

    /// <summary>
    /// A Google load prompts once, because the credential from the failed link serves the sign-in
    /// too. Apple prompts twice, as its sign-in arrives without one. Declining stops after the
    /// link, so there is one prompt and no reload.
    /// </summary>
    public static TheoryData<bool, bool, int, string[]> LinkedElsewhere => new()
    {
        // Google, load the other profile, credential prompts, steps
        { true, true, 1, ["loader", "loader closed", "popup Load_Profile/Load_Your_Profile/Yes/-/Default", "link Google overwrite=False", "sign in Google", "link DeviceId overwrite=True", "reload"] },
        { false, true, 2, ["loader", "loader closed", "popup Load_Profile/Load_Your_Profile/Yes/-/Default", "link Apple overwrite=False", "sign in Apple", "link DeviceId overwrite=True", "reload"] },
        { true, false, 1, ["loader", "loader closed", "popup Load_Profile/Load_Your_Profile/Yes/-/Default", "link Google overwrite=False"] },
    };

    [Theory]
    [MemberData(nameof(LinkedElsewhere))]
    public void A_credential_of_another_profile_offers_that_profile_and_loading_it_moves_the_device_and_reloads(bool google, bool load, int prompts, string[] steps)
    {
        _authentication.LinkedElsewhere = true;
        // Queued ahead of the press, because the popup takes its answer while the operation is
        // running.
        _fixture.Router.Answers.Enqueue(load);

        Press(google ? _block.OnGoogleAccountConnect : _block.OnAppleAccountConnect);
        // A declined offer passes at once. An accepted one waits until the reload is recorded,
        // which need not have happened by the time Press returns.
        _fixture.RunUntil(() => !load || _reloads.Count == 1);

        Assert.Equal(steps, Steps);
        Assert.Equal(prompts, _authentication.CredentialPrompts);
    }

    [Fact]
    public void A_failed_device_link_after_signing_in_to_the_other_profile_still_reloads()
    {
        _authentication.LinkedElsewhere = true;
        // Fails only the last link, after the user has already changed to the other profile. The
        // reload must still come so that the game does not carry on with the old profile's data,
        // and the timeout is logged as unhandled.
        _authentication.DeviceLinkFailure = new TimeoutException("LinkDeviceId");

        Press(_block.OnGoogleAccountConnect);
        _fixture.RunUntil(() => _reloads.Count == 1);

        Assert.Equal(["reload"], _reloads);
        Assert.Single(_fixture.Logger.UnhandledExceptions.OfType<TimeoutException>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unlinking_asks_first_and_a_decline_sends_nothing(bool confirmed)
    {
        _fixture.Users.CurrentUser = new User { UserId = "u", AuthenticationMethods = [AuthenticationMethod.Google, AuthenticationMethod.DeviceId] };
        var popup = (UI.MVVM.ConfirmationPopupViewComponent)_block._signOutGoogleConfirmationPopup!;

        // Press cannot be used here: the operation stays open until a popup button is clicked. The
        // 30 frames let the popup open, then the click releases the operation and it can be
        // awaited.
        _fixture.InFrame(_block.OnGoogleAccountConnect);
        _fixture.Step(30);
        (confirmed ? popup._okButton : popup._cancelButton)!.Raise(ButtonBehaviourType.PointerClick);
        _fixture.Await(() => _block.LastOperation);

        Assert.Equal("Confirm_Sign_Out", popup._headerLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
        Assert.Equal(confirmed ? ["modal confirm_sign_out_google", "loader", "loader closed", "unlink Google"] : ["modal confirm_sign_out_google"], Steps);
        // Declining leaves Google connected, while confirming removes it from the user's methods
        // and the button follows.
        Assert.Equal(!confirmed, _block._connectGoogleViewComponent!.IsConnected);
    }

    [Fact]
    public void A_social_press_on_a_desktop_meets_the_refusal_closes_the_loader_and_is_logged_as_expected()
    {
        _authentication.LinkFailure = new SignInMethodNotSupportedException(AuthenticationMethod.Google);

        Press(_block.OnGoogleAccountConnect);

        // Exactly these two entries: the loader is closed despite the refusal, and no popup is
        // shown. The exception goes to the handled log, unlike the failed device link.
        Assert.Equal(["loader", "loader closed"], _fixture.Router.Calls);
        Assert.Single(_fixture.Logger.HandledExceptions.OfType<SignInMethodNotSupportedException>());
        Assert.Empty(_fixture.Logger.UnhandledExceptions);
    }

    [Fact]
    public void Support_opens_the_faq_and_the_legal_buttons_open_the_sites_https_pages()
    {
        Press(_block.OnSupportButtonClick);
        _fixture.InFrame(() => _block._privacyPolicyButton!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal(1, _support.Opened);
        // Only the addresses are read from this model, so it gets no reload manager. The
        // configured site has no trailing slash, yet "game" must remain in both paths. Plain
        // relative Uri resolution would drop that last segment.
        var model = new PlayerCardAccountSettingsSubViewModel(_support, _fixture.Store.Factory, _authentication, _fixture.Users, null!,
            _fixture.Screen.Host.Runtime.Application, new BackendAPI.Infrastructure.EnvironmentConfiguration { GameSiteAddress = "https://tidecall.example/game" });
        Assert.Equal(("https://tidecall.example/game/privacy/", "https://tidecall.example/game/terms/"),
            (model.PrivacyPolicyAddress!.AbsoluteUri, model.TermsOfServiceAddress!.AbsoluteUri));
        // A site configured with plain http yields no address at all, so the legal page is not
        // offered over it.
        var unsafeSite = new PlayerCardAccountSettingsSubViewModel(_support, _fixture.Store.Factory, _authentication, _fixture.Users, null!,
            _fixture.Screen.Host.Runtime.Application, new BackendAPI.Infrastructure.EnvironmentConfiguration { GameSiteAddress = "http://tidecall.example/" });
        Assert.Null(unsafeSite.PrivacyPolicyAddress);
    }

    /// <summary>
    /// Declined, confirmed, and confirmed with a failing backend. Only the middle case may quit the
    /// application.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Deletion_asks_in_the_danger_style_then_deletes_and_quits_or_says_it_failed(bool confirmed, bool fails)
    {
        _fixture.Router.Answers.Enqueue(confirmed);
        if (fails)
        {
            _authentication.DeleteFailure = new TimeoutException("DeletePlayer");
        }

        Press(_block.OnDeleteAccountButtonClick);

        // The error popup is listed before "delete" only because router calls come first in Steps.
        // The deletion was attempted before the popup appeared.
        string[] expected = !confirmed ? ["popup Delete_Profile/Are_You_Sure_Delete_Profile/-/-/Dangerous"]
            : fails ? ["popup Delete_Profile/Are_You_Sure_Delete_Profile/-/-/Dangerous", "loader", "loader closed", "popup Error/Unknown_Error_Description/Ok/-/Default", "delete"]
            : ["popup Delete_Profile/Are_You_Sure_Delete_Profile/-/-/Dangerous", "loader", "loader closed", "delete"];
        Assert.Equal(expected, Steps);
        Assert.Equal(confirmed && !fails, _fixture.Screen.Host.Runtime.Application.QuitRequested);
    }
}
