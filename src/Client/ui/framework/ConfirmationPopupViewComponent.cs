using Kavel.Localization.Runtime;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM;

/// <summary>A yes-or-no question with localized texts.</summary>
public interface IConfirmationPopupViewComponent
{
    /// <summary>Asks one question: true when the player confirmed, false when the player declined.</summary>
    Task<bool> ConfirmAsync(string? headerLocalizationKey, string? bodyLocalizationKey, string? confirmButtonLocalizationKey,
        string? declineButtonLocalizationKey);

    /// <summary>Asks with the title and body as they stand and the buttons "Yes" and "No".</summary>
    Task<bool> ConfirmAsync();
}

/// <summary>
/// The confirmation popup: it shows its texts, waits until it is fully shown, then takes one answer from its
/// buttons, hides and answers. Taps before it is fully shown or while it hides answer nothing. A question
/// still waiting when the popup is disabled or destroyed answers false, so that whoever waits for it (the
/// modal queue above all) goes on.
/// </summary>
public class ConfirmationPopupViewComponent : ViewComponent, IConfirmationPopupViewComponent, IPopupViewComponent
{
    /// <summary>The keys of the button texts when a question gives none.</summary>
    public const string DefaultConfirmKey = "Yes", DefaultDeclineKey = "No";

    [Authored]
    internal UIButton? _okButton;

    [Authored(Optional = true)]
    internal UIButton? _cancelButton;

    [Authored(Optional = true)]
    internal TextLabel? _headerLabel;

    [Authored(Optional = true)]
    internal TextLabel? _popupInfoLabel;

    [Authored(Optional = true)]
    internal TextLabel? _okButtonLabel;

    [Authored(Optional = true)]
    internal TextLabel? _cancelButtonLabel;

    private TaskCompletionSource<bool>? _confirmationTcs;
    private string? _headerLocalizationKey;
    private string? _bodyLocalizationKey;
    private string? _okButtonTextLocalizationKey;
    private string? _cancelButtonLocalizationKey;
    private IAnalyticService _analyticsService = null!;

    public void Construct(IAnalyticService analyticsService) => _analyticsService = analyticsService;

    /// <summary>Whether a question waits for its answer.</summary>
    public bool IsWaitingForAnswer => _confirmationTcs != null;

    public virtual async Task<bool> ConfirmAsync(string? headerLocalizationKey, string? bodyLocalizationKey,
        string? confirmButtonLocalizationKey, string? declineButtonLocalizationKey)
    {
        _headerLocalizationKey = headerLocalizationKey;
        _bodyLocalizationKey = bodyLocalizationKey;
        _okButtonTextLocalizationKey = confirmButtonLocalizationKey;
        _cancelButtonLocalizationKey = declineButtonLocalizationKey;
        UpdateText();
        await ShowAsync();
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            // Gone while it showed: nobody can answer any more.
            return false;
        }
        string screenName = Name;
        _analyticsService.SendEvent(new ScreenOpenEvent(screenName), false);
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _confirmationTcs = answer;
        try
        {
            return await answer.Task;
        }
        finally
        {
            _confirmationTcs = null;
            // A disabled popup animates no more: its hide would never end.
            if (IsActiveAndEnabled)
            {
                await HideAsync();
            }
            else if (!IsDestroyed)
            {
                InstantHide();
            }
            _analyticsService.SendEvent(new ScreenCloseEvent(screenName), false);
        }
    }

    public virtual Task<bool> ConfirmAsync() => ConfirmAsync(null, null, DefaultConfirmKey, DefaultDeclineKey);

    /// <summary>The widget's own transform, which the modal layer moves under itself while the question runs.</summary>
    public virtual Transform GetMovableTransform() => Transform;

    protected override void Initialize()
    {
        var ok = _okButton ?? throw new InvalidOperationException($"The confirmation popup \"{Name}\" has no confirm button.");
        ok.OnClickBehaviour.Event.AddListener(OnOkButtonClick);
        _cancelButton?.OnClickBehaviour.Event.AddListener(OnCancelButtonClick);
    }

    internal void OnOkButtonClick() => _confirmationTcs?.TrySetResult(true);

    internal void OnCancelButtonClick() => _confirmationTcs?.TrySetResult(false);

    /// <summary>Writes the title and body (a null key keeps what they showed) and the two button texts.</summary>
    internal void UpdateText()
    {
        if (_headerLocalizationKey != null && _headerLabel != null)
        {
            _headerLabel.SetLocalizationKey(_headerLocalizationKey);
        }
        if (_bodyLocalizationKey != null && _popupInfoLabel != null)
        {
            _popupInfoLabel.SetLocalizationKey(_bodyLocalizationKey);
        }
        if (_okButtonLabel != null)
        {
            _okButtonLabel.SetLocalizationKey(_okButtonTextLocalizationKey ?? DefaultConfirmKey);
        }
        if (_cancelButtonLabel != null)
        {
            _cancelButtonLabel.SetLocalizationKey(_cancelButtonLocalizationKey ?? DefaultDeclineKey);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _confirmationTcs?.TrySetResult(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _confirmationTcs?.TrySetResult(false);
    }
}
