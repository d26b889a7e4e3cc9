/*
 * Connects the debug screen's controls to DebugToolsViewModel. Text flows from the view model's
 * bindables to the two labels, and typed text flows back through the input field's events, so the
 * connect button passes no address itself: the view model uses the last text it was given. The
 * controls must be assigned before the bindings are set up, because these use them without a null
 * check.
 */
using Kavel.Utilities.UI;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Debug;

/// <summary>
/// The debug screen of development builds: the backend the client talks to, a field for another backend's
/// address and the connect, connect-to-default and close buttons. A release build destroys it at creation.
/// </summary>
public class DebugToolsView : View<DebugToolsViewModel>
{
    [Authored] internal TextInput? _ipAdressInputField;
    [Authored] internal TextLabel? _connectionInfoText;
    [Authored] internal TextLabel? _addressMessageText;
    [Authored] internal UIButton? _connectButton, _closeButton, _connectToDefaultButton;

    protected override bool SendShowAndHideAnalyticEvents => false;

    protected override void Awake()
    {
        if (!Runtime.Application.IsDevelopmentBuild)
        {
            // Returning before base.Awake keeps the base class from starting its own set-up on an
            // object that is being destroyed.
            GameObject.Destroy();
            return;
        }
        base.Awake();
    }

    protected override void Initialize()
    {
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.ConnectionInfo.BindTo(text => _connectionInfoText!.Text = text);
        // An empty key means there is no message, so the label is blanked without a translation
        // lookup.
        ViewModel.AddressMessageKey.BindTo(key => _addressMessageText!.Text = string.IsNullOrEmpty(key) ? string.Empty : LocalizationManager.GetTranslation(key));
        // Both events store the text in the same view model field, so the latest one wins.
        _ipAdressInputField!.OnValueChanged.AddListener(ViewModel.OnIpAddressValueChanged);
        _ipAdressInputField.OnEndEdit.AddListener(ViewModel.OnIpAddressEndEdit);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        ButtonUtils.OnButtonPressed(_closeButton!, () => ViewManager.GoBackAsync());
        ButtonUtils.OnButtonPressed(_connectButton!, ViewModel.ConnectToServerAsync);
        ButtonUtils.OnButtonPressed(_connectToDefaultButton!, ViewModel.ConnectToDefaultServerAsync);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}
