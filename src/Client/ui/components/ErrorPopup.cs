using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The panel of the debug canvas that collects the reports of unhandled exceptions: each report is appended
/// to what it already shows. Its close button hides it, its clear button empties it.
/// </summary>
public sealed class ErrorPopup : Behaviour
{
    private CanvasGroup? _view;
    private UIButton? _closeButton;
    private UIButton? _clearLog;
    private TextLabel? _errorText;

    /// <summary>Sets what the canvas template would have set: the panel's group, its two buttons and its text.</summary>
    public void SetReferences(CanvasGroup view, UIButton closeButton, UIButton clearLog, TextLabel errorText)
    {
        _view = view;
        _closeButton = closeButton;
        _clearLog = clearLog;
        _errorText = errorText;
    }

    /// <summary>The report text the panel shows.</summary>
    public string Text => _errorText?.Text ?? string.Empty;

    protected override void Awake()
    {
        _closeButton?.OnClickBehaviour.Event.AddListener(Hide);
        _clearLog?.OnClickBehaviour.Event.AddListener(ClearLog);
    }

    /// <summary>Appends the exception's full text and its stack trace to the panel, then shows it.</summary>
    public void SetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (_errorText != null)
        {
            _errorText.Text += "<b>Exception:</b><br>" + exception + "<br><b>StackTrace:</b><br>" + exception.StackTrace;
        }
        Show();
    }

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    public void ClearLog()
    {
        if (_errorText != null)
        {
            _errorText.Text = string.Empty;
        }
    }

    private void SetVisible(bool visible)
    {
        if (_view == null)
        {
            return;
        }
        _view.Alpha = visible ? 1f : 0f;
        _view.BlocksRaycasts = visible;
        _view.Interactable = visible;
    }
}
