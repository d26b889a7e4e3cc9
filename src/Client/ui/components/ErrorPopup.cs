using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UI.Text;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The panel of the debug canvas that collects the reports of unhandled exceptions: each report is appended
/// to what it already shows. Its close button hides it, its clear button empties it. The canvas it sits on
/// survives scene changes, so reports from every scene gather on one panel.
/// </summary>
public sealed class ErrorPopup : Behaviour
{
    [Authored]
    internal CanvasGroup? _view;

    [Authored]
    internal UIButton? _closeButton;

    [Authored]
    internal UIButton? _clearLog;

    [Authored]
    internal TextLabel? _errorText;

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
        var root = GameObject;
        while (root.Parent != null)
        {
            root = root.Parent.GameObject;
        }
        if (root != GameObject && root.Scene is { IsLive: true } && Runtime.Scenes.SurvivorScene != root.Scene)
        {
            Runtime.Scenes.KeepAcrossLoads(root);
        }
    }

    protected override void Start()
    {
        _closeButton?.OnClickBehaviour.Event.AddListener(Hide);
        _clearLog?.OnClickBehaviour.Event.AddListener(ClearLog);
    }

    /// <summary>
    /// Appends the exception's full text and its stack trace to the panel, then shows it. Both are shown as they
    /// stand: a message holding markup characters never restyles the panel.
    /// </summary>
    public void SetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (_errorText != null)
        {
            _errorText.Text += "<b>Exception:</b><br>" + RichText.Escape(exception.ToString()) + "<br><b>StackTrace:</b><br>"
                + RichText.Escape(exception.StackTrace);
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
