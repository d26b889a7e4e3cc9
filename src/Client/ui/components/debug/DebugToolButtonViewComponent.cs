using Kavel.Utilities.UI;
using Tidecall.Engine;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Debug;

/// <summary>The button of development builds that opens the debug screen; a release build destroys it at creation.</summary>
public class DebugToolButtonViewComponent : ViewComponent
{
    [Authored] internal UIButton? _debugToolsButton;

    private ViewManager _viewManager = null!;

    public void Construct(ViewManager viewManager) => _viewManager = viewManager;

    protected override void Awake()
    {
        if (!Runtime.Application.IsDevelopmentBuild)
        {
            GameObject.Destroy();
            return;
        }
        base.Awake();
    }

    protected override void Initialize() =>
        ButtonUtils.OnButtonPressed(_debugToolsButton!, () => _viewManager.ShowAsync<DebugToolsView>(BackstackRequestType.SingleInstance));
}
