using BackendAPI.Infrastructure;
using Helpers.Audio;
using InGameMessages;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.App;

/// <summary>A splash popup whose button hands its press to one callback; a later callback replaces the earlier one.</summary>
public interface ISplashPopupViewComponent
{
    void SetupActionCallback(Action callback);
}

/// <summary>The terms-of-service popup: accept, read the privacy policy, read the terms.</summary>
public interface IPrivacyPolicyViewComponent : ISplashPopupViewComponent, IDisplayable;

/// <summary>The popup shown when the backend can't be reached; its OK starts the game again.</summary>
public interface IInternetErrorViewComponent : ISplashPopupViewComponent, IDisplayable;

/// <summary>The popup shown while the backend is in maintenance; its OK starts the game again.</summary>
public interface IMaintenanceViewComponent : ISplashPopupViewComponent, IDisplayable;

/// <summary>The popup shown when this version is too old; its OK opens the store page and the popup stays.</summary>
public interface IForcedUpdateViewComponent : ISplashPopupViewComponent, IDisplayable;

/// <summary>The base of the four splash popups: one callback and the buttons wired at initialisation.</summary>
public abstract class SplashPopupViewComponent : ViewComponent, ISplashPopupViewComponent
{
    [Authored]
    internal UIButton? _okButton;

    private Action? _callback;

    public void SetupActionCallback(Action callback) => _callback = callback;

    protected override void Initialize() => _okButton?.OnClickBehaviour.Event.AddListener(OnOkButtonClicked);

    /// <summary>The OK button's press.</summary>
    internal virtual void OnOkButtonClicked() => InvokeCallback();

    protected void InvokeCallback() => _callback?.Invoke();
}

/// <summary>The terms popup: Accept runs the callback, the two links open the game site's privacy and terms pages.</summary>
public sealed class PrivacyPolicyViewComponent : SplashPopupViewComponent, IPrivacyPolicyViewComponent
{
    /// <summary>The paths of the two pages under the game's site.</summary>
    public const string PrivacyPolicyPath = "privacy/", TermsOfServicePath = "terms/";

    [Authored]
    internal UIButton? _privacyPolicyButton;

    [Authored]
    internal UIButton? _termsButton;

    private Tidecall.Engine.Device.Application _application = null!;
    private Uri? _site;

    public void Construct(Tidecall.Engine.Device.Application application, EnvironmentConfiguration environment)
    {
        _application = application;
        _site = SiteOf(environment.GameSiteAddress);
    }

    /// <summary>The privacy-policy page; none when the site is not an https address.</summary>
    public Uri? PrivacyPolicyAddress => _site == null ? null : new Uri(_site, PrivacyPolicyPath);

    public Uri? TermsOfServiceAddress => _site == null ? null : new Uri(_site, TermsOfServicePath);

    protected override void Initialize()
    {
        base.Initialize();
        _privacyPolicyButton?.OnClickBehaviour.Event.AddListener(OnPrivacyPolicyClicked);
        _termsButton?.OnClickBehaviour.Event.AddListener(OnTermsClicked);
    }

    internal override void OnOkButtonClicked()
    {
        InvokeCallback();
        AudioManager.Play(SoundEffect.ButtonClick);
    }

    internal void OnPrivacyPolicyClicked()
    {
        Open(PrivacyPolicyAddress);
        AudioManager.Play(SoundEffect.ButtonClick);
    }

    internal void OnTermsClicked()
    {
        Open(TermsOfServiceAddress);
        AudioManager.Play(SoundEffect.ButtonClick);
    }

    private void Open(Uri? page)
    {
        if (page != null)
        {
            _application.OpenUrl(page.AbsoluteUri);
        }
    }

    /// <summary>Only an https site gives pages: the links open nothing else.</summary>
    internal static Uri? SiteOf(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var site) && site.Scheme == Uri.UriSchemeHttps && string.IsNullOrEmpty(site.Query)
            ? new Uri(site.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/")
            : null;
}

/// <summary>The maintenance popup: its OK runs the callback, plays no sound and leaves the popup on screen.</summary>
public sealed class MaintenanceViewComponent : SplashPopupViewComponent, IMaintenanceViewComponent;

/// <summary>The forced-update popup: its OK runs the callback, plays no sound and leaves the popup on screen.</summary>
public sealed class ForcedUpdateViewComponent : SplashPopupViewComponent, IForcedUpdateViewComponent;

/// <summary>The no-connection popup: its OK tells the scene that a request timed out, hides the popup, then runs the callback.</summary>
public sealed class InternetErrorViewComponent : SplashPopupViewComponent, IInternetErrorViewComponent
{
    internal override void OnOkButtonClicked()
    {
        MessageManager.Instance.BroadcastMessage(GameplayMessages.RequestTimedOut);
        Hide();
        InvokeCallback();
    }
}
